/*
 * Checks how a snapshot of keyboard, mouse and gamepad becomes the game's named axes and buttons.
 * Feed applies one DeviceState to the host's input and runs one frame, and the tests then read the
 * result through Input. A snapshot describes everything held at that moment, so a release is
 * expressed by feeding a later one without the key. The driving tests do the same for the car's
 * steer, gas, brake and handbrake.
 */
using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Platform;
using Raylib_cs;

namespace Bellarune.Tests.Desktop;

public class DesktopInputTests
{
    readonly HeadlessHost host = new();

    void Feed(DeviceState d, bool pointer = true)
    {
        // The state goes in before the frame that reads it. 720 is the height used to flip the
        // mouse's vertical position.
        DesktopInput.Apply(d, host.Input, 720, pointer);
        host.Frame();
    }

    static DeviceState Keys(params KeyboardKey[] keys)
    {
        var d = new DeviceState();
        foreach (var k in keys) d.keys.Add(k);
        return d;
    }

    [Theory]
    [InlineData(KeyboardKey.W, "Vertical", 1f)]
    [InlineData(KeyboardKey.Up, "Vertical", 1f)]
    [InlineData(KeyboardKey.S, "Vertical", -1f)]
    [InlineData(KeyboardKey.Down, "Vertical", -1f)]
    [InlineData(KeyboardKey.A, "Horizontal", -1f)]
    [InlineData(KeyboardKey.Left, "Horizontal", -1f)]
    [InlineData(KeyboardKey.D, "Horizontal", 1f)]
    [InlineData(KeyboardKey.Right, "Horizontal", 1f)]
    public void Movement_keys_feed_the_movement_axes(KeyboardKey key, string axis, float value)
    {
        Feed(Keys(key));
        Assert.Equal(value, Input.GetAxis(axis));
        // An empty snapshot lets go of the key, and the axis must return to exactly zero on that
        // very frame, with no easing out.
        Feed(Keys());
        Assert.Equal(0f, Input.GetAxis(axis));
    }

    [Theory]
    [InlineData(KeyboardKey.LeftShift, "Sprint")]
    [InlineData(KeyboardKey.Space, "Jump")]
    [InlineData(KeyboardKey.LeftControl, "Fire1")]
    [InlineData(KeyboardKey.E, "Action")]
    [InlineData(KeyboardKey.Enter, "Action")]
    [InlineData(KeyboardKey.Escape, "Back")]
    public void Keys_hold_their_named_buttons(KeyboardKey key, string button)
    {
        // The press edge belongs to the first frame alone: the second still reads as held but no
        // longer as just pressed, and the empty third gives the release edge.
        Feed(Keys(key));
        Assert.True(Input.GetButtonDown(button));
        Feed(Keys(key));
        Assert.True(Input.GetButton(button));
        Assert.False(Input.GetButtonDown(button));
        Feed(Keys());
        Assert.True(Input.GetButtonUp(button));
    }

    [Fact]
    public void Opposite_keys_cancel_out()
    {
        // A and D give -1 and 1, which sum to 0, while W on the other axis is unaffected.
        Feed(Keys(KeyboardKey.A, KeyboardKey.D, KeyboardKey.W));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_right_drag_looks_around_and_the_pointer_flips_to_bottom_left_origin()
    {
        // Look is a tenth of the mouse movement with the vertical sign turned, since the device
        // counts downwards: (30, -10) becomes 3 and 1. The position flips likewise, 720 - 20 =
        // 700.
        var d = new DeviceState { mouse = new Vector2(100, 20), mouseDelta = new Vector2(30, -10), rightButton = true, leftButton = true };
        Feed(d);
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, Input.GetAxis("Mouse Y"), 3);
        Assert.Equal(new Vector2(100, 700), Input.mousePosition);
        Assert.True(Input.GetMouseButton(0));

        Feed(new DeviceState { mouse = new Vector2(100, 20), mouseDelta = new Vector2(30, -10) });
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // moving without the right button does not look
    }

