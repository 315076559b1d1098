using System.Numerics;

namespace Bellarune.Platform;

public enum NavMeshObstacleShape { Capsule = 0, Box = 1 }

/// <summary>
/// Something agents keep clear of: they steer around it, and with <see cref="carving"/> paths are
/// planned around it as well (its cells are closed while it is on). The solid colliders of an object
/// with an obstacle are left out of the static bake, since the obstacle may move.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public float radius = 0.5f;
    public float height = 2f;
    public bool carving;

    /// <summary>Its movement per second over the last frame.</summary>
    public Vector3 velocity { get; internal set; }
    internal Vector3 lastPosition;
    internal bool seen;

    protected internal override void Awake() => owner?.engine?.GetSystem<NavMeshWorld>();
    protected internal override void OnEnable() => seen = false;

    internal Shape WorldShape()
    {
        var t = transform;
        var s = Collider.AbsScale(t);
        var c = t.TransformPoint(center);
        if (shape == NavMeshObstacleShape.Box) return Shape.Box(c, t.rotation, size * s * 0.5f);
        return CapsuleCollider.Build(c, Quaternion.Identity, s, radius, height, 1);
    }

    /// <summary>The radius agents keep from its centre in the ground plane.</summary>
    internal float FlatRadius()
    {
        var s = Collider.AbsScale(transform);
        return shape == NavMeshObstacleShape.Box
            ? MathF.Max(size.X * s.X, size.Z * s.Z) * 0.5f
            : radius * MathF.Max(s.X, s.Z);
    }
}
