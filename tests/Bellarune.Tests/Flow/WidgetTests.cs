/*
 * Drives UI switches and show/hide animations on a headless host and checks what a player would
 * see: positions, scales, alpha, fill and events raised. Most tests build a small object tree in
 * code, activate it or call the switch, advance the host by frames or seconds, then read the
 * result back. Objects under animation are built inactive, so that their settings are in place
 * before activation starts the effect. The two test classes share no state, and xUnit creates a
 * fresh instance, with its own host, for each test.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

public class ToggleTests : FlowTest
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Holds the value of each change event in order, so a test can check repeated and missing
    /// events as well as the final state.
    /// </summary>
    readonly List<bool> raised = new();

    /// <summary>
    /// The active state is set before the switch component is added, so a hidden switch is never
    /// live. The knob starts 20 units left, the off side, and its height of 3 must survive each
    /// move. The listener is attached last and hears only what a test does afterwards.
    /// </summary>
    T Make<T>(bool active) where T : UIToggle, new()
    {
        var o = new SceneObject("Toggle");
        o.SetActive(active);
        var knob = new SceneObject("Knob");
        knob.transform.SetParent(o.transform, false);
        knob.AddComponent(new RectTransform());
        var image = knob.AddComponent<Image>();
        image.rectTransform!.sizeDelta = new Vector2(40, 40);
        image.rectTransform.anchoredPosition = new Vector2(-20, 3);
        var t = o.AddComponent<T>();
        t.m_Switch = image;
        t.OnValueChanged.AddListener(raised.Add);
        return t;
    }

    static Vector2 Knob(UIToggle t) => t.m_Switch!.rectTransform!.anchoredPosition;

    [Fact]
    public void The_plain_switch_jumps_and_reports_every_write_even_without_a_change()
    {
        var t = Make<UIToggle>(true);
        t.Value = true;
        Assert.Equal(new Vector2(20, 3), Knob(t));
        t.Value = true;
        // The second write of true has already raised a second event; this flips the value to
        // false, giving true, true, false.
        t.Toggle();
        Assert.Equal(new Vector2(-20, 3), Knob(t));
        Assert.Equal([true, true, false], raised);
    }

    [Fact]
    public void An_animated_switch_on_a_hidden_panel_switches_at_once()
    {
        var t = Make<AnimatedUIToggle>(false);
        t.TurnOn();
        Assert.Equal(new Vector2(20, 3), Knob(t));
        Assert.True(t.Value);
        Assert.Equal([true], raised);
    }

    [Fact]
    public void An_animated_switch_slides_on_real_time_and_turns_back_from_where_it_stood()
    {
        var t = Make<AnimatedUIToggle>(true);
        host.Frame();
        Time.timeScale = 0f; // the settings box is open over a paused game
        t.TurnOn();
        Assert.Equal([true], raised);
        host.Run(10);
        float midway = Knob(t).X;
        // The ends at -20 and 20 are left out, so a knob that jumped or never moved fails here.
        Assert.InRange(midway, -19.9f, 19.9f);
        t.TurnOff();
        host.Run(2);
        Assert.True(Knob(t).X < midway, "slides back towards the off side");
        // Time scale is still 0, so only a slide driven by unscaled time can get home to -20.
        host.RunSeconds(0.6f);
        Assert.Equal(-20f, Knob(t).X, 1);
        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void The_sprite_switch_changes_its_track_halfway()
    {
        var t = Make<SwitchSpriteAnimatedToggle>(true);
        t.background = new SceneObject("Track").AddComponent<Image>();
        t.onSprite = new Sprite { name = "on" };
        t.offSprite = new Sprite { name = "off" };
        host.Frame();
        t.TurnOn();
        // The two waits bracket the change of sprite: none yet at 0.2 s, the on sprite by 0.3 s.
        host.RunSeconds(0.2f);
        Assert.Null(t.background.sprite);
        host.RunSeconds(0.1f);
        Assert.Same(t.onSprite, t.background.sprite);
    }

    [Fact]
    public void The_slide_curve_eases_in_and_out()
    {
        var c = AnimatedUIToggle.SlideCurve(0.5f);
        Assert.Equal(0f, c.Evaluate(0f), 4);
        Assert.Equal(0.5f, c.Evaluate(0.25f), 3);
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        // The curve is 3u² - 2u³ with u = time / duration. Here u = 0.1 / 0.5 = 0.2, giving 0.12 -
        // 0.016 = 0.104, where a straight line would give 0.2. The midpoint check above cannot
        // tell the two apart.
        Assert.Equal(3 * 0.04f - 2 * 0.008f, c.Evaluate(0.1f), 3); // u = 0.2
    }
}

public class EnterAnimationTests : FlowTest
{
    readonly HeadlessHost host = new();

    [Fact]
    public void A_scale_animation_shown_again_restarts_from_its_initial_scale_and_ends_at_the_same_scale()
    {
        var o = new SceneObject("Box");
        o.SetActive(false);
        o.transform.localScale = new Vector3(2, 2, 2);
        var a = o.AddComponent<ScaleAnimation>();
        a.duration = 0.5f;
        a.easeType = LeanTweenType.linear;
        o.SetActive(true);
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        host.RunSeconds(0.25f);
        // Linear easing from 0 to 2 over 0.5 s stands near 1 at half time; the margin allows for
        // whole frames.
        Assert.InRange(o.transform.localScale.X, 0.8f, 1.2f);
        // Hiding halfway must put the full scale back. If the half-grown scale stayed, the next
        // showing could take it for its end and the box would shrink a little each time.
        o.SetActive(false);
        Assert.Equal(new Vector3(2, 2, 2), o.transform.localScale);
        o.SetActive(true);
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(2, 2, 2), o.transform.localScale);
    }

    [Fact]
    public void Enter_animations_run_while_the_game_is_paused()
    {
        var o = new SceneObject("Box");
        o.SetActive(false);
        var a = o.AddComponent<ScaleAnimation>();
        a.duration = 0.3f;
        Time.timeScale = 0f;
        o.SetActive(true);
        host.RunSeconds(0.4f);
        Assert.Equal(Vector3.One, o.transform.localScale);
    }

    [Theory]
    [InlineData(From.Up, null, 10f, 600f)]
    [InlineData(From.Down, null, 10f, -600f)]
    [InlineData(From.Right, null, 1000f, 20f)]      // no image: a full canvas width
    [InlineData(From.Right, 200f, 600f, 20f)]       // half the canvas plus half the image
    [InlineData(From.Left, 200f, -600f, 20f)]
    [InlineData(From.Left, null, -1000f, 20f)]
    public void A_flight_starts_beyond_the_edge_it_comes_from(From from, float? imageWidth, float x, float y)
    {
        // Only the axis of flight is replaced; the other keeps the target's 10 or 20. From the
        // right with a 200-wide image, x = 1000 / 2 + 200 / 2 = 600, with the target's own x not
        // added.
        var start = MoveAnimation.StartPoint(new Vector3(10, 20, 0), from, 1000, 600, imageWidth);
        Assert.Equal(new Vector3(x, y, 0), start);
    }

    [Fact]
    public void A_fade_animation_fades_a_panel_in_and_starts_from_clear_the_next_time()
    {
        var o = new SceneObject("Panel");
        o.SetActive(false);
        var group = o.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        o.AddComponent<Image>();
        var a = o.AddComponent<FadeAnimation>();
        a.duration = 0.2f;
        Time.timeScale = 0f;
        o.SetActive(true);
        host.RunSeconds(0.1f);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        host.RunSeconds(0.15f);
        Assert.Equal(1f, group.alpha, 3);
        // The panel is inactive from here on, yet its alpha has to be back at 0 within 0.15 s,
        // ready for the next showing.
        o.SetActive(false);
        host.RunSeconds(0.15f);
        Assert.Equal(0f, group.alpha, 3);
    }

    [Fact]
    public void A_fill_animation_fills_the_bar_and_empties_it_quickly_when_hidden()
    {
        var o = new SceneObject("Bar");
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        var a = o.AddComponent<FillAnimation>();
        a.duration = 0.5f;
        o.SetActive(true);
        host.RunSeconds(0.6f);
        Assert.Equal(1f, image.fillAmount, 3);
        o.SetActive(false);
        // Filling was given 0.5 s, but emptying must be over in 0.15 s, so it cannot reuse the
        // fill duration.
        host.RunSeconds(0.15f);
        Assert.Equal(0f, image.fillAmount, 3);
    }

    [Fact]
    public void A_mask_sweep_covers_600_units_in_three_seconds_with_the_defaults()
    {
        var o = new SceneObject("Shine");
        o.SetActive(false);
        var sprite = new SceneObject("Sprite");
        sprite.transform.SetParent(o.transform, false);
        sprite.transform.localPosition = new Vector3(-300, 0, 0);
        var fx = o.AddComponent<UIMaskEffect>();
        fx.maskedSprite = sprite.transform;
        fx.playOnEnable = true;
        o.SetActive(true);
        // Despite its name, startPosition is where the sweep arrives: the sprite sets out from
        // endPosition at -300 and travels to 300. That is 600 units in 3 s, or 200 a second, so it
        // passes 0 after 1.5 s.
        Assert.Equal(new Vector3(300, 0, 0), fx.startPosition);
        Assert.Equal(new Vector3(-300, 0, 0), fx.endPosition);
        host.RunSeconds(1.5f);
        Assert.Equal(0f, sprite.transform.localPosition.X, 0);
        host.RunSeconds(1.5f);
        Assert.Equal(300f, sprite.transform.localPosition.X, 0);
        o.SetActive(false);
        // Read before the second showing, so that neither enabling nor stopping may shift the
        // sprite. A sweep still running would move it about 100 units in the half second below.
        var at = sprite.transform.localPosition;
        o.SetActive(true);
        fx.StopEffect();
        host.RunSeconds(0.5f);
        Assert.Equal(at, sprite.transform.localPosition);
    }
}
