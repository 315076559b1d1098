using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Physics;

/// <summary>
/// The trigger sweep against the rules checked pair by pair: crowds of small and wide (over 8 m)
/// boxes, static and moving, solid and trigger, moved about for a few steps.
/// </summary>
public class TriggerSweepTests
{
    sealed record Box(SceneObject obj, BoxCollider col, bool mover, bool trigger);

    [Theory]
    // seed, boxes, share of wide ones, share of movers, share of triggers
    [InlineData(1, 40, 0.0, 0.2, 0.5)]
    [InlineData(2, 60, 0.2, 0.2, 0.4)]
    [InlineData(3, 60, 0.5, 0.1, 0.3)]
    [InlineData(4, 30, 0.3, 0.5, 0.7)]
    [InlineData(5, 80, 0.1, 0.05, 0.2)]
    public void Every_overlapping_pair_with_a_trigger_and_a_mover_is_in_contact_and_no_other(int seed, int count, double wide, double movers, double triggers)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var rng = new Random(seed);
        var boxes = new List<Box>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("B" + i);
            bool mover = rng.NextDouble() < movers, trigger = rng.NextDouble() < triggers;
            if (mover) o.AddComponent(new Rigidbody { isKinematic = true });
            var c = o.AddComponent<BoxCollider>();
            c.isTrigger = trigger;
            // A few very narrow or very wide ones, so the widest small box sets how far left the sweep looks.
            float w = rng.NextDouble() < wide ? 8.5f + (float)rng.NextDouble() * 20 : 0.2f + (float)rng.NextDouble() * (rng.NextDouble() < 0.2 ? 7.5f : 2f);
            c.size = new Vector3(w, 0.5f + (float)rng.NextDouble() * 2, 0.5f + (float)rng.NextDouble() * 3);
            o.transform.position = Place(rng);
            boxes.Add(new Box(o, c, mover, trigger));
        }
        var world = host.Engine.GetSystem<PhysicsWorld>();
        for (int step = 0; step < 6; step++)
        {
            host.Frame();
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    bool? overlap = Overlap(a, b);
                    if (overlap == null) continue; // within a hair of touching: either answer is fair
                    bool expected = overlap.Value && (a.trigger || b.trigger) && (a.mover || b.mover);
                    Assert.True(expected == world.InContact(a.col, b.col),
                        $"seed {seed} step {step}: {a.obj.name} and {b.obj.name} should {(expected ? "" : "not ")}be in contact");
                }
            // The movers move on, and now and then a static box is moved by hand (a door, a gate).
            foreach (var x in boxes)
                if (x.mover || rng.NextDouble() < 0.05) x.obj.transform.position = Place(rng);
        }
    }

    static Vector3 Place(Random rng) =>
        new((float)(rng.NextDouble() * 60 - 30), (float)(rng.NextDouble() * 3), (float)(rng.NextDouble() * 8 - 4));

    static bool? Overlap(Box a, Box b)
    {
        Vector3 pa = a.obj.transform.position, pb = b.obj.transform.position, ha = a.col.size / 2, hb = b.col.size / 2;
        float gap = float.MaxValue;
        bool apart = false;
        for (int k = 0; k < 3; k++)
        {
            float d = MathF.Abs(pa[k] - pb[k]) - (ha[k] + hb[k]);
            gap = MathF.Min(gap, MathF.Abs(d));
            if (d > 0) apart = true;
        }
        if (gap < 1e-3f) return null;
        return !apart;
    }
}
