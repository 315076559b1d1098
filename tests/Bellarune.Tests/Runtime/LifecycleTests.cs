/*
 * Pins down when lifecycle calls reach a component as its object is created, switched, run through
 * frames and destroyed. Most tests attach a recorder through Make, drive the headless host by
 * frames or seconds, and compare the shared journal with the exact expected order, clearing it
 * between phases so each comparison covers one phase. Others check the cached hierarchy activity
 * against a plain walk up the parents, the count of fixed steps, and what the lookups by name,
 * path and tag can see.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

public class LifecycleTests
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    /// <summary>
    /// Label and journal are set before the recorder is attached, because on an active object Awake
    /// and OnEnable run inside AddComponent and would otherwise be written under the default label
    /// into the recorder's own list. Without a given object, a new one named after the label is
    /// made.
    /// </summary>
    Recorder Make(string label, SceneObject? obj = null)
    {
        obj ??= new SceneObject(label);
        var r = new Recorder { label = label, journal = journal };
        obj.AddComponent(r);
        return r;
    }

    [Fact]
    public void Activation_first_frame_and_destruction_run_in_engine_order()
    {
        var a = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        journal.Clear();

        host.Frame();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, journal);
        journal.Clear();

        Component.Destroy(a.gameObject);
        Assert.Empty(journal); // takes effect at the end of the frame
        host.Frame();
        // The destroyed object still gets the whole of this frame's updates; only then is it
        // disabled and destroyed.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.False(a.Alive);
    }

    // Whether an object is active in the hierarchy is kept between looks; a seeded run of switches
    // and re-parentings anywhere in a small forest, looked at after every change, always agrees with
    // walking up the parents.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Active_in_the_hierarchy_follows_every_switch_and_move_of_the_objects_above(int seed)
    {
        var rng = new Random(seed);
        var all = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("o" + i);
            // A parent is picked only from objects made earlier, so the forest starts without
            // cycles; about three in four objects get one, and the first is always a root.
            if (i > 0 && rng.Next(4) > 0) o.transform.SetParent(all[rng.Next(all.Count)].transform);
            all.Add(o);
        }
        // The reference answer: active only if the object and each ancestor are switched on,
        // worked out afresh on every call.
        static bool Walked(SceneObject o)
        {
            for (var t = o.transform; t != null; t = t.parent) if (!t.gameObject.activeSelf) return false;
            return true;
        }
        for (int step = 0; step < 400; step++)
        {
            var o = all[rng.Next(all.Count)];
            switch (rng.Next(3))
            {
                case 0: o.SetActive(!o.activeSelf); break;
                case 1:
                    var to = all[rng.Next(all.Count)];
                    // A target below the moved object is skipped, since that move would close a
                    // cycle. One in five of the remaining moves makes the object a root instead,
                    // and whether the world pose is kept is random too.
                    if (!to.transform.IsChildOf(o.transform)) o.transform.SetParent(rng.Next(5) == 0 ? null : to.transform, rng.Next(2) == 0);
                    break;
                default: break;
            }
            // Looked at in a random order, so kept answers of parents and children mix.
            foreach (var x in all.OrderBy(_ => rng.Next()))
                Assert.True(Walked(x) == x.activeInHierarchy, $"seed {seed} step {step}: {x.name}");
        }
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_children_follow_their_parent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        // The parent is off before the recorder is added, so the child is switched on itself yet
        // inactive in the hierarchy, and not even Awake may run.
        parent.SetActive(false);
        var r = Make("c", child);
        Assert.Empty(journal);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        host.Frame();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        journal.Clear();
        // The second activation brings OnEnable but no second Awake. Start comes only now because
        // the one earlier frame ran while the object was inactive.
        parent.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_component_wakes_but_does_not_start_until_enabled()
    {
        var obj = new SceneObject("o");
        // Awake depends on the object being active, not on the component being enabled, so it is
        // the only call made until the switch below.
        var r = new Recorder { label = "r", journal = journal, enabled = false };
        obj.AddComponent(r);
        host.Frame();
        Assert.Equal(new[] { "r.Awake" }, journal);
        journal.Clear();
        r.enabled = true;
        host.Frame();
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Delayed_destroy_waits_for_its_game_time()
    {
        var a = Make("a");
        Component.Destroy(a.gameObject, 0.5f);
        // 0.45 s is short of the 0.5 s delay; the further 0.1 s brings the total to 0.55 s and
        // past it.
        host.RunSeconds(0.45f);
        Assert.True(a.Alive);
        host.RunSeconds(0.1f);
        Assert.False(a.Alive);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var a = Make("a");
        host.Frame();
        Component.Destroy(a);
        host.Frame();
        Assert.False(a.Alive);
        Assert.True(a.gameObject.Alive);
        // The component reference still gives its object after destruction, but the object no
        // longer lists the component.
        Assert.Null(a.gameObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var obj = new SceneObject("f");
        var f = obj.AddComponent<FixedCounter>();
        host.RunSeconds(1f);
        // Fifty steps in one second of game time is one step every 0.02 s.
        Assert.Equal(50, f.steps);
        Time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(50, f.steps);
        // At time scale zero, real time keeps running while game time stands still, so the step
        // count cannot grow.
        Assert.True(Time.unscaledDeltaTime > 0);
        Assert.Equal(0f, Time.deltaTime);
    }

    class FixedCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        var house = new SceneObject("House");
        var kitchen = new SceneObject("Kitchen");
        kitchen.transform.SetParent(house.transform);
        var toaster = new SceneObject("Toaster") { tag = "Prop" };
        toaster.transform.SetParent(kitchen.transform);
        Assert.Same(toaster, SceneObject.Find("House/Kitchen/Toaster"));
        Assert.Same(toaster, SceneObject.Find("Toaster"));
        Assert.Same(toaster, SceneObject.FindWithTag("Prop"));
        // Only the middle object is switched off; the toaster drops out of the global lookups
        // through its parent.
        kitchen.SetActive(false);
        Assert.Null(SceneObject.Find("Toaster"));
        Assert.Null(SceneObject.FindWithTag("Prop"));
        // A search from a known transform walks the children whether or not they are active.
        Assert.Same(toaster.transform, house.transform.Find("Kitchen/Toaster"));
    }
}
