/*
 * Loads the built-in MainScene into a headless host and checks it in two ways: by inspection of
 * the controller's fields and the buttons' bindings, and by play, pressing the scene's own buttons
 * and shortcuts while simulated time runs. The constructor does the loading, and xUnit builds a
 * new instance per test, so each test loads the scene afresh. Tests that need a short level put a
 * single root into gm.level, wait for the instruction panel and dismiss it before going on.
 * SavedData and the Instance properties are static, so results are read from there as well as from
 * the scene.
 */
using System.Reflection;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Flow;

/// <summary>The authored gameplay scene: loads, binds every field of the level controller, and its panels work.</summary>
public class MainSceneTests : FlowTest
{
    readonly HeadlessHost host;
    readonly Scene scene;
    readonly GameManager gm;

    /// <summary>
    /// The asset resolver and the library's scene provider must be registered before LoadNow, which
    /// asks for the scene by name. The null-forgiving mark on the controller leaves a failed search
    /// to be reported by the NotNull in the field test.
    /// </summary>
    public MainSceneTests()
    {
        host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        var lib = AllContentTests.GameLibrary();
        host.Engine.Scenes.AddProvider(lib);
        scene = host.Engine.Scenes.LoadNow("MainScene");
        gm = Component.FindObjectOfType<GameManager>(true)!;
    }

    /// <summary>
    /// Controller fields that are allowed to be null or empty in the authored scene. Names are
    /// compared exactly, so a field renamed in GameManager drops out of this list and is checked
    /// like the rest.
    /// </summary>
    static readonly string[] Unbound = ["successbool", "openDoor", "openedDoor", "player", "TriggerParticle", "levelManager", "levelID", "dialogNumber"];

