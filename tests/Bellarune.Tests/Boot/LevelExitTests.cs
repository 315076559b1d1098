using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Content;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Boot;

/// <summary>Leaving a level through the content scenes: next goes through "Loading", home through the boot scene to the menu.</summary>
public class LevelExitTests : FlowTest
{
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
        w.Host.Frame();

        Assert.Equal(path, visited);
        Assert.Equal(nextLevel, SavedData.CurrentLevel);
        if (action == "next")
        {
            Assert.NotSame(first, GameManager.Instance);
            Assert.Equal(nextLevel, GameManager.Instance!.levelID);
        }
    }
}
