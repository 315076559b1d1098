/*
 * Steps a Fader frame by frame and records its opacity, so that ramps and holds can be measured by
 * counting values. Each step changes the opacity by 0.05, and the first one happens inside the
 * Fade call itself. The constructor runs one frame, after which the fader is clear and switched
 * off, and only then begins to collect logged errors.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

public class FaderTests : FlowTest
{
    readonly HeadlessHost host = new();
    readonly Fader fader;
    readonly List<string> errors = new();

    public FaderTests()
    {
        var obj = new SceneObject("Fader");
        new SceneObject("FadeText").transform.SetParent(obj.transform);
        fader = obj.AddComponent<Fader>();
        host.Frame();
        Log.Written += OnLog;
    }

    public override void Dispose()
    {
        // Log.Written is static, so a handler left attached would outlive this test.
        Log.Written -= OnLog;
        base.Dispose();
    }

    void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }

    /// <summary>Opacity after each frame until the fader switches itself off.</summary>
    List<float> Trace(int maxFrames)
    {
        // The first entry is the value before any frame: after Fade it already holds step 1, so
        // step 21 has index 20.
        var values = new List<float> { fader.colorValue };
        for (int i = 0; i < maxFrames && fader.gameObject.activeSelf; i++)
        {
            host.Frame();
            values.Add(fader.colorValue);
        }
        return values;
    }

    /// <summary>
    /// Counts neighbours that differ by more than float noise; a real step of 0.05 is far above the
    /// limit.
    /// </summary>
    static int Changes(List<float> v) => v.Zip(v.Skip(1)).Count(p => MathF.Abs(p.First - p.Second) > 1e-4f);

    [Fact]
    public void Starts_clear_and_switched_off()
    {
        Assert.Same(fader, Fader.Instance);
        Assert.False(fader.gameObject.activeSelf);
    }

    [Fact]
    public void In_and_out_runs_21_steps_up_a_one_second_hold_and_21_steps_down()
    {
        fader.Fade(FadeAction.FadeInAndOut);
        fader.waitTime = 1f;
        var v = Trace(400);

        Assert.False(fader.gameObject.activeSelf);
        Assert.Equal(1.05f, v.Max(), 3);
        Assert.Equal(0f, v[^1], 3); // 21 falls from the 1.05 peak
        // 21 rising steps (the first one at the call), then the hold, then 21 falling steps.
        int peak = v.IndexOf(v.Max());
        Assert.Equal(20, peak);
        int holdFrames = v.Skip(peak).TakeWhile(x => MathF.Abs(x - 1.05f) < 1e-4f).Count();
        // The peak value itself plus 60 frames of holding make 61 equal entries for one second.
        Assert.Equal(61, holdFrames);
        Assert.Equal(41, Changes(v)); // 20 more rises after the first, then 21 falls
        Assert.Equal(fader.colorValue, fader.color.a);
    }

    /// <summary>
    /// Up from 0, 21 steps end at 1.05. Down from 1 they end at -0.05, and 21 more steps up from
    /// there give 1.0.
    /// </summary>
    [Theory]
    [InlineData(FadeAction.FadeIn, 1.05f, true)]
    [InlineData(FadeAction.FadeOut, -0.05f, false)]
    [InlineData(FadeAction.FadeOutAndIn, 1.0f, false)]
    public void Every_kind_ends_where_its_ramps_lead(FadeAction kind, float end, bool staysActive)
    {
        fader.Fade(kind);
        fader.waitTime = 0.5f;
        Trace(200);
        Assert.Equal(end, fader.colorValue, 3);
        Assert.Equal(staysActive, fader.gameObject.activeSelf);
    }

    [Fact]
    public void The_hold_is_the_wait_time_set_after_the_first_ramp_began()
    {
        fader.Fade(FadeAction.FadeInAndOut);
        fader.waitTime = 1f;
        // Ten frames are about half of the rising ramp, so the new wait time arrives before the
        // hold begins. Two seconds then give 2 x 60 + 1 = 121 equal values.
        host.Run(10);
        fader.waitTime = 2f; // still during the rising ramp: decides the hold
        var v = Trace(400);
        int peak = v.IndexOf(v.Max());
        Assert.Equal(121, v.Skip(peak).TakeWhile(x => MathF.Abs(x - 1.05f) < 1e-4f).Count());
    }

    [Fact]
    public void An_undefined_kind_logs_an_error_and_starts_nothing()
    {
        fader.Fade((FadeAction)7);
        // Five frames would be enough for a ramp to move the opacity, had one started.
        host.Run(5);
        Assert.Contains(errors, e => e.Contains("Fade Action 7 Not defined"));
        Assert.Equal(0f, fader.colorValue);
    }
}
