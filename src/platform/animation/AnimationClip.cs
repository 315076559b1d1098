using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A motion of a rig as data: per joint, keyframed rotation/offset/scale changes relative to the
/// joint's rest pose, plus an optional sine swing for cheap looping motions (walk cycles, bobbing).
/// </summary>
public class AnimationClip : Asset
{
    /// <summary>Seconds of one pass.</summary>
    public float length = 1f;
    public bool loop;
    /// <summary>
    /// The figure stands on its feet through this clip (standing about, walking): its animator keeps
    /// the lower sole on the floor, raising or lowering the body as the legs swing, at any size.
    /// </summary>
    public bool grounded;
    /// <summary>The figure is on its feet but may leave the floor (hops, jumps): the body is raised when a sole would go into the floor, never pulled down.</summary>
    public bool aboveFloor;
    /// <summary>
    /// The figure rests on its legs, not only its soles (kneeling, sitting up in bed with the legs out):
    /// the lowest of its knees, shins, thighs and toes as drawn is kept on the floor, at any size.
    /// </summary>
    public bool onLegs;
    public List<ClipTrack> tracks = new();
    /// <summary>Local velocity (units per second) given to the root while root motion is on.</summary>
    public Vector3 rootVelocity;
    /// <summary>Degrees per second of yaw given to the root while root motion is on.</summary>
    public float rootTurn;

    public bool isLooping => loop;

    /// <summary>Wrapped or clamped clip time for an elapsed time.</summary>
    public float WrapTime(float t)
    {
        float len = MathF.Max(length, 1e-4f);
        if (loop) { t %= len; if (t < 0) t += len; return t; }
        return Math.Clamp(t, 0f, len);
    }

    /// <summary>One track's offsets (Euler degrees, position, scale) at a clip time.</summary>
    public void SampleTrack(int track, float time, out Vector3 euler, out Vector3 position, out Vector3 scaleOffset)
    {
        float len = MathF.Max(length, 1e-4f);
        tracks[track].Evaluate(time, time / len, loop ? len : 0f, out euler, out position, out scaleOffset);
    }

    internal void Sample(float time, Pose pose, int[] jointOfTrack, float weight)
    {
        float len = MathF.Max(length, 1e-4f);
        float u = time / len;
        for (int i = 0; i < tracks.Count && i < jointOfTrack.Length; i++)
        {
            int j = jointOfTrack[i];
            if (j < 0) continue;
            tracks[i].Evaluate(time, u, loop ? len : 0f, out var euler, out var pos, out var scale);
            pose.Blend(j, Mathf.Euler(euler), pos, scale, weight);
        }
    }
}

/// <summary>One joint's part of a clip. Values add up: keys + constant + swing × sin(2π(freq·u + phase)).</summary>
public class ClipTrack
{
    /// <summary>Joint object name in the rig; "." is the animated object itself; "?name" a joint some rigs lack.</summary>
    public string joint = ".";
    /// <summary>Constant Euler offset in degrees.</summary>
    public Vector3 rot;
    /// <summary>Constant position offset.</summary>
    public Vector3 pos;
    /// <summary>Constant scale offset (0 keeps the rest scale, -1 shrinks to nothing).</summary>
    public Vector3 scale;
    /// <summary>Euler amplitude of the sine swing.</summary>
    public Vector3 swing;
    /// <summary>Position amplitude of the sine swing.</summary>
    public Vector3 move;
    /// <summary>Scale amplitude of the sine swing.</summary>
    public Vector3 pulse;
    /// <summary>Phase of the swing in cycles.</summary>
    public float phase;
    /// <summary>Swing cycles per clip length.</summary>
    public float freq = 1f;
    /// <summary>
    /// Keyframes by clip time. The motion passes through each key without stopping, easing in and
    /// out only at the first and last key (a looping track whose first and last keys meet at the
    /// loop's seam runs on through them) and at keys marked <see cref="ClipKey.hold"/>. It never
    /// goes past its neighbouring keys' values, so a foot keyed on the floor stays out of it.
    /// </summary>
    public List<ClipKey> keys = new();

