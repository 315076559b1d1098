using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A switch whose knob slides between its two positions on real time.</summary>
public class AnimatedUIToggle : UIToggle
{
    public float totaltime = 0.5f;
    public AnimationCurve? movementCurve;
    Coroutine? slide;

    protected override void OnCreated() => movementCurve = SlideCurve(totaltime);

    /// <summary>Eases in and out: zero slope at both ends, 3u² − 2u³ with u = t / length.</summary>
    public static AnimationCurve SlideCurve(float length) =>
        new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(length, 1f, 0f, 0f));

    public override void TurnOn() => Switch(true);
    public override void TurnOff() => Switch(false);

    void Switch(bool on) => slide = Slide(on, slide, Move);

    public void StopSlide()
    {
        if (slide != null) StopCoroutine(slide);
        slide = null;
    }

    public IEnumerator Move(Vector2 target)
    {
        float t = 0f;
        while (t <= totaltime)
        {
            EaseKnob(target, movementCurve, t);
            t += Time.unscaledDeltaTime;
            yield return new WaitForEndOfFrame();
        }
        slide = null;
    }
}
