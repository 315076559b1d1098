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
        if (row >= 0) AddToRow(key, now - since);
        return now;
    }

    // Per-frame rows, kept only while a benchmark asks for them: a row of ticks per section for each
    // frame, in arrays made up front so keeping them allocates nothing frame by frame.
    readonly Dictionary<(string part, Type? type), int> rowSlots = new();
    readonly List<long[]> rowTicks = new();
    int row = -1, rowCapacity;

    /// <summary>Keeps each frame's sections apart from here on, for up to <paramref name="frames"/> frames (see <see cref="NextFrame"/>).</summary>
    public void KeepFrames(int frames)
    {
        rowCapacity = frames;
        rowSlots.Clear(); rowTicks.Clear();
        row = 0;
    }

    /// <summary>Sections added from now on belong to the next frame's row (none past the capacity).</summary>
    public void NextFrame()
    {
        if (row >= 0 && row < rowCapacity) row++;
    }

    /// <summary>Frames kept apart so far.</summary>
    public int FramesKept => Math.Max(0, Math.Min(row, rowCapacity));

    void AddToRow((string part, Type? type) key, long ticks)
    {
        if (row >= rowCapacity) return;
        if (!rowSlots.TryGetValue(key, out int slot))
        {
            slot = rowTicks.Count;
            rowSlots[key] = slot;
            rowTicks.Add(new long[rowCapacity]);
        }
        rowTicks[slot][row] += ticks;
    }

    /// <summary>One kept frame's sections: name and milliseconds, the costliest first.</summary>
    public IEnumerable<(string name, double ms)> FrameSections(int frame)
    {
        foreach (var (key, slot) in rowSlots.OrderByDescending(kv => rowTicks[kv.Value][frame]))
        {
            long t = rowTicks[slot][frame];
            if (t == 0) continue;
            yield return (key.type != null ? $"{key.part} {key.type.Name}" : key.part, t * 1000.0 / Stopwatch.Frequency);
        }
    }

    /// <summary>Each section's median over the kept frames, in milliseconds (a typical frame to set a slow one against).</summary>
    public Dictionary<string, double> MedianSections()
    {
        var result = new Dictionary<string, double>();
        int n = FramesKept;
        if (n == 0) return result;
        foreach (var (key, slot) in rowSlots)
        {
            var t = rowTicks[slot].Take(n).OrderBy(x => x).ToArray();
            result[key.type != null ? $"{key.part} {key.type.Name}" : key.part] = t[n / 2] * 1000.0 / Stopwatch.Frequency;
        }
        return result;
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
        if (row >= 0) KeepFrames(rowCapacity);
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
