/*
 * Carries pointer state from EventSystem to the UI components that listen for it. A component opts
 * in by implementing a handler interface, which EventSystem finds by type test on the element hit
 * or its parents. EventSystem reuses its data objects between frames, so a handler must copy
 * whatever it wants to keep.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>What a pointer event carries: where the pointer is, where it went down, and the objects involved.</summary>
public sealed class PointerEventData
{
    public Vector2 position, delta, pressPosition, scrollDelta;
    public int button;
    public int clickCount;
    /// <summary>
    /// A press sets eligibleForClick; dragging past dragThreshold clears it, unless the clicked
    /// object is the one dragged.
    /// </summary>
    public bool dragging, eligibleForClick;
    public SceneObject? pointerEnter, pointerPress, rawPointerPress, pointerDrag;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
/// <summary>
/// On release this follows OnPointerUp and any OnPointerClick, with dragging still true.
/// </summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
