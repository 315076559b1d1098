using System.Numerics;

namespace Bellarune.Platform;

/// <summary>One primitive a body is melted from, placed in the body's bind space.</summary>
public sealed class BodyPart
{
    public string name = "";
    public PrimitiveType kind;
    /// <summary>From bind space into the part's own frame (its rotation and position, not its scale).</summary>
    public Matrix4x4 toLocal = Matrix4x4.Identity;
    /// <summary>The part's size in units (its scale: a unit primitive sized by it).</summary>
    public Vector3 size = Vector3.One;
    public int material;
    public int bone;
    /// <summary>A skirt takes its weights from the body under it, so it bends with the legs.</summary>
    public bool drapes;
    /// <summary>
    /// A loose, flared skirt hangs from the hips rather than clinging to the legs: the lower it
    /// reaches down them, the more it follows the knees. Seated, its hem then settles over the knees
    /// in front and tucks under the thighs behind, instead of swinging up with the thighs or
    /// hanging through the seat.
    /// </summary>
    public bool hangs;
    /// <summary>The share of the part its material covers, from its upper end (the joint it hangs from); the rest is <see cref="under"/>.</summary>
    public float cover = 1f;
    /// <summary>The material below the hem (-1: none, the part is covered whole).</summary>
    public int under = -1;
    /// <summary>How much wider a capsule or cylinder grows towards its lower end (0: not at all).</summary>
    public float flare;
    // The mesher's own scratch, not an input.
    [NonSerialized] internal Vector3 min, max;
}

/// <summary>One surface of a melted body: the triangles of one material, with their skin weights.</summary>
public sealed class BodySurface
{
    public int material;
    public MeshData data = new();
    /// <summary>Four bones per vertex (indices into the body's bones) and their weights, summing to 1.</summary>
    public Int4[] bones = [];
    public Vector4[] weights = [];
    /// <summary>The part each vertex was made from (its nearest), for checks.</summary>
    public int[] part = [];
}

public record struct Int4(int X, int Y, int Z, int W)
{
    public int this[int i] => i switch { 0 => X, 1 => Y, 2 => Z, _ => W };
}

