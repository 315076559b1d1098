/*
 * Draws the frame's UI from the node list that UIWalker fills, and keeps GPU copies of the
 * textures that images show. Draw goes through the nodes in order, sets each one's clip and sends
 * images to DrawImage and labels to DrawText; DrawImage picks a clipped, radial or whole drawing,
 * and Shape chooses between the distance-field shader, a picture and a painted sprite. Key hints
 * are held back until a button's children are done, and the focus ring comes last. Layout
 * rectangles have y up, raylib has y down, and the current clip and screen height are shared state
 * that Draw sets up first.
 */
using System.Numerics;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Bellarune.Platform.Color;
using PImage = Bellarune.Platform.Image;
using PRect = Bellarune.Platform.Rect;

namespace Bellarune.Desktop;

/// <summary>
/// Draws the canvases over the 3D view, back to front as the UI walker lists them: images
/// (flat, rounded panels with a soft shadow, drawn sprites, filled bars and radial timers) and
/// text labels with wrapping, outline and shadow. Screen y is flipped once here.
/// </summary>
sealed class UiRenderer : IDisposable
{
    readonly Fonts fonts;
    readonly SpritePainter sprites = new();
    /// <summary>
    /// Kept between frames so the walk can reuse the list's storage.
    /// </summary>
    readonly List<UINode> nodes = new();
    /// <summary>
    /// Set at the start of Draw; the flips from y up to y down depend on it, so the drawing methods
    /// are for use within Draw.
    /// </summary>
    int screenH;
    /// <summary>
    /// The scissor rectangle in force, in layout coordinates with y up; null means no clipping.
    /// Change it through SetClip, or it no longer matches the GL state.
    /// </summary>
    PRect? clip;

