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
    public void The_still_map_is_drawn_a_band_a_frame_only_once_the_camera_has_come_to_rest()
    {
        var region = new ShadowRegion(Size, Margin);
        var center = new Vector3(0, 1.6f, 0);
        int bands = 0, moves = 0;
        // The camera swings round for two seconds: its map leaves the still map's reach again and again.
        for (int frame = 0; frame < 120; frame++)
        {
            float turn = frame / 20f;
            var plan = region.Place(center + new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn)) * 18f, Sun, Radius, 1);
            int before = region.StillVersion;
            region.Frame(plan);
            if (region.StillVersion != before) moves++;
            Assert.False(region.StillReady, $"frame {frame}");
            Assert.True(region.NextBand == null, $"frame {frame}");
        }
        Assert.InRange(moves, 5, 120);
        // Then it rests: after the calm frames, one band a shadow map, then the still map is whole.
        for (int frame = 0; frame < ShadowRegion.CalmFrames + 10; frame++)
        {
            // (where it rests is far from where the swing left the still map: it moves there first)
            var plan = region.Place(center + new Vector3(30, 0, 30), Sun, Radius, 1);
            region.Frame(plan);
            if (frame < ShadowRegion.CalmFrames - 1) Assert.Null(region.NextBand);
            if (region.NextBand is int band) { Assert.Equal(bands, band); region.BandDrawn(); bands++; }
        }
        Assert.Equal(ShadowRegion.Bands, bands);
        Assert.True(region.StillReady);
    }

    [Fact]
    public void The_still_map_s_bands_pick_the_casters_of_their_own_texels()
    {
        var region = Placed(new Vector3(4, 1.6f, 7), out var plan);
        var rng = new Random(11);
        var small = new Bellarune.Platform.Bounds(Vector3.Zero, new Vector3(0.01f));
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(4, 0, 7) + new Vector3(rng.NextSingle() * 60 - 30, rng.NextSingle() * 6, rng.NextSingle() * 60 - 30);
            var at = InMap(p, plan.StillView, plan.StillProj, region.StillSize);
            if (at.X < 1 || at.Y < 1 || at.X > region.StillSize - 1 || at.Y > region.StillSize - 1) continue;
            for (int band = 0; band < 4; band++)
            {
                var texels = region.StillBandTexels(band, 4);
                // Clear of a band's edge by a texel, a point is picked by its own band alone.
                bool inside = at.Y > texels.Y + 1 && at.Y < texels.Top - 1, outside = at.Y < texels.Y - 1 || at.Y > texels.Top + 1;
                bool picked = new SceneRenderer.Frustum(plan.StillView * region.StillBand(plan, band, 4)).Visible(small, Matrix4x4.CreateTranslation(p));
                if (inside) Assert.True(picked, $"band {band} misses a point of its own at row {at.Y}");
                if (outside) Assert.False(picked, $"band {band} picks a point at row {at.Y}");
            }
        }
        Assert.Equal(region.StillSize, Enumerable.Range(0, 4).Sum(b => region.StillBandTexels(b, 4).H));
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

/// <summary>
/// A shadow map made from the last one with little copying: after each turn it holds the scenery's
/// depths inside the frame's square (the casters' own texels aside) and nothing outside, so no old
/// shadow of a moving caster is left behind and none shows beyond the square.
/// </summary>
public class ShadowMapTexelsTests
{
    const int Size = 40, Square = 24, Far = 0;

    static int Still(int x, int y) => 1 + x + y * Size;

    static void Apply(int[] map, List<TexelRect> rects, Func<int, int, int> value)
    {
        foreach (var r in rects)
            for (int y = r.Y; y < r.Top; y++)
                for (int x = r.X; x < r.Right; x++) map[y * Size + x] = value(x, y);
    }

