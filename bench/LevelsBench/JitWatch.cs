// BELLARUNE_BENCH_JIT=2: the runtime's own JIT events during each level's play, so each compile
// can be named with its tier and its time on the JIT's thread: which code the precompiled build
// could not hold (first compiled at tier 0, or precompiled code the runtime rejected) and which
// recompiles cost the most.
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

/// <summary>
/// Listens to the runtime's event source and queues method compile events between Begin and End.
/// The callback only filters and stores; End pairs each start with its finish, names the tier and
/// prints totals by tier and by type. One instance serves many levels, as Begin empties the queue.
/// </summary>
sealed class JitWatch : EventListener
{
    const EventKeywords JitKeyword = (EventKeywords)0x10;
    /// <summary>
    /// Concurrent, because the runtime may deliver events on threads other than the one that calls
    /// Begin and End.
    /// </summary>
    readonly ConcurrentQueue<(long id, ulong method, DateTime at, int eventId, string name, uint flags, int thread)> events = new();
    volatile bool recording;

    /// <summary>
    /// Clears before recording starts; the other way round could throw away the first new events.
    /// </summary>
    public void Begin() { events.Clear(); recording = true; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The listener is told of each event source, so only the runtime's is enabled. The Verbose
        // level is needed for the started events.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.Payload == null || e.PayloadNames == null) return;
        // 145: MethodJittingStarted; 143: MethodLoadVerbose (the compile done).
        if (e.EventId != 145 && e.EventId != 143) return;
        ulong method = Convert.ToUInt64(e.Payload[e.PayloadNames.IndexOf("MethodID")], CultureInfo.InvariantCulture);
        string ns = (string)e.Payload[e.PayloadNames.IndexOf("MethodNamespace")]!;
        string name = (string)e.Payload[e.PayloadNames.IndexOf("MethodName")]!;
        // Only the finished event's flags are read; a start is stored with 0 and never reaches
        // Tier.
        uint flags = e.EventId == 143 ? Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("MethodFlags")], CultureInfo.InvariantCulture) : 0;
        events.Enqueue((0, method, e.TimeStamp, e.EventId, ns + ":" + name, flags, e.OSThreadId > int.MaxValue ? 0 : (int)e.OSThreadId));
    }

    /// <summary>
    /// For example, 0x180 shifted right by 7 is 3, tier0; 0x1C0 also has 0x40 set and gives "tier0
    /// (precompiled rejected)".
    /// </summary>
    static string Tier(uint flags)
    {
        // MethodFlags bits 7-9: the code's tier; 0x40: precompiled code was rejected.
        string t = ((flags >> 7) & 7) switch
        {
            1 => "minopts", 2 => "full-opts", 3 => "tier0", 4 => "tier1", 5 => "tier1-osr", 6 => "tier0-instr", 7 => "tier1-instr", _ => "?"
        };
        return (flags & 0x40) != 0 ? t + " (precompiled rejected)" : t;
    }

    /// <summary>
    /// frameAt turns an event's time into a frame index; the bench searches its list of UTC frame
    /// ends for it.
    /// </summary>
    public void End(Func<DateTime, int> frameAt)
    {
        recording = false;
        Thread.Sleep(300); // the runtime's events arrive on their own thread, a little late
        // Keyed by method and thread, so that one method compiling on two threads keeps two
        // starts.
        var started = new Dictionary<(ulong, int), DateTime>();
        var done = new List<(string name, string tier, double ms, int frame)>();
        foreach (var e in events)
        {
            if (e.eventId == 145) { started[(e.method, e.thread)] = e.at; continue; }
            // Remove uses up the start, so a later recompile pairs with its own. A finish without
            // a recorded start still counts as a compile, at 0 ms.
            double ms = started.Remove((e.method, e.thread), out var s) ? (e.at - s).TotalMilliseconds : 0;
            done.Add((e.name, Tier(e.flags), ms, frameAt(e.at)));
        }
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ic, "  jit events: {0} compiles, {1:0} ms", done.Count, done.Sum(d => d.ms)));
        foreach (var g in done.GroupBy(d => d.tier).OrderByDescending(g => g.Sum(d => d.ms)))
            Console.WriteLine(string.Format(ic, "    {0,-34} {1,5} compiles {2,7:0.0} ms", g.Key, g.Count(), g.Sum(d => d.ms)));
        Console.WriteLine("    by type (ms, compiles):");
        foreach (var g in done.GroupBy(d => TypeOf(d.name)).OrderByDescending(g => g.Sum(d => d.ms)).Take(40))
            Console.WriteLine(string.Format(ic, "      {0,7:0.0} {1,4}  {2}", g.Sum(d => d.ms), g.Count(), g.Key));
        Console.WriteLine("    first compiled at tier 0 (no precompiled code), by type:");
        // The prefix also takes in tier0-instr; rejected precompiled code counts whatever its
        // tier.
        foreach (var g in done.Where(d => d.tier.StartsWith("tier0", StringComparison.Ordinal) || d.tier.Contains("rejected", StringComparison.Ordinal))
                     .GroupBy(d => TypeOf(d.name)).OrderByDescending(g => g.Sum(d => d.ms)).Take(40))
            Console.WriteLine(string.Format(ic, "      {0,7:0.0} {1,4}  {2}  (first at frame {3})", g.Sum(d => d.ms), g.Count(), g.Key, g.Min(d => d.frame)));
        string? dump = Environment.GetEnvironmentVariable("BELLARUNE_BENCH_JIT_LIST");
        // Appends, so successive levels collect in one file: frame, tier, milliseconds and name,
        // separated by tabs.
        if (!string.IsNullOrEmpty(dump))
            File.AppendAllLines(dump, done.Select(d => string.Format(ic, "{0}\t{1}\t{2:0.000}\t{3}", d.frame, d.tier, d.ms, d.name)));
    }

    /// <summary>
    /// Cuts at the last colon, the one put between type and method when the event was queued:
    /// "A.B:Run" gives "A.B".
    /// </summary>
    static string TypeOf(string name)
    {
        int colon = name.LastIndexOf(':');
        return colon < 0 ? name : name[..colon];
    }
}
