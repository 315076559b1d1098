using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A simple rigid body stepped with the physics step: gravity, linear and angular drag, frozen axes,
/// and contacts that push it out of solid colliders and stop it moving into them (it comes to rest
/// on the ground). A kinematic body is moved only by its transform or <see cref="MovePosition"/>.
/// Its colliders are those on its object and on children without a body of their own.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool detectCollisions = true;
    public RigidbodyConstraints constraints;
    /// <summary>Sliding friction against ground contacts (deceleration = friction × gravity).</summary>
    public float friction = 0.6f;

    Vector3 _velocity, _angularVelocity;
    internal Vector3 force, torque;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal readonly List<Collider> colliders = new();

    /// <summary>Velocity in units per second.</summary>
    public Vector3 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    /// <summary>Newer spellings of the same values.</summary>
    public Vector3 linearVelocity { get => _velocity; set => _velocity = value; }
    public float linearDamping { get => drag; set => drag = value; }
    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    /// <summary>Angular speed is capped at this many radians per second.</summary>
    public float maxAngularVelocity = 7f;

    /// <summary>Centre of mass in the object's local space; forces applied elsewhere also turn the body.</summary>
    public Vector3 centerOfMass;
    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * m; break;
            case ForceMode.Impulse: _velocity += f / m; break;
            case ForceMode.VelocityChange: _velocity += f; break;
        }
    }

    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(f), mode);

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: torque += t * m; break;
            case ForceMode.Impulse: _angularVelocity += t / m; break;
            case ForceMode.VelocityChange: _angularVelocity += t; break;
        }
    }

    /// <summary>A force at a world point: pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(f, mode);
        AddTorque(Vector3.Cross(point - worldCenterOfMass, f), mode);
    }

    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(t), mode);

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _velocity + Vector3.Cross(_angularVelocity, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => _velocity.LengthSquared() < 1e-6f && _angularVelocity.LengthSquared() < 1e-6f;

    /// <summary>Moves the body to <paramref name="p"/> at the next physics step.</summary>
    public void MovePosition(Vector3 p) => pendingPosition = p;

    /// <summary>Turns the body to <paramref name="r"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion r) => pendingRotation = r;

    public void Sleep() { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
    public void WakeUp() { }

    protected internal override void Awake() => owner?.engine?.GetSystem<PhysicsWorld>().Touch();

    internal Vector3 MaskPosition(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : v.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : v.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : v.Z);

    internal Vector3 MaskRotation(Vector3 w) => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : w.X,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : w.Y,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : w.Z);
}
