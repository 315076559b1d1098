/*
 * Pins down the timing of calls scheduled by method name: when they fall due, in what order they
 * run, and what cancels or holds them. Make creates a labelled Recorder whose Ping and Pong log
 * the frame they ran in, and several recorders share one journal, so order across objects shows.
 * The tests schedule calls and then step the headless host by frames or seconds.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

public class DelayedCallTests
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    Recorder Make(string label)
    {
        var r = new Recorder { label = label, journal = journal };
        new SceneObject(label).AddComponent(r);
        host.Frame();
        journal.Clear();
        return r;
    }

    /// <summary>
    /// Ping and Pong entries have the form a.Ping@60; the '@' tells them from lifecycle entries.
    /// </summary>
    IEnumerable<string> Calls => journal.Where(j => j.Contains('@'));

    [Fact]
    public void A_one_second_delay_runs_on_the_sixtieth_frame()
    {
        var r = Make("a");
        int start = Time.frameCount;
        r.Invoke(nameof(Recorder.Ping), 1f);
        host.Run(59);
        Assert.Empty(Calls);
        host.Frame();
        Assert.Equal(new[] { $"a.Ping@{start + 60}" }, Calls);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_scheduling_order()
    {
        var a = Make("a");
        var b = Make("b");
        b.Invoke(nameof(Recorder.Pong), 0.5f);
        a.Invoke(nameof(Recorder.Ping), 0.5f);
        // 0.49 s is 29.4 frames, which rounds up to frame 30, the same as 0.5 s. It was scheduled
        // last, so it runs last despite the shorter delay.
        b.Invoke(nameof(Recorder.Ping), 0.49f);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "b.Pong", "a.Ping", "b.Ping" }, Calls.Select(c => c[..c.IndexOf('@')]));
    }

    [Fact]
    public void Destruction_and_cancel_drop_pending_calls()
    {
        var a = Make("a");
        var b = Make("b");
        a.Invoke(nameof(Recorder.Ping), 0.5f);
        b.Invoke(nameof(Recorder.Ping), 0.5f);
        b.Invoke(nameof(Recorder.Pong), 0.5f);
        // Destroying the object drops its calls, while CancelInvoke with a name drops only that
        // one, so b's Ping survives.
        Component.Destroy(a.gameObject);
        b.CancelInvoke(nameof(Recorder.Pong));
        Assert.True(b.IsInvoking(nameof(Recorder.Ping)));
        host.RunSeconds(1f);
        Assert.Equal(new[] { "b.Ping" }, Calls.Select(c => c[..c.IndexOf('@')]));
    }

    [Fact]
    public void Calls_wait_while_time_is_frozen_and_keep_running_on_inactive_objects()
    {
        var a = Make("a");
        a.Invoke(nameof(Recorder.Ping), 0.5f);
        a.gameObject.SetActive(false);
        Time.timeScale = 0f;
        // The two frozen seconds count for nothing; the full half second still has to pass after
        // timeScale returns to 1.
        host.RunSeconds(2f);
        Assert.Empty(Calls);
        Time.timeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.Single(Calls);
    }

    [Fact]
    public void An_unknown_operation_name_names_the_component_and_the_name()
    {
        var a = Make("a");
        // The name is checked when the call is scheduled, so the error appears here and not a
        // second later.
        var e = Assert.Throws<MissingMethodException>(() => a.Invoke("ObjectsChange", 1f));
        Assert.Contains("Recorder", e.Message);
        Assert.Contains("'a'", e.Message);
        Assert.Contains("\"ObjectsChange\"", e.Message);
    }

    [Fact]
    public void Repeating_calls_repeat_until_cancelled()
    {
        var a = Make("a");
        a.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.25f);
        // Runs fall due at 0.1, 0.35, 0.6 and 0.85 s; the fifth, at 1.1 s, lies beyond the 1.05 s
        // run.
        host.RunSeconds(1.05f);
        Assert.Equal(4, Calls.Count());
        a.CancelInvoke();
        host.RunSeconds(1f);
        Assert.Equal(4, Calls.Count());
    }
}
