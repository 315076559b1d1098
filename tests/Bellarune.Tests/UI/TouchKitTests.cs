/*
 * Checks that on-screen controls end up as the Input axes and buttons that a keyboard also feeds.
 * A test builds a joystick, sprint button, drag pad or shortcut button on a canvas, drives it with
 * PointerAt or host.Hold, and then reads Input or a click log. Order matters: the press must land
 * on the control before a move counts as a drag, and input is read after a frame has run.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.UI;

public class TouchKitTests : UiFixture
{
    (VirtualJoystick stick, SceneObject obj) MakeJoystick(SceneObject canvas)
    {
        // 300 units wide, so its radius is 100 pixels on a 1280 x 720 screen.
        var o = Element(canvas, "Joystick", new(-600, -250), new(300, 300));
        var stick = o.AddComponent<VirtualJoystick>();
        var knob = Element(o, "Knob", Vector2.Zero, new(120, 120));
        // The stick moves this transform to show its deflection. The knob is a child image over
        // the centre, so a press there has to reach the joystick through it.
        stick.handle = (RectTransform)knob.transform;
        return (stick, o);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, 0.5f)]
    public void Dragging_the_joystick_feeds_the_movement_axes(float dx, float dy)
    {
        var canvas = MakeCanvas();
        var (stick, o) = MakeJoystick(canvas);
        var c = Center(o);
        // Measured in pixels, since pointer positions are pixels too; a drag of one radius is then
        // full deflection.
        float radius = RectTransformUtility.ScreenRect(o.transform).width / 2;

        PointerAt(c, true);
        PointerAt(c + new Vector2(dx, dy) * radius, true);
        host.Frame();
        // (0.5, 0.5) has a length of about 0.71, inside the rim, so it comes through without
        // clamping.
        Assert.Equal(dx, Input.GetAxis("Horizontal"), 2);
        Assert.Equal(dy, Input.GetAxis("Vertical"), 2);
        Assert.NotEqual(Vector2.Zero, stick.handle!.anchoredPosition * new Vector2(dx == 0 && dy == 0 ? 0 : 1));

        PointerAt(c, false);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        // Lifting the pointer resets the axis and brings the knob home, so no movement lingers.
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
    }

    [Fact]
    public void The_stick_clamps_at_its_rim_and_ignores_a_tiny_deflection()
    {
        var canvas = MakeCanvas();
        var (_, o) = MakeJoystick(canvas);
        var c = Center(o);
        PointerAt(c, true);
        PointerAt(c + new Vector2(1000, 0), true);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        PointerAt(c + new Vector2(1, 0), true);
        // One pixel is about a hundredth of the radius, too little to count, so the axis is
        // exactly 0.
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_hidden_joystick_and_sprint_button_report_nothing(string how)
    {
        var canvas = MakeCanvas();
        var (stick, o) = MakeJoystick(canvas);
        var sprintObj = Element(canvas, "Sprint", new(600, -250), new(200, 200));
        var sprint = sprintObj.AddComponent<SprintButton>();
        var c = Center(o);

        // Hold both: the joystick with the pointer, the sprint button through its own press.
        PointerAt(c, true);
        PointerAt(c + new Vector2(100, 0), true);
        // Called directly because the host's one pointer is busy on the joystick.
        sprint.OnPointerDown(new PointerEventData());
        host.Frame();
        Assert.True(Input.GetAxis("Horizontal") > 0.3f);
        Assert.True(Input.GetButton("Sprint"));

        // The pointer stays down throughout, so no release arrives; the input has to clear through
        // the deactivation, disabling or destruction itself.
        switch (how)
        {
            case "deactivate": o.SetActive(false); sprintObj.SetActive(false); break;
            case "disable": stick.enabled = false; sprint.enabled = false; break;
            case "destroy": Component.Destroy(o); Component.Destroy(sprintObj); break;
        }
        host.Frame();
        host.Frame();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.False(Input.GetButton("Sprint"));
    }

    [Fact]
    public void The_sprint_button_holds_sprint_while_pressed()
    {
        var canvas = MakeCanvas();
        var o = Element(canvas, "Sprint", Vector2.Zero, new(200, 200));
        o.AddComponent<SprintButton>();
        PointerAt(Center(o), true);
        host.Frame();
        Assert.True(Input.GetButton("Sprint"));
        PointerAt(Center(o), false);
        host.Frame();
        Assert.False(Input.GetButton("Sprint"));
    }

    [Fact]
    public void The_drag_pad_reports_movement_for_one_frame_only()
    {
        var canvas = MakeCanvas();
        var pad = Element(canvas, "Pad", new(300, 0), new(800, 800));
        pad.AddComponent<DragPad>().sensitivity = 0.5f;
        var c = Center(pad);
        PointerAt(c, true);
        PointerAt(c + new Vector2(20, -10), true);
        // Movement in pixels times sensitivity: 20 x 0.5 = 10, and -10 x 0.5 = -5 below.
        Assert.Equal(10f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-5f, Input.GetAxis("Mouse Y"), 3);
        PointerAt(c + new Vector2(20, -10), true); // held still
        // The pad reports the change since the last frame, not the distance from the press, so a
        // still finger gives 0.
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));
    }

    [Fact]
    public void Keyboard_and_touch_sources_mix_by_the_largest_deflection()
    {
        var canvas = MakeCanvas();
        var (_, o) = MakeJoystick(canvas);
        host.Axis("Horizontal", -0.3f);
        var c = Center(o);
        PointerAt(c, true);
        PointerAt(c + new Vector2(500, 0), true);
        // The stick's 1 outweighs the keyboard's -0.3; a sum would give 0.7.
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        PointerAt(c, false);
        // The keyboard axis is still held, so it shows again once the stick lets go.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void The_action_shortcut_presses_the_shown_action_button_only()
    {
        var canvas = MakeCanvas();
        var (action, log) = MakeButton(canvas, "Action", new(700, -300), new(200, 200));
        action.shortcut = "Action";
        // Shares the first button's log, so clicks on both appear in one list in order.
        var (back, _) = MakeButton(canvas, "Back", new(-800, 400), new(120, 120), log);
        back.shortcut = "Back";

        host.Hold("Action"); host.Frame(); host.Frame(); host.Hold("Action", false); host.Frame();
        Assert.Equal(new[] { "Action" }, log); // once per press, not per frame held

        action.gameObject.SetActive(false);
        host.Hold("Action"); host.Frame(); host.Hold("Action", false); host.Frame();
        Assert.Equal(new[] { "Action" }, log);

        host.Hold("Back"); host.Frame(); host.Hold("Back", false); host.Frame();
        Assert.Equal(new[] { "Action", "Back" }, log);
    }

    [Fact]
    public void A_shortcut_held_on_a_hold_button_presses_it_until_the_key_comes_up()
    {
        var canvas = MakeCanvas();
        var (hold, log) = MakeButton(canvas, "Hold", new(700, -300), new(200, 200));
        hold.shortcut = "Action";
        // The trigger makes down and up visible in the log, where the button itself writes just
        // its click.
        var trigger = hold.gameObject.AddComponent<EventTrigger>();
        trigger.pointerDown.AddListener(() => log.Add("down"));
        trigger.pointerUp.AddListener(() => log.Add("up"));

        host.Hold("Action");
        host.Run(30);
        Assert.Equal(new[] { "down" }, log); // held: one press, no click yet
        host.Hold("Action", false);
        host.Frame();
        Assert.Equal(new[] { "down", "up", "Hold" }, log); // lifted as a finger is: up, then the click
        host.Run(5);
        // Later frames add nothing: the release is delivered once.
        Assert.Equal(3, log.Count);
    }
}
