namespace Bellarune.Platform;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The analytics service: named events with a timestamp, appended as JSON lines to
/// analytics.jsonl in the data folder (kept in memory without one). Safe to call from any
/// thread.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The service's predefined event names; the game appends the level index.</summary>
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";

    static readonly object Gate = new();
    static readonly List<(DateTime time, string name)> recent = new();
    static AnalyticsService? defaultInstance;
    /// <summary>Why the last write failed, while writes fail.</summary>
    static string? failing;

    AnalyticsService() { }

    /// <summary>The app's instance, there once the dependency check has found everything.</summary>
    public static AnalyticsService? DefaultInstance { get { lock (Gate) return defaultInstance; } }

    static string? FilePath => (ServiceOptions.Current.DataDir ?? DataFolder.Current) is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>Checks (on a worker) that the service can record: the data folder exists and takes writes.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var path = FilePath;
        return Task.Run(() =>
        {
            if (path == null) return DependencyStatus.Available;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var _ = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                return DependencyStatus.Available;
            }
            catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
            catch (IOException) { return DependencyStatus.UnavailableOther; }
        });
    }

    /// <summary>Creates the app's instance; called once the dependency check has passed.</summary>
    public static AnalyticsService CreateDefaultInstance()
    {
        lock (Gate) return defaultInstance ??= new AnalyticsService();
    }

    // Written by hand: the reflecting serializer cost about 40 ms the first time, at a level's start,
    // and the JSON writer about 8 more (its escaper builds its tables on first use).
    static string Line(DateTime now, string name)
    {
        var b = new System.Text.StringBuilder(64);
        b.Append("{\"time\":\"");
        Escaped(b, now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        b.Append("\",\"event\":\"");
        Escaped(b, name);
        return b.Append("\"}").ToString();
    }

    // As the JSON writer's default escaping: printable ASCII stands as it is but for the characters
    // HTML treats specially; those, controls and anything beyond ASCII as \uXXXX.
    static void Escaped(System.Text.StringBuilder b, string text)
    {
        foreach (char c in text)
        {
            if (c == '\\') b.Append("\\\\");
            else if (c < 0x20 || c > 0x7e || c is '"' or '<' or '>' or '&' or '\'' or '+' or '`')
                b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
    }

    public static void LogEvent(string name)
    {
        var now = WallClock.Now.ToUniversalTime();
        var line = Line(now, name);
        var path = FilePath;
        lock (Gate)
        {
            recent.Add((now, name));
            if (recent.Count > 1000) recent.RemoveRange(0, recent.Count - 1000);
            if (path == null) return;
            try
            {
                File.AppendAllText(path, line + "\n");
                if (failing != null)
                {
                    Log.Info($"{path}: analytics events are written again.");
                    failing = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One error per cause; the events that follow it fail quietly until a write works again.
                string cause = path + "|" + e.GetType().Name + "|" + e.Message;
                if (cause != failing) Log.Error($"{path}: analytics events are not written: {e.Message}");
                failing = cause;
            }
        }
    }

    /// <summary>The latest events of this run, oldest first.</summary>
    public static IReadOnlyList<string> RecentEvents()
    {
        lock (Gate) return recent.Select(r => r.name).ToArray();
    }

    /// <summary>Forgets the instance and the recent events (a new run, in tests).</summary>
    public static void Reset()
    {
        lock (Gate) { recent.Clear(); defaultInstance = null; failing = null; }
    }
}
