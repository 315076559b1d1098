using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Content;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Boot;

/// <summary>The loading scene: its bar, its ads, the time scale, and the real way into the gameplay scene.</summary>
public class LoadingTests : FlowTest
{
    /// <summary>
    /// Stand-in scenes whose build reports the given progress steps, one per frame: each step
    /// takes longer than the per-frame load budget.
    /// </summary>
    sealed class SlowScenes(params float[] steps) : ISceneProvider
    {
        public bool HasScene(string name) => name is "Target" or "MainScene";

        public IEnumerable<float> Build(string name, Scene scene)
        {
            new SceneObject(name + "Root", scene);
            foreach (var p in steps)
            {
                // Reads the budget at the moment it sleeps, so it overruns whatever is set: with
                // the 1 ms used here, a step takes at least 2 ms and the loader has to stop after
                // it.
                Thread.Sleep(SceneManagerCore.FrameBudget + TimeSpan.FromMilliseconds(1));
                yield return p;
            }
        }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the normal budget and not
    /// the lowered one.
    /// </summary>
    readonly TimeSpan budget = SceneManagerCore.FrameBudget;

    public LoadingTests() => SceneManagerCore.FrameBudget = TimeSpan.FromMilliseconds(1);

    public override void Dispose()
    {
        SceneManagerCore.FrameBudget = budget;
        base.Dispose();
    }

    /// <summary>
    /// The fields are filled in after AddComponent, so this relies on Loading not using them until
    /// a frame runs.
    /// </summary>
    static Loading MakeLoading(string sceneToLoad)
    {
        var o = new SceneObject("LoadingCanvas");
        var bar = new SceneObject("Filler");
        bar.transform.SetParent(o.transform, false);
        var loading = o.AddComponent<Loading>();
        loading.loadingFiller = bar.AddComponent<Image>();
        loading.sceneToLoad = sceneToLoad;
        return loading;
    }

    [Fact]
    public void The_bar_follows_the_load_and_shows_1_from_0_9_on()
    {
        using var w = new AdWorld(offline: true);
        w.Host.Engine.Scenes.AddProvider(new SlowScenes(0.3f, 0.6f, 0.85f, 0.9f, 0.95f));
        var loading = MakeLoading("Target");
        var fill = loading.loadingFiller!;
        // Starts the bar half full, so the 0 recorded first proves that Loading resets it.
        fill.fillAmount = 0.5f;

        var seen = new List<(float progress, float fill)>();
        // Records progress and bar after a frame while the loading object still lives; the frame
        // that brings in "Target" destroys it and adds no entry. The limit of 20 keeps a stuck
        // load from looping for ever. Progress 0.85 is shown as it is, while 0.9 and 0.95 both
        // show a full bar.
        while (w.Host.Engine.ActiveScene.name != "Target" && seen.Count < 20)
        {
            w.Host.Frame();
            if (loading.Alive) seen.Add((loading.operation!.progress, fill.fillAmount));
        }
        Assert.Equal("Target", w.Host.Engine.ActiveScene.name);
        Assert.Equal([(0f, 0f), (0.3f, 0.3f), (0.6f, 0.6f), (0.85f, 0.85f), (0.9f, 1f), (0.95f, 1f)], seen);
    }

    [Theory]
    [InlineData("MainScene", true)]
    [InlineData("Target", false)]
    public void The_large_banner_shows_while_loading_and_only_the_gameplay_scene_gets_an_interstitial(string scene, bool interstitial)
    {
        using var w = new AdWorld(region: "other").ReturningPlayer();
        var manager = w.ReadyManager();
        w.Host.Engine.Scenes.AddProvider(new SlowScenes(0.5f));
        MakeLoading(scene);

        w.Host.Frame();
        Assert.True(manager._bannerViewLarge!.IsOnScreen);
        Assert.Equal(interstitial ? AdFormat.Interstitial : (AdFormat?)null, w.Network.Showing?.Format);
        // Nothing showing could also mean an ad that has already closed; the empty history rules
        // that out.
        if (!interstitial) Assert.Empty(w.Network.History);

        Assert.True(w.Host.RunUntil(() => w.Host.Engine.ActiveScene.name == scene, 60));
        // The loading scene is gone, and its banner with it.
        Assert.False(manager._bannerViewLarge.IsOnScreen);
    }

    [Theory]
    [InlineData(typeof(GameLoad))]
    [InlineData(typeof(Splash))]
    [InlineData(typeof(Loading))]
    public void Each_start_sets_the_time_scale_back_to_1(Type kind)
    {
        using var w = new AdWorld(offline: true);
        w.Host.Engine.Scenes.AddProvider(new SlowScenes(0.5f));
        Time.timeScale = 0f;
        // Loading gets its bar and target scene, while the other two go on a bare object with no
        // references set. One frame must be enough for the time scale in either case.
        if (kind == typeof(Loading)) MakeLoading("Target");
        else new SceneObject("Boot").AddComponent(kind);
        w.Host.Frame();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_loading_scene_from_content_brings_up_the_gameplay_scene_at_the_saved_level()
    {
        using var w = new AdWorld(region: "other").ReturningPlayer();
        var manager = w.ReadyManager();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        w.Host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = 4;
        // Goes back to the normal budget, because real content is built here and 1 ms a frame
        // could stretch it past the 600 frames allowed below.
        SceneManagerCore.FrameBudget = budget;

        w.Host.Engine.Scenes.LoadNow(Loading.SceneName);
        var loading = Component.FindObjectOfType<Loading>()!;
        Assert.Equal(Loading.GameplayScene, loading.sceneToLoad);
        w.Host.Frame();
        Assert.True(manager._bannerViewLarge!.IsOnScreen);
        Assert.Equal(AdFormat.Interstitial, w.Network.Showing?.Format);

        Assert.True(w.Host.RunUntil(() => w.Host.Engine.ActiveScene.name == "MainScene", 600));
        w.Host.Frame();
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(4, GameManager.Instance!.levelID);
        Assert.False(manager._bannerViewLarge.IsOnScreen);
    }
}
