namespace Bellarune.Platform;

/// <summary>
/// A loaded full-screen ad of the in-game network. It is shown once; its events arrive as the
/// network delivers them (on the main thread when asked to).
/// </summary>
public abstract class FullScreenAd
{
    readonly AdNetwork network;
    readonly AdFormat format;
    readonly HouseAd creative;
    readonly bool isTest;
    bool shown, destroyed;

    private protected FullScreenAd(AdNetwork network, AdFormat format, string adUnitId, HouseAd creative, bool isTest)
    {
        this.network = network;
        this.format = format;
        this.creative = creative;
        this.isTest = isTest;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public HouseAd Creative => creative;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;

    /// <summary>True until the ad has been shown or destroyed.</summary>
    public bool CanShowAd() => !shown && !destroyed && Engine.CurrentOrNull?.FindSystem<AdNetwork>() == network;

    public bool IsDestroyed => destroyed;

    /// <summary>Frees the ad. Events of an ad already on screen still arrive.</summary>
    public void Destroy() => destroyed = true;

    private protected void ShowWith(Action? onReward)
    {
        if (!CanShowAd())
        {
            var why = destroyed ? "The ad has been destroyed." : "The ad has already been shown.";
            network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(6, why)));
            return;
        }
        shown = true;
        var session = network.NewSession(format, creative, isTest);
        session.onWatched = onReward;
        session.onClosed = () => OnAdFullScreenContentClosed?.Invoke();
        session.onClicked = () => OnAdClicked?.Invoke();
        var error = network.Present(session);
        if (error != null)
        {
            Log.Info($"Ad show failed ({format}, {AdUnitId}): {error.Message}");
            network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        network.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
        network.Deliver(() => OnAdImpressionRecorded?.Invoke());
    }

    /// <summary>The shared load rule: ask the network, wrap a fill in the format's ad type.</summary>
    private protected static void LoadAs<T>(AdFormat format, string adUnitId, Func<AdNetwork, HouseAd, bool, T> make,
        Action<T?, LoadAdError?> callback) where T : FullScreenAd
    {
        var network = AdNetwork.Current;
        network.Load(format, adUnitId, (creative, isTest, error) =>
            callback(creative == null ? null : make(network, creative, isTest), error));
    }
}
