/*
 * Starts when the player or a car enters the trigger and keeps the chain waiting until one of
 * several modes has run its time. ActionFun completes the level if there is no next checkpoint;
 * otherwise RunMode picks a single mode, in fixed priority. Most delays are Invoke calls paired
 * with a delayed Destroy, so the two times have to be changed together. OnNextCheckpoint is the
 * usual handover, with an optional turn of the player, but the walker mode wakes the next
 * checkpoint directly.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A checkpoint that waits for something before the chain goes on: a fade over an object swap,
/// a countdown clock, a signature, or a walking character reaching its place.
/// </summary>
public class TaskChecker : Component, IContentCheck, ICheckpoint
{
    Button? ICheckpoint.PressButton => ActionButton;

    public SceneObject? NextCheckPoint;
    public SceneObject? PositionSeter;
    public SceneObject? PlayerObject;
    public bool positionset;
    public Button? ActionButton;
    public AnimationClip? ActionAnimation;
    public bool joystickOff;
    public bool fade;
    public bool counter;
    public bool signature;
    public SceneObject? pen;
    public SceneObject[]? OnItems;
    public SceneObject[]? OffItems;
    public SceneObject? Guest;
    public bool walker;
    public SceneObject? walker_Object;
    public SceneObject? walker_Destination;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    static GameManager? GM => GameManager.Instance;

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("Player"))
        {
            // The entering player replaces any authored PlayerObject; a car runs the same action
            // but leaves that field as it was.
            PlayerObject = obj;
            ActionFun();
        }
        else if (obj.CompareTag("Car")) ActionFun();
        // Whatever walks through a fading checker fades the screen.
        if (fade) GM?.FadeInAndOut();
    }

    public void ActionFun()
    {
        Checkpoint.ClearMarker(gameObject);
        if (joystickOff) GM?.PlayerControlsOff();
        if (NextCheckPoint == null) GM?.LevelComplete();
        else
        {
            if (Guest != null && Guest.GetComponent<AIPlayer>() is { } guest) guest.enabled = true;
            Checkpoint.HideActionButton(ActionButton);
            Poses.Play(PlayerObject, ActionAnimation);
            RunMode();
        }
        // Placing comes after both outcomes, so it also applies when the level has just been
        // completed.
        Checkpoint.Place(PlayerObject, PositionSeter, positionset);
    }

    /// <summary>
    /// The order of the tests is the priority: with both fade and counter set, only the fade runs.
    /// </summary>
    void RunMode()
    {
        if (fade)
        {
            // The swap falls at 0.75 s, before the handover at 1 s. With a turn to follow no
            // Destroy is set here, because the turn still needs this component: it comes at 1.5 s,
            // the controls return at 2.5 s and the component goes at 2.7 s.
            Invoke(nameof(ObjectsChange), 0.75f);
            Invoke(nameof(OnNextCheckpoint), 1f);
            if (AfterCheckpoint_rot) Log.Info("rotation");
            else
            {
                Log.Info("fadding");
                Destroy(gameObject, 1f);
            }
        }
        else if (signature) StartCoroutine(OnSignature());
        else if (counter)
        {
            EnableDisable();
            GM?.HideMap();
            GM?.counterPanel?.gameObject.SetActive(true);
            // The time is read once, here, and serves both handover and removal. Without a clock
            // it is 0, so there is no countdown wait.
            float t = ClockCounter.Instance?.time ?? 0f;
            Invoke(nameof(OnNextCheckpoint), t);
            Destroy(gameObject, t);
        }
        else if (walker_Destination != null)
        {
            var spot = walker_Destination.GetComponent<AI_Bot_Checkpoint>();
            // A walker already at its spot needs no fade or move, so the chain goes on at once. In
            // every other case, also with walker unset, SetPosition puts it there. Neither way
            // passes through OnNextCheckpoint, so the controls stay as they are.
            if (walker && spot != null && spot.trigger)
            {
                NextCheckPoint?.SetActive(true);
                Destroy(gameObject);
                Log.Info("Destroy");
            }
            else SetPosition();
        }
        else if (AfterCheckpoint_rot) OnNextCheckpoint();
        else
        {
            EnableDisable();
            OnNextCheckpoint();
            Destroy(gameObject, 1f);
            Log.Info("Destroyelse");
        }
    }

    public void OnNextCheckpoint()
    {
        if (AfterCheckpoint_rot)
        {
            Invoke(nameof(ChangePlayerRotation_towards_Nextcheckpoint), 0.5f);
            return;
        }
        NextCheckPoint?.SetActive(true);
        if (!joystickOff) GM?.PlayerControlsOn();
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint()
    {
        // rot_value becomes her whole rotation and is not added to the current one; the camera is
        // realigned after it so that it follows the new heading.
        if (PlayerObject != null) PlayerObject.transform.rotation = Poses.Yaw(rot_value);
        MainCamera.Instance?.CameraRotaionWithPlayer();
        Invoke(nameof(onjoystic), 1f);
        NextCheckPoint?.SetActive(true);
        // Only the component is removed, 0.2 s after onjoystic is due, so that the controls are
        // back first. They return here whatever joystickOff says.
        Destroy(this, 1.2f);
    }

    public void onjoystic() => GM?.PlayerControlsOn();

    public void ObjectsChange() => EnableDisable();

    public void EnableDisable()
    {
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
    }

    public void SetPosition()
    {
        GM?.FadeInAndOut();
        StartCoroutine(FixPosition());
    }

    IEnumerator FixPosition()
    {
        // Leaves the fade a second to cover the jump. If either object is missing the move is
        // skipped, but the chain still goes on.
        yield return new WaitForSeconds(1f);
        if (walker_Object != null && walker_Destination != null)
        {
            walker_Object.transform.position = walker_Destination.transform.position;
            walker_Object.transform.rotation = walker_Destination.transform.rotation;
        }
        NextCheckPoint?.SetActive(true);
        Destroy(gameObject);
    }

    IEnumerator OnSignature()
    {
        // The whole signature takes 3.5 s: 1.5 s before the pen moves and 2 s for it to write.
        // Only the first of OnItems is shown, and OffItems is not touched.
        yield return new WaitForSeconds(1.5f);
        var penAnimator = pen?.GetComponent<Animator>();
        if (penAnimator != null) penAnimator.enabled = true;
        if (OnItems is { Length: > 0 }) OnItems[0]?.SetActive(true);
        Invoke(nameof(OnNextCheckpoint), 2f);
        Destroy(gameObject, 2f);
    }

    public IEnumerable<string> CheckContent()
    {
        if (signature && (pen == null || OnItems is not { Length: > 0 })) yield return "signature needs a pen and one element in OnItems";
        // The arrival marker is required only with walker set, since without it the destination is
        // used just as a place to move to.
        if (walker_Destination != null && walker_Destination.GetComponent<AI_Bot_Checkpoint>() == null && walker)
            yield return "walker needs walker_Destination to carry an AI_Bot_Checkpoint";
        if (OnItems != null && OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems != null && OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
