/*
 * Offers the static calls that start, find, pause and cancel tweens. Each starter goes through
 * New, which builds an LTDescr stamped with the current frame and adds it to the engine's
 * TweenSystem; the opacity starters then attach an accessor from Alpha. No tween state is kept
 * here: lookups by object or id go to the system's list. Stepping happens later, in
 * TweenSystem.Update.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The tweening kit: scale, local position, opacity or a plain number over time, with delay,
/// easing, loop kind and a real-time option. Every call returns the tween for chained setters.
/// </summary>
public static class LeanTween
{
    /// <summary>
    /// Looked up on each use, so calls follow whichever engine is current; one must exist before
    /// any tween is started.
    /// </summary>
    static TweenSystem Sys => Engine.Current.GetSystem<TweenSystem>();

    static LTDescr New(LTDescr.Kind kind, SceneObject? target, Vector3 to, float time) =>
        Sys.Add(new LTDescr(kind, target, to, time, Engine.Current.Clock.frameCount));

    public static LTDescr scale(SceneObject go, Vector3 to, float time) => New(LTDescr.Kind.Scale, go, to, time);
    public static LTDescr scale(Transform t, Vector3 to, float time) => scale(t.gameObject, to, time);

    public static LTDescr moveLocal(SceneObject go, Vector3 to, float time) => New(LTDescr.Kind.MoveLocal, go, to, time);
    public static LTDescr moveLocal(Transform t, Vector3 to, float time) => moveLocal(t.gameObject, to, time);
    /// <summary>
    /// The tween writes the whole position, so Y and Z are held at their values at the time of this
    /// call, even if a delay follows.
    /// </summary>
    public static LTDescr moveLocalX(SceneObject go, float x, float time) { var p = go.transform.localPosition; return moveLocal(go, new Vector3(x, p.Y, p.Z), time); }
    public static LTDescr moveLocalY(SceneObject go, float y, float time) { var p = go.transform.localPosition; return moveLocal(go, new Vector3(p.X, y, p.Z), time); }

    public static LTDescr move(SceneObject go, Vector3 to, float time) => New(LTDescr.Kind.Move, go, to, time);
    public static LTDescr rotateLocal(SceneObject go, Vector3 euler, float time) => New(LTDescr.Kind.RotateLocal, go, euler, time);

    /// <summary>Opacity of the object's canvas group, or else of its image or label colour.</summary>
    public static LTDescr alpha(SceneObject go, float to, float time)
    {
        var d = New(LTDescr.Kind.Alpha, go, new Vector3(to, 0, 0), time);
        // With neither member present the accessor stays null: the tween still runs its time and
        // fires its callbacks, but changes no opacity and starts from 1.
        d.alpha = Alpha.Find(go, "canvas") ?? Alpha.Find(go, "color");
        return d;
    }

    public static LTDescr alpha(Transform t, float to, float time) => alpha(t.gameObject, to, time);

    /// <summary>Opacity of the object's text label.</summary>
    public static LTDescr textAlpha(SceneObject go, float to, float time)
    {
        var d = New(LTDescr.Kind.TextAlpha, go, new Vector3(to, 0, 0), time);
        // Prefers a component that has text, so an image's colour on the same object is used only
        // when there is no such label.
        d.alpha = Alpha.Find(go, "text") ?? Alpha.Find(go, "color");
        return d;
    }

    public static LTDescr textAlpha(Transform t, float to, float time) => textAlpha(t.gameObject, to, time);

    /// <summary>Opacity of a canvas group (any component with a float "alpha").</summary>
    public static LTDescr alphaCanvas(Component group, float to, float time)
    {
        var d = New(LTDescr.Kind.CanvasAlpha, group.gameObject, new Vector3(to, 0, 0), time);
        // Searches the group's whole object, so the first component with a fitting "alpha" is
        // driven, which need not be the one passed in.
        d.alpha = Alpha.Find(group.gameObject, "canvas");
        return d;
    }

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>, reported through setOnUpdate.</summary>
    public static LTDescr value(SceneObject? go, float from, float to, float time) =>
        New(LTDescr.Kind.Value, go, new Vector3(to, 0, 0), time).setFrom(from);

    public static LTDescr value(SceneObject? go, Action<float> onUpdate, float from, float to, float time) =>
        value(go, from, to, time).setOnUpdate(onUpdate);

    public static LTDescr value(SceneObject? go, Vector3 from, Vector3 to, float time) =>
        New(LTDescr.Kind.Value3, go, to, time).setFrom(from);

    /// <summary>
    /// Has no target, so cancel, pause and isTweening by object do not find it; keep the returned
    /// id to reach it later.
    /// </summary>
    public static LTDescr value(float from, float to, float time) => value(null, from, to, time);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds.</summary>
    public static LTDescr delayedCall(float delay, Action action) =>
        New(LTDescr.Kind.Call, null, Vector3.Zero, delay).setOnComplete(action);

    /// <summary>
    /// The wait is stored as the tween's time, not its delay, so the action runs as the normal
    /// completion and a later setDelay adds to the wait. Tied to the object: if it dies or its
    /// tweens are cancelled first, the action is dropped unless the cancel asks for completion.
    /// </summary>
    public static LTDescr delayedCall(SceneObject go, float delay, Action action) =>
        New(LTDescr.Kind.Call, go, Vector3.Zero, delay).setOnComplete(action);

    /// <summary>Stops every tween of the object, without completing them unless asked.</summary>
    public static void cancel(SceneObject go, bool callOnComplete = false)
    {
        var sys = Sys;
        // Copied first because Of reads the live list lazily and Cancel removes from it. Asking
        // for completion runs the callbacks only; the target stays at its current value instead of
        // jumping to the end.
        foreach (var t in sys.Of(go).ToArray()) sys.Cancel(t, callOnComplete);
    }

    public static void cancel(Transform t, bool callOnComplete = false) => cancel(t.gameObject, callOnComplete);

    public static void cancel(int uniqueId, bool callOnComplete = false)
    {
        var sys = Sys;
        var d = sys.ById(uniqueId);
        // An unknown or finished id is ignored, so a stored id may be cancelled after its tween
        // has ended.
        if (d != null) sys.Cancel(d, callOnComplete);
    }

    public static void cancel(SceneObject go, int uniqueId, bool callOnComplete = false)
    {
        var sys = Sys;
        var d = sys.ById(uniqueId);
        // The id must also belong to this object; otherwise nothing is cancelled.
        if (d != null && ReferenceEquals(d.target, go)) sys.Cancel(d, callOnComplete);
    }

    public static void cancelAll(bool callComplete = false) => Sys.CancelAll(callComplete);

    /// <summary>
    /// Waiting and paused tweens count as well, since only finished ones are left out.
    /// </summary>
    public static bool isTweening(SceneObject go) => Sys.Of(go).Any();
    public static bool isTweening(int uniqueId) => Sys.ById(uniqueId) != null;

    public static void pause(SceneObject go) { foreach (var t in Sys.Of(go)) t.pause(); }
    public static void resume(SceneObject go) { foreach (var t in Sys.Of(go)) t.resume(); }

    public static LTDescr? descr(int uniqueId) => Sys.ById(uniqueId);
}
