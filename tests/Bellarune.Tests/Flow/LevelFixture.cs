/*
 * Builds a gameplay scene in code so that flow tests can run the level controller without authored
 * content. The constructor resets the preferences, saves the level to start, fills the
 * controller's fields on an inactive root, lets the caller adjust them through configure, and only
 * then activates the root and runs one frame. Tests afterwards drive the game through Seconds and
 * ConfirmInstructions and read the results from gm, Shown, WinCamera and loaded. The scene
 * provider shares the loaded list with the fixture, so scene changes can be observed as names.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>
/// A small gameplay scene built in code: a level controller with its HUD, boxes and popups,
/// three characters with win cameras, and 35 tiny level roots.
/// </summary>
public sealed class LevelFixture
{
    public readonly HeadlessHost host;
    public readonly GameManager gm;
    /// <summary>
    /// Names of the scenes built so far, in order; the nested provider appends to this same list.
    /// </summary>
    public readonly List<string> loaded = new();
    /// <summary>
    /// The four result pictures are separate instances with their own names, so a test can tell
    /// which one a popup was given.
    /// </summary>
    public readonly Sprite levelPicture = new() { name = "levelComplete" };
    public readonly Sprite modePicture = new() { name = "modeComplete" };
    public readonly Sprite watchedPicture = new() { name = "videoWatched" };
    public readonly Sprite notAvailablePicture = new() { name = "videoNotAvailble" };
    /// <summary>
    /// These objects are also entries of gm.PlayModeGUI, kept here so a test can check that the HUD
    /// was hidden or shown.
    /// </summary>
    public readonly SceneObject pauseButton, settingsButton, skipButton;

    /// <summary>
    /// Stands in for real scene content: it knows three names and builds each as an empty scene.
    /// </summary>
    sealed class Scenes(List<string> loaded) : ISceneProvider
    {
        public bool HasScene(string name) => name is "Splash" or "Loading" or "MainScene";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            // Being an iterator, Build records the name when its result is first enumerated, not
            // when it is called; it yields no progress values.
            loaded.Add(name);
            yield break;
        }
    }

    /// <param name="levelIndex">the saved current level the controller starts</param>
    /// <param name="configure">runs before the first frame, to change the authored content</param>
    /// <param name="host">an engine already set up (with ad services, say); a fresh one when absent</param>
    public LevelFixture(int levelIndex, Action<LevelFixture>? configure = null, string statement = "Go", HeadlessHost? host = null)
    {
        // A new preferences store goes in before the level is saved. Since this happens in each
        // construction, a test that needs other saved values sets them in configure or after the
        // constructor, not before it.
        PrefsStore.Current = new PrefsStore();
        SavedData.CurrentLevel = levelIndex;
        this.host = host ?? new HeadlessHost();
        this.host.Engine.Scenes.AddProvider(new Scenes(loaded));

        var root = new SceneObject("GameManager");
        // Kept inactive while the fields below are filled, so the controller does not start on
        // half-built content; it is activated after configure has run.
        root.SetActive(false);
        gm = root.AddComponent<GameManager>();

        gm.Environment = Inactive("Environment");
        gm.joystick = new SceneObject("Joystick");
        gm.sprint = new SceneObject("Sprint");
        gm.ButonsCanvas = new SceneObject("ButtonsCanvas").AddComponent<Canvas>();
        gm.coinsBar = Panel("CoinsBar", active: true);
        // The content check requires a text label among the coin bar's children.
        Child(gm.coinsBar.gameObject, "Total").AddComponent<Text>();
        gm.scoreText = new SceneObject("Score").AddComponent<Text>();
        gm.MiniMap = Panel("MiniMap", active: true);
        gm.MiniMap.gameObject.AddComponent<Animator>().runtimeAnimatorController = MapController();
        pauseButton = new SceneObject("PauseButton");
        settingsButton = new SceneObject("SettingsButton");
        skipButton = new SceneObject("SkipButton");
        gm.skiplevelbutton = skipButton.AddComponent<Button>();
        // Lists the same objects as the fields above, so hiding this group also affects what
        // pauseButton, settingsButton and skipButton report.
        gm.PlayModeGUI = [gm.ButonsCanvas.gameObject, pauseButton, settingsButton, skipButton];

        gm.instructionPanel = Panel("InstructionPanel");
        gm.instructionText = Child(gm.instructionPanel.gameObject, "Text").AddComponent<Text>();
        var ok = Child(gm.instructionPanel.gameObject, "OK");
        // Starts hidden because ConfirmInstructions takes this button's appearance as the sign
        // that the typing has finished.
        ok.SetActive(false);
        gm.instructionOK = ok.AddComponent<Button>();

        gm.Goodjobbox = Panel("GoodJob");
        gm.doubleReward = Child(gm.Goodjobbox.gameObject, "Double").AddComponent<Button>();
        gm.SuccessBox = Panel("Success");
        // The content check looks for the Image on the box's first child, so a child added ahead
        // of this one would break it.
        Child(gm.SuccessBox.gameObject, "Picture").AddComponent<Image>();
        gm.SuccessFinalBox = Panel("SuccessFinal");
        gm.FailedBox = Panel("Failed");
        gm.PauseBox = Panel("Pause");
        gm.SettingBox = Panel("Settings");
        gm.panelNotification = Panel("Notification");
        gm.textNotification = Child(gm.panelNotification.gameObject, "Text").AddComponent<Text>();
        gm.counterPanel = Panel("CounterPanel");
        gm.counterText = new SceneObject("CounterLabel").AddComponent<Text>();
        gm.videoWatchPopup = Panel("VideoOffer");
        gm.videoWatchedPopup = Panel("VideoResult");
        // Added before the message for the same reason as the success box's picture: it has to be
        // the first child.
        Child(gm.videoWatchedPopup.gameObject, "Picture").AddComponent<Image>();
        gm.videoWatchedText = Child(gm.videoWatchedPopup.gameObject, "Message").AddComponent<Text>();
        gm.rateCanvas = Inactive("RateCanvas").AddComponent<Canvas>();
        gm.promoBanner = Inactive("PromoBanner");
        gm.levelComplete = levelPicture;
        gm.modeComplete = modePicture;
        gm.videoWatched = watchedPicture;
        gm.videoNotAvailble = notAvailablePicture;

        gm.mainCamera = new SceneObject("MainCamera").AddComponent<Camera>();
        gm.playerMom = Character("Mom");
        gm.playerDad = Character("Dad");
        gm.playerNurse = Character("Nurse");

        // 35 is the number of roots the content check expects; one more is reported as a fault.
        var levels = new SceneObject[35];
        for (int i = 0; i < levels.Length; i++)
        {
            var lvl = Inactive($"Level{i}");
            var lm = lvl.AddComponent<LevelManager>();
            // Makes each level open with its instructions, which ConfirmInstructions relies on to
            // get an OK button.
            lm.InstructionAtStart = true;
            lm.levelStatement = statement;
            var spawn = Child(lvl, "Spawn");
            // Gives each level its own spawn point, so a position tells which level was used:
            // level 5 spawns at (5, 0, 0).
            spawn.transform.localPosition = new System.Numerics.Vector3(i, 0, 0);
            lm.playerPosition = spawn;
            levels[i] = lvl;
        }
        gm.level = levels;

        var fader = new SceneObject("Fader");
        // The label is attached before the Fader, whose object is already active, so it is there
        // from the component's first run.
        Child(fader, "Text").AddComponent<Text>();
        fader.AddComponent<Fader>();

        // Last chance to change content before the controller starts. The fields of gm are filled
        // by now, so configure can edit them or attach components to their objects.
        configure?.Invoke(this);
        root.SetActive(true);
        this.host.Frame();
    }

    public LevelManager Level => gm.levelManager!;
    /// <summary>
    /// Looks at the object's own flag and not at its parents: an active button inside a hidden
    /// panel still counts as shown. A null component counts as not shown.
    /// </summary>
    public bool Shown(Component? c) => c != null && c.gameObject.activeSelf;
    public void Seconds(float s) => host.RunSeconds(s);

    static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Appends the new object after the parent's existing children, so the order of calls decides
    /// the child index that index-based lookups see.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>
    /// Sets the active state before adding the Image, so a hidden panel's component is never added
    /// to an active object.
    /// </summary>
    static Image Panel(string name, bool active = false)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o.AddComponent<Image>();
    }

    /// <summary>A character with three plain children and its win camera as the fourth.</summary>
    static SceneObject Character(string name)
    {
        var c = Inactive(name);
        c.tag = "Player";
        // Fills indexes 0 to 2 so that the camera lands at index 3, where WinCamera and the
        // content check look for it.
        for (int i = 0; i < 3; i++) Child(c, $"Part{i}");
        var win = Child(c, "WinCamera");
        win.AddComponent<Camera>();
        win.SetActive(false);
        return c;
    }

    /// <summary>The minimap's controller: one bool, "viewmap".</summary>
    public static AnimatorController MapController() => new()
    {
        name = "minimap",
        parameters = [new AnimatorControllerParameter { name = "viewmap", type = AnimatorControllerParameterType.Bool }],
        layers = [new AnimatorControllerLayer()],
    };

    /// <summary>
    /// Follows whichever character the controller has chosen, so it needs gm.player to be set.
    /// </summary>
    public SceneObject WinCamera => gm.player!.GetChild(3).gameObject;

    /// <summary>Plays the instructions through to the OK press.</summary>
    public void ConfirmInstructions()
    {
        // Fails with a clear message if the button does not appear within the limit, instead of
        // pressing OK too early.
        Assert.True(host.RunUntil(() => Shown(gm.instructionOK), 1000), "the OK button never showed");
        gm.InstructionsOK();
        // Lets the steps that follow the OK press play out before the caller goes on.
        Seconds(0.6f);
    }
}
