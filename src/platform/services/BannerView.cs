namespace Bellarune.Platform;

/// <summary>
/// A banner in a corner of the screen. It is visible from creation until hidden; it draws
/// only once an ad has loaded into it.
/// </summary>
public sealed class BannerView
{
    readonly AdNetwork network;
    bool visible = true, destroyed;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        network = AdNetwork.Current;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        network.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public HouseAd? Creative { get; private set; }
    public bool IsTest { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>Whether the banner is on screen now: shown, loaded and not destroyed.</summary>
    public bool IsOnScreen => visible && !destroyed && Creative != null;

    public bool IsHidden => !visible;

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        network.Load(AdFormat.Banner, AdUnitId, (creative, isTest, error) =>
        {
            if (destroyed) return;
            if (creative != null)
            {
                Creative = creative;
                IsTest = isTest;
                OnBannerAdLoaded?.Invoke();
            }
            else OnBannerAdLoadFailed?.Invoke(error!);
        });
    }

    public void Show() { if (!destroyed) visible = true; }
    public void Hide() => visible = false;

    public void Destroy()
    {
        destroyed = true;
        network.RemoveBanner(this);
    }
}
