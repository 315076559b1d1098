/*
 * Compares bodies that come through BodyMeshCache with the same bodies made directly by
 * BodyMesher. A Figure bundles the inputs, its Build goes through the cache, and the entries land
 * as .bin files in the "bodies" folder under cacheDir. The static counters Meshed and Read tell
 * whether a build did the work or read an entry; they carry on from test to test, so tests note
 * them first and check the difference. The base class supplies cacheDir and the list of logged
 * levels, and DiskCache.Folder decides where entries go, or with null that none are kept.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Animation;

/// <summary>Meshed bodies kept between runs: read back as made, made again whenever anything they come from changes, never broken by a bad entry.</summary>
public class BodyMeshCacheTests() : Runtime.TempCacheTest("bodycache")
{

    // A small figure: a trunk, a head and two arms, in two materials (the head is skin).
    sealed record Figure(List<BodyPart> parts, int[] parent, int[] side, float cell, float blend, float keep)
    {
        public List<BodySurface> Build() => BodyMeshCache.Build(parts, parent, side, cell, blend, keep);
    }

    /// <summary>
    /// The matrix takes a point from body space into the part's own space, hence the minus: a trunk
    /// placed at y = 1.0 has its centre moved to 0.
    /// </summary>
    static BodyPart Part(string name, PrimitiveType kind, Vector3 at, Vector3 size, int material, int bone) => new()
    {
        name = name, kind = kind, toLocal = Matrix4x4.CreateTranslation(-at), size = size, material = material, bone = bone,
    };

    /// <summary>
    /// Returns new lists and arrays on each call, so a test may change one figure without touching
    /// another. In the two arrays, indexed by bone, -1 marks the root as parent, and sides are -1
    /// for the left arm, 1 for the right and 0 for the middle.
    /// </summary>
    static Figure Small() => new(
        [
            Part("trunk", PrimitiveType.Capsule, new(0, 1.0f, 0), new(0.35f, 0.6f, 0.25f), 1, 0),
            Part("head", PrimitiveType.Sphere, new(0, 1.45f, 0), new(0.22f, 0.24f, 0.22f), 0, 1),
            Part("arm_L", PrimitiveType.Capsule, new(-0.28f, 1.05f, 0), new(0.1f, 0.45f, 0.1f), 1, 2),
            Part("arm_R", PrimitiveType.Capsule, new(0.28f, 1.05f, 0), new(0.1f, 0.45f, 0.1f), 1, 3),
        ],
        [-1, 0, 0, 0], [0, 0, -1, 1], 0.05f, 0.04f, 1f);

    /// <summary>
    /// Compares without tolerance: an entry read back must match the fresh mesh to the last bit of
    /// each float, not just look alike.
    /// </summary>
    static void SameSurfaces(List<BodySurface> a, List<BodySurface> b)
    {
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].material, b[i].material);
            Assert.Equal(a[i].data.positions, b[i].data.positions);
            Assert.Equal(a[i].data.normals, b[i].data.normals);
            Assert.Equal(a[i].data.uvs, b[i].data.uvs);
            Assert.Equal(a[i].data.indices, b[i].data.indices);
            Assert.Equal(a[i].data.bounds.center, b[i].data.bounds.center);
            Assert.Equal(a[i].data.bounds.extents, b[i].data.bounds.extents);
            Assert.Equal(a[i].bones, b[i].bones);
            Assert.Equal(a[i].weights, b[i].weights);
            Assert.Equal(a[i].part, b[i].part);
        }
    }

    /// <summary>
    /// Returns an empty array while the folder does not exist, where GetFiles would throw.
    /// </summary>
    static string[] Entries(string dir) =>
        Directory.Exists(Path.Combine(dir, "bodies")) ? Directory.GetFiles(Path.Combine(dir, "bodies"), "*.bin") : [];

    [Fact]
    public void A_body_is_meshed_once_then_read_back_exactly_as_made()
    {
        var fig = Small();
        var fresh = BodyMesher.Build(fig.parts, fig.parent, fig.side, fig.cell, fig.blend, fig.keep);
        int meshed = BodyMeshCache.Meshed, read = BodyMeshCache.Read;

        var first = fig.Build();
        var second = fig.Build();

        // Two builds, one of each kind: the first makes and stores the body, the second reads it.
        Assert.Equal(meshed + 1, BodyMeshCache.Meshed);
        Assert.Equal(read + 1, BodyMeshCache.Read);
        Assert.Single(Entries(cacheDir));
        Assert.NotEmpty(second);
        SameSurfaces(fresh, first);
        SameSurfaces(fresh, second);
        Assert.DoesNotContain(LogLevel.Warning, logged);
    }

    /// <summary>
    /// One name for each case in Changed. A new input needs an entry in both places; a name without
    /// a case would return the figure unchanged, and the test would fail on the counter.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "size", "kind", "place", "material", "bone", "name", "hangs", "hem", "flare", "parent", "side", "cell", "blend", "keep" };

    /// <summary>
    /// Starts from Small and alters one input, working on arm_L (part and bone 2). Parts and arrays
    /// are edited in place, while cell, blend and keep are init-only record values and need a copy
    /// made by with. The changes are small on purpose: "place" shifts the arm from x = -0.28 to
    /// -0.29, and even that must give another key.
    /// </summary>
    static Figure Changed(string what)
    {
        var f = Small();
        var p = f.parts[2];
        switch (what)
        {
            case "size": p.size *= 1.01f; break;
            case "kind": p.kind = PrimitiveType.Cylinder; break;
            case "place": p.toLocal = Matrix4x4.CreateTranslation(0.29f, -1.05f, 0); break;
            case "material": p.material = 0; break;
            case "bone": p.bone = 1; break;
            // A part's name says how it weighs (a skirt drapes over the legs).
            case "name": p.name = "skirt_L"; p.drapes = true; break;
            case "hangs": p.hangs = true; break;
            case "hem": p.cover = 0.5f; p.under = 0; break;
            case "flare": p.flare = 0.3f; break;
            case "parent": f.parent[2] = 1; break;
            case "side": f.side[2] = 0; break;
            case "cell": return f with { cell = 0.045f };
            case "blend": return f with { blend = 0.05f };
            case "keep": return f with { keep = 0.6f };
        }
        return f;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_changed_input_makes_the_body_again(string what)
    {
        Small().Build();
        int meshed = BodyMeshCache.Meshed;
        var fig = Changed(what);

        var got = fig.Build();

        Assert.Equal(meshed + 1, BodyMeshCache.Meshed);
        // The first body's entry stays beside the new one, since a changed input leads to another
        // file name and does not overwrite.
        Assert.Equal(2, Entries(cacheDir).Length);
        SameSurfaces(BodyMesher.Build(fig.parts, fig.parent, fig.side, fig.cell, fig.blend, fig.keep), got);
    }

    [Fact]
    public void The_key_names_the_code_that_meshes()
    {
        // Another build of the mesher (another module id) or runtime names other entries.
        var code = DiskCache.CodeOf(typeof(BodyMesher).Assembly);
        Assert.Contains(typeof(BodyMesher).Assembly.ManifestModule.ModuleVersionId.ToString("N"), code);
        Assert.Contains(Environment.Version.ToString(), code);
        Assert.NotEqual(code, DiskCache.CodeOf(typeof(BodyMeshCacheTests).Assembly));
    }

    public static TheoryData<string> Damage() => new() { "empty", "cut", "flipped", "garbage", "huge count" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_with_a_warning_and_made_again(string how)
    {
        var fig = Small();
        var good = fig.Build();
        var file = Assert.Single(Entries(cacheDir));
        var bytes = File.ReadAllBytes(file);
        switch (how)
        {
            case "empty": bytes = []; break;
            case "cut": bytes = bytes[..(bytes.Length / 2)]; break;
            // XOR with a non-zero value is certain to change the byte, so the file keeps its
            // length but differs in one place.
            case "flipped": bytes[bytes.Length / 2] ^= 0x5a; break;
            // A fixed seed gives the same bytes on each run, so a failure can be repeated.
            case "garbage": new Random(7).NextBytes(bytes); break;
            case "huge count":
            {
                // A well-formed entry (right checksum) whose data says more than it holds.
                DiskCache.Save("probe", "x", w => { w.Write(true); w.Write(int.MaxValue); });
                // Saved under another name through DiskCache itself, then written over the body's
                // entry below, so the damage lies in the content and not in the wrapping.
                bytes = File.ReadAllBytes(Path.Combine(cacheDir, "probe", "x.bin"));
                break;
            }
        }
        File.WriteAllBytes(file, bytes);
        int meshed = BodyMeshCache.Meshed;

        var again = fig.Build();

        // Whatever the damage, the body is meshed again and the caller gets the same surfaces,
        // with one warning as the trace.
        Assert.Equal(meshed + 1, BodyMeshCache.Meshed);
        SameSurfaces(good, again);
        Assert.Single(logged, l => l == LogLevel.Warning);
        // Made again and good from then on.
        int read = BodyMeshCache.Read;
        // This build must count as a read, which proves that the damaged file was replaced by a
        // good one.
        SameSurfaces(good, fig.Build());
        Assert.Equal(read + 1, BodyMeshCache.Read);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_time()
    {
        Directory.CreateDirectory(cacheDir);
        // An ordinary file used as the cache folder: nothing can be created beneath it, so saving
        // fails without touching permissions.
        var blocked = Path.Combine(cacheDir, "file");
        File.WriteAllText(blocked, "not a folder");
        DiskCache.Folder = blocked;
        var fig = Small();

        var a = fig.Build();
        var b = fig.Build();

        SameSurfaces(a, b);
        // Two builds fail to save but give one warning together, and no error.
        Assert.Single(logged, l => l == LogLevel.Warning);
        Assert.DoesNotContain(LogLevel.Error, logged);
    }

    [Fact]
    public void Off_reads_and_writes_nothing()
    {
        DiskCache.Folder = null;
        int meshed = BodyMeshCache.Meshed;
        Small().Build();
        Small().Build();
        // Without a folder nothing is remembered between builds either, so both calls mesh.
        Assert.Equal(meshed + 2, BodyMeshCache.Meshed);
        Assert.False(Directory.Exists(cacheDir));
    }

    [Fact]
    public void Every_field_of_a_body_is_kept()
    {
        // A field added to the mesher's parts or surfaces is keyed and stored without more code.
        Assert.True(FieldPacker.CanPack(typeof(BodyPart)));
        // Parts go into the key and surfaces into the entry, so both types must be packable.
        // Dictionaries and delegates are refused.
        Assert.True(FieldPacker.CanPack(typeof(List<BodySurface>)));
        Assert.False(FieldPacker.CanPack(typeof(Dictionary<int, int>)));
        Assert.False(FieldPacker.CanPack(typeof(Action)));
    }
}
