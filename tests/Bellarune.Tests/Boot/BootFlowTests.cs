/*
 * Drives the authored boot scene frame by frame and checks which screen is up, when the splash bar
 * ends and when the app-open ad appears. World must come first in a test: it creates the engine,
 * registers the asset resolver and scene providers, and only then loads "Splash". After that the
 * tests reach the scene through GameLoad.Instance and the ads through AdvertManager.instance, and
 * step time with Frame, RunSeconds or RunUntil. The two nested scene providers decide whether the
 * splash finds a menu to move on to.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Content;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Boot;

/// <summary>The authored boot scene from content: consent screens, the splash bar, the app-open ad and the way on to the menu.</summary>
public class BootFlowTests : FlowTest
{
    /// <summary>A one-object stand-in for the menu the splash moves on to.</summary>
    sealed class MenuStandIn : ISceneProvider
    {
        public bool HasScene(string name) => name == Splash.MenuScene;

        public IEnumerable<float> Build(string name, Scene scene)
        {
            new SceneObject("Menu", scene);
            yield return 1f;
        }
    }

    /// <summary>The game's scenes without one of them, as a stripped build would be.</summary>
    sealed class Without(ISceneProvider inner, string missing) : ISceneProvider
    {
        /// <summary>
        /// Only this answer hides the scene; Build still passes the name through, so the wrapper
        /// works as long as the caller asks HasScene first.
        /// </summary>
        public bool HasScene(string name) => name != missing && inner.HasScene(name);

        public IEnumerable<float> Build(string name, Scene scene) => inner.Build(name, scene);
    }

    static AdWorld World(bool offline = false, string region = "eea", bool withMenu = true, bool returning = false)
    {
        var w = new AdWorld(offline: offline, region: region);
        if (returning) w.ReturningPlayer();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        w.Host.Engine.Scenes.AddProvider(withMenu ? AllContentTests.GameLibrary() : new Without(AllContentTests.GameLibrary(), Splash.MenuScene));
        if (withMenu) w.Host.Engine.Scenes.AddProvider(new MenuStandIn());
        w.Host.Engine.Scenes.LoadNow("Splash");
        return w;
    }

    static string Active(AdWorld w) => w.Host.Engine.ActiveScene.name;

    /// <summary>
    /// Goes through GameLoad's own reference, so it also finds the component while the splash
    /// object is still switched off, as it is right after World returns.
    /// </summary>
    static Splash SplashOf() => GameLoad.Instance!.SplashLoadingScreen!.GetComponent<Splash>()!;

    [Fact]
    public void Offline_the_consent_screen_is_skipped_and_the_splash_starts_at_once()
    {
        using var w = World(offline: true);
        var load = GameLoad.Instance!;
        Assert.False(load.SplashLoadingScreen!.activeSelf);

        // The first frame only switches the splash object on. Its bar is checked after a second
        // frame, because the splash starts one frame after it is shown.
        w.Host.Frame();
        Assert.True(load.SplashLoadingScreen.activeSelf);
        Assert.False(load.ConsentLoadingScreen!.activeSelf);
        w.Host.Frame();
        Assert.True(SplashOf().loadingFiller!.fillAmount > 0f);
        w.RunSeconds(1);
        Assert.Null(w.Consent.Showing);
        Assert.False(AdvertManager.instance!.isAdInitialized);
    }

    [Fact]
    public void While_the_consent_form_is_up_only_the_waiting_screen_shows()
    {
        using var w = World();
        var load = GameLoad.Instance!;
        Assert.True(w.Host.RunUntil(() => w.Consent.Showing != null, 120));
        // Twelve seconds is longer than the whole nine-second bar, so a splash running unseen
        // behind the form would have left the scene by now.
        w.RunSeconds(12);
        Assert.True(load.ConsentLoadingScreen!.activeSelf);
        Assert.False(load.SplashLoadingScreen!.activeSelf);
        Assert.Equal("Splash", Active(w));

        w.Consent.Showing!.Accept();
        w.Host.Frame();
        Assert.True(load.SplashLoadingScreen.activeSelf);
        Assert.False(load.ConsentLoadingScreen.activeSelf);
    }

    [Fact]
    public void The_splash_bar_fills_in_about_nine_seconds_then_the_menu_loads()
    {
        using var w = World(offline: true);
        var fill = SplashOf().loadingFiller!;
        int frames = 0;
        // The condition doubles as a frame counter that counts only while the boot scene is
        // active. At 60 frames a second, for example, the accepted range of 9.05 to 9.15 s would
        // be 543 to 549 frames.
        Assert.True(w.Host.RunUntil(() =>
        {
            if (Active(w) == "Splash") frames++;
            return Active(w) == Splash.MenuScene;
        }, 1200));
        float seconds = frames * w.Host.FrameTime;
        Assert.InRange(seconds, 9.05f, 9.15f);
        // The bar belongs to the boot scene and must be gone once the menu has replaced it.
        Assert.False(fill.Alive);
    }

    [Fact]
    public void Without_a_menu_scene_the_splash_goes_on_to_the_loading_scene()
    {
        using var w = World(offline: true, withMenu: false);
        // Runs just past the end of the bar; the remaining wait covers the loading scene, which
        // itself goes on to "MainScene". The warning must appear exactly once, so a fallback that
        // repeated on later frames would fail here.
        w.RunSeconds(9.2f);
        Assert.True(w.Host.RunUntil(() => Active(w) == "MainScene", 600));
        Assert.Equal(1, w.LogLines.Count(l => l.level == LogLevel.Warning && l.text.Contains("no \"MainMenu\" scene")));
    }

    [Theory]
    [InlineData("other", 0f)] // no form: the splash follows the consent update
    [InlineData("eea", 6f)]   // the form stays up for a while first
    public void The_app_open_ad_is_asked_for_nine_seconds_after_the_splash_shows(string region, float formSeconds)
    {
        using var w = World(region: region, returning: true);
        var splashScreen = GameLoad.Instance!.SplashLoadingScreen!;
        if (region == "eea")
        {
            Assert.True(w.Host.RunUntil(() => w.Consent.Showing != null, 120));
            w.RunSeconds(formSeconds);
            w.Consent.Showing!.Accept();
        }
        Assert.True(w.Host.RunUntil(() => splashScreen.activeSelf, 120));
        double shown = w.Host.Engine.Clock.time;
        // The ad has to be loaded before the timing is judged; otherwise an empty screen at 8.95 s
        // could simply mean there was no ad to show.
        Assert.True(w.Host.RunUntil(() => AdvertManager.instance!._appOpenAd != null, 300), "the app-open ad did not load");

        // One frame of slack: the splash starts in the frame after the one that showed it.
        w.Host.RunUntil(() => w.Host.Engine.Clock.time >= shown + 8.95, 1200);
        Assert.Null(w.Network.Showing);
        w.Host.RunUntil(() => w.Host.Engine.Clock.time >= shown + 9.05, 60);
        Assert.Equal(AdFormat.AppOpen, w.Network.Showing?.Format);
        // The ad comes up at about nine seconds, shortly before the bar is full, so the boot scene
        // is still the active one.
        Assert.Equal("Splash", Active(w));
    }
}
