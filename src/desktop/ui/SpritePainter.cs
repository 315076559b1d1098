/*
 * Turns a shape name into a square texture, painted with raylib primitives on the first request
 * and reused afterwards. Get looks the name up in the cache; on a miss it opens an off-screen
 * target, lets Paint draw the shape, reads the pixels back, builds mipmaps and stores the result.
 * Paint is a switch over names, helped by small static methods for strokes, stars, hearts and
 * holes; names it lacks go to PaintGoods. Coordinates are pixels with y down and (128, 128) as the
 * centre. A live GL context is needed from the first Get through Dispose.
 */
using System.Numerics;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// Paints the built-in sprite pictures once into textures (256 pixels, mipmapped so small icons
/// stay smooth). Plain icons are white so an image's colour tints them; coins, stars, hearts,
/// gifts, locks and the hand keep their own colours.
/// </summary>
sealed partial class SpritePainter : IDisposable
{
    /// <summary>
    /// Side of the square in pixels. Paint's coordinates are written out for 256, so changing this
    /// alone would crop the pictures or leave them in a corner instead of scaling them.
    /// </summary>
    const int S = 256;
    /// <summary>
    /// One finished texture per shape name, owned here: callers draw with them but must not unload
    /// them, because later calls hand out the same handle.
    /// </summary>
    readonly Dictionary<string, RL.Texture2D> cache = new();

    static readonly RL.Color White = new(255, 255, 255, 255);
    static readonly RL.Color Gold = new(255, 196, 46, 255);
    static readonly RL.Color GoldDark = new(214, 140, 22, 255);
    static readonly RL.Color GoldLight = new(255, 228, 120, 255);
    static readonly RL.Color Shade = new(0, 0, 0, 60);
    static readonly RL.Color Red = new(236, 84, 96, 255);
    static readonly RL.Color Ink = new(70, 60, 80, 255);

    /// <summary>Shapes drawn directly at their size instead of from a picture.</summary>
    public static bool IsVector(string shape) => shape is "panel" or "pill" or "circle" or "ring" or "knob" or "shine";

    /// <summary>
    /// Get does not ask this itself, so a caller checks here first. A name outside the list would
    /// still be painted, with a white disc as the last resort, and cached under that name.
    /// </summary>
    public bool Has(string shape) => Array.IndexOf(Bellarune.Platform.Sprite.BuiltinShapes, shape) >= 0 && !IsVector(shape);

    /// <summary>
    /// The rows keep the render target's bottom-up order, so whoever draws the texture has to flip
    /// it vertically.
    /// </summary>
    public RL.Texture2D Get(string shape)
    {
        if (cache.TryGetValue(shape, out var t)) return t;
        var rt = LoadRenderTexture(S, S);
        BeginTextureMode(rt);
        // Transparent white rather than transparent black: filtering and mipmaps mix edge pixels
        // with their clear neighbours, and black there would put a dark fringe around white icons.
        ClearBackground(new RL.Color(255, 255, 255, 0));
        // The triangles below are wound both ways, and raylib culls the clockwise ones by default.
        // Star, for example, runs clockwise on screen and would vanish.
        RL.Rlgl.DisableBackfaceCulling();
        Paint(shape);
        // Drawing is batched and the culling state counts when the batch goes out, so it is
        // flushed before culling comes back on.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        // Mipmapped on the CPU: the GL's own mipmap pass costs about 100 ms the first time under
        // software GL and 5-20 ms a sprite after that, at the first menu.
        var img = LoadImageFromTexture(rt.Texture);
        // The pixels are in main memory by now, so the target can go. The image itself must live
        // until its levels are uploaded below.
        UnloadRenderTexture(rt);
        ImageMipmaps(ref img);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        cache[shape] = tex;
        return tex;
    }

    static Vector2 P(float x, float y) => new(x, y);
    static readonly RL.Color Clear = new(255, 255, 255, 0);

    /// <summary>Draws with blending off, so a clear colour punches a hole.</summary>
    static void Cut(Action draw)
    {
        // Shapes queued so far must still go out with normal blending. Inside the cut the result
        // is the source times one plus the target times zero, so alpha 0 replaces what is there,
        // where normal blending would leave it unchanged.
        RL.Rlgl.DrawRenderBatchActive();
        // Set before the custom mode begins, because that mode takes up the factors stored here.
        RL.Rlgl.SetBlendFactors(1, 0, 0x8006);
        BeginBlendMode(RL.BlendMode.Custom);
        draw();
        EndBlendMode();
    }

