namespace Bellarune.Platform;

/// <summary>A full-screen card that can be closed after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(AdNetwork n, string id, HouseAd c, bool test) : base(n, AdFormat.Interstitial, id, c, test) { }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        LoadAs(AdFormat.Interstitial, adUnitId, (n, c, t) => new InterstitialAd(n, adUnitId, c, t), callback);

    public void Show() => ShowWith(null);
}
