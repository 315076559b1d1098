using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Playthrough;

public class PlaythroughTests : IDisposable
{
    public PlaythroughTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
    }
    public void Dispose() => Log.Console = true;

    [Fact]
    public void Autoplay_plays_the_fixture_level_to_its_good_job_box()
    {
        var fixture = new FixtureLevels();
        var trace = new List<string>();
        var report = Autoplay.PlayLevel(0, fixture, maxGameSeconds: 240f, sceneName: FixtureLevels.SceneName, trace: trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(40)));
        Assert.StartsWith("level 0: good-job game ", report.ToString());
    }
}