    /// <summary>
    /// DrawLineEx ends square, so a disc of half the width rounds each end and fills the corner
    /// where two strokes meet, as in the check mark. The stroke therefore reaches w / 2 beyond both
    /// points.
    /// </summary>
    static void Line(float x0, float y0, float x1, float y1, float w, RL.Color c)
    {
        DrawLineEx(P(x0, y0), P(x1, y1), w, c);
        DrawCircleV(P(x0, y0), w / 2, c);
        DrawCircleV(P(x1, y1), w / 2, c);
    }

    /// <summary>
    /// Ten points, 36 degrees apart, start straight up and alternate between the full radius and
    /// 0.45 of it. A fan from the centre fills them; the modulo joins point 9 back to point 0.
    /// </summary>
    static void Star(Vector2 c, float r, RL.Color col)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        for (int i = 0; i < 10; i++) DrawTriangle(c, pts[i], pts[(i + 1) % 10], col);
    }

    /// <summary>
    /// Two discs make the lobes and a triangle the point. With r = 110 the discs have radius 60.5
    /// and sit 55 to either side, so they overlap in the middle, and the tip is 104.5 below c.
    /// </summary>
    static void Heart(Vector2 c, float r, RL.Color col)
    {
        DrawCircleV(c + new Vector2(-r * 0.5f, -r * 0.2f), r * 0.55f, col);
        DrawCircleV(c + new Vector2(r * 0.5f, -r * 0.2f), r * 0.55f, col);
        DrawTriangle(c + new Vector2(-r * 1.02f, -r * 0.05f), c + new Vector2(r * 1.02f, -r * 0.05f), c + new Vector2(0, r * 0.95f), col);
    }

    /// <summary>
    /// R turns a point of a right-pointing arrow about the centre. As y runs down, a positive angle
    /// turns clockwise: at a quarter turn the tip (70, 0) becomes (0, 70), which points down.
    /// </summary>
    static void Arrow(float angle)
    {
        var c = P(128, 128);
        Vector2 R(float x, float y) => c + new Vector2(x * MathF.Cos(angle) - y * MathF.Sin(angle), x * MathF.Sin(angle) + y * MathF.Cos(angle));
        Line(R(-70, 0).X, R(-70, 0).Y, R(60, 0).X, R(60, 0).Y, 34, White);
        Line(R(70, 0).X, R(70, 0).Y, R(10, -60).X, R(10, -60).Y, 34, White);
        Line(R(70, 0).X, R(70, 0).Y, R(10, 60).X, R(10, 60).Y, 34, White);
    }

    static void Speaker()
    {
        DrawRectangleRounded(new RL.Rectangle(40, 96, 50, 64), 0.3f, 6, White);
        DrawTriangle(P(70, 128), P(140, 50), P(140, 206), White);
    }

    /// <summary>
    /// x and y are the centre of the note's head. The stem ends at x + 30, flush with the right
    /// edge of the head, and rises 120 from its middle.
    /// </summary>
    static void Note(float x, float y)
    {
        DrawEllipse((int)x, (int)y, 30, 22, White);
        DrawRectangle((int)x + 14, (int)y - 120, 16, 120, White);
    }

    /// <summary>
    /// Runs inside the target Get has opened. Later shapes cover earlier ones, so the order of
    /// calls is the layering: usually a darker offset copy, then the body, then highlights.
    /// </summary>
    void Paint(string shape)
    {
        var c = P(128, 128);
        switch (shape)
        {
            case "coin":
                // Drawn 8 lower than the gold disc, this shows as a rim below it. Its lowest point
                // is 128 + 8 + 112 = 248, still inside the picture.
                DrawCircleV(c + P(0, 8), 112, GoldDark);
                DrawCircleV(c, 112, Gold);
                DrawRing(c, 80, 92, 0, 360, 48, GoldDark);
                Star(c, 58, GoldLight);
                DrawCircleV(c + P(-48, -60), 14, new RL.Color(255, 255, 255, 150));
                break;
            case "star":
                Star(c + P(0, 10), 120, GoldDark);
                Star(c, 120, Gold);
                Star(c + P(-8, -10), 64, GoldLight);
                break;
            case "star_empty":
                Star(c, 120, new RL.Color(150, 150, 165, 255));
                Star(c + P(0, 6), 84, new RL.Color(200, 200, 210, 255));
                break;
            case "heart":
                Heart(c + P(0, 10), 110, new RL.Color(190, 50, 70, 255));
                Heart(c, 110, Red);
                DrawCircleV(c + P(-56, -44), 16, new RL.Color(255, 255, 255, 140));
                break;
            case "lock":
            case "unlock":
                // Angles run clockwise from the right, so 180 to 360 is the upper half. Radii 44
                // to 70 around x = 128 put the legs at 58 to 84 and 172 to 198, where the two
                // rectangles carry them down. Unlocked, the centre moves 42 right and the right
                // leg alone is lengthened, from 214. The body comes afterwards and covers the
                // overlap.
                DrawRing(P(shape == "lock" ? 128 : 170, 104), 44, 70, 180, 360, 32, new RL.Color(200, 200, 215, 255));
                if (shape == "lock") { DrawRectangle(58, 102, 26, 20, new RL.Color(200, 200, 215, 255)); DrawRectangle(172, 102, 26, 20, new RL.Color(200, 200, 215, 255)); }
                else DrawRectangle(214, 102, 26, 30, new RL.Color(200, 200, 215, 255));
                DrawRectangleRounded(new RL.Rectangle(40, 112, 176, 130), 0.25f, 8, GoldDark);
                DrawRectangleRounded(new RL.Rectangle(40, 106, 176, 126), 0.25f, 8, Gold);
                DrawCircleV(P(128, 160), 18, GoldDark);
                DrawRectangle(120, 160, 16, 40, GoldDark);
                break;
            case "arrow_left": Arrow(MathF.PI); break;
            case "arrow_right": Arrow(0); break;
            case "arrow_up": Arrow(-MathF.PI / 2); break;
            case "arrow_down": Arrow(MathF.PI / 2); break;
            case "check":
                Line(46, 134, 104, 192, 40, White);
                Line(104, 192, 212, 72, 40, White);
                break;
            case "close":
                Line(60, 60, 196, 196, 40, White);
                Line(196, 60, 60, 196, 40, White);
                break;
            case "plus":
                Line(128, 46, 128, 210, 40, White);
                Line(46, 128, 210, 128, 40, White);
                break;
            case "pause":
                DrawRectangleRounded(new RL.Rectangle(62, 46, 48, 164), 0.4f, 8, White);
                DrawRectangleRounded(new RL.Rectangle(146, 46, 48, 164), 0.4f, 8, White);
                break;
            case "play":
                DrawTriangle(P(76, 40), P(76, 216), P(216, 128), White);
                break;
            case "settings":
                // Eight teeth, 45 degrees apart, reach from 60 to 112. The disc of radius 82 hides
                // their inner ends, so 30 pixels of each stand out.
                for (int i = 0; i < 8; i++)
                {
                    var d = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4));
                    DrawLineEx(c + d * 60, c + d * 112, 40, White);
                }
                DrawCircleV(c, 82, White);
                Cut(() => DrawCircleV(c, 34, Clear));
                break;
            case "music":
            case "music_off":
                Note(80, 196);
                Note(180, 172);
                // Turned about its top-left corner, which lies on the left stem. Over 116 pixels,
                // 12 degrees rise about 24, the height difference between the two notes (196 and
                // 172), so the beam meets both stems.
                DrawRectanglePro(new RL.Rectangle(94, 62, 116, 26), P(0, 0), -12, White);
                if (shape == "music_off") Line(40, 40, 216, 216, 26, White);
                break;
            case "sound":
            case "sound_off":
                Speaker();
                if (shape == "sound")
                {
                    DrawRing(P(140, 128), 36, 52, -50, 50, 24, White);
                    DrawRing(P(140, 128), 70, 86, -50, 50, 24, White);
                }
                else { Line(170, 96, 226, 160, 22, White); Line(226, 96, 170, 160, 22, White); }
                break;
            case "video":
                DrawRectangleRounded(new RL.Rectangle(26, 64, 150, 128), 0.25f, 8, White);
                DrawTriangle(P(170, 128), P(232, 76), P(232, 180), White);
                Cut(() => DrawTriangle(P(80, 96), P(80, 160), P(128, 128), Clear));
                break;
            case "gift":
                DrawRectangleRounded(new RL.Rectangle(36, 112, 184, 120), 0.12f, 6, new RL.Color(226, 70, 92, 255));
                DrawRectangleRounded(new RL.Rectangle(24, 80, 208, 44), 0.2f, 6, new RL.Color(246, 96, 114, 255));
                DrawRectangle(112, 80, 32, 152, Gold);
                DrawCircleV(P(96, 66), 28, Gold);
                DrawCircleV(P(160, 66), 28, Gold);
                DrawCircleV(P(96, 66), 12, GoldDark);
                DrawCircleV(P(160, 66), 12, GoldDark);
                break;
            case "clock":
                DrawCircleV(c + P(0, 6), 116, new RL.Color(60, 130, 190, 255));
                DrawCircleV(c, 116, new RL.Color(90, 170, 230, 255));
                DrawCircleV(c, 92, White);
                for (int i = 0; i < 12; i++)
                {
                    var d = new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6));
                    DrawCircleV(c + d * 76, i % 3 == 0 ? 8 : 4, Ink);
                }
                Line(128, 128, 128, 68, 14, Ink);
                Line(128, 128, 170, 150, 14, Ink);
                DrawCircleV(c, 12, Red);
                break;
            case "hand":
            {
                var skin = new RL.Color(255, 214, 178, 255);
                var edge = new RL.Color(120, 80, 60, 255);
                // Drawn first 8 larger in the edge colour and then at size in skin: the edge stays
                // visible around the joined outline, with no lines where the three parts overlap.
                void Body(RL.Color col, float grow)
                {
                    DrawRectangleRounded(new RL.Rectangle(100 - grow, 20 - grow, 44 + 2 * grow, 140 + 2 * grow), 1f, 12, col);
                    DrawRectangleRounded(new RL.Rectangle(70 - grow, 110 - grow, 140 + 2 * grow, 120 + 2 * grow), 0.45f, 12, col);
                    DrawRectangleRounded(new RL.Rectangle(40 - grow, 120 - grow, 44 + 2 * grow, 80 + 2 * grow), 1f, 12, col);
                }
                Body(edge, 8);
                Body(skin, 0);
                DrawLineEx(P(150, 118), P(150, 150), 5, new RL.Color(200, 150, 120, 255));
                DrawLineEx(P(182, 118), P(182, 150), 5, new RL.Color(200, 150, 120, 255));
                break;
            }
            case "home":
                DrawTriangle(P(128, 30), P(22, 128), P(234, 128), White);
                DrawRectangle(54, 120, 148, 100, White);
                Cut(() => DrawRectangle(108, 150, 40, 70, Clear));
                break;
            case "restart":
                // Leaves a gap of 60 degrees centred on the right; the triangle sits over the
                // upper end of the ring as an arrowhead.
                DrawRing(c, 64, 96, 30, 330, 48, White);
                DrawTriangle(P(206, 46), P(230, 132), P(150, 110), White);
                break;
            case "share":
                // three dots joined by two lines, as share buttons are drawn
                Line(72, 128, 184, 62, 18, White);
                Line(72, 128, 184, 194, 18, White);
                DrawCircleV(P(72, 128), 40, White);
                DrawCircleV(P(184, 62), 40, White);
                DrawCircleV(P(184, 194), 40, White);
                break;
            case "info":
                DrawCircleV(P(128, 60), 24, White);
                DrawRectangleRounded(new RL.Rectangle(106, 100, 44, 126), 0.5f, 8, White);
                break;
            case "cart":
                // The basket is a four-cornered shape split into two triangles along the diagonal
                // from (60, 170) to (220, 64); move a shared corner in both.
                DrawTriangle(P(46, 64), P(60, 170), P(220, 64), White);
                DrawTriangle(P(60, 170), P(206, 170), P(220, 64), White);
                Line(16, 40, 46, 64, 18, White);
                DrawCircleV(P(84, 206), 20, White);
                DrawCircleV(P(184, 206), 20, White);
                break;
            case "map":
                // The triangle's upper corners, 58 and 198 at y = 118, lie inside the disc drawn
                // next, so the pin's outline has no corners there.
                DrawTriangle(P(128, 236), P(58, 118), P(198, 118), White);
                DrawCircleV(P(128, 100), 76, White);
                Cut(() => DrawCircleV(P(128, 100), 30, Clear));
                break;
            case "shoe":
                DrawRectangleRounded(new RL.Rectangle(30, 140, 200, 60), 0.6f, 10, White);
                DrawRectangleRounded(new RL.Rectangle(40, 70, 100, 110), 0.4f, 10, White);
                Cut(() => Line(70, 100, 120, 100, 8, Clear));
                // Three strokes behind the heel, 30 apart, whose lengths shrink from 20 to 14 to
                // 8.
                for (int i = 0; i < 3; i++) Line(20 - i * 6, 90 + i * 30, 0, 90 + i * 30, 10, White);
                break;
            default:
                // PaintGoods gets the names not handled above; if it returns false, a plain white
                // disc stands for the shape.
                if (!PaintGoods(shape)) DrawCircleV(c, 100, White);
                break;
        }
    }

    public void Dispose()
    {
        // Emptying the cache as well keeps a second Dispose from unloading the same textures
        // twice.
        foreach (var t in cache.Values) UnloadTexture(t);
        cache.Clear();
    }
}
