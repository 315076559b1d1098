using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Marks walkable floor for the navigation bake. The walkable area is the top of the colliders on this
/// object (and its children, with <see cref="includeChildren"/>); without colliders it is the top of
/// <see cref="size"/> around <see cref="center"/>, or of the object's unit box scaled by its transform
/// when no size is given. Switching a floor on or off re-bakes the navigation mesh.
/// </summary>
public sealed class NavMeshFloor : Component
{
    public bool includeChildren = true;
    public Vector3 center;
    public Vector3 size;

    protected internal override void Awake() => owner?.engine?.GetSystem<NavMeshWorld>();
    protected internal override void OnEnable() => owner?.engine?.GetSystem<NavMeshWorld>().MarkDirty();
    protected internal override void OnDisable() => owner?.engine?.FindSystem<NavMeshWorld>()?.MarkDirty();

    /// <summary>World-space boxes whose tops are walkable.</summary>
    internal IEnumerable<(Vector3 min, Vector3 max)> Regions()
    {
        var cols = includeChildren ? GetComponentsInChildren<Collider>() : GetComponents<Collider>();
        bool any = false;
        foreach (var c in cols)
        {
            if (!c.isLive || c is CharacterController) continue;
            any = true;
            var s = c.ComputeShape();
            yield return (s.min, s.max);
        }
        if (any) yield break;
        var sz = size == Vector3.Zero ? Vector3.One : size;
        var t = transform;
        var box = Shape.Box(t.TransformPoint(center), t.rotation, sz * Collider.AbsScale(t) * 0.5f);
        yield return (box.min, box.max);
    }
}
