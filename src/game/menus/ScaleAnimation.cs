/*
 * Tweens the target from initialScale to full size on each enable; disabling cancels the tween and
 * puts the full size back.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Grows an element from a scale to its own each time it is shown.</summary>
public class ScaleAnimation : Component
{
    public Vector3 finalScale;
    public SceneObject? objectToAnimate;
    public Vector3 initialScale = Vector3.Zero;
    public float duration = 1f;
    public float wait;
    public LeanTweenType easeType = LeanTweenType.easeOutBack;
    public LeanTweenType loopType = LeanTweenType.once;

    public Vector3 InitialScale { get => initialScale; set => initialScale = value; }
    public float Duration { get => duration; set => duration = value; }
    public float Wait { get => wait; set => wait = value; }
    public LeanTweenType EaseType { get => easeType; set => easeType = value; }
    public LeanTweenType LoopType { get => loopType; set => loopType = value; }

    SceneObject Target => objectToAnimate ?? gameObject;

    protected override void OnEnable()
    {
        var t = Target.transform;
        // The target's current scale is taken as full size, replacing any value set on finalScale,
        // so it must be read before the next line shrinks the target.
        finalScale = t.localScale;
        t.localScale = initialScale;
        LeanTween.scale(Target, finalScale, duration).setDelay(wait).setEase(easeType).setLoopType(loopType).setIgnoreTimeScale(true);
    }

    protected override void OnDisable()
    {
        LeanTween.cancel(Target);
        // Without this, a tween cut off halfway would leave a partial scale for the next OnEnable
        // to capture as full size.
        Target.transform.localScale = finalScale;
    }
}
