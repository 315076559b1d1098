/*
 * Checks that well-formed content becomes the right objects, field values and references. Most
 * tests write YAML to a throwaway ContentDir, load scene A and inspect the built objects; others
 * go through a HeadlessHost to see waking, background loading and prefabs made at run time. A
 * recurring theme is order: objects first, then references between them, then waking. The last
 * tests run the authoring checks, which look at a scene that has already loaded. Asset
 * registrations and the frame budget are static, so they reach beyond a single test.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

public class ContentLoadTests
{
    /// <summary>
    /// Throws with the path in the message, so a missing object is named in the failure instead of
    /// showing up as a null reference.
    /// </summary>
    static SceneObject Obj(Scene s, string path) => s.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        using var dir = new ContentDir()
            .Write("assets/things.yaml", """
                assets:
                  - TestAsset: { name: gold, tint: "#FFCC00", size: 2.5, next: silver }
                  - TestAsset: { name: silver, tint: [0.5, 0.5, 0.5, 1] }
                """)
            .Write("scenes/A.yaml", """
                scene: A
                objects:
                  - name: Box
                    tag: Crate
                    layer: 3
                    position: [1, 2, 3]
                    rotation: [0, 90, 0]
                    scale: [2, 2, 2]
                    components:
                      - TestValues:
                          flag: true
                          count: -7
                          big: 5000000000
                          speed: 1.5
                          precise: 0.125
                          label: "hello: world"
                          mode: Fast
                          flags: [A, C]
                          v2: [1, 2]
                          v3: [1, 2, 3]
                          v4: [1, 2, 3, 4]
                          rot: [90, 0, 0]
                          hex: "#FF8000"
                          hexAlpha: "#FF800080"
                          list: [0.25, 0.5, 0.75, 1]
                          ints: [3, 1, 2]
                          names: [a, b]
                          record: { label: rec, count: 4, inner: [{ label: deep }] }
                          pair: { a: 1, b: 2.5 }
                          records: [{ label: r1 }, { label: r2, count: 2 }]
                          maybe: 9
                          asset: gold
                          Power: 11
                          hidden: 42
                          enabled: false
                """);
        // The library is kept because its asset registry is compared below with what the scene
        // points to.
        var lib = dir.Library();
        var s = lib.LoadScene("A");
        var box = Obj(s, "Box");
        Assert.Equal("Crate", box.tag);
        Assert.Equal(3, box.layer);
        Assert.Equal(new Vector3(1, 2, 3), box.transform.localPosition);
        // Rotation is written in degrees and comes back through a conversion, so it is compared to
        // three decimals rather than exactly.
        Assert.Equal(90f, box.transform.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), box.transform.localScale);
        var v = box.GetComponent<TestValues>()!;
        Assert.True(v.flag);
        Assert.Equal(-7, v.count);
        // Five billion is above the int maximum of 2,147,483,647, so this would fail if whole
        // numbers passed through an int on the way.
        Assert.Equal(5000000000L, v.big);
        Assert.Equal(1.5f, v.speed);
        Assert.Equal(0.125, v.precise);
        Assert.Equal("hello: world", v.label);
        Assert.Equal(TestMode.Fast, v.mode);
        // A list of names for a flags enum is combined into one value.
        Assert.Equal(TestFlags.A | TestFlags.C, v.flags);
        Assert.Equal(new Vector2(1, 2), v.v2);
        Assert.Equal(new Vector3(1, 2, 3), v.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), v.v4);
        Assert.Equal(90f, Mathf.ToEuler(v.rot).X, 3);
        // Hex pairs are divided by 255: 80 is 128, so green is 128/255, about 0.502. Without a
        // fourth pair alpha is 1; with "80" as the fourth it is 128/255 too.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), v.hex);
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), v.hexAlpha);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1), v.list);
        Assert.Equal([3, 1, 2], v.ints);
        Assert.Equal(["a", "b"], v.names);
        Assert.Equal(("rec", 4, "deep"), (v.record!.label, v.record.count, v.record.inner[0].label));
        Assert.Equal((1, 2.5f), (v.pair.a, v.pair.b));
        Assert.Equal(["r1", "r2"], v.records.Select(r => r.label));
        Assert.Equal(9, v.maybe);
        Assert.Equal("gold", v.asset!.name);
        Assert.Equal(2.5f, v.asset.size);
        // CC is 204, and 204/255 is exactly 0.8.
        Assert.Equal(new Color(1, 0.8f, 0, 1), v.asset.tint);
        // Gold names silver before silver is declared, so links between assets must not depend on
        // their order in the file. Same also shows that the link leads to the registry's own
        // object and not a copy.
        Assert.Same(lib.Assets.Get<TestAsset>("silver"), v.asset.next);
        Assert.Equal(11f, v.Power);
        // The value written under "hidden" is read back through Shown.
        Assert.Equal(42, v.Shown);
        Assert.False(v.enabled);
    }

    [Fact]
    public void Nulls_and_empty_values_are_explicit()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: T
                components:
                  - TestValues: { label: ~, record: null, maybe: ~ }
                  - TestValues: { label: "" }
                  - TestValues: { label: "null" }
            """);
        // Three components of one type on one object keep their listed order, so the index picks
        // the YAML row. Bare ~ and null give a null, while quotes make "null" and "" plain text.
        var v = dir.Load().Roots[0].GetComponents<TestValues>();
        Assert.Null(v[0].label);
        Assert.Null(v[0].record);
        Assert.Null(v[0].maybe);
        Assert.Equal("", v[1].label);
        Assert.Equal("null", v[2].label);
    }

    /// <summary>
    /// TestNeedy brings a TestValues with it before the list reaches the first one written.
    /// </summary>
    [Fact]
    public void A_listed_component_takes_over_the_one_a_requirement_added()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: T
                components:
                  - TestNeedy
                  - TestValues: { count: 3 }
                  - TestValues: { count: 4 }
            """);
        // The first listed entry fills in the component that was added, and the second makes a new
        // one. Adding both anew would give three components, with an untouched one among them.
        var values = dir.Load().Roots[0].GetComponents<TestValues>();
        Assert.Equal([3, 4], values.Select(v => v.count));
    }

    [Fact]
    public void Yaml_anchors_repeat_a_value()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: A
                position: &spot [1, 2, 3]
                components: [ { TestValues: &values { count: 4, names: [x] } } ]
              - name: B
                position: *spot
                components: [ { TestValues: *values } ]
            """);
        var s = dir.Load();
        Assert.Equal(new Vector3(1, 2, 3), Obj(s, "B").transform.localPosition);
        var (a, b) = (Obj(s, "A").GetComponent<TestValues>()!, Obj(s, "B").GetComponent<TestValues>()!);
        Assert.Equal((4, 4), (a.count, b.count));
        // Both objects read the same anchored node, but a list shared between them would let a
        // change to one show up in the other.
        Assert.NotSame(a.names, b.names);
    }

    [Fact]
    public void Loading_again_from_the_files_as_read_gives_the_same_values_in_new_collections_and_the_same_errors()
    {
        using var dir = new ContentDir()
            .Write("scenes/A.yaml", """
                objects:
                  - name: Box
                    position: &spot [1, 2, 3]
                    components:
                      - TestValues:
                          speed: &n 1.5
                          label: *n
                          v3: *spot
                          ints: *spot
                          mode: Fast
                          names: [a]
                          record: { count: 2 }
                """)
            .Write("scenes/B.yaml", """
                objects:
                  - name: Box
                    components:
                      - TestValues: { count: 1.5 }
                """);
        // One library loads the scene twice, so the second load can work from what the first has
        // read. Anything remembered on the tree between loads must not leak into the built
        // objects.
        var lib = dir.Library();
        var first = lib.LoadScene("A").Roots[0];
        var second = lib.LoadScene("A").Roots[0];
        foreach (var box in new[] { first, second })
        {
            var v = box.GetComponent<TestValues>()!;
            Assert.Equal(new Vector3(1, 2, 3), box.transform.localPosition);
            // One text read for two types: a number for one field, words for the other.
            Assert.Equal((1.5f, "1.5"), (v.speed, v.label));
            Assert.Equal(new Vector3(1, 2, 3), v.v3);
            Assert.Equal([1, 2, 3], v.ints);
            Assert.Equal((TestMode.Fast, 2), (v.mode, v.record!.count));
        }
        // Values a component may change are its own on every load.
        var (a, b) = (first.GetComponent<TestValues>()!, second.GetComponent<TestValues>()!);
        // A component may change its lists and records while running; if two loads shared them,
        // the second scene would start with the first one's changes.
        Assert.NotSame(a.ints, b.ints);
        Assert.NotSame(a.names, b.names);
        Assert.NotSame(a.record, b.record);
        // A wrong value is reported, with its file and line, every time.
        var errors = Enumerable.Range(0, 2).Select(_ => Assert.Throws<ContentException>(() => lib.LoadScene("B")).Message).ToArray();
        Assert.Contains("content/scenes/B.yaml:4", errors[0]);
        Assert.Equal(errors[0], errors[1]);
    }

    /// <summary>
    /// Door points to objects further down the file, so references can be looked up only once the
    /// whole tree is built.
    /// </summary>
    [Fact]
    public void References_resolve_by_path_after_every_object_exists()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: Room
                children:
                  - name: Door
                    components:
                      - TestRefs:
                          obj: /Later/Inner          # forward: defined further down
                          tr: ../Window              # a sibling's transform
                          values: "/Later"           # the first TestValues there
                          any: "/Later:TestRefs"     # a component picked by type
                          peer: .                    # itself
                          path: [/Room, ./Knob, ..]
                          objs: [/Later, ../Window/Pane]
                          record: { target: ./Knob }
                          marker: ../Window          # by an interface its component has
                    children:
                      - name: Knob
                  - name: Window
                    components: [ TestChecked ]
                    children:
                      - name: Pane
              - name: Later
                components:
                  - TestValues: {}
                  - TestRefs: {}
                children:
                  - name: Inner
            """);
        // Paths starting with a slash begin at the scene's roots. The others begin at the object
        // holding the component, here /Room/Door, so ".." is Room and "../Window" is Door's
        // sibling.
        var s = dir.Load();
        var r = Obj(s, "Room/Door").GetComponent<TestRefs>()!;
        Assert.Same(Obj(s, "Later/Inner"), r.obj);
        Assert.Same(Obj(s, "Room/Window").transform, r.tr);
        // A plain path to a component field takes the first component there that fits the field's
        // type; the field "any" needs ":TestRefs" to say which one is meant.
        Assert.Same(Obj(s, "Later").GetComponent<TestValues>(), r.values);
        Assert.Same(Obj(s, "Later").GetComponent<TestRefs>(), r.any);
        Assert.Same(r, r.peer);
        // The list mixes absolute and relative paths and keeps its order, and Room appears twice
        // because "/Room" and ".." both lead to it.
        Assert.Equal([Obj(s, "Room").transform, Obj(s, "Room/Door/Knob").transform, Obj(s, "Room").transform], r.path);
        Assert.Equal([Obj(s, "Later"), Obj(s, "Room/Window/Pane")], r.objs);
        Assert.Same(Obj(s, "Room/Door/Knob").transform, r.record!.target);
        // The field is satisfied by Window's TestChecked through the interface, without the YAML
        // naming the class.
        Assert.Same(Obj(s, "Room/Window").GetComponent<TestChecked>(), r.marker);
    }

    [Fact]
    public void Prefabs_nest_and_take_overrides_per_instance()
    {
        using var dir = new ContentDir()
            .Write("prefabs/cushion.yaml", """
                objects:
                  - name: Cushion
                    components:
                      - TestValues: { count: 1, label: plain }
                """)
            .Write("prefabs/chair.yaml", """
                objects:
                  - name: Chair
                    components:
                      - TestRefs: { tr: ./Seat/Cushion }
                    children:
                      - name: Seat
                        position: [0, 0.5, 0]
                        children:
                          - prefab: cushion
                            overrides:
                              ":TestValues.label": chair
                """)
            .Write("scenes/A.yaml", """
                objects:
                  - prefab: chair
                    name: Chair1
                    position: [1, 0, 2]
                    tag: Seat
                    overrides:
                      "Seat/Cushion:TestValues.count": 5
                      "Seat/Cushion:TestValues.record": { label: r }
                      "Seat/Cushion:TestValues.record.count": 3
                      ":Transform.localScale": [2, 2, 2]
                  - prefab: chair
                    active: false
                    children:
                      - name: Extra
                """);
        var s = dir.Load();
        var one = Obj(s, "Chair1");
        // The second instance gives no name, so it takes that of the prefab's root, Chair.
        var two = Obj(s, "Chair");
        Assert.Equal(new Vector3(1, 0, 2), one.transform.localPosition);
        // Nothing before the colon in an override key means the root of the instance.
        Assert.Equal(new Vector3(2, 2, 2), one.transform.localScale);
        Assert.Equal("Seat", one.tag);
        Assert.False(two.activeSelf);
        // Children listed beside a prefab are added to those it brings.
        Assert.NotNull(Obj(s, "Chair/Extra"));
        var c1 = Obj(s, "Chair1/Seat/Cushion").GetComponent<TestValues>()!;
        var c2 = Obj(s, "Chair/Seat/Cushion").GetComponent<TestValues>()!;
        // Overrides apply from the inside out. The cushion starts with count 1 and label "plain",
        // the chair prefab changes the label to "chair", and the scene sets count to 5. The record
        // is first created with label "r" and then has its count set to 3, so the order of those
        // two keys matters.
        Assert.Equal((5, "chair", "r", 3), (c1.count, c1.label, c1.record!.label, c1.record.count));
        // The second chair keeps the prefab's values, which shows that the first one's overrides
        // did not write into the shared prefab.
        Assert.Equal((1, "chair"), (c2.count, c2.label));
        Assert.Null(c2.record);
        // A relative reference inside a prefab points into its own instance.
        Assert.Same(c1.transform, one.GetComponent<TestRefs>()!.tr);
        Assert.Same(c2.transform, two.GetComponent<TestRefs>()!.tr);
    }

    [Fact]
    public void An_override_replaces_a_reference_the_prefab_set()
    {
        // No object called Gone exists. The load succeeds only if the override takes the place of
        // that reference before it is looked up; otherwise it would end in a dangling reference
        // error.
        using var dir = new ContentDir()
            .Write("prefabs/p.yaml", "objects:\n  - name: P\n    components:\n      - TestRefs: { obj: /Gone }\n")
            .Write("scenes/A.yaml", "objects:\n  - prefab: p\n    overrides:\n      \":TestRefs.obj\": /Here\n  - name: Here\n");
        var s = dir.Load();
        Assert.Same(Obj(s, "Here"), Obj(s, "P").GetComponent<TestRefs>()!.obj);
    }

    [Fact]
    public void Included_level_files_become_roots_before_the_scene_objects()
    {
        // The nested include says "levels/shared.yaml" although it stands in the levels folder, so
        // include paths start at the content folder. It also shows that a single file may be
        // written without a list.
        using var dir = new ContentDir()
            .Write("scenes/A.yaml", "include: [levels/level01.yaml, levels/level02.yaml]\nobjects:\n  - name: Player\n")
            .Write("levels/level01.yaml", "objects:\n  - name: Level1\n    components:\n      - TestRefs: { obj: /Player }\n")
            .Write("levels/level02.yaml", "include: levels/shared.yaml\nobjects:\n  - name: Level2\n")
            .Write("levels/shared.yaml", "objects:\n  - name: Shared\n");
        var s = dir.Load();
        // At each level included files come before the file's own objects: Shared goes ahead of
        // Level2, which included it, and Player from the scene comes last.
        Assert.Equal(["Level1", "Shared", "Level2", "Player"], s.Roots.Select(r => r.name));
        // Level1 is built before Player and still reaches it, since references are resolved across
        // all files together.
        Assert.Same(Obj(s, "Player"), Obj(s, "Level1").GetComponent<TestRefs>()!.obj);
    }

    [Fact]
    public void Built_in_assets_are_made_on_first_use_and_shared()
    {
        // These registrations are static and are not undone here, so the names carry a "test-"
        // prefix to keep clear of those used elsewhere.
        AssetRegistry.RegisterBuiltIn("test-builtin-gem", () => new TestAsset { size = 7 });
        // The prefix "test-size:" is 10 characters long, so name[10..] of "test-size:3" is "3".
        // Returning null for other names or types tells the registry that this resolver has no
        // answer.
        AssetRegistry.RegisterResolver((name, type) =>
            name.StartsWith("test-size:") && type.IsAssignableFrom(typeof(TestAsset)) ? new TestAsset { size = float.Parse(name[10..]) } : null);
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: A
                components: [ { TestValues: { asset: test-builtin-gem } } ]
              - name: B
                components: [ { TestValues: { asset: test-builtin-gem } } ]
              - name: C
                components: [ { TestValues: { asset: "test-size:3", other: seven } } ]
            """);
        var lib = dir.Library();
        var s = lib.LoadScene("A");
        var a = Obj(s, "A").GetComponent<TestValues>()!.asset!;
        Assert.Equal(7, a.size);
        // Two scene objects and the registry get the same instance, so the factory's result is
        // kept after its first use.
        Assert.Same(a, Obj(s, "B").GetComponent<TestValues>()!.asset);
        Assert.Same(a, lib.Assets.Get<TestAsset>("test-builtin-gem"));
        Assert.Equal(3, Obj(s, "C").GetComponent<TestValues>()!.asset!.size);
        Assert.Equal(7, Obj(s, "C").GetComponent<TestValues>()!.other!.value);
        // The name is known but belongs to a TestAsset; asking for it as another type gives null,
        // not an object of the wrong class.
        Assert.Null(lib.Assets.Get<TestOtherAsset>("test-builtin-gem"));
    }

    [Fact]
    public void Scene_manager_builds_content_scenes_and_wakes_components_after_their_fields_are_set()
    {
        using var dir = new ContentDir().Write("scenes/Demo.yaml", "objects:\n  - name: T\n    components:\n      - TestValues: { count: 12 }\n");
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(dir.Library());
        SceneManager.LoadScene("Demo");
        // The scene asked for by LoadScene is in place after a frame has run.
        host.Frame();
        Assert.Equal("Demo", SceneManager.GetActiveScene().name);
        // countAtAwake holds the count seen on waking. A component woken before its fields were
        // set would have recorded the default 0 instead of 12.
        Assert.Equal(12, SceneObject.Find("T")!.GetComponent<TestValues>()!.countAtAwake);
    }

    [Fact]
    public void A_background_load_of_a_content_scene_reports_rising_progress()
    {
        // Builds 60 roots with 50 children each. Each root refers to the next, and the modulo
        // makes R59 refer to R0, so there are references both forwards and backwards across the
        // whole file.
        var yaml = new System.Text.StringBuilder("objects:\n");
        for (int i = 0; i < 60; i++)
        {
            yaml.Append($"  - name: R{i}\n    components:\n      - TestRefs: {{ obj: /R{(i + 1) % 60} }}\n    children:\n");
            for (int j = 0; j < 50; j++) yaml.Append($"      - name: C{j}\n        components: [ {{ TestValues: {{ count: {j} }} }} ]\n");
        }
        using var dir = new ContentDir().Write("scenes/Big.yaml", yaml.ToString());
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(dir.Library());
        // The budget is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        var was = SceneManagerCore.FrameBudget;
        SceneManagerCore.FrameBudget = TimeSpan.FromTicks(1); // one chunk a frame, so the load must span frames
        try
        {
            var op = SceneManager.LoadSceneAsync("Big");
            var seen = new List<float>();
            // Progress is noted before isDone is tested, so the value at completion is part of the
            // list. The limit of 2000 turns a load that hangs into a failure.
            Assert.True(host.RunUntil(() => { seen.Add(op.progress); return op.isDone; }, 2000));
            Assert.True(seen.Distinct().Count() > 5, $"progress took only {seen.Distinct().Count()} values");
            // A list equal to its own sorted copy never goes down; equal neighbours are allowed,
            // because a frame may pass without visible progress.
            Assert.Equal(seen.OrderBy(x => x), seen);
            Assert.Equal(1f, op.progress);
        }
        finally { SceneManagerCore.FrameBudget = was; }
        // Each root counts with its 50 children, so 60 times 51 makes 3060 objects.
        Assert.Equal(60 * 51, SceneManager.GetActiveScene().AllObjects().Count());
        Assert.Same(SceneObject.Find("R0"), SceneObject.Find("R59")!.GetComponent<TestRefs>()!.obj);
    }

    [Fact]
    public void A_prefab_can_be_instantiated_at_run_time()
    {
        using var dir = new ContentDir()
            .Write("prefabs/hen.yaml", "objects:\n  - name: Hen\n    components:\n      - TestRefs: { obj: /Coop, tr: ./Beak }\n    children:\n      - name: Beak\n");
        var host = new HeadlessHost();
        // The coop must stand in the host's scene before Instantiate runs, because the prefab
        // refers to /Coop by an absolute path. The same reference could not be resolved with the
        // prefab on its own.
        var coop = new SceneObject("Coop");
        var lib = dir.Library();
        var hen = lib.Instantiate("hen", coop.transform);
        var refs = hen.GetComponent<TestRefs>()!;
        Assert.Same(coop, refs.obj);
        // A relative path starts at the new hen, so the beak found is this instance's own.
        Assert.Same(hen.transform.Find("Beak"), refs.tr);
        Assert.Same(coop.transform, hen.transform.parent);
        host.Frame();
        Assert.True(hen.activeInHierarchy);
    }

    [Fact]
    public void Authoring_checks_report_broken_invariants_with_the_object_path()
    {
        // The object named Ok leaves "needed" at its default, which passes; Bad sets it to 0,
        // below the minimum of 1.
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: Ok
                components: [ TestChecked ]
              - name: Room
                children:
                  - name: Bad
                    components: [ { TestChecked: { needed: 0 } } ]
            """);
        // Load does not throw for a broken rule; the checks are a separate pass over the finished
        // scene. Comparing the full list also shows that Ok reports nothing.
        Assert.Equal(["/Room/Bad: TestChecked: needed must be at least 1"], ContentChecks.Run(dir.Load()));
    }

    [Fact]
    public void Authoring_checks_cover_records_in_fields_and_event_bindings()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: E
                components:
                  - TestEvents:
                      onPoke:
                        calls:
                          - { target: ".:TestEvents", method: Poke }
                          - { target: ".:TestEvents", method: Prod }
                      rules: [{ min: 1 }, { min: -1 }]
            """);
        var s = dir.Load();
        // Rules count from zero, so the negative min in the second record is reported as rules[1].
        // The missing method is found by looking at the target, without invoking the event.
        Assert.Equal(["/E: TestEvents.onPoke: E has no method \"Prod\"", "/E: TestEvents.rules[1]: min must not be negative"], ContentChecks.Run(s));
        var e = s.Roots[0].GetComponent<TestEvents>()!;
        // Takes out the call to Prod, which does not exist, leaving Poke alone to be counted.
        e.onPoke.calls.RemoveAt(1);
        e.onPoke.Invoke();
        Assert.Equal(1, e.pokes);
    }
}
