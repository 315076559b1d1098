using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Bellarune.Platform;

/// <summary>
/// Files the game can always make again (parsed content, meshed bodies), kept between runs so a
/// start does not redo them. An entry is named by a hash of everything it was made from, the
/// code that made it included, so a changed input or a new build never reads an old entry. A
/// damaged entry is reported, deleted and made again; a folder that cannot be written only
/// costs the time. Off (nothing read or written) until <see cref="Open"/> or <see cref="Folder"/>.
/// </summary>
public static class DiskCache
{
    const uint Magic = 0x43524c42; // "BLRC"
    const int FormatVersion = 1;
    /// <summary>Entries kept per kind unless told otherwise; the least recently used go first.</summary>
    public const int MaxEntries = 400;

    static string? folder;
    static int writeFailed;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> pruned = new();

    /// <summary>The cache folder, or null when caching is off.</summary>
    public static string? Folder
    {
        get => folder;
        set { folder = value; writeFailed = 0; pruned.Clear(); }
    }

    /// <summary>$XDG_CACHE_HOME/bellarune, else ~/.cache/bellarune. Always an absolute path.</summary>
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
            Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                ? home
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? xdgCacheHome, string? home)
    {
        // A relative XDG_CACHE_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome))
            return Path.Combine(xdgCacheHome, DataFolder.AppFolderName);
        string baseHome = string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        return Path.GetFullPath(Path.Combine(baseHome, ".cache", DataFolder.AppFolderName));
    }

    /// <summary>Turns caching on in the user's cache folder.</summary>
    public static void Open() => Folder = Resolve();

    /// <summary>
    /// What identifies the code that makes an entry: the build of <paramref name="assembly"/> (its
    /// module id changes with any change to its code), the runtime and the machine's kind.
    /// </summary>
    public static string CodeOf(Assembly assembly) =>
        $"{assembly.ManifestModule.ModuleVersionId:N}|{Environment.Version}|{RuntimeInformation.ProcessArchitecture}|{RuntimeInformation.OSDescription.Split(' ')[0]}";

    /// <summary>A short hex name from a hash of <paramref name="data"/>.</summary>
    public static string KeyOf(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data).AsSpan(0, 20));

    public static string KeyOf(string text) => KeyOf(Encoding.UTF8.GetBytes(text));

    static string PathOf(string kind, string key) => Path.Combine(folder!, kind, key + ".bin");

    /// <summary>
    /// The entry <paramref name="key"/> of <paramref name="kind"/> read by <paramref name="read"/>;
    /// default when caching is off, the entry is missing, or it is damaged (then it is deleted
    /// with a warning).
    /// </summary>
    public static T? Load<T>(string kind, string key, Func<BinaryReader, T?> read) where T : class
    {
        if (folder == null) return null;
        var path = PathOf(kind, key);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            if (bytes.Length < 16) throw new InvalidDataException("too short");
            var span = bytes.AsSpan();
            if (BitConverter.ToUInt32(span) != Magic || BitConverter.ToInt32(span[4..]) != FormatVersion) throw new InvalidDataException("not a cache entry");
            int length = BitConverter.ToInt32(span[8..]);
            if (length < 0 || 12 + length + 32 != bytes.Length) throw new InvalidDataException("cut short");
            var payload = span.Slice(12, length);
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(span.Slice(12 + length, 32))) throw new InvalidDataException("checksum differs");
            using var reader = new BinaryReader(new MemoryStream(bytes, 12, length, false), Encoding.UTF8);
            var value = read(reader);
            if (reader.BaseStream.Position != length) throw new InvalidDataException("data left over");
            Touch(path);
            return value;
        }
        catch (Exception e)
        {
            // Whatever the reader met, a damaged entry is only a slower start.
            Log.Warning($"Cache entry {path} is damaged ({e.Message}); it is made again.");
            try { File.Delete(path); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>
    /// Stores an entry written by <paramref name="write"/>, keeping the <paramref name="keep"/>
    /// newest of its kind; a failure to write only logs once. Safe from several threads.
    /// </summary>
    public static void Save(string kind, string key, Action<BinaryWriter> write, int keep = MaxEntries)
    {
        if (folder == null || Volatile.Read(ref writeFailed) != 0) return;
        var path = PathOf(kind, key);
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, true))
        {
            w.Write(Magic); w.Write(FormatVersion); w.Write(0);
            write(w);
        }
        var bytes = stream.GetBuffer();
        int length = (int)stream.Length - 12;
        BitConverter.TryWriteBytes(bytes.AsSpan(8), length);
        var sum = SHA256.HashData(bytes.AsSpan(12, length));
        string temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes, 0, 12 + length);
                f.Write(sum);
            }
            // Whole or not at all, also with other runs writing the same entry.
            File.Move(temp, path, true);
            // Once a run: listing a full folder at every write would cost more than the entries save.
            if (pruned.TryAdd(kind, true)) Prune(Path.GetDirectoryName(path)!, keep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (Interlocked.Exchange(ref writeFailed, 1) == 0)
                Log.Warning($"Cannot write the cache in {folder} ({e.Message}); starts stay slower.");
        }
    }

    // A used entry counts as new, so pruning takes the ones no build has read for longest.
    static void Touch(string path)
    {
        try
        {
            if (File.GetLastWriteTimeUtc(path) < DateTime.UtcNow.AddHours(-1)) File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void Prune(string dir, int keep)
    {
        var all = new DirectoryInfo(dir).GetFiles("*.bin");
        if (all.Length <= keep) return;
        foreach (var f in all.OrderByDescending(f => f.LastWriteTimeUtc).Skip(keep))
        {
            try { f.Delete(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // Temporary files of runs that died while writing.
        foreach (var f in new DirectoryInfo(dir).GetFiles("*.tmp"))
            if (f.LastWriteTimeUtc < DateTime.UtcNow.AddHours(-1))
                try { f.Delete(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
