/*
 * Owns the list of live tweens and moves each forward once per Update. Step uses up the delay,
 * reads the start value, then advances through one or more passes, with Apply writing the value to
 * the target and Complete running the callbacks at the end. Callbacks may start or cancel tweens,
 * so the loops that can run them work on copies of the list, and the done flag marks tweens that
 * have left it.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Steps the running tweens once per frame, after the components' updates.</summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<LTDescr> tweens = new();

    public override int Order => 50;

    public int Count => tweens.Count;

    internal LTDescr Add(LTDescr d) { tweens.Add(d); return d; }

    /// <summary>
    /// A lazy query over the live list: copy it before doing anything that adds or removes tweens.
    /// </summary>
    internal IEnumerable<LTDescr> Of(SceneObject o) => tweens.Where(t => ReferenceEquals(t.target, o) && !t.done);
    internal LTDescr? ById(int id) => tweens.FirstOrDefault(t => t.uniqueId == id && !t.done);

    internal void Cancel(LTDescr d, bool callOnComplete)
    {
        if (d.done) return;
        // Marked and removed before the callbacks run, so a callback that cancels the same tween
        // again finds it done and cannot complete it twice.
        d.done = true;
        tweens.Remove(d);
        if (callOnComplete) Complete(d);
    }

    internal void CancelAll(bool callOnComplete)
    {
        // Tweens started by completion callbacks during this loop are not in the copy and stay
        // running.
        foreach (var t in tweens.ToArray()) Cancel(t, callOnComplete);
    }

    public override void SceneUnloading(Scene scene)
    {
        // Tweens on the old scene's objects end with them; those on surviving objects and plain calls stay.
        tweens.RemoveAll(t => t.target != null && t.target.Scene == scene);
    }

    public override void Update()
    {
        if (tweens.Count == 0) return;
        var clock = Engine.Clock;
        foreach (var t in tweens.ToArray())
        {
            // A callback earlier in this loop may have cancelled a tween that is still in the
            // copy.
            if (t.done) continue;
            // A tween whose target has died is dropped without its completion callbacks.
            if (t.target != null && !t.target.Alive) { t.done = true; tweens.Remove(t); continue; }
            if (t.isPaused || t.createdFrame == clock.frameCount) continue;
            float dt = t.useEstimatedTime ? clock.unscaledDeltaTime : clock.deltaTime;
            Step(t, dt);
        }
    }

    void Step(LTDescr t, float dt)
    {
        if (t.delay > 0f)
        {
            float left = t.delay - dt;
            t.setDelay(MathF.Max(0f, left));
            if (left > 0f) return;
            // Time beyond the delay goes into the first pass: a delay of 0.1 with a step of 0.25
            // leaves 0.15 to play.
            dt = -left;
        }
        if (!t.started)
        {
            t.started = true;
            if (!t.fromSet) { t.from = Read(t); t.fromSet = true; }
        }
        t.passed += dt;
        while (true)
        {
            // The small tolerance ends a pass that rounding left just short of its time.
            bool passOver = t.passed >= t.time - 1e-6f;
            if (!passOver) { Apply(t, t.Ratio()); return; }
            // One pass done: end, restart, or turn round.
            t.passesDone++;
            bool last = t.loopType == LeanTweenType.once || (t.loopCount > 0 && t.passesDone >= t.loopCount);
            if (last)
            {
                // Drops any excess so the final value is exact: the end value on an outward pass,
                // the start value on a returning one.
                t.passed = t.time;
                Apply(t, t.Ratio());
                t.done = true;
                tweens.Remove(t);
                Complete(t);
                return;
            }
            // Carries the excess into the next pass, so loops do not drift: 1.2 passed with a time
            // of 0.5 runs two passes and leaves 0.2.
            t.passed = t.time <= 0f ? 0f : t.passed - t.time;
            if (t.loopType == LeanTweenType.pingPong) t.direction = -t.direction;
            // Without time to use up, the loop would never end, so a zero-length repeating tween
            // makes one pass per frame.
            if (t.time <= 0f) { Apply(t, t.Ratio()); return; }
        }
    }

    static void Complete(LTDescr t)
    {
        t.onComplete?.Invoke();
        t.onCompleteParam?.Invoke(t.onCompleteArg);
    }

    static Vector3 Read(LTDescr t)
    {
        var tr = t.target?.transform;
        switch (t.kind)
        {
            case LTDescr.Kind.Scale: return tr!.localScale;
            case LTDescr.Kind.MoveLocal: return tr!.localPosition;
            case LTDescr.Kind.Move: return tr!.position;
            case LTDescr.Kind.RotateLocal: return tr!.localEulerAngles;
            case LTDescr.Kind.Alpha:
            case LTDescr.Kind.TextAlpha:
            case LTDescr.Kind.CanvasAlpha: return new Vector3(t.alpha?.Get() ?? 1f, 0, 0);
            default: return t.from;
        }
    }

    static void Apply(LTDescr t, float r)
    {
        // The ratio is not clamped, which lets back and elastic curves go past the end value.
        var v = t.from + (t.to - t.from) * r;
        var tr = t.target?.transform;
        switch (t.kind)
        {
            case LTDescr.Kind.Scale: tr!.localScale = v; break;
            case LTDescr.Kind.MoveLocal: tr!.localPosition = v; break;
            case LTDescr.Kind.Move: tr!.position = v; break;
            // Angles are blended as plain numbers, not by the shortest way: 350 to 10 passes
            // through 180.
            case LTDescr.Kind.RotateLocal: tr!.localRotation = Mathf.Euler(v); break;
            case LTDescr.Kind.Alpha:
            case LTDescr.Kind.TextAlpha:
            case LTDescr.Kind.CanvasAlpha: t.alpha?.Set(v.X); break;
        }
        if (t.kind == LTDescr.Kind.Call) return;
        t.onUpdateFloat?.Invoke(v.X);
        t.onUpdateVector3?.Invoke(v);
        t.onUpdateRatio?.Invoke(v.X, r);
    }
}
