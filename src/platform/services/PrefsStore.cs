namespace Bellarune.Platform;

/// <summary>
/// Typed key-value store. This in-memory form is what tests use; <see cref="PrefsStoreFile"/> persists.
/// A key holds one value of one type: reading it as another type gives the default.
/// </summary>
public class PrefsStore
{
    public static PrefsStore Current { get; set; } = new();

    protected readonly Dictionary<string, object> values = new();

    public virtual int GetInt(string key, int d = 0) => values.TryGetValue(key, out var v) && v is int i ? i : d;
    public virtual float GetFloat(string key, float d = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : d;
    public virtual string GetString(string key, string d = "") => values.TryGetValue(key, out var v) && v is string s ? s : d;
    public virtual void SetInt(string key, int value) { values[key] = value; Changed(); }
    public virtual void SetFloat(string key, float value) { values[key] = value; Changed(); }
    public virtual void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
        Changed();
    }
    public virtual bool HasKey(string key) => values.ContainsKey(key);
    public virtual void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public virtual void DeleteAll() { if (values.Count == 0) return; values.Clear(); Changed(); }
    public virtual void Save() { }
    protected virtual void Changed() { }

    /// <summary>The keys currently held, for diagnostics and tools.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;
}
