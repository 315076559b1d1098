/*
 * Runs one basket step of a checkpoint chain. ActionFun starts the pose and places the player; a
 * second later BeforeAnimation swaps the scene objects and goes straight on to AfterAnimation,
 * which settles the animator flags and hands over to NextCheckPoint. The delayed calls belong to
 * this component, so its object must outlive them.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The player takes up or puts down a basket, optionally with bread going in or coming out.</summary>
public class CarryDropBasket : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PositionSeter;
    public bool positionset;
    public bool rotationset;
    public AnimationClip? ActionAnimation;
    public bool joyStickoff;
    /// <summary>
    /// Wins over DropBasket when both are set, as PickBread does over DropBread.
    /// </summary>
    public bool CarryBasket;
    public bool DropBasket;
    public bool PickBread;
    public bool DropBread;
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];
    public bool AfterCheckpoint_rot;
    public float rot_value;

    static GameManager? GM => GameManager.Instance;

    /// <summary>
    /// Without a button, whoever walks in only triggers the step: the authored PlayerObject is
    /// posed and moved instead.
    /// </summary>
    protected override bool EntrantActsWithoutButton => false;

    public override void ActionFun()
    {
        BeginStep();
        Poses.Play(PlayerObject, ActionAnimation);
        if (CarryBasket || DropBasket) Invoke(nameof(BeforeAnimation), 1f);
        Checkpoint.SetPlace(PlayerObject, PositionSeter, positionset, rotationset);
    }

    public void BeforeAnimation()
    {
        if (CarryBasket)
        {
            if (PickBread) Poses.SetBool(PlayerObject, "PickBread", true);
            else if (DropBread) Poses.SetBool(PlayerObject, "DropBread", true);
        }
        else if (DropBasket && DropBread) Poses.SetBool(PlayerObject, "DropBread", true);
        EnableDisable();
        AfterAnimation();
    }

    public void AfterAnimation()
    {
        if (CarryBasket)
        {
            // This flag outlasts the step; a later DropBasket step on the same character clears
            // it.
            Poses.SetBool(PlayerObject, "basket", true);
            if (PickBread) Poses.SetBool(PlayerObject, "PickBread", false);
            else if (DropBread) Poses.SetBool(PlayerObject, "DropBread", false);
        }
        else if (DropBasket)
        {
            if (DropBread) Poses.SetBool(PlayerObject, "DropBread", false);
            Poses.SetBool(PlayerObject, "basket", false);
        }

        // Counted from ActionFun, the turning hand-over shows the next checkpoint at 1 s, returns
        // the controls at 2 s whatever joyStickoff says, and removes this object at 2.2 s. The
        // plain one does all three at 2 s, leaving the controls alone if joyStickoff is set.
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else
        {
            if (!joyStickoff) Invoke(nameof(onjoystick), 1f);
            Invoke(nameof(OnNextParticle), 1f);
            Destroy(gameObject, 1f);
        }
    }

    public void EnableDisable()
    {
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
    }

    public void OnNextParticle() => NextCheckPoint?.SetActive(true);

    public void onjoystick() => GM?.PlayerControlsOn();

    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(onjoystick));

    public IEnumerable<string> CheckContent()
    {
        if (!CarryBasket && !DropBasket) yield return "neither CarryBasket nor DropBasket: it would never release its NextCheckPoint";
        if (ActionButton == null && PlayerObject == null) yield return "without an ActionButton it needs PlayerObject authored";
        // SetAll skips empty slots silently, so play would not reveal them.
        if (OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
