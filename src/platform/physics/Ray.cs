/*
 * Keeps the direction unit length or zero by passing both constructor and setter through Norm, so
 * GetPoint's argument is a true distance along the ray.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (kept unit length).</summary>
public struct Ray
{
    Vector3 _direction;
    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = Norm(direction); }

    public Vector3 direction { readonly get => _direction; set => _direction = Norm(value); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>
    /// Lengths under 1e-6 (1e-12 squared) become zero, because normalizing a zero vector gives NaN;
    /// GetPoint then returns origin.
    /// </summary>
    static Vector3 Norm(Vector3 d) => d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
    public override readonly string ToString() => $"Ray({origin} -> {_direction})";
}
