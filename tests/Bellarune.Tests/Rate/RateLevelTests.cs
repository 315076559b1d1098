/*
 * Plays the rating prompt in the real MainScene, from level completion to the good-job box, and
 * checks how an out-of-range current level is handled. RatingPromptOfLevel10 brings a headless
 * host to the moment the prompt shows, and the key tests then answer it through Key as a player
 * would. The autoplay test covers the same path on level 5 without manual input. The constructor
 * collects logged warnings, which the out-of-range test reads; Dispose detaches the collector
 * before the base class cleans up.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Rate;

public class RateLevelTests : FlowTest
{
    readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
    /// </summary>
    readonly Action<LogLevel, string> sink;

    public RateLevelTests()
    {
        Log.Console = false;
        // The lock keeps the list whole should log lines arrive from more than one thread.
        sink = (level, text) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); };
        Log.Written += sink;
    }

    public override void Dispose()
    {
        // Log.Written is static, so a sink left attached would go on filling this instance's list
        // during later tests.
        Log.Written -= sink;
        Log.Console = true;
        base.Dispose();
    }

    [Fact]
    public void Autoplay_answers_the_rating_prompt_with_later_and_reaches_the_good_job_box_in_the_gameplay_scene()
    {
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        var trace = new List<string>();
        var report = Autoplay.PlayLevel(5, new ContentLibrary(), maxGameSeconds: 300f, trace: trace);
        // On failure the message carries the last 20 trace lines, leaving out those containing
        // "left)" so that they do not crowd out the useful ones.
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(20)));

        var gm = GameManager.Instance!;
        var rate = gm.rateCanvas!.GetComponent<RateUsCanvas>();
        Assert.NotNull(rate);
        Assert.Contains(trace, t => t.EndsWith("pressing Later"));
        Assert.False(gm.rateCanvas.gameObject.activeSelf);
        Assert.True(gm.Goodjobbox!.gameObject.activeSelf);
        // Later records nothing: the Rated flag stays 0 and no star was picked.
        Assert.Equal(0, PlayerPrefs.GetInt("Rated"));
        Assert.Equal(0, rate!.Rating);
        Assert.Equal(0, Engine.Current.ErrorCount);
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that two calls in a row count
    /// as two presses and not one long one.
    /// </summary>
    static void Key(HeadlessHost host, string button)
    {
        host.Hold(button);
        host.Frame();
        host.Hold(button, false);
        host.Frame();
    }

    /// <summary>Level 10 finished, up to the moment its rating prompt shows.</summary>
    static (HeadlessHost host, GameManager gm, RateUsCanvas rate) RatingPromptOfLevel10()
    {
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 10;
        host.Engine.Scenes.LoadNow("MainScene");
        host.Frame();
        var gm = GameManager.Instance!;
        gm.LevelComplete();
        // The two runs bracket the two-second delay: at 1.9 s the prompt must still be hidden, and
        // at 2.1 s it must show.
        host.RunSeconds(1.9f);
        Assert.False(gm.rateCanvas!.gameObject.activeSelf);
        host.RunSeconds(0.2f);
        // Two seconds after the win the prompt shows, and the good-job box waits for its answer.
        Assert.True(gm.rateCanvas.gameObject.activeSelf);
        Assert.False(gm.Goodjobbox!.gameObject.activeSelf);
        return (host, gm, gm.rateCanvas.GetComponent<RateUsCanvas>()!);
    }

    [Fact]
    public void Level_10_asks_for_a_rating_before_the_good_job_box_and_the_arrows_and_Action_give_it()
    {
        var (host, gm, rate) = RatingPromptOfLevel10();
        var focus = host.Engine.GetSystem<EventSystem>().Focus;
        // Stars holds the lit images; the button to press sits on the parent of each.
        var star3 = rate.Stars[2].transform.parent!.GetComponent<Button>()!;
        // The cap of 8 presses makes an unreachable star fail at the assertion below instead of
        // looping forever.
        for (int i = 0; i < 8 && focus.Focused != star3; i++) Key(host, FocusNavigator.Right);
        Assert.Same(star3, focus.Focused);
        Key(host, "Action");
        Assert.Equal(3, rate.Rating);
        for (int i = 0; i < 8 && focus.Focused != rate.Submit_Btn; i++) Key(host, FocusNavigator.Down);
        Assert.Same(rate.Submit_Btn, focus.Focused);
        Key(host, "Action");
        // Three stars: remembered, no store page; the thank-you panel's Done goes on with Action.
        Assert.Equal(1, PlayerPrefs.GetInt("Rated"));
        Assert.True(rate.feedback_Panel!.activeSelf);
        Key(host, "Action");
        Assert.False(gm.rateCanvas!.gameObject.activeSelf);
        Assert.True(gm.Goodjobbox!.gameObject.activeSelf);
    }

    [Fact]
    public void Level_10s_rating_prompt_is_put_off_with_Back_and_the_good_job_box_follows()
    {
        var (host, gm, rate) = RatingPromptOfLevel10();
        Key(host, "Back");
        Assert.Equal(0, PlayerPrefs.GetInt("Rated"));
        Assert.Equal(0, rate.Rating);
        Assert.False(gm.rateCanvas!.gameObject.activeSelf);
        Assert.True(gm.Goodjobbox!.gameObject.activeSelf);
    }

    [Fact]
    public void The_authored_prompt_binds_the_rate_box_stars_and_submit()
    {
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        host.Engine.Scenes.LoadNow("MainScene");
        var gm = GameManager.Instance!;
        var rate = gm.rateCanvas!.GetComponent<RateUsCanvas>()!;
        Assert.Same(rate.star_Panel, gm.RateBox!.gameObject);
        Assert.Equal(5, rate.Stars.Length);
        Assert.NotNull(rate.feedback_Panel);
        Assert.NotNull(rate.Submit_Btn);

        // The five star buttons pick 1 to 5 stars, each lighting its own star last.
        gm.ShowRateUsCanvas();
        host.Frame();
        // Submit stays disabled until a star is picked, so a rating of 0 cannot be sent with the
        // button.
        Assert.False(rate.Submit_Btn!.interactable);
        for (int n = 1; n <= 5; n++)
        {
            var star = rate.Stars[n - 1].transform.parent!.GetComponent<Button>()!;
            star.onClick.Invoke();
            Assert.Equal(n, rate.Rating);
            // Picking n lights stars 1 to n, so after the third pass exactly three are active.
            Assert.Equal(n, rate.Stars.Count(s => s.activeSelf));
        }
        Assert.True(rate.Submit_Btn.interactable);
    }

    [Theory]
    [InlineData(35)]
    [InlineData(40)]
    [InlineData(999)]
    [InlineData(-1)]
    [InlineData(-5)]  // once locked the game: an empty hallway with no player and no HUD
    public void A_current_level_outside_the_levels_starts_level_0_and_mends_the_saved_value(int current)
    {
        // SavedLevel is set to 34 to show that mending the current level leaves the player's
        // progress alone.
        var f = new LevelFixture(current, fx => SavedData.SavedLevel = 34);
        Assert.Equal(0, f.gm.levelID);
        Assert.True(f.gm.level[0].activeSelf);
        Assert.Same(f.gm.level[0].GetComponent<LevelManager>(), f.gm.levelManager);
        Assert.Equal(0, SavedData.CurrentLevel);
        Assert.Equal(34, SavedData.SavedLevel);
        // Requires exactly one warning that quotes the rejected value, so neither silence nor a
        // repeated warning passes.
        Assert.Single(warnings, t => t.Contains($"saved current level {current} is"));
        // Getting past the instructions to a visible joystick shows that level 0 can be played,
        // not merely that it was selected.
        f.ConfirmInstructions();
        Assert.True(f.gm.joystick!.activeSelf);
    }
}
