/*
 * Turns a local box into an oriented world shape from the current transform, with size changes
 * reported through Resize.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>An oriented box: <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 center { get => _center; set => Resize(ref _center, value); }
    public Vector3 size { get => _size; set => Resize(ref _size, value); }

    internal override Shape ComputeShape()
    {
        var m = WorldAxes(transform, out var x, out var y, out var z);
        // Scale goes into the half sizes, so the axes are passed as unit vectors; an axis scaled
        // to zero falls back to the world's.
        return Shape.Box(Vector3.Transform(center, m), Unit(x, Vector3.UnitX), Unit(y, Vector3.UnitY), Unit(z, Vector3.UnitZ),
            Vector3.Abs(size) * 0.5f * new Vector3(x.Length(), y.Length(), z.Length()));
    }
}
