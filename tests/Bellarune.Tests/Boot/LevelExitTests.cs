/*
 * Plays out of a level through the authored scenes and checks the route taken, the level reached
 * and what is saved. A SceneLoaded handler records the scene names, and is attached only after the
 * gameplay scene is up so that the list holds just the way out. WinAndPressNext does the winning
 * and key presses for the last two tests and works on whatever engine is current, so its caller
 * must create the AdWorld first. The restart test additionally puts the preferences in a folder
 * and lets the program itself continue from there.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Content;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Boot;

/// <summary>Leaving a level through the content scenes: next goes through "Loading", home through the boot scene to the menu.</summary>
public class LevelExitTests : FlowTest
{
    /// <summary>
    /// Next moves the saved level from 2 to 3 before the gameplay scene is built again; home leaves
    /// it at 2.
    /// </summary>
    [Theory]
    [InlineData("next", 2, new[] { "Loading", "MainScene" }, 3)]
    [InlineData("home", 2, new[] { "Splash", "MainMenu" }, 2)]
    public void Leaving_a_level_comes_back_to_the_gameplay_scene_at_the_saved_level(string action, int level, string[] path, int nextLevel)
    {
        using var w = new AdWorld(offline: true);
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        w.Host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = level;
        w.Host.Engine.Scenes.LoadNow("MainScene");
        w.Host.Frame();
        var first = GameManager.Instance!;
        Assert.Equal(level, first.levelID);

        var visited = new List<string>();
        w.Host.Engine.Scenes.SceneLoaded += s => visited.Add(s.name);
        if (action == "next") first.SuccessNext(); else first.Home();
        Assert.True(w.Host.RunUntil(() => visited.Count == path.Length, 1200), string.Join(", ", visited));
        // A frame has to run in the new scene before its GameManager is read, just as one did for
        // the first scene.
        w.Host.Frame();

        Assert.Equal(path, visited);
        Assert.Equal(nextLevel, SavedData.CurrentLevel);
        if (action == "next")
        {
            // A different instance shows that the scene was really rebuilt, not the old manager
            // moved to another level. Home ends in the menu, so there is no new level to compare.
            Assert.NotSame(first, GameManager.Instance);
            Assert.Equal(nextLevel, GameManager.Instance!.levelID);
        }
    }

    /// <summary>
    /// Wins <paramref name="level"/> of the authored gameplay scene and leaves it as a player does:
    /// the action key closes the good-job box, then presses the success box's next button.
    /// </summary>
    static List<string> WinAndPressNext(AdWorld w, int level)
    {
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        w.Host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = level;
        w.Host.Engine.Scenes.LoadNow("MainScene");
        w.Host.Frame();
        var gm = GameManager.Instance!;
        gm.LevelComplete();
        Assert.True(w.Host.RunUntil(() => gm.Goodjobbox!.gameObject.activeInHierarchy, 400), "no good-job box");
        w.Host.Run(30);

        // Holds the key for one frame, then releases it and runs ten more. The release makes the
        // next call a fresh press, and the extra frames give the box time to react before the
        // asserts look at it.
        void PressAction()
        {
            w.Host.Hold("Action");
            w.Host.Frame();
            w.Host.Hold("Action", false);
            w.Host.Run(10);
        }
        PressAction();
        Assert.False(gm.Goodjobbox!.gameObject.activeInHierarchy);
        Assert.True(gm.SuccessBox!.gameObject.activeInHierarchy, "the good-job box gives way to the success box");

        // The handler goes on before the second press, since that press starts the scene changes
        // it has to record.
        var visited = new List<string>();
        w.Host.Engine.Scenes.SceneLoaded += s => visited.Add(s.name);
        PressAction();
        Assert.True(w.Host.RunUntil(() => visited.Count == 2, 1200), string.Join(", ", visited));
        w.Host.Frame();
        return visited;
    }

    [Fact]
    public void The_good_job_and_success_boxes_lead_through_loading_into_the_next_level()
    {
        using var w = new AdWorld(offline: true);
        var visited = WinAndPressNext(w, 2);
        Assert.Equal(["Loading", "MainScene"], visited);
        var next = GameManager.Instance!;
        Assert.Equal(3, next.levelID);
        Assert.True(next.level[3].activeSelf);
        Assert.Equal(3, SavedData.CurrentLevel);
        Assert.Equal(3, SavedData.SavedLevel);
        // One win pays LevelCoins once, so closing two boxes in a row must not pay twice.
        Assert.Equal(SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Progress_survives_a_restart_in_a_new_process()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-restart-" + Guid.NewGuid().ToString("N")[..8]);
        var previous = PrefsStore.Current;
        try
        {
            // The usings unwind in reverse, so the preferences file closes before the world does,
            // and both are finished before the program opens the same folder.
            using (var w = new AdWorld(offline: true))
            using (PrefsStoreFile.OpenAsCurrent(dir))
            {
                WinAndPressNext(w, 2);
                PlayerPrefs.Save();
            }
            PrefsStore.Current = previous;

            // The program again, on the same folder: it plays the next level with the coins kept.
            var (code, output) = Desktop.ProgramRunTests.Run($"--headless --autoplay --offline --data-dir \"{dir}\"");
            Assert.True(code == 0, output);
            Assert.Contains(output.Split('\n'), l => l.StartsWith("level 3: good-job"));
            using var reread = PrefsStoreFile.Open(dir);
            PrefsStore.Current = reread;
            // One payment comes from the win at level 2 here and one from the program's win at
            // level 3. With 50 coins a level the total would be 100.
            Assert.Equal(2 * SavedData.LevelCoins, SavedData.TotalCoins);
            Assert.Equal(3, SavedData.SavedLevel);
        }
        finally
        {
            // The reread store is disposed on leaving the try block, so the folder is no longer
            // open when it is deleted.
            PrefsStore.Current = previous;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
