using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A walker on the navigation mesh. Given a destination it plans a path at once (so
/// <see cref="pathPending"/> is never true for long), then each frame accelerates along it up to
/// <see cref="speed"/>, turns towards its heading at <see cref="angularSpeed"/>, brakes so it stops
/// within <see cref="stoppingDistance"/> of the end, and steers around other agents and obstacles.
/// An unreachable destination takes it to the reachable point nearest to it.
///
/// A disabled agent does nothing; its destination is kept and walked to when it is enabled again,
/// at which point it is placed on the mesh where its transform now stands. The transform stays the
/// truth: moving it by hand moves the agent.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.35f;
    public float height = 2f;
    public float baseOffset;
    public int avoidancePriority = 50;
    public ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public bool autoRepath = true;
    public int areaMask = NavMesh.AllAreas;

    Vector3 _destination;
    bool hasDestination, _isStopped, needsPath, needsPlace = true;
    readonly NavMeshPath _path = new();
    int next;                 // index of the corner being walked to
    int pathVersion = -1;
    float curSpeed;
    Vector3 _velocity;
    float _remaining;
    internal Vector3 preferred, avoid;
    internal float slow = 1f;
    internal int id;
    static int nextId;

    NavMeshWorld? World => owner?.engine?.GetSystem<NavMeshWorld>();

    public Vector3 destination
    {
        get => hasDestination ? _destination : transform.position;
        set => SetDestination(value);
    }

    public bool isStopped { get => _isStopped; set => _isStopped = value; }

    /// <summary>Current velocity; setting it takes over the speed for this frame.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set { _velocity = value; curSpeed = NavMeshWorld.Flat(value).Length(); }
    }

    public Vector3 desiredVelocity => preferred;

    /// <summary>Distance left along the path; 0 without a destination, infinite when no path could be made.</summary>
    public float remainingDistance => !hasDestination ? 0f : _path.points.Count == 0 ? float.PositiveInfinity : _remaining;

    /// <summary>Paths are planned at once, so this is only true while a destination waits for the agent to be enabled.</summary>
    public bool pathPending => needsPath && hasDestination;

    public bool hasPath => _path.points.Count >= 2;
    public NavMeshPath path => _path;
    public NavMeshPathStatus pathStatus => _path.status;
    public bool isPathStale => pathVersion != (World?.version ?? pathVersion);
    public bool isOnNavMesh => isActiveAndEnabled && (World?.Grid.OpenAt(transform.position) ?? false);
    public Vector3 steeringTarget => next < _path.points.Count ? _path.points[next] : transform.position;
    public Vector3 nextPosition { get => transform.position; set { if (updatePosition) transform.position = value; } }
    internal bool IsMoving => curSpeed > 0.01f;

    protected internal override void Awake()
    {
        id = ++nextId;
        owner?.engine?.GetSystem<NavMeshWorld>();
    }

    protected internal override void OnEnable()
    {
        needsPlace = true;
        if (hasDestination) needsPath = true;
    }

    protected internal override void OnDisable()
    {
        curSpeed = 0;
        _velocity = Vector3.Zero;
        preferred = avoid = Vector3.Zero;
    }

    /// <summary>Sends the agent to <paramref name="target"/>; false when no path can be made now (or the agent is off).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Alive) return false;
        bool same = hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-6f && !needsPath;
        _destination = target;
        hasDestination = true;
        if (!isActiveAndEnabled) { needsPath = true; return false; }
        var world = World;
        if (world == null) { needsPath = true; return false; }
        if (same && pathVersion == world.version) return _path.status != NavMeshPathStatus.PathInvalid;
        if (needsPlace) Place(world.Grid);
        if (!needsPath && TryMoveEnd(world, target)) return true;
        Plan(world);
        return _path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Forgets the destination and path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        needsPath = false;
        _path.ClearCorners();
        next = 0;
        _remaining = 0;
    }

    /// <summary>Moves the agent to <paramref name="position"/> on the mesh at once; its destination, if any, is planned again.</summary>
    public bool Warp(Vector3 position)
    {
        var world = World;
        transform.position = position;
        curSpeed = 0;
        _velocity = Vector3.Zero;
        if (world == null) return false;
        bool ok = Place(world.Grid);
        if (hasDestination) needsPath = true;
        return ok;
    }

    /// <summary>Moves by <paramref name="offset"/> where the mesh allows (stays put otherwise).</summary>
    public void Move(Vector3 offset)
    {
        var world = World;
        if (world == null || !isActiveAndEnabled) return;
        var g = world.Grid;
        var p = transform.position + NavMeshWorld.Flat(offset);
        if (g.OpenAt(p)) transform.position = new Vector3(p.X, g.HeightAt(p) + baseOffset, p.Z);
    }

    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        var world = World;
        return world != null && world.CalculatePath(transform.position, target, result);
    }

    /// <summary>Follows a path made elsewhere (for example by <see cref="NavMesh.CalculatePath"/>).</summary>
    public bool SetPath(NavMeshPath p)
    {
        if (p.points.Count == 0) return false;
        _path.points.Clear();
        _path.points.AddRange(p.points);
        _path.status = p.status;
        _destination = p.points[^1];
        hasDestination = true;
        needsPath = false;
        next = Math.Min(1, _path.points.Count - 1);
        pathVersion = World?.version ?? -1;
        UpdateRemaining();
        return true;
    }

    // Old spellings some scripts use.
    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    internal float FlatRadius() => radius * MathF.Max(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Z));

    internal void MeshChanged() { if (hasDestination && autoRepath) needsPath = true; }

    bool Place(NavGrid g)
    {
        needsPlace = false;
        if (g.Empty) return false;
        var p = transform.position;
        int i = g.Nearest(p, World!.settings.snapDistance);
        if (i < 0) return false;
        var q = g.OpenAt(p) ? new Vector3(p.X, g.HeightAt(p), p.Z) : g.Center(i);
        if (updatePosition) transform.position = q + Vector3.UnitY * baseOffset;
        return true;
    }

    void Plan(NavMeshWorld world)
    {
        needsPath = false;
        pathVersion = world.version;
        world.CalculatePath(FeetPosition, _destination, _path);
        next = Math.Min(1, Math.Max(0, _path.points.Count - 1));
        UpdateRemaining();
    }

    /// <summary>A destination that moved a little and is still in sight of the last leg only moves the path's end.</summary>
    bool TryMoveEnd(NavMeshWorld world, Vector3 target)
    {
        if (_path.status != NavMeshPathStatus.PathComplete || pathVersion != world.version || _path.points.Count < 2) return false;
        var g = world.Grid;
        if (!g.OpenAt(target)) return false;
        var from = next >= _path.points.Count - 1 ? FeetPosition : _path.points[^2];
        if (!g.LineOpen(from, target)) return false;
        _path.points[^1] = new Vector3(target.X, g.HeightAt(target), target.Z);
        if (next >= _path.points.Count) next = _path.points.Count - 1;
        UpdateRemaining();
        return true;
    }

    Vector3 FeetPosition => transform.position - Vector3.UnitY * baseOffset;

    void UpdateRemaining()
    {
        var pts = _path.points;
        if (pts.Count == 0) { _remaining = 0; return; }
        var p = FeetPosition;
        float d = 0;
        var prev = p;
        for (int i = Math.Max(next, 0); i < pts.Count; i++)
        {
            d += NavMeshWorld.Flat(pts[i] - prev).Length();
            prev = pts[i];
        }
        _remaining = d;
    }

    // ---------------------------------------------------------------- per-frame steps, run by the navigation world

    internal void Prepare(NavMeshWorld world, NavGrid g)
    {
        if (needsPlace) Place(g);
        if (needsPath && hasDestination) Plan(world);
        var pts = _path.points;
        preferred = Vector3.Zero;
        if (pts.Count == 0) { curSpeed = 0; return; }
        var p = FeetPosition;
        // Skip corners already reached or that can be cut straight across.
        while (next < pts.Count - 1 &&
               (NavMeshWorld.Flat(pts[next] - p).LengthSquared() < 1e-4f || g.LineOpen(p, pts[next + 1])))
            next++;
        if (next < pts.Count && !g.LineOpen(p, pts[next]) && g.OpenAt(p) && autoRepath && hasDestination)
        {
            // Pushed off the line (or a carved obstacle moved in): plan again from here.
            Plan(world);
            pts = _path.points;
        }
        UpdateRemaining();
        float target = speed;
        float toStop = _remaining - stoppingDistance;
        if (_isStopped || _remaining <= MathF.Max(stoppingDistance, 1e-3f) || _path.status == NavMeshPathStatus.PathInvalid) target = 0;
        else if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(toStop, 0f)) + 0.05f);
        curSpeed = Mathf.MoveTowards(curSpeed, MathF.Max(target, 0f), MathF.Max(acceleration, 0.01f) * Time.deltaTime);
        if (curSpeed < 1e-4f || next >= pts.Count) return;
        var to = NavMeshWorld.Flat(pts[next] - p);
        float len = to.Length();
        if (len < 1e-6f) return;
        preferred = to / len * curSpeed;
    }

    internal void Advance(NavGrid g, float dt)
    {
        var pts = _path.points;
        if (curSpeed < 1e-4f || pts.Count == 0 || !updatePosition) { _velocity = updatePosition ? Vector3.Zero : preferred; return; }
        var start = FeetPosition;
        Vector3 end;
        if (avoid.LengthSquared() < 1e-6f && slow >= 0.999f)
        {
            // Along the path itself, turning corners without overshooting them.
            float step = curSpeed * dt;
            var p = start;
            while (step > 1e-6f && next < pts.Count)
            {
                var to = NavMeshWorld.Flat(pts[next] - p);
                float len = to.Length();
                if (len <= step)
                {
                    p = new Vector3(pts[next].X, p.Y, pts[next].Z);
                    step -= len;
                    if (next < pts.Count - 1) next++; else break;
                }
                else { p += to / len * step; step = 0; }
            }
            end = p;
        }
        else
        {
            var v = preferred + avoid;
            float vl = v.Length();
            if (vl > 1e-6f) v = v / vl * MathF.Min(vl, curSpeed) * slow;
            end = start + v * dt;
            if (!g.OpenAt(end)) end = start + preferred * slow * dt;
            // Never beyond the end of the path.
            if (next == pts.Count - 1 && NavMeshWorld.Flat(end - start).Length() > NavMeshWorld.Flat(pts[^1] - start).Length())
                end = new Vector3(pts[^1].X, start.Y, pts[^1].Z);
        }
        if (!g.OpenAt(end) && g.OpenAt(start)) end = start;
        SetFeet(g, end);
        _velocity = dt > 0 ? NavMeshWorld.Flat(end - start) / dt : Vector3.Zero;
    }

    void SetFeet(NavGrid g, Vector3 feet)
    {
        float hgt = g.HeightAt(feet);
        if (float.IsNaN(hgt)) hgt = feet.Y;
        transform.position = new Vector3(feet.X, hgt + baseOffset, feet.Z);
    }

    /// <summary>Pushed aside by the separation pass, where the mesh allows.</summary>
    internal void Nudge(NavGrid g, Vector3 d)
    {
        if (!updatePosition) return;
        var p = FeetPosition + d;
        if (!g.OpenAt(p)) return;
        SetFeet(g, p);
    }

    internal void Finish(NavGrid g, float dt)
    {
        UpdateRemaining();
        if (!updateRotation) return;
        var v = NavMeshWorld.Flat(_velocity);
        if (v.LengthSquared() < 1e-4f) return;
        var want = Mathf.LookRotation(v);
        transform.rotation = Mathf.RotateTowards(transform.rotation, want, angularSpeed * dt);
    }
}
