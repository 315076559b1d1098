/*
 * Checks the tweening layer: the easing curves as plain functions, then running tweens on scene
 * objects. The curve tests call the evaluator directly and need no frames. The others start a
 * tween, advance the host by frames or seconds, and compare the object's state or the recorded
 * callbacks, mostly with rounding because frame times do not add up exactly. Small components
 * defined here give the opacity tweens something to fade.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Tween;

/// <summary>
/// xUnit creates a new instance for each test case, so every case has its own host; the check that
/// no tweens remain in the tween system relies on that.
/// </summary>
public class TweenTests
{
    readonly HeadlessHost host = new();

    /// <summary>Stands in for a UI image: something with a colour.</summary>
    public class Swatch : Component { public Color color { get; set; } = Color.white; }
    /// <summary>Stands in for a canvas group.</summary>
    public class Group : Component { public float alpha = 1f; }
    /// <summary>
    /// Has a text member beside its colour, which Swatch lacks. The opacity test puts both on one
    /// object to see that a text fade changes only this one.
    /// </summary>
    public class Label : Component { public string text = ""; public Color color = Color.white; }

    /// <summary>
    /// Built from the enum by exclusion, so a newly added curve is tested without further work. The
    /// loop kinds are not curves, and punch and easeShake are kept out of the start-at-0, end-at-1
    /// rule; a new member of either sort must be excluded here as well.
    /// </summary>
    static IEnumerable<LeanTweenType> Curves() =>
        Enum.GetValues<LeanTweenType>().Where(t => t is not (LeanTweenType.notUsed or LeanTweenType.once or LeanTweenType.clamp or LeanTweenType.pingPong
            or LeanTweenType.easeShake or LeanTweenType.punch));

    /// <summary>
    /// MemberData needs a public static source, hence this wrapper, which turns each curve into its
    /// own test case.
    /// </summary>
    public static TheoryData<LeanTweenType> AllCurves() { var d = new TheoryData<LeanTweenType>(); foreach (var c in Curves()) d.Add(c); return d; }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_at_1(LeanTweenType curve)
    {
        Assert.Equal(0f, Easing.Evaluate(curve, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(curve, 1f), 4);
    }

    /// <summary>
    /// The values follow from the usual formulas: 0.5 squared is 0.25, its ease-out mirror is 1 -
    /// 0.25 = 0.75, and the in-out form at 0.25 gives 2 x 0.0625 = 0.125. The bounce row is the
    /// first touch of the target, where 7.5625 x (1/2.75) squared is 1.
    /// </summary>
    [Theory]
    [InlineData(LeanTweenType.linear, 0.5f, 0.5f)]
    [InlineData(LeanTweenType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(LeanTweenType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(LeanTweenType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(LeanTweenType.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(LeanTweenType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(LeanTweenType.easeOutBounce, 1f / 2.75f, 1f)]
    public void Curves_have_their_known_shapes(LeanTweenType curve, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(curve, t), 3);

    [Theory]
    [InlineData(LeanTweenType.easeInBack, false)]
    [InlineData(LeanTweenType.easeOutBack, true)]
    [InlineData(LeanTweenType.easeOutElastic, true)]
    [InlineData(LeanTweenType.easeInElastic, false)]
    public void Back_and_elastic_overshoot(LeanTweenType curve, bool above)
    {
        // Samples run from 0.01 to 0.99, leaving out the end points. Ease-out forms must rise
        // above 1 and ease-in forms dip below 0, by more than 0.01 so that rounding alone cannot
        // pass.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(curve, i / 100f)).ToArray();
        if (above) Assert.True(samples.Max() > 1.01f); else Assert.True(samples.Min() < -0.01f);
    }

    /// <summary>
    /// Runs one frame after creating the object. Tests call this before starting a tween, so that
    /// frame is not part of the measured time.
    /// </summary>
    SceneObject Obj(string name = "Panel")
    {
        var o = new SceneObject(name);
        host.Frame();
        return o;
    }

    [Fact]
    public void A_scale_tween_lands_exactly_on_its_target_after_its_duration()
    {
        var o = Obj();
        o.transform.localScale = Vector3.Zero;
        bool done = false;
        LeanTween.scale(o, new Vector3(2, 2, 2), 1f).setEase(LeanTweenType.easeOutBack).setOnComplete(() => done = true);
        // One second is 60 frames here. After 59 the tween must still be short of completion, and
        // easeOutBack is off its target then because it overshoots and comes back.
        host.Run(59);
        Assert.False(done);
        Assert.NotEqual(2f, o.transform.localScale.X);
        host.Frame();
        Assert.True(done);
        // Compared without rounding: the last step has to write the target itself, not a value
        // computed near it.
        Assert.Equal(new Vector3(2, 2, 2), o.transform.localScale);
        Assert.False(LeanTween.isTweening(o));
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        var o = Obj();
        LeanTween.moveLocal(o, new Vector3(10, 0, 0), 1f).setDelay(0.5f);
        // The delay is added to the duration: nothing moves until 0.5 s, the middle (5 of 10)
        // comes at 1 s and the end at 1.5 s.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, o.transform.localPosition.X, 3);
        host.RunSeconds(0.5f);
        Assert.Equal(5f, o.transform.localPosition.X, 2);
        host.RunSeconds(0.5f);
        Assert.Equal(10f, o.transform.localPosition.X, 3);
    }

    [Fact]
    public void Restart_loops_run_their_count_of_passes_then_complete()
    {
        var values = new List<float>();
        int completed = 0;
        // A count of 3 means three passes in total, not three repeats after the first, so the
        // tween lasts 3 s. Obj() runs its frame while the arguments are evaluated, before the
        // tween exists.
        LeanTween.value(Obj(), 0f, 1f, 1f).setLoopClamp(3).setOnUpdate(v => values.Add(v)).setOnComplete(() => completed++);
        host.RunSeconds(1.5f);
        Assert.Equal(0.5f, values[^1], 2);        // half way through the second pass
        host.RunSeconds(1.5f);
        Assert.Equal(1, completed);
        Assert.Equal(1f, values[^1], 3);
        // The count of updates is kept so that another second of frames can show that none arrive
        // after completion.
        int n = values.Count;
        host.RunSeconds(1f);
        Assert.Equal(n, values.Count);
    }

    /// <summary>
    /// One trip is two passes of 1 s, there and back. With 2 trips, 2.5 s is half way up the second
    /// trip, so 0.5 is expected; with 1 trip, 1.5 s is half way back down.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(1, 1.5f, 0.5f)]
    [InlineData(2, 2.5f, 0.5f)]
    public void Ping_pong_goes_there_and_back_per_round_trip(int trips, float at, float expected)
    {
        float last = -1f;
        bool completed = false;
        LeanTween.value(Obj(), 0f, 1f, 1f).setLoopPingPong(trips).setOnUpdate(v => last = v).setOnComplete(() => completed = true);
        host.RunSeconds(at);
        Assert.Equal(expected, last, 2);
        Assert.False(completed);
        // Runs what is left of the full length, 2 s per trip: for 1 trip checked at 1.5 s that is
        // another 0.5 s.
        host.RunSeconds(2f * trips - at);
        Assert.True(completed);
        Assert.Equal(0f, last, 3);                  // ends back at the start
    }

    [Fact]
    public void A_loop_kind_without_a_count_runs_forever()
    {
        var o = Obj();
        bool completed = false;
        LeanTween.value(o, 0f, 1f, 0.25f).setLoopType(LeanTweenType.pingPong).setOnComplete(() => completed = true);
        // Five seconds is twenty passes of 0.25 s, enough to show that setting only the loop type
        // puts no limit on the number of passes.
        host.RunSeconds(5f);
        Assert.False(completed);
        Assert.True(LeanTween.isTweening(o));
    }

    [Fact]
    public void Real_time_tweens_move_while_game_time_is_frozen()
    {
        var real = Obj("real");
        var game = Obj("game");
        LeanTween.moveLocal(real, new Vector3(1, 0, 0), 1f).setIgnoreTimeScale(true);
        LeanTween.moveLocal(game, new Vector3(1, 0, 0), 1f);
        // With a time scale of 0 the host still runs frames, but game time stands still, so only
        // the tween that ignores the scale advances.
        Time.timeScale = 0f;
        host.RunSeconds(0.5f);
        Assert.Equal(0.5f, real.transform.localPosition.X, 2);
        Assert.Equal(0f, game.transform.localPosition.X);
        Time.timeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(1f, real.transform.localPosition.X, 3);
        // The scaled tween has had only the second half second of game time, so it is half way
        // while the real-time one is done.
        Assert.Equal(0.5f, game.transform.localPosition.X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_by_target_stops_only_that_targets_tweens(bool callOnComplete)
    {
        var a = Obj("a");
        var b = Obj("b");
        int aDone = 0;
        // Only the move carries a completion action, so cancelling both tweens of this object with
        // callbacks on must raise the count by exactly one.
        LeanTween.moveLocal(a, new Vector3(1, 0, 0), 1f).setOnComplete(() => aDone++);
        LeanTween.scale(a, new Vector3(3, 3, 3), 1f);
        LeanTween.moveLocal(b, new Vector3(1, 0, 0), 1f);
        host.RunSeconds(0.5f);
        LeanTween.cancel(a, callOnComplete);
        // Read straight after the cancel: the object stays where the tween left it and does not
        // jump to the target, even when the completion action is called.
        float ax = a.transform.localPosition.X;
        host.RunSeconds(1f);
        Assert.Equal(ax, a.transform.localPosition.X);
        Assert.Equal(callOnComplete ? 1 : 0, aDone);
        Assert.Equal(1f, b.transform.localPosition.X, 3);
    }

    [Fact]
    public void Opacity_tweens_reach_canvas_groups_images_and_labels()
    {
        var panel = Obj("panel");
        var group = panel.AddComponent<Group>();
        var image = Obj("image").AddComponent<Swatch>();
        var labelObj = Obj("label");
        // The label's object also gets a Swatch, as a decoy: the text fade must leave its opacity
        // at 1 while the label goes to 0.5.
        labelObj.AddComponent<Swatch>();
        var label = labelObj.AddComponent<Label>();
        LeanTween.alpha(panel, 0f, 0.5f);
        LeanTween.alpha(image.gameObject, 0.25f, 0.5f);
        LeanTween.textAlpha(labelObj, 0.5f, 0.5f);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, group.alpha, 3);
        Assert.Equal(0.25f, image.color.a, 3);
        Assert.Equal(1f, image.color.r);
        Assert.Equal(0.5f, label.color.a, 3);
        Assert.Equal(1f, labelObj.GetComponent<Swatch>()!.color.a);
    }

    [Fact]
    public void A_destroyed_target_drops_its_tweens()
    {
        var o = Obj();
        bool done = false;
        LeanTween.scale(o, Vector3.One * 2, 1f).setOnComplete(() => done = true);
        host.Frame();
        Component.Destroy(o);
        // Runs past the 1 s duration, so a tween that had outlived its object would have completed
        // by now. The count of 0 shows it was removed, not just left idle.
        host.RunSeconds(1.5f);
        Assert.False(done);
        Assert.Equal(0, host.Engine.GetSystem<TweenSystem>().Count);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        int calls = 0;
        LeanTween.delayedCall(0.5f, () => calls++);
        host.RunSeconds(0.49f);
        Assert.Equal(0, calls);
        // Goes well beyond twice the delay, so a call that repeated every 0.5 s would be counted
        // more than once.
        host.RunSeconds(1f);
        Assert.Equal(1, calls);
    }
}
