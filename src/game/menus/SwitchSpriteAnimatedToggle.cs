/*
 * Slides the knob over totaltime seconds of unscaled time through the base class's Slide, which
 * stops a running slide before starting Move.
 */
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

    /// <summary>
    /// Built from totaltime once, at creation: a preset curve is overwritten, and a later change of
    /// totaltime does not reshape it.
    /// </summary>
    protected override void OnCreated() => movementCurve = AnimatedUIToggle.SlideCurve(totaltime);

    public override void TurnOn() => Switch(true);
    public override void TurnOff() => Switch(false);

    void Switch(bool on) => slide = Slide(on, slide, target => Move(target, on ? onSprite : offSprite));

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
            // With totaltime 0.5, the track changes once, on the first frame where t exceeds 0.25.
            if (!swapped && t > totaltime / 2f)
            {
                swapped = true;
                if (background != null) background.sprite = track;
            }
            EaseKnob(target, movementCurve, t);
            t += Time.unscaledDeltaTime;
            yield return new WaitForEndOfFrame();
        }
        // Drops the finished coroutine so the next switch has none to stop.
        slide = null;
    }
}
