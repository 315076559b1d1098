/*
 * Maps a progress value to an eased one with a closed formula for each curve, holding no state
 * between calls. LTDescr.Ratio is the caller: it clamps progress to 0..1 and flips it for a
 * returning leg before it gets here. Most curves run from 0 to 1, while shake and punch end at 0,
 * so a tween using them finishes on its start value.
 */
namespace Bellarune.Platform;

/// <summary>The easing curves: progress 0..1 in, eased progress out (back and elastic overshoot).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(LeanTweenType type, float t)
    {
        switch (type)
        {
            case LeanTweenType.easeInQuad: return t * t;
            case LeanTweenType.easeOutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out curves join two mirrored halves at t = 0.5, where both give 0.5. Here
            // 0.25 gives 0.125 and 0.75 gives 0.875.
            case LeanTweenType.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case LeanTweenType.easeInCubic: return t * t * t;
            case LeanTweenType.easeOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case LeanTweenType.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case LeanTweenType.easeInQuart: return t * t * t * t;
            case LeanTweenType.easeOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case LeanTweenType.easeInOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case LeanTweenType.easeInQuint: return t * t * t * t * t;
            case LeanTweenType.easeOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case LeanTweenType.easeInOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case LeanTweenType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case LeanTweenType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case LeanTweenType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The power alone would give about 0.001 at t = 0, so the start is pinned to exactly
            // 0; the out curve pins its end for the same reason.
            case LeanTweenType.easeInExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case LeanTweenType.easeOutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case LeanTweenType.easeInOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Needs t within 0..1: beyond 1 the root would be taken of a negative number and give
            // NaN, which would then reach the target.
            case LeanTweenType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case LeanTweenType.easeOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case LeanTweenType.easeInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case LeanTweenType.easeOutBounce: return BounceOut(t);
            // Bounce-in is bounce-out run backwards and turned upside down, so the bounce shape is
            // kept in one place.
            case LeanTweenType.easeInBounce: return 1f - BounceOut(1f - t);
            case LeanTweenType.easeInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // The squared term outweighs the cubed one early on, so the value first dips below 0:
            // t = 0.5 gives about -0.088.
            case LeanTweenType.easeInBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case LeanTweenType.easeOutBack:
            {
                // Shifting to u = t - 1 makes the end the origin. Both terms vanish there, so the
                // curve lands on 1 after passing it: t = 0.5 gives about 1.088.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case LeanTweenType.easeInOutBack:
            {
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            case LeanTweenType.easeInElastic:
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case LeanTweenType.easeOutElastic:
                // The decaying sine is still about 0.0005 away from 1 at t = 1, so both ends are
                // returned exactly.
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case LeanTweenType.easeInOutElastic:
            {
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                const float c = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            case LeanTweenType.easeSpring:
            {
                float s = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
                return t >= 1f ? 1f : s;
            }
            // Shake and punch go out and come back to the start: useful for nudges.
            case LeanTweenType.easeShake: return t >= 1f ? 0f : MathF.Sin(t * MathF.PI * 6f) * (1f - t);
            // Two full swings with a shrinking height: t = 0.125 is the first peak of the sine and
            // gives about 1.15, beyond the target value.
            case LeanTweenType.punch: return t >= 1f ? 0f : MathF.Sin(t * MathF.PI * 4f) * MathF.Pow(1f - t, 2f) * 1.5f;
            // Linear lands here, as does any value without a curve of its own, such as a loop
            // kind.
            default: return t;
        }
    }

    static float BounceOut(float t)
    {
        // Four parabolas of equal steepness, each shifted so that neighbours meet at 1. Their low
        // points rise from 0 through 0.75 and 0.9375 to 0.984375, and at t = 1 the last adds
        // 0.015625 to reach exactly 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
