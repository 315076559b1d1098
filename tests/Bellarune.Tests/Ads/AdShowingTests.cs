/*
 * Checks when the interstitial, video, app-open, rewarded and banner ads load, appear and close,
 * by stepping a simulated engine. A test builds an AdWorld, boots an AdvertManager in it, triggers
 * a show and reads the result from the network's current session or from the manager's slots.
 * ReadyManager returns only after consent and loading, while tests that change ids, test mode or
 * fill call Boot and do the waiting themselves. AdWorld swaps process-wide settings and puts them
 * back on dispose, which is why each world is held in a using.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class AdShowingTests
{
    [Fact]
    public void Interstitial_card_closes_after_its_countdown_and_is_reloaded()
    {
        // Saved level 1 counts as a finished level; a first-time player would get no interstitial
        // and Showing would be null.
        using var w = new AdWorld().ReturningPlayer();
        var manager = w.ReadyManager();
        var shown = manager._interstitialAdHigh!;
        manager.ShowInterstitial();
        var card = w.Network.Showing!;
        Assert.Equal(AdFormat.Interstitial, card.Format);
        Assert.False(card.Close());
        w.RunSeconds(ServiceOptions.Current.CloseCountdown);
        Assert.True(card.Close());
        // The replacement arrives through a load that needs frames, so the slot is read a second
        // after the close.
        w.RunSeconds(1);
        Assert.NotNull(manager._interstitialAdHigh);
        Assert.NotSame(shown, manager._interstitialAdHigh);
    }

    [Fact]
    public void Interstitial_falls_back_to_the_second_network_when_none_is_loaded()
    {
        using var w = new AdWorld().ReturningPlayer();
        var boot = w.Boot();
        // Set before consent is accepted, so the very first interstitial load already asks for an
        // unknown unit and the slot stays null.
        AdvertManager._interstitialAdHighId = "no-such-unit";
        w.Host.RunUntil(() => w.Consent.Showing != null, 120);
        w.Consent.Showing!.Accept();
        Assert.True(w.Host.RunUntil(() => boot.Manager.isAdInitialized && VideoAdNetwork.IsLoaded(AdvertManager._videoPlacementId), 600));
        w.RunSeconds(1);
        Assert.Null(boot.Manager._interstitialAdHigh);

        boot.Manager.ShowInterstitial();
        var video = w.Network.Showing!;
        Assert.Equal(AdFormat.VideoInterstitial, video.Format);
        // Showing uses up the loaded video, so the placement reads as empty until the reload
        // further down.
        Assert.False(VideoAdNetwork.IsLoaded(AdvertManager._videoPlacementId));
        w.RunSeconds(ServiceOptions.Current.CloseCountdown);
        Assert.True(video.Close());
        // A completed show (skipped or not) reloads the placement.
        Assert.True(w.Host.RunUntil(() => VideoAdNetwork.IsLoaded(AdvertManager._videoPlacementId), 120));
    }

    /// <summary>
    /// The two cases sit one minute either side of 240 minutes: an ad aged 239 is shown, one aged
    /// 241 is not.
    /// </summary>
    [Theory]
    [InlineData(239, true)]
    [InlineData(241, false)]
    public void App_open_ad_is_shown_on_return_to_the_foreground_only_while_fresh(int minutesLater, bool shown)
    {
        using var w = new AdWorld().ReturningPlayer();
        var manager = w.ReadyManager();
        var ad = manager._appOpenAd!;
        // Only the wall clock jumps; no frames run, so the ad ages without anything else happening
        // in the engine.
        w.Now += TimeSpan.FromMinutes(minutesLater);
        AppState.NotifyFocus(false);
        Assert.Null(w.Network.Showing);
        AppState.NotifyFocus(true);
        // With nothing showing, the comparison is null against AppOpen, which is false and matches
        // the expired case.
        Assert.Equal(shown, w.Network.Showing?.Format == AdFormat.AppOpen);
        w.RunSeconds(1);
        // An expired ad is neither shown nor reloaded here.
        if (!shown) Assert.Same(ad, manager._appOpenAd);
    }

    [Fact]
    public void Success_banner_swaps_back_to_the_small_banner()
    {
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        var small = manager._bannerViewSmall!;
        var large = manager._bannerViewLarge!;
        Assert.False(small.IsOnScreen);
        Assert.False(large.IsOnScreen);
        manager.ShowSmallBanner();
        // Hidden on purpose: HideSuccessBanner puts the small banner on screen even though it was
        // not visible before the swap.
        manager.HideSmallBanner();
        manager.ShowSuccessBanner();
        Assert.True(large.IsOnScreen);
        Assert.Equal(AdPosition.BottomRight, large.Position);
        Assert.Equal(AdSize.MediumRectangle, large.Size);
        manager.HideSuccessBanner();
        Assert.False(large.IsOnScreen);
        Assert.True(small.IsOnScreen);
    }

    [Fact]
    public void Test_mode_uses_the_networks_test_units()
    {
        using var w = new AdWorld(region: "other");
        var boot = w.Boot();
        // Boot runs no frames, so the flag is set before the manager starts loading and the first
        // rewarded load already uses it.
        boot.Manager.enableTestMode = true;
        Assert.True(w.Host.RunUntil(() => boot.Manager._rewardedAd != null, 600));
        Assert.Equal(BuildSettings.Current.ads.test.rewarded, boot.Manager._rewardedAd!.AdUnitId);
    }

    [Fact]
    public void Never_fill_leaves_every_slot_empty()
    {
        using var w = new AdWorld(AdFill.Never, region: "other");
        var boot = w.Boot();
        Assert.True(w.Host.RunUntil(() => boot.Manager.isAdInitialized, 300));
        w.RunSeconds(2);
        var m = boot.Manager;
        Assert.Null(m._appOpenAd);
        Assert.Null(m._interstitialAdHigh);
        Assert.Null(m._rewardedAd);
        Assert.Null(m._rewardedInterstitialAd);
        m.ShowLargeBanner();
        // The large banner object exists even without a fill; having no creative, it stays off
        // screen when asked to show.
        Assert.False(m._bannerViewLarge!.IsOnScreen);
        m.ShowInterstitial();
        w.Host.Frame();
        Assert.Null(w.Network.Showing);
    }

    [Fact]
    public void Flaky_fill_mixes_fills_and_failures_the_same_way_for_the_same_seed()
    {
        // Each call has its own world with the same fixed seed, and the first is disposed before
        // the second starts.
        string Run()
        {
            using var w = new AdWorld(AdFill.Flaky, region: "other");
            var outcomes = new List<string>();
            MobileAds.RaiseAdEventsOnMainThread = true;
            MobileAds.Initialize(_ => { });
            w.RunSeconds(2);
            for (int i = 0; i < 40; i++)
                InterstitialAd.Load(BuildSettings.Current.ads.interstitial, new AdRequest(), (ad, error) => outcomes.Add(ad != null ? "ad" : "error" + error!.Code));
            w.RunSeconds(3);
            return string.Join(",", outcomes);
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Equal runs alone would also pass if all loads filled or all failed, so both outcomes
        // must occur among the 40.
        Assert.Contains("ad", first);
        Assert.Contains("error", first);
    }
}
