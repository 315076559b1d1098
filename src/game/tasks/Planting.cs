/*
 * Plays one garden chore and hands over to the next checkpoint. ActionFun places the player,
 * starts the optional camera move and the pose, then runs a single coroutine for pick, plant or
 * pluckfruit. The coroutines swap OnItems and OffItems by fixed index, so the order of those
 * arrays is part of the chore. They end in AfterAction, which restores the controls unless
 * joystickOff is set, and opens NextCheckPoint or ends the level.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A garden checkpoint: pick up a seedling tray, plant a seedling, or pluck three fruits into a
/// basket, each a short sequence of object swaps and poses, with an optional side camera move.
/// </summary>
public class Planting : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PositionSetter;
    public bool positionset;
    public AnimationClip? ActionAnimation;
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];
    public bool joystickOff;
    public bool CamMoveLeft;
    public bool CamMoveRight;
    public bool pick;
    public bool plant;
    public bool pluckfruit;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    static GameManager? GM => GameManager.Instance;

    public override void ActionFun()
    {
        Checkpoint.Release(ActionButton, Press);
        Garden.Open(this);
        ChangePosition();

        if (CamMoveLeft) Garden.SideMove<CameraMoveLeft>(pluckfruit ? 2f : null);
        if (CamMoveRight) Garden.SideMove<CameraMoveRight>(pluckfruit ? 2f : null);
        Checkpoint.HideActionButton(ActionButton);
        Poses.Play(PlayerObject, ActionAnimation);

        // The first flag wins: pick, then plant, then pluckfruit. Controls and map go off only
        // once a chore is found, because AfterAction, which brings them back, is reached only from
        // a chore.
        IEnumerator? chore = pick ? OnPick() : plant ? OnPlant() : pluckfruit ? OnPluck() : null;
        if (chore == null) return;
        GM?.PlayerControlsOff();
        GM?.HideMap();
        StartCoroutine(chore);
    }

    public void ChangePosition() => Garden.Place(PlayerObject, PositionSetter, positionset);

    /// <summary>
    /// A list that is too short or has an empty slot skips that swap, and the chore runs on.
    /// </summary>
    void On(int i, bool active) { if (i < OnItems.Length) OnItems[i]?.SetActive(active); }
    void Off(int i) { if (i < OffItems.Length) OffItems[i]?.SetActive(false); }

    /// <summary>
    /// Reaches AfterAction at 3 s and leaves TrayPick on, so the tray pose lasts until a step such
    /// as OnPlant clears it.
    /// </summary>
    public IEnumerator OnPick()
    {
        yield return new WaitForSeconds(1f);
        On(0, true);
        Off(0);
        Poses.SetBool(PlayerObject, "TrayPick", true);
        yield return new WaitForSeconds(2f);
        AfterAction();
    }

    /// <summary>
    /// OnItems[0] is visible only from 0.7 to 1.2 s, then OnItems[1] takes its place. AfterAction
    /// comes at 0.7 + 0.5 + 4.5 + 0.7 = 6.4 s.
    /// </summary>
    public IEnumerator OnPlant()
    {
        yield return new WaitForSeconds(0.7f);
        Poses.SetBool(PlayerObject, "TrayPick", false);
        On(0, true);
        Off(0);
        Poses.SetBool(PlayerObject, "plant", true);
        yield return new WaitForSeconds(0.5f);
        On(0, false);
        On(1, true);
        yield return new WaitForSeconds(4.5f);
        Poses.SetBool(PlayerObject, "plant", false);
        yield return new WaitForSeconds(0.7f);
        AfterAction();
    }

    /// <summary>
    /// Each OffItems entry vanishes before the OnItems entry of the same index appears: at 1.0 and
    /// 2.5 s, 3.2 and 4.3 s, 5.3 and 6.6 s. OnItems[3] joins the last one, and AfterAction comes at
    /// 9 s.
    /// </summary>
    public IEnumerator OnPluck()
    {
        yield return new WaitForSeconds(1f);
        Off(0);
        yield return new WaitForSeconds(1.5f);
        On(0, true);
        yield return new WaitForSeconds(0.7f);
        Off(1);
        yield return new WaitForSeconds(1.1f);
        On(1, true);
        yield return new WaitForSeconds(1f);
        Off(2);
        yield return new WaitForSeconds(1.3f);
        On(2, true);
        On(3, true);
        Poses.SetBool(PlayerObject, "basket", true);
        yield return new WaitForSeconds(2.4f);
        AfterAction();
    }

    /// <summary>The hand-over: controls back, then the next checkpoint (or the end of the level).</summary>
    public void AfterAction()
    {
        if (!joystickOff)
        {
            GM?.PlayerControlsOn();
            GM?.ShowMap();
        }
        if (NextCheckPoint == null)
        {
            GM?.LevelComplete();
            return;
        }
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else
        {
            NextCheckPoint.SetActive(true);
            Destroy(gameObject);
        }
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(OnJoyStick));

    public void OnNextCheckPoint() => NextCheckPoint?.SetActive(true);

    public void OnJoyStick() => GM?.PlayerControlsOn();

    public void EnableDisable()
    {
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
    }

    public IEnumerable<string> CheckContent()
    {
        (int on, int off) need = pick ? (1, 1) : plant ? (2, 1) : pluckfruit ? (4, 3) : (0, 0);
        // The counts follow the highest index each coroutine touches: OnPluck uses On(3) and
        // Off(2), hence 4 and 3.
        if (OnItems.Length < need.on || OffItems.Length < need.off)
            yield return $"{(pick ? "pick" : plant ? "plant" : "pluckfruit")} needs {need.on} OnItems and {need.off} OffItems";
        if (!pick && !plant && !pluckfruit) yield return "has no chore (pick, plant or pluckfruit) and would never release its NextCheckPoint";
        if (OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
