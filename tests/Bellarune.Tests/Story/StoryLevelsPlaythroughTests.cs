/*
 * Loads the real main scene headlessly at level 0, skips its opening cutscene and checks that play
 * goes on to the finished instructions with no engine error. The constructor must run before the
 * load: it silences the console, installs fresh preferences and registers the game assembly as
 * content. Find then reaches scene objects by path.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

/// <summary>The opening of Good Morning in the real gameplay scene (the playthroughs are in LevelPlaythroughTests).</summary>
public class StoryLevelsPlaythroughTests : IDisposable
{
    public StoryLevelsPlaythroughTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
    }

    public void Dispose() => Log.Console = true;

    /// <summary>An object by its path from a scene root, shown or not.</summary>
    static SceneObject Find(string path)
    {
        // Splits at the first slash only: "Level0/Opening" gives the root "Level0" and the child
        // path "Opening". A missing object throws with its name, so a renamed one fails here and
        // not later as a null.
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
        // Just over the one second a skipped scene takes to go.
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
