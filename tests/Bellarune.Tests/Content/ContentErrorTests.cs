/*
 * Feeds the content loader small YAML files with deliberate mistakes and checks the messages it
 * gives back. A test writes a throwaway ContentDir, and its Errors method loads scene A, requires
 * a ContentException and splits the message into lines. Expected texts carry file, line and object
 * path, so moving a line inside a fixture means changing the number too. Separate tests cover
 * spelling hints, several mistakes in one load, the limit on listed errors, and mistakes in
 * prefabs, overrides and asset files.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

public class ContentErrorTests
{
    // Each fixture has one mistake; the error must name the file, the line and what is wrong.
    [Theory]
    [InlineData("syntax", "objects:\n  - name: [Table\n  - name: Lamp\n", "content/scenes/A.yaml:2: YAML syntax error")]
    [InlineData("syntax, unclosed mapping", "objects:\n  - name: T\n    position: {x: 1\n", "content/scenes/A.yaml:4: YAML syntax error: While parsing a flow mapping")]
    [InlineData("syntax, duplicate key", "objects:\n  - name: T\n    name: U\n", "content/scenes/A.yaml:3: YAML syntax error: Duplicate key name")]
    [InlineData("syntax, unknown alias", "objects:\n  - name: T\n    position: *here\n", "content/scenes/A.yaml:3: YAML syntax error")]
    [InlineData("two documents", "objects: []\n---\nobjects: []\n", "content/scenes/A.yaml:2: YAML syntax error: one YAML document per file")]
    [InlineData("not a mapping", "- name: T\n", "content/scenes/A.yaml:1: the file must be a mapping")]
    [InlineData("unknown component", "objects:\n  - name: Table\n    components:\n      - NoSuchThing: {}\n", "content/scenes/A.yaml:4: /Table: unknown component type \"NoSuchThing\"")]
    [InlineData("unknown field", "objects:\n  - name: Table\n    components:\n      - TestValues:\n          count: 2\n          cuont: 3\n", "content/scenes/A.yaml:6: /Table: TestValues has no field \"cuont\"")]
    [InlineData("private field", "objects:\n  - name: T\n    components:\n      - TestValues: { secret: 1 }\n", "content/scenes/A.yaml:4: /T: TestValues has no field \"secret\"")]
    [InlineData("read-only field", "objects:\n  - name: T\n    components:\n      - TestValues: { fixedValue: 1 }\n", "content/scenes/A.yaml:4: /T: TestValues.fixedValue is read-only")]
    [InlineData("object name from a component", "objects:\n  - name: T\n    components:\n      - TestValues: { name: U }\n", "content/scenes/A.yaml:4: /T: TestValues.name cannot be set from content")]
    [InlineData("unsupported field type", "objects:\n  - name: T\n    components:\n      - TestValues: { loose: [1] }\n", "content/scenes/A.yaml:4: /T: TestValues.loose: fields of type IList<int> cannot be set from content")]
    [InlineData("wrong type", "objects:\n  - name: T\n    components:\n      - TestValues:\n          speed: fast\n", "content/scenes/A.yaml:5: /T: TestValues.speed: expected a number (float), found \"fast\"")]
    [InlineData("wrong vector", "objects:\n  - name: T\n    position: [1, 2]\n", "content/scenes/A.yaml:3: /T: position: expected Vector3 [x, y, z]")]
    [InlineData("wrong enum", "objects:\n  - name: T\n    components:\n      - TestValues: { mode: Medium }\n", "content/scenes/A.yaml:4: /T: TestValues.mode: expected a TestMode (Off, Slow, Fast)")]
    [InlineData("wrong colour", "objects:\n  - name: T\n    components:\n      - TestValues: { hex: \"#12345\" }\n", "content/scenes/A.yaml:4: /T: TestValues.hex: expected a colour")]
    [InlineData("wrong record field", "objects:\n  - name: T\n    components:\n      - TestValues:\n          record:\n            label: x\n            cnt: 1\n", "content/scenes/A.yaml:7: /T: TestValues.record: TestRecord has no field \"cnt\"")]
    [InlineData("dangling absolute", "objects:\n  - name: T\n    components:\n      - TestRefs: { obj: /Nowhere/Child }\n", "content/scenes/A.yaml:4: /T: TestRefs.obj: dangling reference \"/Nowhere/Child\": no root object \"Nowhere\"")]
    [InlineData("dangling relative", "objects:\n  - name: T\n    children:\n      - name: C\n        components:\n          - TestRefs:\n              tr: ../D\n", "content/scenes/A.yaml:7: /T/C: TestRefs.tr: dangling reference \"../D\": /T has no child \"D\"")]
    [InlineData("missing component on target", "objects:\n  - name: T\n    components:\n      - TestRefs: { values: /U }\n  - name: U\n", "content/scenes/A.yaml:4: /T: TestRefs.values: dangling reference \"/U\": /U has no TestValues")]
    [InlineData("not a path", "objects:\n  - name: T\n    components:\n      - TestRefs: { obj: U }\n", "content/scenes/A.yaml:4: /T: TestRefs.obj: expected a path")]
    [InlineData("duplicate siblings", "objects:\n  - name: T\n    children:\n      - name: Leg\n      - name: Leg\n", "content/scenes/A.yaml:5: /T/Leg: duplicate name")]
    [InlineData("duplicate roots", "objects:\n  - name: T\n  - name: T\n", "content/scenes/A.yaml:3: /T: duplicate name")]
    [InlineData("unknown prefab", "objects:\n  - name: T\n    children:\n      - prefab: stool\n", "content/scenes/A.yaml:4: /T/stool: unknown prefab \"stool\"")]
    [InlineData("unknown asset", "objects:\n  - name: T\n    components:\n      - TestValues: { asset: gold }\n", "content/scenes/A.yaml:4: /T: TestValues.asset: unknown asset \"gold\" (TestAsset)")]
    [InlineData("missing name", "objects:\n  - name: T\n    children:\n      - position: [0, 0, 0]\n", "content/scenes/A.yaml:4: /T/?: missing name")]
    [InlineData("unknown object key", "objects:\n  - name: T\n    postion: [0, 0, 0]\n", "content/scenes/A.yaml:3: /T: unknown key \"postion\"")]
    [InlineData("component is not a component", "objects:\n  - name: T\n    components:\n      - TestAsset: {}\n", "content/scenes/A.yaml:4: /T: \"TestAsset\" is not a component")]
    [InlineData("wrong component in reference", "objects:\n  - name: T\n    components:\n      - TestRefs: { values: \"/T:TestRefs\" }\n", "content/scenes/A.yaml:4: /T: TestRefs.values: TestRefs is not a TestValues")]
    [InlineData("missing include", "include: [levels/none.yaml]\nobjects: []\n", "content/scenes/A.yaml:1: included file \"levels/none.yaml\" not found")]
    [InlineData("include outside", "include: [../../etc/passwd]\n", "content/scenes/A.yaml:1: include \"../../etc/passwd\" is outside the content folder")]
    [InlineData("scene without objects", "scene: A\n", "content/scenes/A.yaml:1: a scene has an objects: list or include: files")]
    [InlineData("scene name", "scene: B\nobjects: []\n", "content/scenes/A.yaml:1: the file declares scene \"B\" but is named \"A\"")]
    [InlineData("ambiguous type", "objects:\n  - name: T\n    components:\n      - TestTwin: {}\n", "content/scenes/A.yaml:4: /T: component type \"TestTwin\" is ambiguous: Bellarune.Tests.Content.Left.TestTwin (Bellarune.Tests) and Bellarune.Tests.Content.Right.TestTwin (Bellarune.Tests)")]
    public void Each_mistake_names_file_line_path_and_what(string kind, string scene, string expected)
    {
        // The folder holds this one scene and nothing else, so the prefab, asset and include named
        // in the rows above are truly absent.
        using var dir = new ContentDir().Write("scenes/A.yaml", scene);
        var errors = dir.Errors();
        // Matching the start of a line leaves room for a trailing detail or hint that the row does
        // not spell out. The kind has no effect on the load; it labels the failure, which also
        // prints the errors that did come.
        Assert.True(errors.Any(e => e.StartsWith(expected)), $"{kind}: expected \"{expected}...\" in:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// The hint has to be the end of the message. The zzzzzz row relies on this as well: it
    /// resembles no field, and a hint added after the closing quote would make the match fail. The
    /// row with "fast" shows that enum names are case-sensitive, with the right case offered as the
    /// hint.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: T\n    components:\n      - TestValues: { speeed: 1 }\n", "TestValues has no field \"speeed\" (did you mean \"speed\"?)")]
    [InlineData("objects:\n  - name: T\n    components:\n      - TestValus: {}\n", "unknown component type \"TestValus\" (did you mean \"TestValues\"?)")]
    [InlineData("objects:\n  - name: T\n    components:\n      - TestValues: { mode: fast }\n", "expected a TestMode (Off, Slow, Fast), found \"fast\" (did you mean \"Fast\"?)")]
    [InlineData("objects:\n  - prefab: chiar\n", "unknown prefab \"chiar\" (no prefabs/chiar.yaml) (did you mean \"chair\"?)")]
    [InlineData("objects:\n  - name: T\n    components:\n      - TestValues: { zzzzzz: 1 }\n", "TestValues has no field \"zzzzzz\"")]
    public void Misspelled_names_get_a_hint(string scene, string expectedEnd)
    {
        // The chair prefab is there so that "chiar" has a near name to suggest; the other rows do
        // not use it.
        using var dir = new ContentDir().Write("scenes/A.yaml", scene).Write("prefabs/chair.yaml", "objects:\n  - name: Chair\n");
        // Single also requires that one mistake gives one error line, with no follow-up errors.
        Assert.EndsWith(expectedEnd, Assert.Single(dir.Errors()));
    }

    [Fact]
    public void Two_prefabs_of_one_name_in_subfolders_are_an_error()
    {
        // The scene asks for "hen", which either file could answer. The error is placed on the
        // file under props and names the one under animals as the holder of the name.
        using var dir = new ContentDir()
            .Write("scenes/A.yaml", "objects:\n  - prefab: hen\n")
            .Write("prefabs/animals/hen.yaml", "objects:\n  - name: Hen\n")
            .Write("prefabs/props/hen.yaml", "objects:\n  - name: Hen\n");
        // Contains on an array compares whole elements, so this line must match to its last
        // character, unlike the StartsWith checks.
        Assert.Contains("content/prefabs/props/hen.yaml:1: prefab name \"hen\" is taken by content/prefabs/animals/hen.yaml; names are unique across subfolders", dir.Errors());
    }

    /// <summary>
    /// The short name TestTwin is refused as ambiguous in the table above; the namespace tells the
    /// two classes apart.
    /// </summary>
    [Fact]
    public void An_ambiguous_type_can_be_written_in_full()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", "objects:\n  - name: T\n    components:\n      - Bellarune.Tests.Content.Left.TestTwin: {}\n");
        // The fixture lists one component, yet it sits at index 1, because the object already has
        // one before its list is read.
        Assert.IsType<Left.TestTwin>(dir.Load().Roots[0].Components[1]);
    }

    /// <summary>
    /// A scene may consist of nothing but include:, as this one does, but a file it includes must
    /// bring objects of its own. An empty include: list does not make up for that.
    /// </summary>
    [Fact]
    public void An_included_file_needs_objects()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", "include: [levels/l.yaml]\n").Write("levels/l.yaml", "include: []\n");
        Assert.Contains("content/levels/l.yaml:1: an included file has an objects: list", dir.Errors());
    }

    /// <summary>
    /// Errors are reported where the text was written, not in the scene that pulled the file in.
    /// </summary>
    [Fact]
    public void Mistakes_in_prefab_and_level_files_name_those_files()
    {
        // The chair is placed under the name Chair1, so its mistake has a line in the prefab file
        // but a path in the scene: /Chair1/Seat, not /Chair/Seat.
        using var dir = new ContentDir()
            .Write("scenes/A.yaml", "include: [levels/level01.yaml]\nobjects:\n  - prefab: chair\n    name: Chair1\n")
            .Write("levels/level01.yaml", "objects:\n  - name: Level1\n    components:\n      - TestValues: { count: many }\n")
            .Write("prefabs/chair.yaml", "objects:\n  - name: Chair\n    children:\n      - name: Seat\n        components:\n          - TestValues: { speeed: 1 }\n");
        var errors = dir.Errors();
        Assert.Contains("content/levels/level01.yaml:4: /Level1: TestValues.count: expected a whole number (int), found \"many\"", errors);
        // This one is matched by its start because a hint for "speeed" follows; the level error
        // above has no hint and is matched whole.
        Assert.Contains(errors, e => e.StartsWith("content/prefabs/chair.yaml:6: /Chair1/Seat: TestValues has no field \"speeed\""));
    }

    [Fact]
    public void One_load_reports_every_mistake_not_just_the_first()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: A
                components:
                  - TestValues: { count: x }
              - name: B
                components:
                  - Missing: {}
              - name: C
                components:
                  - TestRefs: { obj: /Z }
            """);
        // A bad value, an unknown type and a dangling reference are three different kinds of
        // failure. The loader must carry on past the first two to find the third, and list them in
        // file order.
        var errors = dir.Errors();
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("content/scenes/A.yaml:4:", errors[0]);
        Assert.StartsWith("content/scenes/A.yaml:7:", errors[1]);
        Assert.StartsWith("content/scenes/A.yaml:10:", errors[2]);
    }

    [Fact]
    public void Many_mistakes_are_listed_up_to_a_limit_and_counted()
    {
        // Forty objects with one unknown component type each give forty errors. A component
        // without fields may be written as a bare name, as here.
        var yaml = "objects:\n" + string.Concat(Enumerable.Range(0, 40).Select(i => $"  - name: O{i}\n    components: [ Nope{i} ]\n"));
        using var dir = new ContentDir().Write("scenes/A.yaml", yaml);
        // Errors() returns the message lines alone; this test needs the exception itself to
        // compare its full list with its shortened message.
        var e = Assert.Throws<ContentException>(() => dir.Load());
        Assert.Equal(40, e.Errors.Count);
        // The exception keeps all 40 errors while its message stops at MaxListed and counts the
        // rest: a limit of 10 would end in "... and 30 more errors". The limit has to stay below
        // 40 for this ending to appear.
        Assert.EndsWith($"... and {40 - ContentException.MaxListed} more errors", e.Message);
    }

    [Theory]
    [InlineData("prefab contains itself", "Lid:TestValues.count", "objects:\n  - name: Box\n    children:\n      - prefab: box\n", "content/prefabs/box.yaml:4: /Box/box: prefab \"box\" contains itself")]
    [InlineData("missing child", "Lid:TestValues.count", "objects:\n  - name: Box\n", "content/scenes/A.yaml:4: /Box: override \"Lid:TestValues.count\": the instance has no child \"Lid\"")]
    [InlineData("missing component", "Lid:TestValues.count", "objects:\n  - name: Box\n    children:\n      - name: Lid\n", "content/scenes/A.yaml:4: /Box/Lid: override \"Lid:TestValues.count\": /Box/Lid has no TestValues")]
    [InlineData("missing field", "Lid:TestChecked.count", "objects:\n  - name: Box\n    children:\n      - name: Lid\n        components: [ TestChecked ]\n", "content/scenes/A.yaml:4: /Box/Lid: override \"Lid:TestChecked.count\": TestChecked has no field \"count\"")]
    [InlineData("malformed key", "Lid.count", "objects:\n  - name: Box\n", "content/scenes/A.yaml:4: /Box: override \"Lid.count\": write \"child/path:Component.field\"")]
    [InlineData("two roots", "Lid:TestValues.count", "objects:\n  - name: Box\n  - name: Lid\n", "content/prefabs/box.yaml:2: a prefab file has objects: with exactly one root object")]
    public void Prefab_mistakes(string kind, string overrideKey, string prefab, string expected)
    {
        // The override is written with the value 3 in all rows, so it is the key or the prefab
        // that fails, not the value.
        using var dir = new ContentDir()
            .Write("scenes/A.yaml", $"objects:\n  - prefab: box\n    overrides:\n      \"{overrideKey}\": 3\n")
            .Write("prefabs/box.yaml", prefab);
        var errors = dir.Errors();
        Assert.True(errors.Any(e => e.StartsWith(expected)), $"{kind}: expected \"{expected}...\" in:\n{string.Join("\n", errors)}");
    }

    [Theory]
    [InlineData("assets:\n  - TestAsset: { size: 1 }\n", "content/assets/a.yaml:2: missing name")]
    [InlineData("assets:\n  - TestAsset: { name: gold, tint: red }\n", "content/assets/a.yaml:2: gold: TestAsset.tint: expected a colour")]
    [InlineData("assets:\n  - TestAsset: { name: gold, next: silver }\n", "content/assets/a.yaml:2: gold: TestAsset.next: unknown asset \"silver\" (TestAsset)")]
    [InlineData("assets:\n  - TestAsset: { name: gold }\n  - TestAsset: { name: gold }\n", "content/assets/a.yaml:3: gold: duplicate asset: a TestAsset named \"gold\" is already declared at content/assets/a.yaml:2")]
    [InlineData("assets:\n  - NoAsset: { name: gold }\n", "content/assets/a.yaml:2: unknown asset type \"NoAsset\"")]
    [InlineData("assets:\n  - TestValues: { name: gold }\n", "content/assets/a.yaml:2: \"TestValues\" is not an asset")]
    public void Asset_file_mistakes(string yaml, string expected)
    {
        // The scene is valid and empty and mentions no asset, so the errors show that loading a
        // scene reads the asset files whether or not it uses them.
        using var dir = new ContentDir().Write("scenes/A.yaml", "objects: []\n").Write("assets/a.yaml", yaml);
        var errors = dir.Errors();
        Assert.True(errors.Any(e => e.StartsWith(expected)), $"expected \"{expected}...\" in:\n{string.Join("\n", errors)}");
    }
}
