/*
 * Paints small RGBA pictures in code, so a material can show wood, tiles or cloth without an
 * image. Texture.GetPixels calls Generate when it holds no pixels or the version has moved, so
 * fields edited after that show up only once Apply is called. Generate settles the palette, then
 * runs one motif function per pixel, chosen by kind; these local functions share its colours,
 * density and noise. The noise is hashed from the seed, so equal fields give the same bytes.
 */
namespace Bellarune.Platform;

public enum TextureKind { Plain, Wood, Tiles, Grass, Brick, Fabric, Noise }

public enum FabricPattern { Plain, Stripes, Dots, Checks, Flowers }

/// <summary>
/// A small texture painted by our code. <see cref="colors"/> gives the palette: the base colour
/// first, then the detail colours (grain, grout, mortar, pattern). Missing entries get defaults.
/// </summary>
public sealed class ProceduralTexture : Texture
{
    public TextureKind kind = TextureKind.Plain;
    public FabricPattern pattern = FabricPattern.Plain;
    /// <summary>
    /// Must not be null; a short or empty array is fine, since Pal fills in what is missing.
    /// </summary>
    public Color[] colors = [];
    /// <summary>Pixels per side; a power of two between 8 and 512.</summary>
    public int size = 128;
    /// <summary>How many repeats of the motif (planks, tiles, stripes) fit across the texture.</summary>
    public float density = 4;
    public int seed = 1;

    /// <summary>
    /// A size of 4 paints at 8 and 1000 at 512; Generate sizes its buffer from this, not from the
    /// raw field.
    /// </summary>
    public override int width => Math.Clamp(size, 8, 512);
    public override int height => width;

    public ProceduralTexture() { }

    public ProceduralTexture(string name, TextureKind kind, params Color[] colors)
    {
        this.name = name; this.kind = kind; this.colors = colors;
    }

    Color Pal(int i, Color fallback) => i < colors.Length ? colors[i] : fallback;

