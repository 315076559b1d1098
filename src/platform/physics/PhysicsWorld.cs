using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The engine's physics, stepped once per physics step after the components' FixedUpdate:
/// rigid bodies move and settle, then trigger contacts are found.
///
/// Trigger rules:
/// - A pair is two live colliders, at least one a trigger, on different objects and not on the same
///   rigid body, at least one of them a mover (a rigid body, character controller or navigation agent
///   on its object or an ancestor). Two static colliders never report to each other, so a trigger
///   volume resting on the floor does not "meet" the floor.
/// - Each step, a pair that starts overlapping gets OnTriggerEnter, one that keeps overlapping gets
///   OnTriggerStay (from the step after its enter), one that stops gets OnTriggerExit.
/// - Each call reaches every component of the collider's object, enabled or not, with the other collider.
/// - A collider that is disabled, destroyed or whose object goes inactive leaves its pairs: the exit is
///   delivered at the next step (to the components that still exist). Switched off and on again
///   between two steps, it leaves and re-enters (exit, then enter).
/// </summary>
public sealed class PhysicsWorld : EngineSystem, IComponentWatcher
{
    /// <summary>Colliders wider than this (x extent) skip the sorted sweep and are checked by every query.</summary>
    const float LargeWidth = 8f;

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    int nextId = 1;
    bool registryDirty;

    // Live colliders sorted by min.X (small ones) plus the large ones.
    internal readonly List<Collider> live = new();
    readonly List<Collider> small = new();
    readonly List<Collider> large = new();
    // Their world boxes side by side, in the same order, as of the last refresh: a query (the camera
    // alone casts some forty lines a frame) reads them in a row instead of visiting each collider.
    Box[] smallBoxes = [], largeBoxes = [];

    struct Box { public Vector3 min, max; }

    // The still colliders by the ground they cover, and the movers (a few people and cars) beside
    // them: a query near her tries those in its cells and the movers, not a strip of the world.
    // Solid ones and triggers apart: a mover that is no trigger can only meet triggers.
    readonly ColliderGrid solids = new(), triggers = new();
    readonly List<Collider> loose = new();
    readonly List<Collider> gathered = new();
    // A query whose box covers more cells than this walks the sweep instead.
    const int MaxGridCells = 36;
    float maxSmallWidth;
    int freshFrame = -1, freshStep = -1, step;
    bool dirty = true, membershipDirty = true;

    readonly Dictionary<long, Pair> pairs = new();
    readonly List<Pair> found = new();
    readonly HashSet<long> foundKeys = new();
    readonly List<Collider> scratch = new();

    /// <summary>
    /// Changes whenever a static solid collider (not on a body, controller or agent) joins or leaves,
    /// or a static collider becomes or stops being a trigger; the navigation bake follows it.
    /// </summary>
    public int staticVersion { get; private set; }

    /// <summary>Number of pairs currently overlapping.</summary>
    public int PairCount => pairs.Count;

    // A value: the sweep finds every touching pair again each step.
    struct Pair
    {
        public required Collider a, b;
        public int genA, genB;
        public long key;
    }

    public void Registered(Component c)
    {
        if (c is Collider col)
        {
            col.id = nextId++;
            col.body = null;
            col.world = this;
            col.stale = false;
            col.slot = -1;
            col.transform.CountColliders(1);
            colliders.Add(col);
            dirty = membershipDirty = true;
        }
        else if (c is Rigidbody rb) { rb.colliders.Clear(); bodies.Add(rb); dirty = membershipDirty = true; }
        else if (c is NavMeshAgent) dirty = membershipDirty = true;
    }

    public void Unregistered(Component c)
    {
        if (c is Collider or Rigidbody or NavMeshAgent) { registryDirty = true; dirty = membershipDirty = true; }
        if (c is Collider { world: not null } gone && gone.world == this)
        {
            gone.world = null;
            gone.transform.CountColliders(-1);
        }
        if (c is Collider { isTrigger: false } col && !IsMover(col.transform) && col.GetComponentInParent<Rigidbody>() == null) staticVersion++;
    }

    internal void Touch() { }

