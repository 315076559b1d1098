using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.WorldScene;

/// <summary>
/// A level whose tasks are not authored yet still plays honestly: its instructions, then a walk to the
/// finish ring next to the spawn point, and the good-job box. One level per character and kind of place.
/// </summary>
public class PlaceholderLevelTests : Flow.FlowTest
{
    [Theory]
    [InlineData(3)]   // the kids' room
    [InlineData(6)]   // the pavement by the crossing
    [InlineData(13)]  // the husband in the kitchen
    [InlineData(16)]  // the park
    [InlineData(26)]  // the nurse in the ward
    [InlineData(32)]  // the bathroom
    public void Autoplay_plays_a_placeholder_level_to_its_good_job_box(int level)
    {
        Log.Console = false;
        try
        {
            var trace = new List<string>();
            var report = Autoplay.PlayLevel(level, AllContentTests.GameLibrary(), maxGameSeconds: 60f, trace: trace);
            Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(20)));
        }
        finally { Log.Console = true; }
    }
}
