namespace Bellarune.Platform;

/// <summary>A rewarded video in interstitial form: the reward runs only when watched to the end.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    RewardedInterstitialAd(AdNetwork n, string id, HouseAd c, bool test) : base(n, AdFormat.RewardedInterstitial, id, c, test) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback) =>
        LoadAs(AdFormat.RewardedInterstitial, adUnitId, (n, c, t) => new RewardedInterstitialAd(n, adUnitId, c, t), callback);

    public void Show(Action<Reward> userRewardEarnedCallback) => ShowWith(() => userRewardEarnedCallback(RewardedAd.HouseReward));
}