    /// <param name="loopLength">The clip's length when it loops, else 0.</param>
    internal void Evaluate(float time, float u, float loopLength, out Vector3 euler, out Vector3 position, out Vector3 scaleOffset)
    {
        euler = rot; position = pos; scaleOffset = scale;
        if (swing != Vector3.Zero || move != Vector3.Zero || pulse != Vector3.Zero)
        {
            float s = MathF.Sin(2f * MathF.PI * (freq * u + phase));
            euler += swing * s; position += move * s; scaleOffset += pulse * s;
        }
        int n = keys.Count;
        if (n == 0) return;
        if (n == 1 || time <= keys[0].t) { Add(keys[0], ref euler, ref position, ref scaleOffset); return; }
        if (time >= keys[n - 1].t) { Add(keys[n - 1], ref euler, ref position, ref scaleOffset); return; }
        int k = 1;
        while (k < n - 1 && keys[k].t < time) k++;
        var a = keys[k - 1]; var b = keys[k];
        float span = b.t - a.t;
        if (span <= 1e-6f) { Add(b, ref euler, ref position, ref scaleOffset); return; }
        // A cubic through the two keys (Hermite), with each key's slope taken from its neighbours.
        float f = (time - a.t) / span, f2 = f * f, f3 = f2 * f;
        float wa = 2f * f3 - 3f * f2 + 1f, wb = 1f - wa;
        float va = (f3 - 2f * f2 + f) * span, vb = (f3 - f2) * span;
        bool seam = Seamless(loopLength);
        Slopes(k - 1, seam, loopLength, out var ra, out var pa, out var sa);
        Slopes(k, seam, loopLength, out var rb, out var pb, out var sb);
        euler += a.rot * wa + b.rot * wb + ra * va + rb * vb;
        position += a.pos * wa + b.pos * wb + pa * va + pb * vb;
        scaleOffset += a.scale * wa + b.scale * wb + sa * va + sb * vb;
    }

    // A looping track keyed from the clip's start to its end with the same values at both runs on over the seam.
    bool Seamless(float loopLength)
    {
        int n = keys.Count;
        if (loopLength <= 0f || n < 3) return false;
        var first = keys[0]; var last = keys[n - 1];
        return first.t <= 1e-4f && MathF.Abs(last.t - loopLength) <= 1e-4f
            && first.rot == last.rot && first.pos == last.pos && first.scale == last.scale;
    }

    /// <summary>The slopes (per second) at key i: zero at the ends, at holds and where a value turns back.</summary>
    void Slopes(int i, bool seam, float loopLength, out Vector3 r, out Vector3 p, out Vector3 s)
    {
        r = p = s = Vector3.Zero;
        int n = keys.Count;
        int last = n - 1;
        if (seam && i == last) i = 0;
        var key = keys[i];
        if (key.hold || (seam && i == 0 && keys[last].hold)) return;
        ClipKey prev, next;
        float t0, t2;
        if (i == 0)
        {
            if (!seam) return;
            prev = keys[last - 1]; t0 = prev.t - loopLength;
        }
        else { prev = keys[i - 1]; t0 = prev.t; }
        if (i == last) return;
        next = keys[i + 1]; t2 = next.t;
        float h0 = key.t - t0, h1 = t2 - key.t;
        if (h0 <= 1e-6f || h1 <= 1e-6f) return;
        r = Slope(prev.rot, key.rot, next.rot, h0, h1);
        p = Slope(prev.pos, key.pos, next.pos, h0, h1);
        s = Slope(prev.scale, key.scale, next.scale, h0, h1);
    }

    static Vector3 Slope(Vector3 a, Vector3 b, Vector3 c, float h0, float h1) =>
        new(Slope(a.X, b.X, c.X, h0, h1), Slope(a.Y, b.Y, c.Y, h0, h1), Slope(a.Z, b.Z, c.Z, h0, h1));

    // The monotone cubic's slope (Fritsch and Butland's weighted harmonic mean of the two sides): zero
    // where the value turns back or rests, and never so steep that the curve passes a neighbour's value.
    static float Slope(float a, float b, float c, float h0, float h1)
    {
        float d0 = (b - a) / h0, d1 = (c - b) / h1;
        if (d0 * d1 <= 0f) return 0f;
        return 3f * (h0 + h1) / ((2f * h1 + h0) / d0 + (h1 + 2f * h0) / d1);
    }

    static void Add(ClipKey k, ref Vector3 e, ref Vector3 p, ref Vector3 s)
    {
        e += k.rot; p += k.pos; s += k.scale;
    }
}

/// <summary>A keyframe: offsets from the rest pose at clip time t.</summary>
public class ClipKey
{
    public float t;
    public Vector3 rot;
    public Vector3 pos;
    public Vector3 scale;
    /// <summary>The motion comes to rest at this key (a pause, a beat), as it does at a clip's first and last key.</summary>
    public bool hold;
}
