using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>
/// A coarse depth picture of the big static boxes (walls, slabs), drawn on the processor each frame,
/// so that scenery wholly behind them is never sent to the GL: software GL shades the vertices of
/// everything it is sent on the main thread, seen or not, and a house seen from the park hides
/// thousands of triangles of furniture. It errs only towards drawing: a box marks a cell only where
/// its outline covers the whole cell, at the farthest depth its front has there, and a box is hidden
/// only where every cell it spans is marked nearer than its nearest corner.
/// </summary>
sealed class OcclusionBuffer
{
    public const int Width = 96, Height = 54;
    /// <summary>A box smaller than this many cells across on the picture is passed over: it would cover little, at the cost of a big one.</summary>
    const float MinSize = 2;
    /// <summary>Per cell, the nearest of the marked depths (clip z / w), or infinity.</summary>
    readonly float[] depth = new float[Width * Height];
    /// <summary>Per cell, which of its 4 x 4 sample points boxes cover short of the whole cell, and the farthest of their depths.</summary>
    readonly ushort[] partMask = new ushort[Width * Height];
    readonly float[] partDepth = new float[Width * Height];
    const int Full = 0xFFFF;
    Matrix4x4 viewProj;
    Vector4 eye;
    public int Occluders { get; private set; }

    /// <summary>
    /// Starts a frame. <paramref name="eye"/> is the camera's place with w = 1, or for an orthographic
    /// view the direction towards the camera with w = 0.
    /// </summary>
    public void Begin(Matrix4x4 viewProj, Vector4 eye)
    {
        this.viewProj = viewProj;
        this.eye = eye;
        Array.Fill(depth, float.PositiveInfinity);
        Array.Clear(partMask);
        Array.Fill(partDepth, float.MinValue);
        Occluders = 0;
        queued = 0;
    }

    Vector3[][] queueCorners = new Vector3[64][];
    int[] queueAt = new int[64], order = new int[64];
    Bounds[] queueBox = new Bounds[64];
    float[] queueDist = new float[64];
    int queued;

    /// <summary>
    /// Queues a solid box (eight corners at <paramref name="at"/> in <paramref name="corners"/>, kept
    /// by reference until <see cref="Draw"/>; <paramref name="box"/> the world box round them).
    /// </summary>
    public void Queue(Vector3[] corners, int at, Bounds box)
    {
        if (queued == queueAt.Length)
        {
            int n = queued * 2;
            Array.Resize(ref queueCorners, n); Array.Resize(ref queueAt, n); Array.Resize(ref order, n);
            Array.Resize(ref queueBox, n); Array.Resize(ref queueDist, n);
        }
        var eyeAt = new Vector3(eye.X, eye.Y, eye.Z);
        queueCorners[queued] = corners; queueAt[queued] = at; queueBox[queued] = box;
        // Nearest first, so that a box behind those already drawn is passed over cheaply.
        queueDist[queued] = eye.W == 0 ? -Vector3.Dot(eyeAt, box.center) : Vector3.Max(Vector3.Abs(eyeAt - box.center) - box.extents, Vector3.Zero).LengthSquared();
        order[queued] = queued;
        queued++;
    }

    /// <summary>Draws the queued boxes, nearest first, passing over those already hidden.</summary>
    public void Draw()
    {
        Array.Sort(queueDist, order, 0, queued);
        for (int i = 0; i < queued; i++)
        {
            int k = order[i];
            if (Hidden(queueBox[k])) continue;
            AddBox(queueCorners[k].AsSpan(queueAt[k], 8));
        }
        queued = 0;
    }

