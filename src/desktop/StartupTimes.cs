using System.Diagnostics;

namespace Bellarune.Desktop;

/// <summary>
/// How long the program took to its first drawn frame, by stage, printed to the error stream
/// when BELLARUNE_STARTUP_TIMES=1 (for bench/FrontEndBench window); otherwise it only notes times.
/// </summary>
static class StartupTimes
{
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static readonly List<(string stage, double ms)> marks = new();
    static double runtime = -1;
    static bool printed;

    /// <summary>Called first thing in Main: the runtime's own start is the time since the process began.</summary>
    public static void Begin()
    {
        try { runtime = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        clock.Restart();
    }

    public static void Mark(string stage)
    {
        if (!printed) marks.Add((stage, clock.Elapsed.TotalMilliseconds));
    }

    /// <summary>After the first frame is on screen.</summary>
    public static void FirstFrame()
    {
        if (printed) return;
        Mark("first frame");
        printed = true;
        if (Environment.GetEnvironmentVariable("BELLARUNE_STARTUP_TIMES") != "1") return;
        var parts = new List<string> { $"runtime {runtime:0}" };
        double last = 0;
        foreach (var (stage, ms) in marks) { parts.Add($"{stage} {ms - last:0}"); last = ms; }
        Console.Error.WriteLine($"startup: {runtime + last:0} ms to the first drawn frame ({string.Join(", ", parts)} ms)");
    }
}
