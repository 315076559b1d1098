/*
 * Compares the renderer's merged meshes, culling and lamp range with results worked out
 * independently or from the source meshes. The merging tests make blocks, pass them to
 * StaticBatches.Build and walk the chunks vertex by vertex or triangle by triangle, relying on
 * members keeping their order where no shadow casters are sorted. The shadow tests encode the
 * expected answer in a block's position. The culling tests share ViewProjection and ask
 * SceneRenderer.Frustum about boxes, with InClip as the measure of what is on screen.
 */
using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

/// <summary>
/// The renderer's bookkeeping that needs no window: static surfaces merged into one mesh keep each
/// one's own look, the view's culling never drops what is on screen, and a lamp is left out only
/// where it lights nothing.
/// </summary>
public class SceneBatchingTests
{
    /// <summary>
    /// Made anew for each test case, before the blocks of that case are created.
    /// </summary>
    readonly HeadlessHost host = new();

    /// <summary>
    /// Position and scale go straight into the transform, so with a unit mesh the size is in
    /// metres. The shadow and ground tests change castShadows and rotation afterwards.
    /// </summary>
    static MeshRenderer Block(Vector3 at, Vector3 size, Material material, string mesh = "box")
    {
        var o = new SceneObject("Block");
        o.transform.position = at;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Find(mesh);
        r.material = material;
        return r;
    }

    /// <summary>
    /// Shared instances, because layerOf further down tells textures apart by comparing references;
    /// a second "wood" would count as another texture.
    /// </summary>
    static readonly Texture Wood = new ProceduralTexture("wood", TextureKind.Wood);
    static readonly Texture Tiles = new ProceduralTexture("tiles", TextureKind.Tiles);

    /// <summary>
    /// The last value says whether the pair may share a mesh. Colour, smoothness and tiling can be
    /// stored per vertex, so they may differ; texture, glow and lighting may not.
    /// </summary>
    public static TheoryData<string, Material, Material, bool> LookPairs => new()
    {
        { "colour, shine and tiling differ", new Material("a", new Color(1, 0, 0)) { texture = Wood, smoothness = 0.2f, tiling = new Vector2(2, 2) },
            new Material("b", new Color(0, 0, 1)) { texture = Wood, smoothness = 0.9f, tiling = new Vector2(0.5f, 1) }, true },
        { "untextured, shine differs", new Material("a", Color.white) { smoothness = 0 }, new Material("b", Color.white) { smoothness = 0.6f }, true },
        { "another texture", new Material("a", Color.white) { texture = Wood }, new Material("b", Color.white) { texture = Tiles }, false },
        { "one glows", new Material("a", Color.white), new Material("b", Color.white) { emissionColor = new Color(1, 0.8f, 0.2f) }, false },
        { "one is unlit", new Material("a", Color.white), new Material("b", Color.white) { unlit = true }, false },
    };

    [Theory]
    [MemberData(nameof(LookPairs))]
    public void Surfaces_share_a_merged_mesh_unless_texture_glow_or_lighting_differ(string why, Material a, Material b, bool shared)
    {
        var ra = Block(Vector3.Zero, Vector3.One, a);
        // The second block stands elsewhere, so a look that took in the position would fail the
        // pairs that should share.
        var rb = Block(Vector3.One, Vector3.One, b);
        Assert.True(shared == (StaticBatches.Look.Of(ra) == StaticBatches.Look.Of(rb)), why);
    }

    [Fact]
    public void A_merged_mesh_keeps_each_surface_s_colour_shine_tiling_and_place()
    {
        var red = new Material("red", new Color(1, 0, 0)) { texture = Wood, smoothness = 0.25f, tiling = new Vector2(2, 3) };
        var blue = new Material("blue", new Color(0, 0, 1)) { texture = Wood, smoothness = 0.85f, tiling = new Vector2(0.5f, 0.5f) };
        var a = Block(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), red);
        var b = Block(new Vector3(10, 1, -3), new Vector3(1, 2, 1), blue);
        var chunks = StaticBatches.Build([a, b], coarse: false);

