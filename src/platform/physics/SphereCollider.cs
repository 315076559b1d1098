using System.Numerics;

namespace Bellarune.Platform;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 lastCenter;
    float lastRadius = 0.5f;

    internal override bool InputsChanged()
    {
        bool changed = center != lastCenter || radius != lastRadius;
        lastCenter = center; lastRadius = radius;
        return changed;
    }

    internal override Shape ComputeShape()
    {
        var m = WorldAxes(transform, out var x, out var y, out var z);
        var c = Vector3.Transform(center, m);
        return Shape.Capsule(c, c, radius * MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length())));
    }
}
