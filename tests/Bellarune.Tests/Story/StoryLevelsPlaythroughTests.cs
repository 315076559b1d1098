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

    /// <summary>An object by its path from a scene root, shown or not.</summary>
    static SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneObject.Find("/" + parts[0]) ?? throw new InvalidOperationException($"no root {parts[0]}");
        return parts.Length == 1 ? root : root.transform.Find(parts[1])?.gameObject ?? throw new InvalidOperationException($"no object {path}");
    }

    [Fact]
    public void Skipping_the_opening_goes_straight_to_the_instructions_of_good_morning()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 0;
        host.Engine.Scenes.LoadNow("MainScene");
        var gm = GameManager.Instance!;
        var skip = Find("StoryCanvas/CutscenePanel/SkipButton").GetComponent<Button>()!;
        Assert.True(host.RunUntil(() => skip.gameObject.activeInHierarchy, 200), "the skip button did not show");
        var opening = Find("Level0/Opening");
        Assert.True(opening.activeSelf);

        skip.Press();
        host.RunSeconds(1.2f);
        Assert.False(opening.Alive);
        Assert.False(Find("StoryCanvas/CutscenePanel").activeSelf);
        Assert.False(Find("Level0/WakeUpScene").activeSelf); // the second scene never starts
        Assert.True(gm.player!.gameObject.activeSelf);
        Assert.True(gm.mainCamera!.gameObject.activeSelf);
        Assert.True(host.RunUntil(() => gm.instructionOK!.gameObject.activeInHierarchy, 600), "the instructions did not finish");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