        var chunk = Assert.Single(chunks);
        // Vertices follow the order of the members: the first n belong to a, the rest to b. The
        // loop below uses these ranges to find each vertex's source at i - from.
        int n = a.mesh!.GetData().positions.Length;
        Assert.Equal(n + b.mesh!.GetData().positions.Length, chunk.positions.Length);
        foreach (var (r, from, to) in new[] { (a, 0, n), (b, n, chunk.positions.Length) })
        {
            var m = r.material!;
            var data = r.mesh!.GetData();
            // One mesh holds blocks from different places, so positions have to be baked into
            // world space.
            var world = r.transform.localToWorldMatrix;
            for (int i = from; i < to; i++)
            {
                int k = i - from;
                Assert.Equal(StaticBatches.Surface.Of(r).rgba, chunk.colors[i]);
                // X of looks carries the smoothness, which would be lost if it stayed in the
                // material, since the two surfaces differ there.
                Assert.Equal(m.smoothness, chunk.looks[i].X);
                // Tiling is multiplied into the coordinates for the same reason: 2 x 3 for one
                // block and 0.5 x 0.5 for the other cannot both be a setting of one draw. The
                // scale goes into BakeUv as well, so a block's size affects how its texture is
                // laid out.
                var uv = SceneRenderer.BakeUv(data.positions[k], data.normals[k], data.uvs[k], r.transform.lossyScale, SceneRenderer.BoxMapped(r.mesh)) * m.tiling;
                Assert.Equal(uv, chunk.uvs[i]);
                Assert.True(Vector3.Distance(Vector3.Transform(data.positions[k], world), chunk.positions[i]) < 1e-4f);
            }
        }
        // Every triangle stays within its own surface's vertices.
        for (int t = 0; t < chunk.indices.Length; t += 3)
            Assert.True(chunk.indices[t] < n == chunk.indices[t + 1] < n && chunk.indices[t + 1] < n == chunk.indices[t + 2] < n);
        Assert.Equal(0xFF0000FFu, StaticBatches.Surface.Of(a).rgba); // red, opaque, as GL reads the bytes
    }

    [Fact]
    public void Merged_meshes_split_before_16_bit_indices_run_out()
    {
        var mat = new Material("m", Color.white);
        // The division rounds down and so loses less than one sphere; the 2 added makes up for it.
        // With 500 vertices a sphere, say, 140 + 2 spheres give 71,000 vertices, above the 65,535
        // that one chunk may hold.
        int count = 70_000 / Mesh.Find("sphere")!.GetData().positions.Length + 2;
        var members = Enumerable.Range(0, count).Select(i => (Renderer)Block(new Vector3(i * 3, 0, 0), Vector3.One, mat, "sphere")).ToList();
        int total = members.Sum(r => r.mesh!.GetData().positions.Length);
        Assert.True(total > ushort.MaxValue, "the fixture must need more than one chunk");

        var chunks = StaticBatches.Build(members, coarse: false);
        Assert.True(chunks.Count > 1);
        // Equal totals of vertices and indices show that nothing was dropped or doubled where the
        // mesh was split.
        Assert.Equal(total, chunks.Sum(c => c.positions.Length));
        Assert.Equal(members.Sum(r => r.mesh!.GetData().indices.Length), chunks.Sum(c => c.indices.Length));
        foreach (var c in chunks)
        {
            Assert.True(c.positions.Length <= ushort.MaxValue);
            // Indices count from the start of their own chunk, so a split has to renumber them.
            Assert.All(c.indices, i => Assert.InRange(i, 0, c.positions.Length - 1));
        }
    }

    /// <summary>
    /// C casts a shadow, n casts none of its own but stands above the ground, g casts none and lies
    /// flush with the ground. What goes into the shadow map stands at x below 500, the rest beyond it,
    /// so a triangle's x tells which it is.
    /// </summary>
    public static TheoryData<string, string, int> CasterMixes => new()
    {
        { "the ground first, then casters among paths and mats", "gCnCCn", 1 },
        { "without a caster nothing goes in", "nng", 1 },
        { "all cast", "CCCC", 1 },
        { "more than one merged mesh", "gCCCCCCnCCCCCCCCgCCCCCCCCCCCCCCn", 150 },
    };

    [Theory]
    [MemberData(nameof(CasterMixes))]
    public void The_shadow_map_draws_the_start_of_each_merged_mesh_its_casters_and_not_the_ground(string why, string mix, int copies)
    {
        var mat = new Material("m", Color.white);
        bool anyCaster = mix.Contains('C');
        var members = new List<Renderer>();
        int inMap = 0, all = 0;
        for (int c = 0; c < copies; c++)
            for (int i = 0; i < mix.Length; i++)
            {
                // Blocks that cast nothing but stand above the ground go in too, provided there is
                // a caster somewhere; without one, nothing does. In "gCnCCn" five blocks go in and
                // the ground stays out.
                bool expected = anyCaster && mix[i] != 'g';
                // The ground block is 0.2 high with its middle at -0.1, so its top lies at 0.
                // Blocks stand 3 apart, so even the longest mix stays near x = 100, far from the
                // dividing line at 500.
                var at = new Vector3((expected ? 0 : 1000) + i * 3, mix[i] == 'g' ? -0.1f : 1, c * 3);
                // Spheres and boxes take turns, so the members differ in their triangle counts and
                // a mistake in counting members instead of triangles would show.
                var r = mix[i] == 'g' ? Block(at, new Vector3(2, 0.2f, 2), mat) : Block(at, Vector3.One, mat, i % 2 == 0 ? "sphere" : "box");
                r.castShadows = mix[i] == 'C';
                members.Add(r);
                // Counted from the coarse data because Build is called with coarse: true below.
                int tris = r.mesh!.GetCoarseData().indices.Length / 3;
                all += tris;
                if (expected) inMap += tris;
            }

        var chunks = StaticBatches.Build(members, coarse: true);

        Assert.Equal(inMap, chunks.Sum(c => c.casterTriangles));
        Assert.Equal(all, chunks.Sum(c => c.indices.Length / 3));
        // Casters must fill the front of the whole sequence of chunks, with at most one chunk
        // holding both kinds. Once a chunk ends with triangles that stay out, this is set and
        // later chunks must have a caster count of 0.
        bool mapDone = false;
        foreach (var c in chunks)
        {
            // Once a merged mesh holds what stays out, no later one starts with casters again.
            if (mapDone) Assert.Equal(0, c.casterTriangles);
            // The first casterTriangles triangles must all lie below x = 500 and the rest beyond
            // it. A draw of the shadow map can then take one unbroken range from the start.
            for (int t = 0; t < c.indices.Length / 3; t++)
                for (int k = 0; k < 3; k++)
                    Assert.True(c.positions[c.indices[t * 3 + k]].X < 500 == t < c.casterTriangles, $"{why}: triangle {t} of a merged mesh is out of place");
            if (c.casterTriangles < c.indices.Length / 3) mapDone = true;
        }
        if (copies > 1) Assert.True(chunks.Count > 1, "the fixture must need more than one merged mesh");
    }

    [Theory]
    [InlineData(0, -0.1f, 0.2f, true)]     // the lawn: its top is the ground
    [InlineData(0, -0.5f, 0.99f, true)]    // below it
    [InlineData(0, 0.006f, 0.012f, false)] // a mat on it
    [InlineData(0, -0.01f, 0.02f, true)]   // a board sunk to its top
    [InlineData(90, -0.01f, 0.02f, false)] // the same board on its edge stands a metre tall
    public void Only_what_lies_flush_with_the_ground_counts_as_ground(float roll, float y, float height, bool ground)
    {
        // The top decides, at y + height / 2: the lawn gives -0.1 + 0.1 = 0 and the mat 0.006 +
        // 0.006 = 0.012. Rolled by 90 degrees, the board's 2 m width stands upright and its top
        // rises to -0.01 + 1 = 0.99.
        var r = Block(new Vector3(3, y, -2), new Vector3(2, height, 0.5f), new Material("m", Color.white));
        r.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180);
        Assert.Equal(ground, StaticBatches.FlushWithGround(r));
    }

    [Fact]
    public void Surfaces_of_different_textures_share_a_merged_mesh_when_the_layers_hold_both()
    {
        // The function below answers 0 for no texture, 1 for wood and 2 for tiles; -1 says that
        // the layers do not hold the texture, as happens for this one.
        var odd = new ProceduralTexture("odd", TextureKind.Noise) { size = 64 };
        Func<Texture?, int> layerOf = t => t == null ? 0 : t == Wood ? 1 : t == Tiles ? 2 : -1;
        var wood = Block(Vector3.Zero, Vector3.One, new Material("w", Color.white) { texture = Wood });
        var tiles = Block(new Vector3(2, 0, 0), Vector3.One, new Material("t", Color.white) { texture = Tiles, smoothness = 0.4f });
        var plain = Block(new Vector3(4, 0, 0), Vector3.One, new Material("p", new Color(0.2f, 0.6f, 0.3f)));
        var other = Block(new Vector3(6, 0, 0), Vector3.One, new Material("o", Color.white) { texture = odd });

        var key = StaticBatches.Look.ForBatch(wood, layerOf);
        Assert.True(key.layered);
        // The shared key carries no texture, since each vertex names its layer; keeping one in
        // would separate wood from tiles.
        Assert.Null(key.look.texture);
        Assert.Equal(key, StaticBatches.Look.ForBatch(tiles, layerOf));
        Assert.Equal(key, StaticBatches.Look.ForBatch(plain, layerOf));
        // A texture the layers cannot take keeps a batch of its own, drawn with the texture itself.
        var own = StaticBatches.Look.ForBatch(other, layerOf);
        Assert.False(own.layered);
        Assert.Same(odd, own.look.texture);

        var chunk = Assert.Single(StaticBatches.Build([wood, tiles, plain], coarse: false, layerOf));
        int at = 0;
        // The layer numbers expected in Y of looks, listed in the order the members were given to
        // Build. That order lets the loop step through the chunk by each mesh's vertex count.
        foreach (var (r, layer) in new[] { (wood, 1f), (tiles, 2f), (plain, 0f) })
        {
            int n = r.mesh!.GetData().positions.Length;
            for (int i = at; i < at + n; i++)
            {
                Assert.Equal(layer, chunk.looks[i].Y);
                Assert.Equal(r.material!.smoothness, chunk.looks[i].X);
                Assert.Equal(StaticBatches.Surface.Of(r).rgba, chunk.colors[i]);
            }
            at += n;
        }
    }

    static Matrix4x4 ViewProjection()
    {
        // The renderer's own set-up: our cameras look along +z, GL's along -z.
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 2, 0), new Vector3(0, 2, -1), Vector3.UnitY);
        // A view 60 degrees high, from 0.3 to 100 m. The distances in the culling cases are chosen
        // around these planes.
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.3f, 100f);
        return view * proj;
    }

    /// <summary>
    /// A point is on screen when x and y lie within ±w and z within 0 to w, the depth range that
    /// System.Numerics projections give. W must be positive, or points behind the eye could pass.
    /// </summary>
    static bool InClip(Vector3 p, Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1), vp);
        return c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && c.Z >= 0 && c.Z <= c.W;
    }

    [Fact]
    public void Culling_never_drops_a_box_with_any_part_on_screen()
    {
        var vp = ViewProjection();
        var frustum = new SceneRenderer.Frustum(vp);
        // The fixed seed repeats the same boxes on a given runtime, so the box number in a failure
        // message can be looked up again.
        var rnd = new Random(7);
        int seen = 0, culled = 0;
        for (int i = 0; i < 4000; i++)
        {
            var local = new Bounds(new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f),
                new Vector3(0.2f + rnd.NextSingle() * 3, 0.2f + rnd.NextSingle() * 3, 0.2f + rnd.NextSingle() * 3));
            var rot = Quaternion.CreateFromYawPitchRoll(rnd.NextSingle() * 6.3f, rnd.NextSingle() * 6.3f, rnd.NextSingle() * 6.3f);
            // Boxes are scattered up to 60 m to the sides, 20 m up or down and 120 m along z, so
            // many fall behind the camera or beyond the far plane.
            var world = Matrix4x4.CreateScale(0.3f + rnd.NextSingle() * 4) * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation((rnd.NextSingle() - 0.5f) * 120, (rnd.NextSingle() - 0.5f) * 40, (rnd.NextSingle() - 0.5f) * 240);
            // A dense sampling of the box (corners, edges and inside) stands in for what is drawn.
            bool onScreen = false;
            // Five steps on each axis give up to 125 points, and the search stops at the first one
            // on screen.
            for (int x = 0; x <= 4 && !onScreen; x++)
                for (int y = 0; y <= 4 && !onScreen; y++)
                    for (int z = 0; z <= 4 && !onScreen; z++)
                    {
                        var p = local.min + local.size * new Vector3(x / 4f, y / 4f, z / 4f);
                        onScreen = InClip(Vector3.Transform(p, world), vp);
                    }
            bool visible = frustum.Visible(local, world);
            // The check runs one way. A box kept though no sampled point is on screen is allowed,
            // as it costs a draw; one dropped while a point shows would leave a hole in the
            // picture.
            if (onScreen) Assert.True(visible, $"box {i} is on screen but was culled");
            if (visible) seen++; else culled++;
        }
        // A test that kept everything would pass the check above, so both outcomes must occur
        // often.
        Assert.True(culled > 1000 && seen > 500, $"the fixture must hold both: {seen} kept, {culled} culled");
    }

    [Theory]
    [InlineData(0, 0, -10, true)]     // straight ahead
    [InlineData(0, 0, 10, false)]     // behind the camera
    [InlineData(200, 0, -10, false)]  // far to the side
    [InlineData(0, 0, -140, false)]   // beyond the far plane
    [InlineData(0, 0, -101.5f, false)] // its round bound would reach past the far plane, the box itself does not
    public void Culling_keeps_what_is_ahead_and_drops_what_is_behind_aside_or_too_far(float x, float y, float z, bool expected)
    {
        var frustum = new SceneRenderer.Frustum(ViewProjection());
        // Centred at the camera's height of 2. At z = -101.5 the box's nearest side is at -101.4,
        // past the far plane at 100, while a sphere round it, about 2 m in radius, would still
        // reach back to -99.5.
        var box = new Bounds(new Vector3(x, 2 + y, z), new Vector3(4, 0.2f, 0.2f));
        Assert.Equal(expected, frustum.Visible(box, Matrix4x4.Identity));
    }

    [Theory]
    [InlineData(0, 0, 0, 1, true)]      // inside the box
    [InlineData(6, 0, 0, 5.5f, true)]   // range reaches the near face at x = 1
    [InlineData(6, 0, 0, 4.9f, false)]  // falls short of it
    [InlineData(4, 4, 0, 4.5f, true)]   // reaches the corner edge (distance 4.24)
    [InlineData(4, 4, 0, 4.1f, false)]
    public void A_lamp_counts_for_a_surface_only_when_its_range_reaches_it(float x, float y, float z, float range, bool reaches)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The lamp is its position with the range in W, and the distance runs to the nearest point
        // of the box. From (4, 4, 0) that is the edge at (1, 1), at √(9 + 9) = 4.24, so 4.5
        // reaches and 4.1 does not.
        Assert.Equal(reaches, SceneRenderer.Reaches(new Vector4(x, y, z, range), box));
    }
}
