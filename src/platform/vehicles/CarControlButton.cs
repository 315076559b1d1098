namespace Bellarune.Platform;

/// <summary>
/// One of the on-screen car controls: while pressed it holds its input (<see cref="CarInput"/>):
/// the steering axis to one side, the gas or the brake pedal, or the hand brake. Hidden or
/// disabled, it holds nothing.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class CarControlButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string input = CarInput.Gas;
    /// <summary>The axis value held while pressed (-1 steers left).</summary>
    public float value = 1f;

    bool held;
    string Source => "carcontrol#" + GetHashCode();

    public bool isHeld => held;

    public void OnPointerDown(PointerEventData e) => Set(true);
    public void OnPointerUp(PointerEventData e) => Set(false);

    void Set(bool down)
    {
        held = down;
        var state = Engine.CurrentOrNull?.Input;
        if (state == null) return;
        if (input == CarInput.Handbrake) state.SetButton(Source, input, down);
        else state.SetAxis(Source, input, down ? value : 0f);
    }

    protected internal override void OnDisable()
    {
        held = false;
        Engine.CurrentOrNull?.Input.ClearSource(Source);
    }
}
