/*
 * Tracks hover and press for pointer controls and fades a graphic's tint to match. Pointer
 * handlers only set two flags; the state is derived from them and from IsInteractable whenever it
 * is read, and Update moves the tint towards that state's colour. Subclasses that override Awake,
 * Update, OnDisable or the pointer handlers need to call the base version to keep this working.
 */
namespace Bellarune.Platform;

/// <summary>Tint colours of a control in each of its states.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.95f, 0.95f, 0.95f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of controls the pointer works (buttons, sliders, toggles): interactable flag, hover and press
/// state, and the tint of its target graphic in each state. A control that is not interactable
/// still catches presses (nothing behind it gets them) but does nothing.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>
    /// Kept apart so that a press dragged off the control stops looking pressed, yet looks pressed
    /// again if the pointer returns before release.
    /// </summary>
    bool hovered, pressed;

    public RectTransform rectTransform => (RectTransform)transform;

    public Image? image { get => targetGraphic as Image ?? GetComponent<Image>(); set => targetGraphic = value; }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // Starts at the control's own object and climbs. Disabled groups are skipped. A group that
        // ignores its parents is still checked itself before it ends the climb, so a locked group
        // higher up no longer counts.
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : pressed && hovered ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    public bool isPressed => pressed && hovered && IsInteractable();

    Color TargetTint => currentSelectionState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Selected => colors.selectedColor,
        _ => colors.normalColor,
    };

    protected internal override void Update()
    {
        if (targetGraphic == null) return;
        var goal = TargetTint;
        // A multiplier of zero or less counts as 1, so an unset ColorBlock does not turn the
        // graphic black through the multiplier. Brightness is capped at 1 (0.78 x 2 becomes 1) and
        // alpha is left unmultiplied.
        var m = colors.colorMultiplier <= 0 ? 1f : colors.colorMultiplier;
        goal = new Color(MathF.Min(1, goal.r * m), MathF.Min(1, goal.g * m), MathF.Min(1, goal.b * m), goal.a);
        // Covers a share of the remaining distance each frame: 0.02 s with a fade of 0.1 s moves
        // 20% of what is left, so the tint eases in and fadeDuration is not an exact end time.
        // Zero or less switches at once.
        float k = colors.fadeDuration <= 0 ? 1f : MathF.Min(1f, Time.unscaledDeltaTime / colors.fadeDuration);
        targetGraphic.tint = Color.Lerp(targetGraphic.tint, goal, k);
    }

    protected internal override void OnDisable()
    {
        // Without this, a control disabled under the pointer would come back still hovered or
        // pressed.
        hovered = pressed = false;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) pressed = true; }
    /// <summary>
    /// Clears without checking IsInteractable, so a control locked during a press does not stay
    /// pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) { pressed = false; }
    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; }
}
