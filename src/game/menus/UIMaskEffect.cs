/*
 * Moves maskedSprite between two local positions in unscaled time, one coroutine per PlayEffect
 * call, until StopEffect or disabling ends them all.
 */
using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A shine under a mask that sweeps back and forth across its element.</summary>
public class UIMaskEffect : Component
{
    public bool playOnEnable;
    public Transform? maskedSprite;
    public AvailableAxis Axis = AvailableAxis.X;
    public float positionDelta = 300f;
    public float speed = 200f;
    public float loopTime = 3f;
    public Vector3 startPosition;
    public Vector3 endPosition;

    readonly List<Coroutine> sweeps = new();

    protected override void OnEnable()
    {
        // The ends are recomputed on each enable: X with a delta of 300 gives (300, 0, 0) and
        // (-300, 0, 0).
        var unit = Axis switch { AvailableAxis.Y => Vector3.UnitY, AvailableAxis.Z => Vector3.UnitZ, _ => Vector3.UnitX };
        startPosition = unit * positionDelta;
        endPosition = -unit * positionDelta;
        if (playOnEnable) PlayEffect();
    }

    protected override void OnDisable() => StopEffect();

    public void PlayEffect()
    {
        var c = StartCoroutine(Effect());
        if (c != null) sweeps.Add(c);
    }

    public void StopEffect()
    {
        foreach (var c in sweeps) StopCoroutine(c);
        sweeps.Clear();
    }

    public IEnumerator Effect()
    {
        while (enabled)
        {
            yield return Leg(startPosition);
            yield return Leg(endPosition);
            // With loopTime at zero neither leg yields, so this gives up a frame per round.
            yield return null;
        }
    }

    IEnumerator Leg(Vector3 to)
    {
        float elapsed = 0f;
        // A leg ends by time, not on arrival: at speed 200 the 600 units between the ends take 3
        // seconds, just the default loopTime.
        while (elapsed < loopTime)
        {
            yield return null;
            float dt = Time.unscaledDeltaTime;
            if (maskedSprite != null)
            {
                var from = maskedSprite.localPosition;
                var gap = to - from;
                float len = gap.Length();
                float stepLen = speed * dt;
                // Landing exactly on the end prevents overshoot and, when the gap is zero, a
                // division by zero.
                maskedSprite.localPosition = len <= stepLen ? to : from + gap / len * stepLen;
            }
            elapsed += dt;
        }
    }
}