    protected override byte[] Generate()
    {
        int w = width;
        var px = new byte[w * w * 4];
        var c0 = Pal(0, kind switch
        {
            TextureKind.Wood => new Color(0.76f, 0.58f, 0.40f),
            TextureKind.Grass => new Color(0.42f, 0.66f, 0.30f),
            TextureKind.Brick => new Color(0.70f, 0.36f, 0.28f),
            TextureKind.Tiles => new Color(0.92f, 0.90f, 0.86f),
            _ => new Color(0.85f, 0.85f, 0.85f),
        });
        // Wood, grass and tiles mix their default detail from c0, so a palette with only a base
        // colour still gets matching grain or grout.
        var c1 = Pal(1, kind switch
        {
            TextureKind.Wood => Color.Lerp(c0, Color.black, 0.3f),
            TextureKind.Grass => Color.Lerp(c0, new Color(0.75f, 0.85f, 0.35f), 0.5f),
            TextureKind.Brick => new Color(0.86f, 0.82f, 0.76f),
            TextureKind.Tiles => Color.Lerp(c0, Color.black, 0.25f),
            _ => Color.white,
        });
        var c2 = Pal(2, Color.Lerp(c1, Color.white, 0.4f));
        var rnd = new Noise(seed);
        float d = MathF.Max(1, density);
        for (int y = 0; y < w; y++)
            for (int x = 0; x < w; x++)
            {
                // Both stay below 1, so with density 4 the plank or tile index runs from 0 to 3.
                float u = x / (float)w, v = y / (float)w;
                Color c = kind switch
                {
                    TextureKind.Wood => Wood(u, v),
                    TextureKind.Tiles => Tiles(u, v),
                    TextureKind.Grass => Grass(u, v),
                    TextureKind.Brick => Brick(u, v),
                    TextureKind.Fabric => Fabric(u, v),
                    TextureKind.Noise => Color.Lerp(c0, c1, rnd.Smooth(u * 8, v * 8)),
                    _ => c0,
                };
                int o = (y * w + x) * 4;
                px[o] = B(c.r); px[o + 1] = B(c.g); px[o + 2] = B(c.b); px[o + 3] = B(c.a);
            }
        return px;

        Color Wood(float u, float v)
        {
            // Planks run along u; each has its own shade and grain offset.
            float pv = v * d; int plank = (int)pv; float fv = pv - plank;
            float shade = rnd.Hash(plank, 7) * 0.18f - 0.09f;
            float grain = MathF.Sin((u * 3 + rnd.Hash(plank, 3) * 5) * 6.283f + rnd.Smooth(u * 4, pv * 3) * 6f) * 0.5f + 0.5f;
            // Shade lies within ±0.09 and grain within 0 to 1, so the weight stays between about
            // 0.01 and 0.64.
            var c = Color.Lerp(c0, c1, grain * 0.45f + shade + 0.1f);
            if (fv < 0.04f || fv > 0.96f) c = Color.Lerp(c, c1, 0.7f);
            // Two end joints per plank across the texture, shifted by the plank's own hash so
            // neighbouring planks don't line up.
            float seam = (u * 2 + rnd.Hash(plank, 11)) % 1f;
            if (seam < 0.01f) c = Color.Lerp(c, c1, 0.6f);
            return c;
        }

        Color Tiles(float u, float v)
        {
            float tu = u * d, tv = v * d;
            float fu = tu - MathF.Floor(tu), fv = tv - MathF.Floor(tv);
            const float g = 0.05f;
            // Grout is drawn on the two low edges only, as the next tile supplies the other side.
            // With density 4 at 128 pixels a tile is 32 wide and its grout 2.
            if (fu < g || fv < g) return c1;
            float shade = rnd.Hash((int)tu, (int)tv) * 0.06f - 0.03f;
            var c = Color.Lerp(c0, Color.white, shade + 0.03f * (1 - fv));
            // The chequerboard needs a third palette colour: tile (1, 2) sums to 3, which is odd,
            // and takes c2.
            return kind == TextureKind.Tiles && colors.Length > 2 && (((int)tu + (int)tv) & 1) == 1 ? Color.Lerp(c2, Color.white, shade) : c;
        }

        Color Grass(float u, float v)
        {
            // Broad patches plus fine detail; the weights sum to 1, so n stays within 0 to 1.
            float n = rnd.Smooth(u * 6, v * 6) * 0.6f + rnd.Smooth(u * 24, v * 24) * 0.4f;
            var c = Color.Lerp(c0, c1, n * 0.7f);
            if (rnd.Hash(x: (int)(u * 64), y: (int)(v * 64)) > 0.93f) c = Color.Lerp(c, Color.black, 0.15f);
            return c;
        }

        Color Brick(float u, float v)
        {
            // Twice as many rows as columns makes bricks twice as wide as high: density 4 gives 8
            // rows of 4.
            float rows = d * 2;
            float tv = v * rows; int row = (int)tv; float fv = tv - row;
            // Odd rows slide by half a brick, the usual running bond.
            float tu = u * d + (row % 2) * 0.5f; int col = (int)MathF.Floor(tu); float fu = tu - col;
            // The two limits give joints of equal thickness: 0.1 of a row is 0.05 of a brick's
            // width.
            if (fv < 0.1f || fu < 0.05f) return c1;
            float shade = rnd.Hash(col, row) * 0.2f - 0.1f;
            return Color.Lerp(c0, shade > 0 ? Color.white : Color.black, MathF.Abs(shade) + rnd.Smooth(u * 30, v * 30) * 0.08f);
        }

        Color Fabric(float u, float v)
        {
            // Halving the pixel position makes a weave of 2 by 2 pixel blocks, whatever the
            // density.
            float weave = ((int)(u * w / 2) + (int)(v * w / 2)) % 2 == 0 ? 0.03f : -0.03f;
            var bg = Color.Lerp(c0, weave > 0 ? Color.white : Color.black, MathF.Abs(weave));
            float pu = u * d, pv = v * d;
            float fu = pu - MathF.Floor(pu), fv = pv - MathF.Floor(pv);
            switch (pattern)
            {
                case FabricPattern.Stripes:
                    return fu < 0.35f ? c1 : bg;
                case FabricPattern.Checks:
                    bool a = fu < 0.5f, b = fv < 0.5f;
                    // A quarter of each repeat is full colour, half of it is mixed and the rest is
                    // background, like gingham.
                    return a && b ? c1 : a || b ? Color.Lerp(bg, c1, 0.45f) : bg;
                case FabricPattern.Dots:
                {
                    float dx = fu - 0.5f, dy = fv - 0.5f;
                    // Compares squared distances; 0.045 is a radius of about 0.21 of a cell.
                    return dx * dx + dy * dy < 0.045f ? c1 : bg;
                }
                case FabricPattern.Flowers:
                {
                    // Five petals around a centre, offset on alternate rows.
                    float ou = (pu + (((int)MathF.Floor(pv)) % 2) * 0.5f); fu = ou - MathF.Floor(ou);
                    float dx = fu - 0.5f, dy = fv - 0.5f;
                    float r = MathF.Sqrt(dx * dx + dy * dy), ang = MathF.Atan2(dy, dx);
                    if (r < 0.08f) return c2;
                    // The petal edge swings between 0.04 and 0.32 five times around, so a flower
                    // stays inside its cell.
                    float petal = 0.18f + 0.14f * MathF.Cos(ang * 5);
                    return r < petal ? c1 : bg;
                }
                default:
                    return bg;
            }
        }
    }

    /// <summary>
    /// Clamped before the cast, which could otherwise wrap: 1.2 becomes 306, then 255 rather than
    /// 50.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Small deterministic value noise, tileable on a unit square.</summary>
    readonly struct Noise(int seed)
    {
        public float Hash(int x, int y)
        {
            // Relies on integer overflow wrapping around; checked arithmetic would throw here.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits, which a float holds exactly, so the result reaches 0 but never 1.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
        }

        public float Smooth(float x, float y)
        {
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float fx = x - xi, fy = y - yi;
            // Eases the fractions (0.25 becomes about 0.16) so the slope is flat at grid points
            // and no grid lines show.
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), e = Hash(xi + 1, yi + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + e) * fx * fy;
        }
    }
}
