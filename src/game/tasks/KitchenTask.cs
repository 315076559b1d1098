/*
 * Runs one timed kitchen or nursery step and then opens the way to the next checkpoint. ActionFun
 * branches on whether ActionButton is set: ButtonModes starts each step whose flag is on,
 * PlainModes only the first match. Longer steps are coroutines that switch objects and animator
 * flags between waits and end in ObjectsChange, which schedules OnNextParticle and the destruction
 * of this object. Two paths differ: the last branch of PlainModes reaches OnNextParticle without
 * ObjectsChange, and OnMake runs beside a mode and leaves the hand-over to it.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A kitchen or nursery checkpoint: toast, omelette, juice, milk, juicer, pacifier, the milk feeder,
/// carrying the baby or a basket, and the make and finish steps behind a fade. Its flags pick the
/// step; every step ends in the same hand-over: <see cref="ObjectsChange"/>, then
/// <see cref="OnNextParticle"/> a second later.
/// </summary>
public class KitchenTask : CheckpointTask, IContentCheck
{
    /// <summary>
    /// Seconds the baby has been gliding, counted by CarryMotion against babyWait. Nothing here
    /// resets it, so a start value above zero shortens the glide by that much.
    /// </summary>
    public float elapsedTime;
    public SceneObject? NextCheckPoint;
    public float delayTime;
    public SceneObject? PositionSeter;
    public bool positionset;
    public SceneObject[]? OnItems;
    public SceneObject[]? OffItems;
    public AnimationClip? ActionAnimation;
    public bool CarryBasket;
    public bool DropBasket;
    public bool PickBread;
    public bool DropBread;
    /// <summary>
    /// Takes the controls away in ActionFun and also keeps ObjectsChange from giving them back.
    /// </summary>
    public bool joyStickoff;
    public bool singlePick;
    public bool singleDrop;
    public bool rightHandPick;
    public bool leftHandPick;
    public bool fade;
    public bool noBool;
    public bool make;
    public bool finish;
    public bool toast;
    public SceneObject? toaster;
    public Camera? toastCamera;
    public SceneObject[]? toastObject;
    public SceneObject[]? toastedObject;
    public bool omelette;
    public SceneObject? bowl;
    public ParticleSystem? eggLiquid;
    public SceneObject? omelete;
    public SceneObject? omeletePic;
    public bool juice;
    public SceneObject? bottle;
    public ParticleSystem? juiceLiquid;
    public SceneObject? juiceMesh;
    public bool milk;
    public SceneObject? milkBox;
    public ParticleSystem? milkLiquid;
    public SceneObject? milkMesh;
    public bool juicer;
    public ParticleSystem? processor;
    public SceneObject? Juicer;
    public SceneObject? baby;
    public bool baby_Pickup;
    public SceneObject? babyPosition_Mom;
    public bool baby_Drop;
    public SceneObject? babyPosition;
    /// <summary>
    /// Length of the baby's glide in seconds; at zero the baby is only re-parented and CarryMotion
    /// moves nothing.
    /// </summary>
    public float babyWait;
    public bool pacifier;
    public SceneObject? Pacifier;
    public SceneObject? feeder_Milk;
    public bool feederjump;
    public bool feedercoverjump;
    public bool milkjump;
    public bool feeder;
    public bool feederOpen;
    public bool feederClose;
    public bool feederToBaby;
    public SceneObject? Feeder;
    public SceneObject? FeederBase;
    public bool feederMilk;
    public SceneObject? feederMilkBox;
    public ParticleSystem? feederMilkLiquid;
    public SceneObject? feederMilkMesh;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    static GameManager? GM => GameManager.Instance;

    public override void ActionFun()
    {
        Checkpoint.Release(ActionButton, Press);
        // The volume stays armed: only the marker goes.
        Checkpoint.ClearMarker(gameObject);
        if (joyStickoff) GM?.PlayerControlsOff();

        if (ActionButton != null) ButtonModes();
        else PlainModes();

        if (PositionSeter != null) Checkpoint.Place(PlayerObject, PositionSeter, positionset);

        if (CarryBasket)
        {
            if (PickBread) Poses.SetBool(PlayerObject, "PickBread", true);
            if (DropBread) Poses.SetBool(PlayerObject, "DropBread", true);
        }
        else if (DropBasket && DropBread) Poses.SetBool(PlayerObject, "DropBread", true);

        // Pick is handled before drop, so with both flags on the hand poses end up false.
        if (singlePick)
        {
            if (rightHandPick) Poses.SetBool(PlayerObject, "righthandpick", true);
            if (leftHandPick) Poses.SetBool(PlayerObject, "lefthandpick", true);
        }
        if (singleDrop)
        {
            if (rightHandPick) Poses.SetBool(PlayerObject, "righthandpick", false);
            if (leftHandPick) Poses.SetBool(PlayerObject, "lefthandpick", false);
        }

        // OnMake only hides the body; the mode started above brings the hand-over.
        if (make) StartCoroutine(OnMake());
        if (fade)
        {
            GM?.FadeInAndOut();
            GM?.HideMap();
        }
    }

    /// <summary>With an action button every mode whose flag is set starts.</summary>
    void ButtonModes()
    {
        Checkpoint.HideActionButton(ActionButton);
        GM?.PlayerControlsOff();
        if (ActionAnimation != null)
        {
            Poses.Play(PlayerObject, ActionAnimation);
            Invoke(nameof(ObjectsChange), 1f);
        }
        if (juice && bottle != null && juiceLiquid != null) StartCoroutine(OnJuiceLiquid());
        if (milk && milkBox != null)
        {
            Poses.SetBool(milkBox, "open", true);
            StartCoroutine(OnMilk());
        }
        if (juicer) StartCoroutine(OnJuicer());
        if (pacifier && Pacifier != null)
        {
            Poses.SetBool(Pacifier, "open", true);
            StartCoroutine(OnPacifier());
        }
        // Open wins over close, and close over feederToBaby; whichever applies, even none, the
        // hand-over follows a second later.
        if (feeder && Feeder != null)
        {
            if (feederOpen)
            {
                Rig?.FeederCoverStop();
                Poses.SetBool(feeder_Milk, "feederopen", true);
            }
            else if (feederClose) Poses.SetBool(feeder_Milk, "feederopen", false);
            else if (feederToBaby)
            {
                if (FeederBase != null) Feeder.transform.SetParent(FeederBase.transform, true);
                var own = Feeder.GetComponent<Animator>();
                if (own != null) own.enabled = true;
            }
            Invoke(nameof(ObjectsChange), 1f);
        }
        if (feederMilk)
        {
            // feederMilkBox only gates this opening; the pour below runs without it.
            // OnFeederMilkBox lowers milkopen again two seconds later.
            if (feederMilkBox != null && feeder_Milk != null)
            {
                Rig?.MilkStop();
                Poses.SetBool(feeder_Milk, "milkopen", true);
            }
            StartCoroutine(OnFeederMilkBox());
        }
        if (baby_Pickup) StartCoroutine(OnBabyPickup());
        if (baby_Drop) StartCoroutine(OnBabyDrop());
    }

    /// <summary>Without an action button only the first matching mode runs.</summary>
    void PlainModes()
    {
        if (toast)
        {
            if (toaster != null)
            {
                Poses.SetBool(toaster, "breadin", true);
                StartCoroutine(OnToast());
            }
            else if (toastObject != null)
            {
                var aim = toastCamera?.GetComponent<CameraTarget>();
                if (aim != null) aim.enabled = true;
                Checkpoint.SetAll(toastObject, true);
                Checkpoint.SetAll(toastedObject, false);
                StartCoroutine(OnToastMove());
            }
        }
        else if (omelette)
        {
            if (bowl != null)
            {
                if (bowl.transform.childCount > 0) bowl.transform.GetChild(0).gameObject.SetActive(true);
                eggLiquid?.gameObject.SetActive(true);
                StartCoroutine(OnOmelette());
            }
        }
        else if (juice)
        {
            if (bottle != null && juiceLiquid != null) StartCoroutine(OnJuiceLiquid());
        }
        else if (baby_Pickup) StartCoroutine(OnBabyPickup());
        else if (baby_Drop) StartCoroutine(OnBabyDrop());
        else if (finish) StartCoroutine(OnFinish());
        else
        {
            // No step to play: the next checkpoint comes after delayTime, and OnItems, OffItems
            // and the basket poses stay as they are. The call is queued ahead of the destruction,
            // which has the same delay.
            Invoke(nameof(OnNextParticle), delayTime);
            Destroy(gameObject, delayTime);
        }
    }

    /// <summary>
    /// Null when feeder_Milk is unset or carries no such component, so callers go through ?. and
    /// the call is skipped.
    /// </summary>
    Feeder_Milk? Rig => feeder_Milk?.GetComponent<Feeder_Milk>();

    /// <summary>
    /// Common end of the timed steps, reached directly or by Invoke. The object swaps and poses
    /// happen at once; the controls, OnNextParticle and the destruction follow one second later. A
    /// toaster step that gets here after 5 s therefore opens the next checkpoint at about 6 s.
    /// </summary>
    public void ObjectsChange()
    {
        if (baby != null && feederToBaby) baby.GetComponent<BabySound>()?.StopCrying();
        Checkpoint.SetAll(OnItems, true);
        Checkpoint.SetAll(OffItems, false);
        if (feeder_Milk != null)
        {
            // At most one jump plays: the cover goes before the milk, and the milk before the
            // feeder.
            if (feedercoverjump) Rig?.FeederCoverJump();
            else if (milkjump) Rig?.MilkJump();
            else if (feederjump) Rig?.FeederJump();
        }
        if (CarryBasket)
        {
            Poses.SetBool(PlayerObject, "CarryBasket", true);
            if (PickBread) Poses.SetBool(PlayerObject, "PickBread", false);
            if (DropBread) Poses.SetBool(PlayerObject, "DropBread", false);
        }
        if (DropBasket)
        {
            if (DropBread) Poses.SetBool(PlayerObject, "DropBread", false);
            Poses.SetBool(PlayerObject, "CarryBasket", false);
        }
        // Both calls are queued before the destruction, which has the same one-second delay,
        // because they have to run while this object still exists.
        if (!joyStickoff) Invoke(nameof(onjoystick), 1f);
        Invoke(nameof(OnNextParticle), 1f);
        Destroy(gameObject, 1f);
    }

    public void OnNextParticle()
    {
        if (NextCheckPoint == null) GM?.LevelComplete();
        else if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else NextCheckPoint.SetActive(true);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(onjoystick));

    public void onjoystick() => GM?.PlayerControlsOn();

    public void fadeimageoff() => GM?.FadeInAndOut();

    // ------------------------------------------------------------------ the steps

    /// <summary>Shows the level's countdown label; with a value, it counts from there.</summary>
    static void ShowCountdown(float? from)
    {
        var label = GM?.counterText;
        if (label == null) return;
        // The start value goes in before the label is switched on, so the counter begins from it.
        // Null, as OnJuicer passes, leaves the counter's own time alone.
        if (from is { } t && label.GetComponent<SimpleCounter>() is { } counter) counter.time = t;
        label.gameObject.SetActive(true);
    }

    /// <summary>
    /// Reaches ObjectsChange after 1 + 3 + 1 = 5 s. The 3 s wait matches the 3f given to the
    /// countdown, so change both together.
    /// </summary>
    IEnumerator OnToast()
    {
        yield return new WaitForSeconds(1f);
        ShowCountdown(3f);
        yield return new WaitForSeconds(3f);
        Poses.SetBool(toaster, "breadin", false);
        Poses.SetBool(toaster, "breadout", true);
        Invoke(nameof(ObjectsChange), 1f);
    }

    /// <summary>
    /// Started only when PlainModes found toastObject set, hence the !. The first two slices start
    /// 0.2 s apart, and ObjectsChange follows after 0.2 + 1 + 1 = 2.2 s.
    /// </summary>
    IEnumerator OnToastMove()
    {
        var toasts = toastObject!;
        if (toasts.Length > 0) Poses.SetBool(toasts[0], "move", true);
        yield return new WaitForSeconds(0.2f);
        if (toasts.Length > 1) Poses.SetBool(toasts[1], "move", true);
        yield return new WaitForSeconds(1f);
        foreach (var t in toasts)
        {
            if (t == null) continue;
            // The animator goes off before gravity comes on, as a running animator could hold the
            // slice in its animated position.
            var anim = t.GetComponent<Animator>();
            if (anim != null) anim.enabled = false;
            var body = t.GetComponent<Rigidbody>();
            if (body != null) body.useGravity = true;
        }
        Invoke(nameof(ObjectsChange), 1f);
    }

    /// <summary>
    /// omelete replaces the bowl at 1 s, the countdown fills 1.5 to 4.5 s, then omeletePic replaces
    /// omelete, and ObjectsChange comes at 5.5 s.
    /// </summary>
    IEnumerator OnOmelette()
    {
        yield return new WaitForSeconds(1f);
        eggLiquid?.gameObject.SetActive(false);
        omelete?.SetActive(true);
        bowl?.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        ShowCountdown(3f);
        yield return new WaitForSeconds(3f);
        omeletePic?.SetActive(true);
        omelete?.SetActive(false);
        Invoke(nameof(ObjectsChange), 1f);
    }

    IEnumerator OnJuiceLiquid()
    {
        juiceLiquid!.gameObject.SetActive(true);
        yield return new WaitForSeconds(1.2f);
        juiceLiquid.gameObject.SetActive(false);
        juiceMesh?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        bottle?.SetActive(false);
        Juicer?.SetActive(true);
        Invoke(nameof(ObjectsChange), 1f);
    }

    IEnumerator OnMilk()
    {
        yield return new WaitForSeconds(0.8f);
        milkLiquid?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1f);
        milkLiquid?.gameObject.SetActive(false);
        milkMesh?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        milkBox?.SetActive(false);
        ObjectsChange();
    }

    /// <summary>
    /// The 5 s wait is fixed here while the countdown keeps its own start time, so a change to one
    /// doesn't carry over to the other.
    /// </summary>
    IEnumerator OnJuicer()
    {
        processor?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1f);
        ShowCountdown(null);
        yield return new WaitForSeconds(5f);
        processor?.gameObject.SetActive(false);
        ObjectsChange();
    }

    IEnumerator OnPacifier()
    {
        yield return new WaitForSeconds(1f);
        baby?.GetComponent<BabySound>()?.StopCrying();
        ObjectsChange();
    }

    /// <summary>
    /// The milk runs from 1 s to 2 s. Then milkopen is lowered before ObjectsChange, which may
    /// start a jump on the same feeder_Milk.
    /// </summary>
    IEnumerator OnFeederMilkBox()
    {
        yield return new WaitForSeconds(1f);
        feederMilkLiquid?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1f);
        feederMilkLiquid?.gameObject.SetActive(false);
        feederMilkMesh?.SetActive(true);
        Poses.SetBool(feeder_Milk, "milkopen", false);
        ObjectsChange();
    }

    /// <summary>
    /// The baby is parented to the anchor before it glides, so it follows the mother while closing
    /// the gap. The TrayPick pose is raised only when the glide is over.
    /// </summary>
    IEnumerator OnBabyPickup()
    {
        yield return new WaitForSeconds(0.3f);
        if (baby != null && babyPosition_Mom != null)
        {
            baby.transform.SetParent(babyPosition_Mom.transform, true);
            yield return CarryMotion(babyPosition_Mom.transform);
        }
        if (!noBool) Poses.SetBool(PlayerObject, "TrayPick", true);
        ObjectsChange();
    }

    /// <summary>
    /// Mirrors the pick-up, except that TrayPick is lowered before the glide, so the arms let go
    /// while the baby settles.
    /// </summary>
    IEnumerator OnBabyDrop()
    {
        yield return new WaitForSeconds(0.3f);
        if (baby != null && babyPosition != null) baby.transform.SetParent(babyPosition.transform, true);
        if (!noBool) Poses.SetBool(PlayerObject, "TrayPick", false);
        if (baby != null && babyPosition != null) yield return CarryMotion(babyPosition.transform);
        ObjectsChange();
    }

    /// <summary>Closes the baby in on the anchor by a fixed fraction per frame until babyWait runs out.</summary>
    IEnumerator CarryMotion(Transform anchor)
    {
        var t = baby!.transform;
        // Stops on time, not on arrival, so a short babyWait leaves the baby short of the anchor
        // with no final snap.
        while (elapsedTime < babyWait)
        {
            // Share of the remaining way covered this frame: at 60 frames a second 0.0167 / 0.75
            // is about 0.022, which leaves about a quarter of the turn after one second. A frame
            // longer than 0.75 s would give more than 1, hence the clamp on the rotation.
            float f = Time.deltaTime / 0.75f;
            t.position = Poses.Slerp(t.position, anchor.position, f);
            t.rotation = System.Numerics.Quaternion.Slerp(t.rotation, anchor.rotation, Mathf.Clamp01(f));
            elapsedTime += Time.deltaTime;
            yield return new WaitForEndOfFrame();
        }
    }

    IEnumerator OnMake()
    {
        GM?.FadeInAndOut();
        GM?.HideMap();
        yield return new WaitForSeconds(1f);
        ShowBody(false);
    }

    /// <summary>
    /// Undoes OnMake by bringing back the map and, a second later, the body. Only PlainModes starts
    /// it, so finish has no effect once an action button is set.
    /// </summary>
    IEnumerator OnFinish()
    {
        GM?.FadeInAndOut();
        GM?.ShowMap();
        yield return new WaitForSeconds(1f);
        ShowBody(true);
        ObjectsChange();
    }

    /// <summary>The mother hides her second child; the others their first child's skinned mesh.</summary>
    void ShowBody(bool shown)
    {
        if (PlayerObject == null) return;
        var t = PlayerObject.transform;
        // An active playerMom decides which body layout applies. Her child is switched as a whole
        // object, while the others lose only the renderer and their first child stays active.
        if (GM?.playerMom is { } mom && mom.activeInHierarchy)
        {
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(shown);
        }
        else if (t.childCount > 0 && t.GetChild(0).GetComponent<SkinnedMeshRenderer>() is { } body)
            body.enabled = shown;
    }

    // ------------------------------------------------------------------ authoring rules

    public IEnumerable<string> CheckContent()
    {
        // Mirrors the choice in ActionFun: these two steps run only without a button, and toast
        // goes before omelette.
        if (ActionButton == null)
        {
            // Two slices are the minimum because OnToastMove plays the move on the first two.
            if (toast && toaster == null && (toastCamera == null || toastObject is not { Length: >= 2 }))
                yield return "toast without a toaster needs toastCamera and at least two toastObject";
            else if (!toast && omelette && (bowl == null || omelete == null || omeletePic == null))
                yield return "omelette needs bowl, omelete and omeletePic";
        }
        // Stands outside the button tests because juice can run in either mode, as can the baby
        // steps below.
        if (juice && (bottle == null || juiceLiquid == null || juiceMesh == null)) yield return "juice needs bottle, juiceLiquid and juiceMesh";
        if (ActionButton != null)
        {
            if (milk && (milkBox == null || milkMesh == null)) yield return "milk needs milkBox and milkMesh";
            if (juicer && processor == null) yield return "juicer needs processor";
            if (feeder && (Feeder == null || feeder_Milk == null)) yield return "feeder needs Feeder and feeder_Milk";
            if (feeder && feederToBaby && FeederBase == null) yield return "feederToBaby needs FeederBase";
            if (feederMilk && (feederMilkLiquid == null || feederMilkMesh == null || feeder_Milk == null))
                yield return "feederMilk needs feederMilkLiquid, feederMilkMesh and feeder_Milk";
        }
        if (baby_Pickup && (baby == null || babyPosition_Mom == null)) yield return "baby_Pickup needs baby and babyPosition_Mom";
        if (baby_Drop && (baby == null || babyPosition == null)) yield return "baby_Drop needs baby and babyPosition";
        if (OnItems != null && OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems != null && OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
    }
}
