using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

/// <summary>
/// A fresh engine with the ad services set up the way a test asks: fill, connectivity, a
/// movable wall clock, recorded links and captured log lines. Undone on dispose.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingUrlOpener Links { get; } = new();
    public List<(LogLevel level, string text)> LogLines { get; } = new();
    public DateTime Now { get; set; } = new(2026, 12, 23, 10, 0, 0);

    readonly IUrlOpener previousOpener = Browser.Opener;
    readonly Action<LogLevel, string> logSink;

    readonly string? scratchDir;
    readonly ServiceOptions previousOptions = ServiceOptions.Current;
    readonly BuildSettings previousSettings = BuildSettings.Current;

    public AdWorld(AdFill fill = AdFill.Always, bool offline = false, string? dataDir = null, string region = "eea")
    {
        // Each world keeps its files apart, whatever data folder another test opened.
        if (dataDir == null)
        {
            scratchDir = Path.Combine(Path.GetTempPath(), "bellarune-ads-" + Guid.NewGuid().ToString("N"));
            dataDir = scratchDir;
        }
        ServiceOptions.Current = new ServiceOptions { Fill = fill, Offline = offline, DataDir = dataDir, Seed = 7 };
        AppState.Reset();
        AnalyticsService.Reset();
        WallClock.Use(() => Now);
        Browser.Opener = Links;
        AdvertManager.instance = null;
        GameLoad.Instance = null;
        WatchVideo.currentVideoWatchedCallback = null;
        WatchVideo.currentVideoNotWatchedCallback = null;
        var settings = BuildSettings.Load(BuildSettings.Locate());
        settings.consent.region = region;
        BuildSettings.Current = settings;
        logSink = (level, text) => { lock (LogLines) LogLines.Add((level, text)); };
        Log.Written += logSink;
        Host = new HeadlessHost();
        Host.Engine.RethrowErrors = true;
        Host.Engine.Scenes.AddProvider(new GameScenes());
    }

    /// <summary>
    /// Empty stand-ins for the game's own way into a level, so the house ads for unlocked levels
    /// have somewhere to lead. Scenes a test adds later come first.
    /// </summary>
    sealed class GameScenes : ISceneProvider
    {
        public bool HasScene(string name) => name is "Loading" or "MainScene";
        public IEnumerable<float> Build(string name, Scene scene) { yield break; }
    }

    int? savedLevelBefore;

    /// <summary>
    /// A player who has finished a level before: the game shows its own full-screen ads to them
    /// (a first-time player gets none until the first level is done).
    /// </summary>
    public AdWorld ReturningPlayer()
    {
        savedLevelBefore ??= SavedData.SavedLevel;
        SavedData.SavedLevel = 1;
        return this;
    }

    public void Dispose()
    {
        if (savedLevelBefore is int level) SavedData.SavedLevel = level;
        Log.Written -= logSink;
        ServiceOptions.Current = previousOptions;
        BuildSettings.Current = previousSettings;
        AppState.Reset();
        WallClock.UseSystemClock();
        Browser.Opener = previousOpener;
        AdvertManager.instance = null;
        GameLoad.Instance = null;
        if (scratchDir != null && Directory.Exists(scratchDir)) Directory.Delete(scratchDir, true);
    }

    public AdNetwork Network => Host.Engine.GetSystem<AdNetwork>();
    public ConsentService Consent => Host.Engine.GetSystem<ConsentService>();

    public void GoOffline(bool offline) => ServiceOptions.Current = new ServiceOptions
    {
        Fill = ServiceOptions.Current.Fill, Offline = offline, DataDir = ServiceOptions.Current.DataDir, Seed = 7,
    };

    public int Logged(string text) { lock (LogLines) return LogLines.Count(l => l.text == text); }

    public bool LoggedError(Func<string, bool> match) { lock (LogLines) return LogLines.Any(l => l.level == LogLevel.Error && match(l.text)); }

    /// <summary>The boot scene: the ad manager with its consent controller, and GameLoad with its two screens.</summary>
    public BootScene Boot(bool withGameLoad = true)
    {
        var advert = new SceneObject("AdvertManager");
        var consent = advert.AddComponent<ConsentController>();
        var manager = advert.AddComponent<AdvertManager>();
        manager._consentController = consent;
        GameLoad? load = null;
        SceneObject? consentScreen = null, splashScreen = null;
        if (withGameLoad)
        {
            var boot = new SceneObject("GameLoad");
            consentScreen = new SceneObject("ConsentLoading");
            splashScreen = new SceneObject("SplashLoading");
            consentScreen.SetActive(false);
            splashScreen.SetActive(false);
            load = boot.AddComponent<GameLoad>();
            load.ConsentLoadingScreen = consentScreen;
            load.SplashLoadingScreen = splashScreen;
        }
        return new BootScene(manager, consent, load, consentScreen, splashScreen);
    }

    /// <summary>A booted, consented manager whose formats have all loaded.</summary>
    public AdvertManager ReadyManager()
    {
        var boot = Boot();
        Host.RunUntil(() => Consent.Showing != null || boot.Manager.isAdInitialized, 300);
        Consent.Showing?.Accept();
        Assert.True(Host.RunUntil(() => boot.Manager._rewardedInterstitialAd != null && boot.Manager._bannerViewLarge?.Creative != null, 600),
            "the ad formats did not load");
        return boot.Manager;
    }

    public void RunSeconds(float s) => Host.RunSeconds(s);
}

public sealed record BootScene(AdvertManager Manager, ConsentController Consent, GameLoad? Load, SceneObject? ConsentScreen, SceneObject? SplashScreen);
