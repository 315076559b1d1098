namespace Bellarune.Platform;

/// <summary>
/// The user's data folder: saved preferences (prefs.json), the log (bellarune.log) and other
/// files the game keeps between runs.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "bellarune";
    public const string LogFileName = "bellarune.log";

    /// <summary>The folder opened by <see cref="Open"/>; null before that.</summary>
    public static string? Current { get; private set; }

    /// <summary>Forgets the opened folder (a test or tool that opened one gives it back).</summary>
    public static void Forget(string? previous = null) => Current = previous;

    /// <summary>
    /// <paramref name="overrideDir"/> (the --data-dir flag) when given, else $XDG_DATA_HOME/bellarune,
    /// else ~/.local/share/bellarune. Always an absolute path.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                ? home
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule with the environment given, for tools and tests.</summary>
    public static string Resolve(string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        string baseHome = string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        return Path.GetFullPath(Path.Combine(baseHome, ".local", "share", AppFolderName));
    }

    /// <summary>
    /// Resolves the folder, opens the log file in it and makes its prefs.json the current preference
    /// store. Problems with the folder are logged, never thrown: the game then runs in memory.
    /// </summary>
    public static PrefsStoreFile Open(string? overrideDir)
    {
        string folder = Resolve(overrideDir);
        Current = folder;
        // The log opens first so trouble with the saved preferences is in it too; when the folder
        // cannot be made, the store reports that once and the log stays on the console.
        try
        {
            Directory.CreateDirectory(folder);
            Log.OpenFile(Path.Combine(folder, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        var store = PrefsStoreFile.OpenAsCurrent(folder);
        return store;
    }
}
