using System.Numerics;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad onto the named axes and buttons:
/// WASD / arrows and the left stick to "Horizontal"/"Vertical"; left Shift or the right bumper
/// to "Sprint"; Space or X to "Jump"; left Ctrl to "Fire1"; right-button drag or the right stick
/// to "Mouse X"/"Mouse Y"; E, Enter or A to "Action" (presses the shown action button);
/// Escape or B to "Back". The left mouse button is the pointer.
/// </summary>
sealed class DesktopInput
{
    const float MouseLook = 0.1f;
    const float StickLook = 6f;

    /// <param name="pointer">False while the autoplay driver works the pointer itself.</param>
    public void Feed(InputState input, int screenHeight, bool pointer = true)
    {
        if (pointer)
        {
            var m = GetMousePosition();
            input.pointerPosition = new Vector2(m.X, screenHeight - m.Y);
            input.pointerDown = IsMouseButtonDown(RL.MouseButton.Left);
            var wheel = GetMouseWheelMoveV();
            input.scrollDelta = new Vector2(wheel.X, wheel.Y);
        }

        float h = Key(RL.KeyboardKey.D, RL.KeyboardKey.Right) - Key(RL.KeyboardKey.A, RL.KeyboardKey.Left);
        float v = Key(RL.KeyboardKey.W, RL.KeyboardKey.Up) - Key(RL.KeyboardKey.S, RL.KeyboardKey.Down);
        input.SetAxis("keyboard", "Horizontal", h);
        input.SetAxis("keyboard", "Vertical", v);
        input.SetButton("keyboard", "Sprint", IsKeyDown(RL.KeyboardKey.LeftShift) || IsKeyDown(RL.KeyboardKey.RightShift));
        input.SetButton("keyboard", "Jump", IsKeyDown(RL.KeyboardKey.Space));
        input.SetButton("keyboard", "Fire1", IsKeyDown(RL.KeyboardKey.LeftControl));
        input.SetButton("keyboard", "Action", IsKeyDown(RL.KeyboardKey.E) || IsKeyDown(RL.KeyboardKey.Enter) || IsKeyDown(RL.KeyboardKey.KpEnter));
        input.SetButton("keyboard", "Back", IsKeyDown(RL.KeyboardKey.Escape));

        var look = IsMouseButtonDown(RL.MouseButton.Right) ? GetMouseDelta() * MouseLook : Vector2.Zero;
        input.SetAxis("mouse", "Mouse X", look.X);
        input.SetAxis("mouse", "Mouse Y", -look.Y);

        if (IsGamepadAvailable(0))
        {
            float Dead(float x) => MathF.Abs(x) < 0.15f ? 0f : x;
            input.SetAxis("gamepad", "Horizontal", Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX)) + Pad(RL.GamepadButton.LeftFaceRight) - Pad(RL.GamepadButton.LeftFaceLeft));
            input.SetAxis("gamepad", "Vertical", -Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY)) + Pad(RL.GamepadButton.LeftFaceUp) - Pad(RL.GamepadButton.LeftFaceDown));
            input.SetAxis("gamepad", "Mouse X", Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.RightX)) * StickLook * GetFrameTime() * 10);
            input.SetAxis("gamepad", "Mouse Y", -Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.RightY)) * StickLook * GetFrameTime() * 10);
            input.SetButton("gamepad", "Sprint", IsGamepadButtonDown(0, RL.GamepadButton.RightTrigger1) || GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger) > 0.3f);
            input.SetButton("gamepad", "Jump", IsGamepadButtonDown(0, RL.GamepadButton.RightFaceLeft));
            input.SetButton("gamepad", "Action", IsGamepadButtonDown(0, RL.GamepadButton.RightFaceDown));
            input.SetButton("gamepad", "Back", IsGamepadButtonDown(0, RL.GamepadButton.RightFaceRight));
            input.SetButton("gamepad", "Fire1", IsGamepadButtonDown(0, RL.GamepadButton.RightFaceUp));
        }
        else input.ClearSource("gamepad");
    }

    static float Key(RL.KeyboardKey a, RL.KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b) ? 1f : 0f;
    static float Pad(RL.GamepadButton b) => IsGamepadButtonDown(0, b) ? 1f : 0f;
}
