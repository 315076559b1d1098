using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The drawing half of the minimap: a plan of the level baked once from the visible meshes seen from
/// above (floors, walls, furniture in their own colours; roofs and ceilings left out), cut out around
/// the followed transform as a disc with a rim, the markers as dots and the follower as an arrow.
/// Painting happens only when the picture is drawn, so a headless run pays nothing.
/// </summary>
public partial class MapCanvasController
{
    /// <summary>Size of the picture in pixels.</summary>
    public int textureSize = 192;
    /// <summary>Plan resolution, pixels per world unit.</summary>
    public float planResolution = 3f;
    public Color backgroundColor = new(0.78f, 0.87f, 0.72f);
    public Color rimColor = new(1f, 1f, 1f);
    public Color arrowColor = new(0.2f, 0.55f, 0.95f);

    MinimapTexture? texture;
    Plan? plan;
    uint[]? planPixels;
    Vector3 paintedCenter;
    float paintedHeading, sinceRepaint, sinceLayoutCheck;
    int bakedRenderers = -1;   // the render registry's version the plan was baked at
    int paintedMarkers = -1;
    readonly List<(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float top, Color color)> items = new();

    /// <summary>How many times the plan was baked (a level's layout shown or changed).</summary>
    public int planBakes { get; private set; }

    public Texture? mapTexture => texture;

    partial void AwakeDrawing()
    {
        texture = new MinimapTexture(Math.Clamp(textureSize, 32, 1024), Paint);
        var image = GetComponent<Image>();
        if (image != null) image.sprite = new Sprite { name = "minimap", texture = texture };
    }

    /// <summary>Bakes the plan again on the next paint (after a level's layout changes).</summary>
    public void Rebake() { plan = null; texture?.Changed(); }

    /// <summary>Marks the picture stale without baking the plan again.</summary>
    public void Repaint() => texture?.Changed();

    // Painted again at most this often: she and the markers move every frame, and a picture a
    // frame stale does not show.
    const float RepaintInterval = 1f / 30f;

    protected internal override void LateUpdate()
    {
        if (texture == null || !isShown) return;
        sinceRepaint += Time.unscaledDeltaTime;
        // A level switched on or furniture shown after the bake: bake again, at most once a second.
        sinceLayoutCheck += Time.unscaledDeltaTime;
        if (plan != null && sinceLayoutCheck >= 1f)
        {
            sinceLayoutCheck = 0f;
            if ((owner?.engine?.GetSystem<RenderRegistry>().version ?? 0) != bakedRenderers) Rebake();
        }
        if (sinceRepaint < RepaintInterval) return;
        var c = center;
        float h = heading;
        int markers = MarkersHash();
        bool moved = Vector3.DistanceSquared(c, paintedCenter) > 0.0025f || MathF.Abs(Mathf.DeltaAngle(h, paintedHeading)) > 0.5f;
        if (moved || markers != paintedMarkers)
        {
            paintedCenter = c; paintedHeading = h; paintedMarkers = markers; sinceRepaint = 0f;
            texture.Changed();
        }
    }