    /// <summary>The eight corners of a box under a world matrix, in the order <see cref="AddBox"/> reads.</summary>
    public static void Corners(Bounds local, Matrix4x4 world, Span<Vector3> into)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = local.center + new Vector3((i & 1) != 0 ? local.extents.X : -local.extents.X, (i & 2) != 0 ? local.extents.Y : -local.extents.Y, (i & 4) != 0 ? local.extents.Z : -local.extents.Z);
            into[i] = Vector3.Transform(p, world);
        }
    }

    // Each face by its four corners going round, and the corner index bit that is set on it.
    static readonly int[] FaceCorners = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];

    /// <summary>Marks a solid box (eight corners from <see cref="Corners"/>) as hiding what is behind it.</summary>
    public void AddBox(ReadOnlySpan<Vector3> c)
    {
        Span<Vector3> s = stackalloc Vector3[8];
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            if (!Project(c[i], out s[i])) return; // crosses the near plane: it hides nothing for sure
            lo = Vector2.Min(lo, new Vector2(s[i].X, s[i].Y)); hi = Vector2.Max(hi, new Vector2(s[i].X, s[i].Y));
        }
        // Too small to cover a whole cell, or off the picture.
        if (hi.X - lo.X < MinSize || hi.Y - lo.Y < MinSize || hi.X <= 0 || hi.Y <= 0 || lo.X >= Width || lo.Y >= Height) return;

        // The front of a convex solid is, along each line of sight, the farthest of the planes of its
        // faces that face the eye; over a cell each plane is farthest at a corner of the cell. A face
        // seen almost edge on has a plane too steep to trust: its farthest corner bounds it instead.
        Span<Vector3> planes = stackalloc Vector3[3];
        int planeCount = 0;
        float floor = float.MinValue;
        var center = Vector3.Zero;
        for (int i = 0; i < 8; i++) center += c[i];
        center /= 8;
        for (int f = 0; f < 6; f++)
        {
            int a = FaceCorners[f * 4], b = FaceCorners[f * 4 + 1], d = FaceCorners[f * 4 + 2], e = FaceCorners[f * 4 + 3];
            var faceCenter = (c[a] + c[b] + c[d] + c[e]) * 0.25f;
            var n = Vector3.Cross(c[b] - c[a], c[e] - c[a]);
            if (Vector3.Dot(n, faceCenter - center) < 0) n = -n;
            var toEye = new Vector3(eye.X, eye.Y, eye.Z) - faceCenter * eye.W;
            if (Vector3.Dot(n, toEye) <= 0) continue;
            // z = px * x + py * y + p0 through three of its corners on the picture.
            var p = s[a]; var u = s[b] - p; var v = s[e] - p;
            float det = u.X * v.Y - u.Y * v.X;
            if (MathF.Abs(det) < 0.25f || planeCount == planes.Length)
            {
                floor = MathF.Max(floor, MathF.Max(MathF.Max(s[a].Z, s[b].Z), MathF.Max(s[d].Z, s[e].Z)));
                continue;
            }
            float px = (u.Z * v.Y - v.Z * u.Y) / det, py = (u.X * v.Z - v.X * u.Z) / det;
            planes[planeCount++] = new Vector3(px, py, p.Z - px * p.X - py * p.Y);
        }
        if (planeCount == 0 && floor == float.MinValue) return;

        // The outline: the convex hull of the eight corners on the picture, going round one way.
        Span<Vector2> hull = stackalloc Vector2[9];
        int h = Hull(s, hull);
        if (h < 3) return;

        // Edge functions of the outline: inside where all are at least zero.
        Span<Vector3> edges = stackalloc Vector3[h];
        for (int i = 0; i < h; i++)
        {
            var a = hull[i]; var b = hull[(i + 1) % h];
            float ex = -(b.Y - a.Y), ey = b.X - a.X;
            edges[i] = new Vector3(ex, ey, -(ex * a.X + ey * a.Y));
        }
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(Height, (int)MathF.Ceiling(hi.Y));
        bool any = false;
        for (int y = y0; y < y1; y++)
        {
            // The outline's reach along this row of cells.
            float bx0 = float.MaxValue, bx1 = float.MinValue;
            for (int i = 0; i < h; i++)
            {
                var a = hull[i]; var b = hull[(i + 1) % h];
                float ya = Math.Clamp(a.Y, y, y + 1), yb = Math.Clamp(b.Y, y, y + 1);
                if (a.Y < y && b.Y < y || a.Y > y + 1 && b.Y > y + 1) continue;
                float dy = b.Y - a.Y;
                float xa = MathF.Abs(dy) < 1e-9f ? a.X : a.X + (b.X - a.X) * (ya - a.Y) / dy;
                float xb = MathF.Abs(dy) < 1e-9f ? b.X : a.X + (b.X - a.X) * (yb - a.Y) / dy;
                bx0 = MathF.Min(bx0, MathF.Min(xa, xb)); bx1 = MathF.Max(bx1, MathF.Max(xa, xb));
            }
            int x0 = Math.Max(0, (int)MathF.Floor(bx0)), x1 = Math.Min(Width, (int)MathF.Ceiling(bx1));
            // The cells wholly inside: the outline is convex, so its narrowest reach over the row is
            // at the row's top or bottom.
            int f0 = x1, f1 = x1;
            if (y >= lo.Y && y + 1 <= hi.Y && Span(hull[..h], y, out float l0, out float r0) && Span(hull[..h], y + 1, out float l1, out float r1))
            {
                f0 = Math.Max(x0, (int)MathF.Ceiling(MathF.Max(l0, l1)));
                f1 = Math.Min(x1, (int)MathF.Floor(MathF.Min(r0, r1)));
                if (f1 < f0) f0 = f1 = x1;
            }
            for (int x = x0; x < x1; x++)
            {
                int mask = x >= f0 && x < f1 ? Full : Cover(edges, x, y);
                if (mask == 0) continue;
                float z = floor;
                for (int i = 0; i < planeCount; i++)
                {
                    var pl = planes[i];
                    z = MathF.Max(z, pl.Z + pl.X * (x + 0.5f) + pl.Y * (y + 0.5f) + 0.5f * (MathF.Abs(pl.X) + MathF.Abs(pl.Y)));
                }
                int at = y * Width + x;
                if (mask == Full) { if (z < depth[at]) depth[at] = z; }
                else
                {
                    // Part of the cell: the parts of several boxes add up to a whole cell at the
                    // farthest of their depths.
                    int m = partMask[at] | mask;
                    float pz = MathF.Max(partDepth[at], z);
                    if (m == Full) { if (pz < depth[at]) depth[at] = pz; m = 0; pz = float.MinValue; }
                    partMask[at] = (ushort)m; partDepth[at] = pz;
                }
                any = true;
            }
        }
        if (any) Occluders++;
    }

    /// <summary>The nearest whole-cell depth marked at a cell (infinity where none is).</summary>
    internal float DepthAt(int x, int y) => depth[y * Width + x];

    /// <summary>Whether a world box is wholly behind what was marked.</summary>
    public bool Hidden(Bounds box)
    {
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        float near = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var p = box.center + new Vector3((i & 1) != 0 ? box.extents.X : -box.extents.X, (i & 2) != 0 ? box.extents.Y : -box.extents.Y, (i & 4) != 0 ? box.extents.Z : -box.extents.Z);
            if (!Project(p, out var q)) return false;
            lo = Vector2.Min(lo, new Vector2(q.X, q.Y)); hi = Vector2.Max(hi, new Vector2(q.X, q.Y));
            near = MathF.Min(near, q.Z);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X)), x1 = Math.Min(Width, (int)MathF.Ceiling(hi.X));
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(Height, (int)MathF.Ceiling(hi.Y));
        if (x0 >= x1 || y0 >= y1) return false;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (!(depth[y * Width + x] < near)) return false;
        return true;
    }

    /// <summary>A world point on the picture in cells, with its depth; false behind the near plane.</summary>
    bool Project(Vector3 p, out Vector3 s)
    {
        var q = Vector4.Transform(new Vector4(p, 1), viewProj);
        if (q.W <= 1e-6f || q.Z < 0) { s = default; return false; }
        float iw = 1 / q.W;
        s = new Vector3((q.X * iw * 0.5f + 0.5f) * Width, (q.Y * iw * 0.5f + 0.5f) * Height, q.Z * iw);
        return true;
    }

    /// <summary>The convex hull of the points (their x and y), counter-clockwise, into <paramref name="hull"/>; its length.</summary>
    static int Hull(ReadOnlySpan<Vector3> pts, Span<Vector2> hull)
    {
        Span<Vector2> p = stackalloc Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) p[i] = new Vector2(pts[i].X, pts[i].Y);
        // Insertion sort by x then y: eight points.
        for (int i = 1; i < p.Length; i++)
        {
            var v = p[i]; int j = i - 1;
            while (j >= 0 && (p[j].X > v.X || p[j].X == v.X && p[j].Y > v.Y)) { p[j + 1] = p[j]; j--; }
            p[j + 1] = v;
        }
        Span<Vector2> chain = stackalloc Vector2[2 * p.Length];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], p[i]) <= 0) k--;
            chain[k++] = p[i];
        }
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(chain[k - 2], chain[k - 1], p[i]) <= 0) k--;
            chain[k++] = p[i];
        }
        int n = Math.Max(0, k - 1);
        chain[..n].CopyTo(hull);
        return n;
    }

    /// <summary>Where a row line crosses the convex outline: its leftmost and rightmost x.</summary>
    static bool Span(ReadOnlySpan<Vector2> hull, float y, out float left, out float right)
    {
        left = float.MaxValue; right = float.MinValue;
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i]; var b = hull[(i + 1) % hull.Length];
            if (a.Y < y && b.Y < y || a.Y > y && b.Y > y) continue;
            float dy = b.Y - a.Y;
            if (MathF.Abs(dy) < 1e-9f) { left = MathF.Min(left, MathF.Min(a.X, b.X)); right = MathF.Max(right, MathF.Max(a.X, b.X)); continue; }
            float x = a.X + (b.X - a.X) * (y - a.Y) / dy;
            left = MathF.Min(left, x); right = MathF.Max(right, x);
        }
        return left <= right;
    }

    /// <summary>The sample points of a cell inside the outline: all sixteen where its four corners are.</summary>
    static int Cover(ReadOnlySpan<Vector3> edges, int x, int y)
    {
        // Only the edges that cross the cell decide between its samples.
        Span<int> crossing = stackalloc int[edges.Length];
        int n = 0;
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[i];
            float c00 = e.X * x + e.Y * y + e.Z;
            float min = c00 + MathF.Min(e.X, 0) + MathF.Min(e.Y, 0), max = c00 + MathF.Max(e.X, 0) + MathF.Max(e.Y, 0);
            if (max < 0) return 0;
            if (min < 0) crossing[n++] = i;
        }
        if (n == 0) return Full;
        int mask = 0;
        for (int j = 0; j < 4; j++)
            for (int k = 0; k < 4; k++)
            {
                float qx = x + (k + 0.5f) * 0.25f, qy = y + (j + 0.5f) * 0.25f;
                bool inside = true;
                for (int i = 0; i < n && inside; i++) { var e = edges[crossing[i]]; inside = e.X * qx + e.Y * qy + e.Z >= 0; }
                if (inside) mask |= 1 << (j * 4 + k);
            }
        return mask;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

}
