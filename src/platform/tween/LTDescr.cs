/*
 * Holds the settings and progress of one tween. LeanTween creates it and adds it to TweenSystem at
 * once, so the chained setters change a tween that is already registered; they only store values
 * and return the same object. TweenSystem then counts down the delay, advances the passed time,
 * and asks Ratio for the eased progress to apply. Completion and update callbacks are kept here
 * but invoked by TweenSystem.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// One running tween, configured by chained setters:
/// <c>LeanTween.scale(go, Vector3.One, 0.5f).setDelay(0.2f).setEase(LeanTweenType.easeOutBack).setIgnoreTimeScale(true)</c>.
/// </summary>
public sealed class LTDescr
{
    internal enum Kind { Scale, MoveLocal, Move, RotateLocal, Alpha, TextAlpha, CanvasAlpha, Value, Value3, Call }

    static int nextId = 1;

    public readonly int uniqueId = nextId++;
    public int id => uniqueId;
    public SceneObject? target { get; }
    internal readonly Kind kind;
    internal Vector3 from, to;
    /// <summary>
    /// While false, the start value is read from the target when the delay has run out, not when
    /// the tween is created.
    /// </summary>
    internal bool fromSet;
    public float time { get; private set; }
    public float delay { get; private set; }
    public float passed { get; internal set; }
    public LeanTweenType tweenType { get; private set; } = LeanTweenType.linear;
    public LeanTweenType loopType { get; private set; } = LeanTweenType.once;
    /// <summary>Passes still to run after the current one: -1 forever.</summary>
    public int loopCount { get; private set; }
    public bool useEstimatedTime { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>
    /// 1 on the way out and -1 on the way back; flipped after each pingPong pass that is not the
    /// last.
    /// </summary>
    internal int direction = 1;
    /// <summary>
    /// Finished passes, compared with loopCount to find the last one. loopCount itself is not
    /// counted down while running, so it stands for the total: with 3, the tween ends when this
    /// reaches 3.
    /// </summary>
    internal int passesDone;
    internal bool started, done;
    internal Func<float, float>? customEase;
    internal Action? onComplete;
    internal Action<object?>? onCompleteParam;
    internal object? onCompleteArg;
    internal Action<float>? onUpdateFloat;
    internal Action<Vector3>? onUpdateVector3;
    internal Action<float, float>? onUpdateRatio;
    internal Alpha.Accessor? alpha;
    /// <summary>
    /// TweenSystem skips a tween during the frame it was created in, so its first step comes in a
    /// later frame.
    /// </summary>
    internal readonly int createdFrame;

    internal LTDescr(Kind kind, SceneObject? target, Vector3 to, float time, int frame)
    {
        this.kind = kind; this.target = target; this.to = to; this.time = MathF.Max(0f, time); createdFrame = frame;
    }

    /// <summary>
    /// Also called by TweenSystem to store the delay still left, so delay shrinks as the tween
    /// waits.
    /// </summary>
    public LTDescr setDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    public LTDescr setTime(float seconds) { time = MathF.Max(0f, seconds); return this; }
    /// <summary>
    /// Clears any custom curve, since Ratio would otherwise prefer it; of the two overloads, the
    /// last one called wins.
    /// </summary>
    public LTDescr setEase(LeanTweenType ease) { tweenType = ease is LeanTweenType.notUsed ? LeanTweenType.linear : ease; customEase = null; return this; }
    public LTDescr setEase(Func<float, float> curve) { customEase = curve; return this; }
    public LTDescr setEaseLinear() => setEase(LeanTweenType.linear);
    public LTDescr setEaseOutQuad() => setEase(LeanTweenType.easeOutQuad);
    public LTDescr setEaseInOutSine() => setEase(LeanTweenType.easeInOutSine);
    public LTDescr setEaseOutBack() => setEase(LeanTweenType.easeOutBack);
    public LTDescr setEaseOutBounce() => setEase(LeanTweenType.easeOutBounce);
    public LTDescr setEaseOutElastic() => setEase(LeanTweenType.easeOutElastic);

    /// <summary>Runs on real time, so it keeps moving while the game is paused.</summary>
    public LTDescr setIgnoreTimeScale(bool ignore) { useEstimatedTime = ignore; return this; }
    public LTDescr setUseEstimatedTime(bool ignore) => setIgnoreTimeScale(ignore);

    /// <summary>Loop kind: once, clamp (restart) or pingPong. A repeating kind without a count loops forever.</summary>
    public LTDescr setLoopType(LeanTweenType kind)
    {
        loopType = kind is LeanTweenType.clamp or LeanTweenType.pingPong ? kind : LeanTweenType.once;
        // A count chosen earlier survives a switch between repeating kinds: setLoopCount(3) then
        // pingPong runs three legs. Going back to once drops it.
        if (loopType == LeanTweenType.once) loopCount = 0;
        else if (loopCount == 0) loopCount = -1;
        return this;
    }

    public LTDescr setLoopOnce() => setLoopType(LeanTweenType.once);

    /// <summary>Restarts from the start: <paramref name="loops"/> passes in all, -1 forever.</summary>
    public LTDescr setLoopClamp(int loops = -1) { loopType = LeanTweenType.clamp; loopCount = loops <= 0 ? -1 : loops; return this; }

    /// <summary>There and back: <paramref name="loops"/> round trips, -1 forever.</summary>
    public LTDescr setLoopPingPong(int loops = -1) { loopType = LeanTweenType.pingPong; loopCount = loops <= 0 ? -1 : loops * 2; return this; }

    /// <summary>Number of passes (legs for pingPong), -1 forever; restarts when no loop kind was chosen.</summary>
    public LTDescr setLoopCount(int passes)
    {
        // A count has no effect under once, which ends after its first pass, so a repeating kind
        // is put in place first.
        if (loopType == LeanTweenType.once) loopType = LeanTweenType.clamp;
        loopCount = passes <= 0 ? -1 : passes;
        return this;
    }

    public LTDescr setRepeat(int passes) => setLoopCount(passes);

    /// <summary>
    /// Marks the start as given, so the target's current value is not read over it. Plain numbers
    /// travel in X.
    /// </summary>
    public LTDescr setFrom(Vector3 value) { from = value; fromSet = true; return this; }
    public LTDescr setFrom(float value) => setFrom(new Vector3(value, 0, 0));
    public LTDescr setTo(Vector3 value) { to = value; return this; }
    public LTDescr setTo(float value) => setTo(new Vector3(value, 0, 0));

    /// <summary>
    /// The two overloads fill separate slots: both actions run if both are set, this one first,
    /// while setting the same slot again replaces its action.
    /// </summary>
    public LTDescr setOnComplete(Action action) { onComplete = action; return this; }
    public LTDescr setOnComplete(Action<object?> action, object? param) { onCompleteParam = action; onCompleteArg = param; return this; }
    public LTDescr setOnUpdate(Action<float> action) { onUpdateFloat = action; return this; }
    public LTDescr setOnUpdate(Action<Vector3> action) { onUpdateVector3 = action; return this; }
    public LTDescr setOnUpdateVector3(Action<Vector3> action) => setOnUpdate(action);
    /// <summary>Value and eased ratio of each update.</summary>
    public LTDescr setOnUpdateRatio(Action<float, float> action) { onUpdateRatio = action; return this; }

    /// <summary>
    /// A paused tween is not stepped at all, so its remaining delay is held as well as its
    /// progress.
    /// </summary>
    public LTDescr pause() { isPaused = true; return this; }
    public LTDescr resume() { isPaused = false; return this; }

    /// <summary>Eased progress of the current pass, 0..1 (overshooting for back and elastic).</summary>
    internal float Ratio()
    {
        // A zero-length tween counts as finished, which also avoids dividing 0 by 0.
        float t = time <= 0f ? 1f : Math.Clamp(passed / time, 0f, 1f);
        // Flipped before easing, so the way back retraces the same curve: with easeInQuad, a
        // quarter into the return gives t = 0.75 and a ratio of 0.5625.
        if (direction < 0) t = 1f - t;
        return customEase != null ? customEase(t) : Easing.Evaluate(tweenType, t);
    }

    public override string ToString() => $"tween {uniqueId} {kind} on {target?.name ?? "nothing"}";
}
