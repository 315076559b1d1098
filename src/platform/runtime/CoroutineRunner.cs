/*
 * Keeps started sequences and advances each when the wait it last yielded is over. Start runs a
 * sequence at once through Advance, which stores its wait; the engine then calls Resume at set
 * points of the frame, and Ready decides whether that wait ends there. Stopping sets the finished
 * flag, which the loops recheck because sequence code can stop itself or others.
 */
using System.Collections;

namespace Bellarune.Platform;

/// <summary>Steps timed sequences at the points of the frame their waits name.</summary>
public sealed class CoroutineRunner
{
    readonly Engine engine;
    readonly List<Coroutine> running = new();

    internal CoroutineRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    sealed class NextFrame { public int frame; }

    internal Coroutine? Start(Component owner, IEnumerator routine)
    {
        if (!owner.Alive || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because '{owner.gameObject.name}' is inactive.");
            return null;
        }
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll made during that step finds it. The coroutine
        // returned may already be finished.
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) { co.finished = true; running.Remove(co); }

    internal void StopAll(Component owner)
    {
        foreach (var co in running) if (co.owner == owner) co.finished = true;
        running.RemoveAll(c => c.finished);
    }

    // Asked for every object deactivated or destroyed, so it looks before it removes.
    internal void StopAllOf(SceneObject obj)
    {
        bool any = false;
        foreach (var co in running) if (co.owner.owner == obj) { co.finished = true; any = true; }
        if (any) running.RemoveAll(c => c.finished);
    }

    void Advance(Coroutine co)
    {
        while (!co.finished)
        {
            var top = co.stack.Peek();
            bool more = false;
            bool ok = engine.Guard(co.owner, "coroutine", () => more = top.MoveNext());
            // A throw ends the whole sequence, outer routines included. The flag is checked too
            // because the step may have stopped its own sequence.
            if (!ok || co.finished) { co.finished = true; break; }
            if (!more)
            {
                // The outer routine goes on at once, without losing a frame.
                co.stack.Pop();
                if (co.stack.Count == 0) { co.finished = true; break; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.resumeAt = engine.Clock.time + w.seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.resumeAt = engine.Clock.unscaledTime + w.seconds;
                    break;
                case null:
                    // The frame stamp stops a sequence started in a component's Update from
                    // resuming later in that same frame: a null yielded in frame 10 is ready from
                    // frame 11.
                    y = new NextFrame { frame = engine.Clock.frameCount };
                    break;
            }
            co.waiting = y;
            return;
        }
        running.Remove(co);
    }

    bool Ready(Coroutine co, Phase phase)
    {
        // Epsilon lets a timed wait end when rounding leaves the clock just short of resumeAt.
        var c = engine.Clock;
        return co.waiting switch
        {
            NextFrame n => phase == Phase.Update && c.frameCount > n.frame,
            WaitForSeconds => phase == Phase.Update && c.time + Clock.Epsilon >= co.resumeAt,
            WaitForSecondsRealtime => phase == Phase.Update && c.unscaledTime + Clock.Epsilon >= co.resumeAt,
            WaitForEndOfFrame => phase == Phase.EndOfFrame,
            WaitForFixedUpdate => phase == Phase.Fixed,
            WaitUntil u => phase == Phase.Update && u.predicate(),
            WaitWhile w => phase == Phase.Update && !w.predicate(),
            Coroutine other => phase == Phase.Update && other.finished,
            _ => phase == Phase.Update, // any other value waits one frame
        };
    }

    /// <summary>
    /// Fixed comes once per physics step, so several times in a frame or not at all.
    /// </summary>
    internal enum Phase { Fixed, Update, EndOfFrame }

    internal void Resume(Phase phase)
    {
        if (running.Count == 0) return;
        // Walks a copy because Advance changes the list; sequences started during this pass wait
        // for a later one.
        foreach (var co in running.ToArray())
        {
            if (co.finished) continue;
            // Disabling the component alone does not stop its sequences, but deactivating its
            // object does, through StopAllOf.
            if (!co.owner.Alive) { co.finished = true; continue; }
            if (Ready(co, phase)) Advance(co);
        }
        running.RemoveAll(c => c.finished);
    }
}
