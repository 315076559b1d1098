/*
 * Holds calls to component methods, named by string, until the game clock reaches them. Schedule
 * resolves the name by reflection and queues an entry; the engine calls RunDue once per Tick,
 * after the component updates. Cancelling marks entries before removing them, so a batch already
 * being run skips them too.
 */
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>Calls of a component's own operations by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Component target;
        public required string name;
        public required Action<Component> call;
        public double due;
        public float repeat;
        public long seq;
        public bool cancelled;
    }

    /// <summary>
    /// Static, so shared between engines and locked. A null value remembers that the type has no
    /// such method.
    /// </summary>
    static readonly Dictionary<(Type, string), Action<Component>?> MethodCache = new();

    readonly Engine engine;
    readonly List<Entry> pending = new();
    long nextSeq;

    internal DelayedCalls(Engine engine) { this.engine = engine; }

    public int Count => pending.Count;

    static Action<Component>? Resolve(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? m = null;
            // Walks up the base types because GetMethod does not return a base class's private
            // methods; the most derived match wins.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Action<Component>? call = m == null ? null : c => m.Invoke(c, null);
            MethodCache[(type, name)] = call;
            return call;
        }
    }

    internal void Schedule(Component target, string name, float delay, float repeat)
    {
        var call = Resolve(target.GetType(), name)
            ?? throw new MissingMethodException($"{target} has no operation \"{name}\" to invoke.");
        // Checked after the name, so an unknown name throws even for a dead target.
        if (!target.Alive) return;
        pending.Add(new Entry
        {
            target = target, name = name, call = call,
            due = engine.Clock.time + Math.Max(0f, delay), repeat = repeat, seq = nextSeq++,
        });
    }

    internal void Cancel(Component target, string? name)
    {
        foreach (var e in pending)
            if (e.target == target && (name == null || e.name == name)) e.cancelled = true;
        pending.RemoveAll(e => e.cancelled);
    }

    // Asked for every object a scene unload destroys, so it looks before it removes.
    internal void CancelAllOf(SceneObject obj)
    {
        bool any = false;
        foreach (var e in pending) if (e.target.owner == obj) { e.cancelled = true; any = true; }
        if (any) pending.RemoveAll(e => e.cancelled);
    }

    internal bool IsPending(Component target, string? name) =>
        pending.Exists(e => !e.cancelled && e.target == target && (name == null || e.name == name));

    /// <summary>Runs every call due by now, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0) return;
        double now = engine.Clock.time + Clock.Epsilon;
        // Most frames a call waits out its delay: nothing is made until one is due.
        bool any = false;
        foreach (var e in pending) if (e.due <= now) { any = true; break; }
        if (!any) return;
        // A separate list lets callbacks schedule or cancel freely; a call they add waits for the
        // next RunDue.
        var due = pending.FindAll(e => e.due <= now);
        // Scheduling order beats due time: if calls due at 1.9 and 1.8 are both late, the one
        // scheduled first runs first.
        due.Sort((a, b) => a.seq.CompareTo(b.seq));
        foreach (var e in due)
        {
            if (e.cancelled) continue;
            // Re-armed before the call, so the callback can cancel its own repeat. Adding to due
            // rather than to now keeps the rhythm: due 2, repeat 0.5, run at 2.1, next due 2.5.
            if (e.repeat > 0f) { e.due += e.repeat; e.seq = nextSeq++; }
            else { e.cancelled = true; }
            if (!e.target.Alive) { e.cancelled = true; continue; }
            engine.Guard(e.target, e.name, () => e.call(e.target));
        }
        pending.RemoveAll(e => e.cancelled);
    }
}
