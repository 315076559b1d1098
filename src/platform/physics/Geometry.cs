/*
 * Works out whether two boxes or capsules meet, how far one must be pushed to leave the other, and
 * where a ray enters one. PhysicsWorld narrows the candidates by their bounds and then passes
 * their shapes in here; no state is kept between calls. A capsule is handled as a core segment
 * plus a radius, so its tests come down to the distance from that segment to another segment or a
 * box, while two boxes go through separating axes. A sphere is a capsule whose ends coincide, so
 * zero-length segments are ordinary input.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Distance, overlap, penetration and ray tests between world shapes.</summary>
static class Geometry
{
    /// <summary>
    /// Compared with squared lengths, so a segment shorter than about 0.0003 counts as a point.
    /// </summary>
    const float Eps = 1e-7f;

    /// <summary>
    /// Projects p onto the line and clamps the fraction t to the segment. With a = (0,0,0), b =
    /// (4,0,0) and p = (6,1,0), 24 / 16 = 1.5 becomes 1 and b is returned. A point-like segment
    /// gives t = 0 and a, avoiding a division by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < Eps ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Nearly parallel segments have no single best s, so 0 is taken and the clamping
                // of t below corrects it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the old s no longer fits, so s is solved again for
                // that end. For (0,0,0)-(4,0,0) against (6,1,0)-(10,1,0), s starts at 0 and t at
                // -1.5; t becomes 0, s becomes 1, and the squared distance is 5.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// An axis on which the point lies between the faces adds nothing, so a point inside gives 0.
    /// With half = (1,1,1), l = (3,0,2) gives 4 + 0 + 1 = 5.
    /// </summary>
    static float PointBoxDist2Local(Vector3 l, Vector3 half)
    {
        float dx = MathF.Max(MathF.Abs(l.X) - half.X, 0), dy = MathF.Max(MathF.Abs(l.Y) - half.Y, 0), dz = MathF.Max(MathF.Abs(l.Z) - half.Z, 0);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Closest points of a segment and a box; returns the squared distance (0 when they meet).
    /// The distance along the segment is convex, so a ternary search finds its minimum.
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in Shape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // In the box's own frame its sides line up with the axes. The result is compared with
        // world radii, so ToLocal must keep lengths.
        Vector3 la = box.ToLocal(a), lb = box.ToLocal(b), h = box.half;
        float best;
        float t;
        if ((lb - la).LengthSquared() < 1e-10f) { t = 0; best = PointBoxDist2Local(la, h); }
        else
        {
            float lo = 0, hi = 1;
            // Each pass keeps two thirds of the range, so the width limit is reached after about
            // 29 passes, before the cap of 40.
            for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (PointBoxDist2Local(Mathf.LerpUnclamped(la, lb, m1), h) <= PointBoxDist2Local(Mathf.LerpUnclamped(la, lb, m2), h)) hi = m2; else lo = m1;
            }
            t = (lo + hi) * 0.5f;
            best = PointBoxDist2Local(Mathf.LerpUnclamped(la, lb, t), h);
            // The search ends on a midpoint and so lands just short of an end; the ends are tried
            // on their own to get them exactly.
            float da = PointBoxDist2Local(la, h), db = PointBoxDist2Local(lb, h);
            if (da < best) { best = da; t = 0; }
            if (db < best) { best = db; t = 1; }
        }
        var lp = Mathf.LerpUnclamped(la, lb, t);
        onSegment = box.ToWorld(lp);
        // Clamping gives the nearest point of the box. When lp is inside, both points coincide and
        // their difference gives no direction, which CapsuleBox has to handle.
        onBox = box.ToWorld(Vector3.Clamp(lp, -h, h));
        return best;
    }

    // ---------------------------------------------------------------- overlap

    public static bool Overlaps(in Shape s, in Shape o)
    {
        if (!s.BoundsOverlap(o)) return false;
        if (s.kind == ShapeKind.Capsule && o.kind == ShapeKind.Capsule)
        {
            float r = s.radius + o.radius;
            // Touching capsules count as overlapping here, as do a capsule and a box below,
            // whereas BoxBox reports boxes that merely touch as apart.
            return SegmentSegment(s.a, s.b, o.a, o.b, out _, out _) <= r * r;
        }
        if (s.kind == ShapeKind.Capsule) return SegmentBox(s.a, s.b, o, out _, out _) <= s.radius * s.radius;
        if (o.kind == ShapeKind.Capsule) return SegmentBox(o.a, o.b, s, out _, out _) <= o.radius * o.radius;
        return BoxBox(s, o, out _, out _);
    }

    // ---------------------------------------------------------------- penetration

    /// <summary>
    /// When <paramref name="mover"/> overlaps <paramref name="other"/>: the direction to push the mover
    /// out (unit) and how far.
    /// </summary>
    public static bool Penetration(in Shape mover, in Shape other, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero; depth = 0;
        if (!mover.BoundsOverlap(other)) return false;
        if (mover.kind == ShapeKind.Capsule && other.kind == ShapeKind.Capsule)
        {
            float r = mover.radius + other.radius;
            float d2 = SegmentSegment(mover.a, mover.b, other.a, other.b, out var c1, out var c2);
            if (d2 >= r * r) return false;
            float d = MathF.Sqrt(d2);
            // c1 lies on the mover, so the normal leads away from the other shape. Crossing cores
            // leave no direction to divide out, so one is made from the mover's axis.
            normal = d > 1e-6f ? (c1 - c2) / d : Perpendicular(mover.b - mover.a);
            depth = r - d;
            return true;
        }
        if (mover.kind == ShapeKind.Capsule) return CapsuleBox(mover, other, out normal, out depth);
        if (other.kind == ShapeKind.Capsule)
        {
            if (!CapsuleBox(other, mover, out normal, out depth)) return false;
            // CapsuleBox gives the push for the capsule, but here the box is the mover, so the
            // direction is turned round.
            normal = -normal;
            return true;
        }
        return BoxBox(mover, other, out normal, out depth);
    }

    /// <summary>
    /// The cross product with up gives a level direction at right angles to the axis. It vanishes
    /// for an upright or zero-length axis, and straight up is returned instead.
    /// </summary>
    static Vector3 Perpendicular(Vector3 axis)
    {
        var p = Vector3.Cross(axis, Vector3.UnitY);
        if (p.LengthSquared() < 1e-8f) return Vector3.UnitY;
        return Vector3.Normalize(p);
    }

    static bool CapsuleBox(in Shape cap, in Shape box, out Vector3 normal, out float depth)
    {
        float d2 = SegmentBox(cap.a, cap.b, box, out var onSeg, out var onBox);
        float r = cap.radius;
        if (d2 >= r * r) { normal = Vector3.Zero; depth = 0; return false; }
        // Closer than 0.00001, the difference of the two points is too short to give a reliable
        // direction.
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            normal = (onSeg - onBox) / d;
            depth = r - d;
            return true;
        }
        // The segment runs inside the box: push out through the nearest face.
        var l = box.ToLocal(onSeg);
        var h = box.half;
        // Room left to the nearest face on each axis; the push covers that plus the radius. With h
        // = (1,1,1), l = (0.8,0,0) and r = 0.3, bx is 0.2 and the push is 0.5 along +ax.
        float bx = h.X - MathF.Abs(l.X), by = h.Y - MathF.Abs(l.Y), bz = h.Z - MathF.Abs(l.Z);
        if (bx <= by && bx <= bz) { normal = box.ax * Sign(l.X); depth = bx + r; }
        else if (by <= bz) { normal = box.ay * Sign(l.Y); depth = by + r; }
        else { normal = box.az * Sign(l.Z); depth = bz + r; }
        return true;
    }

    /// <summary>
    /// Zero counts as positive, so a point on the box's middle plane still gets a unit normal.
    /// </summary>
    static float Sign(float v) => v < 0 ? -1f : 1f;

    /// <summary>Separating-axis test of two boxes; on overlap, the axis and depth of least penetration (pushing <paramref name="s"/>).</summary>
    public static bool BoxBox(in Shape s, in Shape o, out Vector3 normal, out float depth)
    {
        // On false these may hold leftovers from the axes tried so far, so callers must check the
        // result before using them.
        normal = Vector3.Zero; depth = float.MaxValue;
        var t = s.center - o.center;
        // Three face axes from each box plus up to nine cross products of their edges.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = s.ax; axes[1] = s.ay; axes[2] = s.az;
        axes[3] = o.ax; axes[4] = o.ay; axes[5] = o.az;
        int n = 6;
        Span<Vector3> sa = stackalloc Vector3[] { s.ax, s.ay, s.az };
        Span<Vector3> oa = stackalloc Vector3[] { o.ax, o.ay, o.az };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(sa[i], oa[j]);
                float len2 = c.LengthSquared();
                // Nearly parallel edges give a cross product close to zero, which cannot be
                // normalised. Unit axes are needed for the overlaps to be comparable lengths.
                if (len2 > 1e-6f) axes[n++] = c / MathF.Sqrt(len2);
            }
        for (int k = 0; k < n; k++)
        {
            var L = axes[k];
            // Half the width of the box's shadow on L. A box with halves of 1 turned 45 degrees
            // about one axis casts about 0.707 + 0.707 = 1.414.
            float rs = s.half.X * MathF.Abs(Vector3.Dot(s.ax, L)) + s.half.Y * MathF.Abs(Vector3.Dot(s.ay, L)) + s.half.Z * MathF.Abs(Vector3.Dot(s.az, L));
            float ro = o.half.X * MathF.Abs(Vector3.Dot(o.ax, L)) + o.half.Y * MathF.Abs(Vector3.Dot(o.ay, L)) + o.half.Z * MathF.Abs(Vector3.Dot(o.az, L));
            float dist = Vector3.Dot(t, L);
            float overlap = rs + ro - MathF.Abs(dist);
            // A single axis with a gap proves the boxes apart.
            if (overlap <= 0) return false;
            // Face axes first, so resting boxes are pushed along a face normal rather than an edge axis.
            if (overlap < depth - (k >= 6 ? 1e-4f : 0f))
            {
                depth = overlap;
                // t runs from o to s, so the sign of dist tells which side s is on. With halves of
                // 1 and s 1.5 along +x, the overlap is 2 - 1.5 = 0.5 and s is pushed 0.5 along +x.
                normal = dist < 0 ? -L : L;
            }
        }
        return true;
    }

    // ---------------------------------------------------------------- rays

    /// <summary>First entry of a ray into the shape within <paramref name="maxDistance"/>; a ray starting inside does not hit.</summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // dir must be a unit vector, as the sphere test in RayCapsule leaves out its squared
        // length; PhysicsWorld.StartRay normalises it.
        return s.kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Cuts the ray by the three pairs of faces in the box's frame: the latest entry is the hit,
    /// provided it comes before the earliest exit.
    /// </summary>
    static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.Zero;
        var o = s.ToLocal(origin);
        var d = s.DirToLocal(dir);
        var h = s.half;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tmin = 0, tmax = maxDistance;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Running level with these faces, the ray can neither enter nor leave through them, so
            // the origin must already lie between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sgn = -1;
            // Moving towards negative, the ray meets the high face first, so the distances swap
            // and the normal turns positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); sgn = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = sgn; }
            if (t2 < tmax) tmax = t2;
            // tmax starts at maxDistance, so this also drops a box that lies too far away.
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        distance = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = s.DirToWorld(ln);
        return true;
    }

    /// <summary>
    /// Takes the nearest entry among the two end spheres and the side of the cylinder between them.
    /// </summary>
    static bool RayCapsule(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.Zero;
        float r = s.radius;
        if ((origin - ClosestOnSegment(origin, s.a, s.b, out _)).LengthSquared() <= r * r) return false;
        float best = float.MaxValue;
        Vector3 bestN = Vector3.Zero;
        // Solves the ray against one end sphere and keeps the hit in best and bestN if it is
        // nearer. With m = (-5,0,0), dir = +x and r = 1, b = -5, cc = 24 and disc = 1, so t = 4.
        void Sphere(Vector3 c)
        {
            var m = origin - c;
            float b = Vector3.Dot(m, dir), cc = m.LengthSquared() - r * r;
            if (cc > 0 && b > 0) return;
            float disc = b * b - cc;
            if (disc < 0) return;
            float t = -b - MathF.Sqrt(disc);
            if (t >= 0 && t < best) { best = t; bestN = Vector3.Normalize(origin + dir * t - c); }
        }
        Sphere(s.a);
        var ab = s.b - s.a;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            Sphere(s.b);
            var u = ab / len;
            var m = origin - s.a;
            // Removing the part along the axis turns the side into a circle in a plane. np is
            // shorter than dir when the ray slants, hence the division by qa below.
            var mp = m - u * Vector3.Dot(m, u);
            var np = dir - u * Vector3.Dot(dir, u);
            float qa = np.LengthSquared(), qb = Vector3.Dot(mp, np), qc = mp.LengthSquared() - r * r;
            // A ray along the axis cannot enter through the side; the end spheres cover it.
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0 && t < best)
                    {
                        var p = origin + dir * t;
                        float along = Vector3.Dot(p - s.a, u);
                        // The quadratic describes an endless cylinder, so hits past either end are
                        // dropped and left to the spheres.
                        if (along >= 0 && along <= len) { best = t; bestN = Vector3.Normalize(p - (s.a + u * along)); }
                    }
                }
            }
        }
        // A miss leaves best at float.MaxValue and is turned away here too. That needs a smaller
        // maxDistance, and PhysicsWorld.StartRay replaces infinity with 1e5.
        if (best > maxDistance) return false;
        distance = best;
        normal = bestN;
        return true;
    }
}
