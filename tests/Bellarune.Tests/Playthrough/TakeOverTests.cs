using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;
using Xunit.Abstractions;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// A take-over run: its long log kept off the console (the report goes to the test output), and the
/// console and the time scale (a run may end paused) given back afterwards.
/// </summary>
public abstract class TakeOverTest : Flow.FlowTest
{
    protected readonly ITestOutputHelper output;

    protected TakeOverTest(ITestOutputHelper output)
    {
        this.output = output;
        Log.Console = false;
    }

    public override void Dispose()
    {
        Log.Console = true;
        Time.timeScale = 1f;
        base.Dispose();
    }
}

/// <summary>
/// Autoplay takes over from where a person left the gameplay scene: a box open over play, the game
/// paused, an ad card over the instructions, a popup over the rating prompt, or whatever random
/// presses and keys lead to. Each run ends at the good-job box.
/// </summary>
public class TakeOverTests : TakeOverTest
{
    public TakeOverTests(ITestOutputHelper output) : base(output) { }

    internal static HeadlessHost Start(int level, string scene = "MainScene")
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = level;
        host.Engine.Scenes.LoadNow(scene);
        return host;
    }

    static GameManager GM => GameManager.Instance!;

    AutoplayReport Play(HeadlessHost host, int level, List<string> trace)
    {
        var report = Autoplay.Run(host, level, 240f, trace);
        output.WriteLine(report.ToString());
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(25)));
        return report;
    }

    public enum Left { PauseBox, SettingsBox }

    [Theory]
    [InlineData(Left.PauseBox)]
    [InlineData(Left.SettingsBox)]
    public void A_box_that_stopped_time_is_closed_and_the_level_played_on(Left what)
    {
        var host = Start(3);
        host.RunSeconds(1f);
        if (what == Left.PauseBox) GM.Pause(); else GM.ShowSetting();
        var box = what == Left.PauseBox ? GM.PauseBox! : GM.SettingBox!;
        // The box comes after the short ad break.
        Assert.True(host.RunUntil(() => box.gameObject.activeInHierarchy, 900));
        host.RunSeconds(1f);
        Assert.Equal(0f, Time.timeScale);

        var trace = new List<string>();
        Play(host, 3, trace);
        Assert.Contains(trace, t => t.EndsWith(what == Left.PauseBox ? "pressing Resume" : "pressing Close"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_ad_card_over_the_instructions_is_closed_first_then_the_instructions_confirmed()
    {
        var host = Start(3);
        Assert.True(host.RunUntil(() => GM.instructionOK is { } ok && ok.gameObject.activeInHierarchy, 900));
        var network = host.Engine.GetSystem<AdNetwork>();
        network.RaiseOnMainThread = true;
        MobileAds.Initialize(_ => { });
        Assert.True(host.RunUntil(() => network.IsInitialized, 600));
        InterstitialAd? card = null;
        InterstitialAd.Load(BuildSettings.Current.ads.test.interstitial, new AdRequest(), (ad, _) => card = ad);
        Assert.True(host.RunUntil(() => card != null, 600), "the test interstitial loads");
        card!.Show();
        host.Frame();
        Assert.NotNull(network.Showing);

        var trace = new List<string>();
        Play(host, 3, trace);
        int close = trace.FindIndex(t => t.EndsWith("pressing Close"));
        int ok = trace.FindIndex(t => t.EndsWith("pressing OK"));
        Assert.True(close >= 0 && ok > close, string.Join("\n", trace.Take(12)));
        Assert.Null(network.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_popup_and_the_rating_prompt_open_the_one_on_top_is_answered_first(bool popupOnTop)
    {
        var host = Start(5);
        host.RunSeconds(1f);
        GM.LevelComplete();
        Assert.True(host.RunUntil(() => GM.rateCanvas!.gameObject.activeInHierarchy, 600));
        // The prompt's canvas normally draws over the boxes; below them, the popup covers its "Later".
        if (popupOnTop) GM.rateCanvas!.GetComponent<Canvas>()!.sortingOrder = 4;
        GM.VideoNotAvailable();
        host.Frame();
        Assert.True(GM.videoWatchedPopup!.gameObject.activeInHierarchy);

        var trace = new List<string>();
        Play(host, 5, trace);
        int later = trace.FindIndex(t => t.EndsWith("pressing Later"));
        int ok = trace.FindIndex(t => t.EndsWith("pressing OK"));
        Assert.True(later >= 0, string.Join("\n", trace));
        if (popupOnTop) Assert.True(ok >= 0 && ok < later, string.Join("\n", trace));
        else Assert.True(ok < 0 || ok > later, string.Join("\n", trace));
        Assert.Equal(0, PlayerPrefs.GetInt("Rated"));
    }

    [Fact]
    public void A_stuck_run_ends_in_bounded_time_even_with_time_stopped_and_says_what_was_on_screen()
    {
        var host = Start(3);
        host.RunSeconds(1f);
        GM.Pause();
        host.RunSeconds(1f);
        // A pause box whose only ways out were taken away: nothing can be pressed.
        foreach (var b in GM.PauseBox!.GetComponentsInChildren<Button>(true)) b.interactable = false;
        var driver = Autoplay.Start(host.Engine);
        driver.StuckAfter = 5f;
        int frames = 0;
        while (driver.Outcome == AutoplayOutcome.Playing && frames < 2000) { host.Frame(); frames++; }
        Assert.Equal(AutoplayOutcome.Stuck, driver.Outcome);
        Assert.InRange(frames, 290, 320);
        Assert.Contains("open: PauseBox []", driver.Status);
        Assert.Contains("time scale 0", driver.Status);
    }

    [Fact]
    public void After_Fire1_stops_her_the_stick_is_let_go_and_she_walks_on()
    {
        var host = Start(3);
        var driver = Autoplay.Start(host.Engine);
        var trace = new List<string>();
        driver.Trace = trace;
        Assert.True(host.RunUntil(() => driver.Status.StartsWith("walking"), 1200));
        // Fire1 stands her still until the stick comes back to the middle.
        host.Hold("Fire1");
        host.Frame();
        host.Hold("Fire1", false);
        Assert.True(host.RunUntil(() => driver.Outcome != AutoplayOutcome.Playing, 60 * 60));
        Assert.Equal(AutoplayOutcome.GoodJob, driver.Outcome);
        Assert.Contains(trace, t => t.EndsWith("letting go of the stick"));
    }

    [Fact]
    public void Outside_a_level_the_button_Enter_presses_leads_on_into_the_level()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = 3;
        // A menu: a quiet button and the play button that Enter presses.
        var canvas = new SceneObject("Menu");
        canvas.AddComponent<Canvas>();
        SceneObject Element(string name, float x)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(canvas.transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.anchoredPosition = new System.Numerics.Vector2(x, 0);
            rt.sizeDelta = new System.Numerics.Vector2(300, 120);
            o.AddComponent<Image>();
            return o;
        }
        var credits = Element("Credits", -400).AddComponent<Button>();
        bool creditsPressed = false;
        credits.onClick.AddListener(() => creditsPressed = true);
        var play = Element("Play", 400).AddComponent<Button>();
        play.shortcut = "Action";
        play.onClick.AddListener(() => SceneManager.LoadScene("MainScene"));
        host.Frame();

        var trace = new List<string>();
        Play(host, 3, trace);
        Assert.Equal("pressing Play", trace[0][(trace[0].IndexOf(' ') + 1)..]);
        Assert.False(creditsPressed);
    }
}

/// <summary>
/// Seeded random presses on the screen, keys and stick pushes in several levels (some from the boot
/// scene), then autoplay takes over; every seed must end at the good-job box. The seeds are printed.
/// </summary>
public class RandomTakeOverTests : TakeOverTest
{
    public RandomTakeOverTests(ITestOutputHelper output) : base(output) { }


    static HeadlessHost Start(int level, string scene) => TakeOverTests.Start(level, scene);

    // ---------------------------------------------------------------- random presses, then autoplay

    /// <summary>Presses like a curious person: taps on what shows and anywhere, keys, the stick, held or not.</summary>
    sealed class RandomPresser(HeadlessHost host, int seed)
    {
        const string Source = "random";
        static readonly string[] Keys = ["Action", "Back", "Jump", "Sprint", "Fire1"];
        readonly Random random = new(seed);
        readonly List<Button> buttons = new();
        int holdPointer;

        public void Frame()
        {
            var input = host.Input;
            if (holdPointer > 0 && --holdPointer == 0) input.pointerDown = false;
            else if (holdPointer == 0 && random.NextDouble() < 0.12)
            {
                input.pointerPosition = random.NextDouble() < 0.85 && PickButton() is { } b
                    ? RectTransformUtility.ScreenCenter(b.transform)
                    : new System.Numerics.Vector2((float)random.NextDouble() * Screen.width, (float)random.NextDouble() * Screen.height);
                input.pointerDown = true;
                holdPointer = random.NextDouble() < 0.8 ? 2 : random.Next(10, 90);
            }
            if (random.NextDouble() < 0.04)
                input.SetButton(Source, Keys[random.Next(Keys.Length)], random.NextDouble() < 0.7);
            if (random.NextDouble() < 0.03)
            {
                input.SetAxis(Source, "Horizontal", (float)(random.NextDouble() * 2 - 1));
                input.SetAxis(Source, "Vertical", (float)(random.NextDouble() * 2 - 1));
                input.SetAxis(Source, "Mouse X", (float)(random.NextDouble() * 2 - 1));
            }
            host.Frame();
            // What was pressed for one frame is let go the next, as a key tap is.
            if (random.NextDouble() < 0.5) foreach (var k in Keys) if (random.NextDouble() < 0.3) input.SetButton(Source, k, false);
        }

        Button? PickButton()
        {
            buttons.Clear();
            buttons.AddRange(host.Engine.LiveComponents<Button>().Where(b => b.isActiveAndEnabled && b.IsInteractable()));
            return buttons.Count == 0 ? null : buttons[random.Next(buttons.Count)];
        }
    }

    static readonly int[] RandomLevels = [0, 1, 2, 3, 5, 13, 26];

    /// <summary>
    /// Seeds that once found a fault: 63352 left her stopped by "Fire1" with the stick pushed;
    /// 174218 left her beside the corner of a turned checkpoint, inside its world bounds only.
    /// </summary>
    static readonly int[] FoundFaults = [63352, 174218];

    /// <summary>Eight seeds and the ones that found faults in CI; BELLARUNE_TAKEOVER_SEEDS=N tries N, "=7919" replays one.</summary>
    public static IEnumerable<object[]> Seeds()
    {
        var asked = Environment.GetEnvironmentVariable("BELLARUNE_TAKEOVER_SEEDS");
        if (asked is { Length: > 0 } && asked.StartsWith('=') && int.TryParse(asked[1..], out int one)) return [[one]];
        int n = int.TryParse(asked, out int count) && count > 0 ? count : 8;
        return Enumerable.Range(1, n).Select(s => s * 7919).Union(FoundFaults).Select(s => new object[] { s });
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void After_random_presses_and_keys_autoplay_takes_over_and_reaches_the_good_job_box(int seed)
    {
        int level = RandomLevels[seed % RandomLevels.Length];
        // Some runs start at the boot scene, which goes on to the level by itself.
        string scene = seed % 5 == 0 ? "Splash" : "MainScene";
        output.WriteLine($"seed {seed}: level {level} from {scene}");
        var host = Start(level, scene);
        var presser = new RandomPresser(host, seed);
        var pick = new Random(seed);
        int frames = 240 + pick.Next(900);
        string seen = "";
        for (int i = 0; i < frames; i++)
        {
            presser.Frame();
            if (i % 20 != 0) continue;
            // Often hand over right when something new has opened, the states a person leaves.
            var open = string.Join(",", AutoplayScreen.Snapshot(host.Engine).OpenPanels().Select(p => ((Component)p).gameObject.name));
            if (open != seen && open.Length > 0 && i > 200 && pick.NextDouble() < 0.5) break;
            seen = open;
        }
        output.WriteLine("before autoplay: " + AutoplayScreen.Snapshot(host.Engine).Describe());

        var trace = new List<string>();
        var report = Autoplay.Run(host, level, 400f, trace);
        output.WriteLine(report.ToString());
        Assert.True(report.Reached, $"seed {seed} (replay with this seed): {report}\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(25)));
    }
}
