/*
 * Keeps a rotation, position and scale offset per joint in three equally long arrays, indexed by
 * RigBinding's joint numbers; RigBinding.Write applies them over the rest pose.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Per-joint offsets from the rest pose, blended layer over layer.</summary>
sealed class Pose
{
    public Quaternion[] rot;
    public Vector3[] pos;
    /// <summary>
    /// Stored as the difference from one: 0.2 draws the joint at 1.2 times its rest scale, zero
    /// leaves it alone.
    /// </summary>
    public Vector3[] scale;

    public Pose(int n)
    {
        rot = new Quaternion[n]; pos = new Vector3[n]; scale = new Vector3[n];
        Clear();
    }

    public int Count => rot.Length;

    public void Resize(int n)
    {
        // An equal size keeps the current offsets; any other size drops them all.
        if (n == rot.Length) return;
        rot = new Quaternion[n]; pos = new Vector3[n]; scale = new Vector3[n];
        Clear();
    }

    public void Clear()
    {
        Array.Fill(rot, Quaternion.Identity);
        Array.Clear(pos);
        Array.Clear(scale);
    }

    /// <summary>Moves joint j toward the given offsets by weight w (1 replaces).</summary>
    public void Blend(int j, Quaternion r, Vector3 p, Vector3 s, float w)
    {
        if (w >= 0.9999f) { rot[j] = r; pos[j] = p; scale[j] = s; return; }
        // Zero or negative weight leaves the joint untouched, so the unclamped lerps below only
        // see weights between 0 and 1.
        if (w <= 0f) return;
        rot[j] = Quaternion.Slerp(rot[j], r, w);
        pos[j] = Mathf.LerpUnclamped(pos[j], p, w);
        scale[j] = Mathf.LerpUnclamped(scale[j], s, w);
    }

    public void BlendFrom(Pose other, int j, float w) => Blend(j, other.rot[j], other.pos[j], other.scale[j], w);

    public void CopyFrom(Pose other)
    {
        // Counts by this pose's length: a shorter source throws, a longer one's extra joints are
        // ignored.
        Array.Copy(other.rot, rot, rot.Length);
        Array.Copy(other.pos, pos, pos.Length);
        Array.Copy(other.scale, scale, scale.Length);
    }
}