    // The colliders that moved or changed size since the last refresh, each once.
    readonly List<Collider> moved = new();

    internal void Moved(Collider c) => moved.Add(c);

    void ForgetMoved()
    {
        foreach (var c in moved) c.stale = false;
        moved.Clear();
    }

    internal void ColliderChanged(Collider c, bool triggerFlag = false)
    {
        dirty = membershipDirty = true;
        if ((triggerFlag || !c.isTrigger) && c.owner != null && !IsMover(c.transform) && c.GetComponentInParent<Rigidbody>() == null) staticVersion++;
    }

    // At a scene swap the old scene's colliders leave the lists at once (the sweep is rebuilt at the
    // next query or step anyway), so nothing holds on to that scene until the first step. Overlap
    // pairs stay for that step, which tells the survivors their triggers were left.
    public override void SceneLoaded(Scene scene)
    {
        moved.RemoveAll(static c => !c.registered);
        if (!DropUnregistered()) return;
        live.RemoveAll(static c => !c.registered);
        small.RemoveAll(static c => !c.registered);
        large.RemoveAll(static c => !c.registered);
        solids.Clear();
        triggers.Clear();
        loose.Clear();
        gathered.Clear();
        gatheredAt = -1;
        membershipDirty = true;
    }

    /// <summary>Recomputes every collider's world shape now (after moving objects by hand within a frame).</summary>
    public void SyncTransforms() { dirty = membershipDirty = true; EnsureFresh(); }

    /// <summary>Shapes follow transforms once per frame and per physics step, and after colliders change.</summary>
    internal void EnsureFresh()
    {
        int frame = Engine.Clock.frameCount;
        if (!dirty && frame == freshFrame && step == freshStep) return;
        Refresh();
        freshFrame = frame; freshStep = step; dirty = false;
    }

    long rebuiltParentings = -1;

    void Refresh()
    {
        // Membership (which colliders take part, their bodies and movers) is rebuilt when something
        // changed or an object with colliders was re-parented (they may have gone under a body or a
        // mover); otherwise only the colliders that were told they moved work out their shapes, and
        // the sweep order is repaired in place. When none moved, the sweep stands as it is.
        if (membershipDirty || Transform.colliderParentings != rebuiltParentings) { Rebuild(); return; }
        if (moved.Count == 0) return;
        shapesVersion++;
        bool resort = false, regroup = false;
        foreach (var c in moved)
        {
            c.stale = false;
            if (c.slot < 0 || !c.isLive) continue;
            c.shape = c.ComputeShape();
            float w = c.shape.max.X - c.shape.min.X;
            var box = new Box { min = c.shape.min, max = c.shape.max };
            if (c.large)
            {
                largeBoxes[c.slot] = box;
                if (c.gridX0 >= 0) GridOf(c).Move(c);
                if (w <= LargeWidth) regroup = true;
            }
            else
            {
                smallBoxes[c.slot] = box;
                if (c.gridX0 >= 0) GridOf(c).Move(c);
                resort = true;
                // The widest small one only grows here: a wider look back finds the same colliders.
                if (w > LargeWidth) regroup = true;
                else if (w > maxSmallWidth) maxSmallWidth = w;
            }
        }
        moved.Clear();
        if (regroup) Rebuild();
        else if (resort) InsertionSort();
    }

    void CopyBoxes()
    {
        static void Copy(List<Collider> from, ref Box[] to, bool large)
        {
            if (to.Length < from.Count) to = new Box[Math.Max(from.Count, to.Length * 2)];
            for (int i = 0; i < from.Count; i++)
            {
                var c = from[i];
                to[i] = new Box { min = c.shape.min, max = c.shape.max };
                c.slot = i;
                c.large = large;
            }
        }
        Copy(small, ref smallBoxes, false);
        Copy(large, ref largeBoxes, true);
    }

    // Colliders and bodies that left since the last look; false when none did.
    bool DropUnregistered()
    {
        if (!registryDirty) return false;
        colliders.RemoveAll(static c => !c.registered);
        bodies.RemoveAll(static b => !b.registered);
        registryDirty = false;
        return true;
    }

