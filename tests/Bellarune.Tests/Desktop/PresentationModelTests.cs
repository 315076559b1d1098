/*
 * Checks the state that drawing and sound rely on, with no window or audio device: the main
 * camera, blend shapes, materials, painted textures, particles, sounds, built-in assets and scene
 * settings. Most tests set up a component or asset, change it through its public members and read
 * the result back. Where time matters, the shared host runs simulated seconds between the steps.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

/// <summary>The platform side of what the window shows and plays, checked headless.</summary>
public class PresentationModelTests
{
    /// <summary>
    /// Made anew for each test case, and the source of simulated time: RunSeconds moves particles
    /// and sounds along.
    /// </summary>
    readonly HeadlessHost host = new();

    [Fact]
    public void The_main_camera_is_the_enabled_one_on_an_active_object_with_the_highest_depth()
    {
        Camera Make(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.depth = depth;
            return c;
        }
        // The deepest camera is made neither first nor last, so picking by order of creation would
        // give the wrong answer.
        var low = Make("Low", 0);
        var high = Make("High", 2);
        var mid = Make("Mid", 1);
        Assert.Same(high, Camera.main);
        // Two ways of dropping out are tried: a disabled component, then an inactive object.
        // Enabling the deepest camera again must win at once, so the choice cannot be one that was
        // remembered.
        high.enabled = false;
        Assert.Same(mid, Camera.main);
        mid.gameObject.SetActive(false);
        Assert.Same(low, Camera.main);
        high.enabled = true;
        Assert.Same(high, Camera.main);
    }

    [Fact]
    public void The_belly_weight_swells_the_front_and_leaves_the_back()
    {
        var body = new SceneObject("Mom").AddComponent<SkinnedMeshRenderer>();
        body.mesh = Mesh.Find("capsule");
        // Baked before any weight is set, as the shape to compare the full one with.
        var rest = body.BakeMesh();
        body.SetBlendShapeWeight(0, 100);
        var full = body.BakeMesh();
        Assert.Equal(100f, body.GetBlendShapeWeight(0));
        float maxZ(Vector3[] v) => v.Max(p => p.Z);
        float minZ(Vector3[] v) => v.Min(p => p.Z);
        // The front is +z: the largest z must grow by more than 0.2, while the smallest stays the
        // same to three decimals.
        Assert.True(maxZ(full) > maxZ(rest) + 0.2f, $"{maxZ(rest)} -> {maxZ(full)}");
        Assert.Equal(minZ(rest), minZ(full), 3);

        body.SetBlendShapeWeight(0, 250); // clamped like the engine's 0..100
        Assert.Equal(100f, body.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Material_slots_set_by_name_are_the_ones_drawn()
    {
        var m = new Material("shirt", Color.white);
        var cloth = new ProceduralTexture("stripes", TextureKind.Fabric, Color.white, Color.blue) { pattern = FabricPattern.Stripes };
        // Slot names and properties must reach the same values: _MainTex is read back through
        // texture and _Color through color, while _OcclusionMap keeps a slot of its own.
        m.SetTexture("_MainTex", cloth);
        m.SetTexture("_OcclusionMap", cloth);
        m.SetColor("_Color", Color.red);
        Assert.Same(cloth, m.texture);
        Assert.Same(cloth, m.GetTexture("_OcclusionMap"));
        Assert.Equal(Color.red, m.color);
        Assert.False(m.isTransparent);
        // An alpha of 0.4 is enough to make the material transparent; no separate switch is set.
        m.color = new Color(0.6f, 0.8f, 1f, 0.4f);
        Assert.True(m.isTransparent);
    }

    [Theory]
    [InlineData(TextureKind.Wood, FabricPattern.Plain)]
    [InlineData(TextureKind.Tiles, FabricPattern.Plain)]
    [InlineData(TextureKind.Grass, FabricPattern.Plain)]
    [InlineData(TextureKind.Brick, FabricPattern.Plain)]
    [InlineData(TextureKind.Fabric, FabricPattern.Stripes)]
    [InlineData(TextureKind.Fabric, FabricPattern.Dots)]
    [InlineData(TextureKind.Fabric, FabricPattern.Checks)]
    [InlineData(TextureKind.Fabric, FabricPattern.Flowers)]
    public void Procedural_textures_paint_a_pattern_in_their_colours(TextureKind kind, FabricPattern pattern)
    {
        var t = new ProceduralTexture("t", kind, new Color(0.9f, 0.2f, 0.2f), new Color(0.1f, 0.1f, 0.8f)) { pattern = pattern, size = 64 };
        var px = t.GetPixels();
        // Four bytes a pixel, 64 x 64 pixels.
        Assert.Equal(64 * 64 * 4, px.Length);
        var distinct = new HashSet<int>();
        // Packs red, green and blue into one number, so bytes 16, 32, 48 become 0x102030. Alpha is
        // left out, so a texture that varies in alpha alone still counts as flat.
        for (int i = 0; i < px.Length; i += 4) distinct.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(distinct.Count > 1, "a texture of one flat colour");
    }

    [Fact]
    public void Particles_run_headless_and_die_out_after_stop()
    {
        var ps = new SceneObject("Pour").AddComponent<ParticleSystem>();
        ps.kind = ParticleEmitterKind.Pour;
        host.RunSeconds(0.5f);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 10);
        // Stopping ends isPlaying at once, but particles already in the air live out their time;
        // the later checks need the extra 1.5 s.
        ps.Stop();
        Assert.False(ps.isPlaying);
        host.RunSeconds(1.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Audio_sources_keep_play_state_without_a_device()
    {
        var src = new SceneObject("Sound").AddComponent<AudioSource>();
        src.clip = AudioClip.Find("click");
        src.Play();
        Assert.True(src.isPlaying);
        // Half a simulated second outlasts the click, so the source has to notice the end of its
        // clip by itself.
        host.RunSeconds(0.5f);
        Assert.False(src.isPlaying);

        src.clip = AudioClip.Find("music");
        src.loop = true;
        src.Play();
        host.RunSeconds(40);
        Assert.True(src.isPlaying);
        // Deactivating the object must end even a looping sound.
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Built_in_assets_are_found_by_name_and_kind()
    {
        Assert.Equal(PrimitiveType.Sphere, BuiltinAssets.Find<Mesh>("sphere")!.kind);
        Assert.NotNull(BuiltinAssets.Find<AudioClip>("babycry"));
        Assert.Equal("coin", BuiltinAssets.Find<Sprite>("coin")!.drawShape);
        // The kind is part of the lookup: "coin" exists as a sprite, yet asking for a mesh of that
        // name gives null.
        Assert.Null(BuiltinAssets.Find<Mesh>("coin"));
        foreach (var name in Mesh.BuiltinNames)
        {
            var data = Mesh.Find(name)!.GetData();
            // At least two triangles, and no index left over from an incomplete one. The size
            // check then holds each mesh to about one unit in width and height at scale 1.
            Assert.True(data.indices.Length >= 6 && data.indices.Length % 3 == 0, name);
            Assert.True(data.bounds.size.Y <= 1.01f && data.bounds.size.X <= 1.01f, name);
        }
    }

    [Fact]
    public void A_scene_environment_sets_sky_and_fog_until_the_next_scene_loads()
    {
        var env = new SceneObject("Env").AddComponent<SceneEnvironment>();
        Assert.True(RenderSettings.fog);
        // The settings are changed while the component is off and must show once it is enabled
        // again, so enabling has to apply the current values.
        env.enabled = false;
        env.fog = false;
        env.fogEndDistance = 42;
        env.enabled = true;
        Assert.False(RenderSettings.fog);
        Assert.Equal(42, RenderSettings.fogEndDistance);

        // The provider has to be registered before the load, as it is what knows the scene
        // "Empty". That scene brings no environment, so the fog must return to its default.
        host.Engine.Scenes.AddProvider(new EmptyScenes());
        host.Engine.Scenes.LoadNow("Empty");
        Assert.True(RenderSettings.fog);
    }

    sealed class EmptyScenes : ISceneProvider
    {
        public bool HasScene(string name) => name == "Empty";
        /// <summary>
        /// Adds nothing to the scene and yields once, which is enough to complete a load.
        /// </summary>
        public IEnumerable<float> Build(string name, Scene scene) { yield return 1f; }
    }
}
