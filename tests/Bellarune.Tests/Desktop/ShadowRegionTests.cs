using System.Numerics;
using Bellarune.Desktop;

namespace Bellarune.Tests.Desktop;

/// <summary>
/// Where the sun's shadow map lies: the scenery's still map is drawn again only when the camera's
/// map would leave it or what it shows changes, a shadow's edge keeps to the same texels while the
/// camera moves, and each copied texel means the same place and depth in both maps.
/// </summary>
public class ShadowRegionTests
{
    const int Size = 2048, Margin = 256;
    const float Radius = 22.5f;
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
    static float Texel => 2 * Radius / Size;

    /// <summary>Where a point falls in a map: texels from its lower left corner, and its depth (0..1).</summary>
    static Vector3 InMap(Vector3 p, Matrix4x4 view, Matrix4x4 proj, int size)
    {
        var c = Vector4.Transform(new Vector4(p, 1), view * proj);
        return new Vector3((c.X / c.W + 1) / 2 * size, (c.Y / c.W + 1) / 2 * size, c.Z / c.W * 0.5f + 0.5f);
    }

    static ShadowRegion Placed(Vector3 center, out ShadowRegion.Plan plan)
    {
        var region = new ShadowRegion(Size, Margin);
        plan = region.Place(center, Sun, Radius, 1);
        region.StillDrawn(plan);
        return region;
    }

    public static TheoryData<string, Vector3, Vector3, float, long, bool> Changes => new()
    {
        { "nothing changed", Vector3.Zero, Sun, Radius, 1, false },
        { "moved a few metres", new Vector3(2.5f, 0, -3f), Sun, Radius, 1, false },
        { "moved half a margin each way", new Vector3(1.4f, 0.5f, 1.4f), Sun, Radius, 1, false },
        { "moved past the margin", new Vector3(12f, 0, 0), Sun, Radius, 1, true },
        { "moved past the margin the other way", new Vector3(0, 0, -12f), Sun, Radius, 1, true },
        { "the sun turned", Vector3.Zero, Vector3.Normalize(new Vector3(-0.32f, -1f, 0.4f)), Radius, 1, true },
        { "the shadow distance changed", Vector3.Zero, Sun, 20f, 1, true },
        { "the scenery changed", Vector3.Zero, Sun, Radius, 2, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_still_map_is_drawn_again_only_when_the_map_leaves_it_or_what_it_shows_changes(string why, Vector3 move, Vector3 sun, float radius, long scenery, bool redraw)
    {
        var start = new Vector3(10, 1.6f, -4);
        var region = Placed(start, out _);
        Assert.True(region.Place(start + move, sun, radius, scenery).StillRedraw == redraw, why);
    }

    [Fact]
    public void Nothing_is_kept_until_the_still_map_is_drawn_and_a_forgotten_one_is_drawn_again()
    {
        var region = new ShadowRegion(Size, Margin);
        Assert.True(region.Place(Vector3.Zero, Sun, Radius, 1).StillRedraw);
        Assert.True(region.Place(Vector3.Zero, Sun, Radius, 1).StillRedraw);
        region.StillDrawn(region.Place(Vector3.Zero, Sun, Radius, 1));
        Assert.False(region.Place(Vector3.Zero, Sun, Radius, 1).StillRedraw);
        region.Forget();
        Assert.True(region.Place(Vector3.Zero, Sun, Radius, 1).StillRedraw);
    }

    [Fact]
    public void A_still_point_keeps_its_place_on_the_texels_while_the_camera_moves()
    {
        // A corner of a shadow: as the map follows the camera it moves by whole texels only, so the
        // point lands on the same spot of a texel every frame and its edge does not crawl.
        var corner = new Vector3(12.3456f, 0.75f, -1.2345f);
        var region = Placed(new Vector3(10, 1.6f, -4), out var first);
        var at = InMap(corner, first.View, first.Proj, Size);
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var center = new Vector3(10, 1.6f, -4) + new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 0.4f, rng.NextSingle() * 6 - 3);
            var plan = region.Place(center, Sun, Radius, 1);
            var now = InMap(corner, plan.View, plan.Proj, Size);
            var shift = now - at;
            Assert.Equal(MathF.Round(shift.X), shift.X, 0.02f);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 0.02f);
            Assert.Equal(at.Z, now.Z, 1e-5f);
        }
    }

    [Fact]
    public void Every_copied_texel_means_the_same_place_and_depth_in_both_maps_wherever_she_walks()
    {
        var rng = new Random(3);
        var region = new ShadowRegion(Size, Margin);
        var center = new Vector3(0, 1.6f, 0);
        int redraws = 0;
        for (int step = 0; step < 600; step++)
        {
            // A walk with turns, 0.1 m a step: 60 m in all.
            float heading = step / 40f;
            center += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 0.1f;
            var plan = region.Place(center, Sun, Radius, 1);
            if (plan.StillRedraw) { region.StillDrawn(plan); redraws++; }
            // The camera's map lies inside the still map.
            Assert.InRange(plan.SourceX, 0, 2 * Margin);
            Assert.InRange(plan.SourceY, 0, 2 * Margin);
            for (int k = 0; k < 4; k++)
            {
                var p = center + new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 8 - 2, rng.NextSingle() * 30 - 15);
                var own = InMap(p, plan.View, plan.Proj, Size);
                if (own.X < 0 || own.Y < 0 || own.X > Size || own.Y > Size) continue;
                var still = InMap(p, plan.StillView, plan.StillProj, region.StillSize);
                Assert.Equal(own.X + plan.SourceX, still.X, 0.02f);
                Assert.Equal(own.Y + plan.SourceY, still.Y, 0.02f);
                Assert.Equal(own.Z, still.Z, 1e-5f);
            }
        }
        // Drawn again every few metres of walking, not every frame: 5.6 m of margin each way.
        Assert.InRange(redraws, 2, 40);
    }
}
