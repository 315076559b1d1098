/*
 * Loads, keeps and shows the ads of two networks. Awake makes the first living copy the instance
 * and reads the ad unit ids, Start puts test ids in their place if asked, and CheckGameStatus runs
 * the consent step. InitializeAds, also reached through Ready from the banner and interstitial
 * calls, starts both networks; the main one's answer leads to LoadAllFormats. From then on each
 * format has one slot, which is emptied and refilled by its load method, and full-screen ads
 * reload when closed. The second network stands in when no interstitial is ready.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The one place that talks to the ad services: consent at boot, initialization, one loaded
/// ad of each format, and the show and hide calls the screens make. Created in the boot
/// scene, it lives for the whole run; later copies remove themselves.
/// </summary>
public class AdvertManager : Component, IVideoAdsInitializationListener, IVideoAdsLoadListener, IVideoAdsShowListener
{
    // Ad units of the build; test mode swaps in the network's test units.
    public static string _smallBannerId = "";
    public static string _largeBannerId = "";
    public static string _interstitialAdHighId = "";
    public static string _rewardedId = "";
    public static string _rewardedInterstitialId = "";
    public static string _appOpenId = "";
    public static string _videoGameId = "";
    public static string _videoPlacementId = "";

    public static AdvertManager? instance;

    public bool enableTestMode;
    public bool isAdInitialized;
    public bool isInternet;
    /// <summary>
    /// How long a loaded app-open ad may still be shown: one loaded at 10:00 is refused from 14:00
    /// on.
    /// </summary>
    public TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    public DateTime _expireTime;

    public AppOpenAd? _appOpenAd;
    public BannerView? _bannerViewSmall;
    public BannerView? _bannerViewLarge;
    public InterstitialAd? _interstitialAdHigh;
    public RewardedAd? _rewardedAd;
    public RewardedInterstitialAd? _rewardedInterstitialAd;

    public ConsentController? _consentController;

    /// <summary>
    /// True only for a copy whose Start got as far as subscribing, so OnDestroy removes just what
    /// this copy added.
    /// </summary>
    bool subscribed;

    protected override void Awake()
    {
        if (Lives.InGame(instance) && instance != this)
        {
            // The return matters as much as the Destroy: a rejected copy must not overwrite
            // instance or the static ids.
            Destroy(gameObject);
            return;
        }
        instance = this;
        var network = AdNetwork.Current;
        network.Destinations ??= new HouseAdDestinations(Engine.Current.Scenes);
        var ads = BuildSettings.Current.ads;
        _smallBannerId = ads.smallBanner;
        _largeBannerId = ads.largeBanner;
        _interstitialAdHighId = ads.interstitial;
        _rewardedId = ads.rewarded;
        _rewardedInterstitialId = ads.rewardedInterstitial;
        _appOpenId = ads.appOpen;
        _videoGameId = ads.videoNetwork.gameId;
        _videoPlacementId = ads.videoNetwork.videoPlacement;
        if (_consentController == null) _consentController = GetComponent<ConsentController>();
    }

    protected override void Start()
    {
        // Keeps a rejected copy, should its Start still run, from subscribing or surviving scene
        // loads.
        if (instance != this) return;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        AppState.AppStateChanged += OnAppStateChanged;
        subscribed = true;
        DontDestroyOnLoad(gameObject);
        if (enableTestMode)
        {
            // Nothing may be loaded before this has run, or test mode would request the real
            // units. The video ids are not replaced; that network is told of test mode when it is
            // initialized.
            var test = BuildSettings.Current.ads.test;
            _smallBannerId = test.smallBanner;
            _largeBannerId = test.largeBanner;
            _interstitialAdHighId = test.interstitial;
            _rewardedId = test.rewarded;
            _rewardedInterstitialId = test.rewardedInterstitial;
            _appOpenId = test.appOpen;
        }
    }

    protected override void OnDestroy()
    {
        // The event belongs to AppState and outlives this object; left subscribed, a destroyed
        // manager would still be called.
        if (subscribed) AppState.AppStateChanged -= OnAppStateChanged;
        subscribed = false;
        // A rejected copy being destroyed must not clear the reference to the living one.
        if (instance == this) instance = null;
    }

    void OnAppStateChanged(AppStateKind state)
    {
        if (state == AppStateKind.Foreground) ShowAppOpenAd();
    }

    // ---------------------------------------------------------------- boot and consent

    public void CheckGameStatus()
    {
        // Every branch that cannot complete consent still has to load the game, or the boot would
        // stop here: without a controller through GameLoad, offline or after an error through the
        // controller's LoadGame.
        if (_consentController == null)
        {
            Log.Error("AdvertManager has no consent controller; the game loads without ads.");
            if (Lives.InGame(GameLoad.Instance)) GameLoad.Instance!.ShowSplashLoading();
            return;
        }
        var consent = _consentController;
        if (!IsInternetConnection())
        {
            consent.LoadGame();
            return;
        }
        consent.GatherConsent(error =>
        {
            if (error != null) consent.LoadGame();
            else Log.Info("Consent has been updated.");
        });
    }

    public bool IsInternetConnection()
    {
        // Refreshed on each call; the field holds only the latest answer.
        isInternet = Connectivity.internetReachability != NetworkReachability.NotReachable;
        return isInternet;
    }

    // ---------------------------------------------------------------- initialization

    public void InitializeAds()
    {
        // isAdInitialized turns true when the answer arrives, not when the request goes out, so
        // calls made in between pass this test too.
        if (!IsInternetConnection() || isAdInitialized) return;
        MobileAds.RaiseAdEventsOnMainThread = true;
        MobileAds.Initialize(_ =>
        {
            // A second request made while the first was pending answers too; load only once.
            if (isAdInitialized || !Alive) return;
            Log.Info("Initialization complete.");
            isAdInitialized = true;
            MainThreadQueue.Current.Post(LoadAllFormats);
        });
        // Its first video is requested from OnInitializationComplete, not from LoadAllFormats.
        if (VideoAdNetwork.isSupported && !VideoAdNetwork.isInitialized)
            VideoAdNetwork.Initialize(_videoGameId, enableTestMode, this);
    }

    void LoadAllFormats()
    {
        // Checked again because the call was queued and the manager may have been destroyed
        // meanwhile.
        if (!Alive) return;
        LoadAppOpenAd();
        LoadSmallBannerAd();
        LoadLargeBannerAd();
        LoadInterstitialAdHigh();
        LoadRewardedAd();
        LoadRewardedInterstitialAd();
    }

    public bool CheckInitialization()
    {
        // This only starts the process; the result is true once the answer has come, so a caller
        // that gets false has to ask again later.
        if (!isAdInitialized) InitializeAds();
        return isAdInitialized;
    }

    // ---------------------------------------------------------------- loading

    public void LoadSmallBannerAd()
    {
        // The view is created once with the id valid at that moment; later loads reuse it, so
        // changing the id afterwards has no effect.
        _bannerViewSmall ??= new BannerView(_smallBannerId, AdSize.Banner, AdPosition.TopRight);
        _bannerViewSmall.LoadAd(new AdRequest());
        // Hidden as soon as the load is requested, so that the banner appears only through a show
        // call.
        _bannerViewSmall.Hide();
    }

    public void LoadLargeBannerAd()
    {
        _bannerViewLarge ??= new BannerView(_largeBannerId, AdSize.MediumRectangle, AdPosition.BottomRight);
        _bannerViewLarge.LoadAd(new AdRequest());
        _bannerViewLarge.Hide();
    }

    public void LoadInterstitialAdHigh()
    {
        // The old ad is released and the slot emptied before the request. While loading, or after
        // a failure, the slot is therefore null and ShowInterstitial turns to the video network.
        _interstitialAdHigh?.Destroy();
        _interstitialAdHigh = null;
        InterstitialAd.Load(_interstitialAdHighId, new AdRequest(), (ad, error) =>
        {
            if (!Stored(ad, error, "interstitial")) return;
            _interstitialAdHigh = ad;
            // Closing or failing to show both lead to a fresh load, since the ad just used is
            // spent.
            ad!.OnAdFullScreenContentClosed += LoadInterstitialAdHigh;
            ad.OnAdFullScreenContentFailed += _ => LoadInterstitialAdHigh();
        });
    }

    public void LoadRewardedAd()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        RewardedAd.Load(_rewardedId, new AdRequest(), (ad, error) =>
        {
            if (!Stored(ad, error, "rewarded")) return;
            _rewardedAd = ad;
            ad!.OnAdFullScreenContentClosed += LoadRewardedAd;
        });
    }

    public void LoadRewardedInterstitialAd()
    {
        _rewardedInterstitialAd?.Destroy();
        _rewardedInterstitialAd = null;
        RewardedInterstitialAd.Load(_rewardedInterstitialId, new AdRequest(), (ad, error) =>
        {
            if (!Stored(ad, error, "rewarded interstitial")) return;
            _rewardedInterstitialAd = ad;
            ad!.OnAdFullScreenContentClosed += LoadRewardedInterstitialAd;
        });
    }

    public void LoadAppOpenAd()
    {
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        AppOpenAd.Load(_appOpenId, new AdRequest(), (ad, error) =>
        {
            if (!Stored(ad, error, "app open")) return;
            _appOpenAd = ad;
            // Counted from the moment the ad arrives, not from the request or the first showing.
            _expireTime = WallClock.Now + TIMEOUT;
            ad!.OnAdFullScreenContentClosed += LoadAppOpenAd;
            ad.OnAdFullScreenContentFailed += _ => LoadAppOpenAd();
        });
    }

    /// <summary>Whether a load answer brought an ad this manager can keep; failures leave the slot empty.</summary>
    bool Stored(FullScreenAd? ad, LoadAdError? error, string format)
    {
        if (error != null || ad == null)
        {
            Log.Info($"The {format} ad failed to load: {error?.Message ?? "no ad"}");
            return false;
        }
        if (!Alive)
        {
            // The answer came after the manager was destroyed; no slot will hold the ad, so it is
            // released here.
            ad.Destroy();
            return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- showing

    /// <summary>The shared first steps of the show calls: connectivity (for shows) and initialization.</summary>
    bool Ready(bool needsConnection)
    {
        // Show calls pass true and hide calls false, so a banner can still be taken down after the
        // connection is lost.
        if (needsConnection && !IsInternetConnection()) return false;
        if (!isAdInitialized)
        {
            // The request that triggers initialization is dropped, not queued: that banner or ad
            // appears only if the screen asks again later.
            InitializeAds();
            return false;
        }
        return true;
    }

    public void ShowSmallBanner()
    {
        if (Ready(true)) _bannerViewSmall?.Show();
    }

    public void HideSmallBanner()
    {
        if (Ready(false)) _bannerViewSmall?.Hide();
    }

    public void ShowLargeBanner()
    {
        if (Ready(true)) _bannerViewLarge?.Show();
    }

    public void HideLargeBanner()
    {
        if (Ready(false)) _bannerViewLarge?.Hide();
    }

    public void ShowSuccessBanner()
    {
        if (Ready(true)) _bannerViewLarge?.Show();
    }

    public void HideSuccessBanner()
    {
        if (!Ready(false)) return;
        // Swaps the large banner for the small one, offline too, since this call does not ask for
        // a connection.
        _bannerViewLarge?.Hide();
        _bannerViewSmall?.Show();
    }

    /// <summary>
    /// No full-screen ad of the game's own choosing (app-open, interstitial) while a cutscene plays
    /// or before the player has finished a first level: a first launch opens on the story, not an ad.
    /// </summary>
    public static bool QuietTime => SavedData.SavedLevel == 0 || Component.FindObjectOfType<CutScene>() != null;

    public void ShowInterstitial()
    {
        // Ready is tested first, so initialization gets started even during quiet time, when no ad
        // may be shown.
        if (!Ready(true) || QuietTime) return;
        if (_interstitialAdHigh != null && _interstitialAdHigh.CanShowAd()) _interstitialAdHigh.Show();
        else VideoAdNetwork.Show(_videoPlacementId, this);
    }

    public void ShowAppOpenAd()
    {
        // No Ready call is needed: the slot is filled only after initialization, and until then
        // the null test below ends the call.
        if (QuietTime) return;
        if (_appOpenAd != null && _appOpenAd.CanShowAd() && WallClock.Now < _expireTime) _appOpenAd.Show();
    }

    public void ShowAd()
    {
        // With no ad ready the call does nothing; there is no fallback to the video network as
        // with interstitials.
        if (_rewardedAd != null && _rewardedAd.CanShowAd()) _rewardedAd.Show(_ => { });
    }

    public void ShowRewardedInterstitialAd()
    {
        if (_rewardedInterstitialAd != null && _rewardedInterstitialAd.CanShowAd()) _rewardedInterstitialAd.Show(_ => { });
    }

    // ---------------------------------------------------------------- store links

    public void RateUs() => AppStore.OpenGamePage();

    public void MoreGames() => AppStore.OpenPublisherSearch();

    // ---------------------------------------------------------------- second network

    public void OnInitializationComplete() => VideoAdNetwork.Load(_videoPlacementId, this);

    public void OnInitializationFailed(VideoAdsInitializationError error, string message) { }

    public void OnVideoAdLoaded(string placementId) { }

    public void OnVideoAdFailedToLoad(string placementId, VideoAdsLoadError error, string message) { }

    public void OnVideoShowFailure(string placementId, VideoAdsShowError error, string message) { }

    public void OnVideoShowStart(string placementId) { }

    public void OnVideoShowClick(string placementId) { }

    /// <summary>
    /// Requests the next video after each completed one, so that ShowInterstitial has a fallback
    /// again.
    /// </summary>
    public void OnVideoShowComplete(string placementId, VideoAdsShowCompletionState showCompletionState) =>
        VideoAdNetwork.Load(_videoPlacementId, this);
}
