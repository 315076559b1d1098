/*
 * Listens to Log.Written from construction to Dispose and keeps the lines under a lock, so that a
 * test can ask for them by level.
 */
using Bellarune.Platform;

namespace Bellarune.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string message)> Lines = new();

    public LogCapture() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }

    /// <summary>
    /// Returns a copy, so the caller can go through it while logging continues.
    /// </summary>
    public List<string> Of(LogLevel level) { lock (Lines) return Lines.Where(l => l.level == level).Select(l => l.message).ToList(); }

    public List<string> Errors => Of(LogLevel.Error);
    public List<string> Warnings => Of(LogLevel.Warning);

    public void Dispose() => Log.Written -= OnWritten;
}
