/*
 * Checks that parsed YAML kept on disk gives the same scenes and errors as the YAML itself, and is
 * dropped when a file changes or an entry is damaged. A test writes a small content folder, loads
 * it more than once and compares text dumps or error lines. Each load makes a new ContentLibrary,
 * so what carries over is the cache folder, not the library's memory. The Parsed and Read counters
 * are static and keep growing, so tests note them first and compare differences.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

/// <summary>Parsed content kept between runs: the same scene and the same errors as the YAML, the YAML parsed again whenever it changes, a bad entry never in the way.</summary>
public class ContentCacheTests() : Runtime.TempCacheTest("contentcache")
{
    readonly ContentDir dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The values are ones a tree format could confuse: a quoted "~" is text while the bare ~ is
    /// null, '' is an empty string, "b: c" looks like a mapping, and *here repeats an anchored
    /// list.
    /// </summary>
    const string Scene = """
        scene: A
        include: [levels/extra.yaml]
        objects:
          - name: Box
            position: &here [1, 2, 3]
            components:
              - TestValues:
                  label: "~"
                  names: [a, "b: c", '']
                  record: { label: rec, count: 4, inner: [{ label: deep }] }
                  maybe: ~
          - name: Twin
            position: *here
            children:
              - prefab: stool
        """;

    /// <summary>
    /// One scene, one included level and one prefab make three files, which is where the +3 in the
    /// counter checks comes from.
    /// </summary>
    ContentDir Fixture() => dir
        .Write("scenes/A.yaml", Scene)
        .Write("levels/extra.yaml", "objects:\n  - name: Extra\n    scale: [2, 2, 2]\n")
        .Write("prefabs/stool.yaml", "objects:\n  - name: stool\n    position: [0, 0.5, 0]\n    components:\n      - TestValues: { count: 3 }\n");

    /// <summary>
    /// Turns a scene into sorted text so that two loads compare with one string equality. Nulls are
    /// spelled out as "null" to differ from empty text, and a field missing from this dump is not
    /// compared at all.
    /// </summary>
    static string Dump(Scene s) => string.Join("\n", s.AllObjects().Select(o =>
    {
        var v = o.GetComponent<TestValues>();
        return $"{o.transform.Path} {o.transform.localPosition} {o.transform.localScale}" +
               (v == null ? "" : $" label={v.label ?? "null"} names={string.Join("|", v.names)} count={v.count} maybe={v.maybe?.ToString() ?? "null"} record={v.record?.label}/{v.record?.count}/{v.record?.inner?.FirstOrDefault()?.label}");
    }).Order(StringComparer.Ordinal));

    /// <summary>
    /// Before the first load there may be no content folder in the cache, which counts as no
    /// entries.
    /// </summary>
    static string[] Entries(string cache) =>
        Directory.Exists(Path.Combine(cache, "content")) ? Directory.GetFiles(Path.Combine(cache, "content"), "*.bin") : [];

    [Fact]
    public void A_scene_read_from_the_cache_is_the_scene_the_yaml_makes()
    {
        Fixture();
        int parsed = ContentCache.Parsed, read = ContentCache.Read;
        var fromYaml = Dump(dir.Load());
        Assert.Equal(parsed + 3, ContentCache.Parsed);
        Assert.Equal(3, Entries(cacheDir).Length);

        var fromCache = Dump(dir.Load());

        Assert.Equal(read + 3, ContentCache.Read);
        Assert.Equal(parsed + 3, ContentCache.Parsed);
        Assert.Equal(fromYaml, fromCache);
        // What the fixture holds, so the comparison compares something.
        Assert.Contains("Twin <1, 2, 3>", fromCache);
        // Joining a, "b: c" and '' with bars gives "a|b: c|", so the last bar proves the empty
        // name survived. Box sets no count, hence 0.
        Assert.Contains("label=~ names=a|b: c| count=0 maybe=null record=rec/4/deep", fromCache);
        Assert.Contains("Twin/stool ", fromCache);
        Assert.DoesNotContain(LogLevel.Warning, logged);
    }

    [Fact]
    public void An_edited_file_is_parsed_again()
    {
        Fixture();
        dir.Load();
        int parsed = ContentCache.Parsed;
        dir.Write("levels/extra.yaml", "objects:\n  - name: Extra\n    scale: [3, 3, 3]\n");

        var s = dir.Load();

        // One of the three files changed, so one is parsed and the other two still come from the
        // cache.
        Assert.Equal(parsed + 1, ContentCache.Parsed);
        Assert.Equal(new Vector3(3, 3, 3), s.FindPath("Extra")!.transform.localScale);
    }

    // Errors found while building come from the tree, so their lines must survive the cache.
    [Theory]
    [InlineData("objects:\n  - name: Table\n    components:\n      - TestValues:\n          count: 2\n          cuont: 3\n", "content/scenes/A.yaml:6: /Table: TestValues has no field \"cuont\"")]
    [InlineData("objects:\n  - name: T\n    children:\n      - name: C\n        components:\n          - TestRefs:\n              tr: ../D\n", "content/scenes/A.yaml:7: /T/C: TestRefs.tr: dangling reference \"../D\": /T has no child \"D\"")]
    [InlineData("objects:\n  - name: T\n    position: [1, 2]\n", "content/scenes/A.yaml:3: /T: position: expected Vector3 [x, y, z]")]
    [InlineData("objects:\n  - name: T\n    children:\n      - name: Leg\n      - name: Leg\n", "content/scenes/A.yaml:5: /T/Leg: duplicate name")]
    public void A_content_error_names_the_same_file_and_line_from_the_cache(string scene, string expected)
    {
        dir.Write("scenes/A.yaml", scene);
        var first = dir.Errors();
        int read = ContentCache.Read;

        var second = dir.Errors();

        // The YAML here is well formed and the mistake shows up while building, so the first,
        // failing load has already kept the tree that the second reads.
        Assert.Equal(read + 1, ContentCache.Read);
        Assert.Equal(first, second);
        Assert.Contains(second, e => e.StartsWith(expected));
    }

    [Fact]
    public void A_broken_file_is_reported_from_the_yaml_even_after_a_good_one_was_kept()
    {
        Fixture();
        dir.Load();
        dir.Write("levels/extra.yaml", "objects:\n  - name: Extra\n    scale: [3, 3\n");

        var errors = dir.Errors();
        var again = dir.Errors();

        Assert.Contains(errors, e => e.StartsWith("content/levels/extra.yaml:4: YAML syntax error"));
        Assert.Equal(errors, again);
        // Mended, it builds again.
        dir.Write("levels/extra.yaml", "objects:\n  - name: Extra\n    scale: [2, 2, 2]\n");
        Assert.Equal(new Vector3(2, 2, 2), dir.Load().FindPath("Extra")!.transform.localScale);
    }

    /// <summary>
    /// "garbage" is handled by the default arm of the switch below, so a new kind of damage needs
    /// its own arm or it will run as garbage.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "empty", "cut", "flipped", "garbage" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_with_a_warning_and_made_again(string how)
    {
        Fixture();
        var good = Dump(dir.Load());
        // A fixed seed makes the garbage the same on every run.
        var rng = new Random(3);
        foreach (var f in Entries(cacheDir))
        {
            var b = File.ReadAllBytes(f);
            b = how switch
            {
                "empty" => [],
                "cut" => b[..(b.Length - 5)],
                "flipped" => Flip(b),
                _ => Garbage(b, rng),
            };
            File.WriteAllBytes(f, b);
        }
        int parsed = ContentCache.Parsed;

        var again = Dump(dir.Load());

        Assert.Equal(good, again);
        Assert.Equal(parsed + 3, ContentCache.Parsed);
        // One warning for each of the three entries; damage must not be logged as an error, since
        // the YAML is still there to parse.
        Assert.Equal(3, logged.Count(l => l == LogLevel.Warning));
        Assert.DoesNotContain(LogLevel.Error, logged);
        // Written again whole: the next load reads them.
        int read = ContentCache.Read;
        Assert.Equal(good, Dump(dir.Load()));
        Assert.Equal(read + 3, ContentCache.Read);

        // XOR with a non-zero value is certain to change the byte, and the length stays the same,
        // so size alone cannot reveal the damage.
        static byte[] Flip(byte[] b) { b[b.Length / 3] ^= 0x21; return b; }
        static byte[] Garbage(byte[] b, Random r) { r.NextBytes(b); return b; }
    }

    [Fact]
    public void The_real_content_reads_back_as_parsed()
    {
        // Every file of the game's content, through the cache and back, builds the same scene.
        string Load()
        {
            new HeadlessHost(); // some components reach for the current engine while being made
            return Dump(AllContentTests.GameLibrary().LoadScene("MainScene"));
        }
        var fromYaml = Load();
        int read = ContentCache.Read;
        var fromCache = Load();
        // The number of files behind MainScene changes with the content, so the check asks for
        // some reads rather than an exact count.
        Assert.True(ContentCache.Read > read);
        Assert.Equal(fromYaml, fromCache);
    }
}
