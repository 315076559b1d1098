using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Bellarune.Platform;

/// <summary>
/// The preference store kept in a JSON file (prefs.json in the data folder).
///
/// When a change reaches the disk: every change marks the store dirty; the dirty store is written
/// once at the end of the frame (after the late updates, through <see cref="PrefsStoreFlush"/>),
/// at once on <see cref="Save"/>, on <see cref="Dispose"/> and when the process exits.
///
/// A write never leaves a broken file behind: the new contents go to prefs.json.tmp in the same
/// folder, are flushed to the disk, and the temporary file is renamed over the old one; the folder
/// itself is then synced so the rename survives a power cut.
///
/// A corrupt or unreadable file is moved aside (prefs.json.corrupt-&lt;UTC time&gt;) and the game starts
/// from defaults. A folder that cannot be written logs one error and the values live in memory;
/// later changes retry quietly and a success is logged.
/// </summary>
public sealed class PrefsStoreFile : PrefsStore, IDisposable
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    readonly object gate = new();
    bool dirty, changedSinceAttempt, failing, disposed;
    // Set when an unreadable file could not be moved aside: writing would destroy it.
    bool readOnly;
    readonly EventHandler onExit;

    public string Path { get; }

    /// <summary>True when the last write attempt failed (the values are then only in memory).</summary>
    public bool WriteFailing => failing || readOnly;

    /// <summary>Where a corrupt file was moved at load, if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    PrefsStoreFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        onExit = (_, _) => Save();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>. Never throws for file trouble; it logs.</summary>
    public static PrefsStoreFile Open(string folder)
    {
        var store = new PrefsStoreFile(System.IO.Path.Combine(folder, FileName));
        store.Load();
        return store;
    }

    /// <summary>Opens the store in <paramref name="folder"/> and makes it the one <see cref="PlayerPrefs"/> uses.</summary>
    public static PrefsStoreFile OpenAsCurrent(string folder)
    {
        var store = Open(folder);
        if (Current is PrefsStoreFile old && old != store) old.Dispose();
        Current = store;
        return store;
    }

    void Load()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failing = true;
            Log.Error($"Cannot create the data folder {folder}: {Reason(e)}. Progress and settings are kept in memory only.");
            return;
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({Reason(e)})");
            return;
        }

        try
        {
            foreach (var (key, value) in Parse(bytes)) values[key] = value;
        }
        catch (FormatException e)
        {
            values.Clear();
            MoveAside($"is corrupt ({e.Message})");
        }
    }

    void MoveAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{Path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, target);
            MovedAsideTo = target;
            Log.Error($"Preferences file {Path} {problem}; moved it to {target} and starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            Log.Error($"Preferences file {Path} {problem} and cannot be moved aside ({Reason(e)}); " +
                      "leaving it untouched and keeping progress and settings in memory only.");
        }
    }

    protected override void Changed()
    {
        lock (gate) { dirty = true; changedSinceAttempt = true; }
        Engine.CurrentOrNull?.GetSystem<PrefsStoreFlush>();
    }

    /// <summary>The end-of-frame write: only when something changed since the last attempt, so a
    /// failing folder is not hammered every frame while nothing new is written.</summary>
    public void SaveIfChanged()
    {
        if (!changedSinceAttempt) return;
        Save();
    }

    /// <summary>Writes the values to disk now when they changed. Returns false when the write failed.</summary>
    public bool TrySave()
    {
        lock (gate)
        {
            changedSinceAttempt = false;
            if (!dirty) return true;
            if (readOnly) return false;
            string tmp = Path + ".tmp";
            try
            {
                byte[] bytes = Serialize(values);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, Path, overwrite: true);
                SyncFolder(System.IO.Path.GetDirectoryName(Path)!);
                dirty = false;
                if (failing)
                {
                    failing = false;
                    Log.Info($"Preferences saved to {Path} again.");
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                try { File.Delete(tmp); } catch (Exception) { /* the folder may be gone; nothing to clean */ }
                if (!failing)
                {
                    failing = true;
                    Log.Error($"Cannot save preferences to {Path}: {Reason(e)}. Progress and settings are kept in memory until a save succeeds.");
                }
                return false;
            }
        }
    }

    public override void Save() => TrySave();

    /// <summary>Saves what is pending and stops listening for the process exit.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        Save();
    }

    static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    // ---------------------------------------------------------------- file format
    //
    // { "format": 1, "values": { "TotalCoins": { "int": 500 }, "BGMVolume": { "float": 0.5 },
    //                            "Name": { "string": "Ann" } } }
    // Each value names its type so an int and a float never read as each other.

    static byte[] Serialize(Dictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                    case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("string", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Reads the file format; any deviation is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static List<(string key, object value)> Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException($"not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int version))
                throw new FormatException("no \"format\" number");
            if (version != FormatVersion) throw new FormatException($"unknown format {version}");
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException("no \"values\" object");

            var result = new List<(string, object)>();
            foreach (var entry in list.EnumerateObject())
                result.Add((entry.Name, ParseValue(entry)));
            return result;
        }
    }

    static object ParseValue(JsonProperty entry)
    {
        var v = entry.Value;
        var props = v.ValueKind == JsonValueKind.Object ? v.EnumerateObject().ToList() : null;
        if (props is not { Count: 1 })
            throw new FormatException($"key \"{entry.Name}\" is not an object with one of int, float or string");
        var (type, x) = (props[0].Name, props[0].Value);
        switch (type)
        {
            case "int" when x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out int i):
                return i;
            case "float" when x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out float f) && float.IsFinite(f):
                return f;
            case "float" when x.ValueKind == JsonValueKind.String &&
                              float.TryParse(x.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf) && !float.IsFinite(nf):
                return nf;
            case "string" when x.ValueKind == JsonValueKind.String:
                return x.GetString()!;
            default:
                throw new FormatException($"key \"{entry.Name}\" has a bad {type} value: {x.GetRawText()}");
        }
    }

    // ---------------------------------------------------------------- folder sync

    // The rename is atomic either way; syncing the folder makes it durable across a power cut.
    static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}

/// <summary>Writes the file-backed preference store at the end of every frame in which it changed.</summary>
public sealed class PrefsStoreFlush : EngineSystem
{
    // After every other system's late update, so changes made there go out in the same frame.
    public override int Order => int.MaxValue;

    public override void LateUpdate() => (PrefsStore.Current as PrefsStoreFile)?.SaveIfChanged();
}
