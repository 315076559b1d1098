/*
 * Checks which element a press reaches and where elements lie on screen. The press tests build
 * overlapping or neighbouring elements, move the pointer through UiFixture and read the names that
 * listeners wrote to a log, so both the winner and the order of events show. The geometry tests
 * read transforms, ScreenRect or scaleFactor directly and send no pointer. Pixel sums below are
 * for a 1280 x 720 screen, where a canvas unit is two thirds of a pixel.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.UI;

public class HitTestTests : UiFixture
{
    [Fact]
    public void Overlapping_buttons_a_press_fires_only_the_later_sibling()
    {
        var canvas = MakeCanvas();
        var log = new List<string>();
        MakeButton(canvas, "Under", new(0, 0), new(400, 200), log);
        // Added second, so it lies above Under where the two overlap. It spans -100 to 300 units
        // across, Under -200 to 200.
        MakeButton(canvas, "Over", new(100, 0), new(400, 200), log);

        Tap(RectTransformUtility.ScreenCenter(canvas.transform)); // inside both
        Assert.Equal(new[] { "Over" }, log);

        // 120 pixels left is 180 units at two thirds scale: still inside Under, but past Over's
        // left edge at -100.
        Tap(RectTransformUtility.ScreenCenter(canvas.transform) + new Vector2(-120, 0)); // only the lower one
        Assert.Equal(new[] { "Over", "Under" }, log);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_hierarchy()
    {
        var log = new List<string>();
        var top = MakeCanvas("Top", order: 5);
        // Created after Top, so it would win if creation order decided; sorting order 5 against 0
        // must beat that.
        var bottom = MakeCanvas("Bottom", order: 0);
        MakeButton(top, "TopButton", Vector2.Zero, new(300, 300), log);
        MakeButton(bottom, "BottomButton", Vector2.Zero, new(300, 300), log);

        Tap(RectTransformUtility.ScreenCenter(top.transform));
        Assert.Equal(new[] { "TopButton" }, log);
    }

    [Fact]
    public void A_disabled_button_on_top_swallows_the_press_but_does_not_fire()
    {
        var canvas = MakeCanvas();
        var log = new List<string>();
        MakeButton(canvas, "Under", Vector2.Zero, new(400, 200), log);
        var (over, _) = MakeButton(canvas, "Over", Vector2.Zero, new(400, 200), log);
        over.interactable = false;

        Tap(over.gameObject);
        // The disabled button still has its Image to catch the press, so Under hears nothing
        // either.
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, over.currentSelectionState);

        over.interactable = true;
        Tap(over.gameObject);
        Assert.Equal(new[] { "Over" }, log);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("no raycast")]
    [InlineData("group passes presses")]
    public void A_top_element_that_does_not_catch_presses_lets_them_through(string how)
    {
        var canvas = MakeCanvas();
        var log = new List<string>();
        MakeButton(canvas, "Under", Vector2.Zero, new(400, 200), log);
        var (over, _) = MakeButton(canvas, "Over", Vector2.Zero, new(400, 200), log);
        // Measured before the switch, so the tap point does not depend on an element that may by
        // then be hidden.
        var center = Center(over.gameObject);
        // Three separate ways to stop catching presses: the object inactive, its Image no raycast
        // target, or a CanvasGroup that does not block rays.
        switch (how)
        {
            case "hidden": over.gameObject.SetActive(false); break;
            case "no raycast": over.GetComponent<Image>()!.raycastTarget = false; break;
            case "group passes presses": over.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
        }
        Tap(center);
        Assert.Equal(new[] { "Under" }, log);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_element_and_up_goes_to_the_pressed_one()
    {
        var canvas = MakeCanvas();
        var events = new List<string>();
        // Logs down, up and click under the element's name; the Image that Element adds gives the
        // pointer something to hit.
        SceneObject Tracked(string name, Vector2 pos)
        {
            var o = Element(canvas, name, pos, new(300, 200));
            var t = o.AddComponent<EventTrigger>();
            t.pointerDown.AddListener(() => events.Add(name + ".down"));
            t.pointerUp.AddListener(() => events.Add(name + ".up"));
            t.pointerClick.AddListener(() => events.Add(name + ".click"));
            return o;
        }
        var a = Tracked("A", new(-400, 0));
        var b = Tracked("B", new(400, 0));

        // Press on A, slide to B, lift there. A hears the up because it took the down; neither
        // gets a click, and B hears nothing.
        PointerAt(Center(a), true);
        PointerAt(Center(b), true);
        PointerAt(Center(b), false);
        Assert.Equal(new[] { "A.down", "A.up" }, events);

        events.Clear();
        Tap(b);
        Assert.Equal(new[] { "B.down", "B.up", "B.click" }, events);
    }

    [Fact]
    public void A_press_on_a_label_reaches_the_button_it_belongs_to()
    {
        var canvas = MakeCanvas();
        var (button, log) = MakeButton(canvas, "Play", Vector2.Zero, new(400, 160));
        var label = new SceneObject("Label");
        // Text brings a RectTransform with it, which the cast below relies on.
        label.AddComponent<Text>().text = "Play";
        label.transform.SetParent(button.transform, false);
        ((RectTransform)label.transform).Stretch();

        // The ray finds the label, not the button, so the press must climb to the parent for the
        // click to fire.
        Assert.Same(label, EventSystem.current.RaycastTop(Center(button.gameObject)));
        Tap(label);
        Assert.Equal(new[] { "Play" }, log);
    }

    [Fact]
    public void Pressed_and_hover_states_follow_the_pointer()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton(canvas, "B", Vector2.Zero, new(300, 200));
        var outside = new Vector2(5, 5);
        PointerAt(outside, false);
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
        PointerAt(Center(button.gameObject), false);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        PointerAt(Center(button.gameObject), true);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.True(button.isPressed);
        PointerAt(Center(button.gameObject), false);
        // The pointer is still over the button after the release, so the state returns to
        // Highlighted, not Normal.
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
    }

    [Fact]
    public void Screen_rects_follow_anchors_pivots_and_the_reference_scaling()
    {
        // 1280 x 720 shows the 1920 x 1080 reference at two thirds.
        var canvas = MakeCanvas();
        var o = new SceneObject("Corner");
        var rt = o.AddComponent<RectTransform>();
        o.transform.SetParent(canvas.transform, false);
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        rt.sizeDelta = new Vector2(300, 150);
        rt.anchoredPosition = new Vector2(-30, -60);

        // Sizes and offsets shrink to two thirds: 300 x 150 becomes 200 x 100, and (-30, -60)
        // becomes (-20, -40). With anchor and pivot at the top right, that gives x = 1060 and y =
        // 580, measured from the bottom left.
        var r = RectTransformUtility.ScreenRect(rt);
        Assert.Equal(1280 - 20 - 200, r.x, 3);
        Assert.Equal(720 - 40 - 100, r.y, 3);
        Assert.Equal(200, r.width, 3);
        Assert.Equal(100, r.height, 3);

        var stretched = new SceneObject("Bar");
        var srt = stretched.AddComponent<RectTransform>();
        stretched.transform.SetParent(canvas.transform, false);
        srt.anchorMin = new Vector2(0, 0); srt.anchorMax = new Vector2(1, 0);
        srt.pivot = new Vector2(0.5f, 0);
        // The anchors span the full width, so the negative x is taken off it: 1920 - 120 = 1800
        // units, or 1200 pixels. The centred pivot leaves 60 units on either side, hence x = 40.
        srt.sizeDelta = new Vector2(-120, 90);
        var sr = RectTransformUtility.ScreenRect(srt);
        Assert.Equal(40, sr.x, 3);
        Assert.Equal(1200, sr.width, 3);
        Assert.Equal(60, sr.height, 3);
    }

    [Fact]
    public void Adding_a_ui_component_gives_the_object_a_rect_transform_in_place()
    {
        var canvas = MakeCanvas();
        var o = new SceneObject("Panel");
        o.transform.SetParent(canvas.transform, false);
        o.transform.localPosition = new Vector3(12, 34, 0);
        var child = new SceneObject("Child");
        child.transform.SetParent(o.transform, false);

        // Adding the Image swaps the plain Transform for a RectTransform, so o.transform has to be
        // read again afterwards. Position, parent and child links must carry over to the new one.
        o.AddComponent<Image>();
        var rt = Assert.IsType<RectTransform>(o.transform);
        Assert.Equal(new Vector2(12, 34), rt.anchoredPosition);
        Assert.Same(rt, child.transform.parent);
        Assert.Same(canvas.transform, rt.parent);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2560, 1080, 1.1547f)] // wide: half by width, half by height
    public void Canvases_scale_from_the_reference_screen(int w, int h, float expected)
    {
        Screen.SetResolution(w, h);
        var canvas = MakeCanvas().GetComponent<Canvas>()!;
        // At 2560 x 1080 the ratios are 1.3333 and 1, and their geometric mean is 1.1547; a plain
        // average would give 1.1667.
        Assert.Equal(expected, canvas.scaleFactor, 3);
        var full = RectTransformUtility.ScreenRect(canvas.transform);
        Assert.Equal(new Rect(0, 0, w, h), new Rect(MathF.Round(full.x), MathF.Round(full.y), MathF.Round(full.width), MathF.Round(full.height)));
    }
}

/// <summary>
/// Covers one object with two handlers, where neither may take the press away from the other.
/// </summary>
public class HandlerFanOutTests : UiFixture
{
    [Fact]
    public void A_hold_trigger_beside_a_button_hears_down_and_up_while_the_button_clicks_once()
    {
        var canvas = MakeCanvas();
        var (button, log) = MakeButton(canvas, "Hold", Vector2.Zero, new(300, 150));
        var trigger = button.gameObject.AddComponent<EventTrigger>();
        trigger.pointerDown.AddListener(() => log.Add("down"));
        trigger.pointerUp.AddListener(() => log.Add("up"));

        var at = Center(button.gameObject);
        PointerAt(at, true);
        Assert.Equal(new[] { "down" }, log);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        PointerAt(at, false);
        // Both handlers write to the same log, which fixes the order: up comes before the click.
        Assert.Equal(new[] { "down", "up", "Hold" }, log);
    }
}
