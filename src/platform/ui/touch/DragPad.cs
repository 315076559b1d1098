namespace Bellarune.Platform;

/// <summary>
/// A screen area that turns drags into "Mouse X" / "Mouse Y" (look around), like moving a mouse:
/// the values are this frame's movement times <see cref="sensitivity"/>, zero while still.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class DragPad : Component, IDragHandler, IPointerUpHandler, IPointerDownHandler
{
    /// <summary>Axis units per screen pixel.</summary>
    public float sensitivity = 0.1f;
    public string horizontalAxis = "Mouse X";
    public string verticalAxis = "Mouse Y";

    string? source;
    object? sourceFor;
    // Asked for every frame: made once per component (a copy made by Instantiate makes its own).
    string Source
    {
        get
        {
            if (!ReferenceEquals(sourceFor, this)) { source = "dragpad#" + GetHashCode(); sourceFor = this; }
            return source!;
        }
    }

    protected internal override void OnEnable() => EventSystem.Of(this)?.dragPads.Add(this);

    protected internal override void OnDisable()
    {
        EventSystem.Of(this)?.dragPads.Remove(this);
        Engine.CurrentOrNull?.Input.ClearSource(Source);
    }

    /// <summary>Movement lasts one frame: cleared before the next pointer events.</summary>
    internal void FrameStart() => Engine.CurrentOrNull?.Input.ClearSource(Source);

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var inp = Engine.CurrentOrNull?.Input;
        if (inp == null) return;
        inp.SetAxis(Source, horizontalAxis, e.delta.X * sensitivity);
        inp.SetAxis(Source, verticalAxis, e.delta.Y * sensitivity);
    }

    public void OnPointerUp(PointerEventData e) => Engine.CurrentOrNull?.Input.ClearSource(Source);
}
