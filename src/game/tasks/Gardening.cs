/*
 * Runs a garden step in which the player picks up the watering can or waters the beds.
 * CheckpointTask leads to ActionFun, which closes the checkpoint through Garden.Open, places her
 * and then branches on the flags. Picking up is done at once, while watering goes on through
 * Watering and the waterplants coroutine. With no NextCheckPoint, OnFinish completes the level
 * instead.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A garden checkpoint with the watering can: pick it up, or water the beds while the camera
/// swings to the side (1 s to start, 3 s of water, 1 s to hand over).
/// </summary>
public class Gardening : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PositionSetter;
    public bool positionset;
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];
    public AnimationClip? ActionAnimation;
    public bool joystickOff;
    public bool pickCan;
    public bool watering;
    public bool CamMoveLeft;
    public bool CamMoveRight;
    public ParticleSystem? water;
    public AudioClip? waterSound;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    static GameManager? GM => GameManager.Instance;

    public override void ActionFun()
    {
        Checkpoint.Release(ActionButton, Press);
        Garden.Open(this);
        // Placing switches the player off and on again, so it comes before the poses are set
        // below.
        ChangePosition();

        if (ActionButton != null)
        {
            Checkpoint.HideActionButton(ActionButton);
            GM?.PlayerControlsOff();
            if (pickCan)
            {
                Poses.Play(PlayerObject, ActionAnimation);
                ObjectsChange();
                Poses.SetBool(PlayerObject, "pickcan", true);
                OnJoyStick();
            }
        }
        if (watering)
        {
            GM?.PlayerControlsOff();
            GM?.HideMap();
            // The side move takes over from the follow camera; if the camera lacks that component,
            // Garden.SideMove leaves the view as it is.
            if (CamMoveLeft) Garden.SideMove<CameraMoveLeft>(3.5f);
            if (CamMoveRight) Garden.SideMove<CameraMoveRight>(3.5f);
            // Counted from the action, the water starts at 1 s, stops at 4 s, and the hand-over
            // comes at 5 s.
            Invoke(nameof(Watering), 1f);
        }
        if (joystickOff)
        {
            // With AfterCheckpoint_rot the controls are left to the turn, which gives them back
            // through OnJoyStick.
            if (!AfterCheckpoint_rot) GM?.PlayerControlsOff();
        }
        else if (!watering) Invoke(nameof(OnJoyStick), 2f);

        // OnFinish runs on this component and needs 3 s, which fits because a watering step
        // removes the object at 5 s.
        if (NextCheckPoint == null) StartCoroutine(OnFinish());

        if (pickCan)
        {
            // The turn removes this checkpoint itself, so a delayed Destroy is needed just for the
            // plain pick-up.
            if (AfterCheckpoint_rot) Invoke(nameof(ChangePlayerRotation_towards_Nextcheckpoint), 1f);
            else Destroy(gameObject, 1f);
        }
        else if (!watering) Destroy(gameObject);
    }

    public void ChangePosition() => Garden.Place(PlayerObject, PositionSetter, positionset);

    public void ObjectsChange()
    {
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
    }

    public void Watering()
    {
        // She holds the can in one pose and pours in another, so one bool is lowered as the other
        // is raised; waterplants swaps them back.
        Poses.SetBool(PlayerObject, "pickcan", false);
        Poses.SetBool(PlayerObject, "watering", true);
        ObjectsChange();
        SoundManager.Instance?.FX_PlayLoop(waterSound);
        StartCoroutine(waterplants());
    }

    public IEnumerator waterplants()
    {
        yield return new WaitForSeconds(3f);
        water?.gameObject.SetActive(false);
        SoundManager.Instance?.FX_StopLoop();
        Poses.SetBool(PlayerObject, "watering", false);
        Poses.SetBool(PlayerObject, "pickcan", true);
        yield return new WaitForSeconds(1f);
        // With joystickOff both the controls and the map, taken away when the watering began, stay
        // off for whatever follows.
        if (!joystickOff)
        {
            GM?.PlayerControlsOn();
            GM?.ShowMap();
        }
        if (NextCheckPoint != null) OnNextCheckPoint();
        Destroy(gameObject);
    }

    public IEnumerator OnFinish()
    {
        yield return new WaitForSeconds(3f);
        GM?.LevelComplete();
    }

    public void OnNextCheckPoint()
    {
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else NextCheckPoint?.SetActive(true);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(OnJoyStick));

    public void OnJoyStick() => GM?.PlayerControlsOn();

    public IEnumerable<string> CheckContent()
    {
        if (pickCan && !AfterCheckpoint_rot && NextCheckPoint != null)
            yield return "pickCan without AfterCheckpoint_rot never releases its NextCheckPoint";
        // Without watering the object is removed at once or after 1 s, before the 3 s wait in
        // OnFinish is over, so the level would not complete.
        if (NextCheckPoint == null && !watering)
            yield return "a last checkpoint must water: otherwise it is removed before it can complete the level";
        if (OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
