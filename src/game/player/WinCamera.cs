using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Spins around the player at the level-complete moment. Its camera (the first child) circles at
/// its authored spot. Switched on, the circle starts where the longest stretch of it is clear of
/// anything solid (a wall, a bus shelter, a parked bus), as near her front as that allows; where
/// something still stands on the circle, the camera comes in front of it, so the shot never looks
/// out from inside it.
/// </summary>
public class WinCamera : Component
{
    public float rotatingSpeed;
    public bool reverse;
    /// <summary>How far in front of something solid the camera stays.</summary>
    public float margin = 0.3f;

    Vector3 spot;
    bool spotKnown;
    const int Samples = 24;
    static readonly float[] Lanes = [0f, -0.1f, 0.1f, -0.2f, 0.2f, -0.3f, 0.3f];

    protected override void OnEnable()
    {
        ChooseStart();
        KeepClear();
    }

    protected override void Update()
    {
        float step = rotatingSpeed * Time.deltaTime;
        transform.Rotate(0f, reverse ? -step : step, 0f);
        KeepClear();
    }

    Transform? Shot
    {
        get
        {
            if (transform.childCount == 0) return null;
            var cam = transform.GetChild(0);
            if (!spotKnown) { spot = cam.localPosition; spotKnown = true; }
            return cam;
        }
    }

    /// <summary>Turns the circle's start to the clear stretch that lasts longest in its turning direction.</summary>
    void ChooseStart()
    {
        if (Shot == null) return;
        var her = transform.parent;
        var heading = her != null ? her.rotation : Quaternion.Identity;
        var clear = new bool[Samples];
        for (int i = 0; i < Samples; i++)
        {
            var r = heading * Mathf.Euler(0f, i * 360f / Samples, 0f);
            var (_, _, len, reach) = Reach(r);
            clear[i] = reach >= len - 0.01f;
        }
        int dir = reverse ? -1 : 1;
        int best = 0, bestRun = -1;
        float bestFront = float.MaxValue;
        for (int i = 0; i < Samples; i++)
        {
            int run = 0;
            while (run < Samples && clear[((i + dir * run) % Samples + Samples) % Samples]) run++;
            // The middle of the first quarter turn, as near her face as possible.
            float front = MathF.Abs(Mathf.DeltaAngle(i * 360f / Samples + dir * 45f, 0f));
            if (run > bestRun || (run == bestRun && front < bestFront)) { best = i; bestRun = run; bestFront = front; }
        }
        var start = heading * Mathf.Euler(0f, best * 360f / Samples, 0f);
        transform.rotation = start;
    }

    /// <summary>Puts the camera at its spot on the circle, or nearer her when something solid stands in the way.</summary>
    public void KeepClear()
    {
        var cam = Shot;
        if (cam == null) return;
        var (from, dir, len, reach) = Reach(transform.rotation);
        cam.position = from + dir * reach;
    }

    /// <summary>
    /// From her middle at the camera's height out to its spot for the circle turned to
    /// <paramref name="rotation"/>: how far the camera may go before something solid. Cast along a
    /// band of lines as wide as the camera's sphere, close enough that a thin panel cannot slip between.
    /// </summary>
    (Vector3 from, Vector3 dir, float len, float reach) Reach(Quaternion rotation)
    {
        var want = transform.position + Mathf.Rotate(rotation, spot * transform.lossyScale);
        var from = transform.position with { Y = want.Y };
        var line = want - from;
        float len = line.Length();
        if (len < 1e-4f) return (from, Vector3.UnitZ, len, len);
        var dir = line / len;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var her = transform.parent ?? transform;
        float nearest = float.MaxValue;
        foreach (float s in Lanes)
            foreach (var hit in Physics.RaycastAll(from + side * s, dir, len + margin, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                if (hit.collider == null || hit.collider.transform.IsChildOf(her)) continue;
                nearest = MathF.Min(nearest, hit.distance);
            }
        if (nearest == float.MaxValue) return (from, dir, len, len);
        // In front of it, however near her that is: never through it.
        return (from, dir, len, Math.Clamp(nearest - margin, 0.05f, len));
    }
}
