/*
 * Checks that instantiating a scene object gives an independent deep copy. The first test builds a
 * small hierarchy whose holder refers to objects, a transform, a component, an array and a list,
 * then checks that references to things under the copied root land on their counterparts in the
 * copy while references to things outside it stay as they were. The second copies an inactive
 * object and follows its lifecycle calls once it is switched on.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

public class InstantiateTests
{
    readonly HeadlessHost host = new();

    public sealed class Line { public string text = ""; public SceneObject? speaker; }

    public sealed class Holder : Component
    {
        public SceneObject? target;
        public Transform? targetTransform;
        public Holder? peer;
        public SceneObject[] items = [];
        public List<Line> lines = new();
        public SceneObject? outside;
        public int number;
    }

    [Fact]
    public void A_copy_is_deep_and_its_references_point_into_the_copy()
    {
        var world = new SceneObject("World");
        var root = new SceneObject("Prefab");
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform);
        var inactive = new SceneObject("Hidden");
        inactive.transform.SetParent(root.transform);
        inactive.SetActive(false);
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.target = child; h.targetTransform = child.transform; h.peer = hc; h.number = 7;
        // One entry lies under the copied root and one outside it, so the copied array must hold
        // the new child at index 0 and the very same world object at index 1.
        h.items = [child, world];
        h.lines.Add(new Line { text = "hi", speaker = child });
        h.outside = world;

        var copy = Component.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.transform.Find("Child")!.gameObject;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild, ch.target);
        Assert.Same(copyChild.transform, ch.targetTransform);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.peer);
        Assert.Same(copyChild, ch.items[0]);
        Assert.Same(world, ch.items[1]);
        Assert.Same(world, ch.outside);
        Assert.NotSame(h.lines, ch.lines);
        Assert.NotSame(h.lines[0], ch.lines[0]);
        Assert.Same(copyChild, ch.lines[0].speaker);
        Assert.Equal(7, ch.number);
        Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
        // Copying must not redirect the source: its target still hangs under the original root.
        Assert.Same(root, h.target!.transform.parent!.gameObject);
    }

    [Fact]
    public void A_copy_wakes_in_the_live_scene()
    {
        var journal = new List<string>();
        var src = new SceneObject("src");
        // Switched off before the recorder is added, so nothing wakes on the source and both
        // journals start empty.
        src.SetActive(false);
        src.AddComponent(new Recorder { journal = journal });
        var copy = Component.Instantiate(src);
        // The journal list is itself deep-copied, so the copy's calls land here and the test's own
        // list stays empty to the end.
        var copied = copy.GetComponent<Recorder>()!.journal;
        Assert.Empty(copied);
        copy.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, copied);
        Assert.Empty(journal);
        Assert.NotSame(src.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
    }
}
