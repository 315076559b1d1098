using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Ads;

/// <summary>House ads advertise only what exists, their buttons go there, and none covers a cutscene or a first launch.</summary>
public class HouseAdTests : Bellarune.Tests.Flow.FlowTest
{
    /// <summary>Empty scenes under the given names, standing in for the game's own.</summary>
    sealed class StandIns(params string[] names) : ISceneProvider
    {
        public bool HasScene(string name) => names.Contains(name);
        public IEnumerable<float> Build(string name, Scene scene) { new SceneObject(name + "Root", scene); yield break; }
    }

    /// <summary>
    /// Headlines identify the catalogue entries in these tests, so they must match the text in
    /// HouseAd.All exactly.
    /// </summary>
    const string Morning = "Good morning!", Wardrobe = "New in the wardrobe", Daily = "Your daily reward",
        Garden = "A day in the garden", Clinic = "Visit the clinic", Chickens = "Feed the chickens";

    /// <summary>
    /// Both conditions show in the cases: Morning needs only the loading scene, Garden appears at
    /// saved level 3 but Clinic and Chickens do not, and level 5 brings all three.
    /// </summary>
    [Theory]
    [InlineData("Loading", 0, new[] { Morning })]
    [InlineData("Loading CharacterSelection MainMenu", 0, new[] { Morning, Wardrobe, Daily })]
    [InlineData("Loading", 5, new[] { Morning, Garden, Clinic, Chickens })]
    [InlineData("Loading", 3, new[] { Morning, Garden })]
    [InlineData("CharacterSelection", 5, new[] { Wardrobe })] // no way into a level without the loading scene
    public void A_house_ad_exists_when_its_scene_is_in_the_content_or_its_level_is_unlocked(string scenes, int savedLevel, string[] expected)
    {
        // A fresh store keeps progress saved by other tests from unlocking levels here.
        PrefsStore.Current = new PrefsStore();
        SavedData.SavedLevel = savedLevel;
        // A bare host is used because AdWorld registers a Loading scene itself, which would spoil
        // the case that has none.
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new StandIns(scenes.Split(' ')));
        var places = new HouseAdDestinations(host.Engine.Scenes);
        // The comparison includes the order, which is that of the catalogue.
        Assert.Equal(expected, HouseAd.All.Where(places.Exists).Select(a => a.Headline));
    }

    [Fact]
    public void Only_creatives_whose_place_exists_are_served()
    {
        // The ad world has the way into a level but no wardrobe and no menu; a new player has level 0 only.
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        var served = new[] { manager._bannerViewSmall?.Creative, manager._bannerViewLarge?.Creative, manager._interstitialAdHigh?.Creative,
            manager._rewardedAd?.Creative, manager._rewardedInterstitialAd?.Creative, manager._appOpenAd?.Creative };
        // An empty slot gives a null headline and fails too, so this also shows that all six slots
        // were filled.
        Assert.All(served, c => Assert.Equal(Morning, c?.Headline));
    }

    [Fact]
    public void With_nothing_to_advertise_a_load_is_a_no_fill()
    {
        using var w = new AdWorld();
        // Replaced before the boot, so the manager's own loads find nothing to advertise either.
        w.Network.Destinations = new Nowhere();
        LoadAdError? error = null;
        InterstitialAd? loaded = null;
        w.Boot();
        w.Host.RunUntil(() => w.Consent.Showing != null || AdvertManager.instance!.isAdInitialized, 300);
        w.Consent.Showing?.Accept();
        w.Host.RunUntil(() => AdvertManager.instance!.isAdInitialized, 300);
        InterstitialAd.Load(BuildSettings.Current.ads.interstitial, new AdRequest(), (ad, e) => { loaded = ad; error = e; });
        // Waits for either outcome, so an unexpected ad fails on the next line instead of as a
        // timeout.
        Assert.True(w.Host.RunUntil(() => error != null || loaded != null, 300));
        Assert.Null(loaded);
        Assert.Equal(LoadAdError.NoFill, error!.Code);
    }

    sealed class Nowhere : IHouseAdDestinations
    {
        public bool Exists(HouseAd ad) => false;
        /// <summary>
        /// AdWorld makes the host rethrow errors, so opening an ad that should not exist fails the
        /// test.
        /// </summary>
        public void Open(HouseAd ad) => throw new InvalidOperationException("nothing exists");
    }

    /// <summary>The interstitial slot goes round the catalogue: shows and closes cards until <paramref name="headline"/> is on.</summary>
    static FullScreenAdSession ShowCard(AdWorld w, AdvertManager manager, string headline)
    {
        // Two full rounds of the catalogue are the limit, so a headline that is never served ends
        // in a clear failure and not an endless loop.
        for (int i = 0; i < 2 * HouseAd.All.Count; i++)
        {
            Assert.True(w.Host.RunUntil(() => manager._interstitialAdHigh != null, 300));
            manager.ShowInterstitial();
            var shown = w.Network.Showing!;
            // Returned while still open: the caller decides how the card ends.
            if (shown.Creative.Headline == headline) return shown;
            // A card refuses to close before its countdown is over, so each unwanted one is sat
            // through.
            w.RunSeconds(ServiceOptions.Current.CloseCountdown);
            Assert.True(shown.Close());
            w.RunSeconds(0.5f);
        }
        throw new Xunit.Sdk.XunitException($"\"{headline}\" never came round");
    }

    /// <summary>
    /// The current level starts at 3. Ads for the wardrobe and the daily reward leave it there,
    /// while ads for a level set it: 0 for Morning, 2 for Garden.
    /// </summary>
    [Theory]
    [InlineData(Wardrobe, "CharacterSelection", 3, false)]
    [InlineData(Wardrobe, "CharacterSelection", 3, true)]
    [InlineData(Daily, "MainMenu", 3, false)]
    [InlineData(Morning, "Loading", 0, true)]
    [InlineData(Garden, "Loading", 2, false)]
    public void The_card_button_closes_the_ad_and_goes_where_it_points(string headline, string scene, int currentLevel, bool byKey)
    {
        using var w = new AdWorld().ReturningPlayer();
        // Saved level 5 unlocks every level that the catalogue advertises, so each headline can
        // come round.
        SavedData.SavedLevel = 5;
        SavedData.CurrentLevel = 3;
        w.Host.Engine.Scenes.AddProvider(new StandIns("CharacterSelection", "MainMenu", "Loading"));
        var manager = w.ReadyManager();

        var card = ShowCard(w, manager, headline);

        // Before the countdown ends: the button is there from the start, for the pointer and the Action key.
        if (byKey)
        {
            var input = w.Host.Engine.Input;
            // Pressed for a single frame and then released, so the key counts as one press.
            input.SetButton("keyboard", "Action", true);
            w.Host.Frame();
            input.SetButton("keyboard", "Action", false);
        }
        else card.Click();
        Assert.True(w.Host.RunUntil(() => w.Host.Engine.ActiveScene.name == scene, 60), $"went to {w.Host.Engine.ActiveScene.name}");
        Assert.Null(w.Network.Showing);
        Assert.True(card.IsOver);
        Assert.Equal(currentLevel, SavedData.CurrentLevel);
    }

    /// <summary>A gameplay scene whose build takes as long as the test says.</summary>
    sealed class SlowGameplay : ISceneProvider
    {
        public bool done;
        public bool HasScene(string name) => name == Loading.GameplayScene;
        public IEnumerable<float> Build(string name, Scene scene)
        {
            while (!done) yield return 0.5f;
            // Reached only after the test sets done; until then the build keeps yielding and the
            // load stays unfinished.
            new SceneObject("LevelRoot", scene);
        }
    }

    [Fact]
    public void A_card_button_pressed_while_the_level_loads_only_closes_the_ad_and_the_level_still_opens()
    {
        using var w = new AdWorld().ReturningPlayer();
        SavedData.SavedLevel = 5;
        SavedData.CurrentLevel = 3;
        var gameplay = new SlowGameplay();
        w.Host.Engine.Scenes.AddProvider(new StandIns("CharacterSelection", "MainMenu", "Loading"));
        // Added last, so the gameplay scene is built by this provider and its load can be held
        // open.
        w.Host.Engine.Scenes.AddProvider(gameplay);
        var manager = w.ReadyManager();
        var card = ShowCard(w, manager, Wardrobe);

        // The loading screen's background load of the level is under way when "Open the wardrobe" is pressed.
        var load = SceneManager.LoadSceneAsync(Loading.GameplayScene);
        w.Host.Run(3);
        card.Click();
        // Ten frames give a wrongly started scene change time to show before the checks.
        w.Host.Run(10);
        Assert.True(card.IsOver);
        Assert.Null(w.Network.Showing);
        Assert.NotEqual("CharacterSelection", w.Host.Engine.ActiveScene.name);
        gameplay.done = true;
        Assert.True(w.Host.RunUntil(() => load.isDone, 60));
        w.Host.Run(10);
        Assert.Equal(Loading.GameplayScene, w.Host.Engine.ActiveScene.name);
        // The pressed button must not have altered the level the player was already entering.
        Assert.Equal(3, SavedData.CurrentLevel);

        // Once the level is on, the next card goes where it points again.
        ShowCard(w, manager, Wardrobe).Click();
        // The button is held back only while a load is running; with the level open, the same card
        // leads to the wardrobe.
        Assert.True(w.Host.RunUntil(() => w.Host.Engine.ActiveScene.name == "CharacterSelection", 60));
    }

    [Fact]
    public void A_card_button_pressed_during_a_menus_ad_break_leaves_the_menus_own_change_alone()
    {
        // Continuing from the wardrobe shows an interstitial during the ad break before the level selector.
        using var w = new AdWorld().ReturningPlayer();
        w.Host.Engine.Scenes.AddProvider(new StandIns("CharacterSelection", "MainMenu", "LevelSelector"));
        var manager = w.ReadyManager();
        var card = ShowCard(w, manager, Wardrobe);
        var panel = new SceneObject("AdBreakPanel").AddComponent<AdLoad>();
        // The panel receives the scene change as a callback, which must remain the one that
        // decides where the player ends up.
        panel.ShowPanel(() => SceneManager.LoadScene("LevelSelector"));
        // One second in, the break is still running when the button is pressed.
        w.RunSeconds(1f);
        card.Click();
        w.RunSeconds(0.5f);
        Assert.True(card.IsOver);
        Assert.NotEqual("CharacterSelection", w.Host.Engine.ActiveScene.name);
        Assert.True(w.Host.RunUntil(() => w.Host.Engine.ActiveScene.name == "LevelSelector", 300));
        Assert.False(panel.Showing);
        // Another second catches a change to the wardrobe that was merely postponed until the
        // break ended.
        w.RunSeconds(1f);
        Assert.Equal("LevelSelector", w.Host.Engine.ActiveScene.name);
    }

    [Fact]
    public void A_rewarded_video_button_does_not_leave_before_the_reward_is_earned()
    {
        using var w = new AdWorld().ReturningPlayer();
        var manager = w.ReadyManager();
        bool watched = false, notWatched = false;
        WatchVideo.WatchRewardedVideo(() => watched = true, () => notWatched = true);
        var video = w.Network.Showing!;
        Assert.True(video.IsRewarded);
        video.Click();
        w.RunSeconds(0.5f);
        // Unlike an interstitial's, this button does nothing yet: the video stays on and neither
        // callback has run, so the reward is still undecided.
        Assert.False(video.IsOver);
        Assert.Same(video, w.Network.Showing);
        Assert.False(watched || notWatched);
    }

    static AdWorld BootFromContent(bool returning)
    {
        // In this region no consent form appears, so the splash runs on without anyone answering.
        // The caller owns the returned world and must dispose it.
        var w = new AdWorld(region: "other");
        if (returning) w.ReturningPlayer();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        // Added after AdWorld's empty Loading and MainScene, so the real scenes are the ones that
        // get built.
        w.Host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        return w;
    }

    [Fact]
    public void A_first_launch_shows_no_full_screen_ad_from_the_splash_through_the_menu()
    {
        using var w = BootFromContent(returning: false);
        w.Host.Engine.Scenes.LoadNow("Splash");
        // Waiting until the app-open ad is loaded makes the later check meaningful: an ad was
        // available and was still not shown.
        Assert.True(w.Host.RunUntil(() => AdvertManager.instance?._appOpenAd != null, 1200), "the app-open ad did not load");
        w.RunSeconds(30); // the splash asks for the app-open ad at 9 s, then the menu
        Assert.Equal("MainMenu", w.Host.Engine.ActiveScene.name);
        // The history also holds ads that have come and gone, which a look at Showing after 30
        // seconds would miss.
        Assert.Empty(w.Network.History);
        Assert.True(w.Network.Banners.Count > 0, "the banners still load");
    }

    [Fact]
    public void The_opening_cutscene_waits_for_the_loading_interstitial_and_no_ad_starts_during_it()
    {
        using var w = BootFromContent(returning: true);
        // The interstitial must be loaded before the loading scene opens, because that scene asks
        // for it in its first frame.
        var manager = w.ReadyManager();
        SavedData.CurrentLevel = 0; // level 0 opens with a cutscene
        w.Host.Engine.Scenes.LoadNow(Loading.SceneName);
        w.Host.Frame();
        var card = w.Network.Showing;
        Assert.Equal(AdFormat.Interstitial, card?.Format);

        Assert.True(w.Host.RunUntil(() => w.Host.Engine.ActiveScene.name == "MainScene", 600));
        w.RunSeconds(2);
        // The level is already active while the card is still open, since nothing has closed it;
        // the cutscene exists but must hold back.
        var cutscene = Component.FindObjectOfType<CutScene>()!;
        Assert.NotNull(cutscene);
        Assert.False(cutscene.cutscenePanel!.gameObject.activeInHierarchy, "the cutscene started under the ad");

        w.RunSeconds(ServiceOptions.Current.CloseCountdown);
        Assert.True(card!.Close());
        w.RunSeconds(1);
        Assert.True(cutscene.cutscenePanel.gameObject.activeInHierarchy, "the cutscene began once the ad was closed");

        // The slot is full again before the request, so an empty Showing afterwards comes from the
        // running cutscene and not from a missing ad.
        Assert.True(w.Host.RunUntil(() => manager._interstitialAdHigh != null, 300));
        manager.ShowInterstitial();
        manager.ShowAppOpenAd();
        Assert.Null(w.Network.Showing);
    }
}
