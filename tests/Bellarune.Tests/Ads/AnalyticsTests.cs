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
            using var w = new AdWorld(dataDir: dir);
            new SceneObject("Analytics").AddComponent<Analytics>();
            w.Host.Frame();
            Assert.True(SpinWait.SpinUntil(() => Analytics.IsReady, TimeSpan.FromSeconds(10)));
            Assert.NotNull(AnalyticsService.DefaultInstance);
            Analytics.LogLevelStart(0);
            Analytics.LogLevelUp(34);
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_start0", first.RootElement.GetProperty("event").GetString());
            Assert.Equal(w.Now.ToUniversalTime(), first.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("level_up34", second.RootElement.GetProperty("event").GetString());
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
            Assert.True(SpinWait.SpinUntil(() => w.LoggedError(t => t.StartsWith("Could not resolve all analytics dependencies")), TimeSpan.FromSeconds(10)));
            Assert.False(Analytics.IsReady);
            Analytics.LogLevelStart(3);
            Assert.Equal("level_start3", AnalyticsService.RecentEvents()[^1]);
        }
        finally { File.Delete(blocker); }
    }
}

public class AdforceTests
{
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
        var expected = new System.Numerics.Vector3(1, 0, 0) * 5f * frames;
        Assert.True(System.Numerics.Vector3.Distance(expected, o.transform.position) < 1e-3f, $"at {o.transform.position}");
    }
}
