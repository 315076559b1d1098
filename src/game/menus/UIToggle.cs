using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>An on/off switch whose knob jumps between two positions and which reports every change.</summary>
public class UIToggle : Component, IPointerClickHandler
{
    public Image? m_Switch;
    public bool m_Value;
    UnityEvent<bool>? onValueChanged;

    public UnityEvent<bool> OnValueChanged => onValueChanged ??= new UnityEvent<bool>();

    public bool Value
    {
        get => m_Value;
        set { if (value) TurnOn(); else TurnOff(); }
    }

    protected override void Awake() => OnCreated();

    /// <summary>The on-creation step; nothing to do for the plain switch.</summary>
    protected virtual void OnCreated() { }

    public virtual void TurnOn()
    {
        m_Value = true;
        OnValueChanged.Invoke(true);
        PlaceKnob(GetOnAnchoredPosition());
    }

    public virtual void TurnOff()
    {
        m_Value = false;
        OnValueChanged.Invoke(false);
        PlaceKnob(GetOffAnchoredPosition());
    }

    protected RectTransform? Knob => m_Switch?.rectTransform;

    float KnobWidth => Knob?.rect.width ?? 0f;
    float KnobY => Knob?.anchoredPosition.Y ?? 0f;

    public virtual Vector2 GetOnAnchoredPosition() => new(KnobWidth / 2f, KnobY);
    public virtual Vector2 GetOffAnchoredPosition() => new(-KnobWidth / 2f, KnobY);

    protected void PlaceKnob(Vector2 at)
    {
        if (Knob != null) Knob.anchoredPosition = at;
    }

    public virtual void Toggle()
    {
        if (m_Value) TurnOff(); else TurnOn();
    }

    public void OnPointerClick(PointerEventData eventData) => Toggle();
}
