/*
 * Plays a timed scene chosen by flags. ActionFun passes FireOnce, starts the coroutine for each
 * flag that is set, then settles the controls, the player's place and the map while the scene goes
 * on waiting. The scenes switch objects through On, Off and OnAt, whose indices have a fixed
 * meaning per scene, and mostly end in Release, which wakes the next checkpoint and destroys this
 * object. As that also ends the running coroutine's owner, whatever a scene must still do has to
 * come first. CheckContent checks the list lengths the scenes count on.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A checkpoint for the steps played behind a fade or a short overlay rather than walked through:
/// the oven door, the time skips, changing into a uniform, sitting down at the table and standing up
/// again, seating the guests, bringing up the menu and washing the dishes. Its flags pick the step;
/// each step is a sequence with fixed waits that uses <see cref="OnObject"/> and <see cref="OffObject"/>
/// by position.
/// </summary>
public class TaskControl : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public AnimationClip? ActionAnimation;
    public Image? FadeInfo;
    public SceneObject? BakerObject;
    public SceneObject? PositionSet;
    public bool positionset;
    public bool OpenBaker;
    public bool CloseBaker;
    public bool FadePizza;
    public bool FadeDish;
    public bool FadeSit;
    public bool FadeStand;
    public bool FadeWeseE;
    public bool joyStickoff;
    public bool showMap;
    public bool FadeUniform;
    public bool ShowMenu;
    public bool SitGuest;
    public bool WashDishes;
    public bool WashDishesOff;
    /// <summary>
    /// The controller both washing steps put on the player's animator; each checkpoint carries the
    /// one it needs.
    /// </summary>
    public RuntimeAnimatorController? ActionAnim;
    public Animator? ActionAnimator;
    public Animator? BakerAnimator;
    public SceneObject[]? OnObject;
    public SceneObject[]? OffObject;
    /// <summary>
    /// Read only by the CloseBaker and FadeStand steps.
    /// </summary>
    public bool AfterCheckpoint_rot;
    public float rot_value;

    public const string DishInfo = "10 Minutes Later.";
    public const string ServeInfo = "20 Minutes Later.";
    public const string UniformInfo = "Changing Uniform";

    /// <summary>The levels whose sitting-down step seats the player in their own way.</summary>
    public const int DinnerLevel = 7, ScanLevel = 15;

    static GameManager? GM => GameManager.Instance;

    protected override void Start()
    {
        // Replaces an authored BakerAnimator whenever BakerObject is set.
        if (BakerObject != null) BakerAnimator = Poses.AnimatorOf(BakerObject);
        // Looked up from PlayerObject as it stands at Start, which is why CheckContent wants her
        // authored for the washing steps even when there is an ActionButton.
        if ((PlayerObject != null && WashDishes) || WashDishesOff) ActionAnimator = Poses.AnimatorOf(PlayerObject);
    }

    protected override bool EntrantActsWithoutButton => false;

    public override void ActionFun()
    {
        if (!FireOnce()) return;
        Checkpoint.HideActionButton(ActionButton);
        if (ActionAnimation != null)
        {
            GM?.PlayerControlsOff();
            Poses.Play(PlayerObject, ActionAnimation);
        }

        // The oven steps switch the complete object lists at once; the other steps pick single
        // entries later, under the fade or at their own moment.
        if (OpenBaker) { ObjectsChange(); StartCoroutine(OpenKarditiJ()); }
        if (CloseBaker) { ObjectsChange(); StartCoroutine(CloseKarditiJ()); }
        if (FadePizza) { GM?.FadeInAndOut(); StartCoroutine(OnInfo()); }
        if (FadeDish) { GM?.FadeInAndOut(); StartCoroutine(OnDishInfo()); }
        if (FadeSit) { GM?.FadeInAndOut(); StartCoroutine(OnFadeSit()); }
        if (FadeStand) { GM?.FadeInAndOut(); StartCoroutine(OnFadeStand()); }
        if (FadeWeseE) { GM?.FadeInAndOut(); StartCoroutine(FadeKyun()); }
        if (FadeUniform) { GM?.FadeInAndOut(); StartCoroutine(OnUniform()); }
        if (ShowMenu) { GM?.FadeInAndOut(); StartCoroutine(OnMenuSelection()); }
        if (SitGuest) { GM?.FadeInAndOut(); StartCoroutine(OnFadeSitGuest()); }
        if (WashDishes) StartCoroutine(OnWashDishes());
        if (WashDishesOff) StartCoroutine(OnWashDishesOff());

        // This settles the controls after the step has started, overriding the switch-off made for
        // ActionAnimation. Steps that need her still, such as sitting down, switch them off again
        // after their first wait.
        if (joyStickoff) GM?.PlayerControlsOff();
        else GM?.PlayerControlsOn();
        Checkpoint.Place(PlayerObject, PositionSet, positionset);
        if (showMap) GM?.ShowMap();
    }

    public void ObjectsChange()
    {
        Checkpoint.SetAll(OnObject, true);
        Checkpoint.SetAll(OffObject, false);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(onjoystic));

    public void onjoystic() => GM?.PlayerControlsOn();

    /// <summary>For a button of the level: shows the first object, releases the next checkpoint and goes.</summary>
    public void selectdress()
    {
        On(0);
        NextCheckPoint?.SetActive(true);
        Destroy(gameObject);
    }

    // ------------------------------------------------------------------ the steps

    void On(int i) { if (OnObject != null && i < OnObject.Length) OnObject[i]?.SetActive(true); }
    /// <summary>
    /// An index past the end or an empty slot is passed over silently, so a list that is too short
    /// shows up only in CheckContent.
    /// </summary>
    void Off(int i) { if (OffObject != null && i < OffObject.Length) OffObject[i]?.SetActive(false); }
    SceneObject? OnAt(int i) => OnObject != null && i < OnObject.Length ? OnObject[i] : null;

    void Release()
    {
        NextCheckPoint?.SetActive(true);
        Destroy(gameObject);
    }

    /// <summary>
    /// A null line keeps the text the label already has, as the pizza step does. Without a label
    /// the overlay still appears.
    /// </summary>
    void ShowInfo(string? line)
    {
        if (FadeInfo == null) return;
        FadeInfo.gameObject.SetActive(true);
        if (line != null && InfoLabel() is { } label) label.text = line;
    }

    void HideInfo() => FadeInfo?.gameObject.SetActive(false);

    Text? InfoLabel() => FadeInfo != null && FadeInfo.transform.childCount > 0
        ? FadeInfo.transform.GetChild(0).GetComponent<Text>() : null;

    /// <summary>Moves the player onto a pose anchor; off and on again so her controller takes the new place.</summary>
    void Seat(SceneObject? anchor)
    {
        // With no anchor she stays where she is and is not switched off, so a missing slot cannot
        // leave her hidden.
        if (PlayerObject == null || anchor == null) return;
        PlayerObject.SetActive(false);
        PlayerObject.transform.position = anchor.transform.position;
        PlayerObject.transform.rotation = anchor.transform.rotation;
        PlayerObject.SetActive(true);
    }

    IEnumerator OpenKarditiJ()
    {
        yield return new WaitForSeconds(1f);
        BakerAnimator?.SetBool("open", true);
        yield return new WaitForSeconds(1f);
        Release();
    }

    IEnumerator CloseKarditiJ()
    {
        yield return new WaitForSeconds(1f);
        BakerAnimator?.SetBool("open", false);
        yield return new WaitForSeconds(1f);
        // With a turn to follow, Release is not called here, so this object is still there when
        // TurnTowardsNext takes over.
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else Release();
    }

    /// <summary>
    /// Takes 8 s in all: the overlay is up from 4 s to 7 s, and the handover follows a second after
    /// it is gone.
    /// </summary>
    IEnumerator OnInfo()
    {
        yield return new WaitForSeconds(4f);
        ShowInfo(null);
        yield return new WaitForSeconds(3f);
        HideInfo();
        yield return new WaitForSeconds(1f);
        Release();
    }

    IEnumerator OnDishInfo()
    {
        yield return new WaitForSeconds(3f);
        ShowInfo(DishInfo);
        // The next checkpoint wakes at 3 s, under the overlay, but this object has to stay until 6
        // s: Release here would remove it before HideInfo could take the overlay down.
        NextCheckPoint?.SetActive(true);
        yield return new WaitForSeconds(2f);
        HideInfo();
        yield return new WaitForSeconds(1f);
        Destroy(gameObject);
    }

    IEnumerator OnFadeSit()
    {
        yield return new WaitForSeconds(1f);
        GM?.PlayerControlsOff();
        // Without a GameManager the level is -1, which matches neither case. Any other level only
        // loses its controls and hands over.
        int level = GM?.levelID ?? -1;
        if (level == DinnerLevel)
        {
            // Here OnObject holds 0 and 2 to show and 1 as the seat, and OffObject holds two to
            // hide. The pose is set after Seat, which switches her off and on. Nothing in this
            // step gives the controls back, so she stays seated.
            On(0);
            Off(1);
            Seat(OnAt(1));
            Poses.SetBool(PlayerObject, "Sit", true);
            On(2);
            Off(0);
        }
        else if (level == ScanLevel)
        {
            Seat(OnAt(0));
            Poses.SetBool(PlayerObject, "Sit", true);
        }
        yield return new WaitForSeconds(1f);
        Release();
    }

    IEnumerator OnFadeStand()
    {
        yield return new WaitForSeconds(1f);
        // Entry 0 is the standing spot, so it is only read for its place and never switched on
        // here; 1 and 2 are the objects to show.
        if (PlayerObject != null && OnAt(0) is { } spot)
        {
            PlayerObject.transform.position = spot.transform.position;
            PlayerObject.transform.rotation = spot.transform.rotation;
        }
        Poses.SetBool(PlayerObject, "Sit", false);
        On(2);
        On(1);
        Off(0);
        yield return new WaitForSeconds(1f);
        if (AfterCheckpoint_rot)
        {
            // Stops short of Release, because the turn is called on this component 0.1 s later and
            // needs it alive.
            Invoke(nameof(ChangePlayerRotation_towards_Nextcheckpoint), 0.1f);
            yield break;
        }
        GM?.PlayerControlsOn();
        Release();
    }

    /// <summary>
    /// The overlay is up from 2 s to 4 s, entries 0 and 1 appear at 5 s, and at 7 s she takes the
    /// tray pose together with entries 2 and 3. The handover comes last, in the same step.
    /// </summary>
    IEnumerator FadeKyun()
    {
        yield return new WaitForSeconds(2f);
        Off(0);
        ShowInfo(ServeInfo);
        yield return new WaitForSeconds(2f);
        HideInfo();
        yield return new WaitForSeconds(1f);
        On(0);
        On(1);
        yield return new WaitForSeconds(2f);
        Poses.SetBool(PlayerObject, "TrayPick", true);
        On(2);
        On(3);
        NextCheckPoint?.SetActive(true);
        // Switches on the joystick and the sprint control individually instead of calling
        // PlayerControlsOn.
        GM?.joystick?.SetActive(true);
        GM?.sprint?.SetActive(true);
        Destroy(gameObject);
    }

    IEnumerator OnUniform()
    {
        yield return new WaitForSeconds(3f);
        ShowInfo(UniformInfo);
        NextCheckPoint?.SetActive(true);
        yield return new WaitForSeconds(2f);
        HideInfo();
        // The controls return at 5 s, once the overlay is down, although the next checkpoint has
        // been awake since 3 s.
        GM?.PlayerControlsOn();
        yield return new WaitForSeconds(1f);
        Destroy(gameObject);
    }

    /// <summary>
    /// Ends without Release, so the checkpoint stays in place with the canvas hidden and the
    /// controls off. This is why CheckContent lets a menu step go without a NextCheckPoint.
    /// </summary>
    IEnumerator OnMenuSelection()
    {
        yield return new WaitForSeconds(2f);
        GM?.PlayerControlsOff();
        GM?.HideCanvas();
        yield return new WaitForSeconds(1f);
    }

    IEnumerator OnFadeSitGuest()
    {
        yield return new WaitForSeconds(2f);
        // Repeated after the wait because ActionFun may have switched the controls on when the
        // step began.
        GM?.PlayerControlsOff();
        On(0);
        On(1);
        Off(0);
        Off(1);
        yield return new WaitForSeconds(1f);
        Release();
    }

    IEnumerator OnWashDishes()
    {
        GiveWashingController();
        // One frame passes between the new controller and the first object change; the object then
        // comes back after 2 s, and the handover follows 1 s later.
        yield return null;
        Off(0);
        yield return new WaitForSeconds(2f);
        On(0);
        yield return new WaitForSeconds(1f);
        Release();
    }

    IEnumerator OnWashDishesOff()
    {
        GiveWashingController();
        Off(0);
        On(0);
        yield return new WaitForSeconds(1f);
        Release();
    }

    void GiveWashingController()
    {
        if (ActionAnimator != null) ActionAnimator.runtimeAnimatorController = ActionAnim;
    }

    // ------------------------------------------------------------------ authoring rules

    (string name, bool set)[] Steps =>
    [
        (nameof(OpenBaker), OpenBaker), (nameof(CloseBaker), CloseBaker), (nameof(FadePizza), FadePizza),
        (nameof(FadeDish), FadeDish), (nameof(FadeSit), FadeSit), (nameof(FadeStand), FadeStand),
        (nameof(FadeWeseE), FadeWeseE), (nameof(FadeUniform), FadeUniform), (nameof(ShowMenu), ShowMenu),
        (nameof(SitGuest), SitGuest), (nameof(WashDishes), WashDishes), (nameof(WashDishesOff), WashDishesOff),
    ];

    /// <summary>
    /// Goes through the steps' needs without running them. The messages are produced lazily, as the
    /// caller enumerates them.
    /// </summary>
    public IEnumerable<string> CheckContent()
    {
        var steps = Steps.Where(s => s.set).Select(s => s.name).ToList();
        if (steps.Count == 0) yield return "sets no step (OpenBaker, FadeSit, WashDishes, ...)";
        if (steps.Count > 1) yield return $"sets {string.Join(" and ", steps)}: one checkpoint runs one step, and the first to finish removes it";
        if (!ShowMenu && NextCheckPoint == null) yield return "has no NextCheckPoint (the level's last step must be another kind of checkpoint)";
        if (OnObject != null && OnObject.Any(o => o == null)) yield return "OnObject has an empty slot";
        if (OffObject != null && OffObject.Any(o => o == null)) yield return "OffObject has an empty slot";

        if ((OpenBaker || CloseBaker) && Poses.AnimatorOf(BakerObject) == null) yield return "the oven steps need BakerObject with an animation controller";
        if ((FadePizza || FadeDish || FadeWeseE || FadeUniform) && InfoLabel() == null)
            yield return "the overlay steps need FadeInfo with a text label on its first child";

        // The level number comes from the root object's name, whereas OnFadeSit asks the
        // GameManager, so the check does not need a running game.
        int level = LevelRegistry.NumberOf(transform.root.gameObject.name);
        // The "or" belongs to the pattern, so FadeSit is required for both level 7 and level 15.
        bool movesPlayer = FadeStand || FadeWeseE || WashDishes || WashDishesOff || (FadeSit && level is DinnerLevel or ScanLevel);
        // An ActionButton excuses a missing PlayerObject, except in the washing steps, which look
        // up her animator at Start.
        if (movesPlayer && PlayerObject == null && (ActionButton == null || WashDishes || WashDishesOff))
            yield return "this step moves or animates the player: it needs PlayerObject authored";
        if ((WashDishes || WashDishesOff) && ActionAnim == null) yield return "the washing steps need ActionAnim";

        // A missing list counts as 0. Each pair below is the highest index its step uses plus one:
        // FadeWeseE shows entries 0 to 3 and hides entry 0, hence 4 and 1. A new index in a step
        // must be matched here.
        var (on, off) = (OnObject?.Length ?? 0, OffObject?.Length ?? 0);
        (int on, int off)? need =
            FadeSit && level == DinnerLevel ? (3, 2) :
            FadeSit && level == ScanLevel ? (1, 0) :
            FadeStand ? (3, 1) :
            FadeWeseE ? (4, 1) :
            SitGuest ? (2, 2) :
            WashDishes || WashDishesOff ? (1, 1) : null;
        // Either list being short is enough: FadeSit on level 7 with 2 and 2 is reported, because
        // 2 is below the 3 needed in OnObject. Steps without a pair are not measured.
        if (need is { } n && (on < n.on || off < n.off))
            yield return $"{steps.FirstOrDefault()} needs {n.on} in OnObject and {n.off} in OffObject (has {on} and {off})";
    }
}
