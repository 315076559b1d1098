/*
 * Checks that analytics events get the right names, are appended to a file as JSON lines and
 * survive a folder that cannot be written, and that one Analytics instance lasts across scenes.
 * Tests either add an Analytics component, whose dependency check finishes outside the simulated
 * frames and is awaited with SpinWait, or call the logging methods directly. AdWorld resets the
 * service and directs its files to a folder; where a test passes its own folder, the test also
 * deletes it. A separate small class measures how far Adforce moves an object.
 */
using System.Text.Json;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class AnalyticsTests
{
    [Theory]
    [InlineData(0, "level_start0", "level_up0")]
    [InlineData(7, "level_start7", "level_up7")]
    [InlineData(34, "level_start34", "level_up34")]
    public void Level_events_carry_the_level_index_in_decimal(int level, string start, string up)
    {
        Assert.Equal(start, Analytics.LevelStartEvent(level));
        Assert.Equal(up, Analytics.LevelUpEvent(level));
        Assert.StartsWith(AnalyticsService.EventLevelStart, start);
    }

    [Fact]
    public void Events_are_appended_as_json_lines_with_a_timestamp_and_the_check_sets_ready()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // AdWorld deletes only folders it made itself, so this one outlives the world and is
            // removed in the finally block.
            using var w = new AdWorld(dataDir: dir);
            new SceneObject("Analytics").AddComponent<Analytics>();
            w.Host.Frame();
            // The ready flag may still be up from an earlier check; the instance is this run's.
            Assert.True(SpinWait.SpinUntil(() => Analytics.IsReady && AnalyticsService.DefaultInstance != null, TimeSpan.FromSeconds(10)));
            Analytics.LogLevelStart(0);
            Analytics.LogLevelUp(34);
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            // Exactly two lines also shows that starting the component writes no event of its own.
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_start0", first.RootElement.GetProperty("event").GetString());
            // The world's clock stands still unless a test moves it, so the times can match
            // exactly; both sides go to UTC because Now carries no time zone.
            Assert.Equal(w.Now.ToUniversalTime(), first.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("level_up34", second.RootElement.GetProperty("event").GetString());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The names cover what a JSON writer must escape or keep intact: quotes, backslashes, control
    /// characters, markup characters and text beyond ASCII.
    /// </summary>
    [Theory]
    [InlineData("level_start0")]
    [InlineData("quote \" and back\\slash")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("<b>&'+`</b>")]
    [InlineData("café ✓ 🎉")]
    public void Any_event_name_is_written_as_a_json_line_that_reads_back_the_same(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var w = new AdWorld(dataDir: dir);
            // No Analytics component runs in this test, so the folder is made here before the
            // service is called directly.
            Directory.CreateDirectory(dir);
            AnalyticsService.LogEvent(name);
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            // ReadAllLines splits at a raw line break, so an unescaped one in the name would give
            // two entries and fail here.
            var line = Assert.Single(lines);
            Assert.DoesNotContain('\n', line);
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(name, doc.RootElement.GetProperty("event").GetString());
            Assert.Equal(w.Now.ToUniversalTime(), doc.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_failed_dependency_check_logs_and_events_still_reach_the_service()
    {
        var blocker = Path.GetTempFileName(); // a file where the data folder should be
        try
        {
            using var w = new AdWorld(dataDir: blocker);
            new SceneObject("Analytics").AddComponent<Analytics>();
            w.Host.Frame();
            // No frames are run while waiting, as the check reports from outside the frame loop;
            // LoggedError takes the lock that the log sink uses.
            Assert.True(SpinWait.SpinUntil(() => w.LoggedError(t => t.StartsWith("Could not resolve all analytics dependencies")), TimeSpan.FromSeconds(10)));
            Assert.False(Analytics.IsReady);
            Analytics.LogLevelStart(3);
            // The newest entry is last. The event is kept in memory although its file cannot be
            // written.
            Assert.Equal("level_start3", AnalyticsService.RecentEvents()[^1]);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void An_unwritable_folder_logs_one_error_per_cause_and_is_quiet_until_it_writes_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-analytics-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(dir, "a file where the data folder should be");
        try
        {
            using var w = new AdWorld(dataDir: dir);
            // Counts only the write failures by their wording, so other errors in the log do not
            // disturb the totals.
            int Errors() { lock (w.LogLines) return w.LogLines.Count(l => l.level == LogLevel.Error && l.text.Contains("analytics events are not written")); }
            for (int i = 0; i < 20; i++) Analytics.LogLevelStart(i);
            // Twenty failed writes share one cause and give one error, while all twenty events
            // stay in the recent list.
            Assert.Equal(1, Errors());
            Assert.Equal(20, AnalyticsService.RecentEvents().Count);

            // The folder comes back: events are written again, and a new failure is reported again.
            File.Delete(dir);
            Directory.CreateDirectory(dir);
            Analytics.LogLevelUp(1);
            // One line only: the twenty events that failed earlier are not written late once the
            // folder is back.
            Assert.Single(File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName)));
            Directory.Delete(dir, true);
            File.WriteAllText(dir, "blocked again");
            Analytics.LogLevelUp(2);
            Analytics.LogLevelUp(3);
            // The successful write re-armed the report, so the next two failures add one error
            // together: 1 + 1 = 2.
            Assert.Equal(2, Errors());
        }
        finally
        {
            // Depending on where the test stopped, the path holds a file or a folder, so both are
            // tried.
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_boot_and_loading_scenes_start_analytics_once_and_it_stays_across_scenes()
    {
        using var w = new AdWorld();
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        var content = new ContentLibrary();
        foreach (var scene in new[] { "Splash", "Loading" })
            Assert.Contains(content.SceneNames, n => n == scene);
        // Providers added later are asked first, so the authored Loading scene wins over the empty
        // one AdWorld registers.
        w.Host.Engine.Scenes.AddProvider(new OnlyScenes(content, "Splash", "Loading", "MainScene"));

        w.Host.Engine.Scenes.LoadNow("Splash");
        w.Host.Frame();
        var first = Analytics.Instance;
        Assert.NotNull(first);
        Assert.True(SpinWait.SpinUntil(() => AnalyticsService.DefaultInstance != null, TimeSpan.FromSeconds(10)), "the dependency check ran");

        w.Host.Engine.Scenes.LoadNow("Loading");
        w.Host.Frame();
        Assert.Same(first, Analytics.Instance);
        Assert.True(first!.Alive);
        // Any copy the Loading scene brings along must have removed itself within the one frame
        // run above.
        Assert.Single(Component.FindObjectsOfType<Analytics>());
    }

    /// <summary>The authored scenes, but only the named ones.</summary>
    sealed class OnlyScenes(ContentLibrary content, params string[] names) : ISceneProvider
    {
        /// <summary>
        /// Only this check filters; a scene that is not named is reported as absent, so the engine
        /// can look to other providers.
        /// </summary>
        public bool HasScene(string name) => names.Contains(name);
        public IEnumerable<float> Build(string name, Scene scene) => content.Build(name, scene);
    }
}

public class AdforceTests
{
    /// <summary>
    /// Ten frames run in both cases. A time of 0 gives no push at all, and 0.05 gives three pushes
    /// before the force stops.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 3)]
    public void Adforce_pushes_forward_a_fixed_step_per_frame_for_its_time(float time, int frames)
    {
        using var host = new AdWorld();
        var o = new SceneObject("Pushed");
        o.transform.eulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var push = o.AddComponent<Adforce>();
        push.TTime = time;
        host.Host.Run(10);
        // A yaw of 90 degrees turns forward to the positive X axis. At 5 units a frame, three
        // frames end at x = 15.
        var expected = new System.Numerics.Vector3(1, 0, 0) * 5f * frames;
        // The rotation goes through floating-point trigonometry, so the position is compared with
        // a small tolerance.
        Assert.True(System.Numerics.Vector3.Distance(expected, o.transform.position) < 1e-3f, $"at {o.transform.position}");
    }
}
