/*
 * Every message funnels through Write, which formats it for the console and the open file under
 * one lock, then raises an event. Until OpenFile succeeds, and again after CloseFile, lines go
 * only to the console and subscribers.
 */
namespace Bellarune.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: console plus an optional file in the data folder.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Lines seen since start; tests read it to check diagnostics.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>
    /// Hides System.Console inside this class, hence the full qualification below.
    /// </summary>
    public static bool Console { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Append keeps earlier runs' lines, and AutoFlush pushes each line out at once, so
                // a crash loses none still buffered.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                // The old writer is already disposed, so the field must not keep it; logging
                // continues without a file.
                file = null;
                System.Console.Error.WriteLine($"[error] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        lock (Gate)
        {
            if (Console)
            {
                var w = level == LogLevel.Info ? System.Console.Out : System.Console.Error;
                w.WriteLine($"[{tag}] {message}");
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
        }
        // Raised after the lock is released, so a slow handler doesn't block other threads'
        // logging; handlers may therefore run concurrently.
        Written?.Invoke(level, message);
    }
}
