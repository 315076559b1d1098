namespace Bellarune.Platform;

/// <summary>
/// A pressable control. A click (down and up on it) runs <see cref="onClick"/>: its content
/// bindings, then the listeners added in code. <see cref="shortcut"/> names an input button that
/// also presses it while it is shown: "Action" (E / Enter, the action button) or "Back" (Escape).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UnityEvent onClick = new();
    public string shortcut = "";

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as a press would, when it is shown and interactable.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
