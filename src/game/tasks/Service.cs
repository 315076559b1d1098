/*
 * Runs one care step from the trigger or button to the handover. ActionFun passes FireOnce, then
 * takes a route: the camera glide that goes on in OnPick, a patient coroutine, or a bare object
 * swap, timed to the screen when fade is set. The routes wait through Invoke or a coroutine and
 * meet in OnNextCheckPoint, which wakes the next checkpoint and destroys this object, or passes on
 * to the turn. CheckContent reports field combinations that would leave a step unplayed or cut
 * short.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Looking after a patient: she hands over the medicine the patient eats, a glass the patient holds or
/// water the patient drinks, or helps the patient sit up in bed while the camera glides to a close view.
/// An empty <see cref="NextCheckPoint"/> makes the step complete the level.
/// </summary>
public class Service : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    /// <summary>
    /// Seconds from the end of the step to the handover; on the glide route they count from OnPick.
    /// A fade's own handover ignores it.
    /// </summary>
    public float delayTime;
    public SceneObject? PositionSeter;
    public bool positionset;
    public AnimationClip? ActionAnimation;
    /// <summary>
    /// Read only in OnPick and OnDrinkWater; the other routes leave the camera as it is.
    /// </summary>
    public bool cameraOff;
    public Transform? targetPoint;
    public float cameraWait;
    public bool joyStickOff;
    public bool fade;
    public bool sitBed;
    public bool eatMedicine;
    public bool holdGlass;
    public bool drinkWater;
    public SceneObject[]? OnItems;
    public SceneObject[]? OffItems;
    public SceneObject? patient;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    public const float EatFor = 2f, HoldAfter = 0.9f, DrinkFor = 4f;

    protected override bool EntrantActsWithoutButton => false;

    static GameManager? GM => GameManager.Instance;

    /// <summary>
    /// The fade starts on entry, whatever the collider is, while the swap it covers is timed in
    /// ActionFun.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (fade) GM?.FadeInAndOut();
    }

    public override void ActionFun()
    {
        if (!FireOnce()) return;
        if (joyStickOff) GM?.PlayerControlsOff();
        if (NextCheckPoint == null) GM?.LevelComplete();
        else
        {
            // Controls taken here come back in OnNextCheckPoint, unless joyStickOff keeps them
            // off.
            if (ActionButton != null)
            {
                Checkpoint.HideActionButton(ActionButton);
                GM?.PlayerControlsOff();
            }
            // On the glide route her animation waits for OnPick, so it does not play before the
            // camera has arrived.
            if (targetPoint == null) Poses.Play(PlayerObject, ActionAnimation);
            if (fade)
            {
                Invoke(nameof(ObjectsChange), 0.5f);
                Invoke(nameof(OnNextCheckPoint), 1f);
            }
            if (targetPoint != null)
            {
                var glide = Glide;
                if (glide != null)
                {
                    glide.Pos = targetPoint;
                    // The same cameraWait times both the glide and the call to OnPick, which keeps
                    // the two in step. Without a CameraLerp the view stays put, but OnPick still
                    // comes after that wait.
                    glide.time = cameraWait;
                    glide.enabled = true;
                }
                Invoke(nameof(OnPick), cameraWait);
            }
            else if (eatMedicine) StartCoroutine(OnEatMedicine());
            else if (holdGlass) StartCoroutine(OnHoldGlass());
            else if (drinkWater) StartCoroutine(OnDrinkWater());
            // A fade step swaps behind the dark screen at 0.5 s and hands over at 1 s (above), not at once.
            else if (!fade)
            {
                Enable();
                Disable();
                Invoke(nameof(OnNextCheckPoint), delayTime);
            }
        }
        // Runs on both outcomes, so she is also placed when the step completes the level.
        Checkpoint.Place(PlayerObject, PositionSeter, positionset);
    }

    static CameraLerp? Glide => GM?.mainCamera?.GetComponent<CameraLerp>();

    public void ObjectsChange()
    {
        Enable();
        Disable();
    }

    public void Enable() => Checkpoint.SetAll(OnItems, true);

    public void Disable() => Checkpoint.SetAll(OffItems, false);

    /// <summary>The camera has arrived at the close view: the help itself.</summary>
    public void OnPick()
    {
        Poses.Play(PlayerObject, ActionAnimation);
        if (sitBed) Poses.SetBool(patient, "sitbed", true);
        // The swap and the handover count from the same moment: with delayTime 3 the objects
        // change at 1 s and the next checkpoint wakes at 3 s. A delayTime below 1 would hand over
        // before the swap is due.
        Invoke(nameof(ObjectsChange), 1f);
        if (cameraOff) Glide?.CameraComeBack();
        Invoke(nameof(OnNextCheckPoint), delayTime);
    }

    public void OnNextCheckPoint()
    {
        if (AfterCheckpoint_rot)
        {
            // The return skips the release and the Destroy below, so this object is still there
            // for the turn and for the OnJoyStick call named to it.
            ChangePlayerRotation_towards_Nextcheckpoint();
            return;
        }
        if (!joyStickOff) GM?.PlayerControlsOn();
        NextCheckPoint?.SetActive(true);
        Destroy(gameObject);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(OnJoyStick));

    public void OnJoyStick() => GM?.PlayerControlsOn();

    /// <summary>
    /// The swap waits until the eating pose has ended: with delayTime 1 the handover comes 3 s
    /// after the start.
    /// </summary>
    public IEnumerator OnEatMedicine()
    {
        Poses.SetBool(patient, "eat", true);
        yield return new WaitForSeconds(EatFor);
        Poses.SetBool(patient, "eat", false);
        ObjectsChange();
        Invoke(nameof(OnNextCheckPoint), delayTime);
    }

    public IEnumerator OnHoldGlass()
    {
        yield return new WaitForSeconds(HoldAfter);
        Poses.SetBool(patient, "hold", true);
        ObjectsChange();
        Invoke(nameof(OnNextCheckPoint), delayTime);
    }

    public IEnumerator OnDrinkWater()
    {
        // The hold pose is cleared for the drink and set again after it, so the patient ends up
        // holding once more.
        Poses.SetBool(patient, "hold", false);
        Poses.SetBool(patient, "drink", true);
        yield return new WaitForSeconds(DrinkFor);
        Poses.SetBool(patient, "drink", false);
        Poses.SetBool(patient, "hold", true);
        ObjectsChange();
        // This route is reached only without a targetPoint, so the camera being sent back was not
        // moved by this step.
        if (cameraOff) Glide?.CameraComeBack();
        Invoke(nameof(OnNextCheckPoint), delayTime);
    }

    public IEnumerable<string> CheckContent()
    {
        // Listed in the order of the else-if chain in ActionFun, so the first name is the one that
        // would run.
        var patientSteps = new[] { (nameof(eatMedicine), eatMedicine), (nameof(holdGlass), holdGlass), (nameof(drinkWater), drinkWater) }
            .Where(s => s.Item2).Select(s => s.Item1).ToList();
        if (patientSteps.Count > 1) yield return $"sets {string.Join(" and ", patientSteps)}: only the first of them runs";
        if (targetPoint != null && patientSteps.Count > 0) yield return $"targetPoint makes it a camera-glide step, so {patientSteps[0]} never runs";
        if (sitBed && targetPoint == null) yield return "sitBed happens at the end of the camera glide: it needs targetPoint";
        if (fade && (targetPoint != null || patientSteps.Count > 0))
            yield return "fade hands over after 1 s and removes the checkpoint, cutting its other step short";
        if ((patientSteps.Count > 0 || sitBed) && Poses.AnimatorOf(patient) == null) yield return "the patient steps need a patient with an animation controller";
        if (targetPoint != null && cameraWait <= 0f) yield return "a camera glide needs a cameraWait above 0";
        if (AfterCheckpoint_rot && PlayerObject == null && ActionButton == null) yield return "AfterCheckpoint_rot turns the player: it needs PlayerObject authored (or an ActionButton to take her)";
        if (OnItems != null && OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems != null && OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
