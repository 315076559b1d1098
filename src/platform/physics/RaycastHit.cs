/*
 * Pairs a hit's geometry with its collider, through which the object properties are looked up on
 * each read, giving null without one.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>What a ray or line cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider?.transform;
    public readonly SceneObject? gameObject => collider?.gameObject;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
