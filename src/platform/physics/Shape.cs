/*
 * Builds boxes and capsules through static factories that also store axis-aligned bounds, which
 * BoundsOverlap compares without looking at the exact shape. The kind decides which fields hold
 * data: axes and half extents, or segment and radius. Changing a field does not recompute the
 * bounds, so Translated shifts them along with the geometry.
 */
using System.Numerics;

namespace Bellarune.Platform;

enum ShapeKind : byte { Box, Capsule }

/// <summary>
/// A collider's shape in world space: an oriented box, or a capsule (a segment swept by a radius;
/// a sphere is a capsule whose segment has no length).
/// </summary>
struct Shape
{
    public ShapeKind kind;
    public Vector3 center;          // box centre; capsule midpoint
    public Vector3 ax, ay, az;      // box unit axes
    public Vector3 half;            // box half extents
    public Vector3 a, b;            // capsule segment
    public float radius;            // capsule radius
    public Vector3 min, max;        // world bounds

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new Shape
        {
            kind = ShapeKind.Box,
            center = center,
            ax = Mathf.Rotate(rotation, Vector3.UnitX),
            ay = Mathf.Rotate(rotation, Vector3.UnitY),
            az = Mathf.Rotate(rotation, Vector3.UnitZ),
            half = Vector3.Abs(half),
        };
        // Each world extent sums the axes' absolute shares: half (2, 1, 1) turned 45 degrees about
        // Z reaches 0.707 * 2 + 0.707 * 1, about 2.12, along X.
        var e = Vector3.Abs(s.ax) * s.half.X + Vector3.Abs(s.ay) * s.half.Y + Vector3.Abs(s.az) * s.half.Z;
        s.min = center - e;
        s.max = center + e;
        return s;
    }

    /// <summary>
    /// The axes are used as given and must be unit length and perpendicular, or ToLocal and ToWorld
    /// stop being inverses.
    /// </summary>
    public static Shape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var s = new Shape { kind = ShapeKind.Box, center = center, ax = ax, ay = ay, az = az, half = Vector3.Abs(half) };
        var e = Vector3.Abs(ax) * s.half.X + Vector3.Abs(ay) * s.half.Y + Vector3.Abs(az) * s.half.Z;
        s.min = center - e;
        s.max = center + e;
        return s;
    }

    public static Shape Capsule(Vector3 a, Vector3 b, float radius)
    {
        // A negative radius would put min above max.
        radius = MathF.Abs(radius);
        return new Shape
        {
            kind = ShapeKind.Capsule,
            a = a, b = b, radius = radius,
            center = (a + b) * 0.5f,
            min = Vector3.Min(a, b) - new Vector3(radius),
            max = Vector3.Max(a, b) + new Vector3(radius),
        };
    }

    public Shape Translated(Vector3 d)
    {
        // Copies the struct, so the caller's shape stays put; axes, half extents and radius don't
        // depend on position.
        var s = this;
        s.center += d; s.a += d; s.b += d; s.min += d; s.max += d;
        return s;
    }

    /// <summary>
    /// For boxes only: a capsule's axes are left zero, so the result would be zero.
    /// </summary>
    public Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public Vector3 ToWorld(Vector3 l) => center + ax * l.X + ay * l.Y + az * l.Z;
    public Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    public Vector3 DirToWorld(Vector3 l) => ax * l.X + ay * l.Y + az * l.Z;

    /// <summary>
    /// Bounds that merely touch count as overlapping.
    /// </summary>
    public bool BoundsOverlap(in Shape o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public bool BoundsOverlap(Vector3 qmin, Vector3 qmax) =>
        min.X <= qmax.X && max.X >= qmin.X && min.Y <= qmax.Y && max.Y >= qmin.Y && min.Z <= qmax.Z && max.Z >= qmin.Z;

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        // Clamping in box space leaves an inside point unchanged and pulls an outside one to the
        // surface.
        if (kind == ShapeKind.Box)
            return ToWorld(Vector3.Clamp(ToLocal(p), -half, half));
        var c = Geometry.ClosestOnSegment(p, a, b, out _);
        var d = p - c;
        float len = d.Length();
        // The <= also protects the division: with len 0 and radius 0, p is returned before
        // dividing.
        return len <= radius ? p : c + d / len * radius;
    }
}
