/*
 * Drives either an Animator or a legacy clip player, as b_Animator selects, from the vertical
 * stick axis and the sprint flag. Start finds the components, and Update then picks the pose anew
 * each frame. A default is applied first, and the stick refines it only while the controller
 * touches the ground.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Keeps the character's animation walking, idle or sprinting to match the joystick.</summary>
public class PlayerAnimationC : Component
{
    public bool b_Animator;
    public float runMaxAnimationSpeed = 1f;
    public SceneObject? player;
    public SceneObject? mainModel;
    public AnimationClip? idle, walk, run, jump, die;
    public float moveVertical;

    PlayerInputControllerC? input;
    CharacterController? controller;
    Animator? animator;
    Animation? clips;

    protected override void Start()
    {
        // Unset references fall back to this object, so one object can hold everything.
        player ??= gameObject;
        mainModel ??= gameObject;
        input = GetComponent<PlayerInputControllerC>();
        controller = player.GetComponent<CharacterController>();
        animator = mainModel.GetComponent<Animator>();
        clips = mainModel.GetComponent<Animation>();
        AnimationSpeedSet();
    }

    public void AnimationSpeedSet()
    {
        // The Animator's speed covers all it plays, while the clip player's is set on the run clip
        // alone, leaving walk and idle at their own pace.
        if (b_Animator) { if (animator != null) animator.speed = runMaxAnimationSpeed; }
        else if (clips != null && run != null && clips[run.name] is { } state) state.speed = runMaxAnimationSpeed;
    }

    /// <summary>Plays the die clip on the clip player.</summary>
    public void AnimPlay()
    {
        if (clips != null && die != null) clips.Play(die.name);
    }

    protected override void Update()
    {
        if (Time.timeScale == 0f) return;
        // In the air this default stands: normal speed for the Animator, the run clip for the clip
        // player.
        if (b_Animator) { if (animator != null) animator.speed = 1f; }
        else if (clips != null && run != null) clips.CrossFade(run.name);

        float v = Input.GetAxis("Vertical");
        moveVertical = v;
        // The flags are a bit mask, so ground contact counts even when a wall is touched too.
        if (controller == null || (controller.collisionFlags & CollisionFlags.Below) == 0) return;

        bool sprinting = input != null && input.sprint;
        if (b_Animator)
        {
            if (animator == null) return;
            // Speed returns to 1 here after a sprint: a full push gives 1.3 with sprint held and 1
            // once it is released.
            if (v > 0.01f && v < 0.9f) { animator.SetBool("walk", true); animator.speed = 1f; }
            else if (v > 0.9f && sprinting) animator.speed = 1.3f;
            else if (v > 0.9f) { animator.SetBool("walk", true); animator.speed = 1f; }
            else if (v < -0.01f) { animator.SetBool("walk", true); animator.speed = 1f; }
            else animator.SetBool("walk", false);
        }
        else if (clips != null)
        {
            AnimationClip? clip;
            if (v > 0.01f && v < 0.9f) clip = walk;
            else if (v > 0.9f) clip = sprinting ? run : walk;
            else clip = idle; // backward movement shows idle too
            // Replaces the run fade requested above in the same frame; with no clip assigned, that
            // fade stays.
            if (clip != null) clips.CrossFade(clip.name);
        }
    }
}
