using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

/// <summary>
/// A scene loaded again in the same process (the next level) is built with what the first load
/// left behind: lists lent from load to load, values read once and kept on their nodes.
/// It must come out the same as a first load, and an earlier load must leave nothing in it.
/// </summary>
public class ReloadTests
{
    [Fact]
    public void The_gameplay_scene_reloaded_is_the_same_as_its_first_load()
    {
        new HeadlessHost(); // some components reach for the current engine while being made
        var lib = AllContentTests.GameLibrary();
        var first = Describe(lib.LoadScene("MainScene"));
        // Another scene in between, so the lent lists and sets have held something else.
        lib.LoadScene("MainMenu");
        var again = Describe(lib.LoadScene("MainScene"));
        var fresh = Describe(AllContentTests.GameLibrary().LoadScene("MainScene"));
        Assert.True(first.Count > 5000, $"MainScene has {first.Count} objects");
        AssertSame(first, again);
        AssertSame(first, fresh);
    }

    [Fact]
    public void Many_objects_keep_every_value_and_reference_on_every_load()
    {
        // Forty objects with the same fields, values read once and kept on their nodes, references
        // waiting in the lent lists: each object gets its own, load after load.
        var objects = string.Concat(Enumerable.Range(0, 40).Select(i => $$"""
              - name: Box{{i}}
                components:
                  - TestValues: { count: {{i}}, speed: {{i}}.5, label: "n{{i}}", mode: Fast, maybe: {{i}}, pair: { a: {{i}}, b: 0.25 }, v3: [{{i}}, 0, 1], ints: [{{i}}], record: { count: {{i}} } }
                  - TestRefs: { peer: ., values: /Box{{(i + 1) % 40}}, marker: /Marker }

            """));
        using var dir = new ContentDir().Write("scenes/A.yaml", "objects:\n  - name: Marker\n    components: [ TestChecked ]\n" + objects);
        var lib = dir.Library();
        for (int load = 0; load < 3; load++)
        {
            var s = lib.LoadScene("A");
            for (int i = 0; i < 40; i++)
            {
                var box = s.FindPath($"Box{i}")!;
                var v = box.GetComponent<TestValues>()!;
                var r = box.GetComponent<TestRefs>()!;
                Assert.Equal((i, i + 0.5f, $"n{i}", TestMode.Fast, (int?)i), (v.count, v.speed, v.label, v.mode, v.maybe));
                Assert.Equal((i, 0.25f), (v.pair.a, v.pair.b)); // a struct's fields set in its box
                Assert.Equal((new Vector3(i, 0, 1), i, i), (v.v3, v.ints.Single(), v.record!.count));
                Assert.Same(r, r.peer);
                Assert.Same(s.FindPath($"Box{(i + 1) % 40}")!.GetComponent<TestValues>(), r.values);
                Assert.Same(s.FindPath("Marker")!.GetComponent<TestChecked>(), r.marker);
            }
        }
    }

    [Fact]
    public void A_load_leaves_no_names_references_or_errors_to_the_next()
    {
        using var dir = new ContentDir()
            .Write("scenes/A.yaml", """
                objects:
                  - name: Hall
                    children:
                      - name: Door
                        components:
                          - TestRefs: { obj: /Hall/Door }
                """)
            .Write("scenes/Broken.yaml", """
                objects:
                  - name: Hall
                    children:
                      - name: Door
                      - name: Door
                        components:
                          - TestRefs: { obj: /Nowhere }
                """);
        var lib = dir.Library();
        for (int round = 0; round < 2; round++)
        {
            // The broken scene's two errors, the same every time...
            var broken = Assert.Throws<ContentException>(() => lib.LoadScene("Broken")).Errors;
            Assert.Equal(2, broken.Count);
            Assert.Contains(broken, e => e.Message.Contains("duplicate name") && e.Line == 5);
            Assert.Contains(broken, e => e.Message.Contains("no root object \"Nowhere\""));
            // ...and none of them, nor its names and roots, in the good one: the same names again
            // are no duplicates, and /Hall is this load's own.
            var s = lib.LoadScene("A");
            var door = s.FindPath("Hall/Door")!;
            Assert.Same(door, door.GetComponent<TestRefs>()!.obj);
        }
    }

