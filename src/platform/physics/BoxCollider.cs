using System.Numerics;

namespace Bellarune.Platform;

/// <summary>An oriented box: <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Shape ComputeShape()
    {
        var t = transform;
        return Shape.Box(t.TransformPoint(center), t.rotation, size * AbsScale(t) * 0.5f);
    }
}
