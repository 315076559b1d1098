using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>What the keyboard, mouse and gamepad are doing this frame, read from raylib.</summary>
sealed class DeviceState
{
    public readonly HashSet<RL.KeyboardKey> keys = new();
    public readonly HashSet<RL.GamepadButton> pad = new();
    /// <summary>Mouse position in window pixels, origin top-left as raylib gives it.</summary>
    public Vector2 mouse, mouseDelta, wheel;
    public bool leftButton, rightButton, gamepad;
    public Vector2 leftStick, rightStick;
    public float rightTrigger, leftTrigger;

    public static readonly RL.KeyboardKey[] WatchedKeys =
    [
        RL.KeyboardKey.W, RL.KeyboardKey.A, RL.KeyboardKey.S, RL.KeyboardKey.D,
        RL.KeyboardKey.Up, RL.KeyboardKey.Down, RL.KeyboardKey.Left, RL.KeyboardKey.Right,
        RL.KeyboardKey.LeftShift, RL.KeyboardKey.RightShift, RL.KeyboardKey.Space, RL.KeyboardKey.LeftControl,
        RL.KeyboardKey.E, RL.KeyboardKey.Enter, RL.KeyboardKey.KpEnter, RL.KeyboardKey.Escape, RL.KeyboardKey.Tab,
    ];

    static readonly RL.GamepadButton[] WatchedPad =
    [
        RL.GamepadButton.LeftFaceUp, RL.GamepadButton.LeftFaceDown, RL.GamepadButton.LeftFaceLeft, RL.GamepadButton.LeftFaceRight,
        RL.GamepadButton.RightFaceDown, RL.GamepadButton.RightFaceRight, RL.GamepadButton.RightFaceLeft, RL.GamepadButton.RightFaceUp,
        RL.GamepadButton.RightTrigger1,
    ];

    public static DeviceState Read()
    {
        var s = new DeviceState { mouse = GetMousePosition(), mouseDelta = GetMouseDelta(), wheel = GetMouseWheelMoveV() };
        s.leftButton = IsMouseButtonDown(RL.MouseButton.Left);
        s.rightButton = IsMouseButtonDown(RL.MouseButton.Right);
        foreach (var k in WatchedKeys) if (IsKeyDown(k)) s.keys.Add(k);
        s.gamepad = IsGamepadAvailable(0);
        if (s.gamepad)
        {
            foreach (var b in WatchedPad) if (IsGamepadButtonDown(0, b)) s.pad.Add(b);
            s.leftStick = new Vector2(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
            s.rightStick = new Vector2(GetGamepadAxisMovement(0, RL.GamepadAxis.RightX), GetGamepadAxisMovement(0, RL.GamepadAxis.RightY));
            s.rightTrigger = GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger);
            s.leftTrigger = GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger);
        }
        return s;
    }
}

/// <summary>
/// Keyboard, mouse and gamepad onto the named axes and buttons:
/// WASD / arrows and the left stick to "Horizontal"/"Vertical"; left Shift or the right bumper
/// to "Sprint"; Space or X to "Jump"; left Ctrl or Y to "Fire1"; right-button drag or the right
/// stick to "Mouse X"/"Mouse Y"; E, Enter or A to "Action" (presses the shown action button);
/// Escape or B to "Back"; the arrows and the D-pad also to "NavUp"/"NavDown"/"NavLeft"/"NavRight"
/// and Tab / Shift+Tab to "NavNext"/"NavPrev" (the focus). Driving: the same keys and the stick to
/// "Steer", "Gas" and "Brake", the triggers to "Gas" and "Brake", Space or X to "Handbrake". The left
/// mouse button is the pointer (a finger on the phone).
/// </summary>
static class DesktopInput
{
    const float MouseLook = 0.1f;
    const float StickLook = 1.2f;

