/*
 * Checks the clickable controls from input to result: calls bound by name, a slider, a toggle and
 * a scroll view. Most of the work runs on a canvas built through UiFixture, with the pointer moved
 * frame by frame. Results are read from the probe's calls list for bound operations, and from logs
 * or lists filled by code listeners. The binding-report test needs no canvas, since it asks a bare
 * UnityEvent for its problems.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.UI;

/// <summary>A component whose operations content binds to buttons by name.</summary>
public class MenuProbe : Component
{
    public readonly List<string> calls = new();
    public void Play() => calls.Add("Play");
    /// <summary>
    /// The int parameter forces the binding's string argument to be converted: "7" arrives as 7,
    /// while "seven" is reported as a problem.
    /// </summary>
    public void SetLevel(int n) => calls.Add("SetLevel " + n);
    public void Volume(float v) => calls.Add("Volume " + v);
}

public class ControlTests : UiFixture
{
    [Fact]
    public void Content_bindings_call_operations_by_name_before_code_listeners()
    {
        var canvas = MakeCanvas();
        var probe = new SceneObject("Menu").AddComponent<MenuProbe>();
        var (button, log) = MakeButton(canvas, "B", Vector2.Zero, new(300, 200));
        button.onClick.calls.Add(new PersistentCall { target = probe, method = "Play" });
        // The target is the transform, yet SetLevel runs on the probe beside it, so the name is
        // looked up on the object's other components too.
        button.onClick.calls.Add(new PersistentCall { target = probe.transform, method = "SetLevel", argument = "7" });

        Assert.Empty(button.onClick.Problems());
        Tap(button.gameObject);
        Assert.Equal(new[] { "Play", "SetLevel 7" }, probe.calls);
        Assert.Equal(new[] { "B" }, log);

        button.onClick.RemoveAllListeners();
        Tap(button.gameObject);
        // Two bound calls per tap make 2 + 2 = 4, while the code listener is gone and the log
        // stays at its one entry.
        Assert.Equal(4, probe.calls.Count);
        Assert.Single(log);
    }

    [Theory]
    [InlineData("Nope", null, "no method \"Nope\"")]
    [InlineData("SetLevel", "seven", "is not a Int32")]
    [InlineData("", null, "names no method")]
    public void Broken_bindings_are_reported(string method, string? argument, string expected)
    {
        var probe = new SceneObject("Menu").AddComponent<MenuProbe>();
        var e = new UnityEvent();
        e.calls.Add(new PersistentCall { target = probe, method = method, argument = argument });
        // Assert.Single also returns the item, so a second problem for the same binding would fail
        // the test.
        Assert.Contains(expected, Assert.Single(e.Problems()));
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_reports_its_value()
    {
        var canvas = MakeCanvas();
        var o = Element(canvas, "Volume", Vector2.Zero, new(600, 60));
        var slider = o.AddComponent<Slider>();
        var probe = o.AddComponent<MenuProbe>();
        slider.onValueChanged.calls.Add(new PersistentCall { target = probe, method = "Volume" });
        var r = RectTransformUtility.ScreenRect(o.transform);

        PointerAt(new Vector2(r.x + r.width * 0.25f, r.center.Y), true);
        Assert.Equal(0.25f, slider.value, 2);
        // The press began on the slider, so it keeps following beyond the right end, and the value
        // stops at 1.
        PointerAt(new Vector2(r.xMax + 100, r.center.Y), true);
        Assert.Equal(1f, slider.value);
        PointerAt(new Vector2(r.xMax + 100, r.center.Y), false);
        // One call for 0.25 and one for 1; the release at the same point changes no value and
        // reports nothing.
        Assert.Equal(2, probe.calls.Count);
        Assert.StartsWith("Volume 1", probe.calls[^1]);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark_while_on()
    {
        var canvas = MakeCanvas();
        var o = Element(canvas, "Music", Vector2.Zero, new(120, 120));
        var toggle = o.AddComponent<Toggle>();
        var check = Element(o, "Check", Vector2.Zero, new(80, 80)).GetComponent<Image>()!;
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        Tap(o);
        // The toggle starts on, so the first tap turns it off.
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Tap(o);
        Assert.True(toggle.isOn);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void A_scroll_view_clips_presses_and_drags_its_content()
    {
        var canvas = MakeCanvas();
        var view = Element(canvas, "View", Vector2.Zero, new(400, 400));
        var scroll = view.AddComponent<ScrollRect>();
        var content = Element(view, "Content", Vector2.Zero, new(400, 1200));
        scroll.content = (RectTransform)content.transform;
        scroll.horizontal = false;
        var log = new List<string>();
        var (inside, _) = MakeButton(content, "Inside", new(0, 0), new(300, 100), log);
        // The view reaches 200 units from its centre and this button spans -550 to -450, so it
        // starts out of sight.
        var (below, _) = MakeButton(content, "Below", new(0, -500), new(300, 100), log);

        Tap(below.gameObject); // outside the view: clipped away
        Assert.Empty(log);

        var c = Center(view);
        PointerAt(c, true);
        PointerAt(c + new Vector2(0, 100), true);
        PointerAt(c + new Vector2(0, 100), false);
        Assert.Empty(log); // pressed on "Inside", but a drag is not a click
        Assert.True(((RectTransform)content.transform).anchoredPosition.Y > 0);

        // Tap measures the centre again, so it hits the button where the drag left it.
        Tap(inside.gameObject);
        Assert.Equal(new[] { "Inside" }, log);
    }
}