/// <summary>
/// Melts a body's primitives into one smooth surface: a signed distance field of the parts joined
/// with a smooth minimum (so neck, shoulders and hips flow into each other instead of meeting as
/// balls), meshed by surface nets on a regular grid, each vertex weighted to the bones of the one
/// or two parts nearest it, and split by material.
/// </summary>
public static class BodyMesher
{
    /// <param name="parent">Each bone's parent bone (-1 for none), so weights only blend between neighbours.</param>
    /// <param name="keep">The share of the net's triangles to keep (1: all of them).</param>
    /// <param name="side">Each bone's side: -1 left, 1 right, 0 the middle; a vertex never mixes the two sides.</param>
    public static List<BodySurface> Build(IReadOnlyList<BodyPart> parts, int[] parent, int[] side, float cell, float blend, float keep = 1f)
    {
        if (parts.Count == 0) return new();
        foreach (var p in parts) Bounds(p, blend + 2 * cell);
        var lo = parts.Select(p => p.min).Aggregate(Vector3.Min) - new Vector3(cell);
        var hi = parts.Select(p => p.max).Aggregate(Vector3.Max) + new Vector3(cell);
        int nx = (int)MathF.Ceiling((hi.X - lo.X) / cell) + 1, ny = (int)MathF.Ceiling((hi.Y - lo.Y) / cell) + 1, nz = (int)MathF.Ceiling((hi.Z - lo.Z) / cell) + 1;
        var f = new float[nx * ny * nz];
        Array.Fill(f, 1e3f);
        int Idx(int i, int j, int k) => (k * ny + j) * nx + i;
        foreach (var p in parts)
        {
            int i0 = Math.Max(0, (int)((p.min.X - lo.X) / cell)), i1 = Math.Min(nx - 1, (int)((p.max.X - lo.X) / cell) + 1);
            int j0 = Math.Max(0, (int)((p.min.Y - lo.Y) / cell)), j1 = Math.Min(ny - 1, (int)((p.max.Y - lo.Y) / cell) + 1);
            int k0 = Math.Max(0, (int)((p.min.Z - lo.Z) / cell)), k1 = Math.Min(nz - 1, (int)((p.max.Z - lo.Z) / cell) + 1);
            for (int k = k0; k <= k1; k++)
                for (int j = j0; j <= j1; j++)
                    for (int i = i0; i <= i1; i++)
                    {
                        var x = lo + new Vector3(i, j, k) * cell;
                        int n = Idx(i, j, k);
                        f[n] = SMin(f[n], Distance(p, x), Melt(p, blend));
                    }
        }

        // Surface nets: one vertex in every cell the surface crosses, one quad across every crossed edge.
        var cellVertex = new Dictionary<int, int>();
        var pos = new List<Vector3>();
        for (int k = 0; k < nz - 1; k++)
            for (int j = 0; j < ny - 1; j++)
                for (int i = 0; i < nx - 1; i++)
                {
                    int inside = 0;
                    for (int c = 0; c < 8; c++) if (f[Idx(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1))] < 0) inside++;
                    if (inside == 0 || inside == 8) continue;
                    var sum = Vector3.Zero; int count = 0;
                    for (int e = 0; e < 12; e++)
                    {
                        var (a, b) = Edge(e);
                        float fa = f[Idx(i + a.i, j + a.j, k + a.k)], fb = f[Idx(i + b.i, j + b.j, k + b.k)];
                        if ((fa < 0) == (fb < 0)) continue;
                        float t = fa / (fa - fb);
                        sum += Vector3.Lerp(new Vector3(a.i, a.j, a.k), new Vector3(b.i, b.j, b.k), t);
                        count++;
                    }
                    var v = lo + (new Vector3(i, j, k) + sum / count) * cell;
                    cellVertex[Idx(i, j, k)] = pos.Count;
                    pos.Add(v);
                }
        var tris = new List<int>();
        void Quad(int a, int b, int c, int d)
        {
            // The shorter diagonal keeps thin parts round.
            if (Vector3.DistanceSquared(pos[a], pos[c]) <= Vector3.DistanceSquared(pos[b], pos[d])) tris.AddRange([a, b, c, a, c, d]);
            else tris.AddRange([a, b, d, b, c, d]);
        }
        for (int k = 1; k < nz - 1; k++)
            for (int j = 1; j < ny - 1; j++)
                for (int i = 1; i < nx - 1; i++)
                {
                    bool here = f[Idx(i, j, k)] < 0;
                    if (i < nx - 1 && here != (f[Idx(i + 1, j, k)] < 0))
                        Quad(cellVertex[Idx(i, j - 1, k - 1)], cellVertex[Idx(i, j, k - 1)], cellVertex[Idx(i, j, k)], cellVertex[Idx(i, j - 1, k)]);
                    if (j < ny - 1 && here != (f[Idx(i, j + 1, k)] < 0))
                        Quad(cellVertex[Idx(i - 1, j, k - 1)], cellVertex[Idx(i, j, k - 1)], cellVertex[Idx(i, j, k)], cellVertex[Idx(i - 1, j, k)]);
                    if (k < nz - 1 && here != (f[Idx(i, j, k + 1)] < 0))
                        Quad(cellVertex[Idx(i - 1, j - 1, k)], cellVertex[Idx(i, j - 1, k)], cellVertex[Idx(i, j, k)], cellVertex[Idx(i - 1, j, k)]);
                }

        // Pull every vertex onto the true surface and take its normal from the field.
        var nrm = new Vector3[pos.Count];
        float h = cell * 0.25f;
        for (int n = 0; n < pos.Count; n++)
        {
            var p = pos[n];
            for (int it = 0; it < 2; it++)
            {
                var g = Gradient(parts, p, blend, h);
                float d = Field(parts, p, blend);
                if (g.LengthSquared() > 1e-8f) p -= g * (d / g.LengthSquared());
            }
            if (Vector3.Distance(p, pos[n]) < cell * 1.5f) pos[n] = p;
            var gn = Gradient(parts, pos[n], blend, h);
            nrm[n] = gn.LengthSquared() > 1e-12f ? Vector3.Normalize(gn) : Vector3.UnitY;
        }
        // Wound as the primitives are (clockwise seen from outside, for this renderer), whatever the quad came out as.
        for (int t = 0; t < tris.Count; t += 3)
        {
            var face = Vector3.Cross(pos[tris[t + 1]] - pos[tris[t]], pos[tris[t + 2]] - pos[tris[t]]);
            if (Vector3.Dot(face, nrm[tris[t]] + nrm[tris[t + 1]] + nrm[tris[t + 2]]) > 0) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
        }

