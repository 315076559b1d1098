using System.Numerics;

namespace Bellarune.Platform;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override Shape ComputeShape()
    {
        var t = transform;
        var s = AbsScale(t);
        var c = t.TransformPoint(center);
        return Shape.Capsule(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
