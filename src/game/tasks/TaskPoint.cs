/*
 * Runs one step of a level when the player or a car reaches its trigger: ActionFun reads the flags
 * set on the component, applies poses, camera and object changes, then schedules the release of
 * NextCheckPoint and its own removal. Much of the work is deferred through Invoke and coroutines
 * on this component, so a delayed step has to fall before the scheduled Destroy. ObjectsChange is
 * the shared swap, reached directly, by timer or from OnFinish, and can schedule a removal of its
 * own. ReleaseAndRemoval works out these times from the flags, and CheckContent uses them to
 * report unworkable timing.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The general-purpose checkpoint. Its flags compose a task (animation, object swap, sitting,
/// trays, selection panels, notifications, NPC walks, turning the player) without code.
/// </summary>
public class TaskPoint : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    /// <summary>
    /// Seconds from firing to the release on the plain path. The removal there, and after a single
    /// pick or drop, adds 0.2 s to it, and the delayed turns build on it too.
    /// </summary>
    public float delayTime;
    public SceneObject? PositionSeter;
    public bool positionset;
    public SceneObject? OnItem;
    public SceneObject? OffItem;
    /// <summary>
    /// With sit, element 0 is switched on at firing; ObjectsChange switches on the whole array.
    /// </summary>
    public SceneObject[]? OnItems;
    /// <summary>
    /// With stand and no turn, the first two elements are switched off at firing; ObjectsChange
    /// switches off the whole array.
    /// </summary>
    public SceneObject[]? OffItems;
    public AnimationClip? ActionAnimation;
    public AnimationClip? BrushAnim;
    public AudioClip? actionSound;
    public bool info;
    public Image? fadeInfo;
    public bool joyStickoff;
    public bool TrayPick;
    public bool TrayDrop;
    public bool Scene;
    public SceneObject? character;
    public Transform? dest;
    public bool HoldReport;
    public bool singlepick;
    public bool singledrop;
    public bool righthandpick;
    public bool lefthandpick;
    public bool sit;
    public bool stand;
    public bool holdStretcher;
    public bool CamMoveLeft;
    public bool CamMoveRight;
    public bool showMap;
    public bool hideMap;
    public bool make;
    public bool finish;
    public bool showDoctor;
    public bool showDress;
    public bool showItems;
    public bool showProducts;
    public bool showInfo;
    public string information = "";
    public SceneObject? middleScene;
    public bool item_PickDrop;
    public SceneObject? item;
    public SceneObject[]? itemPositionPickDrop;
    public float itemWait;
    /// <summary>
    /// Overwritten by OnItemPickDrop with the slot it picks, so a value set beforehand is lost when
    /// that runs.
    /// </summary>
    public SceneObject? itemPosition;
    public bool AfterCheckpoint_rot;
    public float rot_value;
    public bool positionset_for_rotation;
    public SceneObject? Position_befor_rotaion;

    static GameManager? GM => GameManager.Instance;

    /// <summary>
    /// True when a selection panel will open; the release is then left to UserSelection, which
    /// switches the successor on after a choice.
    /// </summary>
    bool AnySelection => showDoctor || showDress || showItems || showProducts;

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        // A car fires the checkpoint without becoming PlayerObject, so later steps work with
        // whatever PlayerObject already holds.
        if (obj.CompareTag("Player")) PlayerObject = obj;
        else if (!obj.CompareTag("Car")) return;
        Arrive();
    }

    public override void ActionFun()
    {
        Checkpoint.Release(ActionButton, Press);

        // 1. The checkpoint cannot fire again.
        Checkpoint.ClearMarker(gameObject);
        // The object outlives this call by its removal delay, so the collider is disabled to keep
        // a second entry from firing it again.
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;

        ChangePosition();
        if (info)
        {
            GM?.FadeInAndOut();
            StartCoroutine(OnInfo());
        }
        if (ActionButton != null)
        {
            Checkpoint.HideActionButton(ActionButton);
            GM?.PlayerControlsOff();
            if (actionSound != null) SoundManager.Instance?.SoundSource?.PlayOneShot(actionSound);
        }
        if (hideMap) GM?.HideMap();
        if (AnySelection) StartCoroutine(ShowUserCanvas());
        if (Scene && character != null)
        {
            Poses.SetBool(character, "Hold", true);
            StartCoroutine(pharmacist());
        }
        if (BrushAnim != null)
        {
            GM?.PlayerControlsOff();
            Poses.Play(PlayerObject, BrushAnim);
        }
        if (sit && OnItems is { Length: > 0 }) OnItems[0]?.SetActive(true);
        if (stand)
        {
            if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
            else if (OffItems != null)
                for (int i = 0; i < 2 && i < OffItems.Length; i++) OffItems[i]?.SetActive(false);
            Poses.SetBool(PlayerObject, "Sit", false);
            GM?.PlayerControlsOn();
        }
        if (middleScene != null && middleScene.GetComponent<AITarget>() is { } target)
        {
            target.enabled = true;
            // Only a target without a destination has its guests' speeds set, with guest 1
            // slightly slower than guest 0.
            if (!target.destination)
            {
                SetGuestSpeed(target, 0, 1f);
                SetGuestSpeed(target, 1, 0.95f);
            }
        }
        if (joyStickoff) GM?.PlayerControlsOff();
        if (CamMoveLeft) HandCameraTo<CameraMoveLeft>();
        if (CamMoveRight) HandCameraTo<CameraMoveRight>();

        // 14. Swap and removal.
        if (OffItem != null && OnItem != null)
        {
            // The animation gets one second before the items change; ObjectsChange then schedules
            // the removal, unless a turn is still to come.
            if (ActionAnimation != null)
            {
                Poses.Play(PlayerObject, ActionAnimation);
                Invoke(nameof(ObjectsChange), 1f);
            }
            if (holdStretcher)
            {
                Poses.SetBool(PlayerObject, "holdstretcher", true);
                if (AfterCheckpoint_rot)
                {
                    ObjectsChange();
                    ChangePlayerRotation_towards_Nextcheckpoint();
                }
                else
                {
                    // Controls come on before the swap because ObjectsChange may switch them off
                    // again for joyStickoff, which must have the last word.
                    onjoystick();
                    ObjectsChange();
                    Destroy(gameObject, 1f);
                }
            }
        }
        else if (TrayDrop || AnySelection) Destroy(gameObject, 2f);
        else if (BrushAnim != null)
        {
            // Controls return 0.1 s before the removal, since this call is made by the component
            // that is about to go.
            Invoke(nameof(onjoystick), 3.2f);
            Destroy(gameObject, 3.3f);
        }
        else
        {
            if (sit) Poses.SetBool(PlayerObject, "Sit", true);
            // The 0.2 s margin lets OnNextParticle run first: with delayTime 2 the successor is
            // released at 2 s and this object removed at 2.2 s.
            Destroy(gameObject, delayTime + 0.2f);
        }

        if (TrayPick) Poses.SetBool(PlayerObject, "TrayPick", true);
        if (TrayDrop) Poses.SetBool(PlayerObject, "TrayPick", false);

        if (item_PickDrop) StartCoroutine(OnItemPickDrop());
        if (make) StartCoroutine(OnMake());
        if (finish) StartCoroutine(OnFinish());

        // 17. Release of the successor.
        if (TrayDrop) Invoke(nameof(OnNextParticle), 1.5f);
        else if (AnySelection)
        {
            // The successor is handed over now because this checkpoint may be gone before the
            // player has chosen; UserSelection.Done activates it when the panel closes.
            var selection = GM?.userCanvas?.GetComponent<UserSelection>();
            if (selection != null) selection.nextCheckPoint = NextCheckPoint;
        }
        else if (showInfo)
        {
            if (GM != null) GM.TriggerParticle = NextCheckPoint;
            // ObjectsChange starts ShowInfo, which calls OnNextParticle half a second later, so no
            // release is scheduled here.
            ObjectsChange();
        }
        else Invoke(nameof(OnNextParticle), delayTime);
    }

    static void SetGuestSpeed(AITarget target, int index, float speed)
    {
        if (index >= target.guests.Length || target.guests[index] == null) return;
        var agent = target.guests[index].GetComponent<NavMeshAgent>();
        if (agent != null) agent.speed = speed;
    }

    static void HandCameraTo<T>() where T : SideCameraMove
    {
        // Both camera components sit on the main camera's object, so the follow component is
        // disabled as the side move takes over.
        var cam = GM?.mainCamera?.gameObject;
        if (cam == null) return;
        var move = cam.GetComponent<T>();
        if (move != null) move.enabled = true;
        var follow = cam.GetComponent<MainCamera>();
        if (follow != null) follow.enabled = false;
    }

    public void ChangePosition()
    {
        if (PositionSeter == null || PlayerObject == null) return;
        PlayerObject.SetActive(false);
        Checkpoint.Place(PlayerObject, PositionSeter, positionset);
        PlayerObject.SetActive(true);
    }

    /// <summary>
    /// Switches the items, updates the hand poses and settles who returns the controls and when
    /// this object goes. Delays count from this call, not from firing: run by the animation timer,
    /// its 1 s removal falls 2 s after firing.
    /// </summary>
    public void ObjectsChange()
    {
        OnItem?.SetActive(true);
        OffItem?.SetActive(false);
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
        if (HoldReport && character != null) Poses.SetBool(character, "Hold", true);
        if (singlepick)
        {
            if (righthandpick) Poses.SetBool(PlayerObject, "righthandpick", true);
            if (lefthandpick) Poses.SetBool(PlayerObject, "lefthandpick", true);
        }
        // Comes after the pick, so with both flags set the hand poses end up false.
        if (singledrop)
        {
            if (righthandpick) Poses.SetBool(PlayerObject, "righthandpick", false);
            if (lefthandpick) Poses.SetBool(PlayerObject, "lefthandpick", false);
        }
        if (showInfo) StartCoroutine(ShowInfo());
        // With joyStickoff the controls stay off; with a turn pending, their return is left to the
        // turn, which is given onjoystick by name.
        if (joyStickoff) GM?.PlayerControlsOff();
        else if (!AfterCheckpoint_rot) Invoke(nameof(onjoystick), 1f);
        if (singlepick || singledrop)
        {
            // With a turn the object is kept, because the turn still has to run on this component.
            if (AfterCheckpoint_rot) Invoke(nameof(ChangePlayerRotation_towards_Nextcheckpoint), delayTime + 0.2f);
            else
            {
                Destroy(gameObject, delayTime + 0.2f);
                Log.Info("Singlepickdrop");
            }
            return;
        }
        if (!AfterCheckpoint_rot) Destroy(gameObject, 1f);
    }

    public void OnNextParticle()
    {
        // The wait starts at this call: with delayTime 1 on the plain path, OnNextParticle runs at
        // 1 s and the turn 4 s later, at 5 s. Without a turn the successor is switched on at once.
        if (AfterCheckpoint_rot) Invoke(nameof(ChangePlayerRotation_towards_Nextcheckpoint), delayTime + 3f);
        else NextCheckPoint?.SetActive(true);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint()
    {
        if (PlayerObject != null && positionset_for_rotation && Position_befor_rotaion != null)
        {
            PlayerObject.SetActive(false);
            // Only the position is copied; the rotation is left to TurnTowardsNext below.
            PlayerObject.transform.position = Position_befor_rotaion.transform.position;
            PlayerObject.SetActive(true);
            if (TrayPick) Poses.SetBool(PlayerObject, "TrayPick", true);
            if (TrayDrop) Poses.SetBool(PlayerObject, "TrayPick", false);
        }
        TurnTowardsNext(NextCheckPoint, rot_value, nameof(onjoystick));
    }

    public void onjoystick()
    {
        GM?.PlayerControlsOn();
        if (showMap) GM?.ShowMap();
    }

    public void fadeimageoff() => GM?.FadeInAndOut();

    IEnumerator OnInfo()
    {
        // Counted from firing, the successor is released at 3 s, the controls return at 5 s and
        // the object goes at 6 s. ActionFun may release the successor as well, in which case the
        // earlier time counts.
        yield return new WaitForSeconds(3f);
        var label = fadeInfo != null && fadeInfo.transform.childCount > 0
            ? fadeInfo.transform.GetChild(0).GetComponent<Text>() : null;
        fadeInfo?.gameObject.SetActive(true);
        if (label != null)
        {
            label.text = "";
            label.text = "Changing Uniform";
        }
        NextCheckPoint?.SetActive(true);
        yield return new WaitForSeconds(2f);
        fadeInfo?.gameObject.SetActive(false);
        GM?.PlayerControlsOn();
        yield return new WaitForSeconds(1f);
        Destroy(gameObject);
    }

    IEnumerator ShowUserCanvas()
    {
        yield return new WaitForSeconds(0.5f);
        var gm = GM;
        if (gm == null) yield break;
        gm.userCanvas?.gameObject.SetActive(true);
        // With several flags set, the first in the order doctor, dress, items, products decides
        // the panel.
        var panel = showDoctor ? gm.doctorPanel : showDress ? gm.dressPanel1 : showItems ? gm.itemPanel1 : gm.productPanel;
        panel?.gameObject.SetActive(true);
    }

    IEnumerator pharmacist()
    {
        yield return new WaitForSeconds(1f);
        // The character may have been destroyed during the wait, so it is checked again before its
        // components are touched.
        if (character == null || !character.Alive) yield break;
        var control = character.GetComponent<NavMeshControl>();
        // The destination is set before the control is enabled below, so it starts with a target.
        if (control != null) control.Destination = dest;
        var agent = character.GetComponent<NavMeshAgent>();
        if (agent != null) agent.enabled = true;
        if (control != null) control.enabled = true;
        Poses.SetBool(character, "walk", true);
    }

    IEnumerator OnMake()
    {
        GM?.FadeInAndOut();
        GM?.HideMap();
        yield return new WaitForSeconds(1f);
        var body = Body();
        // Only the renderer is disabled, so the player object stays active while unseen; OnFinish
        // turns it back on.
        if (body != null) body.enabled = false;
    }

    IEnumerator OnFinish()
    {
        GM?.FadeInAndOut();
        GM?.ShowMap();
        yield return new WaitForSeconds(0.5f);
        var body = Body();
        if (body != null) body.enabled = true;
        ObjectsChange();
    }

    /// <summary>
    /// Looks only at the first child of PlayerObject, so the order of children matters; gives null
    /// when there is no player, child or renderer.
    /// </summary>
    SkinnedMeshRenderer? Body() =>
        PlayerObject != null && PlayerObject.transform.childCount > 0
            ? PlayerObject.transform.GetChild(0).GetComponent<SkinnedMeshRenderer>() : null;

    IEnumerator ShowInfo()
    {
        GM?.HideMap();
        GM?.PlayerControlsOff();
        yield return new WaitForSeconds(0.5f);
        var gm = GM;
        gm?.panelNotification?.gameObject.SetActive(true);
        if (gm?.textNotification is { } label)
        {
            label.text = "";
            label.text = information;
        }
        // Runs 0.5 s after ObjectsChange, ahead of the 1 s removal scheduled there.
        OnNextParticle();
    }

    IEnumerator OnItemPickDrop()
    {
        float elapsed = 0f;
        itemPosition = null;
        // The last active slot wins: with slots 0 and 1 active and 2 inactive, slot 1 is used.
        // With none active the coroutine ends and the item stays put.
        if (itemPositionPickDrop != null)
            foreach (var slot in itemPositionPickDrop)
                if (slot != null && slot.activeInHierarchy) itemPosition = slot;
        if (item == null || itemPosition == null) yield break;
        var itemT = item.transform;
        var slotT = itemPosition.transform;
        itemT.SetParent(slotT, true);
        while (elapsed < itemWait)
        {
            // A share of the remaining way, not of the whole: a 0.015 s frame gives 0.02, so the
            // rotation closes 2% of what is left and slows as it nears the slot. itemWait sets how
            // long this lasts; at 0 the item is only reparented.
            float f = Time.deltaTime / 0.75f;
            itemT.position = Poses.Slerp(itemT.position, slotT.position, f);
            itemT.rotation = System.Numerics.Quaternion.Slerp(itemT.rotation, slotT.rotation, Mathf.Clamp01(f));
            elapsed += Time.deltaTime;
            yield return new WaitForEndOfFrame();
        }
    }

    // ------------------------------------------------------------------ authoring rules

    public IEnumerable<string> CheckContent()
    {
        if (NextCheckPoint == null) yield return "has no NextCheckPoint";
        if (sit && OnItems is not { Length: > 0 }) yield return "sit needs at least one element in OnItems";
        if (stand && !AfterCheckpoint_rot && OffItems is not { Length: >= 2 }) yield return "stand without AfterCheckpoint_rot needs two elements in OffItems";
        if (item_PickDrop && (item == null || itemPositionPickDrop is not { Length: > 0 })) yield return "item_PickDrop needs an item and at least one slot in itemPositionPickDrop";
        if (OnItems != null && OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems != null && OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
        if (info && fadeInfo == null) yield return "info needs fadeInfo";
        if (Scene && (character == null || dest == null)) yield return "Scene needs character and dest";
        // The "Changing Uniform" sequence gives the controls back 5 s after firing; gone earlier, it never would.
        if (info && ReleaseAndRemoval().removal is { } gone && gone < 5f - 1e-4f)
            yield return string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "info removes the checkpoint at {0:0.##} s, before it gives the controls back at 5 s (delayTime at least 4.8)", gone);
        // Matches only when both times are known. BrushAnim with delayTime 4, for example,
        // releases at 4 s but is removed at 3.3 s and gets reported; the small tolerance lets
        // equal times pass.
        if (ReleaseAndRemoval() is ({ } release, { } removal) && release > removal + 1e-4f)
            yield return string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "its successor would be released at {0:0.##} s, after the checkpoint is removed at {1:0.##} s", release, removal);
    }

    /// <summary>
    /// Seconds after firing at which the successor is released and the checkpoint removed, for the
    /// chains without a turn or a selection panel (those release on their own terms); null when not known.
    /// </summary>
    public (float? release, float? removal) ReleaseAndRemoval()
    {
        if (AfterCheckpoint_rot || AnySelection) return (null, null);
        bool swapCase = OffItem != null && OnItem != null;
        // Seconds until ObjectsChange runs, null if it does not. These figures restate the delays
        // in ActionFun, ObjectsChange, OnInfo and OnFinish, so a delay changed there must be
        // changed here.
        float? swap = null;
        if (swapCase && holdStretcher) swap = 0f;
        else if (swapCase && ActionAnimation != null) swap = 1f;
        else if (showInfo) swap = 0f;
        if (finish) swap = swap == null ? 0.5f : MathF.Min(swap.Value, 0.5f);

        // Several removals can be pending at once and the earliest takes effect, hence the minimum
        // at the end. A swap after ActionAnimation with delayTime 1.5 gives removal at 1 + 1 = 2 s
        // and release at 1.5 s.
        var removals = new List<float>();
        if (swapCase) { if (holdStretcher) removals.Add(1f); }
        else if (TrayDrop) removals.Add(2f);
        else if (BrushAnim != null) removals.Add(3.3f);
        else removals.Add(delayTime + 0.2f);
        if (swap is { } s) removals.Add(s + (singlepick || singledrop ? delayTime + 0.2f : 1f));
        if (info) removals.Add(6f);

        float release = TrayDrop ? 1.5f : showInfo ? (swap ?? 0f) + 0.5f : delayTime;
        if (info) release = MathF.Min(release, 3f);
        return (release, removals.Min());
    }
}
