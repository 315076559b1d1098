using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>A rectangle of texels: its lower left corner and its size.</summary>
readonly record struct TexelRect(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;
    public int Right => X + W;
    public int Top => Y + H;

    public TexelRect Intersect(TexelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), t = Math.Min(Top, o.Top);
        return r > x && t > y ? new(x, y, r - x, t - y) : default;
    }

    public TexelRect Union(TexelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new(x, y, Math.Max(Right, o.Right) - x, Math.Max(Top, o.Top) - y);
    }

    /// <summary>
    /// The texels of a map of <paramref name="size"/> (light matrix <paramref name="viewProj"/>) that a
    /// box may cover, one texel more each way for the rasterizer's rounding; empty when it misses the map.
    /// </summary>
    public static TexelRect Around(Bounds local, Matrix4x4 world, Matrix4x4 viewProj, int size)
    {
        var m = world * viewProj;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = local.center + local.extents * new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1);
            var c = Vector4.Transform(new Vector4(corner, 1), m);
            float u = (c.X / c.W + 1) * 0.5f * size, v = (c.Y / c.W + 1) * 0.5f * size;
            x0 = MathF.Min(x0, u); x1 = MathF.Max(x1, u); y0 = MathF.Min(y0, v); y1 = MathF.Max(y1, v);
        }
        int ix = (int)MathF.Floor(x0) - 1, iy = (int)MathF.Floor(y0) - 1;
        return new TexelRect(ix, iy, (int)MathF.Ceiling(x1) + 1 - ix, (int)MathF.Ceiling(y1) + 1 - iy).Intersect(new(0, 0, size, size));
    }

    /// <summary>What of this rectangle <paramref name="o"/> leaves uncovered, as up to four rectangles that do not overlap.</summary>
    public void Minus(TexelRect o, List<TexelRect> into)
    {
        if (IsEmpty) return;
        var inner = Intersect(o);
        if (inner.IsEmpty) { into.Add(this); return; }
        // Full-width bands below and above the overlap, then the pieces left and right of it.
        if (inner.Y > Y) into.Add(new(X, Y, W, inner.Y - Y));
        if (Top > inner.Top) into.Add(new(X, inner.Top, W, Top - inner.Top));
        if (inner.X > X) into.Add(new(X, inner.Y, inner.X - X, inner.H));
        if (Right > inner.Right) into.Add(new(inner.Right, inner.Y, Right - inner.Right, inner.H));
    }
}

/// <summary>
/// What one shadow map holds, so a new one is made from the old with little copying. The map is as
/// large as the still map of the scenery and shares its texels; inside the frame's square it holds
/// the scenery's depths with the moving casters on top, everywhere else nothing (the far depth), so
/// the lookup finds no shadow beyond the square, as it would beyond the edge of a map of its own.
/// Making the next map then copies back from the still map only where the moving casters were drawn
/// and where the square moved on, and clears where it moved away.
/// </summary>
sealed class ShadowMapTexels
{
    readonly int size;
    int version = -1;
    TexelRect square;
    readonly List<TexelRect> casters = new();

    /// <param name="size">Texels across the map (and the still map).</param>
    public ShadowMapTexels(int size) => this.size = size;

    /// <summary>
    /// The copies from the still map and the clears that make this map hold <paramref name="next"/>'s
    /// scenery from still map <paramref name="stillVersion"/>, ready for the moving casters to be drawn
    /// inside the square. The copies and the clears never meet, so their order does not matter.
    /// <paramref name="drawn"/> is where the casters about to be drawn may reach, kept for the next time.
    /// True (with nothing to copy or clear) when the map is to be made whole instead: cleared, and the
    /// scenery drawn into the square, which costs less than copying all of it.
    /// </summary>
    public bool Next(int stillVersion, TexelRect next, List<TexelRect> drawn, List<TexelRect> copies, List<TexelRect> clears)
    {
        copies.Clear(); clears.Clear();
        bool whole = version != stillVersion;
        if (!whole)
        {
            // Where the casters were, the scenery again; then what the square newly covers. The
            // casters lay inside the old square, so those pieces do not meet.
            foreach (var c in casters)
                if (c.Intersect(next) is { IsEmpty: false } back) copies.Add(back);
            next.Minus(square, copies);
            square.Minus(next, clears);
        }
        version = stillVersion;
        square = next;
        casters.Clear();
        foreach (var d in drawn)
            if (d.Intersect(next) is { IsEmpty: false } kept) casters.Add(kept);
        return whole;
    }

    /// <summary>Forgets what the map holds: it is cleared and filled whole next time.</summary>
    public void Forget() => version = -1;

    /// <summary>
    /// Adds a caster's texels to a short list: into a rectangle it overlaps, or beside the others, or
    /// (the list full) into the one it grows least, so a few people far apart are not one large square.
    /// </summary>
    public static void Gather(List<TexelRect> rects, TexelRect r, int most)
    {
        if (r.IsEmpty) return;
        int best = -1; long grows = long.MaxValue;
        for (int i = 0; i < rects.Count; i++)
        {
            var u = rects[i].Union(r);
            long g = Area(u) - Area(rects[i]);
            if (!rects[i].Intersect(r).IsEmpty) { best = i; break; }
            if (g < grows) { grows = g; best = i; }
        }
        if (best >= 0 && (rects.Count >= most || !rects[best].Intersect(r).IsEmpty)) rects[best] = rects[best].Union(r);
        else rects.Add(r);
    }

    static long Area(TexelRect r) => r.IsEmpty ? 0 : (long)r.W * r.H;
}
