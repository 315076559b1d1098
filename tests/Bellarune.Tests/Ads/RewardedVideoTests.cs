/*
 * Checks who gets told what when the game asks for a rewarded video through
 * WatchVideo.WatchRewardedVideo. Each test builds an AdWorld, usually brings the manager to
 * readiness, makes the request with the two actions of an Outcome, and lets simulated time pass.
 * The counters then show whether the watched or the not-watched action ran, and how often. The
 * manager's _rewardedAd slot is read as well, since closing a video or failing to show one must
 * leave a fresh ad in it.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class RewardedVideoTests
{
    /// <summary>
    /// Counts calls instead of setting flags, so an action that runs twice shows up as 2 and fails
    /// the comparison.
    /// </summary>
    sealed class Outcome
    {
        public int watched, notWatched;
        public Action Watched => () => watched++;
        public Action NotWatched => () => notWatched++;
    }

    [Fact]
    public void A_video_watched_to_the_end_runs_only_the_watched_action_and_reloads()
    {
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        var first = manager._rewardedAd;
        var o = new Outcome();
        WatchVideo.WatchRewardedVideo(o.Watched, o.NotWatched);
        var video = w.Network.Showing!;
        Assert.Equal(AdFormat.Rewarded, video.Format);
        // The extra 0.1 s carries the clock past the end of the video; the reward is paid here,
        // before the close.
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal((1, 0), (o.watched, o.notWatched));
        Assert.True(video.Close());
        // Two more seconds give the slot time to refill and would expose a second payment caused
        // by the close.
        w.RunSeconds(2);
        Assert.Equal((1, 0), (o.watched, o.notWatched));
        Assert.NotNull(manager._rewardedAd);
        Assert.NotSame(first, manager._rewardedAd);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_says_nothing()
    {
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        var o = new Outcome();
        WatchVideo.WatchRewardedVideo(o.Watched, o.NotWatched);
        w.RunSeconds(2);
        Assert.True(w.Network.Showing!.Close());
        // A whole video length passes after the close, so a reward timer still running would be
        // caught.
        w.RunSeconds(ServiceOptions.Current.VideoLength);
        Assert.Equal((0, 0), (o.watched, o.notWatched));
        Assert.NotNull(manager._rewardedAd); // the close refilled the slot
    }

    [Fact]
    public void Without_a_rewarded_ad_the_rewarded_interstitial_is_the_second_choice()
    {
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        // Emptying the slot by hand forces the fallback; the rewarded interstitial is still
        // loaded.
        manager._rewardedAd = null;
        var o = new Outcome();
        WatchVideo.WatchRewardedVideo(o.Watched, o.NotWatched);
        Assert.Equal(AdFormat.RewardedInterstitial, w.Network.Showing!.Format);
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal((1, 0), (o.watched, o.notWatched));
    }

    [Fact]
    public void Two_requests_without_an_ad_each_report_not_watched_once()
    {
        // With AdFill.Never no ad arrives, so the test waits for isAdInitialized rather than for a
        // loaded ad.
        using var w = new AdWorld(AdFill.Never, region: "other");
        var boot = w.Boot();
        w.Host.RunUntil(() => boot.Manager.isAdInitialized, 300);
        w.RunSeconds(1);
        var first = new Outcome();
        var second = new Outcome();
        WatchVideo.WatchRewardedVideo(first.Watched, first.NotWatched);
        WatchVideo.WatchRewardedVideo(second.Watched, second.NotWatched);
        w.RunSeconds(1);
        Assert.Equal((0, 1), (first.watched, first.notWatched));
        Assert.Equal((0, 1), (second.watched, second.notWatched));
    }

    [Fact]
    public void A_newer_request_takes_over_the_reward_of_the_video_on_screen()
    {
        using var w = new AdWorld();
        w.ReadyManager();
        var first = new Outcome();
        var second = new Outcome();
        WatchVideo.WatchRewardedVideo(first.Watched, first.NotWatched);
        // Asked while the first video is still on screen: the pending actions are replaced, and
        // the one video pays the second caller.
        WatchVideo.WatchRewardedVideo(second.Watched, second.NotWatched);
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal(0, first.watched);
        Assert.Equal(1, second.watched);
    }

    [Fact]
    public void A_video_that_fails_to_show_counts_as_not_watched_and_refills_the_slot()
    {
        using var w = new AdWorld().ReturningPlayer();
        var manager = w.ReadyManager();
        var held = manager._rewardedAd;
        manager.ShowInterstitial(); // the screen is taken, so the video cannot show
        var o = new Outcome();
        WatchVideo.WatchRewardedVideo(o.Watched, o.NotWatched);
        w.RunSeconds(1);
        Assert.Equal((0, 1), (o.watched, o.notWatched));
        Assert.NotNull(manager._rewardedAd);
        // A different object proves that the ad which failed to show was dropped, not kept for
        // another try.
        Assert.NotSame(held, manager._rewardedAd);
    }

    [Fact]
    public void No_manager_means_not_watched()
    {
        // The world is never booted here, so no manager exists, and the answer comes at once
        // without running a frame.
        using var w = new AdWorld();
        var o = new Outcome();
        WatchVideo.WatchRewardedVideo(o.Watched, o.NotWatched);
        Assert.Equal((0, 1), (o.watched, o.notWatched));
    }
}
