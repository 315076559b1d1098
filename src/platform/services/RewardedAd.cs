namespace Bellarune.Platform;

/// <summary>A rewarded video: the reward callback runs only when the video is watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public static readonly Reward HouseReward = new("coins", 1);

    RewardedAd(AdNetwork n, string id, HouseAd c, bool test) : base(n, AdFormat.Rewarded, id, c, test) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        LoadAs(AdFormat.Rewarded, adUnitId, (n, c, t) => new RewardedAd(n, adUnitId, c, t), callback);

    public void Show(Action<Reward> userRewardEarnedCallback) => ShowWith(() => userRewardEarnedCallback(HouseReward));
}
