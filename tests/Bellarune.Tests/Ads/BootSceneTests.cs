/*
 * Checks that the ad manager created on the first visit to the boot scene outlives scene changes
 * and serves the boot scene when it is loaded again. A small scene provider builds the boot scene
 * and a menu, and the test goes from Splash to MainMenu and back. The second visit builds another
 * manager, which has to give way, while the new GameLoad must still be taken to its splash screen
 * by the old one.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class BootSceneTests
{
    /// <summary>A boot scene as content builds it (manager, consent controller, GameLoad with its screens) and a menu scene.</summary>
    sealed class Scenes : ISceneProvider
    {
        public bool HasScene(string name) => name is "Splash" or "MainMenu";

        public IEnumerable<float> Build(string name, Scene scene)
        {
            if (name == "MainMenu")
            {
                new SceneObject("Menu", scene);
                yield return 1f;
                yield break;
            }
            var advert = new SceneObject("AdvertManager", scene);
            var consent = advert.AddComponent<ConsentController>();
            advert.AddComponent<AdvertManager>()._consentController = consent;
            var boot = new SceneObject("GameLoad", scene);
            var load = boot.AddComponent<GameLoad>();
            var consentScreen = new SceneObject("ConsentLoading", null);
            var splashScreen = new SceneObject("SplashLoading", null);
            // Parented to GameLoad, so each visit to the scene has its own pair of screens.
            consentScreen.transform.SetParent(boot.transform, false);
            splashScreen.transform.SetParent(boot.transform, false);
            // Both start hidden, so an active screen later proves that the boot steps switched it
            // on.
            consentScreen.SetActive(false);
            splashScreen.SetActive(false);
            load.ConsentLoadingScreen = consentScreen;
            load.SplashLoadingScreen = splashScreen;
            yield return 1f;
        }
    }

    [Fact]
    public void A_later_visit_to_the_boot_scene_keeps_the_first_manager_which_boots_the_new_scene()
    {
        using var w = new AdWorld();
        w.Host.Engine.Scenes.AddProvider(new Scenes());
        w.Host.Engine.Scenes.LoadNow("Splash");
        var first = AdvertManager.instance!;
        Assert.True(w.Host.RunUntil(() => w.Consent.Showing != null, 120));
        // The answer given here is what lets the second visit pass without a form.
        w.Consent.Showing!.Accept();
        Assert.True(w.Host.RunUntil(() => first.isAdInitialized, 300));

        SceneManager.LoadScene("MainMenu");
        w.Host.Run(2);
        Assert.True(first.Alive);
        Assert.Same(first, AdvertManager.instance);

        SceneManager.LoadScene("Splash");
        // Loading happens as frames run, and the newly built manager then needs time to remove
        // itself, hence two frames before counting.
        w.Host.Frame();
        w.Host.Frame();
        Assert.Same(first, AdvertManager.instance);
        Assert.Single(Component.FindObjectsOfType<AdvertManager>());
        // The survivor ran the boot steps for the new scene: consent is already obtained, so no form.
        Assert.True(w.Host.RunUntil(() => GameLoad.Instance!.SplashLoadingScreen!.activeSelf, 120));
        Assert.Null(w.Consent.Showing);
        // The new scene's consent screen must not stay up, as nobody would be asked anything that
        // could close it.
        Assert.False(GameLoad.Instance!.ConsentLoadingScreen!.activeSelf);
    }
}
