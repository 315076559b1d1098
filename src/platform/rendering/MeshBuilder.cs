/*
 * Generates the vertex, normal, texture coordinate and index arrays for the primitive shapes that
 * Mesh asks for and then caches. Build picks a shape method, which appends vertices and triangles
 * to its own Builder and ends with Finish, where triangle winding is settled and bounds are
 * measured. Because winding is derived from the normals, a shape method must supply outward
 * normals but may list corners in either direction. Curved shapes repeat the first column of
 * vertices at the seam so texture coordinates can run the full 0 to 1.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Builds the unit primitives. Front faces follow the engine's left-handed convention.</summary>
static class MeshBuilder
{
    /// <summary>
    /// Collects one shape while it is being built; the position, normal and texture lists grow
    /// together, so one index addresses all three.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> p = new(), n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> idx = new();

        /// <summary>
        /// Returns the new vertex's index, which the triangle methods expect; add vertices only
        /// through here or the lists fall out of step.
        /// </summary>
        public int V(Vector3 pos, Vector3 normal, Vector2 t) { p.Add(pos); n.Add(normal); uv.Add(t); return p.Count - 1; }
        public void Tri(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>
        /// Call once, after the last triangle, with at least one vertex added, since the bounds
        /// start from the first position.
        /// </summary>
        public MeshData Finish()
        {
            // Winding is fixed from the normals so every shape below can list corners in any order.
            for (int i = 0; i < idx.Count; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                // Swapping two corners reverses a triangle, so each ends with its cross product
                // pointing against its normals. For the ground plane the first triangle's cross
                // product is (0, 1, 0), the same way as its normal, so 0, 1, 2 becomes 0, 2, 1.
                if (Vector3.Dot(face, n[a] + n[b] + n[c]) > 0) { idx[i + 1] = c; idx[i + 2] = b; }
            }
            var data = new MeshData { positions = p.ToArray(), normals = n.ToArray(), uvs = uv.ToArray(), indices = idx.ToArray() };
            var bounds = new Bounds(p[0], Vector3.Zero);
            foreach (var v in p) bounds.Encapsulate(v);
            data.bounds = bounds;
            return data;
        }
    }

    /// <summary>
    /// Expects seg to be at least 3, which Mesh ensures by clamping. Only the rounded box and torus
    /// read round, each with its own limits, and only the rounded box reads coarse, because the
    /// other curved shapes get cheaper through a smaller seg.
    /// </summary>
    public static MeshData Build(PrimitiveType kind, int seg, float round, bool coarse = false) => kind switch
    {
        PrimitiveType.Box => Box(),
        PrimitiveType.RoundedBox => RoundedBox(Math.Clamp(round, 0.01f, 0.5f), coarse ? 1 : 3),
        PrimitiveType.Sphere => Sphere(seg, false),
        PrimitiveType.Hemisphere => Sphere(seg, true),
        PrimitiveType.Cylinder => Cylinder(seg, 0.5f, 0.5f),
        PrimitiveType.Cone => Cylinder(seg, 0.5f, 0f),
        PrimitiveType.Capsule => Capsule(seg),
        PrimitiveType.Plane => Plane(Vector3.UnitY),
        PrimitiveType.Quad => Plane(-Vector3.UnitZ),
        PrimitiveType.Torus => Torus(seg, Math.Clamp(round, 0.02f, 0.3f)),
        PrimitiveType.Wedge => Wedge(),
        _ => Box(),
    };

    static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// Gives two unit axes lying in a face, for an axis-aligned unit normal. Upright faces get v =
    /// +Y, so their texture's second coordinate rises with height: +X gives u = -Z, v = +Y. Normals
    /// along Y need the fixed u, as their cross product with Y would be zero.
    /// </summary>
    static (Vector3 u, Vector3 v) FaceAxes(Vector3 nrm)
    {
        var u = MathF.Abs(nrm.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, nrm);
        var v = Vector3.Cross(nrm, u);
        return (u, v);
    }

    static MeshData Box()
    {
        var b = new Builder();
        foreach (var nrm in FaceNormals)
        {
            var (u, v) = FaceAxes(nrm);
            var c = nrm * 0.5f;
            // Corners are not shared between faces, so each face keeps its own flat normal and
            // full texture square.
            int i0 = b.V(c - u * 0.5f - v * 0.5f, nrm, new(0, 0));
            int i1 = b.V(c + u * 0.5f - v * 0.5f, nrm, new(1, 0));
            int i2 = b.V(c + u * 0.5f + v * 0.5f, nrm, new(1, 1));
            int i3 = b.V(c - u * 0.5f + v * 0.5f, nrm, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Finish();
    }

    static MeshData RoundedBox(float r, int n)
    {
        var b = new Builder();
        float inner = 0.5f - r;
        foreach (var nrm in FaceNormals)
        {
            var (u, v) = FaceAxes(nrm);
            int start = b.p.Count;
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    // Grid points bunch up near the edges so the rounded corners get the detail.
                    float s = Curve(i / (float)n), t = Curve(j / (float)n);
                    var q = nrm * 0.5f + u * (s - 0.5f) + v * (t - 0.5f);
                    // Clamping to an inner box and pushing out by r rounds edges and corners while
                    // face middles stay flat at inner + r = 0.5. This needs r at most 0.5, where
                    // the inner box shrinks to a point and the shape becomes a sphere.
                    var core = Vector3.Clamp(q, new Vector3(-inner), new Vector3(inner));
                    var d = q - core;
                    var dn = d.LengthSquared() < 1e-10f ? nrm : Vector3.Normalize(d);
                    b.V(core + dn * r, dn, new(s, t));
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Earlier faces already occupy the lists, hence start; a row holds n + 1
                    // points, so with n = 3 the cell's corners are a, a + 1, a + 5 and a + 4.
                    int a = start + j * (n + 1) + i;
                    b.Quad(a, a + 1, a + n + 2, a + n + 1);
                }
        }
        return b.Finish();

        // Symmetric about 0.5, so edge points of neighbouring faces coincide. With n = 3 the steps
        // 0, 1/3, 2/3, 1 become about 0, 0.26, 0.74, 1.
        static float Curve(float x) => x < 0.5f ? 0.5f * MathF.Pow(2 * x, 1.6f) * 0.5f * 2 : 1 - 0.5f * MathF.Pow(2 * (1 - x), 1.6f);
    }

    static MeshData Sphere(int seg, bool half)
    {
        var b = new Builder();
        // Bands from pole to pole: seg = 12 gives 7, and the minimum is 3.
        int rings = Math.Max(3, seg / 2 + 1);
        int ringEnd = half ? rings / 2 : rings;
        for (int j = 0; j <= ringEnd; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= seg; i++)
            {
                float th = 2 * MathF.PI * i / seg;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.V(d * 0.5f, d, new(i / (float)seg, 1 - j / (float)rings));
            }
        }
        for (int j = 0; j < ringEnd; j++)
            for (int i = 0; i < seg; i++)
            {
                int a = j * (seg + 1) + i;
                // The whole first row sits at the pole, so there this triangle would have two
                // equal corners and no area.
                if (j > 0) b.Tri(a, a + 1, a + seg + 2);
                b.Tri(a, a + seg + 2, a + seg + 1);
            }
        if (half) Disk(b, seg, 0f, 0.5f, -Vector3.UnitY);
        return b.Finish();
    }

    /// <summary>
    /// Appends a flat cap to a shape in progress, with its own rim vertices so the cap's normal
    /// does not blend into the side.
    /// </summary>
    static void Disk(Builder b, int seg, float y, float radius, Vector3 nrm)
    {
        int c = b.V(new(0, y, 0), nrm, new(0.5f, 0.5f));
        int first = b.p.Count;
        for (int i = 0; i <= seg; i++)
        {
            float th = 2 * MathF.PI * i / seg;
            b.V(new(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), nrm, new(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int i = 0; i < seg; i++) b.Tri(c, first + i, first + i + 1);
    }

    static MeshData Cylinder(int seg, float bottom, float top)
    {
        var b = new Builder();
        float slope = bottom - top; // outward lean of the side normals
        for (int i = 0; i <= seg; i++)
        {
            float th = 2 * MathF.PI * i / seg;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            // The height is 1, so the change in radius is exactly the upward part of the normal: a
            // cone's side gets (1, 0.5) outward and up before normalizing.
            var nrm = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.V(dir * bottom + new Vector3(0, -0.5f, 0), nrm, new(i / (float)seg, 0));
            b.V(dir * top + new Vector3(0, 0.5f, 0), nrm, new(i / (float)seg, 1));
        }
        for (int i = 0; i < seg; i++)
        {
            int a = i * 2;
            // Vertices alternate bottom and top, so a + 2 is the next bottom one. With top at 0
            // the upper corners coincide and one triangle per segment is enough.
            if (top > 0) b.Quad(a, a + 2, a + 3, a + 1); else b.Tri(a, a + 2, a + 1);
        }
        Disk(b, seg, -0.5f, bottom, -Vector3.UnitY);
        if (top > 0) Disk(b, seg, 0.5f, top, Vector3.UnitY);
        return b.Finish();
    }

    /// <summary>Radius 0.25, height 1: a standing pill half as wide as tall. The middle has extra rings so blend shapes bend smoothly.</summary>
    static MeshData Capsule(int seg)
    {
        var b = new Builder();
        const float r = 0.25f, half = 0.25f; // half height of the straight part
        int hemi = Math.Max(2, seg / 4);
        const int middle = 2;
        // Rows run from top to bottom: the upper dome, the middle ring at y = 0, then the lower
        // dome. With seg = 10, hemi is 2 and there are 3 + 1 + 3 = 7 rows.
        var rows = new List<(float phi, float y)>();
        for (int j = 0; j <= hemi; j++) rows.Add((MathF.PI / 2 * j / hemi, half));
        for (int k = 1; k < middle; k++) rows.Add((MathF.PI / 2, half - 2 * half * k / middle));
        for (int j = 0; j <= hemi; j++) rows.Add((MathF.PI / 2 + MathF.PI / 2 * j / hemi, -half));
        foreach (var (phi, yOff) in rows)
            for (int i = 0; i <= seg; i++)
            {
                float th = 2 * MathF.PI * i / seg;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var pos = d * r + new Vector3(0, yOff, 0);
                // The second texture coordinate follows height, 1 at the top and 0 at the bottom,
                // not the row number.
                b.V(pos, d, new(i / (float)seg, pos.Y + 0.5f));
            }
        int n = rows.Count;
        for (int j = 0; j < n - 1; j++)
            for (int i = 0; i < seg; i++)
            {
                int a = j * (seg + 1) + i;
                // The first and last bands touch a pole, where a quad would include a triangle
                // without area.
                if (j == 0) b.Tri(a, a + seg + 2, a + seg + 1);
                else if (j == n - 2) b.Tri(a, a + 1, a + seg + 1);
                else b.Quad(a, a + 1, a + seg + 2, a + seg + 1);
            }
        return b.Finish();
    }

    /// <summary>
    /// One-sided and without thickness, centred on the origin.
    /// </summary>
    static MeshData Plane(Vector3 nrm)
    {
        var b = new Builder();
        var (u, v) = FaceAxes(nrm);
        int i0 = b.V(-u * 0.5f - v * 0.5f, nrm, new(0, 0));
        int i1 = b.V(u * 0.5f - v * 0.5f, nrm, new(1, 0));
        int i2 = b.V(u * 0.5f + v * 0.5f, nrm, new(1, 1));
        int i3 = b.V(-u * 0.5f + v * 0.5f, nrm, new(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Finish();
    }

    static MeshData Torus(int seg, float tube)
    {
        var b = new Builder();
        // Keeps the outer radius at 0.5 whatever the tube size; a tube of 0.12 gives a ring radius
        // of 0.38 and a height of 0.24.
        float major = 0.5f - tube;
        int around = Math.Max(6, seg / 2);
        for (int i = 0; i <= seg; i++)
        {
            float th = 2 * MathF.PI * i / seg;
            var ring = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            for (int j = 0; j <= around; j++)
            {
                float ph = 2 * MathF.PI * j / around;
                var nrm = ring * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.V(ring * major + nrm * tube, nrm, new(i / (float)seg, j / (float)around));
            }
        }
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < around; j++)
            {
                int a = i * (around + 1) + j;
                b.Quad(a, a + around + 1, a + around + 2, a + 1);
            }
        return b.Finish();
    }

    /// <summary>A roof-like prism: a triangle (apex at the top centre) drawn out along z.</summary>
    static MeshData Wedge()
    {
        var b = new Builder();
        var l = new Vector3(-0.5f, -0.5f, 0); var r = new Vector3(0.5f, -0.5f, 0); var t = new Vector3(0, 0.5f, 0);
        var zf = new Vector3(0, 0, 0.5f);
        foreach (var s in new[] { 1f, -1f })
        {
            var nrm = new Vector3(0, 0, s);
            b.Tri(b.V(l + zf * s, nrm, new(0, 0)), b.V(r + zf * s, nrm, new(1, 0)), b.V(t + zf * s, nrm, new(0.5f, 1)));
        }
        void Side(Vector3 a, Vector3 c)
        {
            var edge = c - a;
            var nrm = Vector3.Normalize(Vector3.Cross(edge, Vector3.UnitZ));
            // The cross product's sign depends on the edge's direction, so it is tested against a
            // point inside the triangle, near its centroid at y = -1/6. From l to t it gives about
            // (0.89, -0.45), which points inward and is flipped. Finish relies on this for the
            // winding too.
            if (Vector3.Dot(nrm, (a + c) / 2 - new Vector3(0, -0.17f, 0)) < 0) nrm = -nrm;
            b.Quad(b.V(a - zf, nrm, new(0, 0)), b.V(c - zf, nrm, new(1, 0)), b.V(c + zf, nrm, new(1, 1)), b.V(a + zf, nrm, new(0, 1)));
        }
        Side(l, t); Side(t, r); Side(r, l);
        return b.Finish();
    }
}