        // Fewer triangles where the body is flat, the seams between materials kept.
        if (keep < 1f)
        {
            var mat = new int[pos.Count];
            int kinds = Materials(parts);
            var dq = new float[parts.Count];
            var score = new float[kinds];
            for (int v = 0; v < pos.Count; v++)
            {
                for (int q = 0; q < parts.Count; q++) dq[q] = Distance(parts[q], pos[v]);
                mat[v] = MaterialAt(parts, pos[v], dq, score);
            }
            Decimate(parts, pos, nrm, tris, mat, keep, blend, cell);
        }

        // Weights and materials.
        var nearest = new int[pos.Count];
        var bones = new Int4[pos.Count];
        var weights = new Vector4[pos.Count];
        var dist = new float[parts.Count];
        int materials = Materials(parts);
        var byMat = new float[pos.Count * materials];
        var vmat = new int[pos.Count];
        for (int n = 0; n < pos.Count; n++)
        {
            for (int q = 0; q < parts.Count; q++) dist[q] = Distance(parts[q], pos[n]);
            int best = 0;
            for (int q = 1; q < parts.Count; q++) if (dist[q] < dist[best]) best = q;
            nearest[n] = best;
            (bones[n], weights[n]) = parts[best].hangs && Hang(parts, parent, side, pos[n], best) is { } hung ? hung : Weigh(parts, parent, side, dist, best, blend);
            vmat[n] = MaterialAt(parts, pos[n], dist, byMat.AsSpan(n * materials, materials));
        }
        var byMaterial = SplitByMaterial(parts, pos, ref nrm, ref nearest, ref bones, ref weights, tris, byMat, vmat, materials);
        var surfaces = new List<BodySurface>();
        foreach (var (m, list) in byMaterial.OrderBy(kv => kv.Key))
        {
            var map = new Dictionary<int, int>();
            var s = new BodySurface { material = m };
            var sp = new List<Vector3>(); var sn = new List<Vector3>(); var su = new List<Vector2>();
            var sb = new List<Int4>(); var sw = new List<Vector4>(); var spart = new List<int>();
            var idx = new int[list.Count];
            for (int q = 0; q < list.Count; q++)
            {
                int v = list[q];
                if (!map.TryGetValue(v, out int at))
                {
                    at = map[v] = sp.Count;
                    sp.Add(pos[v]); sn.Add(nrm[v]);
                    su.Add(Wrap(parts[nearest[v]], pos[v]));
                    sb.Add(bones[v]); sw.Add(weights[v]); spart.Add(nearest[v]);
                }
                idx[q] = at;
            }
            s.data = new MeshData { positions = sp.ToArray(), normals = sn.ToArray(), uvs = su.ToArray(), indices = idx };
            var b = new Bounds(sp[0], Vector3.Zero);
            foreach (var p in sp) b.Encapsulate(p);
            s.data.bounds = b;
            s.bones = sb.ToArray(); s.weights = sw.ToArray(); s.part = spart.ToArray();
            surfaces.Add(s);
        }
        return surfaces;
    }

    /// <summary>
    /// Thins the net down to about <paramref name="keep"/> of its triangles by collapsing its
    /// cheapest edges first (short ones on flat stretches), never across the line where two
    /// materials meet, never folding a triangle over or pinching the surface; each merged vertex
    /// goes back onto the true surface.
    /// </summary>
    static void Decimate(IReadOnlyList<BodyPart> parts, List<Vector3> pos, Vector3[] nrm, List<int> tris, int[] material, float keep, float blend, float cell)
    {
        int nv = pos.Count;
        var vt = new List<int>[nv];
        for (int i = 0; i < nv; i++) vt[i] = new List<int>(8);
        for (int t = 0; t < tris.Count / 3; t++) for (int k = 0; k < 3; k++) vt[tris[t * 3 + k]].Add(t);
        var dead = new bool[tris.Count / 3];
        var gone = new bool[nv];
        var version = new int[nv];
        var n = nrm.ToList();
        var heap = new PriorityQueue<(int a, int b, int va, int vb), float>();
        float Cost(int a, int b) => Vector3.DistanceSquared(pos[a], pos[b]) * (1f + 6f * (1f - Vector3.Dot(n[a], n[b])));
        void Push(int a)
        {
            foreach (int t in vt[a])
                for (int k = 0; k < 3; k++)
                {
                    int b = tris[t * 3 + k];
                    if (b != a && material[a] == material[b]) heap.Enqueue((a, b, version[a], version[b]), Cost(a, b));
                }
        }
        for (int i = 0; i < nv; i++) Push(i);
        int alive = tris.Count / 3, target = (int)(alive * keep);
        var ring = new HashSet<int>();
        while (alive > target && heap.TryDequeue(out var e, out _))
        {
            var (a, b, va, vb) = e;
            if (gone[a] || gone[b] || version[a] != va || version[b] != vb) continue;
            // The two ends may share only the two neighbours across the edge, or the surface would pinch.
            ring.Clear();
            foreach (int t in vt[a]) for (int k = 0; k < 3; k++) ring.Add(tris[t * 3 + k]);
            int shared = 0;
            var seen = new HashSet<int>();
            foreach (int t in vt[b]) for (int k = 0; k < 3; k++) { int v = tris[t * 3 + k]; if (v != a && v != b && ring.Contains(v) && seen.Add(v)) shared++; }
            if (shared != 2) continue;
            var p = (pos[a] + pos[b]) * 0.5f;
            for (int it = 0; it < 2; it++)
            {
                var g = Gradient(parts, p, blend, cell * 0.25f);
                if (g.LengthSquared() > 1e-8f) p -= g * (Field(parts, p, blend) / g.LengthSquared());
            }
            // No triangle round either end may turn over.
            bool flips = false;
            foreach (var (v, other) in new[] { (a, b), (b, a) })
                foreach (int t in vt[v])
                {
                    if (dead[t]) continue;
                    int i0 = tris[t * 3], i1 = tris[t * 3 + 1], i2 = tris[t * 3 + 2];
                    if (i0 == other || i1 == other || i2 == other) continue;
                    var before = Vector3.Cross(pos[i1] - pos[i0], pos[i2] - pos[i0]);
                    Vector3 P(int i) => i == v ? p : pos[i];
                    var after = Vector3.Cross(P(i1) - P(i0), P(i2) - P(i0));
                    if (after.LengthSquared() < 1e-14f || Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) < 0.3f) { flips = true; break; }
                }
            if (flips) continue;
            pos[a] = p;
            var g2 = Gradient(parts, p, blend, cell * 0.25f);
            if (g2.LengthSquared() > 1e-12f) n[a] = Vector3.Normalize(g2);
            foreach (int t in vt[b])
            {
                if (dead[t]) continue;
                bool hasA = tris[t * 3] == a || tris[t * 3 + 1] == a || tris[t * 3 + 2] == a;
                if (hasA) { dead[t] = true; alive--; continue; }
                for (int k = 0; k < 3; k++) if (tris[t * 3 + k] == b) tris[t * 3 + k] = a;
                vt[a].Add(t);
            }
            vt[a].RemoveAll(t => dead[t]);
            gone[b] = true;
            version[a]++;
            foreach (int t in vt[a]) for (int k = 0; k < 3; k++) version[tris[t * 3 + k]]++;
            Push(a);
            foreach (int t in vt[a]) for (int k = 0; k < 3; k++) if (tris[t * 3 + k] != a) Push(tris[t * 3 + k]);
        }
        var kept = new List<int>(alive * 3);
        for (int t = 0; t < dead.Length; t++) if (!dead[t]) kept.AddRange([tris[t * 3], tris[t * 3 + 1], tris[t * 3 + 2]]);
        tris.Clear(); tris.AddRange(kept);
        for (int i = 0; i < nv; i++) nrm[i] = n[i];
    }

    /// <summary>
    /// Texture coordinates that wrap a pattern round each part (a sleeve, a trouser leg, the waist)
    /// a whole number of times, about one repeat every 30 cm, and run along the part's length, so
    /// stripes circle the limbs and match up where parts of one direction meet.
    /// </summary>
    static Vector2 Wrap(BodyPart part, Vector3 p)
    {
        var q = Vector3.Transform(p, part.toLocal);
        Matrix4x4.Invert(part.toLocal, out var toBind);
        var axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, toBind));
        float radius = 0.5f * MathF.Max(part.size.X, part.size.Z) * (part.kind == PrimitiveType.Capsule ? 0.5f : 1f);
        float repeats = MathF.Max(1f, MathF.Round(2f * MathF.PI * radius / 0.3f));
        float around = MathF.Atan2(q.X, q.Z) / (2f * MathF.PI) + 0.5f;
        return new Vector2(around * repeats, Vector3.Dot(p, axis) / 0.3f);
    }

    /// <summary>
    /// Sorts the triangles by material. A triangle across the line where two materials meet is cut
    /// along it (where the two are equally near), so a sleeve or a hem ends in a clean line, not in
    /// the teeth of the grid; the cut's new vertices are shared by both sides.
    /// </summary>
    static Dictionary<int, List<int>> SplitByMaterial(IReadOnlyList<BodyPart> parts, List<Vector3> pos, ref Vector3[] nrm, ref int[] nearest,
        ref Int4[] bones, ref Vector4[] weights, List<int> tris, float[] byMat, int[] vmat, int materials)
    {
        var n = nrm.ToList(); var near = nearest.ToList(); var bo = bones.ToList(); var we = weights.ToList();
        var cuts = new Dictionary<(int, int, int), int>();
        var result = new Dictionary<int, List<int>>();
        void Add(int m, params int[] poly)
        {
            if (poly.Length < 3) return;
            if (!result.TryGetValue(m, out var list)) result[m] = list = new();
            for (int i = 1; i + 1 < poly.Length; i++) list.AddRange([poly[0], poly[i], poly[i + 1]]);
        }
        int Cut(int a, int b, int ma, int mb)
        {
            var key = a < b ? (a, b, ma * materials + mb) : (b, a, ma * materials + mb);
            if (ma > mb) key = a < b ? (a, b, mb * materials + ma) : (b, a, mb * materials + ma);
            if (cuts.TryGetValue(key, out int v)) return v;
            float sa = byMat[a * materials + ma] - byMat[a * materials + mb], sb = byMat[b * materials + ma] - byMat[b * materials + mb];
            float t = Math.Clamp(sa / (sa - sb), 0f, 1f);
            v = pos.Count;
            pos.Add(Vector3.Lerp(pos[a], pos[b], t));
            var nn = Vector3.Lerp(n[a], n[b], t);
            n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : n[a]);
            near.Add(t < 0.5f ? near[a] : near[b]);
            // A cut between a skirt and what shows below it keeps the weights of the body side.
            if (parts[near[a]].drapes != parts[near[b]].drapes)
            {
                int body = parts[near[a]].drapes ? b : a;
                near[^1] = near[body];
                bo.Add(bo[body]); we.Add(we[body]);
                cuts[key] = v;
                return v;
            }
            var mix = new Dictionary<int, float>();
            for (int i = 0; i < 4; i++)
            {
                mix[bo[a][i]] = mix.GetValueOrDefault(bo[a][i]) + we[a][i] * (1 - t);
                mix[bo[b][i]] = mix.GetValueOrDefault(bo[b][i]) + we[b][i] * t;
            }
            var top = mix.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value).Take(4).ToArray();
            float sum = top.Sum(kv => kv.Value);
            int Id(int i) => i < top.Length ? top[i].Key : top[0].Key;
            float W(int i) => i < top.Length ? top[i].Value / sum : 0f;
            bo.Add(new Int4(Id(0), Id(1), Id(2), Id(3)));
            we.Add(new Vector4(W(0), W(1), W(2), W(3)));
            cuts[key] = v;
            return v;
        }
        for (int t = 0; t < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            int ma = vmat[a], mb = vmat[b], mc = vmat[c];
            if (ma == mb && mb == mc) { Add(ma, a, b, c); continue; }
            if (ma != mb && mb != mc && ma != mc) { Add(mb == mc ? mb : ma, a, b, c); continue; }
            // Two materials: walk the triangle's edges, cutting each that crosses between them.
            int m0 = ma, m1 = ma != mb ? mb : mc;
            var side0 = new List<int>(); var side1 = new List<int>();
            int[] v = [a, b, c]; int[] m = [ma, mb, mc];
            for (int i = 0; i < 3; i++)
            {
                int j = (i + 1) % 3;
                (m[i] == m0 ? side0 : side1).Add(v[i]);
                if (m[i] != m[j])
                {
                    int cut = Cut(v[i], v[j], m0, m1);
                    side0.Add(cut); side1.Add(cut);
                }
            }
            Add(m0, side0.ToArray());
            Add(m1, side1.ToArray());
        }
        nearest = near.ToArray(); bones = bo.ToArray(); weights = we.ToArray(); nrm = n.ToArray();
        return result;
    }

    static int Materials(IReadOnlyList<BodyPart> parts) => parts.Max(p => Math.Max(p.material, p.under)) + 1;

    /// <summary>
    /// The material a point wears, with each material's score (how near the point is to a part of
    /// it) in <paramref name="score"/>. A hemmed part scores its cloth by its distance plus how far
    /// the point lies below the hem, and what is under by how far above, so the two meet in a clean
    /// line round the part at the hem.
    /// </summary>
    static int MaterialAt(IReadOnlyList<BodyPart> parts, Vector3 x, float[] dist, Span<float> score)
    {
        score.Fill(float.MaxValue);
        for (int q = 0; q < parts.Count; q++)
        {
            var p = parts[q];
            float d = dist[q];
            if (p.under < 0) { score[p.material] = MathF.Min(score[p.material], d); continue; }
            float above = Vector3.Transform(x, p.toLocal).Y - p.size.Y * (0.5f - p.cover);
            score[p.material] = MathF.Min(score[p.material], d + MathF.Max(0f, -above));
            score[p.under] = MathF.Min(score[p.under], d + MathF.Max(0f, above));
        }
        int best = 0;
        for (int m = 1; m < score.Length; m++) if (score[m] < score[best]) best = m;
        return best;
    }

    /// <summary>
    /// The bones of the parts within a blend of the nearest one, each by its closest part, falling
    /// off with distance; only the nearest part's own bone, its parent, its children and their
    /// siblings may join, and never one of the other side. A draping part takes the weights of the
    /// body under it, with a wider fall-off, so a skirt follows both legs.
    /// </summary>
    static (Int4, Vector4) Weigh(IReadOnlyList<BodyPart> parts, int[] parent, int[] side, float[] dist, int best, float blend)
    {
        float reach = blend * 0.6f;
        bool drape = parts[best].drapes;
        if (drape)
        {
            reach = blend * 3f;
            int under = -1;
            for (int q = 0; q < parts.Count; q++) if (!parts[q].drapes && (under < 0 || dist[q] < dist[under])) under = q;
            if (under >= 0) best = under;
        }
        int home = parts[best].bone;
        var score = new Dictionary<int, float>();
        for (int q = 0; q < parts.Count; q++)
        {
            if (parts[q].drapes) continue;
            int b = parts[q].bone;
            float gap = dist[q] - dist[best];
            if (gap > reach * 2.5f) continue;
            if (!drape && (!Near(b, home, parent) || side[b] * side[home] < 0)) continue;
            float w = MathF.Exp(-MathF.Max(0, gap) / reach);
            if (!score.TryGetValue(b, out var had) || had < w) score[b] = w;
        }
        if (score.Count == 0) score[parts[best].bone] = 1;
        var top = score.OrderByDescending(kv => kv.Value).Take(4).ToArray();
        float sum = top.Sum(kv => kv.Value);
        Span<int> ids = stackalloc int[4]; Span<float> ws = stackalloc float[4];
        for (int i = 0; i < 4; i++) { ids[i] = i < top.Length ? top[i].Key : top[0].Key; ws[i] = i < top.Length ? top[i].Value / sum : 0; }
        return (new Int4(ids[0], ids[1], ids[2], ids[3]), new Vector4(ws[0], ws[1], ws[2], ws[3]));
    }

    /// <summary>
    /// The weights of a point of a hanging skirt: shared between the joint it hangs from and the
    /// knees, by how far down the thighs it lies (none at the hip joints, all of it at the knees,
    /// rising slowly at first so the top stays with the hips, and all of it a little above the knees), split between the two knees by how
    /// near it is to each leg. Null when the skirt has no legs under it.
    /// </summary>
    static (Int4, Vector4)? Hang(IReadOnlyList<BodyPart> parts, int[] parent, int[] side, Vector3 x, int skirt)
    {
        int hips = parts[skirt].bone;
        // The thighs: the parts of the joints below the hips, one each side, and the knees below them.
        int left = -1, right = -1;
        for (int q = 0; q < parts.Count; q++)
        {
            var p = parts[q];
            if (p.drapes || p.bone < 0 || p.bone >= parent.Length || parent[p.bone] != hips || side[p.bone] == 0) continue;
            if (side[p.bone] < 0 && (left < 0 || p.size.Y > parts[left].size.Y)) left = q;
            if (side[p.bone] > 0 && (right < 0 || p.size.Y > parts[right].size.Y)) right = q;
        }
        if (left < 0 || right < 0) return null;
        int Knee(int leg) { for (int b = 0; b < parent.Length; b++) if (parent[b] == parts[leg].bone) return b; return -1; }
        int kl = Knee(left), kr = Knee(right);
        if (kl < 0 || kr < 0) return null;
        // Where a point lies along a thigh (0 at its top, 1 at its foot) and how far from its line.
        (float along, float off) On(BodyPart thigh)
        {
            Matrix4x4.Invert(thigh.toLocal, out var toBind);
            var top = Vector3.Transform(new Vector3(0, 0.5f * thigh.size.Y, 0), toBind);
            var foot = Vector3.Transform(new Vector3(0, -0.5f * thigh.size.Y, 0), toBind);
            var axis = foot - top;
            float t = Vector3.Dot(x - top, axis) / axis.LengthSquared();
            return (t, Vector3.Distance(x, top + axis * Math.Clamp(t, 0f, 1f)));
        }
        var (tl, dl) = On(parts[left]);
        var (tr, dr) = On(parts[right]);
        float toLeft = dr / MathF.Max(1e-5f, dl + dr);
        // All of it by a little above the knees, so a long hem moves as one with the shins it meets.
        float down = Math.Clamp((toLeft * tl + (1 - toLeft) * tr) / 0.85f, 0f, 1f);
        float knees = down * MathF.Sqrt(down);
        // In front, over the lap, half of the rest follows the thighs, so seated it lies on them
        // rather than sinking into them; behind and above the hip joints it stays with the hips.
        float ahead = Math.Clamp(Vector3.Transform(x, parts[skirt].toLocal).Z / 0.06f, 0f, 1f);
        float legs = (1f - knees) * 0.5f * ahead * Math.Clamp(down / 0.2f, 0f, 1f);
        Span<(int bone, float w)> all = [(hips, 1f - knees - legs), (kl, knees * toLeft), (kr, knees * (1 - toLeft)),
            (parts[left].bone, legs * toLeft), (parts[right].bone, legs * (1 - toLeft))];
        // Four bones a vertex: the least of the five goes.
        int least = 0;
        for (int i = 1; i < all.Length; i++) if (all[i].w < all[least].w) least = i;
        float sum = 0f;
        for (int i = 0; i < all.Length; i++) if (i != least) sum += all[i].w;
        Span<int> ids = stackalloc int[4]; Span<float> ws = stackalloc float[4];
        for (int i = 0, n = 0; i < all.Length; i++) if (i != least) { ids[n] = all[i].bone; ws[n++] = all[i].w / sum; }
        return (new Int4(ids[0], ids[1], ids[2], ids[3]), new Vector4(ws[0], ws[1], ws[2], ws[3]));
    }

    static bool Near(int a, int b, int[] parent)
    {
        if (a == b) return true;
        int pa = a >= 0 && a < parent.Length ? parent[a] : -1, pb = b >= 0 && b < parent.Length ? parent[b] : -1;
        return pa == b || pb == a || (pa >= 0 && pa == pb) || (pa >= 0 && parent[pa] == b) || (pb >= 0 && parent[pb] == a);
    }

    static ((int i, int j, int k) a, (int i, int j, int k) b) Edge(int e)
    {
        int axis = e / 4, u = e & 1, v = (e >> 1) & 1;
        return axis switch
        {
            0 => ((0, u, v), (1, u, v)),
            1 => ((u, 0, v), (u, 1, v)),
            _ => ((u, v, 0), (u, v, 1)),
        };
    }

    static void Bounds(BodyPart p, float pad)
    {
        Matrix4x4.Invert(p.toLocal, out var toBind);
        float wide = 1f + MathF.Max(0f, p.flare);
        var half = p.size * new Vector3(wide, 1f, wide) * 0.5f + new Vector3(pad);
        p.min = new Vector3(float.MaxValue); p.max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) != 0 ? half.X : -half.X, (c & 2) != 0 ? half.Y : -half.Y, (c & 4) != 0 ? half.Z : -half.Z);
            var w = Vector3.Transform(corner, toBind);
            p.min = Vector3.Min(p.min, w); p.max = Vector3.Max(p.max, w);
        }
    }

    /// <summary>The joined field at a point: below 0 inside the body.</summary>
    public static float Field(IReadOnlyList<BodyPart> parts, Vector3 x, float blend)
    {
        float f = 1e3f;
        foreach (var p in parts)
        {
            if (x.X < p.min.X || x.Y < p.min.Y || x.Z < p.min.Z || x.X > p.max.X || x.Y > p.max.Y || x.Z > p.max.Z) continue;
            f = SMin(f, Distance(p, x), Melt(p, blend));
        }
        return f;
    }

    static Vector3 Gradient(IReadOnlyList<BodyPart> parts, Vector3 x, float blend, float h) => new Vector3(
        Field(parts, x + new Vector3(h, 0, 0), blend) - Field(parts, x - new Vector3(h, 0, 0), blend),
        Field(parts, x + new Vector3(0, h, 0), blend) - Field(parts, x - new Vector3(0, h, 0), blend),
        Field(parts, x + new Vector3(0, 0, h), blend) - Field(parts, x - new Vector3(0, 0, h), blend)) / (2 * h);

    /// <summary>Small parts (a nose, an ear, a thumb) melt in less, so they keep their shape and do not swell what is round them.</summary>
    static float Melt(BodyPart p, float blend) => MathF.Max(1e-4f, MathF.Min(blend, 0.6f * MathF.Min(p.size.X, MathF.Min(p.size.Y, p.size.Z))));

    static float SMin(float a, float b, float k)
    {
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    /// <summary>The width at a height along a flared part, against its own.</summary>
    static float Flared(BodyPart p, float y) => p.flare == 0f ? 1f : 1f + p.flare * Math.Clamp(0.5f - y / MathF.Max(1e-4f, p.size.Y), 0f, 1f);

    /// <summary>How much a melted box of this size is rounded at its edges.</summary>
    public static float Rounding(PrimitiveType kind, Vector3 size) =>
        kind == PrimitiveType.RoundedBox ? 0.24f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)) : 0.004f;

    /// <summary>Signed distance from a point in bind space to one part (approximate for stretched shapes).</summary>
    public static float Distance(BodyPart p, Vector3 x)
    {
        var q = Vector3.Transform(x, p.toLocal);
        var s = p.size;
        switch (p.kind)
        {
            case PrimitiveType.Capsule:
            {
                float r = 0.25f * (s.X + s.Z) * 0.5f;
                float half = MathF.Max(0f, 0.5f * s.Y - r);
                q.Z *= s.X / MathF.Max(1e-4f, s.Z);
                float y = q.Y - Math.Clamp(q.Y, -half, half);
                return new Vector3(q.X, y, q.Z).Length() - r * Flared(p, q.Y);
            }
            case PrimitiveType.Cylinder:
            {
                q.Z *= s.X / MathF.Max(1e-4f, s.Z);
                var d = new Vector2(new Vector2(q.X, q.Z).Length() - 0.5f * s.X * Flared(p, q.Y), MathF.Abs(q.Y) - 0.5f * s.Y);
                return MathF.Min(MathF.Max(d.X, d.Y), 0f) + Vector2.Max(d, Vector2.Zero).Length();
            }
            case PrimitiveType.Cone:
            {
                q.Z *= s.X / MathF.Max(1e-4f, s.Z);
                // The rim is rounded, so a hem ends in a soft edge rather than a ragged one.
                float rim = 0.01f;
                float hgt = s.Y, rad = 0.5f * s.X - rim;
                float t = Math.Clamp(0.5f - q.Y / hgt, 0f, 1f);
                float slant = hgt / MathF.Sqrt(hgt * hgt + rad * rad);
                float side = (new Vector2(q.X, q.Z).Length() - rad * t) * slant;
                var e = new Vector2(side, MathF.Abs(q.Y) - (0.5f * hgt - rim));
                return MathF.Min(MathF.Max(e.X, e.Y), 0f) + Vector2.Max(e, Vector2.Zero).Length() - rim;
            }
            case PrimitiveType.Box:
            case PrimitiveType.RoundedBox:
            {
                float round = Rounding(p.kind, s);
                var d = Vector3.Abs(q) - (s * 0.5f - new Vector3(round));
                return Vector3.Max(d, Vector3.Zero).Length() + MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0f) - round;
            }
            default:
            {
                var r = s * 0.5f;
                float k0 = (q / r).Length();
                float k1 = (q / (r * r)).Length();
                return k1 < 1e-6f ? -MathF.Min(r.X, MathF.Min(r.Y, r.Z)) : k0 * (k0 - 1f) / k1;
            }
        }
    }
}
