/*
 * Turns the horizontal, vertical and jump inputs into motion of a CharacterController. Start looks
 * up the controller and the PlayerAnimationC, and Update does nothing without the controller.
 * PlayerInputControllerC overwrites speed at run time, so the default holds only until its first
 * write.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Moves the player's character controller from the joystick axes, with jumping and gravity.</summary>
public class PlayerMove : Component
{
    public bool b_Animator;
    public float speed = 6f;
    public float jumpSpeed = 8f;
    public float gravity = 20f;
    public Vector3 moveDirection;
    public CharacterController? controller;

    PlayerAnimationC? animationC;

    protected override void Start()
    {
        controller = GetComponent<CharacterController>();
        animationC = GetComponent<PlayerAnimationC>();
    }

    protected override void Update()
    {
        if (controller == null) return;
        if (controller.isGrounded)
        {
            moveDirection = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
            // Speed scales the direction before Y receives jumpSpeed, so sprinting does not raise
            // the jump. In the air this block is skipped and the last horizontal velocity carries
            // on.
            moveDirection = transform.TransformDirection(moveDirection) * speed;
            if (Input.GetButton("Jump"))
            {
                moveDirection.Y = jumpSpeed;
                PlayJump();
            }
        }
        // Gravity every frame keeps the controller pressed to the ground while walking.
        moveDirection.Y -= gravity * Time.deltaTime;
        // Gravity changes velocity, velocity changes position, hence deltaTime twice. With 8 and
        // 20, a jump peaks after about 0.4 s.
        controller.Move(moveDirection * Time.deltaTime);
    }

    void PlayJump()
    {
        var jump = animationC?.jump;
        if (jump == null) return;
        var model = animationC!.mainModel ?? gameObject;
        if (b_Animator)
        {
            model.GetComponent<Animator>()?.Play(jump.name);
        }
        else if (model.GetComponent<Animation>() is { } clips)
        {
            clips.Play(jump.name);
            if (clips[jump.name] is { } state) state.layer = 1;
        }
    }
}
