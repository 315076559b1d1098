using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The on-screen stick. Dragging inside it moves <see cref="handle"/> (the knob) up to the
/// stick's radius and feeds "Horizontal" and "Vertical" (-1..1). Released, hidden or disabled,
/// it reports nothing.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? handle;
    /// <summary>Fraction of the half-size the knob may travel.</summary>
    public float handleRange = 1f;
    /// <summary>Deflections smaller than this read as zero.</summary>
    public float deadZone = 0.05f;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    Vector2 input;
    string? source;
    object? sourceFor;
    // Asked for every frame: made once per component (a copy made by Instantiate makes its own).
    string Source
    {
        get
        {
            if (!ReferenceEquals(sourceFor, this)) { source = "joystick#" + GetHashCode(); sourceFor = this; }
            return source!;
        }
    }

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    public void OnPointerDown(PointerEventData e) => Follow(e.position);
    public void OnDrag(PointerEventData e) => Follow(e.position);
    public void OnPointerUp(PointerEventData e) => Release();

    void Follow(Vector2 screen)
    {
        var r = RectTransformUtility.ScreenRect(transform);
        float radius = MathF.Max(1f, MathF.Min(r.width, r.height) / 2 * handleRange);
        var d = (screen - r.center) / radius;
        if (d.Length() > 1) d = Vector2.Normalize(d);
        if (d.Length() < deadZone) d = Vector2.Zero;
        input = d;
        Report();
        if (handle != null)
        {
            var (_, s) = RectTransformUtility.LocalToScreen(transform);
            handle.anchoredPosition = new Vector2(s.X == 0 ? 0 : d.X * radius / s.X, s.Y == 0 ? 0 : d.Y * radius / s.Y);
        }
    }

    void Release()
    {
        input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        Engine.CurrentOrNull?.Input.ClearSource(Source);
    }

    void Report()
    {
        var inp = Engine.CurrentOrNull?.Input;
        if (inp == null) return;
        inp.SetAxis(Source, horizontalAxis, input.X);
        inp.SetAxis(Source, verticalAxis, input.Y);
    }

    protected internal override void OnDisable() => Release();
    protected internal override void OnDestroy() => Release();
}
