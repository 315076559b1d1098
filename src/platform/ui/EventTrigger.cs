/*
 * Turns pointer events into UnityEvents that content can bind, dropping the event data on the way.
 */
namespace Bellarune.Platform;

/// <summary>Content bindings for raw pointer events on an element (hold-to-act buttons bind pointerDown and pointerUp).</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UnityEvent pointerDown = new();
    public UnityEvent pointerUp = new();
    public UnityEvent pointerClick = new();
    public UnityEvent pointerEnter = new();
    public UnityEvent pointerExit = new();

    /// <summary>
    /// Beside a Button, this enabled handler makes EventSystem treat the button's shortcut as a
    /// hold: key down sends this, key up sends OnPointerUp and then presses the button.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => pointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => pointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => pointerClick.Invoke();
    public void OnPointerEnter(PointerEventData e) => pointerEnter.Invoke();
    public void OnPointerExit(PointerEventData e) => pointerExit.Invoke();
}
