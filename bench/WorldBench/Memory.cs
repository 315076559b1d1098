/*
 * Plays a run of levels by autoplay in a real window and reports how much memory the process holds
 * along the way. A background thread polls the resident size and raises two shared peaks, while
 * the host calls back at each level's good-job box to print a line and restart the level's peak.
 * The figures come from Linux's /proc files and glibc's mallinfo2; where those are missing they
 * print as zero, and the load average as "?".
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Bellarune.Desktop;

/// <summary>
/// Resident memory of the windowed game over levels played in a row: sampled on a thread of its own,
/// so the level's load (old and new scene side by side) counts towards the next level's peak.
/// </summary>
static class Memory
{
    /// <summary>
    /// Both in KB. The sampler thread and the host's callback both touch them, hence the
    /// Interlocked access.
    /// </summary>
    static long peakKb, levelPeakKb;

    public static int Run(int first, int count, string data)
    {
        var ic = CultureInfo.InvariantCulture;
        // The folder is wiped recursively here and again at the end, so the caller must pass one
        // that holds nothing else.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var sampler = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                long kb = StatusKb("VmRSS:");
                // The two peaks are raised separately because the level's peak is restarted at
                // each good-job box and the run's is not.
                if (kb > Interlocked.Read(ref peakKb)) Interlocked.Exchange(ref peakKb, kb);
                if (kb > Interlocked.Read(ref levelPeakKb)) Interlocked.Exchange(ref levelPeakKb, kb);
                Thread.Sleep(250);
            }
        }) { IsBackground = true, Name = "memory sampler" };
        sampler.Start();
        int reached = 0;
        var host = new DesktopHost(new Options { Level = first, Levels = count, Autoplay = true, Width = 1280, Height = 720, DataDir = data, Offline = true })
        {
            StopWhenAutoplayEnds = true,
            LevelReached = r =>
            {
                reached++;
                var gc = GC.GetGCMemoryInfo();
                var (inUse, held) = Native();
                long now = StatusKb("VmRSS:");
                Console.WriteLine(string.Format(ic,
                    "level {0,2} ({1}/{2}) good-job at {3,5:0} s wall, {4,5:0.0} s game: resident {5,4:0} MB, this level's peak {6,4:0} MB, run's peak {7,4:0} MB; managed heap {8,4:0} MB (committed {9,4:0}); native allocator {10,4:0} MB in use of {11,4:0}; anonymous {12,4:0} MB, files {13,4:0} MB; load average {14}",
                    r.Level, reached, count, clock.Elapsed.TotalSeconds, r.GameSeconds, now / 1024.0, Interlocked.Read(ref levelPeakKb) / 1024.0, Interlocked.Read(ref peakKb) / 1024.0,
                    gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0, inUse / 1048576.0, held / 1048576.0,
                    RollupKb("Anonymous:") / 1024.0, (RollupKb("Rss:") - RollupKb("Anonymous:")) / 1024.0, LoadAverage()));
                // Restarting from the present size, not zero, gives the next level a true floor:
                // after a peak of 900 MB with 700 MB still resident, it begins at 700.
                Interlocked.Exchange(ref levelPeakKb, now);
            },
        };
        int code = host.Run();
        // Joining the sampler, which may take one last sleep of 250 ms, means the peaks no longer
        // move when the summary reads them.
        stop.Cancel();
        sampler.Join();
        // Sorted so that the middle entry is the median (of four, the third smallest) and the last
        // the maximum.
        var times = host.ReleaseTimes.Order().ToArray();
        Console.WriteLine(string.Format(ic, "{0} of {1} levels reached their good-job box ({2}); peak resident memory {3:0} MB over {4:0} s; memory handed back after {5} scene changes, {6:0} ms median, {7:0} ms at most; load average {8}",
            reached, count, host.AutoplayOutcome?.ToString() ?? "?", Interlocked.Read(ref peakKb) / 1024.0, clock.Elapsed.TotalSeconds,
            times.Length, times.Length > 0 ? times[times.Length / 2] : 0, times.Length > 0 ? times[^1] : 0, LoadAverage()));
        try { Directory.Delete(data, true); } catch (IOException) { }
        // The host's own failure code wins; otherwise 5 of 6 levels reached gives 1.
        return code != 0 ? code : reached == count ? 0 : 1;
    }

    static long StatusKb(string key) => FieldKb("/proc/self/status", key);
    static long RollupKb(string key) => FieldKb("/proc/self/smaps_rollup", key);

    /// <summary>
    /// Takes the first line that starts with the key, so "VmRSS:   123456 kB" gives 123456. An
    /// unreadable file or an absent key gives 0.
    /// </summary>
    static long FieldKb(string file, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    /// <summary>The C allocator's bytes in use (the GL's buffers, raylib's copies) and all it holds from the system (glibc's main arena and big blocks).</summary>
    static (long inUse, long held) Native()
    {
        try
        {
            // Big blocks mapped on their own (hblkhd) lie outside the arena, so they are added to
            // both sums: arena 100, uordblks 60 and hblkhd 40 give 100 in use of 140.
            var m = MallInfo();
            return ((long)(m.uordblks + m.hblkhd), (long)(m.arena + m.hblkhd));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, 0); }
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
