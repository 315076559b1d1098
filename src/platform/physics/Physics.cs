using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Physics queries of the current engine.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Acceleration of rigid bodies that use gravity, and of <see cref="CharacterController.SimpleMove"/>.</summary>
    public static Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>Whether queries report triggers when they do not say (off: casts pass through trigger volumes).</summary>
    public static bool queriesHitTriggers;

    static PhysicsWorld World => Engine.Current.GetSystem<PhysicsWorld>();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>The first collider on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var d = end - start;
        float len = d.Length();
        if (len < 1e-7f) return false;
        return World.Raycast(start, d / len, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Linecast(Vector3 start, Vector3 end,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction).ToArray();

    /// <summary>
    /// <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> without a new array: the nearest
    /// hits, nearest first, as many as <paramref name="results"/> holds; returns how many.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hitScratch);
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>
    /// <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, QueryTriggerInteraction)"/> without a new array:
    /// as many of the overlapping colliders as <paramref name="results"/> holds; returns how many.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = World.Overlap(Shape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, overlapScratch);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    [ThreadStatic] static List<RaycastHit>? hitList;
    [ThreadStatic] static List<Collider>? overlapList;
    static List<RaycastHit> hitScratch => hitList ??= new();
    static List<Collider> overlapScratch => overlapList ??= new();

    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(Shape.Capsule(position, position, radius), layerMask, queryTriggerInteraction);

    /// <summary>
    /// <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/> into <paramref name="results"/>
    /// (cleared first) instead of a new array, for a question asked every frame.
    /// </summary>
    public static List<Collider> OverlapSphere(Vector3 position, float radius, List<Collider> results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(Shape.Capsule(position, position, radius), layerMask, queryTriggerInteraction, results);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(Shape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>Makes the next queries see objects moved since the last frame or step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
