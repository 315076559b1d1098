/*
 * Exercises how level files place objects with at:, fill fields from a prefab's defaults: and pull
 * in other files by include pattern. Each test writes small YAML files into its own ContentDir,
 * then either loads the scene and checks the built objects, or asks for the errors and checks
 * their text. The placement tests share the World text, so its numbers feed the expected poses and
 * its paths feed the expected messages.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

/// <summary>"at:" spots, "defaults:" on prefabs and include patterns: what a level file leans on.</summary>
public class PlacementAndDefaultsTests
{
    /// <summary>
    /// Throws with the missing path in the message, so a failed lookup shows up here and not as a
    /// null reference in a later assert.
    /// </summary>
    static SceneObject Obj(Scene s, string path) => s.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    /// <summary>
    /// Spots has no position of its own, so Sink stands at (10 + 2, 0.5, 3) = (12, 0.5, 3) in the
    /// world, turned 90 degrees about Y. Changing any number here shifts the poses expected below.
    /// </summary>
    const string World = """
        objects:
          - name: World
            position: [10, 0, 0]
            children:
              - name: Spots
                children:
                  - name: Sink
                    position: [2, 0.5, 3]
                    rotation: [0, 90, 0]
        """;

    [Fact]
    public void An_object_at_a_spot_takes_its_world_pose_and_its_own_position_is_an_offset_in_the_spot_frame()
    {
        // Level sits at z = -5 so that its own offset would show: were a spot's pose taken as
        // local to the parent, Here would land at z = -2 and not 3.
        using var dir = new ContentDir()
            .Write("world.yaml", World)
            .Write("scenes/A.yaml", """
                include: [world.yaml]
                objects:
                  - name: Level
                    position: [0, 0, -5]
                    children:
                      - { name: Here, at: /World/Spots/Sink }
                      - { name: Ahead, at: /World/Spots/Sink, position: [0, 0, 2], rotation: [0, 180, 0] }
                      # a spot that is itself placed goes first, whatever the order
                      - { name: Later, at: ../Chain }
                      - { name: Chain, at: ../Here, position: [1, 0, 0] }
                """);
        var s = dir.Load();
        var here = Obj(s, "/Level/Here").transform;
        Assert.True(Vector3.Distance(new Vector3(12, 0.5f, 3), here.position) < 1e-4f, here.position.ToString());
        // DeltaAngle compares round the circle, so a yaw read back as -270 would still count as
        // 90.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(90, here.eulerAngles.Y)) < 0.01f);
        // two steps ahead of a spot facing +x is two units further along x; turned round, it faces -x
        var ahead = Obj(s, "/Level/Ahead").transform;
        Assert.True(Vector3.Distance(new Vector3(14, 0.5f, 3), ahead.position) < 1e-4f, ahead.position.ToString());
        Assert.True(MathF.Abs(Mathf.DeltaAngle(270, ahead.eulerAngles.Y)) < 0.01f);
        // Later follows Chain, which follows Here. Chain's offset (1, 0, 0) is turned by the 90
        // degree yaw into (0, 0, -1), giving (12, 0.5, 3 - 1). Later adds no offset, so it shares
        // that point.
        var later = Obj(s, "/Level/Later").transform;
        Assert.True(Vector3.Distance(new Vector3(12, 0.5f, 2), later.position) < 1e-4f, later.position.ToString());
    }

    [Theory]
    [InlineData("{ name: T, at: /World/Spots/Tap }", "at: no object \"/World/Spots/Tap\": /World/Spots has no child \"Tap\"")]
    [InlineData("{ name: T, at: Sink }", "at: expects the path of the object to stand at")]
    [InlineData("{ name: T, at: ./Inner, children: [{ name: Inner }] }", "at: \"./Inner\" is the object itself or inside it")]
    [InlineData("{ name: T, at: /U }\n  - { name: U, at: /T }", "leads back to this object")]
    [InlineData("{ name: T, defaults: [a, b] }", "defaults: expects a mapping of field: value")]
    public void A_bad_spot_or_default_is_an_error_naming_the_line(string entry, string expected)
    {
        // The entry goes in after the list dash, so the row with a line break in it adds a second
        // object, U, which closes the loop with T.
        using var dir = new ContentDir().Write("world.yaml", World)
            .Write("scenes/A.yaml", "include: [world.yaml]\nobjects:\n  - " + entry + "\n");
        // The prefix ties the error to the scene that uses the spot, not to world.yaml; on failure
        // the joined list shows what was reported instead.
        var errors = dir.Errors();
        Assert.True(errors.Any(e => e.StartsWith("content/scenes/A.yaml:") && e.Contains(expected)), string.Join("\n", errors));
    }

    [Fact]
    public void Prefab_defaults_fill_only_the_fields_the_instance_leaves_unset()
    {
        // The defaults sit on the prefabs while the components are added by the instances, so
        // values have to reach components the prefab never mentions. Each component picks up the
        // names it has fields for: obj for TestRefs, label and count for TestValues.
        using var dir = new ContentDir()
            .Write("prefabs/point.yaml", """
                objects:
                  - name: point
                    defaults: { obj: ./Spot, label: from-prefab, count: 3 }
                    children:
                      - name: Spot
                """)
            .Write("prefabs/point_named.yaml", """
                objects:
                  - prefab: point
                    name: point_named
                    defaults: { label: from-outer }
                """)
            .Write("scenes/A.yaml", """
                objects:
                  - prefab: point
                    name: Plain
                    components:
                      - TestRefs: {}
                      - TestValues: { count: 7 }
                  - prefab: point_named
                    name: Named
                    components:
                      - TestRefs: { obj: /Other }
                      - TestValues: {}
                  - name: Other
                """);
        var s = dir.Load();
        var plain = Obj(s, "/Plain");
        // The default ./Spot resolves from the instance, so it finds the Spot under Plain.
        Assert.Same(Obj(s, "/Plain/Spot"), plain.GetComponent<TestRefs>()!.obj);
        Assert.Equal(7, plain.GetComponent<TestValues>()!.count);
        Assert.Equal("from-prefab", plain.GetComponent<TestValues>()!.label);
        var named = Obj(s, "/Named");
        Assert.Same(Obj(s, "/Other"), named.GetComponent<TestRefs>()!.obj);
        // Count passes through both prefabs: point_named gives none, so the 3 from point holds,
        // whereas its label wins over the inner one.
        Assert.Equal(3, named.GetComponent<TestValues>()!.count);
        Assert.Equal("from-outer", named.GetComponent<TestValues>()!.label);
    }

    [Fact]
    public void An_include_pattern_takes_every_matching_file_in_name_order()
    {
        // level01 is written before level00, so the expected order can't come from the order of
        // writing. The notes file falls outside the pattern and must stay out.
        using var dir = new ContentDir()
            .Write("levels/level01.yaml", "objects:\n  - name: L1\n")
            .Write("levels/level00.yaml", "objects:\n  - name: L0\n")
            .Write("levels/notes.yaml", "objects:\n  - name: Notes\n")
            .Write("scenes/A.yaml", "include: [levels/level*.yaml]\nobjects:\n  - name: Own\n");
        var s = dir.Load();
        // Included roots come before the scene's own.
        Assert.Equal(["L0", "L1", "Own"], s.Roots.Select(r => r.name));

        // An empty match is an error, reported at the include's line, and not a silently empty
        // scene.
        using var none = new ContentDir().Write("scenes/A.yaml", "include: [levels/level*.yaml]\nobjects: []\n");
        Assert.Contains(none.Errors(), e => e.StartsWith("content/scenes/A.yaml:1: include \"levels/level*.yaml\" matches no file"));
    }
}