    /// <param name="pointer">False while the autoplay driver works the pointer itself.</param>
    public static void Apply(DeviceState d, InputState input, int screenHeight, bool pointer = true)
    {
        if (pointer)
        {
            input.pointerPosition = new Vector2(d.mouse.X, screenHeight - d.mouse.Y);
            input.pointerDown = d.leftButton;
            input.scrollDelta = d.wheel;
        }
        bool K(RL.KeyboardKey k) => d.keys.Contains(k);
        float Axis(RL.KeyboardKey a, RL.KeyboardKey b) => K(a) || K(b) ? 1f : 0f;
        input.SetAxis(InputState.Keyboard, "Horizontal", Axis(RL.KeyboardKey.D, RL.KeyboardKey.Right) - Axis(RL.KeyboardKey.A, RL.KeyboardKey.Left));
        input.SetAxis(InputState.Keyboard, "Vertical", Axis(RL.KeyboardKey.W, RL.KeyboardKey.Up) - Axis(RL.KeyboardKey.S, RL.KeyboardKey.Down));
        input.SetButton(InputState.Keyboard, "Sprint", K(RL.KeyboardKey.LeftShift) || K(RL.KeyboardKey.RightShift));
        // The left Shift key by its own name too: its release ends a sprint.
        input.SetButton(InputState.Keyboard, PlayerInputControllerC.ShiftButton, K(RL.KeyboardKey.LeftShift));
        input.SetButton(InputState.Keyboard, "Jump", K(RL.KeyboardKey.Space));
        input.SetButton(InputState.Keyboard, "Fire1", K(RL.KeyboardKey.LeftControl));
        input.SetButton(InputState.Keyboard, "Action", K(RL.KeyboardKey.E) || K(RL.KeyboardKey.Enter) || K(RL.KeyboardKey.KpEnter));
        input.SetButton(InputState.Keyboard, "Back", K(RL.KeyboardKey.Escape));
        // Driving: the same keys steer, accelerate and brake; Space is the hand brake.
        input.SetAxis(InputState.Keyboard, CarInput.Steer, Axis(RL.KeyboardKey.D, RL.KeyboardKey.Right) - Axis(RL.KeyboardKey.A, RL.KeyboardKey.Left));
        input.SetAxis(InputState.Keyboard, CarInput.Gas, Axis(RL.KeyboardKey.W, RL.KeyboardKey.Up));
        input.SetAxis(InputState.Keyboard, CarInput.Brake, Axis(RL.KeyboardKey.S, RL.KeyboardKey.Down));
        input.SetButton(InputState.Keyboard, CarInput.Handbrake, K(RL.KeyboardKey.Space));
        // The arrows also move the focus between a panel's buttons; Tab steps through them (Shift+Tab back).
        bool shift = K(RL.KeyboardKey.LeftShift) || K(RL.KeyboardKey.RightShift);
        input.SetButton(InputState.Keyboard, FocusNavigator.Up, K(RL.KeyboardKey.Up));
        input.SetButton(InputState.Keyboard, FocusNavigator.Down, K(RL.KeyboardKey.Down));
        input.SetButton(InputState.Keyboard, FocusNavigator.Left, K(RL.KeyboardKey.Left));
        input.SetButton(InputState.Keyboard, FocusNavigator.Right, K(RL.KeyboardKey.Right));
        input.SetButton(InputState.Keyboard, FocusNavigator.Next, K(RL.KeyboardKey.Tab) && !shift);
        input.SetButton(InputState.Keyboard, FocusNavigator.Prev, K(RL.KeyboardKey.Tab) && shift);

        var look = d.rightButton ? d.mouseDelta * MouseLook : Vector2.Zero;
        input.SetAxis(InputState.Mouse, "Mouse X", look.X);
        input.SetAxis(InputState.Mouse, "Mouse Y", -look.Y);

        if (!d.gamepad) { input.ClearSource(InputState.Gamepad); return; }
        static float Dead(float x) => MathF.Abs(x) < 0.15f ? 0f : x;
        float P(RL.GamepadButton b) => d.pad.Contains(b) ? 1f : 0f;
        input.SetAxis(InputState.Gamepad, "Horizontal", Math.Clamp(Dead(d.leftStick.X) + P(RL.GamepadButton.LeftFaceRight) - P(RL.GamepadButton.LeftFaceLeft), -1f, 1f));
        input.SetAxis(InputState.Gamepad, "Vertical", Math.Clamp(-Dead(d.leftStick.Y) + P(RL.GamepadButton.LeftFaceUp) - P(RL.GamepadButton.LeftFaceDown), -1f, 1f));
        input.SetAxis(InputState.Gamepad, "Mouse X", Dead(d.rightStick.X) * StickLook);
        input.SetAxis(InputState.Gamepad, "Mouse Y", -Dead(d.rightStick.Y) * StickLook);
        input.SetButton(InputState.Gamepad, "Sprint", d.pad.Contains(RL.GamepadButton.RightTrigger1) || d.rightTrigger > 0.3f);
        input.SetButton(InputState.Gamepad, "Jump", d.pad.Contains(RL.GamepadButton.RightFaceLeft));
        input.SetButton(InputState.Gamepad, "Action", d.pad.Contains(RL.GamepadButton.RightFaceDown));
        input.SetButton(InputState.Gamepad, "Back", d.pad.Contains(RL.GamepadButton.RightFaceRight));
        input.SetButton(InputState.Gamepad, FocusNavigator.Up, d.pad.Contains(RL.GamepadButton.LeftFaceUp));
        input.SetButton(InputState.Gamepad, FocusNavigator.Down, d.pad.Contains(RL.GamepadButton.LeftFaceDown));
        input.SetButton(InputState.Gamepad, FocusNavigator.Left, d.pad.Contains(RL.GamepadButton.LeftFaceLeft));
        input.SetButton(InputState.Gamepad, FocusNavigator.Right, d.pad.Contains(RL.GamepadButton.LeftFaceRight));
        input.SetButton(InputState.Gamepad, "Fire1", d.pad.Contains(RL.GamepadButton.RightFaceUp));
        // Driving: the stick or the pad steers; the right trigger (or the stick up) is the gas, the
        // left trigger (or the stick down) the brake; X the hand brake. A trigger rests at -1 on
        // most pads and at 0 on some until first pressed, so only its upper half counts.
        float stickY = -Dead(d.leftStick.Y) + P(RL.GamepadButton.LeftFaceUp) - P(RL.GamepadButton.LeftFaceDown);
        input.SetAxis(InputState.Gamepad, CarInput.Steer, Math.Clamp(Dead(d.leftStick.X) + P(RL.GamepadButton.LeftFaceRight) - P(RL.GamepadButton.LeftFaceLeft), -1f, 1f));
        input.SetAxis(InputState.Gamepad, CarInput.Gas, Math.Clamp(MathF.Max(d.rightTrigger, stickY), 0f, 1f));
        input.SetAxis(InputState.Gamepad, CarInput.Brake, Math.Clamp(MathF.Max(d.leftTrigger, -stickY), 0f, 1f));
        input.SetButton(InputState.Gamepad, CarInput.Handbrake, d.pad.Contains(RL.GamepadButton.RightFaceLeft));
    }
}
