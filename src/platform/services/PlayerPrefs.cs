namespace Bellarune.Platform;

/// <summary>
/// The preference store as the game calls it: typed int, float and string keys.
/// Backed by <see cref="PrefsStore.Current"/> (in memory until a host opens a file).
/// </summary>
public static class PlayerPrefs
{
    static PrefsStore S => PrefsStore.Current;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes pending changes to disk now (a no-op for the in-memory store).</summary>
    public static void Save() => S.Save();
}
