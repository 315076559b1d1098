/*
 * Listens to the runtime's event source and turns its collector events into a printable report.
 * The runtime calls the two overrides: one subscribes when the source appears, the other files
 * each event while On is true. Allocation samples are summed in byType and collection lines
 * gathered in collections, each under its own lock since events can arrive on other threads. Print
 * comes last, after On is cleared.
 */
using System.Diagnostics.Tracing;

/// <summary>
/// The runtime's own account of the collector while the warm reloads run (BELLARUNE_BENCH_GC=1):
/// each collection with its generation and what it promoted, and what was allocated by type,
/// from the runtime's allocation samples (one every 100 KB or so).
/// </summary>
sealed class GcWatch : EventListener
{
    readonly Dictionary<string, long> byType = new();
    readonly List<string> collections = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || e.Payload == null || e.PayloadNames == null) return;
        // Looks a field up by name, since events differ in what they carry; an absent name gives
        // index -1 and so null, which the callers replace with 0 or "?".
        object? P(string name) => e.PayloadNames.IndexOf(name) is int i and >= 0 ? e.Payload[i] : null;
        long Kb(string name) => Convert.ToInt64(P(name) ?? 0L) / 1024;
        if (e.EventName.StartsWith("GCAllocationTick"))
            lock (byType)
            {
                var name = P("TypeName") as string ?? "?";
                byType.TryGetValue(name, out long v);
                // The whole sampled amount goes to the one type named in the sample, so the totals
                // are estimates.
                byType[name] = v + Convert.ToInt64(P("AllocationAmount64") ?? P("AllocationAmount") ?? 0L);
            }
        else if (e.EventName.StartsWith("GCStart"))
            lock (collections) collections.Add($"  gen{P("Depth")} collection (reason {P("Reason")}, {(Convert.ToInt32(P("Type") ?? 0) == 1 ? "background" : "blocking")})");
        else if (e.EventName.StartsWith("GCHeapStats"))
            lock (collections) collections.Add($"    promoted KB: gen0 {Kb("TotalPromotedSize0")}, gen1 {Kb("TotalPromotedSize1")}, gen2 {Kb("TotalPromotedSize2")}; sizes KB after: gen0 {Kb("GenerationSize0")}, gen1 {Kb("GenerationSize1")}, gen2 {Kb("GenerationSize2")}");
    }

    public void Print(int loads)
    {
        Console.WriteLine($"collections during the {loads} warm loads, as the runtime reports them:");
        lock (collections) foreach (var l in collections) Console.WriteLine(l);
        Console.WriteLine("allocated a warm load, by type (the runtime's samples):");
        // Both divisions are whole-number: 10,485,760 bytes over 5 loads print as 2048 KB. With
        // samples present, loads must not be 0.
        lock (byType)
            foreach (var (type, bytes) in byType.OrderByDescending(kv => kv.Value).Take(30))
                Console.WriteLine($"  {bytes / loads / 1024,8} KB  {type}");
    }
}
