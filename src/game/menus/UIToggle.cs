using System.Collections;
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

    public virtual void TurnOn() => Jump(true);

    public virtual void TurnOff() => Jump(false);

    /// <summary>Sets and reports the value, the knob jumping to its place.</summary>
    protected void Jump(bool on)
    {
        m_Value = on;
        OnValueChanged.Invoke(on);
        PlaceKnob(on ? GetOnAnchoredPosition() : GetOffAnchoredPosition());
    }

    /// <summary>
    /// How the sliding switches change: shown, the value is set and reported and <paramref name="slide"/>
    /// carries the knob to its place (the <paramref name="running"/> slide stopped); hidden, it jumps there.
    /// Returns the slide now under way.
    /// </summary>
    protected Coroutine? Slide(bool on, Coroutine? running, Func<Vector2, IEnumerator> slide)
    {
        if (!gameObject.activeInHierarchy)
        {
            Jump(on);
            return running;
        }
        m_Value = on;
        if (running != null) StopCoroutine(running);
        var started = StartCoroutine(slide(on ? GetOnAnchoredPosition() : GetOffAnchoredPosition()));
        OnValueChanged.Invoke(on);
        return started;
    }

    /// <summary>One frame of a slide, <paramref name="t"/> seconds in: the knob eases along <paramref name="curve"/> towards <paramref name="target"/>.</summary>
    protected void EaseKnob(Vector2 target, AnimationCurve? curve, float t)
    {
        if (Knob == null) return;
        float f = Math.Clamp(curve?.Evaluate(t) ?? 1f, 0f, 1f);
        Knob.anchoredPosition += (target - Knob.anchoredPosition) * f;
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
