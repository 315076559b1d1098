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

    internal void Sample(float time, Pose pose, int[] jointOfTrack, float weight)
    {
        float len = MathF.Max(length, 1e-4f);
        float u = time / len;
        for (int i = 0; i < tracks.Count && i < jointOfTrack.Length; i++)
        {
            int j = jointOfTrack[i];
            if (j < 0) continue;
            tracks[i].Evaluate(time, u, out var euler, out var pos, out var scale);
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
    /// <summary>Keyframes by clip time; eased between neighbours.</summary>
    public List<ClipKey> keys = new();

    internal void Evaluate(float time, float u, out Vector3 euler, out Vector3 position, out Vector3 scaleOffset)
    {
        euler = rot; position = pos; scaleOffset = scale;
        if (swing != Vector3.Zero || move != Vector3.Zero || pulse != Vector3.Zero)
        {
            float s = MathF.Sin(2f * MathF.PI * (freq * u + phase));
            euler += swing * s; position += move * s; scaleOffset += pulse * s;
        }
        int n = keys.Count;
        if (n == 0) return;
        if (n == 1 || time <= keys[0].t) { Add(keys[0], 1f, ref euler, ref position, ref scaleOffset); return; }
        if (time >= keys[n - 1].t) { Add(keys[n - 1], 1f, ref euler, ref position, ref scaleOffset); return; }
        int k = 1;
        while (k < n - 1 && keys[k].t < time) k++;
        var a = keys[k - 1]; var b = keys[k];
        float span = b.t - a.t;
        float f = span <= 1e-6f ? 1f : (time - a.t) / span;
        f = f * f * (3f - 2f * f);
        Add(a, 1f - f, ref euler, ref position, ref scaleOffset);
        Add(b, f, ref euler, ref position, ref scaleOffset);
    }

    static void Add(ClipKey k, float w, ref Vector3 e, ref Vector3 p, ref Vector3 s)
    {
        e += k.rot * w; p += k.pos * w; s += k.scale * w;
    }
}

/// <summary>A keyframe: offsets from the rest pose at clip time t.</summary>
public class ClipKey
{
    public float t;
    public Vector3 rot;
    public Vector3 pos;
    public Vector3 scale;
}
