/*
 * Takes one level from start to exit through timed calls and flags. Start picks the level root and
 * opens with either instructions or a cutscene; InstructionsOK then brings in the HUD.
 * LevelComplete shows the win camera and leads on to ShowGoodJobbox, which pays the reward, and
 * ShowSuccessbox; SuccessNext, Home and Restart save progress and change the scene. The steps
 * share levelID, player and successbool, which marks the level as won. OpenBox stores the HUD's
 * state in PlayerPrefs, and CloseBox restores it from there.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The level controller of the gameplay scene: starts the saved level, owns the HUD and the panels,
/// and runs completion, rewards, pause and the move to the next level.
/// </summary>
public class GameManager : Component, IContentCheck, IPlayHud
{
    /// <summary>
    /// Null while the character is destroyed or inactive, so HUD code never gets a hidden character
    /// to follow.
    /// </summary>
    Transform? IPlayHud.Player => player != null && player.Alive && player.gameObject.activeInHierarchy ? player : null;
    bool IPlayHud.ControlsShown => joystick != null && joystick.Alive && joystick.activeInHierarchy;
    bool IPlayHud.SprintShown => sprint != null && sprint.Alive && sprint.activeInHierarchy;
    bool IPlayHud.HoldBarShown => progressBar != null && progressBar.Alive && progressBar.gameObject.activeInHierarchy;
    bool IPlayHud.LevelDone => successbool;
    /// <summary>
    /// Needs both the visible car controls and an enabled CarController; a parked car with its
    /// controller off gives null.
    /// </summary>
    CarController? IPlayHud.DrivenCar => CarControlsShown && Car != null && Car.Alive && Car.GetComponent<CarController>() is { enabled: true } c ? c : null;

    public static GameManager? Instance;

    /// <summary>
    /// Set by ShowGoodJobbox, not by LevelComplete. KeepWonLevel and Restart save progress only
    /// once it is true.
    /// </summary>
    public bool successbool;
    public SceneObject? Environment;
    /// <summary>
    /// Zero-based index into level, read from the saved current level in Start.
    /// </summary>
    public int levelID;
    public SceneObject? playerMom;
    public SceneObject? playerMomMesh;
    public SceneObject? playerDad;
    public SceneObject? playerNurse;
    /// <summary>
    /// Level roots in level order. When the scene leaves it empty, Awake fills it from the
    /// registry.
    /// </summary>
    public SceneObject[] level = [];
    public SceneObject[] PlayModeGUI = [];
    /// <summary>
    /// While this is false, LevelInstructions shuts openedDoor and forgets it.
    /// </summary>
    public bool openDoor;
    public SceneObject? openedDoor;
    public SceneObject? sprint;
    public SceneObject? joystick;
    public SceneObject? sprintHand;
    public SceneObject? joystickHand;
    /// <summary>
    /// Set by LevelPositions; the win camera, the follow camera and the minimap all depend on it.
    /// </summary>
    public Transform? player;
    public SceneObject? FootPrintsTemplate;
    /// <summary>
    /// The object whose dialogue DialogueCheck advances, and which OKNotification switches on.
    /// </summary>
    public SceneObject? TriggerParticle;
    public SceneObject? Car;
    public Camera? mainCamera;
    public SceneObject? rccCamera;
    public Canvas? rateCanvas;
    public Image? RateBox;
    public Canvas? ButonsCanvas;
    public Canvas? rccCanvas;
    public Canvas? userCanvas;
    public Image? SuccessBox;
    public Image? Goodjobbox;
    public Sprite? levelComplete;
    public Sprite? modeComplete;
    public Image? SuccessFinalBox;
    public Image? FailedBox;
    public Image? PauseBox;
    public Image? SettingBox;
    public Image? instructionPanel;
    public Image? changeDressPanel;
    public Image? counterPanel;
    public Image? productPanel;
    public Image? progressBar;
    public Image? progressFiller;
    public Image? doctorPanel;
    public Image? dressPanel1;
    public Image? itemPanel1;
    public Image? panelNotification;
    public Image? panelGetCoins;
    public Image? coinsBar;
    public Image? MiniMap;
    public Text? instructionText;
    public Button? instructionOK;
    public Text? counterText;
    public Text? textNotification;
    public Text? scoreText;
    public Image? videoWatchPopup;
    public Image? videoWatchedPopup;
    public Text? videoWatchedText;
    public Sprite? videoNotAvailble;
    public Sprite? videoWatched;
    public Button? doubleReward;
    public Button? skiplevelbutton;
    public SceneObject? promoBanner;
    public SceneObject[] Product = [];
    public Boy boy = new();
    public Girl girl = new();
    public LevelManager? levelManager;
    public int dialogNumber;

    /// <summary>
    /// In this key and the next three, 1 means the part was already hidden when a box opened, so
    /// closing the box keeps it hidden.
    /// </summary>
    public const string ButonsCanvasOffKey = "ButonsCanvasOff";
    public const string CoinsBarOffKey = "CoinsBarOff";
    public const string MapOffKey = "MapOff";
    public const string PlayerControlsOffKey = "PlayerControlsOff";
    public const string RatedKey = "Rated";
    /// <summary>
    /// Zero-based, so the game has 35 levels. The last one has its own success box and leads to
    /// Splash instead of Loading.
    /// </summary>
    public const int FinalLevel = 34;

    /// <summary>Levels that ask for a rating before the good-job box.</summary>
    public static bool IsRateUsLevel(int index) => index is 5 or 10 or 15 or 25 or 30;

    /// <summary>Levels that close a mode and show the mode-complete picture.</summary>
    public static bool IsModeEnd(int index) => index is 9 or 19 or 29;

    /// <summary>
    /// Found on first use in Update and kept, to avoid searching the coin bar's children every
    /// frame.
    /// </summary>
    Text? coinsLabel;

    protected override void Awake()
    {
        Instance = this;
        // The levels register themselves: each level file's root, by the number in its name.
        if (level.Length == 0) level = LevelRegistry.Roots(LevelRegistry.SceneOf(this))!;
        deviceInput = Engine.CurrentOrNull?.Input;
        // The delegate is kept so that OnDestroy can recognise its own gate and leave alone one
        // that another manager has set since.
        if (deviceInput != null) deviceInput.DeviceGate = gate = DevicesMayFeed;
    }

    protected override void OnDestroy()
    {
        AdCalls.HideSuccessBanner();
        if (Instance == this) Instance = null;
        if (deviceInput != null && deviceInput.DeviceGate == gate) deviceInput.DeviceGate = null;
    }

    InputState? deviceInput;
    Func<string, bool>? gate;

    /// <summary>
    /// Keys and the gamepad obey the on-screen controls: walking, jumping and looking around only
    /// while the joystick shows, sprinting only while the sprint button shows, driving only while the
    /// car controls show.
    /// </summary>
    bool DevicesMayFeed(string name) => name switch
    {
        "Sprint" => Shows(sprint),
        CarInput.Steer or CarInput.Gas or CarInput.Brake or CarInput.Handbrake => CarControlsShown,
        "Horizontal" or "Vertical" or "Jump" or "Fire1" or "Mouse X" or "Mouse Y" => Shows(joystick),
        _ => true,
    };

    /// <summary>
    /// A control the scene does not have counts as shown, so its keys still work.
    /// </summary>
    static bool Shows(SceneObject? control) => control == null || control.activeInHierarchy;

    /// <summary>The on-screen car controls show: the player is driving.</summary>
    public bool CarControlsShown => rccCanvas != null && rccCanvas.Alive && rccCanvas.enabled && rccCanvas.gameObject.activeInHierarchy;

    protected override void Start()
    {
        successbool = false;
        // Pause and ShowFailedBox set the scale to 0, and the player can leave from there without
        // CloseBox. Time has to run again or the timed steps below would stall.
        Time.timeScale = 1f;
        Environment?.SetActive(true);
        levelID = SavedData.CurrentLevel;
        // With no levels at all the saved number is left untouched, and the check further down
        // reports the problem.
        if (level.Length > 0 && (levelID < 0 || levelID >= level.Length))
        {
            // Past the last level (the story was finished) or a damaged file: play from the start
            // again and mend the file; the unlocks stay.
            string why = levelID < 0 ? "below the first level" : $"past the last level ({level.Length - 1})";
            Log.Warning($"GameManager: the saved current level {levelID} is {why}; starting at level 0.");
            levelID = SavedData.LevelToPlay(level.Length);
            SavedData.CurrentLevel = levelID;
        }
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        // Catches an empty list and a missing root. The HUD is hidden and Start ends before
        // anything uses the level or logs its start.
        if (levelID < 0 || levelID >= level.Length || level[levelID] == null)
        {
            Log.Error($"GameManager: no level root for level {levelID} ({level.Length} levels in the scene).");
            HideCanvas();
            return;
        }
        levelManager = level[levelID].GetComponent<LevelManager>();
        if (levelID == 3)
        {
            if (boy.uniform != null) boy.uniform.mainTexture = boy.dress1Texture;
            if (girl.uniform != null) girl.uniform.mainTexture = girl.dress1Texture;
        }
        // Level 10 gives 0 and level 11 gives 1. ClearFormal sets it back to 0 when the player
        // leaves through SuccessNext, Home or Restart.
        SavedData.Formal = levelID > 10 ? 1 : 0;
        playerMom?.GetComponent<IWardrobe>()?.ApplySelectedTextures();
        level[levelID].SetActive(true);
        // Two openings: the character is placed and the instructions run at once, or the level's
        // cutscene is switched on and the character is not placed here.
        if (levelManager != null && levelManager.InstructionAtStart)
        {
            LevelPositions();
            LevelInstructions();
            mainCamera?.gameObject.SetActive(true);
        }
        else levelManager?.cutscene?.SetActive(true);
        // The HUD stays hidden through the opening; InstructionsOK brings it back through
        // ShowCanvas.
        HideCanvas();
        Analytics.LogLevelStart(levelID);
    }

    protected override void Update()
    {
        // Read again every frame, so coins added anywhere show up without a call to this class.
        string total = SavedData.TotalCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The argument true includes inactive children, so the label is found even while the coin
        // bar is hidden.
        coinsLabel ??= coinsBar?.GetComponentInChildren<Text>(true);
        if (coinsLabel != null) coinsLabel.text = total;
        if (scoreText != null) scoreText.text = total;
    }

    // ---------------------------------------------------------------- HUD switches

    public void PlayerControlsOff()
    {
        joystick?.SetActive(false);
        sprint?.SetActive(false);
    }

    public void PlayerControlsOn()
    {
        joystick?.SetActive(true);
        sprint?.SetActive(true);
    }

    public void ShowMap() => SetViewMap(true);
    public void HideMap() => SetViewMap(false);

    /// <summary>Whether the minimap is shown: its "viewmap" flag.</summary>
    public bool MapShown => MiniMap?.GetComponent<Animator>()?.GetBool("viewmap") ?? false;

    /// <summary>
    /// The map is shown by an animator flag and stays active. Without a minimap or an animator the
    /// call does nothing and MapShown reads false.
    /// </summary>
    void SetViewMap(bool shown) => MiniMap?.GetComponent<Animator>()?.SetBool("viewmap", shown);

    public void ShowCoins() => coinsBar?.gameObject.SetActive(true);
    public void HideCoins() => coinsBar?.gameObject.SetActive(false);

    public void GuiOn()
    {
        foreach (var o in PlayModeGUI) o?.SetActive(true);
        // Skipping is for the newest level. With a saved level of 7, level 5 turns the button off
        // and level 7 leaves it as it is; the final level has nothing to skip to.
        if (skiplevelbutton != null && (levelID < SavedData.SavedLevel || levelID == FinalLevel))
            skiplevelbutton.interactable = false;
    }

    public void GuiOff()
    {
        foreach (var o in PlayModeGUI) o?.SetActive(false);
    }

    public void ShowCanvas()
    {
        GuiOn();
        ShowCoins();
        // Walking controls return only for a character that is active, so they stay away while it
        // is hidden.
        if (CharacterActive) PlayerControlsOn();
    }

    public void HideCanvas()
    {
        GuiOff();
        HideCoins();
        PlayerControlsOff();
    }

    public void AfterInfoScene() => ShowCanvas();

    bool CharacterActive => player != null && player.gameObject.activeSelf;

    public void FadeInAndOut()
    {
        var fader = Fader.Instance;
        if (fader == null) return;
        fader.Fade(FadeAction.FadeInAndOut);
        fader.waitTime = 1f;
    }

    // ---------------------------------------------------------------- level start

    /// <summary>The character who plays level <paramref name="index"/>.</summary>
    public SceneObject? CharacterFor(int index) => index switch
    {
        13 or 27 or 30 => playerDad,
        26 or 28 or 29 => playerNurse,
        _ => playerMom,
    };

    /// <summary>
    /// Chooses who plays, moves them to the level's anchor and points the camera and the map at
    /// them. Without an anchor the character stays where the scene put it; without a character
    /// nothing changes.
    /// </summary>
    public void LevelPositions()
    {
        var who = CharacterFor(levelID);
        if (who == null) return;
        player = who.transform;
        var anchor = levelManager?.playerPosition;
        if (anchor != null) player.SetPositionAndRotation(anchor.transform.position, anchor.transform.rotation);
        // Activated after the move, so the character first appears at the anchor.
        who.SetActive(true);
        EnableLocomotion(who);
        var follow = FollowCamera;
        if (follow != null) follow.target = player;
        // The minimap's own controller comes first, then the shared instance if the minimap has
        // none.
        var map = MiniMap?.GetComponent<MapCanvasController>() ?? MapCanvasController.Instance;
        if (map != null) map.playerTransform = player;
    }

    /// <summary>The follow camera: the one on the main camera object, else the scene's.</summary>
    MainCamera? FollowCamera => mainCamera?.GetComponent<MainCamera>() ?? (Lives.InGame(MainCamera.Instance) ? MainCamera.Instance : null);

    static void EnableLocomotion(SceneObject who)
    {
        // Each part is optional: a character without one of these components just skips it.
        if (who.GetComponent<PlayerMove>() is { } move) move.enabled = true;
        if (who.GetComponent<PlayerAnimationC>() is { } anim) anim.enabled = true;
        if (who.GetComponent<PlayerInputControllerC>() is { } input) input.enabled = true;
    }

    public void LevelInstructions()
    {
        if (!openDoor && openedDoor != null)
        {
            openedDoor.GetComponent<Animator>()?.SetBool("open", false);
            openDoor = false;
            openedDoor = null;
        }
        mainCamera?.gameObject.SetActive(true);
        StartCoroutine(Instructions());
    }

    /// <summary>
    /// Types the level statement letter by letter and then offers the OK button. At level start the
    /// panel opens after 2.2 seconds and typing begins at 3.2; a 40-letter statement takes about 2
    /// more, and the button follows 0.5 later. When the instructions come after a cutscene,
    /// everything is one second earlier.
    /// </summary>
    IEnumerator Instructions()
    {
        if (levelManager != null && levelManager.InstructionAtStart) yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1.2f);
        instructionPanel?.gameObject.SetActive(true);
        if (instructionText != null) instructionText.text = "";
        // Without a level manager or a statement the loop types nothing, and the OK button still
        // appears.
        string statement = levelManager?.levelStatement ?? "";
        yield return new WaitForSeconds(1f);
        foreach (char c in statement)
        {
            if (instructionText != null) instructionText.text += c;
            SoundManager.Instance?.FX_PlayText();
            yield return new WaitForSeconds(0.05f);
        }
        yield return new WaitForSeconds(0.5f);
        instructionOK?.gameObject.SetActive(true);
    }

    public void InstructionsOK()
    {
        SoundManager.Instance?.FX_ButtonClick();
        instructionPanel?.gameObject.SetActive(false);
        // The HUD follows half a second after the panel closes, while the map and the level's own
        // start steps begin at once.
        Invoke(nameof(ShowCanvas), 0.5f);
        ShowMap();
        levelManager?.StartOK_Enables();
        FollowCamera?.CameraRotaionWithPlayer();
    }

    // ---------------------------------------------------------------- completion

    // Each level is completed, rewarded and doubled once per play, whatever calls twice.
    bool completed, doubled;

    /// <summary>
    /// Starts the win sequence. The main camera returns after 3 seconds, together with the good-job
    /// box on ordinary levels. On a rating level the wait is 2 seconds: the good-job box if the
    /// player has rated, otherwise the rating canvas, and then the box and its reward wait for
    /// another call to ShowGoodJobbox.
    /// </summary>
    public void LevelComplete()
    {
        if (completed) return;
        completed = true;
        if (MapShown) HideMap();
        HideCanvas();
        OnWinCamera();
        Invoke(nameof(OffWinCamera), 3f);
        if (IsRateUsLevel(levelID))
        {
            if (PlayerPrefs.GetInt(RatedKey) == 1) Invoke(nameof(ShowGoodJobbox), 2f);
            else Invoke(nameof(ShowRateUsCanvas), 2f);
        }
        else Invoke(nameof(ShowGoodJobbox), 3f);
    }

    /// <summary>The character's fourth child is its win camera.</summary>
    SceneObject? WinCamera => player != null && player.childCount > 3 ? player.GetChild(3).gameObject : null;

    public void OnWinCamera()
    {
        // The win camera goes on before the main one goes off, so the view passes from one to the
        // other.
        WinCamera?.SetActive(true);
        mainCamera?.gameObject.SetActive(false);
    }

    public void OffWinCamera()
    {
        WinCamera?.SetActive(false);
        mainCamera?.gameObject.SetActive(true);
    }

    /// <summary>
    /// The point where the level counts as won. The guard makes the coins and the level-up event
    /// happen once, however many timers or buttons arrive here.
    /// </summary>
    public void ShowGoodJobbox()
    {
        if (successbool) return;
        successbool = true;
        Analytics.LogLevelUp(levelID);
        AdCalls.HideSmallBanner();
        SoundManager.Instance?.FX_PlaySuccess();
        SavedData.AddCoins(SavedData.LevelCoins);
        levelManager?.baby?.GetComponent<BabySound>()?.Stop();
        HideCanvas();
        promoBanner?.SetActive(true);
        AdCalls.ShowSuccessBanner();
        // The interstitial comes a second later, so the good-job box is seen first.
        Invoke(nameof(ShowAd), 1f);
        Goodjobbox?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Replaces the good-job box with the last screen of the level. The final level has a box of
    /// its own and skips the picture and the onboarding.
    /// </summary>
    public void ShowSuccessbox()
    {
        Goodjobbox?.gameObject.SetActive(false);
        if (levelID == FinalLevel)
        {
            SuccessFinalBox?.gameObject.SetActive(true);
            return;
        }
        if (SuccessBox != null)
        {
            var picture = SuccessBox.transform.childCount > 0 ? SuccessBox.transform.GetChild(0).GetComponent<Image>() : null;
            // Levels 9, 19 and 29 get the mode-complete picture, the rest the level-complete one.
            if (picture != null) picture.sprite = IsModeEnd(levelID) ? modeComplete : levelComplete;
            SuccessBox.gameObject.SetActive(true);
            // The onboarding runs on the first two levels until SuccessNext marks it finished on
            // leaving level 1.
            if (levelID is 0 or 1 && SavedData.OnBoardingFinish == 0)
                SuccessBox.GetComponent<IOnboarding>()?.Initiate();
        }
    }

    public void ShowFailedBox()
    {
        FailedBox?.gameObject.SetActive(true);
        HideCanvas();
        // Freezes the game behind the box; the scale returns to 1 when a box is closed or a level
        // scene starts.
        Time.timeScale = 0f;
    }

    /// <summary>Counts the level as passed: the next level becomes current and the unlocks follow.</summary>
    void SaveProgress()
    {
        SavedData.UpdateSelectedLevel(levelID);
        SavedData.UpdateSavedLevel();
        SavedData.UpdateSavedMode();
    }

    void ClearFormal()
    {
        if (SavedData.Formal == 1) SavedData.Formal = 0;
    }

    /// <summary>
    /// Saves without looking at successbool, because SkipLevel also uses it as its video reward,
    /// before the level has been won.
    /// </summary>
    public void SuccessNext()
    {
        ClearFormal();
        SaveProgress();
        if (levelID < FinalLevel)
        {
            if (levelID == 1 && SavedData.OnBoardingFinish == 0) SavedData.OnBoardingFinish = 1;
            SceneManager.LoadScene("Loading");
        }
        else SceneManager.LoadScene("Splash");
    }

    public void Home()
    {
        ClearFormal();
        SoundManager.Instance?.FX_ButtonClick();
        KeepWonLevel();
        SceneManager.LoadScene("Splash");
    }

    /// <summary>Leaving after the good-job box counts the level as passed (home, or an ad's button).</summary>
    public void KeepWonLevel()
    {
        // Level 33 is the last one saved here; the final level's progress is saved by SuccessNext
        // alone.
        if (successbool && levelID <= FinalLevel - 1) SaveProgress();
    }

    public void Restart()
    {
        ClearFormal();
        SoundManager.Instance?.FX_ButtonClick();
        if (successbool && levelID <= FinalLevel - 1)
        {
            SaveProgress();
            // SaveProgress has just moved the current level on, so it is set back to replay this
            // one while the new unlock stays.
            SavedData.CurrentLevel = levelID;
        }
        SceneManager.LoadScene("MainScene");
    }

    // ---------------------------------------------------------------- pause and settings

    public void Pause() => OpenBox(PauseBox);
    public void Resume() => CloseBox(PauseBox);
    public void ShowSetting() => OpenBox(SettingBox);
    public void HideSetting() => CloseBox(SettingBox);

    /// <summary>
    /// Pauses behind a box. The box and the freeze wait for the ad break, or come at once when
    /// there is no ad panel; the HUD is recorded and hidden without waiting.
    /// </summary>
    void OpenBox(Image? box)
    {
        SoundManager.Instance?.FX_ButtonClick();
        AdCalls.ShowLargeBanner();
        AdCalls.ShowAdBreak(() =>
        {
            box?.gameObject.SetActive(true);
            Time.timeScale = 0f;
        });
        // Each part's state is written before that part is hidden. The other way round, every flag
        // would read 1 and CloseBox would bring nothing back.
        PlayerPrefs.SetInt(ButonsCanvasOffKey, ButonsCanvas != null && !ButonsCanvas.gameObject.activeSelf ? 1 : 0);
        GuiOff();
        PlayerPrefs.SetInt(CoinsBarOffKey, coinsBar != null && !coinsBar.gameObject.activeSelf ? 1 : 0);
        HideCoins();
        PlayerPrefs.SetInt(MapOffKey, MapShown ? 0 : 1);
        HideMap();
        PlayerPrefs.SetInt(PlayerControlsOffKey, joystick != null && !joystick.activeSelf ? 1 : 0);
        PlayerControlsOff();
    }

    /// <summary>
    /// Undoes OpenBox from the stored flags. A coin bar hidden before the pause was stored as 1 and
    /// stays hidden; one that was visible was stored as 0 and returns.
    /// </summary>
    void CloseBox(Image? box)
    {
        SoundManager.Instance?.FX_ButtonClick();
        AdCalls.HideLargeBanner();
        box?.gameObject.SetActive(false);
        if (PlayerPrefs.GetInt(ButonsCanvasOffKey) != 0) GuiOff(); else GuiOn();
        if (PlayerPrefs.GetInt(CoinsBarOffKey) != 0) HideCoins(); else ShowCoins();
        if (PlayerPrefs.GetInt(MapOffKey) != 0) HideMap(); else ShowMap();
        // As in ShowCanvas, a hidden character gets no walking controls, whatever the flag says.
        if (CharacterActive)
        {
            if (PlayerPrefs.GetInt(PlayerControlsOffKey) != 0) PlayerControlsOff(); else PlayerControlsOn();
        }
        Time.timeScale = 1f;
    }

    // ---------------------------------------------------------------- rate, dialogue, notification

    public void RateUs()
    {
        SoundManager.Instance?.FX_ButtonClick();
        RateBox?.gameObject.SetActive(false);
        AdCalls.RateUs();
    }

    public void NoRate() => RateBox?.gameObject.SetActive(false);

    public void ShowRateUsCanvas() => rateCanvas?.gameObject.SetActive(true);

    /// <summary>
    /// Passes the Next button on to the current trigger. If it carries several dialogue owners a
    /// cutscene wins, otherwise the first one; with none, only the click is heard.
    /// </summary>
    public void DialogueCheck()
    {
        SoundManager.Instance?.FX_ButtonClick();
        if (TriggerParticle == null) return;
        var owners = TriggerParticle.GetComponents<IDialogueOwner>();
        var cutscene = Array.Find(owners, o => o.IsCutscene);
        (cutscene ?? (owners.Length > 0 ? owners[0] : null))?.AdvanceDialogue();
    }

    public void OKNotification()
    {
        SoundManager.Instance?.FX_ButtonClick();
        AdCalls.ShowInterstitial();
        panelNotification?.gameObject.SetActive(false);
        ShowCanvas();
        ShowMap();
        TriggerParticle?.SetActive(true);
    }

    // ---------------------------------------------------------------- rewarded videos

    public void ShowVideoWatch() => FreeCoinsOffer.ShowVideoWatch(videoWatchPopup, coinsBar?.gameObject);

    /// <summary>
    /// Also the step that leads on after a win: closing the popup over the good-job box opens the
    /// success box. The coin bar then returns unless that box is showing.
    /// </summary>
    public void HideVideoWatch()
    {
        FreeCoinsOffer.HideVideoWatch(videoWatchPopup, videoWatchedPopup);
        if (Goodjobbox != null && Goodjobbox.gameObject.activeSelf) ShowSuccessbox();
        if (SuccessBox == null || !SuccessBox.gameObject.activeSelf) ShowCoins();
    }

    public void VideoWatch() => FreeCoinsOffer.VideoWatch(VideoWatched, VideoNotAvailable);
    public void DoubleCoins() => WatchVideo.WatchRewardedVideo(DoubledCoins, VideoNotAvailable);
    /// <summary>
    /// The reward for the video is SuccessNext itself, so the skipped level is saved as passed.
    /// </summary>
    public void SkipLevel() => WatchVideo.WatchRewardedVideo(SuccessNext, VideoNotAvailable);

    public void VideoWatched() => FreeCoinsOffer.VideoWatched(videoWatchPopup, videoWatchedPopup, videoWatchedText, videoWatched);

    /// <summary>
    /// Pays LevelCoins a second time on top of the good-job reward: with 100 coins per level the
    /// total becomes 200. The flag and the disabled button keep it to once per play.
    /// </summary>
    public void DoubledCoins()
    {
        if (doubled) return;
        doubled = true;
        SavedData.AddCoins(SavedData.LevelCoins);
        ShowResult(videoWatched, "Your Level Rewards have been doubled.");
        if (doubleReward != null) doubleReward.interactable = false;
    }

    public void VideoNotAvailable() =>
        FreeCoinsOffer.VideoNotAvailable(videoWatchPopup, videoWatchedPopup, videoWatchedText, videoNotAvailble, onlyIfShown: false);

    /// <summary>
    /// The popup and the text are handled separately, so a scene missing one still gets the other.
    /// </summary>
    void ShowResult(Sprite? picture, string message)
    {
        if (videoWatchedPopup != null)
        {
            var image = FirstChildImage(videoWatchedPopup);
            if (image != null) image.sprite = picture;
            videoWatchedPopup.gameObject.SetActive(true);
        }
        if (videoWatchedText != null) videoWatchedText.text = message;
    }

    public void ShowAd() => AdCalls.ShowInterstitial();

    /// <summary>
    /// Reports scene set-up mistakes as text, one at a time as the caller reads them. It covers
    /// what the code above finds by position, such as first children and the win camera.
    /// </summary>
    public IEnumerable<string> CheckContent()
    {
        // Works on a local list, so checking a scene does not fill the level field.
        var levels = level;
        if (levels.Length == 0)
        {
            foreach (var p in LevelRegistry.Problems(LevelRegistry.SceneOf(this))) yield return p;
            levels = LevelRegistry.Roots(LevelRegistry.SceneOf(this))!;
        }
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] == null || levels[i].GetComponent<LevelManager>() == null)
                yield return $"level {i} has no root with a LevelManager";
        // Level numbers beyond 34 have no place in the progress rules, so more than 35 roots is
        // reported.
        if (levels.Length > FinalLevel + 1) yield return $"{levels.Length} level roots; the game has {FinalLevel + 1}";
        if (Product.Length > FadeControl.ProductCount) yield return $"{Product.Length} products; the product keys go up to {FadeControl.ProductCount}";
        if (SuccessBox != null && FirstChildImage(SuccessBox) == null) yield return "the success box's first child needs an Image (its picture)";
        if (videoWatchedPopup != null && FirstChildImage(videoWatchedPopup) == null) yield return "the video result popup's first child needs an Image (its picture)";
        if (coinsBar != null && coinsBar.GetComponentInChildren<Text>(true) == null) yield return "the coin bar needs a text label among its children";
        if (MiniMap != null && MiniMap.GetComponent<Animator>() == null) yield return "the minimap needs an Animator with the bool \"viewmap\"";
        // Index 3 is the fourth child, the same one WinCamera uses; a character the scene lacks is
        // not reported.
        foreach (var who in new[] { playerMom, playerDad, playerNurse })
            if (who != null && (who.transform.childCount < 4 || who.transform.GetChild(3).GetComponentInChildren<Camera>(true) == null))
                yield return $"{who.name} needs its win camera as its fourth child";
    }

    static Image? FirstChildImage(Component c) => c.transform.childCount > 0 ? c.transform.GetChild(0).GetComponent<Image>() : null;
}
