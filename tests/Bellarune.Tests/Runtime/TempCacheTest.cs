using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

/// <summary>
/// A test with the cache folder pointed at a fresh temporary folder and the log's levels noted;
/// the folder is put back and removed afterwards.
/// </summary>
public abstract class TempCacheTest : IDisposable
{
    readonly string? previous = DiskCache.Folder;
    protected readonly string cacheDir;
    protected readonly List<LogLevel> logged = new();

    protected TempCacheTest(string name)
    {
        cacheDir = Path.Combine(Path.GetTempPath(), $"bellarune-{name}-" + Guid.NewGuid().ToString("N"));
        DiskCache.Folder = cacheDir;
        Log.Console = false;
        Log.Written += Note;
    }

    // Content is read on worker threads, so two damaged entries can be reported at once.
    void Note(LogLevel level, string _)
    {
        lock (logged) logged.Add(level);
    }

    public virtual void Dispose()
    {
        Log.Written -= Note;
        Log.Console = true;
        DiskCache.Folder = previous;
        try { Directory.Delete(cacheDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
