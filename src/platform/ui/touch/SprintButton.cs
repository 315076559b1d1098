namespace Bellarune.Platform;

/// <summary>Holds the "Sprint" button while pressed. Hidden or disabled, it holds nothing.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class SprintButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string button = "Sprint";
    /// <summary>Press once to run, again to walk, instead of holding.</summary>
    public bool toggle;

    bool held;
    string? source;
    object? sourceFor;
    // Asked for every frame: made once per component (a copy made by Instantiate makes its own).
    string Source
    {
        get
        {
            if (!ReferenceEquals(sourceFor, this)) { source = "sprint#" + GetHashCode(); sourceFor = this; }
            return source!;
        }
    }

    public bool isHeld => held;

    public void OnPointerDown(PointerEventData e) => Set(toggle ? !held : true);
    public void OnPointerUp(PointerEventData e) { if (!toggle) Set(false); }

    void Set(bool value)
    {
        held = value;
        Engine.CurrentOrNull?.Input.SetButton(Source, button, value);
    }

    protected internal override void OnDisable()
    {
        held = false;
        Engine.CurrentOrNull?.Input.ClearSource(Source);
    }
}
