using System.Diagnostics;

namespace Bellarune.Platform;

/// <summary>
/// Where a frame's time goes, for the benchmarks: the engine adds each component type's
/// callbacks, each system and the other parts of the frame here while
/// <see cref="Engine.Profile"/> is set. Off (null) in the game, where it costs one check.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<(string part, Type? type), (long ticks, long calls, long bytes)> sections = new();

    public long Frames { get; set; }

    long bytesMark;

    /// <summary>Starts timing a section: the time now, and the allocations so far.</summary>
    public long Mark()
    {
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the section begun at <paramref name="since"/> and returns the time now, for the next one.</summary>
    public long Add(string part, Type? type, long since)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var key = (part, type);
        sections.TryGetValue(key, out var s);
        sections[key] = (s.ticks + now - since, s.calls + 1, s.bytes + bytes - bytesMark);
        bytesMark = bytes;
        return now;
    }

    /// <summary>Adds another profile's sections and frames to this one (a run's total from its parts).</summary>
    public void Add(FrameProfile other)
    {
        foreach (var (key, o) in other.sections)
        {
            sections.TryGetValue(key, out var s);
            sections[key] = (s.ticks + o.ticks, s.calls + o.calls, s.bytes + o.bytes);
        }
        Frames += other.Frames;
    }

    public void Reset()
    {
        sections.Clear();
        Frames = 0;
    }

    /// <summary>The costliest sections: name, milliseconds, calls and bytes allocated per frame.</summary>
    public IEnumerable<(string name, double msPerFrame, double callsPerFrame, double bytesPerFrame)> Top(int count, bool byBytes = false)
    {
        double frames = Math.Max(1, Frames);
        var all = sections.Select(kv => (name: kv.Key.type != null ? $"{kv.Key.part} {kv.Key.type.Name}" : kv.Key.part,
            ms: kv.Value.ticks * 1000.0 / Stopwatch.Frequency / frames, calls: kv.Value.calls / frames, bytes: kv.Value.bytes / frames));
        return (byBytes ? all.OrderByDescending(s => s.bytes) : all.OrderByDescending(s => s.ms)).Take(count);
    }
}
