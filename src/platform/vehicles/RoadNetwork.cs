using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Routes over the road nodes of the running scene, the way the links run (a two-way street links
/// both ways): from the stretch of road the car is on, facing the way it faces, along the shortest
/// way with no U-turns (except out of a dead end) to the stretch of road beside the goal, kept in the
/// right-hand lane, then on to the goal.
/// </summary>
public static class RoadNetwork
{
    /// <summary>Further than this from every lane, the car starts from the nearest node instead.</summary>
    const float OnRoad = 6f;
    /// <summary>A goal this much further from a lane than from the nearest is not to be reached from it (a lane is 4 wide).</summary>
    const float AcrossTheRoad = 3f;

    /// <summary>
    /// The points to drive through from <paramref name="from"/> to <paramref name="to"/>, or null when
    /// the scene has no roads. <paramref name="heading"/> is the way the car faces (it sets off that way).
    /// With a <paramref name="turnRadius"/>, the bends are rounded into arcs a car that turns no tighter
    /// can drive (see <see cref="RoundBends"/>).
    /// </summary>
    public static List<Vector3>? Route(Vector3 from, Vector3 to, Vector3? heading = null, float turnRadius = 0f)
    {
        var pts = CornerRoute(from, to, heading);
        return pts != null && turnRadius > 0f ? RoundBends(pts, turnRadius) : pts;
    }

    static List<Vector3>? CornerRoute(Vector3 from, Vector3 to, Vector3? heading)
    {
        var nodes = Component.FindObjectsOfType<RoadNode>();
        if (nodes.Length == 0) return null;
        var g = new Graph(nodes);
        from = Flat(from);
        to = Flat(to);

        // Where it sets off: the lane it is in, facing along it.
        int startEdge = -1;
        float startT = 0, best = OnRoad;
        var face = heading is { } h ? Flat(h) : Vector3.Zero;
        if (face.LengthSquared() > 1e-6f) face = Vector3.Normalize(face);
        for (int e = 0; e < g.Edges.Count; e++)
        {
            var (a, b) = g.LaneLine(e);
            if (face != Vector3.Zero && Vector3.Dot(face, Vector3.Normalize(b - a)) < 0.5f) continue;
            float t = Along(a, b, from);
            float d = Vector3.Distance(from, Mathf.LerpUnclamped(a, b, t));
            if (d < best) { best = d; startEdge = e; startT = t; }
        }

        // Cost of arriving at each edge's end node along it, and the edge arrived by.
        var dist = Enumerable.Repeat(float.MaxValue, g.Edges.Count).ToArray();
        var prev = Enumerable.Repeat(-1, g.Edges.Count).ToArray();
        int startNode = -1;
        if (startEdge >= 0) dist[startEdge] = (1 - startT) * g.Length(startEdge);
        else
        {
            // Off the roads: from the nearest node, any way out of it.
            startNode = Nearest(g, from);
            foreach (int e in g.Out[startNode]) { dist[e] = g.Length(e); prev[e] = -2; }
        }
        var done = new bool[g.Edges.Count];
        while (true)
        {
            int u = -1;
            for (int e = 0; e < dist.Length; e++) if (!done[e] && dist[e] < float.MaxValue && (u < 0 || dist[e] < dist[u])) u = e;
            if (u < 0) break;
            done[u] = true;
            foreach (int e in g.Turns(u))
            {
                float d = dist[u] + g.Length(e);
                if (d < dist[e]) { dist[e] = d; prev[e] = u; }
            }
        }

        // Where it stops: beside the goal on the edge that gets there soonest, counting the last
        // steps off the lane (so it pulls up on the goal's side of the road unless that is far longer).
        // Only the lanes about as near the goal as the nearest one count: a lane across a pavement or a
        // lawn from it is no way there.
        var offs = new float[g.Edges.Count];
        var ts = new float[g.Edges.Count];
        for (int e = 0; e < g.Edges.Count; e++)
        {
            var (a, b) = g.LaneLine(e);
            ts[e] = Along(a, b, to);
            offs[e] = Vector3.Distance(to, Mathf.LerpUnclamped(a, b, ts[e]));
        }
        float reach = offs.Min() + AcrossTheRoad;
        int goalEdge = -1, arriveBy = -1;
        float goalT = 0, total = float.MaxValue;
        for (int e = 0; e < g.Edges.Count; e++)
        {
            float t = ts[e], off = offs[e];
            if (off > reach) continue;
            if (e == startEdge && t >= startT && (t - startT) * g.Length(e) + off < total)
            {
                total = (t - startT) * g.Length(e) + off; goalEdge = e; goalT = t; arriveBy = -1;
            }
            float at = float.MaxValue;
            int by = -1;
            if (g.Edges[e].from == startNode) at = 0;
            foreach (int i in g.In[g.Edges[e].from])
                if (dist[i] < at && g.Turns(i).Contains(e)) { at = dist[i]; by = i; }
            if (at == float.MaxValue) continue;
            // A goal at a node (a corner) is as near the end of the way in as the start of the way
            // out: the way in is taken, so the car does not turn the corner to come back to it.
            float c = at + t * g.Length(e) + off + (1 - t) * 0.01f;
            if (c < total) { total = c; goalEdge = e; goalT = t; arriveBy = by; }
        }
        if (goalEdge < 0) return [to];

        // The edges driven, in order, and their nodes.
        var edges = new List<int> { goalEdge };
        for (int e = arriveBy; e >= 0; e = prev[e]) edges.Add(e);
        edges.Reverse();
        var chain = new List<RoadNode> { g.Nodes[g.Edges[edges[0]].from] };
        foreach (int e in edges) chain.Add(g.Nodes[g.Edges[e].to]);
        var pts = KeepRight(chain);
        // Pull up beside the goal instead of going on to the goal edge's end.
        var stop = Mathf.LerpUnclamped(pts[^2], pts[^1], goalT);
        pts.RemoveAt(pts.Count - 1);
        if (Vector3.Distance(stop, pts[^1]) > 0.5f) pts.Add(stop);
        // On the road, the node it set off from is behind it.
        if (startEdge >= 0 && pts.Count > 1 && (Vector3.Dot(pts[1] - pts[0], from - pts[0]) > 0 || Vector3.Distance(pts[0], from) < 1f)) pts.RemoveAt(0);
        // So is a bend close by that it has already begun to take (stopped at a corner).
        while (startEdge >= 0 && pts.Count > 1 && Vector3.Distance(pts[0], from) < 4f && Vector3.Dot(pts[1] - pts[0], from - pts[0]) > 0) pts.RemoveAt(0);
        pts.Add(to);
        for (int i = pts.Count - 1; i > 0; i--)
            if (Vector3.Distance(pts[i], pts[i - 1]) < 0.3f) pts.RemoveAt(i - 1);
        return pts;
    }

    /// <summary>How far a tight turn is taken from the middle of the lane towards the centre line, and over how long the car moves across.</summary>
    const float TightTurnShift = 0.5f, ShiftLength = 8f;

    /// <summary>
    /// Rounds each bend into an arc of <paramref name="radius"/> tangent to the lanes in and out (smaller
    /// where the stretches are too short for it), so a car that turns no tighter follows the lane
    /// instead of running wide. A right-hand turn, round the near corner of the pavement, is taken
    /// from the left half of the lane: the car moves over a metre before it and back after it, so the
    /// arc clears the corner by about a car's width and the car keeps out of the other lane.
    /// </summary>
    public static List<Vector3> RoundBends(List<Vector3> pts, float radius)
    {
        var result = new List<Vector3>(pts.Count * 4);
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            if (i == 0 || i == pts.Count - 1) { result.Add(p); continue; }
            var a = pts[i] - pts[i - 1];
            var b = pts[i + 1] - pts[i];
            float la = a.Length(), lb = b.Length();
            if (la < 1f || lb < 1f) { result.Add(p); continue; }
            a /= la; b /= lb;
            float theta = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (theta < 20f * Mathf.Deg2Rad || theta > 120f * Mathf.Deg2Rad) { result.Add(p); continue; }
            float tan = MathF.Tan(theta / 2f);
            // Each bend may use half of the stretch to its neighbours (they may be bends too).
            float room = MathF.Min(la, lb) / 2f;
            float r = MathF.Min(radius, room / tan);
            float t = r * tan;
            var ra = Right(a);
            float side = Vector3.Dot(b, ra) > 0 ? 1f : -1f;
            float shift = 0f, over = 0f;
            if (side > 0 && t + ShiftLength * 0.5f <= room)
            {
                shift = TightTurnShift;
                over = MathF.Min(ShiftLength, room - t);
            }
            var corner = p;
            if (shift > 0)
            {
                var m = -ra - Right(b);
                if (m.LengthSquared() > 1e-6f) corner = p + Vector3.Normalize(m) * (shift / MathF.Cos(theta / 2f));
                result.Add(p - a * (t + over));
            }
            var t1 = corner - a * t;
            var t2 = corner + b * t;
            var centre = t1 + ra * (r * side);
            var v1 = t1 - centre;
            var v2 = t2 - centre;
            float from = MathF.Atan2(v1.Z, v1.X);
            float sweep = MathF.Atan2(v2.Z, v2.X) - from;
            if (sweep > MathF.PI) sweep -= 2 * MathF.PI;
            if (sweep < -MathF.PI) sweep += 2 * MathF.PI;
            int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * r / 1.5f));
            for (int k = 0; k <= n; k++)
            {
                float ang = from + sweep * k / n;
                result.Add(centre + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * r);
            }
            if (shift > 0) result.Add(p + b * (t + over));
        }
        return result;
    }

    /// <summary>The stops a car sets off from <paramref name="from"/> can reach along the links (for checking a network).</summary>
    public static bool[] Reachable(RoadNode from)
    {
        var nodes = Component.FindObjectsOfType<RoadNode>();
        var g = new Graph(nodes);
        var seen = new bool[nodes.Length];
        var todo = new Stack<int>();
        int s = Array.IndexOf(nodes, from);
        if (s < 0) return seen;
        seen[s] = true;
        todo.Push(s);
        while (todo.Count > 0)
            foreach (int e in g.Out[todo.Pop()])
                if (!seen[g.Edges[e].to]) { seen[g.Edges[e].to] = true; todo.Push(g.Edges[e].to); }
        return seen;
    }

    sealed class Graph
    {
        public readonly RoadNode[] Nodes;
        public readonly List<(int from, int to)> Edges = new();
        public readonly List<int>[] Out, In;

        public Graph(RoadNode[] nodes)
        {
            Nodes = nodes;
            var index = new Dictionary<Transform, int>();
            for (int i = 0; i < nodes.Length; i++) index[nodes[i].transform] = i;
            Out = new List<int>[nodes.Length];
            In = new List<int>[nodes.Length];
            for (int i = 0; i < nodes.Length; i++) { Out[i] = new(); In[i] = new(); }
            for (int i = 0; i < nodes.Length; i++)
                foreach (var l in nodes[i].links)
                    if (l != null && index.TryGetValue(l, out int j) && j != i && !Edges.Contains((i, j)))
                    {
                        Out[i].Add(Edges.Count);
                        In[j].Add(Edges.Count);
                        Edges.Add((i, j));
                    }
        }

        public float Length(int e) => Vector3.Distance(P(Nodes[Edges[e].from]), P(Nodes[Edges[e].to]));

        /// <summary>The edges a car on edge <paramref name="e"/> may go on by: any but back the way it came
        /// (onto the other carriageway too), unless that is the only way on, out of a dead end.</summary>
        public IEnumerable<int> Turns(int e)
        {
            var outs = Out[Edges[e].to];
            bool any = false;
            foreach (int o in outs)
                if (!Reverses(e, o)) { any = true; yield return o; }
            if (!any)
                foreach (int o in outs) yield return o;
        }

        bool Reverses(int e, int o)
        {
            var a = Vector3.Normalize(P(Nodes[Edges[e].to]) - P(Nodes[Edges[e].from]));
            var b = Vector3.Normalize(P(Nodes[Edges[o].to]) - P(Nodes[Edges[o].from]));
            return Edges[o].to == Edges[e].from || Vector3.Dot(a, b) < -0.7f;
        }

        /// <summary>The edge's lane: its centre line moved to the right.</summary>
        public (Vector3, Vector3) LaneLine(int e)
        {
            var (i, j) = Edges[e];
            var a = P(Nodes[i]);
            var b = P(Nodes[j]);
            var r = Right(b - a);
            return (a + r * Lane(Nodes[i], Nodes[i], Nodes[j]), b + r * Lane(Nodes[j], Nodes[i], Nodes[j]));
        }
    }

    /// <summary>
    /// How far right of the centre line a car keeps at node <paramref name="at"/> on the stretch from
    /// <paramref name="a"/> to <paramref name="b"/>: the node's own lane, or none on a stretch that
    /// joins a driveway (lane 0), where cars keep to the middle.
    /// </summary>
    static float Lane(RoadNode at, RoadNode a, RoadNode b) => a.lane <= 0 || b.lane <= 0 ? 0 : at.lane;

    static float Along(Vector3 a, Vector3 b, Vector3 p)
    {
        var s = b - a;
        float len2 = s.LengthSquared();
        return len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p - a, s) / len2, 0f, 1f);
    }

    static int Nearest(Graph g, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < g.Nodes.Length; i++)
            if (Vector3.DistanceSquared(P(g.Nodes[i]), p) < Vector3.DistanceSquared(P(g.Nodes[best]), p)) best = i;
        return best;
    }

    /// <summary>Moves the line between the nodes into the right-hand lane, mitred at the bends.</summary>
    static List<Vector3> KeepRight(List<RoadNode> chain)
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < chain.Count; i++)
        {
            var p = P(chain[i]);
            Vector3 rin = Vector3.Zero, rout = Vector3.Zero;
            float lin = 0, lout = 0;
            if (i > 0) { rin = Right(p - P(chain[i - 1])); lin = Lane(chain[i], chain[i - 1], chain[i]); }
            if (i < chain.Count - 1) { rout = Right(P(chain[i + 1]) - p); lout = Lane(chain[i], chain[i], chain[i + 1]); }
            var sum = rin * lin + rout * lout;
            // Turning back out of a dead end: from the lane in across to the lane out.
            if (i > 0 && i < chain.Count - 1 && Vector3.Dot(rin, rout) < -0.7f)
            {
                pts.Add(p + rin * lin);
                pts.Add(p + rout * lout);
                continue;
            }
            if (i > 0 && i < chain.Count - 1 && lin > 0 && lout > 0)
            {
                var m = rin + rout;
                if (m.LengthSquared() > 1e-4f)
                {
                    m = Vector3.Normalize(m);
                    float cos = MathF.Max(Vector3.Dot(m, rin), 0.5f);
                    sum = m * (MathF.Min(lin, lout) / cos);
                }
            }
            pts.Add(p + sum);
        }
        return pts;
    }

    static Vector3 Right(Vector3 d)
    {
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return Vector3.Zero;
        d = Vector3.Normalize(d);
        return Vector3.Cross(Vector3.UnitY, d);
    }

    static Vector3 P(RoadNode n) => Flat(n.transform.position);
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
