/*
 * Bakes a scene's walkable mesh in one headless engine, then loads the same or a changed scene in
 * a fresh engine to see whether the disk entry is reused. Each load through Yard or Corridor makes
 * its own host, so nothing but the cache directory carries over from one run to the next. The
 * tests judge the result from three sides: queries on the static NavMesh, the number of .bin files
 * in the cache folder, and the warnings gathered in the logged list.
 */
using System.Numerics;
using Bellarune.Platform;
using Bellarune.Tests.Runtime;

namespace Bellarune.Tests.Navigation;

/// <summary>A full navigation bake kept in the disk cache and read back by a later run.</summary>
public class NavBakeCacheTests() : TempCacheTest("navgrid")
{
    string Entries => Path.Combine(cacheDir, "navgrid");

    // A new engine each time, as a new run of the game would have, loading a yard with a crate.
    sealed class Yard(float crateX) : ISceneProvider
    {
        /// <summary>
        /// A primary constructor parameter fixes the crate's place for this provider, so two runs
        /// with the same value describe the same world.
        /// </summary>
        public bool HasScene(string name) => name == "Yard";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            var ground = new SceneObject("Ground", scene);
            // The box is one unit thick and centred half a unit down, which puts its walkable top
            // at y 0.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            ground.AddComponent<NavMeshFloor>();
            var crate = new SceneObject("Crate", scene);
            crate.transform.position = new Vector3(crateX, 0.5f, 0);
            crate.AddComponent<BoxCollider>().size = Vector3.One;
            yield return 1f;
        }

        public static void Load(float crateX)
        {
            var host = new HeadlessHost();
            host.Engine.Scenes.AddProvider(new Yard(crateX));
            // Asked for before the load, so the navigation system is already there when the scene
            // arrives.
            host.Engine.GetSystem<NavMeshWorld>();
            host.Engine.Scenes.LoadNow("Yard");
        }
    }

    static void AssertMeshAroundCrate(float crateX, float openX)
    {
        // The crate reaches 0.5 from its centre, so a search of 0.1 around that centre finds open
        // floor only if the crate was left out of the mesh.
        Assert.False(NavMesh.SamplePosition(new Vector3(crateX, 0, 0), out _, 0.1f), $"the crate at {crateX} blocks");
        Assert.True(NavMesh.SamplePosition(new Vector3(openX, 0, 0), out var hit, 0.1f), $"{openX} is open");
        Assert.Equal(0f, hit.position.Y, 3);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The straight line runs through the crate, whose sides lie at z -0.5 and 0.5, so a way
        // round needs a corner beyond them.
        Assert.Contains(path.corners, c => MathF.Abs(c.Z) > 0.5f);
    }

    [Fact]
    public void A_world_baked_in_one_run_is_read_back_by_the_next_and_a_changed_world_bakes_anew()
    {
        // The third value is the entry count after that run: the first bake writes one, the repeat
        // adds none, the moved crate adds a second and its repeat again none.
        foreach (var (crateX, openX, entries) in new[] { (-2f, 2f, 1), (-2f, 2f, 1), (2f, -2f, 2), (2f, -2f, 2) })
        {
            Yard.Load(crateX);
            AssertMeshAroundCrate(crateX, openX);
            Assert.Equal(entries, Directory.GetFiles(Entries, "*.bin").Length);
        }
        // The counts alone would also hold if an entry were rejected and rewritten under its own
        // name; the absence of warnings rules that out.
        Assert.DoesNotContain(LogLevel.Warning, logged);
    }

    // A corridor closed by a gate.
    sealed class Corridor : ISceneProvider
    {
        public bool HasScene(string name) => name == "Corridor";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            var ground = new SceneObject("Ground", scene);
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 4);
            ground.AddComponent<NavMeshFloor>();
            var gate = new SceneObject("Gate", scene);
            gate.transform.position = new Vector3(0, 1, 0);
            // The gate is 4 deep like the corridor, so no gap is left beside it and the path can
            // only be partial.
            gate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2, 4);
            yield return 1f;
        }
    }

    [Fact]
    public void A_bake_read_back_re_bakes_around_a_gate_opened_during_play()
    {
        // The first pass bakes and stores, the second starts from the stored entry; both must then
        // cope with the gate being switched off.
        for (int run = 0; run < 2; run++)
        {
            var host = new HeadlessHost();
            host.Engine.Scenes.AddProvider(new Corridor());
            host.Engine.GetSystem<NavMeshWorld>();
            host.Engine.Scenes.LoadNow("Corridor");
            var path = new NavMeshPath();
            NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), NavMesh.AllAreas, path);
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            host.Engine.ActiveScene.FindPath("Gate")!.GetComponent<BoxCollider>()!.enabled = false;
            NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), NavMesh.AllAreas, path);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }
        // Still one entry after two runs, so the mesh with the gate open was not stored beside the
        // loaded one.
        Assert.Single(Directory.GetFiles(Entries, "*.bin"));
        Assert.DoesNotContain(LogLevel.Warning, logged);
    }

    [Fact]
    public void A_bake_during_play_is_not_kept()
    {
        Yard.Load(-2f);
        var annex = new SceneObject("Annex");
        // The annex covers x 5 to 15 and meets the yard's edge at 5, so the query at x 10 succeeds
        // only once the annex is in the mesh.
        annex.transform.position = new Vector3(10, -0.5f, 0);
        annex.AddComponent<BoxCollider>().size = new Vector3(10, 1, 4);
        annex.AddComponent<NavMeshFloor>();
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 0), out _, 0.1f));
        Assert.Single(Directory.GetFiles(Entries, "*.bin"));
    }

    [Fact]
    public void A_damaged_bake_is_made_again_with_a_warning()
    {
        Yard.Load(-2f);
        AssertMeshAroundCrate(-2f, 2f);
        var entry = Assert.Single(Directory.GetFiles(Entries, "*.bin"));
        var bytes = File.ReadAllBytes(entry);
        // Flipping all the bits of one byte is certain to change it while the file keeps its
        // length.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(entry, bytes);

        Yard.Load(-2f);
        AssertMeshAroundCrate(-2f, 2f);
        Assert.Contains(LogLevel.Warning, logged);
        // Baked again and kept again, whole.
        Assert.Equal(entry, Assert.Single(Directory.GetFiles(Entries, "*.bin")));
        // The array still holds the damaged content, so a difference shows that the file was
        // written anew.
        Assert.NotEqual(bytes, File.ReadAllBytes(entry));
    }
}
