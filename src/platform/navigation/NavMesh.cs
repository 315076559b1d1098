using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Navigation mesh queries and baking for the current engine.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavMeshWorld World => Engine.Current.GetSystem<NavMeshWorld>();

    /// <summary>What the next bake is made for (agent radius, climb, cell size...).</summary>
    public static NavMeshBuildSettings settings => World.settings;

    /// <summary>Bakes the walkable areas now (it also happens by itself when a scene loads and when floors or static solids change).</summary>
    public static void Bake() => World.Bake();

    /// <summary>The point on the mesh nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas) =>
        World.SamplePosition(sourcePosition, maxDistance, out hit);

    /// <summary>
    /// Plans a path into <paramref name="path"/>. True when a path exists (complete, or partial up to the
    /// reachable point nearest the target); false when the start is not on the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        World.CalculatePath(sourcePosition, targetPosition, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        World.CalculatePath(sourcePosition, targetPosition, path);

    /// <summary>True when walking straight from source to target leaves the mesh; the hit says where.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas) =>
        World.Raycast(sourcePosition, targetPosition, out hit);
}
