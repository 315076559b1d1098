using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The level controller of the gameplay scene: starts the saved level, owns the HUD and the panels,
/// and runs completion, rewards, pause and the move to the next level.
/// </summary>
public class GameManager : Component
{
    public static GameManager? Instance;

    public bool successbool;
    public SceneObject? Environment;
    public int levelID;
    public SceneObject? playerMom;
    public SceneObject? playerMomMesh;
    public SceneObject? playerDad;
    public SceneObject? playerNurse;
    public SceneObject[] level = [];
    public SceneObject[] PlayModeGUI = [];
    public bool openDoor;
    public SceneObject? openedDoor;
    public SceneObject? sprint;
    public SceneObject? joystick;
    public SceneObject? sprintHand;
    public SceneObject? joystickHand;
    public Transform? player;
    public SceneObject? FootPrintsTemplate;
    public SceneObject? TriggerParticle;
    public SceneObject? Car;
    public SceneObject? rccCamera;
    public SceneObject? promoBanner;
    public SceneObject[] Product = [];
    public LevelManager? levelManager;
    public int dialogNumber;

    // Stand-in for the minimap's "viewmap" flag until the map's controller is bound.
    bool mapShown;

    public const string ButonsCanvasOffKey = "ButonsCanvasOff";
    public const string CoinsBarOffKey = "CoinsBarOff";
    public const string MapOffKey = "MapOff";
    public const string PlayerControlsOffKey = "PlayerControlsOff";
    public const string RatedKey = "Rated";

    /// <summary>Levels that ask for a rating before the good-job box.</summary>
    public static bool IsRateUsLevel(int index) => index is 5 or 10 or 15 or 25 or 30;

    /// <summary>Levels that close a mode and show the mode-complete picture.</summary>
    public static bool IsModeEnd(int index) => index is 9 or 19 or 29;

    public const int FinalLevel = 34;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        successbool = false;
        Time.timeScale = 1f;
        Environment?.SetActive(true);
        levelID = SavedLevelIndex();
        levelManager = levelID >= 0 && levelID < level.Length ? level[levelID]?.GetComponent<LevelManager>() : null;
        playerMom?.GetComponent<IWardrobe>()?.ApplySelectedTextures();
        if (levelID >= 0 && levelID < level.Length) level[levelID]?.SetActive(true);
        if (levelManager != null)
        {
            if (levelManager.InstructionAtStart)
            {
                LevelPositions();
                LevelInstructions();
            }
            else levelManager.cutscene?.SetActive(true);
        }
        HideCanvas();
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

    public void ShowMap() => mapShown = true;
    public void HideMap() => mapShown = false;

    /// <summary>Whether the minimap is shown (its "viewmap" flag).</summary>
    public bool MapShown => mapShown;

    public void ShowCoins() { }
    public void HideCoins() { }

    public void GuiOn()
    {
        foreach (var o in PlayModeGUI) o?.SetActive(true);
    }

    public void GuiOff()
    {
        foreach (var o in PlayModeGUI) o?.SetActive(false);
    }

    public void ShowCanvas()
    {
        GuiOn();
        ShowCoins();
        if (player != null && player.gameObject.activeSelf) PlayerControlsOn();
    }

    public void HideCanvas()
    {
        GuiOff();
        HideCoins();
        PlayerControlsOff();
    }

    public void AfterInfoScene() => ShowCanvas();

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

    public void LevelPositions()
    {
        var who = CharacterFor(levelID);
        if (who == null) return;
        player = who.transform;
        var anchor = levelManager?.playerPosition;
        if (anchor != null) player.SetPositionAndRotation(anchor.transform.position, anchor.transform.rotation);
        who.SetActive(true);
    }

    public void LevelInstructions()
    {
        StartCoroutine(Instructions());
    }

    IEnumerator Instructions()
    {
        if (levelManager != null && levelManager.InstructionAtStart) yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1.2f);
    }

    public void InstructionsOK()
    {
        Invoke(nameof(ShowCanvas), 0.5f);
        ShowMap();
        levelManager?.StartOK_Enables();
    }

    // ---------------------------------------------------------------- completion

    public void LevelComplete()
    {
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

    public void OnWinCamera() { }
    public void OffWinCamera() { }

    public void ShowGoodJobbox()
    {
        successbool = true;
        promoBanner?.SetActive(true);
        Invoke(nameof(ShowAd), 1f);
    }

    public void ShowSuccessbox() { }

    public void ShowFailedBox()
    {
        HideCanvas();
        Time.timeScale = 0f;
    }

    public void SuccessNext() { }
    public void Home() { }
    public void Restart() { }

    // ---------------------------------------------------------------- pause and settings

    public void Pause() { }
    public void Resume() { }
    public void ShowSetting() { }
    public void HideSetting() { }

    // ---------------------------------------------------------------- rate, dialogue, notification

    public void RateUs() { }
    public void NoRate() { }
    public void ShowRateUsCanvas() { }

    public void DialogueCheck() { }

    public void OKNotification()
    {
        ShowCanvas();
        ShowMap();
        TriggerParticle?.SetActive(true);
    }

    // ---------------------------------------------------------------- rewarded videos

    public void ShowVideoWatch() => HideCoins();
    public void HideVideoWatch() { }
    public void VideoWatch() => VideoNotAvailable();
    public void DoubleCoins() => VideoNotAvailable();
    public void SkipLevel() => VideoNotAvailable();
    public void VideoWatched() { }
    public void DoubledCoins() { }
    public void VideoNotAvailable() { }
    public void ShowAd() { }

    static int SavedLevelIndex() => PlayerPrefs.GetInt("CurrentLevel");
}
