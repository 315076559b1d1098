using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Prepares the analytics service when the app starts, and names the two level events.
/// Events are logged whether or not the service reported itself ready.
/// </summary>
public class Analytics : Component
{
    // Set from the dependency check's worker thread; nothing else is touched there.
    static volatile bool ready;

    public static bool IsReady => ready;

    /// <summary>The one that lives across scenes; the boot scene and the loading scene each place one.</summary>
    public static Analytics? Instance { get; private set; }

    protected override void Awake()
    {
        if (Lives.InGame(Instance) && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        AnalyticsService.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                AnalyticsService.CreateDefaultInstance();
                ready = true;
            }
            else
            {
                ready = false;
                Log.Error($"Could not resolve all analytics dependencies: {status}");
            }
        }, TaskScheduler.Default);
    }

    /// <summary>The level-start event name: the service's name with the level index in decimal.</summary>
    public static string LevelStartEvent(int levelID) => AnalyticsService.EventLevelStart + levelID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level-up event name: the service's name with the level index in decimal.</summary>
    public static string LevelUpEvent(int levelID) => AnalyticsService.EventLevelUp + levelID.ToString(CultureInfo.InvariantCulture);

    public static void LogLevelStart(int levelID) => AnalyticsService.LogEvent(LevelStartEvent(levelID));

    public static void LogLevelUp(int levelID) => AnalyticsService.LogEvent(LevelUpEvent(levelID));
}
