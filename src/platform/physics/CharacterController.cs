using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along solid colliders, climbs steps up to
/// <see cref="stepOffset"/>, does not walk up slopes steeper than <see cref="slopeLimit"/>, and reports
/// where it touched. It is itself a solid collider for others. A disabled controller neither moves nor blocks.
/// </summary>
public sealed class CharacterController : Collider
{
    float _radius = 0.5f, _height = 2f;
    Vector3 _center;

    public float radius { get => _radius; set => Resize(ref _radius, value); }
    public float height { get => _height; set => Resize(ref _height, value); }
    public Vector3 center { get => _center; set => Resize(ref _center, value); }
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.08f;
    public float minMoveDistance = 0.001f;

    /// <summary>Touched ground during the last move.</summary>
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>The movement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    float fallSpeed;

    internal override Shape ComputeShape()
    {
        // Always upright in the world, whatever the object's tilt.
        var m = WorldAxes(transform, out var x, out var y, out var z);
        var c = Vector3.Transform(center, m);
        float r = MathF.Abs(radius) * MathF.Max(x.Length(), z.Length());
        float half = MathF.Max(0f, MathF.Abs(height) * y.Length() * 0.5f - r);
        return Shape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }

    Shape ShapeAt(Vector3 position) => ComputeShape().Translated(position - transform.position);

    /// <summary>Moves by <paramref name="motion"/> (world units) and returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || !Alive) return CollisionFlags.None;
        var world = World;
        if (world == null) return CollisionFlags.None;
        // Too small to move (a paused game moves by zero): nothing changes, the last contacts stand.
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }
        world.EnsureFresh();
        var start = transform.position;
        float reach = motion.Length() + MathF.Abs(stepOffset) + 0.1f;
        var here = ShapeAt(start);
        var candidates = world.SolidsNear(here.min - new Vector3(reach), here.max + new Vector3(reach), this);

        var (posA, flagsA) = Slide(start, motion, candidates);
        var pos = posA; var flags = flagsA;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float hLen = horizontal.Length();
        if (stepOffset > 0 && hLen > 1e-5f && (flagsA & CollisionFlags.Sides) != 0 && motion.Y <= 0)
        {
            // Step up, across, and back down; keep it only if it gets further and lands on something.
            var hDir = horizontal / hLen;
            var (up, _) = Slide(start, Vector3.UnitY * (stepOffset + 0.02f), candidates);
            var (across, fAcross) = Slide(up, horizontal, candidates);
            var (down, fDown) = SweepDown(across, stepOffset + 0.02f + MathF.Max(0f, -motion.Y) + skinWidth, candidates);
            float progA = Vector3.Dot(posA - start, hDir), progB = Vector3.Dot(down - start, hDir);
            if ((fDown & CollisionFlags.Below) != 0 && progB > progA + 1e-4f && down.Y - start.Y <= stepOffset + 0.01f)
            {
                pos = down;
                flags = CollisionFlags.Below | (fAcross & CollisionFlags.Sides);
            }
        }
        transform.position += pos - start;
        float dt = owner?.engine?.Clock.deltaTime ?? 0f;
        velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        shape = ComputeShape();
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> units per second (its vertical part ignored), falling under gravity; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!isActiveAndEnabled || !Alive) return false;
        float dt = owner?.engine?.Clock.deltaTime ?? 0f;
        fallSpeed = isGrounded ? Physics.gravity.Y * dt : fallSpeed + Physics.gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        return isGrounded;
    }

    /// <summary>Lowers the capsule until it first touches something (no sliding), for landing on a step's rim.</summary>
    (Vector3 pos, CollisionFlags flags) SweepDown(Vector3 pos, float distance, List<Collider> candidates)
    {
        var origin = transform.position;
        var baseShape = ShapeAt(origin);
        float stepLen = MathF.Max(baseShape.radius * 0.25f, 0.005f);
        int steps = Math.Clamp((int)MathF.Ceiling(distance / stepLen), 1, 256);
        var d = -Vector3.UnitY * (distance / steps);
        bool Touching(Vector3 p, out Vector3 normal)
        {
            normal = Vector3.Zero;
            var me = baseShape.Translated(p - origin);
            foreach (var c in candidates)
                if (Geometry.Penetration(me, c.shape, out normal, out float depth) && depth > 1e-5f) return true;
            return false;
        }
        for (int i = 0; i < steps; i++)
        {
            var next = pos + d;
            if (!Touching(next, out var n))
            {
                pos = next;
                continue;
            }
            // Close in on the first touch.
            Vector3 lo = pos, hi = next;
            for (int k = 0; k < 10; k++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Touching(mid, out var mn)) { hi = mid; n = mn; } else lo = mid;
            }
            return (lo, n.Y > 0.05f ? CollisionFlags.Below : CollisionFlags.Sides);
        }
        return (pos, CollisionFlags.None);
    }

    (Vector3 pos, CollisionFlags flags) Slide(Vector3 pos, Vector3 delta, List<Collider> candidates)
    {
        var flags = CollisionFlags.None;
        var origin = transform.position;
        var baseShape = ShapeAt(origin);
        float r = MathF.Max(baseShape.radius, 0.01f);
        float total = delta.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(total / (r * 0.5f)), 1, 64);
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);
        var remaining = delta;
        for (int i = 0; i < steps; i++)
        {
            var stepVec = remaining / (steps - i);
            pos += stepVec;
            remaining -= stepVec;
            for (int iter = 0; iter < 4; iter++)
            {
                bool pushed = false;
                foreach (var c in candidates)
                {
                    var me = baseShape.Translated(pos - origin);
                    if (!Geometry.Penetration(me, c.shape, out var n, out float depth) || depth < 1e-6f) continue;
                    // A steep face is a wall: push out sideways instead of lifting the character.
                    // Box edges (a step's rim) still carry it, so steps and ledges work.
                    var block = n;
                    bool steep = n.Y > 0 && n.Y < cosSlope - 1e-4f && IsFace(c.shape, n);
                    if (steep)
                    {
                        var flat = new Vector3(n.X, 0, n.Z);
                        if (flat.LengthSquared() > 1e-8f) block = Vector3.Normalize(flat);
                    }
                    pos += block * (depth / MathF.Max(Vector3.Dot(n, block), 0.2f));
                    pushed = true;
                    if (!steep && n.Y > 0.35f) flags |= CollisionFlags.Below;
                    else if (n.Y < -0.35f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    float into = Vector3.Dot(remaining, block);
                    if (into < 0) remaining -= block * into;
                }
                if (!pushed) break;
            }
        }
        return (pos, flags);
    }

    static bool IsFace(in Shape s, Vector3 n)
    {
        if (s.kind != ShapeKind.Box) return true;
        float m = MathF.Max(MathF.Abs(Vector3.Dot(n, s.ax)), MathF.Max(MathF.Abs(Vector3.Dot(n, s.ay)), MathF.Abs(Vector3.Dot(n, s.az))));
        return m > 0.999f;
    }
}
