/*
 * Plays one timed picking-up, eating or drinking step once the action button is pressed, or on
 * arrival when there is none. CheckpointTask detects the arrival and leads to ActionFun, which
 * takes the controls away and starts the pose. ObjectsChange follows 1 s later and arranges the
 * item swap, the return of the controls and the next checkpoint.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The player picks up a fruit or a glass of juice, or eats or drinks what she holds.</summary>
public class ChewFruits : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PositionSetter;
    public bool positionset;
    public bool rotationset;
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];
    public AnimationClip? ActionAnimation;
    public bool joystickOff;
    public bool pickFruit;
    public bool eatFruit;
    public bool pickJuice;
    public bool drinkJuice;

    static GameManager? GM => GameManager.Instance;

    /// <summary>
    /// Without a button the authored PlayerObject performs the step and the player who walks in
    /// does not replace it, which is why CheckContent insists on one in that case.
    /// </summary>
    protected override bool EntrantActsWithoutButton => false;

    public override void ActionFun()
    {
        Checkpoint.Release(ActionButton, Press);
        if (transform.childCount > 0) transform.GetChild(0).GetComponent<ParticleSystem>()?.Stop();
        GM?.PlayerControlsOff();
        Checkpoint.HideActionButton(ActionButton);
        Poses.Play(PlayerObject, ActionAnimation);
        if (pickFruit) Poses.SetBool(PlayerObject, "pickfruit", true);
        if (pickJuice) Poses.SetBool(PlayerObject, "pickjuice", true);
        Invoke(nameof(ObjectsChange), 1f);
        Checkpoint.SetPlace(PlayerObject, PositionSetter, positionset, rotationset);
    }

    public void ObjectsChange()
    {
        // Eating or drinking first clears the holding pose and swaps the items 1 s later, so with
        // eatFruit they change 2 s after the action; a plain pick-up swaps them at 1 s. If both
        // flags are set, eatFruit wins.
        if (eatFruit)
        {
            Invoke(nameof(EnableDisable), 1f);
            Poses.SetBool(PlayerObject, "pickfruit", false);
        }
        else if (drinkJuice)
        {
            Invoke(nameof(EnableDisable), 1f);
            Poses.SetBool(PlayerObject, "pickjuice", false);
        }
        else EnableDisable();
        if (joystickOff) GM?.PlayerControlsOff();
        else Invoke(nameof(OnJoyStick), 1f);
        Invoke(nameof(OnNextCheckPoint), 1f);
        Destroy(gameObject, 1f);
    }

    public void EnableDisable()
    {
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
    }

    public void OnNextCheckPoint() => NextCheckPoint?.SetActive(true);

    public void OnJoyStick() => GM?.PlayerControlsOn();

    public IEnumerable<string> CheckContent()
    {
        if (ActionButton == null && PlayerObject == null) yield return "without an ActionButton it needs PlayerObject authored";
        if (OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
