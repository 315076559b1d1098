/*
 * Checks the countdown timer and the manager that ticks it, mostly by stepping a headless engine
 * frame by frame and comparing what ran with the frame it ran on. A typical test builds a timer,
 * hands it to the manager, runs frames through the host, then reads recorded calls, the manager's
 * count and the captured log. A few tests call Tick directly, with no manager, to choose the step
 * size. The last ones throw from each kind of action to pin down which failures cut a frame's pass
 * short.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Timer = Bellarune.Game.Timer;

namespace Bellarune.Tests.Timers;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so host and log start
/// anew each time and no timer is carried over through these fields.
/// </summary>
public sealed class TimerTests : IDisposable
{
    // 1/16 s frames add up exactly, so "the first tick at or after" lands on a known frame.
    const float Frame = 1f / 16f;
    /// <summary>
    /// The host must step by the same Frame the assertions multiply by; with another step the
    /// expected frame numbers and passed times would no longer match.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: Frame);
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Provides one loadable scene, "Next", and adds no objects to it, so whatever is alive after
    /// the load was carried over from before.
    /// </summary>
    sealed class EmptyScenes : ISceneProvider
    {
        public bool HasScene(string name) => name == "Next";
        public IEnumerable<float> Build(string name, Scene scene) { yield return 1f; }
    }

    [Fact]
    public void A_timer_runs_its_updates_callback_and_finish_then_leaves_the_manager()
    {
        // Entries carry the frame number, so one comparison checks both the order of the events
        // and the exact frame of each.
        var updates = new List<float>();
        var events = new List<string>();
        var timer = new Timer(2f, () => events.Add($"finish@{Time.frameCount}"))
            .AddOnUpdateAction(updates.Add)
            .AddCallback(0.5f, () => events.Add($"callback@{Time.frameCount}"));
        int start = Time.frameCount;
        TimersManager.Add(timer);
        Assert.Equal(1, TimersManager.TimersCount());

        // Two seconds at 1/16 s is 32 ticks. After 31 the timer is still held with one frame's
        // worth left, and the 32nd finishes and removes it.
        host.Run(31);
        Assert.Equal(1, TimersManager.TimersCount());
        Assert.Equal(Frame, timer.RemainingTime(), 5);
        host.Frame();
        Assert.Equal(0, TimersManager.TimersCount());
        host.Run(5);

        // The callback at 0.5 s lands on tick 8 (8 x 1/16) and the finish on tick 32. The update
        // action receives the passed time, not the step, and also runs on the finishing tick.
        Assert.Equal(new[] { $"callback@{start + 8}", $"finish@{start + 32}" }, events);
        Assert.Equal(Enumerable.Range(1, 32).Select(k => k * Frame), updates);
        Assert.True(timer.IsFinished());
        Assert.Empty(log.Warnings); // a removed timer is not ticked again
    }

    [Fact]
    public void The_manager_lives_on_one_object_that_survives_scene_loads_and_is_not_made_by_counting()
    {
        // Counting has to come before the first use of Instance, which creates the "~Timer"
        // object; the other way round the null check would fail.
        Assert.Equal(0, TimersManager.TimersCount());
        Assert.Null(SceneObject.Find("~Timer"));

        var manager = TimersManager.Instance;
        Assert.Same(manager, TimersManager.Instance);
        Assert.Equal("~Timer", manager.gameObject.name);

        bool done = false;
        TimersManager.Add(new Timer(1f, () => done = true));
        host.Engine.Scenes.AddProvider(new EmptyScenes());
        SceneManager.LoadScene("Next");
        // Running 1.5 s covers the scene load and the 1 s timer, so done also shows that the
        // surviving manager still ticks a timer added before the load.
        host.RunSeconds(1.5f);

        Assert.True(manager.Alive);
        Assert.Same(manager, TimersManager.Instance);
        Assert.True(done);
    }

    [Fact]
    public void A_destroyed_owner_ends_the_timer_quietly()
    {
        var owner = new SceneObject("Panel");
        bool finished = false;
        int updates = 0;
        var timer = new Timer(1f, () => finished = true).SetOwner(owner).AddOnUpdateAction(_ => updates++);
        TimersManager.Add(timer);

        // Four updates run here and a fifth in the frame of the Destroy call, because the owner is
        // still there when the timer ticks. The next frame finds it gone and ends the timer
        // without an update or a finish.
        host.Run(4);
        Component.Destroy(owner);
        host.Frame();              // the owner goes at the end of this frame
        Assert.Equal(5, updates);
        host.Frame();
        host.RunSeconds(2f);

        Assert.False(finished);
        Assert.Equal(5, updates);
        Assert.True(timer.IsFinished());
        Assert.Equal(0, TimersManager.TimersCount());
    }

    /// <summary>
    /// The timer ends at 1 s, so a callback set for 1.5 s is never reached and stays unfired, while
    /// one set for exactly 1 s still runs on that last tick.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]   // beyond the finishing tick
    [InlineData(1f, true)]      // on it: callbacks run before the finish
    public void A_callback_fires_only_when_the_timer_reaches_it(float at, bool fires)
    {
        var order = new List<string>();
        var timer = new Timer(1f, () => order.Add("finish"));
        var callback = timer.AddCallback(new TimedCallback(at, () => order.Add("callback")));
        TimersManager.Add(timer);
        host.RunSeconds(3f);

        Assert.Equal(fires ? new[] { "callback", "finish" } : new[] { "finish" }, order);
        Assert.Equal(fires, callback.isFired);
    }

    [Fact]
    public void A_callback_marked_not_to_fire_never_runs()
    {
        bool ran = false;
        var timer = new Timer(1f, null);
        // AddCallback given a TimedCallback returns that callback, not the timer, so DontFire
        // applies to this one entry and the timer itself runs on.
        timer.AddCallback(new TimedCallback(0.1f, () => ran = true)).DontFire();
        TimersManager.Add(timer);
        host.RunSeconds(2f);
        Assert.False(ran);
    }

    [Fact]
    public void Stop_ends_a_timer_without_its_finish_and_a_later_tick_only_warns()
    {
        bool finished = false;
        int updates = 0;
        var timer = new Timer(1f, () => finished = true).AddOnUpdateAction(_ => updates++);
        // Ticked by hand, without the manager, since the manager drops finished timers and would
        // not deliver the late tick. The 5 s step would overrun the duration, yet passedTime stays
        // at 0.25 and neither action runs.
        timer.Tick(0.25f);
        timer.Stop();
        timer.Tick(5f);

        Assert.True(timer.IsFinished());
        Assert.False(finished);
        Assert.Equal(1, updates);
        Assert.Equal(0.25f, timer.passedTime);
        Assert.Equal(new[] { "Timer already finished, It shouldn't be ticked again" }, log.Warnings);
    }

    [Fact]
    public void A_null_owner_is_refused_with_an_error()
    {
        var timer = new Timer(1f, null);
        // The refusal logs an error instead of throwing and still returns the same timer, so a
        // call chain carries on with ownerIsSet left false.
        Assert.Same(timer, timer.SetOwner(null));
        Assert.False(timer.ownerIsSet);
        Assert.Equal(new[] { "Setting a null owner is not allowed." }, log.Errors);

        bool finished = false;
        timer.ChangeOnFinishAction(() => finished = true).Tick(1f);
        Assert.True(finished); // still runs as an ownerless timer
    }

    [Fact]
    public void The_remaining_time_goes_negative_once_overrun()
    {
        var timer = new Timer(1f, null);
        // A single 1.5 s step on a 1 s timer leaves 1 - 1.5 = -0.5: the remainder is not clamped
        // at zero, so callers that display it must expect negative values.
        timer.Tick(1.5f);
        Assert.Equal(-0.5f, timer.RemainingTime());
        Assert.True(timer.IsFinished());
    }

    [Fact]
    public void A_timer_added_during_the_pass_is_first_ticked_next_frame()
    {
        var late = new List<int>();
        var added = new Timer(10f, null).AddOnUpdateAction(_ => late.Add(Time.frameCount));
        // A callback time of 0 is due on the first tick, which puts the Add call inside the
        // manager's own pass. The new timer counts at once but gets its first update one frame
        // later.
        var adder = new Timer(10f, null).AddCallback(0f, () => TimersManager.Add(added));
        TimersManager.Add(adder);

        host.Frame();
        int addedAt = Time.frameCount;
        Assert.Equal(2, TimersManager.TimersCount());
        Assert.Empty(late);
        host.Frame();
        Assert.Equal(new[] { addedAt + 1 }, late);
    }

    [Fact]
    public void A_failing_update_action_ends_the_tick_and_the_managers_pass_for_that_frame()
    {
        // The pass runs from the last timer to the first, so "failing" is ticked before "other".
        var other = new Timer(10f, null);
        // These two count what comes after the throwing action within the same tick: the second
        // update action and a callback already due at 0 s.
        int afterFailure = 0, callbacks = 0;
        bool fail = true;
        var failing = new Timer(10f, null)
            .AddOnUpdateAction(_ => { if (fail) throw new InvalidOperationException("update broke"); })
            .AddOnUpdateAction(_ => afterFailure++)
            .AddCallback(0f, () => callbacks++);
        TimersManager.Add(other);
        TimersManager.Add(failing);
        int errorsBefore = host.Engine.ErrorCount;

        host.Frame();
        // The exception leaves the manager's pass, so "other" is not ticked at all that frame, and
        // the engine counts and logs one error. Swapping the two Add calls would let "other" tick
        // first and break this check.
        Assert.Equal(0f, other.passedTime);
        Assert.Equal(0, afterFailure);
        Assert.Equal(0, callbacks);
        Assert.Equal(errorsBefore + 1, host.Engine.ErrorCount);
        Assert.Contains(log.Errors, e => e.Contains("update broke"));

        fail = false;
        // The failing timer was not dropped: once the action stops throwing, its remaining actions
        // run, and "other" has one frame of passed time, not two.
        host.Frame();
        Assert.Equal(Frame, other.passedTime);
        Assert.Equal(1, afterFailure);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void A_failing_callback_counts_as_fired_and_ends_that_frames_pass()
    {
        var other = new Timer(10f, null);
        int attempts = 0;
        var failing = new Timer(10f, null).AddCallback(0f, () => { attempts++; throw new InvalidOperationException("callback broke"); });
        TimersManager.Add(other);
        TimersManager.Add(failing);

        host.Frame();
        Assert.Equal(0f, other.passedTime);
        // The callback is marked as fired even though it threw, so it is not retried. That is why
        // only the first frame is lost to "other", which then gets three full ticks.
        Assert.True(failing.timedCallbacks[0]!.isFired);
        host.Run(3);
        Assert.Equal(1, attempts);
        Assert.Equal(3 * Frame, other.passedTime);
        Assert.Single(log.Errors, e => e.Contains("callback broke"));
    }

    [Fact]
    public void A_failing_finish_action_is_logged_and_the_timer_still_ends_without_stopping_the_pass()
    {
        var other = new Timer(10f, null);
        TimersManager.Add(other);
        // With 1/16 s frames a 0.1 s timer finishes on its second tick, at 0.125 s. Being added
        // last it is ticked before "other", so the two full ticks of "other" show that the throw
        // did not end the pass.
        TimersManager.Add(new Timer(0.1f, () => throw new InvalidOperationException("finish broke")));
        int errorsBefore = host.Engine.ErrorCount;

        host.Run(2);

        Assert.Equal(1, TimersManager.TimersCount());
        Assert.Equal(2 * Frame, other.passedTime);
        Assert.Single(log.Errors, e => e.Contains("finish broke"));
        Assert.Equal(errorsBefore, host.Engine.ErrorCount); // caught by the timer, not the engine
    }
}
