namespace Bellarune.Platform;

/// <summary>
/// Our in-game ad network, one per engine: it answers loads after a short delay with a house
/// ad or an error (the fill comes from <see cref="ServiceOptions.Fill"/>), keeps the banners,
/// and runs the one full-screen ad on screen. The second network's video placement shares the
/// full-screen slot. Views (banners, cards) watch it; the game only sees the ad types.
/// </summary>
public sealed class AdNetwork : EngineSystem
{
    readonly ServiceOptions options = ServiceOptions.Current;
    readonly Random random = new(ServiceOptions.Current.Seed);
    readonly List<BannerView> banners = new();
    readonly List<Action<InitializationStatus>> initWaiters = new();
    int nextCreative;
    bool initializing;

    public static AdNetwork Current => Engine.Current.GetSystem<AdNetwork>();

    public bool IsInitialized { get; private set; }
    public bool RaiseOnMainThread { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdSession? Showing { get; private set; }

    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>Every full-screen ad shown so far in this run, newest last.</summary>
    public List<FullScreenAdSession> History { get; } = new();

    public event Action<FullScreenAdSession>? SessionStarted;
    public event Action<FullScreenAdSession>? SessionEnded;
    public event Action<BannerView>? BannerCreated;

    internal VideoAdNetworkState Video { get; } = new();

    public override void Update()
    {
        Showing?.Tick(Engine.Clock.unscaledDeltaTime);
        if (Showing != null || banners.Count > 0) ServiceOverlay.Ensure();
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>Delivers a service event to the game after <paramref name="delay"/> real seconds.</summary>
    internal void Deliver(Action callback, float delay = 0f)
    {
        if (RaiseOnMainThread) MainThreadQueue.Current.Post(callback, delay);
        else MainThreadQueue.Current.Post(() => ThreadPool.QueueUserWorkItem(_ => Guarded(callback)), delay);
    }

    static void Guarded(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"Ad event failed on a worker thread: {e.GetType().Name}: {e.Message}"); }
    }

    float AnswerDelay() => options.Fill == AdFill.Flaky
        ? options.LoadDelay * (0.5f + (float)random.NextDouble())
        : options.LoadDelay;

    // ---------------------------------------------------------------- initialization

    internal void Initialize(Action<InitializationStatus> onComplete)
    {
        if (IsInitialized)
        {
            Deliver(() => onComplete(new InitializationStatus(true)));
            return;
        }
        initWaiters.Add(onComplete);
        if (initializing) return;
        initializing = true;
        MainThreadQueue.Current.Post(() =>
        {
            IsInitialized = true;
            initializing = false;
            var waiters = initWaiters.ToArray();
            initWaiters.Clear();
            foreach (var w in waiters) Deliver(() => w(new InitializationStatus(true)));
        }, AnswerDelay());
    }

    // ---------------------------------------------------------------- loading

    static string[] UnitsFor(AdFormat format, BuildSettings.AdUnitSet set) => format switch
    {
        AdFormat.Banner => new[] { set.smallBanner, set.largeBanner },
        AdFormat.Interstitial => new[] { set.interstitial },
        AdFormat.Rewarded => new[] { set.rewarded },
        AdFormat.RewardedInterstitial => new[] { set.rewardedInterstitial },
        AdFormat.AppOpen => new[] { set.appOpen },
        _ => Array.Empty<string>(),
    };

    /// <summary>Whether <paramref name="unitId"/> is one of our units (or a test unit) of that format.</summary>
    static bool KnownUnit(AdFormat format, string unitId, out bool isTest)
    {
        var ads = BuildSettings.Current.ads;
        isTest = Array.IndexOf(UnitsFor(format, ads.test), unitId) >= 0;
        return isTest || Array.IndexOf(UnitsFor(format, ads.Live), unitId) >= 0;
    }

    /// <summary>Whether this request gets an ad: the fill setting, seeded when flaky.</summary>
    internal bool Fills() => options.Fill switch
    {
        AdFill.Always => true,
        AdFill.Never => false,
        _ => random.NextDouble() >= 0.3,
    };

    internal bool ShowFails() => options.Fill == AdFill.Flaky && random.NextDouble() < 0.15;

    /// <summary>Where the creatives lead; set by the game. Null: every creative, buttons that only close.</summary>
    public IHouseAdDestinations? Destinations { get; set; }

    /// <summary>The next creative in rotation that advertises something that exists, or null when none does.</summary>
    internal HouseAd? NextCreative()
    {
        for (int tried = 0; tried < HouseAd.All.Count; tried++)
        {
            var ad = HouseAd.All[nextCreative % HouseAd.All.Count];
            nextCreative++;
            if (Destinations == null || Destinations.Exists(ad)) return ad;
        }
        return null;
    }

    /// <summary>The card's button: the ad closes and the game goes where it points.</summary>
    internal void Follow(FullScreenAdSession session)
    {
        var to = Destinations;
        if (to == null || !to.Exists(session.Creative)) return;
        if (session.IsRewarded && !session.Watched) return; // leaving early would forfeit the reward
        session.End();
        MainThreadQueue.Current.Post(() => to.Open(session.Creative));
    }

    /// <summary>Decides a load now and delivers the answer after the load delay.</summary>
    internal void Load(AdFormat format, string unitId, Action<HouseAd?, bool, LoadAdError?> answer)
    {
        LoadAdError? error = null;
        bool isTest = false;
        if (!IsInitialized) error = new LoadAdError(LoadAdError.NotInitialized, "The ad service has not been initialized.");
        else if (!Connectivity.IsOnline) error = new LoadAdError(LoadAdError.NetworkError, "Network error: no internet connection.");
        else if (!KnownUnit(format, unitId, out isTest)) error = new LoadAdError(LoadAdError.InvalidRequest, $"\"{unitId}\" is not a {format} ad unit.");
        else if (!Fills()) error = new LoadAdError(LoadAdError.NoFill, "No fill.");
        var creative = error == null ? NextCreative() : null;
        if (error == null && creative == null) error = new LoadAdError(LoadAdError.NoFill, "No fill: nothing to advertise here yet.");
        if (error != null) Log.Info($"Ad load failed ({format}, {unitId}): {error.Message}");
        Deliver(() => answer(creative, isTest, error), AnswerDelay());
    }

    internal void AddBanner(BannerView banner)
    {
        banners.Add(banner);
        BannerCreated?.Invoke(banner);
    }

    internal void RemoveBanner(BannerView banner) => banners.Remove(banner);

    // ---------------------------------------------------------------- showing

    /// <summary>Puts a full-screen ad on screen, or returns why it cannot be.</summary>
    internal AdError? Present(FullScreenAdSession session)
    {
        if (Showing != null) return new AdError(4, "Another full-screen ad is on screen.");
        if (ShowFails()) return new AdError(5, "The ad could not be shown.");
        Showing = session;
        History.Add(session);
        SessionStarted?.Invoke(session);
        return null;
    }

    internal void End(FullScreenAdSession session)
    {
        if (Showing != session) return;
        Showing = null;
        SessionEnded?.Invoke(session);
    }

    internal FullScreenAdSession NewSession(AdFormat format, HouseAd creative, bool isTest) => new(this, format, creative, isTest,
        format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? 0f : options.CloseCountdown,
        format is AdFormat.Rewarded or AdFormat.RewardedInterstitial or AdFormat.VideoInterstitial ? options.VideoLength : 0f);
}
