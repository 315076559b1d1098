/*
 * Plays one scene in one of two flows, chosen by chatStart. Start waits for a showing ad, then
 * Begin switches the cameras and panel and either starts the TimedScene coroutine or shows the
 * first chat line. A chat moves on through AdvanceDialogue and finishes in EndChat; a timed scene
 * finishes in a branch of TimedScene, or in SkipScene when skipped. The current line number lives
 * in GameManager.dialogNumber, so it carries over from one scene to the next.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Directs one cutscene: a timed scene (a typed caption, a hold, then one of its endings) or a chat
/// scene (lines the player advances with the dialogue panel's next button). Switches objects and
/// HUD parts on at its start and end, and can be cut short by the skip button.
/// </summary>
public class CutScene : Component, IDialogueOwner
{
    public Camera? CutSceneCamera;
    public SceneObject? CameraLookAt;
    public float SceneTime;
    public float elapsedTime;
    public Image? cutscenePanel;
    public Image? cutsceneDialoguePanel;
    public Text? cutsceneDialogueText;
    public string cutsceneDialogueTextString = "";
    public bool StartSceneInstruction;
    public bool MiddleScene;
    public bool CarCam;
    public bool PersonCam;
    public bool ShowInfo;
    public bool MergeScene;
    public SceneObject? MergedScene;
    public bool StillCamera;
    public bool fade;
    public bool skipping;
    public bool hideSkip;
    public bool showMap;
    public bool hideMap;
    public bool showJoystick;
    public bool hideJoystick;
    public bool showCoins;
    public bool hideCoins;
    public bool chatStart;
    public bool chatEnd;
    public SceneObject? chatCamera;
    public Image? DialoguePanel;
    public Text? DialogueText;
    public Button? Next;
    public DialogueControl[] dialogue = [];
    public SceneObject[]? EnableSt;
    public SceneObject[]? DisableSt;
    public SceneObject[]? EnableEnd;
    public SceneObject[]? DisableEnd;

    /// <summary>Seconds between two typed caption characters.</summary>
    public const float TypeInterval = 0.04f;

    static GameManager? GM => GameManager.Instance;

    public bool IsCutscene => true;

    public void AdvanceDialogue()
    {
        // A timed scene ignores the button, because its coroutine decides when it ends.
        if (!chatStart) return;
        Hide(Next);
        NextDialogue();
    }

    protected override void Start()
    {
        // An ad still up from the loading screen would cover the opening: the scene waits for it to close.
        if (AdOnScreen) { StartCoroutine(AfterTheAd()); return; }
        Begin();
    }

    /// <summary>
    /// True only while an ad exists and is not over; a missing ad system or no current ad gives
    /// false, so the scene starts at once.
    /// </summary>
    static bool AdOnScreen => Engine.Current.FindSystem<AdNetwork>()?.Showing is { IsOver: false };

    IEnumerator AfterTheAd()
    {
        while (AdOnScreen) yield return null;
        Begin();
    }

    void Begin()
    {
        if (fade) GM?.FadeInAndOut();
        // The button is hidden before the panel is shown, so it does not appear with it.
        if (hideSkip) Hide(cutscenePanel?.GetComponent<SkipCutScene>()?.skipButton);
        Show(cutscenePanel);
        CutSceneCamera?.gameObject.SetActive(true);
        // A middle scene keeps the gameplay cameras on for now; TimedScene turns them off one
        // second into its own fade.
        if (!MiddleScene) GameplayCamerasOff();
        if (!chatStart)
        {
            StartCoroutine(TimedScene());
            return;
        }

        CameraWork();
        Hide(Next);
        EnableStart();
        DisableStart();
        if (GM != null) GM.TriggerParticle = gameObject;
        var line = Line(DialogueNumber);
        if (line == null)
        {
            // The shared line counter has already passed this scene's lines: there is nothing to say.
            Log.Warning($"{gameObject.name}: no dialogue line {DialogueNumber} ({dialogue.Length} lines); the chat ends at once.");
            EndChat();
            return;
        }
        line.PlayTalk();
        Show(DialoguePanel);
        if (DialogueText != null) DialogueText.text = line.DialogueStatment;
        Invoke(nameof(showButton), 1f);
    }

    protected override void Update()
    {
        // Aims again each frame, so the camera follows a moving target.
        if (CameraLookAt != null && CutSceneCamera != null && CutSceneCamera.Alive)
            CutSceneCamera.transform.LookAt(CameraLookAt.transform);
    }

    static int DialogueNumber => GM?.dialogNumber ?? 0;

    /// <summary>
    /// Null for an index outside the array; callers take that as the end of the chat.
    /// </summary>
    DialogueControl? Line(int n) => n >= 0 && n < dialogue.Length ? dialogue[n] : null;

    /// <summary>The next button was pressed (and hidden): one line on, or the end of the chat.</summary>
    public void NextDialogue()
    {
        var gm = GM;
        if (gm == null) return;
        Line(gm.dialogNumber)?.SetBool("talk", true);
        gm.dialogNumber++;
        Invoke(nameof(showButton), 1f);
        var line = Line(gm.dialogNumber);
        if (line != null)
        {
            CameraWork();
            line.SetBool("talk", false);
            line.PlayTalk();
            if (DialogueText != null) DialogueText.text = line.DialogueStatment;
            return;
        }
        EndChat();
    }

    void EndChat()
    {
        Hide(DialoguePanel);
        Hide(cutscenePanel);
        EnableLast();
        DisableLast();
        Destroy(gameObject);
    }

    public void showButton() => Show(Next);

    void CameraWork() => chatCamera?.GetComponent<ChatCamera>()?.CameraWork();

    // ------------------------------------------------------------------ the timed scene

    IEnumerator TimedScene()
    {
        var gm = GM;
        // Waits out the fade that Begin started, so the start switches and caption come after it.
        if (fade) yield return new WaitForSeconds(1f);
        if (MiddleScene)
        {
            gm?.FadeInAndOut();
            yield return new WaitForSeconds(1f);
            GameplayCamerasOff();
            CutSceneCamera?.gameObject.SetActive(true);
        }
        EnableStart();
        DisableStart();

        string caption = cutsceneDialogueTextString ?? "";
        if (caption.Length > 0)
        {
            if (cutsceneDialogueText != null) cutsceneDialogueText.text = "";
            Show(cutscenePanel);
            foreach (char c in caption)
            {
                if (cutsceneDialogueText != null) cutsceneDialogueText.text += c;
                SoundManager.Instance?.FX_ButtonClick();
                yield return new WaitForSeconds(TypeInterval);
            }
        }
        // A skip finishes the scene by itself.
        if (skipping) yield break;

        // The hold starts after typing, so the caption's time comes on top of SceneTime: 50
        // characters take about 2 s, and a SceneTime of 3 then makes about 5 s in all.
        while (elapsedTime < SceneTime)
        {
            elapsedTime += Time.deltaTime;
            yield return new WaitForEndOfFrame();
        }
        if (caption.Length > 0)
        {
            Hide(cutscenePanel);
            if (cutsceneDialogueText != null) cutsceneDialogueText.text = "";
        }

        // The first flag set wins, in the order MergeScene, StartSceneInstruction, MiddleScene.
        // With none set the coroutine simply finishes, without running the end switches or
        // destroying the object.
        if (MergeScene)
        {
            gm?.FadeInAndOut();
            yield return new WaitForSeconds(1f);
            CutSceneCamera?.gameObject.SetActive(false);
            EnableLast();
            DisableLast();
            // Comes after DisableLast, so a DisableEnd entry for the same object cannot switch it
            // off again.
            MergedScene?.SetActive(true);
            Destroy(gameObject);
        }
        else if (StartSceneInstruction)
        {
            gm?.FadeInAndOut();
            yield return new WaitForSeconds(1f);
            EnableLast();
            DisableLast();
            CutSceneCamera?.gameObject.SetActive(false);
            Hide(cutscenePanel);
            if (PersonCam)
            {
                // StartLevel runs between two passes of the end switches, which gives the switches
                // the last word. Nothing returns after Destroy, so with PersonCam alone they run
                // three times in this branch, and four with CarCam too; whatever is added to them
                // must bear repeating.
                if (ShowInfo) StartLevel();
                EnableLast();
                DisableLast();
                Destroy(gameObject);
            }
            if (CarCam)
            {
                EnableLast();
                DisableLast();
                Destroy(gameObject);
            }
            EnableLast();
            DisableLast();
        }
        else if (MiddleScene)
        {
            gm?.FadeInAndOut();
            yield return new WaitForSeconds(1f);
            // Brings back the main camera that GameplayCamerasOff switched off; without PersonCam
            // it stays off here.
            if (PersonCam) gm?.mainCamera?.gameObject.SetActive(true);
            EnableLast();
            DisableLast();
            Destroy(gameObject);
        }
    }

    // ------------------------------------------------------------------ skipping

    /// <summary>Ends the scene early: a fade, the end switches, and the level's start when asked.</summary>
    public void ShowSkipScene() => StartCoroutine(SkipScene());

    IEnumerator SkipScene()
    {
        // Set before the first wait, so that TimedScene stops once its caption is typed instead of
        // also running its own ending.
        skipping = true;
        GM?.FadeInAndOut();
        yield return new WaitForSeconds(1f);
        if (GM != null) GM.openDoor = false;
        EnableLast();
        DisableLast();
        CutSceneCamera?.gameObject.SetActive(false);
        Hide(cutscenePanel);
        if (ShowInfo) StartLevel();
        EnableLast();
        DisableLast();
        Destroy(gameObject);
    }

    static void StartLevel()
    {
        GM?.LevelPositions();
        GM?.LevelInstructions();
    }

    // ------------------------------------------------------------------ start and end switches

    public void EnableStart() => Checkpoint.SetAll(EnableSt, true);

    /// <summary>
    /// Runs after EnableStart, so an object in both EnableSt and DisableSt ends up off.
    /// </summary>
    public void DisableStart()
    {
        var gm = GM;
        if (hideMap) gm?.HideMap();
        if (hideJoystick) gm?.PlayerControlsOff();
        if (hideCoins) gm?.HideCoins();
        Checkpoint.SetAll(DisableSt, false);
    }

    public void EnableLast()
    {
        var gm = GM;
        if (gm != null) gm.openDoor = false;
        if (showMap) gm?.ShowMap();
        if (showJoystick) gm?.PlayerControlsOn();
        if (showCoins) gm?.ShowCoins();
        Checkpoint.SetAll(EnableEnd, true);
    }

    /// <summary>
    /// Coins are hidden at the end unless showCoins is set, even if hideCoins was not. The map and
    /// joystick have no such default and stay as the start left them. Objects in both end lists
    /// finish off, since callers run EnableLast first.
    /// </summary>
    public void DisableLast()
    {
        if (!showCoins) GM?.HideCoins();
        Checkpoint.SetAll(DisableEnd, false);
    }

    static void GameplayCamerasOff()
    {
        GM?.mainCamera?.gameObject.SetActive(false);
        GM?.rccCamera?.SetActive(false);
    }

    /// <summary>
    /// Passes over null or no longer Alive components, so callers may hand in panels that were not
    /// assigned.
    /// </summary>
    static void Show(Component? c)
    {
        if (c != null && c.Alive) c.gameObject.SetActive(true);
    }

    static void Hide(Component? c)
    {
        if (c != null && c.Alive) c.gameObject.SetActive(false);
    }
}
