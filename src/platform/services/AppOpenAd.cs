namespace Bellarune.Platform;

/// <summary>A full-screen card shown when the app opens or comes back to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(AdNetwork n, string id, HouseAd c, bool test) : base(n, AdFormat.AppOpen, id, c, test) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        LoadAs(AdFormat.AppOpen, adUnitId, (n, c, t) => new AppOpenAd(n, adUnitId, c, t), callback);

    public void Show() => ShowWith(null);
}
