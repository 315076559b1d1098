using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

/// <summary>The authored opening levels, played by the autoplay driver through the real gameplay scene.</summary>
public class StoryLevelsPlaythroughTests : IDisposable
{
    public StoryLevelsPlaythroughTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
    }

    public void Dispose() => Log.Console = true;

    [Theory]
    // Good Morning: the opening cutscenes, two wake-up dialogues (3 and 4 lines), the face wash.
    [InlineData(0, 7, false)]
    // Morning Workout: jog and squats held on the workout button, a two-line breather, the hand wash.
    [InlineData(1, 2, true)]
    public void The_level_plays_to_its_good_job_box(int level, int nextPresses, bool holds)
    {
        var trace = new List<string>();
        var report = Autoplay.PlayLevel(level, new ContentLibrary(), maxGameSeconds: 400f, trace: trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(30)));
        Assert.Equal(nextPresses, trace.Count(t => t.Contains("pressing Next")));
        Assert.Equal(holds ? 2 : 0, trace.Count(t => t.Contains("holding WorkoutButton")));
    }
}
