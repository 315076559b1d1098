using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Named axes and buttons, fed by several sources (keyboard, gamepad, touch kit, scripts).
/// An axis reads the source with the largest deflection; a button is held when any source holds it.
/// </summary>
public sealed class InputState
{
    /// <summary>The physical devices as sources; on-screen controls and scripts use their own names.</summary>
    public const string Keyboard = "keyboard", Mouse = "mouse", Gamepad = "gamepad";

    /// <summary>
    /// Whether the physical devices may feed a name right now. The game closes it for the names
    /// whose on-screen controls are hidden, so a key cannot do what a hidden control cannot.
    /// Null lets everything through. Axes ask at each read, buttons once a frame.
    /// </summary>
    public Func<string, bool>? DeviceGate;

    static bool IsDevice(string source) => source is Keyboard or Mouse or Gamepad;
    bool Passes(string source, string name) => DeviceGate == null || !IsDevice(source) || DeviceGate(name);

    readonly Dictionary<string, Dictionary<string, float>> axes = new();
    readonly Dictionary<string, HashSet<string>> held = new();
    HashSet<string> heldNow = new(), heldBefore = new();

    /// <summary>
    /// The pointer (mouse or a finger) in screen pixels with the origin at the bottom-left corner
    /// and y up, whether its primary button is down, and this frame's wheel movement.
    /// </summary>
    public Vector2 pointerPosition;
    public bool pointerDown;
    public Vector2 scrollDelta;
    bool pointerNow, pointerBefore;

    public void SetAxis(string source, string axis, float value)
    {
        if (!axes.TryGetValue(axis, out var bySource)) axes[axis] = bySource = new();
        bySource[source] = value;
    }

    public void SetButton(string source, string button, bool down)
    {
        if (!held.TryGetValue(button, out var sources)) held[button] = sources = new();
        if (down) sources.Add(source); else sources.Remove(source);
    }

    /// <summary>Drops everything a source reports, e.g. when a touch control is hidden.</summary>
    public void ClearSource(string source)
    {
        foreach (var a in axes.Values) a.Remove(source);
        foreach (var b in held.Values) b.Remove(source);
    }

    /// <summary>Lets go of everything every source holds (a driver taking over the controls).</summary>
    public void ReleaseAll()
    {
        foreach (var a in axes.Values) a.Clear();
        foreach (var b in held.Values) b.Clear();
        pointerDown = false;
    }

    public float GetAxis(string axis)
    {
        if (!axes.TryGetValue(axis, out var bySource)) return 0f;
        float best = 0f;
        foreach (var (source, v) in bySource)
            if (MathF.Abs(v) > MathF.Abs(best) && Passes(source, axis)) best = v;
        return best;
    }

    public bool GetButton(string button) => heldNow.Contains(button);
    public bool GetButtonDown(string button) => heldNow.Contains(button) && !heldBefore.Contains(button);
    public bool GetButtonUp(string button) => !heldNow.Contains(button) && heldBefore.Contains(button);

    public bool GetPointer() => pointerNow;
    public bool GetPointerDown() => pointerNow && !pointerBefore;
    public bool GetPointerUp() => !pointerNow && pointerBefore;

    /// <summary>Names of the buttons held right now, for diagnostics.</summary>
    public IEnumerable<string> HeldButtons => heldNow;

    internal void BeginFrame()
    {
        pointerBefore = pointerNow;
        pointerNow = pointerDown;
        (heldBefore, heldNow) = (heldNow, heldBefore);
        heldNow.Clear();
        foreach (var (name, sources) in held)
            foreach (var source in sources)
                if (Passes(source, name)) { heldNow.Add(name); break; }
    }
}

/// <summary>The named axes and buttons as the game reads them ("Horizontal", "Sprint", "Back"...).</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static float GetAxisRaw(string axis) => S.GetAxis(axis);
    public static bool GetButton(string button) => S.GetButton(button);
    public static bool GetButtonDown(string button) => S.GetButtonDown(button);
    public static bool GetButtonUp(string button) => S.GetButtonUp(button);
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 mousePosition => S.pointerPosition;
    public static Vector2 mouseScrollDelta => S.scrollDelta;
    /// <summary>Button 0 is the pointer's primary button (left mouse or a touch).</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.GetPointer();
    public static bool GetMouseButtonDown(int button) => button == 0 && S.GetPointerDown();
    public static bool GetMouseButtonUp(int button) => button == 0 && S.GetPointerUp();
    public static bool anyKeyDown => S.GetPointerDown() || S.HeldButtons.Any(b => S.GetButtonDown(b));
}