    [Fact]
    public void A_prefab_made_while_a_scene_builds_in_the_background_does_not_mix_with_it()
    {
        using var dir = new ContentDir()
            .Write("prefabs/Lamp.yaml", """
                objects:
                  - name: Lamp
                    components:
                      - TestRefs: { peer: . }
                    children:
                      - name: Bulb
                """)
            .Write("scenes/A.yaml", "objects:\n" + string.Concat(Enumerable.Range(0, 600).Select(i => $$"""
                  - name: Room{{i}}
                    components:
                      - TestRefs: { obj: /Room{{599 - i}} }

                """)));
        var host = new HeadlessHost();
        var lib = dir.Library();
        host.Engine.Scenes.AddProvider(lib);
        var was = SceneManagerCore.FrameBudget;
        // One chunk a frame: left to the clock, a fast machine builds all 600 rooms in one frame.
        SceneManagerCore.FrameBudget = TimeSpan.FromTicks(1);
        AsyncOperation op;
        try
        {
            op = SceneManager.LoadSceneAsync("A");
            host.Frame();
            Assert.False(op.isDone); // still building, its lists lent to it
            var lamp = lib.Instantiate("Lamp");
            Assert.Same(lamp.GetComponent<TestRefs>(), lamp.GetComponent<TestRefs>()!.peer);
            Assert.NotNull(lamp.transform.Find("Bulb"));
        }
        finally { SceneManagerCore.FrameBudget = was; }
        Assert.True(host.RunUntil(() => op.isDone, 600));
        Assert.Null(op.error);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(600, scene.Roots.Count);
        for (int i = 0; i < 600; i += 37)
            Assert.Same(scene.FindPath($"Room{599 - i}"), scene.FindPath($"Room{i}")!.GetComponent<TestRefs>()!.obj);
    }

    [Fact]
    public void The_old_scene_is_let_go_of_when_the_next_one_comes_in()
    {
        using var dir = new ContentDir().Write("scenes/A.yaml", """
            objects:
              - name: Yard
                components:
                  - MapMarker: {}
                  - Animator: {}
                  - MeshRenderer: { mesh: box }
                  - BoxCollider: {}
                  - TestRefs: { obj: /Yard }
            """);
        var host = new HeadlessHost();
        var lib = dir.Library();
        host.Engine.Scenes.AddProvider(lib);
        foreach (var system in new[] { typeof(MinimapSystem), typeof(AnimationSystem), typeof(RenderRegistry), typeof(PhysicsWorld) })
            typeof(Engine).GetMethod(nameof(Engine.GetSystem))!.MakeGenericMethod(system).Invoke(host.Engine, null);
        var old = LoadAndWatch(host);
        // Back to back, as a level's reload is done at the end of a frame, with no frame between.
        host.Engine.Scenes.LoadNow("A");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Empty(old.Where(w => w.Ref.IsAlive).Select(w => w.What));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> LoadAndWatch(HeadlessHost host)
    {
        var scene = host.Engine.Scenes.LoadNow("A");
        var yard = scene.FindPath("Yard")!;
        Assert.True(yard.GetComponent<MapMarker>()!.isActiveAndEnabled);
        return [("the object", new WeakReference(yard)), .. yard.Components.Select(c => (c.GetType().Name, new WeakReference(c)))];
    }

    // ------------------------------------------------------------------ a scene as text

    static void AssertSame(List<string> expected, List<string> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            if (expected[i] != actual[i]) Assert.Fail($"object {i} differs:\n  first: {expected[i]}\n  now:   {actual[i]}");
    }

    /// <summary>One line per object, parents first: its place, pose and every public field of its components.</summary>
    static List<string> Describe(Scene scene) => scene.AllObjects().Select(o =>
        $"/{o.transform.Path} tag={o.tag} layer={o.layer} active={o.activeSelf} " +
        $"at={o.transform.localPosition} turn={o.transform.localRotation} scale={o.transform.localScale} | " +
        string.Join(" | ", o.Components.Select(c => c.GetType().Name + " " + Fields(c, 0)))).ToList();

    static string Fields(object holder, int depth) => "{" + string.Join(", ", holder.GetType()
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.DeclaringType != typeof(Component) && f.DeclaringType != typeof(Transform))
        .Select(f => f.Name + "=" + Value(f.GetValue(holder), depth))) + "}";

    static string Value(object? v, int depth) => v switch
    {
        null => "null",
        SceneObject o => "->/" + o.transform.Path,
        Component c => $"->/{c.transform.Path}:{c.GetType().Name}",
        Asset a => $"asset {a.GetType().Name} {a.name}",
        string s => '"' + s + '"',
        IFormattable f when v.GetType().IsPrimitive || v is Enum or Vector2 or Vector3 or Vector4 or Quaternion => f.ToString(null, CultureInfo.InvariantCulture),
        Color c => c.ToString(),
        Delegate => "delegate",
        IEnumerable e when depth < 4 => "[" + string.Join(", ", e.Cast<object?>().Take(64).Select(x => Value(x, depth + 1))) + "]",
        _ when depth < 4 && !v.GetType().IsPrimitive => v.GetType().Name + Fields(v, depth + 1),
        _ => v.GetType().Name,
    };
}
