using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The engine's navigation: bakes the walkability grid from the live floors and static solid colliders
/// (when a scene loads, when floors or static solids are switched, or on request), finds paths, and moves
/// every enabled agent once per frame after the components' Update, with local avoidance.
/// </summary>
public sealed class NavMeshWorld : EngineSystem, IComponentWatcher
{
    public override int Order => 10;

    public NavMeshBuildSettings settings { get; } = new();

    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshObstacle> obstacles = new();
    readonly List<NavMeshFloor> floors = new();
    NavGrid? grid;
    bool dirty = true;
    int seenStatic = -1;

    /// <summary>Counts bakes; paths made on an older bake are planned again.</summary>
    public int version { get; private set; }
    public bool isBaked => grid != null;

    /// <summary>Time the last bake took, for the benchmark.</summary>
    public double lastBakeMilliseconds { get; private set; }

    public void Registered(Component c)
    {
        switch (c)
        {
            case NavMeshAgent a: agents.Add(a); break;
            case NavMeshObstacle o: obstacles.Add(o); break;
            case NavMeshFloor f: floors.Add(f); dirty = true; break;
        }
    }

    public void Unregistered(Component c)
    {
        switch (c)
        {
            case NavMeshAgent a: agents.Remove(a); break;
            case NavMeshObstacle o: obstacles.Remove(o); break;
            case NavMeshFloor f: floors.Remove(f); dirty = true; break;
        }
    }

    internal void MarkDirty() => dirty = true;

    public override void SceneLoaded(Scene scene) => Bake(fromLoad: true);

    internal NavGrid Grid
    {
        get
        {
            int sv = Engine.FindSystem<PhysicsWorld>()?.staticVersion ?? 0;
            if (grid == null || dirty) Bake();
            else if (sv != seenStatic) Rebake();
            return grid!;
        }
    }

    // ---------------------------------------------------------------- bake

    // What the last bake was made of, so a change of a few static solids re-bakes only around them.
    List<(Vector3 min, Vector3 max)> bakedRegions = new();
    HashSet<Collider> bakedFloorColliders = new();
    Dictionary<Collider, Shape> bakedSolids = new();
    // The settings of the last full bake, and whether its grid is still exactly that bake's (a
    // re-bake around a few changed solids leaves it close to, not the same as, a full one).
    (float cell, int maxCells, float radius, float climb, float height) bakedSettings;
    bool fullBake;
    // Kept for its room only, and emptied when it becomes spare: its colliders may be of a scene already left.
    Dictionary<Collider, Shape> spareSolids = new();
    readonly List<(Vector3 min, Vector3 max)> redo = new();

    /// <summary>Bakes the walkable areas now from every live floor and static solid collider.</summary>
    public void Bake() => Bake(fromLoad: false);

