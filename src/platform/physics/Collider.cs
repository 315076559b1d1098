using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Base of the box, sphere and capsule colliders and of the character controller.
/// A solid collider blocks character controllers, rigid bodies and line casts; a trigger instead
/// reports other colliders entering, staying in and leaving it (see <see cref="PhysicsWorld"/>).
/// One that blocks no bodies (<see cref="blocksBodies"/> off) answers only line casts and overlap queries.
/// A collider takes part only while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    internal int id;            // given by the physics world on registration
    internal int generation;    // bumped each time the collider (re)joins, so a quick off/on still reads as leave + enter
    internal Shape shape;       // world shape as of the last refresh
    internal bool mover;        // on or under a rigid body, character controller or agent
    internal Rigidbody? body;
    internal PhysicsWorld? world;   // the world it is registered with
    internal bool stale;        // moved or resized since its shape was last worked out, and on the world's list for it
    internal int slot = -1;     // its place in the world's sweep (small or large list), -1 when not live
    internal bool large;
    internal int gridX0 = -1, gridX1, gridZ0, gridZ1, gridStamp;  // the cells of the world's grid it is filed under (-1: none)

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderChanged(this, triggerFlag: true);
        }
    }

    /// <summary>
    /// Off: the collider still answers line casts and overlap queries (a camera's line of sight stops
    /// at it), but characters and rigid bodies pass through it, no trigger meets it and the navigation
    /// bake leaves it out: a thin trim can stop a camera without narrowing anyone's way. Set when authored.
    /// </summary>
    public bool blocksBodies = true;

    internal PhysicsWorld? World => owner?.engine?.GetSystem<PhysicsWorld>();

    /// <summary>The rigid body on this object or the nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody => owner == null ? null : GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider takes part in physics (enabled, on an active object, not destroyed).</summary>
    public bool isLive => enabledCalled && registered && !destroyed;

    /// <summary>The world shape computed from the transform now.</summary>
    internal abstract Shape ComputeShape();

    /// <summary>
    /// Its transform or one above it moved, or its size changed: the world works its shape out again
    /// at its next refresh.
    /// </summary>
    internal void Moved()
    {
        if (stale || world == null) return;
        stale = true;
        world.Moved(this);
    }

    /// <summary>Sets a size field and tells the world when it changed.</summary>
    protected void Resize<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Moved();
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        world = null;
        stale = false;
        slot = -1;
        gridX0 = -1;
    }

    /// <summary>World-space bounds of the collider at its transform's current place.</summary>
    public Bounds bounds
    {
        get
        {
            var s = ComputeShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ComputeShape().ClosestPoint(position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var dir = ray.direction;
        if (dir.LengthSquared() < 1e-12f) return false;
        dir = Vector3.Normalize(dir);
        if (!Geometry.Raycast(ComputeShape(), ray.origin, dir, maxDistance, out float d, out var n)) return false;
        hitInfo = new RaycastHit { point = ray.origin + dir * d, normal = n, distance = d, collider = this };
        return true;
    }

    protected internal override void Awake() => World?.Touch();

    protected internal override void OnEnable()
    {
        generation++;
        World?.ColliderChanged(this);
    }

    protected internal override void OnDisable() => World?.ColliderChanged(this);

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

    /// <summary>One walk up the hierarchy: the world matrix and its three (scaled) axes.</summary>
    internal static Matrix4x4 WorldAxes(Transform t, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        var m = t.localToWorldMatrix;
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
        return m;
    }

    internal static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }
}