    void Rebuild()
    {
        shapesVersion++;
        membershipDirty = false;
        rebuiltParentings = Transform.colliderParentings;
        DropUnregistered();
        ForgetMoved();
        foreach (var b in bodies) b.colliders.Clear();
        live.Clear(); small.Clear(); large.Clear();
        maxSmallWidth = 0;
        foreach (var c in colliders)
        {
            c.slot = -1;
            c.gridX0 = -1;
            if (!c.isLive) continue;
            c.shape = c.ComputeShape();
            c.body = c.GetComponentInParent<Rigidbody>();
            c.mover = c.body != null || IsMover(c.transform);
            if (c.body != null && !c.isTrigger) c.body.colliders.Add(c);
            live.Add(c);
            float w = c.shape.max.X - c.shape.min.X;
            if (w > LargeWidth) large.Add(c);
            else { small.Add(c); if (w > maxSmallWidth) maxSmallWidth = w; }
        }
        small.Sort(static (p, q) => p.shape.min.X.CompareTo(q.shape.min.X));
        CopyBoxes();
        FileInGrid();
    }

    void FileInGrid()
    {
        loose.Clear();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var c in small)
        {
            if (c.mover) continue;
            minX = MathF.Min(minX, c.shape.min.X); maxX = MathF.Max(maxX, c.shape.max.X);
            minZ = MathF.Min(minZ, c.shape.min.Z); maxZ = MathF.Max(maxZ, c.shape.max.Z);
        }
        // The wide ones too: a long wall or the lawn under many cells (beyond the grid, the edge cells).
        solids.Reset(minX, minZ, maxX, maxZ);
        triggers.Reset(minX, minZ, maxX, maxZ);
        foreach (var c in large)
            if (c.mover) loose.Add(c); else GridOf(c).Add(c);
        foreach (var c in small)
            if (c.mover) loose.Add(c); else GridOf(c).Add(c);
    }

    ColliderGrid GridOf(Collider c) => c.isTrigger ? triggers : solids;

    // The colliders a query's box may meet, from the grid and the movers, into gathered in the
    // sweep's order; false when the box covers too much of the grid (the sweep is quicker then).
    // They are gathered for a little more ground than asked, and a query within that ground takes
    // them again until a shape moves: the camera's bundle of lines and its spots lie close together.
    bool Gather(Vector3 min, Vector3 max)
    {
        if (gatheredAt == shapesVersion && min.X >= gatheredMin.X && min.Z >= gatheredMin.Z && max.X <= gatheredMax.X && max.Z <= gatheredMax.Z)
            return true;
        var grow = new Vector3(GatherMargin, 0, GatherMargin);
        // (both grids span the same ground in the same cells)
        if (solids.CellsUnder(min - grow, max + grow) > MaxGridCells) return false;
        gathered.Clear();
        gatheredMin = min - grow; gatheredMax = max + grow;
        gatheredAt = shapesVersion;
        solids.Gather(gatheredMin, gatheredMax, gathered);
        triggers.Gather(gatheredMin, gatheredMax, gathered);
        gathered.AddRange(loose);
        SortBySweep(gathered);
        return true;
    }

    const float GatherMargin = 0.75f;
    Vector3 gatheredMin, gatheredMax;
    long gatheredAt = -1, shapesVersion;

    ref Box BoxOf(Collider c) => ref c.large ? ref largeBoxes[c.slot] : ref smallBoxes[c.slot];

    // Where a walk along the lists finds a collider: the wide ones first, then along the sweep.
    int SweepOrder(Collider c) => c.large ? c.slot : large.Count + c.slot;

    // The colliders kept from the grid back in the order a walk along the lists finds them.
    void SortBySweep(List<Collider> result)
    {
        for (int i = 1; i < result.Count; i++)
        {
            var c = result[i];
            int key = SweepOrder(c), j = i - 1;
            while (j >= 0 && SweepOrder(result[j]) > key) { result[j + 1] = result[j]; j--; }
            result[j + 1] = c;
        }
    }

    // The small colliders back in order of their boxes' left edges, boxes and places moving with them.
    void InsertionSort()
    {
        var boxes = smallBoxes;
        for (int i = 1; i < small.Count; i++)
        {
            float key = boxes[i].min.X;
            if (boxes[i - 1].min.X <= key) continue; // in place already: nearly all of them each step
            var c = small[i];
            var box = boxes[i];
            int j = i - 1;
            while (j >= 0 && boxes[j].min.X > key)
            {
                boxes[j + 1] = boxes[j];
                var d = small[j];
                small[j + 1] = d;
                d.slot = j + 1;
                j--;
            }
            boxes[j + 1] = box;
            small[j + 1] = c;
            c.slot = j + 1;
        }
    }

    static bool IsMover(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
            foreach (var c in x.gameObject.components)
                if (c is CharacterController or NavMeshAgent && !c.destroyed) return true;
        return false;
    }

    /// <summary>Live colliders whose bounds meet the box, in no particular order.</summary>
    internal void Query(Vector3 min, Vector3 max, List<Collider> result)
    {
        result.Clear();
        if (Gather(min, max))
        {
            foreach (var c in gathered)
                if (Overlaps(BoxOf(c), min, max)) result.Add(c);
            return;
        }
        var boxes = largeBoxes;
        for (int i = 0; i < large.Count; i++)
            if (Overlaps(boxes[i], min, max)) result.Add(large[i]);
        boxes = smallBoxes;
        int lo = LowerBound(min.X - maxSmallWidth), n = small.Count;
        for (int i = lo; i < n; i++)
        {
            if (boxes[i].min.X > max.X) break;
            if (Overlaps(boxes[i], min, max)) result.Add(small[i]);
        }
    }

    // As Shape.BoundsOverlap: touching counts.
    static bool Overlaps(in Box b, Vector3 qmin, Vector3 qmax) =>
        b.min.X <= qmax.X && b.max.X >= qmin.X && b.min.Y <= qmax.Y && b.max.Y >= qmin.Y && b.min.Z <= qmax.Z && b.max.Z >= qmin.Z;

    int LowerBound(float x)
    {
        int lo = 0, hi = small.Count;
        var boxes = smallBoxes;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (boxes[mid].min.X < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Solid colliders near a box that can block <paramref name="self"/> (not its own hierarchy).</summary>
    internal List<Collider> SolidsNear(Vector3 min, Vector3 max, Component self)
    {
        Query(min, max, scratch);
        var own = self.transform;
        // In place, without a closure: characters ask this every frame.
        int kept = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.isTrigger || !c.blocksBodies || c == self || c.transform.IsChildOf(own)) continue;
            scratch[kept++] = c;
        }
        scratch.RemoveRange(kept, scratch.Count - kept);
        return scratch;
    }

    static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (c.isTrigger)
        {
            bool hit = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    /// <summary>The nearest hit along the ray; no list is made, as cameras and feet ask every frame.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!StartRay(origin, direction, maxDistance, out var dir, out float reach)) return false;
        float bestD = float.MaxValue;
        foreach (var c in rayScratch)
        {
            if (!Accepts(c, layerMask, q)) continue;
            if (!Geometry.Raycast(c.shape, origin, dir, reach, out float d, out var n)) continue;
            if (d < bestD) { bestD = d; hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, collider = c }; }
        }
        return hit.collider != null;
    }

    readonly List<Collider> rayScratch = new();

    /// <summary>Checks the ray and gathers the colliders whose boxes it may cross into the scratch list.</summary>
    bool StartRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out float reach)
    {
        dir = default; reach = 0;
        if (direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        EnsureFresh();
        dir = Vector3.Normalize(direction);
        reach = float.IsInfinity(maxDistance) ? 1e5f : maxDistance;
        RayQuery(origin, dir, reach, rayScratch);
        return true;
    }

    /// <summary>
    /// Live colliders whose boxes the ray (a unit direction) passes through within its reach, in the
    /// order <see cref="Query"/> gives them: of the boxes under the line's own box, a long slanting line
    /// (the camera's) meets only the few along it, and only those are tried against their shapes.
    /// </summary>
    void RayQuery(Vector3 origin, Vector3 dir, float reach, List<Collider> result)
    {
        result.Clear();
        var end = origin + dir * reach;
        Vector3 min = Vector3.Min(origin, end), max = Vector3.Max(origin, end);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        if (Gather(min, max))
        {
            foreach (var c in gathered)
            {
                ref var box = ref BoxOf(c);
                if (Overlaps(box, min, max) && RayMeets(box, origin, dir, inv, reach)) result.Add(c);
            }
            return;
        }
        var boxes = largeBoxes;
        for (int i = 0; i < large.Count; i++)
            if (Overlaps(boxes[i], min, max) && RayMeets(boxes[i], origin, dir, inv, reach)) result.Add(large[i]);
        boxes = smallBoxes;
        int lo = LowerBound(min.X - maxSmallWidth), n = small.Count;
        for (int i = lo; i < n; i++)
        {
            if (boxes[i].min.X > max.X) break;
            if (Overlaps(boxes[i], min, max) && RayMeets(boxes[i], origin, dir, inv, reach)) result.Add(small[i]);
        }
    }

    // The slab test against a box grown by a millimetre, so a shape the ray meets (it lies inside its
    // box) is never left out by rounding. An axis the ray hardly moves along (under a ten-thousandth
    // over the longest reach) is a plain check that the origin lies between the box's sides.
    static bool RayMeets(in Box b, Vector3 o, Vector3 dir, Vector3 inv, float reach)
    {
        const float Grow = 1e-3f, Flat = 1e-9f;
        float t0 = -Grow, t1 = reach + Grow;
        if (!Slab(b.min.X - Grow, b.max.X + Grow, o.X, dir.X, inv.X, ref t0, ref t1)) return false;
        if (!Slab(b.min.Y - Grow, b.max.Y + Grow, o.Y, dir.Y, inv.Y, ref t0, ref t1)) return false;
        return Slab(b.min.Z - Grow, b.max.Z + Grow, o.Z, dir.Z, inv.Z, ref t0, ref t1);

        static bool Slab(float lo, float hi, float o, float d, float inv, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < Flat) return o >= lo && o <= hi;
            float a = (lo - o) * inv, c = (hi - o) * inv;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            return t0 <= t1;
        }
    }

    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q) =>
        RaycastAll(origin, direction, maxDistance, layerMask, q, new List<RaycastHit>());

    /// <summary>Every hit along the ray, nearest first, into <paramref name="hits"/> (cleared first).</summary>
    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> hits)
    {
        hits.Clear();
        if (!StartRay(origin, direction, maxDistance, out var dir, out float reach)) return hits;
        foreach (var c in rayScratch)
        {
            if (!Accepts(c, layerMask, q)) continue;
            if (!Geometry.Raycast(c.shape, origin, dir, reach, out float d, out var n)) continue;
            hits.Add(new RaycastHit { point = origin + dir * d, normal = n, distance = d, collider = c });
        }
        hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return hits;
    }

    internal Collider[] Overlap(in Shape probe, int layerMask, QueryTriggerInteraction q) =>
        Overlap(probe, layerMask, q, new List<Collider>()).ToArray();

    /// <summary>The colliders overlapping the probe, into <paramref name="into"/> (cleared first).</summary>
    internal List<Collider> Overlap(in Shape probe, int layerMask, QueryTriggerInteraction q, List<Collider> into)
    {
        into.Clear();
        EnsureFresh();
        Query(probe.min, probe.max, rayScratch);
        foreach (var c in rayScratch)
            if (Accepts(c, layerMask, q) && Geometry.Overlaps(probe, c.shape)) into.Add(c);
        return into;
    }

    // ---------------------------------------------------------------- the physics step

    public override void FixedStep(float dt)
    {
        var prof = Engine.Profile;
        long t = prof?.Mark() ?? 0;
        step++;
        dirty = true;
        EnsureFresh();
        if (prof != null) t = prof.Add("physics: shapes", null, t);
        // Only bodies (and what hangs under them) moved in the step: their shapes follow, the rest stay.
        if (StepBodies(dt)) { if (membershipDirty) { dirty = true; EnsureFresh(); } else Refresh(); }
        if (prof != null) t = prof.Add("physics: bodies", null, t);
        UpdateTriggers();
        prof?.Add("physics: triggers", null, t);
    }

    bool StepBodies(float dt)
    {
        bool moved = false;
        foreach (var b in bodies)
        {
            if (!b.registered || b.destroyed || b.owner == null || !b.owner.activeInHierarchy) continue;
            var t = b.transform;
            if (b.pendingPosition is { } pp) { t.position = pp; b.pendingPosition = null; moved = true; }
            if (b.pendingRotation is { } pr) { t.rotation = pr; b.pendingRotation = null; moved = true; }
            if (b.isKinematic) { b.force = b.torque = Vector3.Zero; continue; }
            float m = MathF.Max(b.mass, 1e-6f);
            var v = b.velocity + b.force / m * dt;
            if (b.useGravity) v += Physics.gravity * dt;
            v *= Math.Clamp(1f - b.drag * dt, 0f, 1f);
            v = b.MaskPosition(v);
            var w = b.angularVelocity + b.torque / m * dt;
            w *= Math.Clamp(1f - b.angularDrag * dt, 0f, 1f);
            w = b.MaskRotation(w);
            if (b.maxAngularVelocity > 0 && w.Length() > b.maxAngularVelocity) w = Vector3.Normalize(w) * b.maxAngularVelocity;
            b.force = b.torque = Vector3.Zero;
            if (v == Vector3.Zero && w == Vector3.Zero && !b.detectCollisions) continue;
            t.position += v * dt;
            float angle = w.Length() * dt;
            if (angle > 1e-7f) t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.rotation);
            if (b.detectCollisions) v = ResolveContacts(b, v, dt);
            b.velocity = v;
            b.angularVelocity = w;
            moved = true;
        }
        return moved;
    }

    Vector3 ResolveContacts(Rigidbody b, Vector3 v, float dt)
    {
        if (b.colliders.Count == 0) return v;
        var t = b.transform;
        bool grounded = false;
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            foreach (var own in b.colliders)
            {
                if (!own.isLive) continue;
                var me = own.ComputeShape();
                Query(me.min, me.max, scratch);
                foreach (var other in scratch)
                {
                    if (other.isTrigger || !other.blocksBodies || other.body == b || other == own) continue;
                    if (!Geometry.Penetration(me, other.shape, out var n, out float depth) || depth < 1e-6f) continue;
                    var push = b.MaskPosition(n * depth);
                    if (push.LengthSquared() < 1e-14f) continue;
                    t.position += push;
                    me = me.Translated(push);
                    pushed = true;
                    float into = Vector3.Dot(v, n);
                    if (into < 0) v -= n * into;
                    if (n.Y > 0.7f) grounded = true;
                }
            }
            if (!pushed) break;
        }
        if (grounded && b.friction > 0)
        {
            var flat = new Vector3(v.X, 0, v.Z);
            float speed = flat.Length();
            if (speed > 0)
            {
                float lose = b.friction * MathF.Abs(Physics.gravity.Y) * dt;
                var keep = speed <= lose ? Vector3.Zero : flat * ((speed - lose) / speed);
                v = new Vector3(keep.X, v.Y, keep.Z);
            }
        }
        return b.MaskPosition(v);
    }

    static long Key(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    readonly List<Collider> smallMovers = new(), largeMovers = new(), triggerMovers = new(), near = new();

    void FindTriggerPairs()
    {
        found.Clear();
        foundKeys.Clear();
        void Consider(Collider a, Collider b)
        {
            if (!a.isTrigger && !b.isTrigger) return;
            if (!a.blocksBodies || !b.blocksBodies) return;
            if (!a.mover && !b.mover) return;
            if (a.owner == b.owner) return;
            if (a.body != null && a.body == b.body) return;
            if (!a.shape.BoundsOverlap(b.shape) || !Geometry.Overlaps(a.shape, b.shape)) return;
            var (x, y) = a.id < b.id ? (a, b) : (b, a);
            long key = Key(x, y);
            if (foundKeys.Add(key)) found.Add(new Pair { a = x, b = y, genA = x.generation, genB = y.generation, key = key });
        }
        // Only a pair with a mover can ever touch, so the sweep starts from the movers: a world of
        // hundreds of static walls would otherwise pay for every wall overlapping another in x.
        // Each mover looks only from where a collider could still reach its left edge (the widest
        // small one), and a static large collider only at the movers; pairs come in the same order
        // as a sweep over every collider found them.
        // With the grid, a mover tries the still ones filed under its cells and the other movers, taken
        // in the sweep's order too.
        // The movers are the loose ones, taken in the sweep's order.
        smallMovers.Clear(); largeMovers.Clear();
        foreach (var c in loose) (c.large ? largeMovers : smallMovers).Add(c);
        SortBySweep(smallMovers);
        SortBySweep(largeMovers);
        int n = small.Count;
        foreach (var a in smallMovers)
        {
            if (solids.CellsUnder(a.shape.min, a.shape.max) <= MaxGridCells)
            {
                near.Clear();
                triggers.Gather(a.shape.min, a.shape.max, near);
                if (a.isTrigger) solids.Gather(a.shape.min, a.shape.max, near);
                foreach (var b in loose) if (a.isTrigger || b.isTrigger) near.Add(b);
                SortBySweep(near);
                foreach (var b in near)
                    if (!b.large && b != a) Consider(a, b);
                continue;
            }
            int i = a.slot;
            for (int j = LowerBound(a.shape.min.X - maxSmallWidth); j < n; j++)
            {
                var b = small[j];
                if (b.shape.min.X > a.shape.max.X) break;
                if (j == i || b.shape.max.X < a.shape.min.X) continue;
                Consider(a, b);
            }
        }
        // A still wide collider meets only the wide movers after it, and when it is no trigger only the moving triggers.
        triggerMovers.Clear();
        foreach (var m in smallMovers) if (m.isTrigger) triggerMovers.Add(m);
        for (int i = 0; i < large.Count; i++)
        {
            var a = large[i];
            if (a.mover) { for (int j = i + 1; j < large.Count; j++) Consider(a, large[j]); }
            else foreach (var m in largeMovers) if (m.slot > i) Consider(a, m);
            foreach (var s in a.mover ? small : a.isTrigger ? smallMovers : triggerMovers) Consider(a, s);
        }
    }

    readonly List<Pair> exits = new(), enters = new(), stays = new();

    void UpdateTriggers()
    {
        FindTriggerPairs();
        exits.Clear(); enters.Clear(); stays.Clear();
        foreach (var p in pairs.Values)
            if (!foundKeys.Contains(p.key) || p.a.generation != p.genA || p.b.generation != p.genB) exits.Add(p);
        foreach (var p in exits) pairs.Remove(p.key);
        foreach (var p in found)
        {
            if (pairs.TryGetValue(p.key, out var old)) stays.Add(old);
            else enters.Add(p);
        }
        foreach (var p in exits) Deliver(p, 2);
        foreach (var p in enters)
        {
            // A handler earlier in this step may have switched one of them off.
            if (!p.a.isLive || !p.b.isLive) continue;
            pairs[p.key] = p;
            Deliver(p, 0);
        }
        foreach (var p in stays)
        {
            if (!pairs.ContainsKey(p.key) || !p.a.isLive || !p.b.isLive) continue;
            Deliver(p, 1);
        }
        // The pairs that ended hold colliders that may be gone with their scene.
        exits.Clear();
    }

    void Deliver(Pair p, int kind)
    {
        // The trigger's own object hears first.
        var (first, second) = p.a.isTrigger || !p.b.isTrigger ? (p.a, p.b) : (p.b, p.a);
        Send(first, second, kind);
        Send(second, first, kind);
    }

    void Send(Collider target, Collider other, int kind)
    {
        var obj = target.owner;
        if (obj == null || obj.destroyed) return;
        string what = kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit";
        // A copy, as a handler may add or remove components; rented, as every staying pair is told each step.
        int n = obj.components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        obj.components.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (c.destroyed) continue;
                try
                {
                    switch (kind)
                    {
                        case 0: c.OnTriggerEnter(other); break;
                        case 1: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                catch (Exception e) { Engine.Failed(c, what, e); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> are currently in an overlapping trigger pair.</summary>
    public bool InContact(Collider a, Collider b) => pairs.ContainsKey(Key(a, b));
}