    static TexelRect RandomRect(Random rng, int most) => new(rng.Next(-4, Size), rng.Next(-4, Size), rng.Next(0, most), rng.Next(0, most));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 4)]
    [InlineData(3, 12)]
    public void The_map_holds_the_scenery_in_its_square_and_nothing_outside_turn_after_turn(int seed, int stillRedrawEvery)
    {
        var rng = new Random(seed);
        var texels = new ShadowMapTexels(Size);
        var map = new int[Size * Size];
        for (int i = 0; i < map.Length; i++) map[i] = -99; // whatever the texture held before
        List<TexelRect> copies = new(), clears = new(), drawn = new();
        int version = 0;
        for (int turn = 0; turn < 300; turn++)
        {
            if (stillRedrawEvery > 0 && turn % stillRedrawEvery == 0) version++;
            // The square wanders in small steps, now and then a long way.
            int sx = rng.Next(0, 100) < 10 ? rng.Next(0, Size - Square + 1) : Math.Clamp((turn * 3 / 7) % (Size - Square + 1) + rng.Next(-1, 2), 0, Size - Square);
            int sy = Math.Clamp((turn / 5) % (Size - Square + 1) + rng.Next(-1, 2), 0, Size - Square);
            var square = new TexelRect(sx, sy, Square, Square);
            drawn.Clear();
            for (int k = rng.Next(0, 5); k > 0; k--) ShadowMapTexels.Gather(drawn, RandomRect(rng, 9), 3);
            if (texels.Next(version, square, drawn, copies, clears))
            {
                // Made whole: cleared, the scenery drawn into the square.
                Assert.Empty(copies); Assert.Empty(clears);
                Array.Fill(map, Far);
                Apply(map, [square], Still);
            }
            foreach (var c in copies)
                foreach (var d in clears) Assert.True(c.Intersect(d).IsEmpty, "a copy and a clear meet");
            Apply(map, copies, Still);
            Apply(map, clears, (_, _) => Far);
            // The casters: drawn over all they may reach, kept inside the square.
            var inside = drawn.Select(d => d.Intersect(square)).Where(d => !d.IsEmpty).ToList();
            Apply(map, inside, (_, _) => -turn - 1);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    int v = map[y * Size + x];
                    bool inSquare = x >= square.X && x < square.Right && y >= square.Y && y < square.Top;
                    bool caster = inside.Any(d => x >= d.X && x < d.Right && y >= d.Y && y < d.Top);
                    if (!inSquare) Assert.True(v == Far, $"turn {turn}: ({x},{y}) outside the square holds {v}");
                    else if (caster) Assert.Equal(-turn - 1, v);
                    else Assert.True(v == Still(x, y), $"turn {turn}: ({x},{y}) holds {v} instead of the scenery");
                }
        }
    }

    [Fact]
    public void Casters_gathered_stay_few_and_cover_every_one_added()
    {
        var rng = new Random(5);
        var rects = new List<TexelRect>();
        var added = new List<TexelRect>();
        for (int i = 0; i < 40; i++)
        {
            var r = RandomRect(rng, 6);
            ShadowMapTexels.Gather(rects, r, 4);
            if (!r.IsEmpty) added.Add(r);
            Assert.InRange(rects.Count, 0, 4);
            foreach (var a in added) Assert.Contains(rects, g => g.Intersect(a) == a);
        }
    }

    [Fact]
    public void A_box_s_texels_hold_every_point_of_it()
    {
        var rng = new Random(9);
        var region = new ShadowRegion(2048, 256);
        var plan = region.Place(new Vector3(3, 1.6f, -2), Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), 22.5f, 1);
        var vp = plan.StillView * plan.StillProj;
        var box = new Bellarune.Platform.Bounds(new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.4f));
        var world = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.1f, 0) * Matrix4x4.CreateTranslation(5, 0, 4);
        var rect = TexelRect.Around(box, world, vp, region.StillSize);
        Assert.False(rect.IsEmpty);
        for (int i = 0; i < 500; i++)
        {
            var local = box.center + box.extents * new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            var c = Vector4.Transform(new Vector4(Vector3.Transform(local, world), 1), vp);
            int u = (int)MathF.Floor((c.X / c.W + 1) / 2 * region.StillSize), v = (int)MathF.Floor((c.Y / c.W + 1) / 2 * region.StillSize);
            Assert.InRange(u, rect.X, rect.Right - 1);
            Assert.InRange(v, rect.Y, rect.Top - 1);
        }
    }
}
