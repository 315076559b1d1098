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
    public static void Save() => S.Save();
}

/// <summary>Typed key-value store. This in-memory form is what tests use; the file-backed one persists.</summary>
public class PrefsStore
{
    public static PrefsStore Current { get; set; } = new();

    protected readonly Dictionary<string, object> values = new();

    public virtual int GetInt(string key, int d = 0) => values.TryGetValue(key, out var v) && v is int i ? i : d;
    public virtual float GetFloat(string key, float d = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : d;
    public virtual string GetString(string key, string d = "") => values.TryGetValue(key, out var v) && v is string s ? s : d;
    public virtual void SetInt(string key, int value) { values[key] = value; Changed(); }
    public virtual void SetFloat(string key, float value) { values[key] = value; Changed(); }
    public virtual void SetString(string key, string value) { values[key] = value; Changed(); }
    public virtual bool HasKey(string key) => values.ContainsKey(key);
    public virtual void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public virtual void DeleteAll() { values.Clear(); Changed(); }
    public virtual void Save() { }
    protected virtual void Changed() { }
}
