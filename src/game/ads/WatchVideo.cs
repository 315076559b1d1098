using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The one entry point for every watch-a-video button: shows a rewarded ad and reports
/// whether the reward was earned. Only the latest request's actions are kept.
/// </summary>
public static class WatchVideo
{
    public static Action? currentVideoWatchedCallback;
    public static Action? currentVideoNotWatchedCallback;

    /// <summary>
    /// Asks for a rewarded video. <paramref name="onWatched"/> runs when the reward is earned,
    /// <paramref name="onNotWatched"/> when no video can be shown; closing the video early runs neither.
    /// </summary>
    public static void WatchRewardedVideo(Action? onWatched, Action? onNotWatched)
    {
        currentVideoWatchedCallback = onWatched;
        currentVideoNotWatchedCallback = onNotWatched;
        var manager = Lives.InGame(AdvertManager.instance) ? AdvertManager.instance : null;
        var rewarded = manager?._rewardedAd;
        if (manager != null && rewarded != null && rewarded.CanShowAd())
        {
            rewarded.OnAdFullScreenContentFailed += _ => ShowFailed(manager.LoadRewardedAd);
            rewarded.Show(_ =>
            {
                VideoWatched();
                manager.LoadRewardedAd();
            });
            return;
        }
        if (manager?._rewardedInterstitialAd is { } ri && ri.CanShowAd())
        {
            ShowRewardedInterstitialAd();
            return;
        }
        VideoNotWatched();
    }

    public static void ShowRewardedInterstitialAd()
    {
        var manager = AdvertManager.instance;
        var ad = manager?._rewardedInterstitialAd;
        if (manager == null || ad == null || !ad.CanShowAd())
        {
            VideoNotWatched();
            return;
        }
        ad.OnAdFullScreenContentFailed += _ => ShowFailed(manager.LoadRewardedInterstitialAd);
        ad.Show(_ =>
        {
            VideoWatched();
            manager.LoadRewardedInterstitialAd();
        });
    }

    // A video that could not be shown counts as no video; the slot is refilled.
    static void ShowFailed(Action reload)
    {
        VideoNotWatched();
        reload();
    }

    public static void VideoWatched() => currentVideoWatchedCallback?.Invoke();

    public static void VideoNotWatched() => currentVideoNotWatchedCallback?.Invoke();
}
