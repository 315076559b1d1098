using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A sliding switch whose track changes picture halfway through the slide.</summary>
public class SwitchSpriteAnimatedToggle : UIToggle
{
    public float totaltime = 0.5f;
    public Image? background;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public AnimationCurve? movementCurve;
    Coroutine? slide;

    protected override void OnCreated() => movementCurve = AnimatedUIToggle.SlideCurve(totaltime);

    public override void TurnOn() => Switch(true);
    public override void TurnOff() => Switch(false);

    void Switch(bool on)
    {
        if (!gameObject.activeInHierarchy)
        {
            if (on) base.TurnOn(); else base.TurnOff();
            return;
        }
        m_Value = on;
        StopSlide();
        slide = StartCoroutine(Move(on ? GetOnAnchoredPosition() : GetOffAnchoredPosition(), on ? onSprite : offSprite));
        OnValueChanged.Invoke(on);
    }

    public void StopSlide()
    {
        if (slide != null) StopCoroutine(slide);
        slide = null;
    }

    public IEnumerator Move(Vector2 target, Sprite? track)
    {
        float t = 0f;
        bool swapped = false;
        while (t <= totaltime)
        {
            if (!swapped && t > totaltime / 2f)
            {
                swapped = true;
                if (background != null) background.sprite = track;
            }
            if (Knob != null)
            {
                float f = Math.Clamp(movementCurve?.Evaluate(t) ?? 1f, 0f, 1f);
                Knob.anchoredPosition += (target - Knob.anchoredPosition) * f;
            }
            t += Time.unscaledDeltaTime;
            yield return new WaitForEndOfFrame();
        }
        slide = null;
    }
}