    // Rounded shapes are drawn from their distance field: smooth edges at every size, and soft shadows.
    const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 size;
        uniform float radius;
        uniform float softness;
        uniform float ring;
        uniform float pad;
        out vec4 finalColor;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            vec2 q = abs(p) - (size * 0.5 - pad) + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            if (ring > 0.0) d = abs(d + ring * 0.5) - ring * 0.5;
            float a = 1.0 - smoothstep(-softness * 0.5, softness * 0.5, d);
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(fragColor.rgb * t.rgb, fragColor.a * t.a * a);
        }
        """;

    /// <summary>
    /// The shader takes d, the distance to the rounded edge, negative inside, and fades alpha over
    /// a band softness wide centred on d = 0. A ring value keeps the strip from d = -ring to 0:
    /// with ring 10, d = -5 stays -5 while -10 and 0 both become 0, an edge. pad insets the shape
    /// within its quad, leaving room for blur.
    /// </summary>
    readonly RL.Shader sdf;
    readonly int sizeLoc, radiusLoc, softLoc, ringLoc, padLoc;

    public UiRenderer(string contentRoot)
    {
        fonts = new Fonts(contentRoot);
        sdf = LoadShaderFromMemory(null, SdfFragment);
        sizeLoc = GetShaderLocation(sdf, "size");
        radiusLoc = GetShaderLocation(sdf, "radius");
        softLoc = GetShaderLocation(sdf, "softness");
        ringLoc = GetShaderLocation(sdf, "ring");
        padLoc = GetShaderLocation(sdf, "pad");
    }

    /// <summary>A rounded rectangle (a circle when the radius is half the side), filled or as a ring.</summary>
    void Rounded(RL.Rectangle r, float radius, RL.Color c, float softness = 1.2f, float ring = 0f, float pad = 0f, RL.Texture2D? picture = null)
    {
        // Nothing would be visible, and a zero size would also give the clamp below an upper limit
        // under zero when there is padding.
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        // Half the shorter side of the padded shape is the largest radius that makes sense. The
        // padding may take up at most half of either side, because Math.Clamp throws when its
        // upper limit is negative.
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width - 2 * pad, r.Height - 2 * pad) / 2);
        // Uniforms apply to a whole batch, not to one quad. Earlier shapes go out first, and
        // EndShaderMode sends this one before another call can change the values.
        RL.Rlgl.DrawRenderBatchActive();
        BeginShaderMode(sdf);
        SetShaderValue(sdf, sizeLoc, new Vector2(r.Width, r.Height), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(sdf, radiusLoc, radius, RL.ShaderUniformDataType.Float);
        SetShaderValue(sdf, softLoc, softness, RL.ShaderUniformDataType.Float);
        SetShaderValue(sdf, ringLoc, ring, RL.ShaderUniformDataType.Float);
        SetShaderValue(sdf, padLoc, pad, RL.ShaderUniformDataType.Float);
        // Without a picture, raylib's white default texture stands in, so the colour passes
        // unchanged. The source is the whole texture in both cases, because the shader works out
        // its position from coordinates running 0 to 1 over the quad.
        var tex = picture ?? new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, c);
        EndShaderMode();
    }

    /// <summary>A soft shadow under a rounded shape, a little below it.</summary>
    void SoftShadow(RL.Rectangle r, float radius, float lift, RL.Color c)
    {
        // The quad grows by blur on each side and the same amount goes in as padding, so the
        // shadow keeps the shape's own size. With lift 4, blur is 10: the fade runs from 5 pixels
        // inside the edge to 5 outside, within the extra 10.
        float blur = Math.Clamp(lift * 2.5f, 4f, 24f);
        var s = new RL.Rectangle(r.X - blur, r.Y + lift - blur, r.Width + 2 * blur, r.Height + 2 * blur);
        Rounded(s, radius, c, blur, 0f, blur);
    }

    public Fonts Fonts => fonts;

    /// <summary>Key hints name the gamepad's button instead of the keyboard's while a pad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Set by a benchmark: the UI's frame cut into its parts.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// Profile labels by shape, kept so that a profiled frame does not build the same string again
    /// for each image.
    /// </summary>
    readonly Dictionary<string, string> partNames = new();
    string PartName(string shape)
    {
        if (!partNames.TryGetValue(shape, out var name)) partNames[shape] = name = "UI: " + shape;
        return name;
    }

    public void Draw(Engine engine, int width, int height)
    {
        // Must precede the drawing below, since ToScreen and SetClip use it.
        screenH = height;
        long pt = Profile?.Mark() ?? 0;
        UIWalker.Collect(engine, nodes);
        if (Profile != null) pt = Profile.Add("UI: walk", null, pt);
        // A frame starts with no scissor active; the SetClip(null) near the end leaves it that way
        // for the next one.
        clip = null;
        UINode? hinted = null;
        foreach (var n in nodes)
        {
            // A button's key hint goes over its own icon but under whatever is drawn above it.
            if (hinted is { } h && !n.obj.transform.IsChildOf(h.obj.transform)) { KeyHint(h); hinted = null; }
            if (n.alpha <= 0.003f) continue;
            if (n.interactable && n.obj.GetComponent<Button>() is { shortcut: "Action", enabled: true } b && b.IsInteractable()) hinted = n;
            // A mask that hides its graphic suppresses the graphics on its own object. Children
            // are nodes of their own and still appear.
            bool hideOwnGraphic = n.obj.GetComponent<Mask>() is { enabled: true, showMaskGraphic: false };
            foreach (var c in n.obj.Components)
            {
                if (c is not Graphic g || !g.enabled || !g.Alive) continue;
                if (hideOwnGraphic) continue;
                // A clip wider than a million units counts as unlimited and becomes null, which
                // spares the scissor call.
                SetClip(n.clip.width > 1e6f ? null : n.clip);
                if (g is PImage img)
                {
                    // Uploads ahead of the draw so the time is booked separately; DrawImage then
                    // finds the copy in the cache. pt carries the time mark from one part to the
                    // next.
                    if (Profile != null && img.sprite?.texture is { } pic) { TextureCache.Get(pic); pt = Profile.Add("UI: picture painted and uploaded", null, pt); }
                    DrawImage(img, n);
                    if (Profile != null) pt = Profile.Add(PartName(img.sprite?.texture != null ? "picture" : img.sprite?.drawShape ?? "plain"), typeof(PImage), pt);
                }
                else if (g is Text t)
                {
                    DrawText(t, n);
                    if (Profile != null) pt = Profile.Add(t.outline ? "UI: outlined" : t.shadow ? "UI: shadowed" : "UI: plain", typeof(Text), pt);
                }
            }
        }
        // When the last nodes belong to the hinted button, no later node triggers its hint, so it
        // is drawn here.
        if (hinted is { } last) KeyHint(last);
        SetClip(null);
        DrawFocus(engine);
        if (Profile != null) Profile.Add("UI: key hints, focus, the rest", null, pt);
    }

    // The keyboard focus: a soft golden halo and a white ring around the focused control.
    void DrawFocus(Engine engine)
    {
        if (engine.FindSystem<EventSystem>()?.Focus.FocusRect is not { } f) return;
        var r = ToScreen(f);
        // The ring stands off by 8 percent of the control's shorter side, at least 4 pixels. The
        // halo's alpha swings between 120 and 200, once in about 1.26 seconds.
        float grow = MathF.Max(4f, MathF.Min(r.Width, r.Height) * 0.08f);
        var ring = new RL.Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        float pulse = 0.5f + 0.5f * MathF.Sin((float)GetTime() * 5f);
        DrawRectangleRoundedLinesEx(ring, 0.45f, 12, 8f, new RL.Color((byte)255, (byte)200, (byte)60, (byte)(120 + 80 * pulse)));
        DrawRectangleRoundedLinesEx(ring, 0.45f, 12, 3.5f, RL.Color.White);
    }

    /// <summary>The key that presses an action or hold button, in a small disc on its upper right.</summary>
    void KeyHint(in UINode n)
    {
        // Set again because the nodes drawn since the button may have changed the clip.
        SetClip(n.clip.width > 1e6f ? null : n.clip);
        var r = ToScreen(n.rect);
        // The disc is 30 percent of the shorter side, held between 22 and 44 pixels, and overhangs
        // the corner by 15 percent of its own size. A 200 by 80 button gets a disc of 24 that
        // sticks out 3.6 to the right and above.
        float d = Math.Clamp(MathF.Min(r.Width, r.Height) * 0.3f, 22f, 44f);
        var disc = new RL.Rectangle(r.X + r.Width - d * 0.85f, r.Y - d * 0.15f, d, d);
        Rounded(disc, d / 2, Rl(new PColor(0.18f, 0.16f, 0.22f, 0.85f), n.alpha));
        string key = GamepadConnected ? "A" : "E";
        var font = fonts.For(FontStyle.Bold);
        float size = d * 0.6f;
        var m = fonts.Measure(font, key, size);
        var at = new Vector2(MathF.Round(disc.X + (d - m.X) / 2), MathF.Round(disc.Y + (d - m.Y) / 2));
        DrawTextEx(font, key, at, size, Fonts.Spacing(size), Rl(PColor.white, n.alpha));
    }

    /// <summary>
    /// Returns early when nothing changes, so neighbours with the same clip can share a batch.
    /// Otherwise the queued shapes go out first, because the scissor acts when a batch is drawn,
    /// not when a shape is queued.
    /// </summary>
    void SetClip(PRect? r)
    {
        if (r == clip) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (clip != null) EndScissorMode();
        clip = r;
        if (r is { } c) BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(screenH - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    /// <summary>
    /// The top edge is yMax. On a 720 high screen, a rectangle at y = 100 with height 50 has its
    /// top at 720 - 150 = 570.
    /// </summary>
    RL.Rectangle ToScreen(PRect r) => new(r.x, screenH - r.yMax, r.width, r.height);

    /// <summary>
    /// Clamps before the cast so that values above 1 stay at 255 instead of overflowing a byte.
    /// alpha multiplies the colour's own: 0.5 and 0.5 give 63.
    /// </summary>
    static RL.Color Rl(PColor c, float alpha = 1f) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * alpha * 255f, 0, 255));

    static PColor Mul(PColor a, PColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    void DrawImage(PImage img, in UINode n)
    {
        var color = Rl(Mul(Mul(img.color, img.tint), img.sprite?.tint ?? PColor.white), n.alpha);
        if (color.A == 0) return;
        var rect = n.rect;
        // A fill of 1 or more falls through to the whole shape with its shadow; a fill of 0 or
        // less draws nothing.
        if (img.type == PImage.Type.Filled && img.fillAmount < 1f)
        {
            if (img.fillAmount <= 0f) return;
            if (img.fillMethod is PImage.FillMethod.Horizontal or PImage.FillMethod.Vertical)
            {
                var part = rect;
                if (img.fillMethod == PImage.FillMethod.Horizontal)
                    part = img.fillOrigin == 1 ? new PRect(rect.xMax - rect.width * img.fillAmount, rect.y, rect.width * img.fillAmount, rect.height) : new PRect(rect.x, rect.y, rect.width * img.fillAmount, rect.height);
                else
                    part = img.fillOrigin == 1 ? new PRect(rect.x, rect.yMax - rect.height * img.fillAmount, rect.width, rect.height * img.fillAmount) : new PRect(rect.x, rect.y, rect.width, rect.height * img.fillAmount);
                var old = clip;
                // The full shape is drawn through a narrower clip rather than made smaller, so a
                // bar keeps its rounded ends in place while it fills. The outer clip is
                // intersected, never widened, and put back afterwards. Width 200 at 0.25 from
                // origin 1 shows the rightmost 50; for vertical bars origin 1 is the top.
                SetClip(old is { } o ? o.Intersect(part) : part);
                Shape(img, n, rect, color, shadow: false);
                SetClip(old);
                return;
            }
            Radial(img, n, rect, color);
            return;
        }
        Shape(img, n, rect, color, shadow: true);
    }

    void Shape(PImage img, in UINode n, PRect rect, RL.Color color, bool shadow)
    {
        var s = img.sprite;
        var r = ToScreen(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (s == null) { DrawRectangleRec(r, color); return; }
        if (s.texture != null)
        {
            // A picture (a fabric swatch, an ad card) takes the sprite's shape: rounded unless it is a plain rectangle.
            var tex = TextureCache.Get(s.texture);
            // Corner radii are in layout units and need the node's scale. Half a pixel or less is
            // not worth the shader and its batch flush, so such a picture is drawn directly.
            float rad = s.drawShape switch
            {
                "circle" or "knob" => MathF.Min(r.Width, r.Height) / 2,
                "pill" => MathF.Min(r.Width, r.Height) / 2,
                "panel" => s.cornerRadius * n.scale.Y,
                _ => 0f,
            };
            if (rad <= 0.5f) DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, color);
            else Rounded(r, rad, color, 1.2f, 0f, 0f, tex);
            return;
        }
        string shape = s.drawShape;
        float min = MathF.Min(r.Width, r.Height);
        // Faint or small shapes get no shadow, and neither do partly filled bars. The shadow's
        // alpha is 22 percent of the shape's, so an opaque shape casts 56.
        bool drawShadow = shadow && color.A > 200 && min > 24;
        var shadowCol = new RL.Color((byte)40, (byte)20, (byte)30, (byte)(color.A * 0.22f));
        float lift = MathF.Max(2f, min * 0.04f);
        switch (shape)
        {
            case "panel":
            {
                float radius = MathF.Min(s.cornerRadius * n.scale.Y, min / 2);
                if (drawShadow) SoftShadow(r, radius, lift, shadowCol);
                Rounded(r, radius, color);
                break;
            }
            case "pill":
                if (drawShadow) SoftShadow(r, min / 2, lift, shadowCol);
                Rounded(r, min / 2, color);
                break;
            case "circle":
            case "knob":
            {
                // The largest centred square, so an oblong rectangle still gives a true circle.
                var sq = new RL.Rectangle(r.X + (r.Width - min) / 2, r.Y + (r.Height - min) / 2, min, min);
                if (drawShadow) SoftShadow(sq, min / 2, lift, shadowCol);
                Rounded(sq, min / 2, color);
                if (shape == "knob")
                {
                    // A soft highlight near the upper left, whose corner radius is half its
                    // height, so its ends are round.
                    float hs = min * 0.36f;
                    Rounded(new RL.Rectangle(sq.X + min * 0.2f, sq.Y + min * 0.14f, hs, hs * 0.8f), hs * 0.4f, new RL.Color((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.35f)), hs * 0.4f);
                }
                break;
            }
            case "ring":
            {
                var sq = new RL.Rectangle(r.X + (r.Width - min) / 2, r.Y + (r.Height - min) / 2, min, min);
                // The band is a tenth of the side thick and lies inside the outer edge.
                Rounded(sq, min / 2, color, 1.2f, min * 0.1f);
                break;
            }
            case "shine":
            {
                // Same colour with zero alpha, so the two gradients change in opacity alone. Each
                // is one pixel wider to cover a gap left by cutting coordinates to whole pixels.
                var clear = new RL.Color(color.R, color.G, color.B, (byte)0);
                var half = new RL.Rectangle(r.X, r.Y, r.Width / 2, r.Height);
                DrawRectangleGradientH((int)half.X, (int)half.Y, (int)half.Width + 1, (int)half.Height, clear, color);
                DrawRectangleGradientH((int)(r.X + r.Width / 2), (int)r.Y, (int)(r.Width / 2) + 1, (int)r.Height, color, clear);
                break;
            }
            default:
            {
                if (!sprites.Has(shape)) { DrawRectangleRounded(r, 0.2f, 8, color); break; }
                var tex = sprites.Get(shape);
                // Icons keep their square shape inside whatever rectangle they are given.
                var fit = new RL.Rectangle(r.X + (r.Width - min) / 2, r.Y + (r.Height - min) / 2, min, min);
                // The negative source height turns the picture upright, because painted sprites
                // are stored bottom row first.
                DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), fit, Vector2.Zero, 0, color);
                break;
            }
        }
    }

    /// <summary>A pie of the image: clockwise from its origin, fillAmount of the full turn.</summary>
    void Radial(PImage img, in UINode n, PRect rect, RL.Color color)
    {
        var s = img.sprite;
        string shape = s?.drawShape ?? "";
        // These outlines follow an ellipse; others run out to the rectangle's edge.
        bool round = shape is "circle" or "knob" or "ring" or "coin" or "clock";
        RL.Texture2D tex = default; bool flipped = false;
        var area = rect;
        if (s?.texture != null) tex = TextureCache.Get(s.texture);
        else if (s != null && sprites.Has(shape))
        {
            // Fetched before the triangles begin: a first request paints into its own target and
            // would break into an open Begin and End.
            tex = sprites.Get(shape); flipped = true;
            float m = MathF.Min(rect.width, rect.height);
            area = new PRect(rect.center.X - m / 2, rect.center.Y - m / 2, m, m);
        }
        // fillAmount is a share of this turn, so a full Radial90 is a quarter pie, still centred
        // in the area.
        float turn = img.fillMethod switch { PImage.FillMethod.Radial90 => 90f, PImage.FillMethod.Radial180 => 180f, _ => 360f };
        // Angles have y up: origin 0 is the bottom, then right, top and left. From the top,
        // clockwise at 0.25 of 360, the start is 90 and the sweep -90, ending at 0 on the right,
        // in 22 slices of about 4 degrees.
        float start = (img.fillOrigin % 4) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = turn * img.fillAmount * (img.fillClockwise ? -1 : 1);
        int steps = Math.Max(3, (int)(MathF.Abs(sweep) / 4f));
        var c = area.center;
        float hw = area.width / 2, hh = area.height / 2;
        Vector2 Edge(float deg)
        {
            float a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = round ? 1f : MathF.Min(MathF.Abs(d.X) > 1e-5f ? 1 / MathF.Abs(d.X) : 1e9f, MathF.Abs(d.Y) > 1e-5f ? 1 / MathF.Abs(d.Y) : 1e9f);
            return c + d * t * new Vector2(hw, hh);
        }
        RL.Rlgl.SetTexture(tex.Id != 0 ? tex.Id : RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            Vert(c); Vert(next); Vert(prev);
            prev = next;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);

        void Vert(Vector2 p)
        {
            // Texture coordinates come from the position within the area, so the picture stays
            // still and the pie uncovers it. Painted sprites have their rows reversed, hence the
            // second flip.
            float u = (p.X - area.x) / area.width, v = 1 - (p.Y - area.y) / area.height;
            if (flipped) v = 1 - v;
            RL.Rlgl.TexCoord2f(u, v);
            RL.Rlgl.Vertex2f(p.X, screenH - p.Y);
        }
    }

    void DrawText(Text t, in UINode n)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var col = Rl(Mul(t.color, t.tint), n.alpha);
        if (col.A == 0) return;
        var font = fonts.For(t.fontStyle);
        var r = ToScreen(n.rect);
        float size = MathF.Max(1f, t.fontSize * n.scale.Y);
        bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
        var lines = fonts.Wrap(font, t.text, size, r.Width, wrap);
        float lineH = size * 1.18f * t.lineSpacing;
        // Best fit only shrinks: it starts from the font size, capped by the scaled maximum, and
        // cuts 8 percent a pass, such as 40, 36.8, 33.9, until block and widest line fit within
        // one pixel. Lines are wrapped again each time because breaks depend on size. At the
        // minimum it stops without a check, so long text may still overflow.
        if (t.resizeTextForBestFit)
        {
            float minSize = MathF.Max(1f, t.resizeTextMinSize * n.scale.Y);
            size = MathF.Min(size, MathF.Max(minSize, t.resizeTextMaxSize * n.scale.Y));
            while (size > minSize)
            {
                lines = fonts.Wrap(font, t.text, size, r.Width, wrap);
                lineH = size * 1.18f * t.lineSpacing;
                // A loop, not a lambda: a captured size and font would cost every text an allocation each frame.
                float widest = 0;
                foreach (var l in lines) widest = MathF.Max(widest, fonts.Measure(font, l, size).X);
                if (lines.Count * lineH <= r.Height + 1 && widest <= r.Width + 1) break;
                size = MathF.Max(minSize, size * 0.92f);
            }
            lines = fonts.Wrap(font, t.text, size, r.Width, wrap);
            lineH = size * 1.18f * t.lineSpacing;
        }
        float blockH = lines.Count * lineH;
        // The nine alignments are numbered row by row: 5 gives row 1 and column 2, the middle
        // right.
        int row = (int)t.alignment / 3, column = (int)t.alignment % 3;
        float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) / 2, _ => r.Y + r.Height - blockH };
        float spacing = Fonts.Spacing(size);
        var outline = Rl(t.outlineColor, n.alpha * t.color.a);
        var shadow = Rl(t.shadowColor, n.alpha * t.color.a);
        float ow = t.outlineWidth * n.scale.Y;
        // The offset has y up and the screen y down, so y changes sign.
        var so = new Vector2(t.shadowOffset.X, -t.shadowOffset.Y) * n.scale.Y;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = fonts.Measure(font, line, size).X;
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            // Whole pixels keep the glyphs sharp. The spare line height is split above and below:
            // size 20 with spacing 1 has lines of 23.6, leaving 1.8 on top.
            var p = new Vector2(MathF.Round(x), MathF.Round(top + i * lineH + (lineH - size) / 2));
            if (t.shadow) DrawTextEx(font, line, p + so, size, spacing, shadow);
            // Eight copies in a circle around the text form the outline. They go over the shadow
            // and under the text itself, so an outlined line costs at least nine draws.
            if (t.outline)
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    DrawTextEx(font, line, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, spacing, outline);
                }
            DrawTextEx(font, line, p, size, spacing, col);
        }
    }

    /// <summary>
    /// Needs the GL context still alive. The copies in TextureCache are shared and static, so they
    /// are released by its own Clear.
    /// </summary>
    public void Dispose()
    {
        UnloadShader(sdf);
        sprites.Dispose();
        fonts.Dispose();
    }
}

/// <summary>
/// UI copies of textures shown in images (fabric swatches, the minimap), uploaded on first use.
/// Each scene makes its own minimap picture, which leads back to the whole scene: at a scene change
/// the copies the new scene does not show in its first frame are let go of (and made again if shown later).
/// A picture painted again (the minimap) is uploaded as a new texture and the old one let go:
/// writing into the old one would make the frame wait until the GL has finished every frame
/// still drawing with it (9-11 ms at a busy moment under software GL), while a texture let go
/// is freed by the GL once those frames are done.
/// </summary>
static class TextureCache
{
    /// <summary>
    /// The version is the one that was uploaded; a differing version on the texture means the copy
    /// is out of date.
    /// </summary>
    static readonly Dictionary<Texture, (RL.Texture2D tex, int version)> cache = new();
    static readonly HashSet<Texture> shown = new();
    /// <summary>
    /// Working list for DropUnshown, so entries are not removed from the cache while its keys are
    /// being walked. It is empty between calls.
    /// </summary>
    static readonly List<Texture> unshown = new();

    /// <summary>The textures shown from now on are the ones <see cref="DropUnshown"/> keeps.</summary>
    public static void BeginScene() => shown.Clear();

    /// <summary>Unloads the copies of textures not shown since <see cref="BeginScene"/>.</summary>
    public static void DropUnshown()
    {
        foreach (var t in cache.Keys) if (!shown.Contains(t)) unshown.Add(t);
        foreach (var t in unshown)
        {
            UnloadTexture(cache[t].tex);
            cache.Remove(t);
        }
        unshown.Clear();
    }

    /// <summary>
    /// The handle belongs to the cache and is valid until the texture's version changes or the copy
    /// is dropped, so ask again for each draw.
    /// </summary>
    public static unsafe RL.Texture2D Get(Texture t)
    {
        // Recorded on a hit as well, otherwise a texture uploaded for an earlier scene would be
        // dropped while still in use.
        shown.Add(t);
        if (cache.TryGetValue(t, out var e) && e.version == t.version) return e.tex;
        var px = t.GetPixels();
        // On a first request e is the default with Id 0 and there is nothing to unload.
        if (e.tex.Id != 0) UnloadTexture(e.tex);
        RL.Texture2D tex;
        // The array is pinned while the upload reads it. The pixels must be four bytes each, width
        // times height of them; the memory stays managed, so the image is not unloaded.
        fixed (byte* p = px)
            tex = LoadTextureFromImage(new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 });
        SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        cache[t] = (tex, t.version);
        return tex;
    }

    public static void Clear()
    {
        foreach (var (tex, _) in cache.Values) UnloadTexture(tex);
        cache.Clear();
        // The set holds references to textures too, so leaving it filled would keep them in
        // memory.
        shown.Clear();
    }
}
