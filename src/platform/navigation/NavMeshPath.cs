using System.Numerics;

namespace Bellarune.Platform;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path (the start is not on the navigation mesh, or there is no mesh).</summary>
    PathInvalid = 2,
}

/// <summary>A path's corner points from start to end, and whether it reaches its goal.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = new();

    public Vector3[] corners => points.ToArray();
    /// <summary>The corners without a copy (<see cref="corners"/> makes a new array each time).</summary>
    public IReadOnlyList<Vector3> Points => points;
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, points.Count);
        for (int i = 0; i < n; i++) results[i] = points[i];
        return n;
    }

    public void ClearCorners() { points.Clear(); status = NavMeshPathStatus.PathInvalid; }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        float d = 0;
        for (int i = 1; i < points.Count; i++) d += Vector3.Distance(points[i - 1], points[i]);
        return d;
    }
}

/// <summary>The result of a navigation mesh query.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>How agents avoid each other.</summary>
public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance = 0,
    LowQualityObstacleAvoidance = 1,
    MedQualityObstacleAvoidance = 2,
    GoodQualityObstacleAvoidance = 3,
    HighQualityObstacleAvoidance = 4,
}

/// <summary>The agent size and grid resolution the navigation mesh is baked for.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Clearance kept from obstacles and floor edges.</summary>
    public float agentRadius = 0.3f;
    /// <summary>Obstacles above this height over the floor do not block.</summary>
    public float agentHeight = 2f;
    /// <summary>Obstacles whose top is at most this high over the floor can be stepped over.</summary>
    public float agentClimb = 0.2f;
    /// <summary>Cell edge length; grown automatically when the floors would need more than <see cref="maxCells"/>.</summary>
    public float cellSize = 0.25f;
    public int maxCells = 1_000_000;
    /// <summary>How far an agent or a query point may be from the mesh and still be snapped onto it.</summary>
    public float snapDistance = 5f;
}
