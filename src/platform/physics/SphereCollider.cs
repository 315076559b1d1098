using System.Numerics;

namespace Bellarune.Platform;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set => Resize(ref _center, value); }
    public float radius { get => _radius; set => Resize(ref _radius, value); }

    internal override Shape ComputeShape()
    {
        var m = WorldAxes(transform, out var x, out var y, out var z);
        var c = Vector3.Transform(center, m);
        return Shape.Capsule(c, c, radius * MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length())));
    }
}
