using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Routes over the road nodes of the running scene: the shortest way along the links from the node
/// nearest the start to the node nearest the goal, kept in the right-hand lane, then on to the goal.
/// </summary>
public static class RoadNetwork
{
    /// <summary>The points to drive through from <paramref name="from"/> to <paramref name="to"/>, or null when the scene has no roads.</summary>
    public static List<Vector3>? Route(Vector3 from, Vector3 to)
    {
        var nodes = Component.FindObjectsOfType<RoadNode>();
        if (nodes.Length == 0) return null;
        var index = new Dictionary<Transform, int>();
        for (int i = 0; i < nodes.Length; i++) index[nodes[i].transform] = i;
        var near = new List<int>[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) near[i] = new();
        for (int i = 0; i < nodes.Length; i++)
            foreach (var l in nodes[i].links)
                if (l != null && index.TryGetValue(l, out int j) && j != i)
                {
                    if (!near[i].Contains(j)) near[i].Add(j);
                    if (!near[j].Contains(i)) near[j].Add(i);
                }
        int start = Nearest(nodes, from), goal = Nearest(nodes, to);
        var dist = Enumerable.Repeat(float.MaxValue, nodes.Length).ToArray();
        var prev = Enumerable.Repeat(-1, nodes.Length).ToArray();
        var done = new bool[nodes.Length];
        dist[start] = 0;
        for (int round = 0; round < nodes.Length; round++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Length; i++) if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || u == goal) break;
            done[u] = true;
            foreach (int v in near[u])
            {
                float d = dist[u] + Vector3.Distance(P(nodes[u]), P(nodes[v]));
                if (d < dist[v]) { dist[v] = d; prev[v] = u; }
            }
        }
        var chain = new List<int>();
        for (int at = goal; at >= 0; at = prev[at]) { chain.Add(at); if (at == start) break; }
        if (chain[^1] != start) chain = [start];
        chain.Reverse();
        var route = KeepRight(chain.Select(i => nodes[i]).ToList());
        route.Add(Flat(to));
        return route;
    }

    static int Nearest(RoadNode[] nodes, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < nodes.Length; i++)
            if (Vector3.DistanceSquared(P(nodes[i]), Flat(p)) < Vector3.DistanceSquared(P(nodes[best]), Flat(p))) best = i;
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
            if (i > 0) { rin = Right(p - P(chain[i - 1])); lin = MathF.Min(chain[i - 1].lane, chain[i].lane); }
            if (i < chain.Count - 1) { rout = Right(P(chain[i + 1]) - p); lout = MathF.Min(chain[i].lane, chain[i + 1].lane); }
            var sum = rin * lin + rout * lout;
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
