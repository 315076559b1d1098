using System.Numerics;
using Bellarune.Platform;
using static Bellarune.Platform.Physics;

namespace Bellarune.Tests.Physics;

public class RaycastTests
{
    readonly HeadlessHost host = new();

    static T Put<T>(string name, Vector3 at) where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_line_cast_reports_the_first_collider_it_meets()
    {
        Put<BoxCollider>("Far", new Vector3(0, 0, 8));
        Put<BoxCollider>("Near", new Vector3(0, 0, 4));
        Put<BoxCollider>("Trigger", new Vector3(0, 0, 2)).isTrigger = true;
        host.Frame();

        Assert.True(Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit));
        Assert.Equal("Near", hit.gameObject!.name);
        Assert.Equal(hit.collider!.transform, hit.transform);
        Assert.Equal(new Vector3(0, 0, 3.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Equal(3.5f, hit.distance, 4);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        Put<BoxCollider>("Trigger", new Vector3(0, 0, 2)).isTrigger = true;
        host.Frame();
        Assert.False(Linecast(Vector3.Zero, new Vector3(0, 0, 10)));
        Assert.True(Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit, DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Trigger", hit.gameObject!.name);
    }

    [Theory]
    [InlineData(3.4f, false)]   // the line ends short of the box
    [InlineData(3.6f, true)]
    public void A_line_cast_stops_at_its_end(float endZ, bool hits)
    {
        Put<BoxCollider>("Box", new Vector3(0, 0, 4));
        host.Frame();
        Assert.Equal(hits, Linecast(Vector3.Zero, new Vector3(0, 0, endZ)));
    }

    [Fact]
    public void A_cast_starting_inside_a_collider_ignores_it()
    {
        Put<BoxCollider>("Around", Vector3.Zero).GetComponent<BoxCollider>()!.size = new Vector3(3, 3, 3);
        Put<BoxCollider>("Ahead", new Vector3(0, 0, 5));
        host.Frame();
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Ahead", hit.gameObject!.name);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("rotated box")]
    public void Round_and_turned_shapes_report_their_surface(string kind)
    {
        switch (kind)
        {
            case "sphere": Put<SphereCollider>("S", new Vector3(0, 0, 5)).radius = 1f; break;
            case "capsule":
                var c = Put<CapsuleCollider>("S", new Vector3(0, 0, 5));
                c.radius = 1f; c.height = 4f; c.direction = 0;
                break;
            default:
                var b = Put<BoxCollider>("S", new Vector3(0, 0, 5));
                b.transform.rotation = Mathf.Euler(0, 90, 0);
                b.size = new Vector3(2, 1, 10);
                break;
        }
        host.Frame();
        Assert.True(Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    [Fact]
    public void Scale_and_layers_count()
    {
        var box = Put<BoxCollider>("Big", new Vector3(0, 0, 5));
        box.transform.localScale = new Vector3(1, 1, 4);
        box.gameObject.layer = 2; // ignored by default casts
        host.Frame();
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, AllLayers));
        Assert.Equal(3f, hit.distance, 3);
    }

    [Fact]
    public void Overlap_queries_find_colliders_in_reach()
    {
        Put<SphereCollider>("A", new Vector3(1, 0, 0));
        Put<BoxCollider>("B", new Vector3(5, 0, 0));
        host.Frame();
        var found = OverlapSphere(Vector3.Zero, 1f);
        Assert.Equal(new[] { "A" }, found.Select(c => c.name));
        Assert.True(CheckSphere(new Vector3(4, 0, 0), 0.6f));
    }

    [Fact]
    public void Many_colliders_cast_the_same_as_few()
    {
        // A row of boxes spread along x, checked through the sorted sweep and the large list.
        for (int i = 0; i < 200; i++) Put<BoxCollider>("Box" + i, new Vector3(i * 1.5f, 0, 4));
        var wide = Put<BoxCollider>("Wide", new Vector3(100, 0, 10));
        wide.size = new Vector3(300, 1, 1);
        host.Frame();
        Assert.True(Raycast(new Vector3(150, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Box100", hit.gameObject!.name);
        Assert.True(Raycast(new Vector3(150.75f, 0, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Wide", hit.gameObject!.name);
    }
}