    [Fact]
    public void Every_authored_field_of_the_level_controller_is_bound()
    {
        Assert.NotNull(gm);
        var missing = new List<string>();
        // Reflection makes a newly added public instance field part of the check without an edit
        // here. Properties, statics and non-public fields are not visited.
        foreach (var f in typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Unbound.Contains(f.Name) || f.Name == "level") continue;
            var v = f.GetValue(gm);
            // An empty array counts as unbound, but an array holding null entries passes. A plain
            // number or bool passes whatever its value, because its boxed value is not null.
            if (v == null || v is Array { Length: 0 }) missing.Add(f.Name);
        }
        Assert.Empty(missing);
        Assert.Equal(12, gm.Product.Length);
        Assert.Equal(4, gm.PlayModeGUI.Length);
        Assert.NotNull(gm.boy.uniform);
        Assert.NotNull(gm.girl.dress1Texture);
        // The success box swaps its first child's picture.
        Assert.NotNull(gm.SuccessBox!.transform.GetChild(0).GetComponent<Image>());
        Assert.NotNull(gm.videoWatchedPopup!.transform.GetChild(0).GetComponent<Image>());
        Assert.NotNull(gm.coinsBar!.GetComponentInChildren<Text>(true));
        Assert.NotNull(Fader.Instance);
        // The fade message is read from the fader's first child, so the order of children matters
        // here as it does for the success box.
        Assert.NotNull(Fader.Instance!.transform.GetChild(0).GetComponent<Text>());
    }

    [Fact]
    public void Every_button_binding_of_the_scene_resolves()
    {
        // Problems are gathered over the whole scene and asserted once, so a single failure lists
        // every bad button instead of stopping at the first.
        var problems = new List<string>();
        foreach (var o in scene.AllObjects())
            foreach (var b in o.GetComponents<Button>())
            {
                // A button with no authored listener is a failure of its own, separate from a
                // listener that is there but does not resolve.
                if (b.onClick.GetPersistentEventCount() == 0) problems.Add($"{o}: a button that does nothing");
                problems.AddRange(b.onClick.Problems().Select(p => $"{o}: {p}"));
            }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_scene_starts_with_its_boxes_hidden_and_the_hud_switched_off()
    {
        host.Frame();
        // activeInHierarchy is also false when only a parent is hidden, so a box passes however it
        // is kept off the screen. The name is passed as the message to tell which box of the loop
        // failed.
        foreach (var box in new Component?[] { gm.Goodjobbox, gm.SuccessFinalBox, gm.FailedBox, gm.PauseBox, gm.SettingBox,
                     gm.instructionPanel, gm.panelNotification, gm.panelGetCoins, gm.counterPanel, gm.videoWatchPopup })
            Assert.False(box!.gameObject.activeInHierarchy, box.name);
        Assert.False(gm.SuccessBox!.gameObject.activeInHierarchy);
        // For the HUD pieces activeSelf is asked instead: each must be switched off itself, not
        // merely sit under a hidden parent.
        Assert.False(gm.joystick!.activeSelf);
        Assert.False(gm.coinsBar!.gameObject.activeSelf);
        Assert.False(Fader.Instance!.gameObject.activeSelf);
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void The_settings_box_writes_the_saved_choices_and_reaches_the_sound_manager()
    {
        host.Frame();
        var box = gm.SettingBox!.gameObject;
        var sound = SoundManager.Instance!;
        gm.ShowSetting();
        host.RunSeconds(3.1f); // the ad break comes first
        var managers = box.GetComponentsInChildren<SettingsManager>();
        Assert.Equal(2, managers.Length);
        Assert.True(box.activeInHierarchy);
        // The controls are spread over the two managers. Single picks the one manager that holds
        // each control and throws if neither or both do.
        var music = managers.Select(m => m.musicToggle).Single(t => t != null)!;
        var effects = managers.Select(m => m.soundToggle).Single(t => t != null)!;
        var volume = managers.Select(m => m.volumeSlider).Single(s => s != null)!;
        // One Toggle gives false only because music starts out on; the same holds for the effects
        // below. The mute is checked with no frame in between, so the change has to reach the
        // sound source at once.
        music.Toggle();
        Assert.False(SavedData.Music);
        Assert.True(sound.musicSource!.mute);
        effects.Toggle();
        Assert.False(SavedData.Sound);
        Assert.True(sound.soundSource!.mute);
        volume.value = 0.3f;
        Assert.Equal(0.3f, SavedData.Volume);
        Assert.Equal(0.3f, sound.musicSource.volume);
        gm.HideSetting();
        Assert.False(box.activeInHierarchy);
    }

    /// <summary>
    /// Answers for the scenes the game moves on to and builds nothing in them, so a test can see
    /// which scene was asked for without loading it.
    /// </summary>
    sealed class Elsewhere(List<string> loaded) : ISceneProvider
    {
        public bool HasScene(string name) => name is "Loading" or "Splash";
        /// <summary>
        /// As an iterator its body runs only when the result is enumerated, so a name is recorded
        /// when building begins, not when Build is called.
        /// </summary>
        public IEnumerable<float> Build(string name, Scene scene) { loaded.Add(name); yield break; }
    }

    /// <summary>A one-root level whose instruction panel is up and faded in.</summary>
    void StartFixtureLevel()
    {
        var root = new SceneObject("FixtureLevel");
        // Hidden before LevelManager is added, so the fields below are set before the component
        // can wake.
        root.SetActive(false);
        var lm = root.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Go";
        gm.level = [root];
        Assert.True(host.RunUntil(() => gm.instructionOK!.gameObject.activeInHierarchy, 600));
        host.RunSeconds(0.4f);
    }

    /// <summary>
    /// Takes the first button at or below the component, hidden ones included, and invokes its
    /// click event directly. Visibility and interactable are not consulted, so a test that cares
    /// must assert them itself.
    /// </summary>
    static void Press(Component c) => c.GetComponentInChildren<Button>(true)!.onClick.Invoke();

    [Fact]
    public void A_fixture_level_plays_through_the_scene_buttons_from_the_instructions_to_the_next_level()
    {
        var loaded = new List<string>();
        host.Engine.Scenes.AddProvider(new Elsewhere(loaded));
        var root = new SceneObject("FixtureLevel");
        root.SetActive(false);
        var lm = root.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Walk to the door.";
        lm.playerPosition = new SceneObject("Spawn");
        lm.playerPosition.transform.SetParent(root.transform, false);
        gm.level = [root];
        // The array above has one entry, so index 0 is the only level that can be started.
        SavedData.CurrentLevel = 0;

        Assert.True(host.RunUntil(() => gm.instructionOK!.gameObject.activeInHierarchy, 600));
        Assert.Equal("Walk to the door.", gm.instructionText!.text);
        Press(gm.instructionOK!);
        host.RunSeconds(0.6f);
        Assert.True(gm.joystick!.activeInHierarchy);
        Assert.True(gm.MapShown);
        Assert.True(gm.playerMom!.activeSelf);

        gm.LevelComplete();
        // Child 3 of the mother carries the win camera, which the win shot test follows;
        // reordering her children breaks both tests.
        Assert.True(gm.playerMom.transform.GetChild(3).gameObject.activeSelf);
        Assert.True(host.RunUntil(() => gm.Goodjobbox!.gameObject.activeInHierarchy, 400));
        // Equality holds only if the total began at zero and the reward was paid exactly once.
        Assert.Equal(SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.True(gm.promoBanner!.activeInHierarchy);
        Press(gm.Goodjobbox!.transform.Find("Box/Next")!.GetComponent<Button>()!);
        Assert.True(gm.SuccessBox!.gameObject.activeInHierarchy);
        host.Frame();
        Assert.Equal("500", gm.scoreText!.text);
        Press(gm.SuccessBox.transform.Find("Box/Next")!.GetComponent<Button>()!);
        host.Frame();
        // The second Next asks for the Loading scene once, and both the current and the saved
        // level go from 0 to 1.
        Assert.Equal(["Loading"], loaded);
        Assert.Equal(1, SavedData.CurrentLevel);
        Assert.Equal(1, SavedData.SavedLevel);
    }

    [Fact]
    public void The_keyboard_confirms_the_instructions_and_escape_pauses_and_resumes()
    {
        StartFixtureLevel();
        var events = host.Engine.GetSystem<EventSystem>();
        Assert.True(events.PressShortcut("Action"));
        Assert.False(gm.instructionPanel!.gameObject.activeSelf);
        host.RunSeconds(0.6f);

        Assert.True(events.PressShortcut("Back"));
        host.RunSeconds(3.4f); // the ad break, then the box fades in
        Assert.True(gm.PauseBox!.gameObject.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        // Pausing needs seconds to show its box, but resuming is asserted straight after the key
        // with no frame run, so the box and the time scale must be restored within the press
        // itself.
        Assert.True(events.PressShortcut("Back"));
        Assert.False(gm.PauseBox.gameObject.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gm.joystick!.activeInHierarchy);
    }

    [Fact]
    public void E_or_Enter_presses_the_action_button_a_checkpoint_shows()
    {
        StartFixtureLevel();
        Press(gm.instructionOK!);
        host.RunSeconds(0.6f);

        var action = host.Engine.ActiveScene.FindPath("HUD/ButtonsCanvas/ActionButton")!.GetComponent<Button>()!;
        int presses = 0;
        Checkpoint.ShowActionButton(action, () => presses++);
        host.Frame();
        // The key is down for one frame and up for the next, and the count must be exactly 1: 0
        // would mean the key never reached the button, 2 that the release or a repeat counted too.
        host.Hold("Action");
        host.Frame();
        host.Hold("Action", false);
        host.Frame();
        Assert.Equal(1, presses);
    }

    [Theory]
    [InlineData(1, 14)]
    [InlineData(21, 100)]
    public void The_mothers_belly_takes_the_size_her_level_asks_for(int level, int tummy)
    {
        // Uses the authored levels, not a fixture, so the level must be chosen before the first
        // frame runs.
        SavedData.CurrentLevel = level;
        Assert.True(host.RunUntil(() => gm.playerMom!.activeInHierarchy, 600), "the mother never came on");
        host.Run(2);
        // The authored number is checked before the blend shape, so a failure tells changed level
        // data from a size that never reached the mesh.
        Assert.Equal(tummy, gm.level[level].GetComponent<LevelManager>()!.tummySize);
        var body = gm.playerMom!.transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(tummy, body.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_win_shot_circles_the_player_and_keeps_her_in_view()
    {
        StartFixtureLevel();
        Press(gm.instructionOK!);
        host.RunSeconds(0.6f);
        var mom = gm.playerMom!.transform;
        gm.LevelComplete();
        host.Frame();
        var cam = mom.GetChild(3).GetComponentInChildren<Camera>()!;
        Assert.True(cam.isActiveAndEnabled);
        // The camera is expected to aim at a point 1.2 above her position, and the circle's radius
        // is measured from there.
        var look = mom.position + new System.Numerics.Vector3(0, 1.2f, 0);
        var start = cam.transform.position;
        float radius = System.Numerics.Vector3.Distance(start, look);
        host.RunSeconds(1f);
        var now = cam.transform.position;
        Assert.True(System.Numerics.Vector3.Distance(start, now) > 0.3f, "the win camera stood still");
        // Compared after rounding to one decimal, which leaves room for small drift: 3.06 and 3.14
        // would both count as 3.1.
        Assert.Equal(radius, System.Numerics.Vector3.Distance(now, look), 1);
        var toHer = System.Numerics.Vector3.Normalize(look - now);
        // A dot product above 0.95 between unit vectors means the view is within about 18 degrees
        // of her.
        Assert.True(System.Numerics.Vector3.Dot(cam.transform.forward, toHer) > 0.95f, "the win camera looks away from her");
    }

    [Fact]
    public void The_scene_footprint_template_lays_a_trail_toward_a_hidden_checkpoint()
    {
        StartFixtureLevel();
        Press(gm.instructionOK!);
        host.RunSeconds(0.6f);

        var goal = new SceneObject("Trail");
        goal.transform.position = gm.player!.position + new System.Numerics.Vector3(3, 0, 0);
        goal.AddComponent<FootStepController>();
        host.RunSeconds(1.5f);
        // Marks are looked for beneath the goal object and by name prefix, so renderers elsewhere
        // in the scene cannot satisfy the test.
        var marks = goal.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.StartsWith("FootPrint")).ToArray();
        Assert.NotEmpty(marks);
    }
}
