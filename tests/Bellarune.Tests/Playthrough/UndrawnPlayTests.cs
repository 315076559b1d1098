/*
 * Plays the same level twice, each time with a new engine and new preferences, once with drawing
 * on and once with it off, and requires identical results. Play returns the report, the trace, the
 * body positions and the number of bodies that have surfaces.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// A run that draws nothing (the program's --headless) melts no bodies, and plays the same game:
/// the same steps of autoplay at the same frames, everyone ending in the same place.
/// </summary>
public class UndrawnPlayTests : Flow.FlowTest
{
    static (AutoplayReport report, List<string> trace, List<(string who, System.Numerics.Vector3 at)> people, int melted) Play(int level, bool draws)
    {
        // Without a new store the second run would start from what the first one saved, and the
        // comparison would mean nothing.
        PrefsStore.Current = new PrefsStore();
        Log.Console = false;
        try
        {
            var host = new HeadlessHost();
            host.Engine.Draws = draws;
            host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
            SavedData.CurrentLevel = level;
            var scene = host.Engine.Scenes.LoadNow("MainScene");
            var trace = new List<string>();
            var report = Autoplay.Run(host, level, 400f, trace);
            var bodies = host.Engine.LiveComponents<SmoothBody>().ToList();
            var people = bodies.Select(b => (b.transform.parent!.Path, b.transform.position)).ToList();
            Assert.Equal(0, host.Engine.ErrorCount);
            return (report, trace, people, bodies.Count(b => b.Surfaces.Count > 0));
        }
        finally { Log.Console = true; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_level_plays_the_same_whether_drawn_or_not(int level)
    {
        var drawn = Play(level, draws: true);
        var undrawn = Play(level, draws: false);
        Assert.True(drawn.report.Reached, drawn.report.ToString());
        // Guards the next line: if the drawn run had melted nothing either, zero in the undrawn
        // run would prove nothing.
        Assert.NotEqual(0, drawn.melted);
        Assert.Equal(0, undrawn.melted);
        // Compared exactly, with no tolerance, so a drift of a single frame or a tiny shift in
        // position fails.
        Assert.Equal(drawn.report.GameSeconds, undrawn.report.GameSeconds);
        Assert.Equal(drawn.trace, undrawn.trace);
        Assert.Equal(drawn.people, undrawn.people);
    }
}
