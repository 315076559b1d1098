/*
 * Builds a world capsule as a segment between the two cap centres plus a radius, either from the
 * live transform or, in Build, from given values. Both follow the same sizing rule, so change them
 * together.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> around
/// <see cref="center"/>, along the local X (0), Y (1) or Z (2) axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set => Resize(ref _center, value); }
    public float radius { get => _radius; set => Resize(ref _radius, value); }
    public float height { get => _height; set => Resize(ref _height, value); }
    public int direction { get => _direction; set => Resize(ref _direction, value); }

    internal override Shape ComputeShape()
    {
        var m = WorldAxes(transform, out var x, out var y, out var z);
        var c = Vector3.Transform(center, m);
        // Puts the long axis first and the two across it after; values other than 0 and 2 mean Y.
        var (axis, a, b) = direction switch { 0 => (x, y, z), 2 => (z, x, y), _ => (y, x, z) };
        // The section stays round under uneven scale by taking the larger one.
        float r = MathF.Abs(radius) * MathF.Max(a.Length(), b.Length());
        // Height 2 and radius 0.5 leave a half segment of 0.5; a height below the diameter gives a
        // sphere.
        float halfSeg = MathF.Max(0f, MathF.Abs(height) * axis.Length() * 0.5f - r);
        var w = Unit(axis, Vector3.UnitY) * halfSeg;
        return Shape.Capsule(c - w, c + w, r);
    }

    /// <summary>
    /// Expects a world-space centre and a scale without negative parts, as the signs are not
    /// removed here.
    /// </summary>
    internal static Shape Build(Vector3 c, Quaternion rotation, Vector3 scale, float radius, float height, int direction)
    {
        Vector3 axis; float along, across;
        switch (direction)
        {
            case 0: axis = Vector3.UnitX; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: axis = Vector3.UnitZ; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = Vector3.UnitY; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = MathF.Abs(radius) * across;
        float halfSeg = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        var w = Mathf.Rotate(rotation, axis) * halfSeg;
        return Shape.Capsule(c - w, c + w, r);
    }
}
