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
    Vector3 paintedCenter;
    float paintedHeading, sinceRepaint, sinceLayoutCheck;
    int bakedRenderers = -1;
    int paintedBlips = -1;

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

    protected internal override void LateUpdate()
    {
        if (texture == null || !isShown) return;
        sinceRepaint += Time.unscaledDeltaTime;
        // A level switched on or furniture shown after the bake: bake again, at most once a second.
        sinceLayoutCheck += Time.unscaledDeltaTime;
        if (plan != null && sinceLayoutCheck >= 1f)
        {
            sinceLayoutCheck = 0f;
            if (VisibleRenderers() != bakedRenderers) Rebake();
        }
        var c = center;
        float h = heading;
        int blipHash = 0;
        foreach (var b in Blips) blipHash = HashCode.Combine(blipHash, b.marker.GetHashCode(), (int)(b.position.X * 64), (int)(b.position.Y * 64));
        bool moved = Vector3.DistanceSquared(c, paintedCenter) > 0.0025f || MathF.Abs(Mathf.DeltaAngle(h, paintedHeading)) > 0.5f;
        if ((moved && sinceRepaint >= 1f / 30f) || blipHash != paintedBlips)
        {
            paintedCenter = c; paintedHeading = h; paintedBlips = blipHash; sinceRepaint = 0f;
            texture.Changed();
        }
    }

    // ------------------------------------------------------------------ the plan from above

    sealed class Plan
    {
        public float minX, minZ, res;
        public int w, h;
        public uint[] px = Array.Empty<uint>();   // RGBA packed, 0 = nothing
    }

    int VisibleRenderers()
    {
        var engine = owner?.engine;
        if (engine == null) return 0;
        int n = 0;
        var all = engine.GetSystem<MinimapSystem>().Renderers;
        for (int i = 0; i < all.Count; i++) if (all[i].isVisible) n++;
        return n;
    }

    Plan Bake()
    {
        bakedRenderers = VisibleRenderers();
        var p = new Plan { res = MathF.Max(0.5f, planResolution) };
        var engine = owner?.engine;
        var items = new List<(Vector3[] corners, float top, Color color)>();
        if (engine != null)
        {
            float ceiling = center.Y + ceilingHeight;
            foreach (var r in engine.GetSystem<MinimapSystem>().Renderers)
            {
                if (!r.isVisible || r.material == null || r.mesh == null) continue;
                if (r.GetComponentInParent<Animator>() != null || r.GetComponentInParent<Canvas>() != null) continue;
                var b = r.bounds;
                if (b.min.Y > ceiling) continue;
                var lb = r.mesh.bounds;
                var m = r.transform.localToWorldMatrix;
                var corners = new[]
                {
                    Vector3.Transform(new Vector3(lb.min.X, lb.max.Y, lb.min.Z), m),
                    Vector3.Transform(new Vector3(lb.max.X, lb.max.Y, lb.min.Z), m),
                    Vector3.Transform(new Vector3(lb.max.X, lb.max.Y, lb.max.Z), m),
                    Vector3.Transform(new Vector3(lb.min.X, lb.max.Y, lb.max.Z), m),
                };
                float top = MathF.Min(b.max.Y, ceiling);
                float shade = 0.82f + 0.18f * Mathf.Clamp01((top - center.Y) / 2.2f);
                var col = r.material.color;
                items.Add((corners, top, new Color(col.r * shade, col.g * shade, col.b * shade, 1f)));
            }
        }
        if (items.Count == 0) { p.w = p.h = 0; return p; }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var (cs, _, _) in items)
            foreach (var c in cs) { minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X); minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z); }
        // Keep the plan to a sane size even for a huge ground plane.
        float span = MathF.Max(maxX - minX, maxZ - minZ);
        if (span * p.res > 1024f) p.res = 1024f / span;
        p.minX = minX; p.minZ = minZ;
        p.w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * p.res) + 1);
        p.h = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * p.res) + 1);
        p.px = new uint[p.w * p.h];
        items.Sort((a, b) => a.top.CompareTo(b.top));
        foreach (var (cs, _, col) in items) Fill(p, cs, Pack(col));
        return p;
    }

    static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.r, 0f, 1f) * 255f) | (uint)(Math.Clamp(c.g, 0f, 1f) * 255f) << 8 | (uint)(Math.Clamp(c.b, 0f, 1f) * 255f) << 16 | 0xFF000000u;

    /// <summary>Fills the convex quad of a box's top face.</summary>
    static void Fill(Plan p, Vector3[] cs, uint color)
    {
        var q = new Vector2[4];
        for (int i = 0; i < 4; i++) q[i] = new Vector2((cs[i].X - p.minX) * p.res, (cs[i].Z - p.minZ) * p.res);
        int x0 = Math.Max(0, (int)MathF.Floor(q.Min(v => v.X))), x1 = Math.Min(p.w - 1, (int)MathF.Ceiling(q.Max(v => v.X)));
        int y0 = Math.Max(0, (int)MathF.Floor(q.Min(v => v.Y))), y1 = Math.Min(p.h - 1, (int)MathF.Ceiling(q.Max(v => v.Y)));
        // Thin things (walls seen edge on) still get one pixel.
        bool thin = q.Max(v => v.X) - q.Min(v => v.X) < 1.5f || q.Max(v => v.Y) - q.Min(v => v.Y) < 1.5f;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (thin || Inside(q, new Vector2(x + 0.5f, y + 0.5f))) p.px[y * p.w + x] = color;
    }

    static bool Inside(Vector2[] q, Vector2 pt)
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
        plan ??= Bake();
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
        foreach (var b in Blips)
        {
            var pos = b.position * (b.pinned ? 0.86f : 0.94f);
            float rad = MathF.Max(3f, b.marker.markerSize / 2f) * n / 192f;
            Dot(px, n, half + pos.X * half, half - pos.Y * half, rad + 1.5f, Pack(Color.white));
            Dot(px, n, half + pos.X * half, half - pos.Y * half, rad, Pack(b.marker.markerColor));
        }
        Arrow(px, n, half, n / 150f);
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
        Vector2 Rot(Vector2 v) => new(v.X * MathF.Cos(a) + v.Y * MathF.Sin(a), -v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        Vector2[] Shape(float s) => new[] { Rot(new Vector2(0, 11) * s), Rot(new Vector2(7, -7) * s), Rot(new Vector2(0, -3) * s), Rot(new Vector2(-7, -7) * s) };
        var outline = Shape(k * 1.3f);
        var fill = Shape(k);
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

    // The arrow is two triangles: tip-right-notch and tip-notch-left.
    static bool InArrow(Vector2[] q, Vector2 p) => InTri(q[0], q[1], q[2], p) || InTri(q[0], q[2], q[3], p);

    static bool InTri(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
