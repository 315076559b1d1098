using System.Numerics;

namespace Bellarune.Desktop;

/// <summary>
/// Where the sun's shadow map lies. The map follows the camera in steps of whole texels of a grid
/// fixed in the light's view, so a shadow's edge stays on the same texels while the camera moves
/// and does not crawl. The scenery's casters are drawn into a larger map round the camera's, the
/// still map, again only when the camera's map would leave it or the sun, the shadow distance or the
/// scenery changes; each new shadow map is its part of the still map copied texel for texel (the two
/// share the grid and the depth range), with the moving casters drawn on top.
/// </summary>
sealed class ShadowRegion
{
    /// <summary>The light looks from this far before the map's centre; its depth range runs from 1 to 200 m from there.</summary>
    const float Back = 80f, Near = 1f, Far = 200f;

    /// <summary>Texels across the camera's map.</summary>
    public int Size { get; }
    /// <summary>Texels the still map reaches beyond the camera's map on each side: how far the camera's map may move before the still map is drawn again.</summary>
    public int Margin { get; }
    public int StillSize => Size + 2 * Margin;

    bool placed;
    Vector3 sun;
    float radius;
    long scenery;
    // The still map's centre on the texel grid, and the light's depth there.
    int anchorX, anchorY;
    float anchorDepth;

    public ShadowRegion(int size, int margin)
    {
        if (size <= 0 || size % 2 != 0) throw new ArgumentOutOfRangeException(nameof(size), "the map's size must be even and positive");
        if (margin < 0) throw new ArgumentOutOfRangeException(nameof(margin));
        Size = size; Margin = margin;
    }

    /// <summary>
    /// One frame's shadow map: its light matrices, and those of the still map it is copied from with
    /// the corner of its part there (texels from the still map's lower left); <see cref="StillRedraw"/>
    /// when the still map has to be drawn first.
    /// </summary>
    public readonly record struct Plan(Matrix4x4 View, Matrix4x4 Proj, Matrix4x4 StillView, Matrix4x4 StillProj,
        bool StillRedraw, int SourceX, int SourceY, int X, int Y)
    {
        internal float Depth { get; init; }
        internal Vector3 Sun { get; init; }
        internal float Radius { get; init; }
        internal long Scenery { get; init; }
    }

    /// <summary>The centre of the camera's map: ahead of the camera on the level, where most of what it sees lies.</summary>
    public static Vector3 Center(Vector3 cameraPosition, Vector3 cameraForward, float radius)
    {
        var flat = cameraForward; flat.Y = 0;
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return cameraPosition + flat * radius * 0.8f;
    }

    /// <summary>The light's turn alone: its view from the world's origin along <paramref name="sunDir"/>.</summary>
    static Matrix4x4 LightTurn(Vector3 sunDir) =>
        Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);

    /// <summary>
    /// The map for a frame centred near <paramref name="center"/>, covering <paramref name="radius"/>
    /// metres each way. <paramref name="scenerySignature"/> stands for the scenery's casters: any change
    /// of it draws the still map again. Nothing is kept until <see cref="StillDrawn"/>.
    /// </summary>
    public Plan Place(Vector3 center, Vector3 sunDir, float radius, long scenerySignature)
    {
        var turn = LightTurn(sunDir);
        float texel = 2 * radius / Size;
        var c = Vector3.Transform(center, turn);
        int x = (int)MathF.Round(c.X / texel), y = (int)MathF.Round(c.Y / texel);
        bool redraw = !placed || sunDir != sun || radius != this.radius || scenerySignature != scenery
            || Math.Abs(x - anchorX) > Margin || Math.Abs(y - anchorY) > Margin;
        int ax = redraw ? x : anchorX, ay = redraw ? y : anchorY;
        float depth = redraw ? c.Z : anchorDepth;
        // Both maps share the light's depth: a texel copied from the still map keeps its meaning.
        var view = turn * Matrix4x4.CreateTranslation(-x * texel, -y * texel, -depth - Back);
        var stillView = turn * Matrix4x4.CreateTranslation(-ax * texel, -ay * texel, -depth - Back);
        return new Plan(view, Matrix4x4.CreateOrthographic(Size * texel, Size * texel, Near, Far),
            stillView, Matrix4x4.CreateOrthographic(StillSize * texel, StillSize * texel, Near, Far),
            redraw, Margin + x - ax, Margin + y - ay, x, y)
        { Depth = depth, Sun = sunDir, Radius = radius, Scenery = scenerySignature };
    }

    /// <summary>The still map of <paramref name="plan"/> has been drawn: later plans copy from it while they fit in it.</summary>
    public void StillDrawn(in Plan plan)
    {
        placed = true;
        sun = plan.Sun; radius = plan.Radius; scenery = plan.Scenery;
        anchorX = plan.X - (plan.SourceX - Margin); anchorY = plan.Y - (plan.SourceY - Margin);
        anchorDepth = plan.Depth;
    }

    /// <summary>
    /// The light's projection for one of <paramref name="parts"/> bands across the still map (from its
    /// bottom), to pick the casters of that band alone: the still map is drawn a band at a time.
    /// </summary>
    public Matrix4x4 StillBand(in Plan plan, int part, int parts)
    {
        float width = 2f / plan.StillProj.M11, half = width / 2;
        float y0 = -half + width * part / parts, y1 = -half + width * (part + 1) / parts;
        return Matrix4x4.CreateOrthographicOffCenter(-half, half, y0, y1, Near, Far);
    }

    /// <summary>The still map's texels of that band.</summary>
    public TexelRect StillBandTexels(int part, int parts) =>
        new(0, StillSize * part / parts, StillSize, StillSize * (part + 1) / parts - StillSize * part / parts);

    /// <summary>Forgets the still map (its texture was lost or left unused): the next plan draws it again.</summary>
    public void Forget() => placed = false;

    /// <summary>Bands the still map is drawn in, one a shadow map.</summary>
    public const int Bands = 4;
    /// <summary>Frames the camera's map must stay inside the still map's reach before the still map is drawn there.</summary>
    public const int CalmFrames = 30;
    int calm, bands = Bands;

    /// <summary>Counts the still map's moves: a shadow map made from an older one must be made whole.</summary>
    public int StillVersion { get; private set; }

    /// <summary>
    /// Called each frame with its plan. When the camera's map leaves the still map, the still map moves
    /// to it, but is drawn there only once the camera has kept within its reach for
    /// <see cref="CalmFrames"/> frames: while the camera swings round, the still map would move again
    /// and again, each time for nothing, so meanwhile the shadow maps are drawn whole as without it.
    /// </summary>
    public void Frame(in Plan plan)
    {
        if (plan.StillRedraw)
        {
            StillDrawn(plan);
            StillVersion++;
            calm = CalmFrames;
            bands = 0;
        }
        else if (calm > 0) calm--;
    }

    /// <summary>The band of the still map to draw with this frame's shadow map, if one is due.</summary>
    public int? NextBand => calm == 0 && bands < Bands ? bands : null;

    public void BandDrawn() => bands++;

    /// <summary>Whether the still map is whole where it stands, so shadow maps can be made from it.</summary>
    public bool StillReady => placed && calm == 0 && bands == Bands;
}
