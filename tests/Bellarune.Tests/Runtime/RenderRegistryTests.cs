using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

/// <summary>The renderers the window draws: those enabled on active objects, in the order they came.</summary>
public class RenderRegistryTests
{
    readonly HeadlessHost host = new();
    RenderRegistry Registry => host.Engine.GetSystem<RenderRegistry>();

    MeshRenderer[] Make(int count, bool isStatic = false) => Enumerable.Range(0, count).Select(i =>
    {
        var r = new SceneObject($"R{i}").AddComponent<MeshRenderer>();
        r.isStatic = isStatic;
        return r;
    }).ToArray();

    string Shown() => string.Join(" ", Registry.renderers.Select(r => r.name));

    [Fact]
    public void Switching_renderers_off_and_on_takes_out_exactly_those_and_keeps_the_order()
    {
        var r = Make(6);
        Assert.Equal("R0 R1 R2 R3 R4 R5", Shown());
        r[1].gameObject.SetActive(false);
        r[3].enabled = false;
        r[5].enabled = false; // the last one
        Assert.Equal("R0 R2 R4", Shown());
        r[3].enabled = true;  // back at the end, as it is enabled again
        r[1].gameObject.SetActive(true);
        Assert.Equal("R0 R2 R4 R3 R1", Shown());
        // Off and on again between two reads, and off twice: once each.
        r[2].enabled = false;
        r[2].enabled = true;
        r[0].gameObject.SetActive(false);
        r[0].enabled = false;
        Assert.Equal("R4 R3 R1 R2", Shown());
        Component.Destroy(r[4].gameObject);
        host.Frame();
        Assert.Equal("R3 R1 R2", Shown());
        // A copy is a renderer of its own, even though it was made from one in the list.
        var copy = Component.Instantiate(r[3].gameObject);
        copy.name = "Copy";
        Assert.Equal("R3 R1 R2 Copy", Shown());
        copy.SetActive(false);
        Assert.Equal("R3 R1 R2", Shown());
    }

    [Fact]
    public void A_static_renderer_leaving_or_coming_tells_the_batches()
    {
        var still = Make(3, isStatic: true);
        var moving = Make(1);
        int v = Registry.staticVersion;
        moving[0].enabled = false;
        Assert.Equal(v, Registry.staticVersion);
        still[1].enabled = false;
        Assert.Equal(v + 1, Registry.staticVersion);
        still[1].enabled = false; // already out: nothing changed
        Assert.Equal(v + 1, Registry.staticVersion);
        still[1].enabled = true;
        Assert.Equal(v + 2, Registry.staticVersion);
    }

    sealed class Rooms : ISceneProvider
    {
        public bool HasScene(string name) => name is "A" or "B";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            for (int i = 0; i < 300; i++)
                new SceneObject($"{name}{i}", scene).AddComponent<MeshRenderer>();
            yield return 1f;
        }
    }

    [Fact]
    public void A_scene_swap_leaves_only_the_new_scenes_renderers_and_the_ones_kept()
    {
        host.Engine.Scenes.AddProvider(new Rooms());
        var kept = new SceneObject("Kept").AddComponent<MeshRenderer>();
        Component.DontDestroyOnLoad(kept.gameObject);
        host.Engine.Scenes.LoadNow("A");
        host.Engine.Scenes.LoadNow("B");
        Assert.Equal(["Kept", .. Enumerable.Range(0, 300).Select(i => $"B{i}")], Registry.renderers.Select(r => r.name));
    }
}