    [Fact]
    public void The_gamepad_sticks_and_buttons_map_like_the_keyboard_and_go_quiet_when_unplugged()
    {
        // The stick's Y is negative when pushed forward, so -1 reads as Vertical 1. The right
        // stick's 0.05 is small enough to be taken as rest.
        var d = new DeviceState { gamepad = true, leftStick = new Vector2(0.5f, -1f), rightStick = new Vector2(0.05f, 0) };
        d.pad.Add(GamepadButton.RightFaceDown);
        Feed(d);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // inside the dead zone
        Assert.True(Input.GetButton("Action"));

        // A fresh state has gamepad false, which stands for unplugging: the stick's axis and the
        // held button must both clear.
        Feed(new DeviceState());
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.False(Input.GetButton("Action"));
    }

    // The device states by name (the state type is the program's own, so the table names them).
    static readonly Dictionary<string, Func<DeviceState>> DrivingDevices = new()
    {
        ["W"] = () => Keys(KeyboardKey.W),
        ["Up"] = () => Keys(KeyboardKey.Up),
        ["S"] = () => Keys(KeyboardKey.S),
        ["A and Up"] = () => Keys(KeyboardKey.A, KeyboardKey.Up),
        ["Right and Space"] = () => Keys(KeyboardKey.Right, KeyboardKey.Space),
        ["right trigger half in, stick left"] = () => new DeviceState { gamepad = true, rightTrigger = 0.5f, leftStick = new Vector2(-0.6f, 0) },
        ["left trigger and X"] = () => { var d = new DeviceState { gamepad = true, leftTrigger = 1f }; d.pad.Add(GamepadButton.RightFaceLeft); return d; },
        ["stick pulled back"] = () => new DeviceState { gamepad = true, leftStick = new Vector2(0, 0.8f) },
        ["triggers resting at -1"] = () => new DeviceState { gamepad = true, rightTrigger = -1f, leftTrigger = -1f },
    };

    /// <summary>
    /// Gas and brake are separate axes from 0 to 1, so S gives brake 1 and not gas -1. Analogue
    /// values pass through: a trigger at 0.5 is gas 0.5, a stick pulled back 0.8 is brake 0.8. A
    /// trigger at -1 must end as 0, not as negative gas.
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 1f, 0f, false)]
    [InlineData("Up", 0f, 1f, 0f, false)]
    [InlineData("S", 0f, 0f, 1f, false)]
    [InlineData("A and Up", -1f, 1f, 0f, false)]
    [InlineData("Right and Space", 1f, 0f, 0f, true)]
    [InlineData("right trigger half in, stick left", -0.6f, 0.5f, 0f, false)]
    [InlineData("left trigger and X", 0f, 0f, 1f, true)]
    [InlineData("stick pulled back", 0f, 0f, 0.8f, false)]  // the stick down is the brake
    [InlineData("triggers resting at -1", 0f, 0f, 0f, false)] // a pad's resting trigger is no gas
    public void Keys_and_the_gamepad_steer_accelerate_and_brake_the_car(string device, float steer, float gas, float brake, bool handbrake)
    {
        // The table holds functions, so each row builds its own state when it runs.
        Feed(DrivingDevices[device]());
        Assert.Equal(steer, Input.GetAxis(CarInput.Steer), 3);
        Assert.Equal(gas, Input.GetAxis(CarInput.Gas), 3);
        Assert.Equal(brake, Input.GetAxis(CarInput.Brake), 3);
        Assert.Equal(handbrake, Input.GetButton(CarInput.Handbrake));
        // Letting everything go must clear gas and handbrake, or the car would drive on by itself.
        Feed(new DeviceState());
        Assert.Equal(0f, Input.GetAxis(CarInput.Gas));
        Assert.False(Input.GetButton(CarInput.Handbrake));
    }

    [Fact]
    public void While_autoplay_drives_the_pointer_the_mouse_leaves_it_alone()
    {
        host.Input.pointerPosition = new Vector2(640, 360);
        host.Input.pointerDown = true;
        // With pointer false, neither the position (5, 5) nor the unpressed left button may
        // overwrite what was set on the host.
        Feed(new DeviceState { mouse = new Vector2(5, 5) }, pointer: false);
        Assert.Equal(new Vector2(640, 360), host.Input.pointerPosition);
        Assert.True(host.Input.pointerDown);
    }
}