    // A scene's loaded world is also kept on disk for the next run; a bake during play (a floor
    // switched) is not, so play never waits for a write.
    void Bake(bool fromLoad)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var physics = Engine.GetSystem<PhysicsWorld>();
        physics.SyncTransforms();
        var (regions, floorColliders) = CollectFloors(physics);
        // Filled into the spare table (each scene load bakes, and the world holds thousands of solids).
        var solids = CollectSolids(physics, floorColliders, spareSolids);
        var now = (settings.cellSize, settings.maxCells, settings.agentRadius, settings.agentClimb, settings.agentHeight);
        // The same world again (the gameplay scene loaded anew for the next level): the grid it
        // baked to last time is the grid it bakes to now.
        if (grid != null && fullBake && now == bakedSettings && regions.SequenceEqual(bakedRegions) && SameSolids(solids.Values, bakedSolids.Values))
        {
            grid.ClearDynamic();
            bakedFloorColliders = floorColliders;
            spareSolids = bakedSolids;
            spareSolids.Clear();
            bakedSolids = solids;
            Finish(physics, sw);
            return;
        }
        // A world baked in an earlier run (the game's first level of a session) is read back.
        string? key = fromLoad && regions.Count > 0 && DiskCache.Folder != null ? BakeKey(now, regions, solids) : null;
        NavGrid? kept = key != null ? DiskCache.Load(CacheKind, key, NavGrid.Read) : null;
        if (kept != null) grid = kept;
        else if (regions.Count == 0) grid = new NavGrid(settings.cellSize, 0, 0, 0, 0);
        else
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var (lo, hi) in regions)
            {
                minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z);
                maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z);
            }
            float cell = MathF.Max(settings.cellSize, 0.01f);
            float area = (maxX - minX) * (maxZ - minZ);
            if (area / (cell * cell) > settings.maxCells) cell = MathF.Sqrt(area / settings.maxCells);
            int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
            int h = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
            var g = new NavGrid(cell, minX, minZ, w, h);
            foreach (var (lo, hi) in regions) g.AddFloor(lo.X, lo.Z, hi.X, hi.Z, hi.Y);
            g.OpenFloors(settings.agentRadius);
            foreach (var s in solids.Values) g.Block(s, settings.agentRadius, settings.agentClimb, settings.agentHeight);
            g.LabelRegions();
            grid = g;
            if (key != null) DiskCache.Save(CacheKind, key, g.Write, CacheKeep);
        }
        bakedRegions = regions;
        bakedFloorColliders = floorColliders;
        spareSolids = bakedSolids;
        spareSolids.Clear();
        bakedSolids = solids;
        bakedSettings = now;
        fullBake = true;
        Finish(physics, sw);
    }

    const string CacheKind = "navgrid";
    /// <summary>Bakes kept on disk: the loaded worlds of a few builds of the game.</summary>
    const int CacheKeep = 8;

    // Everything a full bake is made from, and the code that makes it.
    static string BakeKey((float, int, float, float, float) settings, List<(Vector3 min, Vector3 max)> regions, Dictionary<Collider, Shape> solids)
    {
        var s = new MemoryStream();
        using (var w = new BinaryWriter(s, System.Text.Encoding.UTF8, true))
        {
            w.Write("navgrid 2");
            w.Write(DiskCache.CodeOf(typeof(NavGrid).Assembly));
            var (cell, maxCells, radius, climb, height) = settings;
            w.Write(cell); w.Write(maxCells); w.Write(radius); w.Write(climb); w.Write(height);
            w.Write(regions.Count);
            foreach (var (lo, hi) in regions) { Put(w, lo); Put(w, hi); }
            w.Write(solids.Count);
            foreach (var x in solids.Values)
            {
                w.Write((byte)x.kind);
                Put(w, x.center); Put(w, x.ax); Put(w, x.ay); Put(w, x.az); Put(w, x.half);
                Put(w, x.a); Put(w, x.b); w.Write(x.radius); Put(w, x.min); Put(w, x.max);
            }
        }
        return DiskCache.KeyOf(s.GetBuffer().AsSpan(0, (int)s.Length));

        static void Put(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    }

    static bool SameSolids(Dictionary<Collider, Shape>.ValueCollection a, Dictionary<Collider, Shape>.ValueCollection b)
    {
        if (a.Count != b.Count) return false;
        using var ea = a.GetEnumerator();
        using var eb = b.GetEnumerator();
        while (ea.MoveNext() && eb.MoveNext())
        {
            var x = ea.Current;
            var y = eb.Current;
            if (x.kind != y.kind || x.center != y.center || x.ax != y.ax || x.ay != y.ay || x.az != y.az || x.half != y.half ||
                x.a != y.a || x.b != y.b || x.radius != y.radius || x.min != y.min || x.max != y.max) return false;
        }
        return true;
    }

    /// <summary>After static solids changed: re-blocks only the cells around the ones that came, went or moved.</summary>
    void Rebake()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var physics = Engine.GetSystem<PhysicsWorld>();
        physics.SyncTransforms();
        var (regions, floorColliders) = CollectFloors(physics);
        if (grid == null || grid.Empty || !regions.SequenceEqual(bakedRegions)) { Bake(); return; }
        // The solids of the last bake are compared with those now, then kept for the next time (a re-bake makes no new tables).
        var solids = CollectSolids(physics, floorColliders, spareSolids);
        var redo = this.redo;
        redo.Clear();
        foreach (var (c, old) in bakedSolids)
            if (!solids.TryGetValue(c, out var now) || now.min != old.min || now.max != old.max) redo.Add((old.min, old.max));
        foreach (var (c, now) in solids)
            if (!bakedSolids.ContainsKey(c)) redo.Add((now.min, now.max));
        if (redo.Count > 64) { Bake(); return; }
        if (redo.Count > 0)
        {
            float r = settings.agentRadius + grid.cell;
            foreach (var (lo, hi) in redo) grid.ResetRect(lo.X - r, lo.Z - r, hi.X + r, hi.Z + r);
            foreach (var s in solids.Values)
            {
                bool near = false;
                foreach (var (lo, hi) in redo)
                    if (s.max.X >= lo.X - 2 * r && s.min.X <= hi.X + 2 * r && s.max.Z >= lo.Z - 2 * r && s.min.Z <= hi.Z + 2 * r) { near = true; break; }
                if (near) grid.Block(s, settings.agentRadius, settings.agentClimb, settings.agentHeight);
            }
            grid.LabelRegions();
            fullBake = false;
        }
        spareSolids = bakedSolids;
        spareSolids.Clear();
        bakedSolids = solids;
        bakedFloorColliders = floorColliders;
        if (redo.Count > 0) Finish(physics, sw);
        else seenStatic = physics.staticVersion;
    }

    void Finish(PhysicsWorld physics, System.Diagnostics.Stopwatch sw)
    {
        dirty = false;
        seenStatic = physics.staticVersion;
        version++;
        foreach (var a in agents) a.MeshChanged();
        lastBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    (List<(Vector3 min, Vector3 max)>, HashSet<Collider>) CollectFloors(PhysicsWorld physics)
    {
        var regions = new List<(Vector3 min, Vector3 max)>();
        var floorColliders = new HashSet<Collider>();
        foreach (var f in floors)
        {
            if (!f.isActiveAndEnabled || !f.Alive) continue;
            regions.AddRange(f.Regions());
            foreach (var c in f.includeChildren ? f.GetComponentsInChildren<Collider>() : f.GetComponents<Collider>()) floorColliders.Add(c);
        }
        if (regions.Count == 0)
        {
            // No floor marked: take wide, thin (at most 0.3 thick, at least 2 x 2), level static boxes as the ground.
            foreach (var c in physics.live)
            {
                if (c.isTrigger || !c.blocksBodies || c.mover || c is not BoxCollider) continue;
                var s = c.shape;
                if (MathF.Abs(s.ay.Y) < 0.999f || s.half.Y * 2 > 0.3f || s.half.X < 1f || s.half.Z < 1f) continue;
                regions.Add((s.min, s.max));
                floorColliders.Add(c);
            }
        }
        return (regions, floorColliders);
    }

    static Dictionary<Collider, Shape> CollectSolids(PhysicsWorld physics, HashSet<Collider> floorColliders, Dictionary<Collider, Shape>? into = null)
    {
        var solids = into ?? new Dictionary<Collider, Shape>();
        solids.Clear();
        foreach (var c in physics.live)
        {
            if (c.isTrigger || !c.blocksBodies || c.mover || floorColliders.Contains(c)) continue;
            if (c.GetComponentInParent<NavMeshObstacle>() != null) continue;
            solids[c] = c.shape;
        }
        return solids;
    }

    // ---------------------------------------------------------------- queries

    internal bool SamplePosition(Vector3 p, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        var g = Grid;
        if (g.Empty) return false;
        int i = g.Nearest(p, maxDistance);
        if (i < 0) return false;
        var pos = g.OpenAt(p) ? new Vector3(p.X, g.HeightAt(p), p.Z) : g.Center(i);
        float d = Vector3.Distance(pos, p);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = pos, normal = Vector3.UnitY, distance = d, mask = 1, hit = true };
        return true;
    }

    readonly List<Vector3> corners = new();

    /// <summary>Plans a path; false (and an invalid path) when the start is not near the mesh.</summary>
    internal bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.points.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        var g = Grid;
        if (g.Empty) return false;
        int s = g.Nearest(from, settings.snapDistance);
        if (s < 0) return false;
        int reg = g.Region(s);
        int goal = g.Nearest(to, settings.snapDistance, reg);
        bool complete = goal >= 0 && g.Nearest(to, settings.snapDistance) == goal;
        if (goal < 0) goal = g.NearestInRegion(to, reg);
        if (goal < 0) goal = s;
        var cells = g.FindCells(s, goal, out bool reached);
        complete &= reached;

        var start = g.OpenAt(from) && g.Region(IndexAt(g, from)) == reg ? OnFloor(g, from) : g.Center(s);
        var end = complete && g.OpenAt(to) ? OnFloor(g, to) : g.Center(cells[^1]);
        var pts = corners;
        pts.Clear();
        pts.Add(start);
        for (int k = 1; k < cells.Count - 1; k++) pts.Add(g.Center(cells[k]));
        pts.Add(end);

        // Pull the string: from each kept corner, jump to the farthest point still in straight sight.
        path.points.Add(start);
        int anchor = 0;
        while (anchor < pts.Count - 1)
        {
            int far = anchor + 1;
            for (int j = anchor + 2; j < pts.Count; j++)
            {
                if (g.LineOpen(pts[anchor], pts[j])) far = j;
                else if (j - far > 8) break;
            }
            path.points.Add(pts[far]);
            anchor = far;
        }
        if (path.points.Count >= 2 && Vector3.DistanceSquared(path.points[0], path.points[1]) < 1e-8f && path.points.Count > 2)
            path.points.RemoveAt(1);
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    static int IndexAt(NavGrid g, Vector3 p) { var (x, z) = g.CellOf(p); return g.Index(x, z); }
    static Vector3 OnFloor(NavGrid g, Vector3 p) => new(p.X, g.HeightAt(p), p.Z);

    /// <summary>Whether the straight walk between two points leaves the mesh; the hit is where it does.</summary>
    internal bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        var g = Grid;
        if (g.Empty || !g.OpenAt(from)) { hit.position = from; hit.hit = true; return true; }
        if (g.LineOpen(from, to)) { hit.position = to; hit.distance = Vector3.Distance(from, to); return false; }
        // Walk in small steps to find where it leaves.
        float len = Vector3.Distance(from, to);
        int n = Math.Max(1, (int)(len / (g.cell * 0.25f)));
        var last = from;
        for (int i = 1; i <= n; i++)
        {
            var p = Mathf.LerpUnclamped(from, to, i / (float)n);
            if (!g.OpenAt(p)) break;
            last = p;
        }
        hit = new NavMeshHit { position = last, distance = Vector3.Distance(from, last), hit = true, normal = Vector3.UnitY };
        return true;
    }

    // ---------------------------------------------------------------- agents

    readonly List<NavMeshAgent> moving = new();
    readonly List<NavMeshObstacle> liveObstacles = new();

    public override void Update()
    {
        float dt = Engine.Clock.deltaTime;
        var g = Grid;
        liveObstacles.Clear();
        foreach (var o in obstacles)
        {
            if (!o.isActiveAndEnabled || !o.Alive) continue;
            var p = o.transform.position;
            o.velocity = o.seen && dt > 0 ? (p - o.lastPosition) / dt : Vector3.Zero;
            o.lastPosition = p;
            o.seen = true;
            liveObstacles.Add(o);
        }
        if (g.HasDynamic) g.ClearDynamic();
        foreach (var o in liveObstacles)
            if (o.carving) g.Block(o.WorldShape(), settings.agentRadius, settings.agentClimb, settings.agentHeight, dynamic: true);

        moving.Clear();
        foreach (var a in agents)
            if (a.isActiveAndEnabled && a.Alive) moving.Add(a);
        if (moving.Count == 0) return;
        foreach (var a in moving) a.Prepare(this, g);
        if (dt <= 0) return;
        foreach (var a in moving) Avoid(a);
        foreach (var a in moving) a.Advance(g, dt);
        Separate(g);
        foreach (var a in moving) a.Finish(g, dt);
    }

    const float Horizon = 1f;

    void Avoid(NavMeshAgent a)
    {
        a.avoid = Vector3.Zero;
        a.slow = 1f;
        if (a.obstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance) return;
        var v = a.preferred;
        float speed = Flat(v).Length();
        if (speed < 1e-3f) return;
        var heading = Flat(v) / speed;
        var right = new Vector3(heading.Z, 0, -heading.X);
        var pa = a.transform.position;
        float ra = a.FlatRadius();
        foreach (var b in moving)
        {
            if (b == a || b.obstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance) continue;
            // Between two walkers the one that gives way is the lower priority (higher number, then the
            // later one); the other only swerves a little, so crowds do not lock up in symmetric stand-offs.
            bool bMoving = b.IsMoving;
            float share = !bMoving ? 1f : Yields(a, b) ? 1f : 0.15f;
            Consider(b.transform.position, b.FlatRadius(), b.velocity, share, bMoving && !Yields(a, b));
        }
        foreach (var o in liveObstacles) Consider(o.transform.TransformPoint(o.center), o.FlatRadius(), o.velocity, 1f, false);
        float cap = speed;
        if (a.avoid.Length() > cap) a.avoid = Vector3.Normalize(a.avoid) * cap;

        void Consider(Vector3 pb, float rb, Vector3 vb, float share, bool keepSpeed)
        {
            var rel = Flat(pb - pa);
            float rSum = ra + rb, need = rSum + 0.1f;
            float dist = rel.Length();
            if (dist > need + speed * Horizon + 0.5f) return;
            if (Vector3.Dot(rel, heading) < -rSum * 0.5f) return; // behind
            var vrel = Flat(v - vb);
            float vv = vrel.LengthSquared();
            float t = vv < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(rel, vrel) / vv, 0f, Horizon);
            var future = rel - vrel * t;
            float d = future.Length();
            if (d >= need) return;
            float side = Vector3.Dot(future, right) > 1e-3f ? -1f : 1f;
            float urgency = (need - d) / need * (1f - 0.5f * t / Horizon);
            a.avoid += right * side * urgency * speed * share;
            if (t < 0.5f && !keepSpeed) a.slow = MathF.Min(a.slow, Math.Clamp(0.35f + 0.65f * d / need, 0.35f, 1f));
        }
    }

    /// <summary>Whether <paramref name="a"/> gives way to <paramref name="b"/>.</summary>
    static bool Yields(NavMeshAgent a, NavMeshAgent b) =>
        a.avoidancePriority != b.avoidancePriority ? a.avoidancePriority > b.avoidancePriority : a.id > b.id;

    void Separate(NavGrid g)
    {
        for (int iter = 0; iter < 2; iter++)
        {
            for (int i = 0; i < moving.Count; i++)
            {
                var a = moving[i];
                if (a.obstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance) continue;
                for (int j = i + 1; j < moving.Count; j++)
                {
                    var b = moving[j];
                    if (b.obstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance) continue;
                    Vector3 pa = a.transform.position, pb = b.transform.position;
                    var d = Flat(pa - pb);
                    float need = a.FlatRadius() + b.FlatRadius();
                    float len = d.Length();
                    if (len >= need) continue;
                    var dir = len > 1e-4f ? d / len : (a.id < b.id ? Vector3.UnitX : -Vector3.UnitX);
                    // The one that gives way (or stands) is pushed the most.
                    float ma = !a.IsMoving ? 0.25f : b.IsMoving && !Yields(a, b) ? 0.3f : 1f;
                    float mb = !b.IsMoving ? 0.25f : a.IsMoving && !Yields(b, a) ? 0.3f : 1f;
                    float overlap = need - len;
                    a.Nudge(g, dir * overlap * ma / (ma + mb));
                    b.Nudge(g, -dir * overlap * mb / (ma + mb));
                }
                foreach (var o in liveObstacles)
                {
                    var pa = a.transform.position;
                    var d = Flat(pa - o.transform.TransformPoint(o.center));
                    float need = a.FlatRadius() + o.FlatRadius();
                    float len = d.Length();
                    if (len >= need || len < 1e-4f) continue;
                    a.Nudge(g, d / len * (need - len));
                }
            }
        }
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