    /// <summary>The shown markers where they stand in the world, to the picture's pixel: a marker that appears, goes or moves changes it.</summary>
    int MarkersHash()
    {
        var markers = MapMarkers();
        float cell = MathF.Max(radarDistance, 1e-3f) / 128f;
        int hash = 0;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.isShown) continue;
            var p = m.transform.position;
            hash = HashCode.Combine(hash, m.GetHashCode(), (int)MathF.Round(p.X / cell), (int)MathF.Round(p.Z / cell), m.markerColor.GetHashCode(), m.markerSize);
        }
        return hash;
    }

    // ------------------------------------------------------------------ the plan from above

    sealed class Plan
    {
        public float minX, minZ, res;
        public int w, h;
        public uint[] px = Array.Empty<uint>();   // RGBA packed, 0 = nothing
    }

    // Things drawn on their own (people, animals, opening doors, panels) are left out of the plan:
    // whether a transform has an Animator or a Canvas at or above it, worked out once per transform
    // in a bake (characters hang dozens of renderers off deep bone chains).
    readonly Dictionary<Transform, bool> ownDrawn = new();

    bool DrawnOnItsOwn(Transform t)
    {
        if (ownDrawn.TryGetValue(t, out bool known)) return known;
        var o = t.gameObject;
        bool own = o.GetComponent<Animator>() != null || o.GetComponent<Canvas>() != null || (t.parent is { } p && DrawnOnItsOwn(p));
        ownDrawn[t] = own;
        return own;
    }

    Plan Bake()
    {
        planBakes++;
        var p = new Plan { res = MathF.Max(0.5f, planResolution) };
        var registry = owner?.engine?.GetSystem<RenderRegistry>();
        bakedRenderers = registry?.version ?? 0;
        items.Clear();
        ownDrawn.Clear();
        if (registry != null)
        {
            float ceiling = center.Y + ceilingHeight;
            // The registry holds the renderers drawn now: enabled, on active objects.
            var shown = registry.renderers;
            for (int i = 0; i < shown.Count; i++)
            {
                if (shown[i] is not MeshRenderer { mesh: { } mesh, material: { } material } r || DrawnOnItsOwn(r.transform)) continue;
                var b = r.bounds;
                if (b.min.Y > ceiling) continue;
                var lb = mesh.bounds;
                var m = r.transform.localToWorldMatrix;
                float top = MathF.Min(b.max.Y, ceiling);
                float shade = 0.82f + 0.18f * Mathf.Clamp01((top - center.Y) / 2.2f);
                var col = material.color;
                items.Add((Vector3.Transform(new Vector3(lb.min.X, lb.max.Y, lb.min.Z), m),
                    Vector3.Transform(new Vector3(lb.max.X, lb.max.Y, lb.min.Z), m),
                    Vector3.Transform(new Vector3(lb.max.X, lb.max.Y, lb.max.Z), m),
                    Vector3.Transform(new Vector3(lb.min.X, lb.max.Y, lb.max.Z), m),
                    top, new Color(col.r * shade, col.g * shade, col.b * shade, 1f)));
            }
        }
        ownDrawn.Clear();
        if (items.Count == 0) { p.w = p.h = 0; return p; }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var it in items)
            foreach (var c in (ReadOnlySpan<Vector3>)[it.c0, it.c1, it.c2, it.c3])
            { minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X); minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z); }
        // Keep the plan to a sane size even for a huge ground plane.
        float span = MathF.Max(maxX - minX, maxZ - minZ);
        if (span * p.res > 1024f) p.res = 1024f / span;
        p.minX = minX; p.minZ = minZ;
        p.w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * p.res) + 1);
        p.h = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * p.res) + 1);
        // The same level bakes to the same size: its pixels are cleared and painted over in place.
        if (planPixels == null || planPixels.Length != p.w * p.h) planPixels = new uint[p.w * p.h];
        else Array.Clear(planPixels);
        p.px = planPixels;
        items.Sort(static (a, b) => a.top.CompareTo(b.top));
        Span<Vector2> q = stackalloc Vector2[4];
        foreach (var it in items)
        {
            q[0] = new Vector2((it.c0.X - p.minX) * p.res, (it.c0.Z - p.minZ) * p.res);
            q[1] = new Vector2((it.c1.X - p.minX) * p.res, (it.c1.Z - p.minZ) * p.res);
            q[2] = new Vector2((it.c2.X - p.minX) * p.res, (it.c2.Z - p.minZ) * p.res);
            q[3] = new Vector2((it.c3.X - p.minX) * p.res, (it.c3.Z - p.minZ) * p.res);
            Fill(p, q, Pack(it.color));
        }
        items.Clear();
        return p;
    }

    static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.r, 0f, 1f) * 255f) | (uint)(Math.Clamp(c.g, 0f, 1f) * 255f) << 8 | (uint)(Math.Clamp(c.b, 0f, 1f) * 255f) << 16 | 0xFF000000u;

    /// <summary>Fills the convex quad of a box's top face, given in plan pixels.</summary>
    static void Fill(Plan p, ReadOnlySpan<Vector2> q, uint color)
    {
        float qx0 = MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X)), qx1 = MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X));
        float qy0 = MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y)), qy1 = MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y));
        int x0 = Math.Max(0, (int)MathF.Floor(qx0)), x1 = Math.Min(p.w - 1, (int)MathF.Ceiling(qx1));
        int y0 = Math.Max(0, (int)MathF.Floor(qy0)), y1 = Math.Min(p.h - 1, (int)MathF.Ceiling(qy1));
        // Thin things (walls seen edge on) still get one pixel.
        bool thin = qx1 - qx0 < 1.5f || qy1 - qy0 < 1.5f;
        // Most boxes stand square to the world: their quad is its own bounds, so every pixel whose
        // centre lies within them is filled without testing each one.
        bool square = (q[0].Y == q[1].Y && q[1].X == q[2].X && q[2].Y == q[3].Y && q[3].X == q[0].X)
            || (q[0].X == q[1].X && q[1].Y == q[2].Y && q[2].X == q[3].X && q[3].Y == q[0].Y);
        if (!thin && square)
        {
            x0 = Math.Max(x0, (int)MathF.Ceiling(qx0 - 0.5f)); x1 = Math.Min(x1, (int)MathF.Floor(qx1 - 0.5f));
            y0 = Math.Max(y0, (int)MathF.Ceiling(qy0 - 0.5f)); y1 = Math.Min(y1, (int)MathF.Floor(qy1 - 0.5f));
            if (x1 < x0) return;
            for (int y = y0; y <= y1; y++) p.px.AsSpan(y * p.w + x0, x1 - x0 + 1).Fill(color);
            return;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (thin || Inside(q, new Vector2(x + 0.5f, y + 0.5f))) p.px[y * p.w + x] = color;
    }

    static bool Inside(ReadOnlySpan<Vector2> q, Vector2 pt)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i]; var b = q[(i + 1) % 4];
            float cross = (b.X - a.X) * (pt.Y - a.Y) - (b.Y - a.Y) * (pt.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s; else if (s != sign) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ painting

    // One picture, painted over in place: the minimap is painted again whenever she moves.
    byte[]? canvas;

    byte[] Paint()
    {
        var prof = owner?.engine?.Profile;
        long pt = prof?.Mark() ?? 0;
        if (plan == null) { plan = Bake(); if (prof != null) pt = prof.Add("UI: minimap plan baked", null, pt); }
        int n = texture!.width;
        if (canvas == null || canvas.Length != n * n * 4) canvas = new byte[n * n * 4];
        else Array.Clear(canvas);
        var px = canvas;
        uint bg = Pack(backgroundColor), rim = Pack(rimColor);
        float half = n / 2f;
        // World position of a pixel: centre + (u right, v forward) turned by the heading, computed once per picture.
        var c = center;
        float a = heading * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float scale = MathF.Max(radarDistance, 1e-3f) / 0.94f / half;
        for (int y = 0; y < n; y++)
        {
            float v = (half - (y + 0.5f)) / half;
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f - half) / half;
                float r2 = u * u + v * v;
                if (r2 > 1f) continue;
                uint col;
                if (r2 > 0.94f * 0.94f) col = rim;
                else
                {
                    float mx = (x + 0.5f - half) * scale, my = (half - (y + 0.5f)) * scale;
                    col = Sample(c.X + mx * cos + my * sin, c.Z - mx * sin + my * cos, bg);
                }
                float r = r2 > 0.97f ? MathF.Sqrt(r2) : 0f;
                Put(px, n, x, y, col, r > 0.985f ? (byte)((1f - r) / 0.015f * 255f) : (byte)255);
            }
        }
        var blips = Blips;
        for (int i = 0; i < blips.Count; i++)
        {
            var b = blips[i];
            var pos = b.position * (b.pinned ? 0.86f : 0.94f);
            float rad = MathF.Max(3f, b.marker.markerSize / 2f) * n / 192f;
            Dot(px, n, half + pos.X * half, half - pos.Y * half, rad + 1.5f, Pack(Color.white));
            Dot(px, n, half + pos.X * half, half - pos.Y * half, rad, Pack(b.marker.markerColor));
        }
        Arrow(px, n, half, n / 150f);
        prof?.Add("UI: minimap painted", null, pt);
        return px;
    }

    uint Sample(float wx, float wz, uint fallback)
    {
        var p = plan!;
        if (p.w == 0) return fallback;
        int x = (int)((wx - p.minX) * p.res), y = (int)((wz - p.minZ) * p.res);
        if (x < 0 || y < 0 || x >= p.w || y >= p.h) return fallback;
        uint c = p.px[y * p.w + x];
        return c == 0 ? fallback : c;
    }

    static void Put(byte[] px, int n, int x, int y, uint c, byte alpha)
    {
        if (x < 0 || y < 0 || x >= n || y >= n) return;
        int i = (y * n + x) * 4;
        px[i] = (byte)(c & 0xFF); px[i + 1] = (byte)((c >> 8) & 0xFF); px[i + 2] = (byte)((c >> 16) & 0xFF); px[i + 3] = alpha;
    }

    static void Dot(byte[] px, int n, float cx, float cy, float r, uint c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Put(px, n, x, y, c, 255);
            }
    }

    void Arrow(byte[] px, int n, float half, float k)
    {
        // Heading up when the map turns with the follower; otherwise the arrow turns instead.
        float a = rotateMap || playerTransform == null ? 0f : heading * Mathf.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        Span<Vector2> outline = stackalloc Vector2[4], fill = stackalloc Vector2[4];
        Shape(outline, k * 1.3f, cos, sin);
        Shape(fill, k, cos, sin);
        uint white = Pack(Color.white), blue = Pack(arrowColor);
        int reach = (int)(16 * k) + 1;
        for (int y = (int)half - reach; y <= (int)half + reach; y++)
            for (int x = (int)half - reach; x <= (int)half + reach; x++)
            {
                var p = new Vector2(x + 0.5f - half, half - (y + 0.5f));
                if (InArrow(fill, p)) Put(px, n, x, y, blue, 255);
                else if (InArrow(outline, p)) Put(px, n, x, y, white, 255);
            }
    }

    static void Shape(Span<Vector2> q, float s, float cos, float sin)
    {
        q[0] = Rot(new Vector2(0, 11) * s); q[1] = Rot(new Vector2(7, -7) * s); q[2] = Rot(new Vector2(0, -3) * s); q[3] = Rot(new Vector2(-7, -7) * s);
        Vector2 Rot(Vector2 v) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
    }

    // The arrow is two triangles: tip-right-notch and tip-notch-left.
    static bool InArrow(ReadOnlySpan<Vector2> q, Vector2 p) => InTri(q[0], q[1], q[2], p) || InTri(q[0], q[2], q[3], p);

    static bool InTri(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
