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
        // Into a list kept from frame to frame: emptied first, then the same colliders.
        var into = new List<Collider> { found[0], found[0] };
        Assert.Same(into, OverlapSphere(new Vector3(4.5f, 0, 0), 1f, into));
        Assert.Equal(new[] { "B" }, into.Select(c => c.name));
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

    // Casts only try the shapes whose boxes the line passes through; a crowd of turned, scaled and round
    // shapes, cast at from every side (along the axes too, and grazing the faces of a grid of cubes),
    // finds the same nearest hit and the same list as trying every collider on its own.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_cast_through_a_crowd_finds_what_trying_every_collider_finds(int seed, bool grid)
    {
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Collider>();
        for (int i = 0; i < 150; i++)
        {
            var at = grid ? new Vector3(rng.Next(-6, 7), rng.Next(-2, 3), rng.Next(-6, 7)) : new Vector3(R(-12, 12), R(-3, 3), R(-12, 12));
            Collider c;
            switch (grid ? 0 : rng.Next(4))
            {
                case 0: c = Put<BoxCollider>("C" + i, at); break;
                case 1:
                    var b = Put<BoxCollider>("C" + i, at);
                    b.size = new Vector3(R(0.1f, 3), R(0.1f, 3), R(0.1f, 12));
                    b.transform.rotation = Mathf.Euler(R(0, 360), R(0, 360), R(0, 360));
                    b.transform.localScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
                    c = b;
                    break;
                case 2: var s = Put<SphereCollider>("C" + i, at); s.radius = R(0.1f, 2); c = s; break;
                default:
                    var k = Put<CapsuleCollider>("C" + i, at);
                    k.radius = R(0.1f, 1); k.height = R(0.5f, 6); k.direction = rng.Next(3);
                    k.transform.rotation = Mathf.Euler(R(0, 360), R(0, 360), 0);
                    c = k;
                    break;
            }
            all.Add(c);
        }
        host.Frame();
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (int n = 0; n < 400; n++)
        {
            var origin = grid ? new Vector3(rng.Next(-8, 9) + 0.5f * rng.Next(2), rng.Next(-3, 4) + 0.5f * rng.Next(2), rng.Next(-8, 9))
                : new Vector3(R(-15, 15), R(-4, 4), R(-15, 15));
            var dir = n % 3 == 0 ? axes[rng.Next(6)] : Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            float reach = n % 4 == 0 ? float.PositiveInfinity : R(1, 30);

            var expected = new List<(float d, Collider c)>();
            foreach (var c in all)
                if (c.Raycast(new Ray(origin, dir), out var h, float.IsInfinity(reach) ? 1e5f : reach)) expected.Add((h.distance, c));

            bool any = Raycast(origin, dir, out var hit, reach);
            Assert.Equal(expected.Count > 0, any);
            if (any)
            {
                // (the lone collider's cast rounds its direction once more)
                Assert.Equal(expected.Min(e => e.d), hit.distance, 1e-4f);
                Assert.Contains(expected, e => e.c == hit.collider && MathF.Abs(e.d - hit.distance) < 1e-4f);
            }
            var list = RaycastAll(origin, dir, reach);
            Assert.Equal(expected.Select(e => e.c.name).Order(), list.Select(h => h.collider!.name).Order());
        }
    }
}

/// <summary>
/// Queries look up still colliders by the ground they cover (and walk the sweep for a box over much
/// of it): near or far, inside the grid or beyond its edges, they find what trying every collider
/// finds, in the sweep's order (the wide ones first, then by their left edges).
/// </summary>
public class QueryGridTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Box_queries_near_and_far_find_every_collider_they_meet_in_sweep_order(int seed)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // Boxes square to the world, so a box meets one exactly when their bounds meet: a lawn reaching
        // far past everything else, long walls, a crowd of triggers and solids, and two movers.
        var all = new List<BoxCollider>();
        BoxCollider Put(string name, Vector3 at, Vector3 size)
        {
            var b = new SceneObject(name).AddComponent<BoxCollider>();
            b.transform.position = at;
            b.size = size;
            all.Add(b);
            return b;
        }
        Put("Lawn", Vector3.Zero, new Vector3(400, 0.2f, 300));
        for (int i = 0; i < 6; i++)
            Put("Wall" + i, new Vector3(R(-20, 20), 1.5f, R(-20, 20)), i % 2 == 0 ? new Vector3(R(9, 30), 3, 0.2f) : new Vector3(0.2f, 3, R(9, 30)));
        for (int i = 0; i < 120; i++)
        {
            var b = Put("C" + i, new Vector3(R(-25, 25), R(0, 3), R(-25, 25)), new Vector3(R(0.2f, 4), R(0.2f, 2), R(0.2f, 4)));
            b.isTrigger = rng.Next(5) == 0;
            if (i < 2) b.gameObject.AddComponent(new Rigidbody { isKinematic = true });
        }
        host.Frame();
        static bool Wide(Collider c) => c.bounds.max.X - c.bounds.min.X > 8f;
        for (int n = 0; n < 300; n++)
        {
            // Small boxes about her, boxes over much of the grid, and boxes far off beyond its edges.
            var at = n % 5 == 0 ? new Vector3(R(-180, 180), R(-1, 2), R(-140, 140)) : new Vector3(R(-28, 28), R(-1, 3), R(-28, 28));
            var half = n % 7 == 0 ? new Vector3(R(10, 40), 2, R(10, 40)) : new Vector3(R(0.1f, 3), R(0.1f, 2), R(0.1f, 3));
            var found = Platform.Physics.OverlapBox(at, half, Quaternion.Identity, Platform.Physics.AllLayers, QueryTriggerInteraction.Collide);
            var expected = all.Where(c =>
            {
                var b = c.bounds;
                return b.min.X <= at.X + half.X && b.max.X >= at.X - half.X && b.min.Y <= at.Y + half.Y && b.max.Y >= at.Y - half.Y
                    && b.min.Z <= at.Z + half.Z && b.max.Z >= at.Z - half.Z;
            }).Select(c => c.name).Order();
            Assert.Equal(expected, found.Select(c => c.name).Order());
            // The sweep's order: the wide ones first, then the rest by their left edges.
            int narrow = Array.FindIndex(found, c => !Wide(c));
            if (narrow < 0) continue;
            Assert.All(found[narrow..], c => Assert.False(Wide(c), $"seed {seed} query {n}: wide {c.name} after a narrow one"));
            for (int i = narrow + 1; i < found.Length; i++)
                Assert.True(found[i - 1].bounds.min.X <= found[i].bounds.min.X, $"seed {seed} query {n}: {found[i - 1].name} before {found[i].name}");
        }
    }
}
