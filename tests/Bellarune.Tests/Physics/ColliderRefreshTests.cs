/*
 * Compares what the physics world answers after a single frame with what the colliders give when
 * asked one by one. The random test builds a crowd with Build, then repeats a round of Apply, one
 * host frame and CheckCasts, and switches everything back on before the next round. One seeded
 * Random is passed through all of these, so a seed replays the same run only while the order and
 * number of draws stay the same. The two smaller tests make one known change each and check a
 * trigger contact or a repeated line cast.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Physics;

/// <summary>
/// Colliders are told when they move, so the physics works out only their shapes: whatever changes
/// a collider (its own place, turn or scale, an object above it, a new parent, its size, being
/// switched off and on) shows in the very next step's casts and triggers, checked against every
/// collider worked out from its transform as it stands.
/// </summary>
public class ColliderRefreshTests
{
    /// <summary>
    /// Values are drawn through Enum.GetValues, so a new one is used at once, but does nothing
    /// until Apply has a case for it. Nothing has no case on purpose of its effect: the collider is
    /// left alone and still aimed at.
    /// </summary>
    enum Change { Move, Turn, Scale, MoveParent, TurnOrScaleParent, Reparent, Resize, Reenable, Reactivate, Nothing }

    sealed class Crowd
    {
        /// <summary>
        /// These are the roots and are never given a parent themselves; Reparent picks its targets
        /// here.
        /// </summary>
        public readonly List<SceneObject> groups = new();
        /// <summary>
        /// Holds the colliders in order of creation, under names that are unique, which CheckCasts
        /// needs to match hits.
        /// </summary>
        public readonly List<Collider> colliders = new();
    }

    static Collider AddShape(SceneObject o, Random rng)
    {
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        switch (rng.Next(3))
        {
            case 0:
                var b = o.AddComponent<BoxCollider>();
                b.size = new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 10));
                return b;
            case 1:
                var s = o.AddComponent<SphereCollider>();
                s.radius = R(0.2f, 1.5f);
                return s;
            default:
                var k = o.AddComponent<CapsuleCollider>();
                k.radius = R(0.1f, 1); k.height = R(0.5f, 5); k.direction = rng.Next(3);
                return k;
        }
    }

    // Groups of colliders under empty parents, some two levels down, one group riding on a moving body.
    static Crowd Build(Random rng)
    {
        var crowd = new Crowd();
        for (int g = 0; g < 8; g++)
        {
            var root = new SceneObject("G" + g);
            root.transform.position = new Vector3(rng.Next(-10, 11), 0, rng.Next(-10, 11));
            // This group drifts by 0.03 and -0.02 each 0.02 s frame, so its colliders change place
            // even in rounds where Apply does not touch them.
            if (g == 0) root.AddComponent(new Rigidbody { useGravity = false, detectCollisions = false, velocity = new Vector3(1.5f, 0, -1f) });
            crowd.groups.Add(root);
            for (int i = 0; i < 4; i++)
            {
                var o = new SceneObject($"G{g}C{i}");
                // The fourth collider hangs under the third of its group, the last one added to
                // the list, so changes to that third one must reach it as well.
                var parent = i == 3 ? crowd.colliders[^1].transform : root.transform;
                o.transform.SetParent(parent, false);
                o.transform.localPosition = new Vector3(rng.Next(-3, 4), rng.Next(0, 3), rng.Next(-3, 4));
                var c = AddShape(o, rng);
                // About a quarter are triggers, which the default casts must leave out.
                c.isTrigger = rng.Next(4) == 0;
                crowd.colliders.Add(c);
            }
        }
        return crowd;
    }

    static void Apply(Change change, Collider c, Crowd crowd, Random rng)
    {
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var t = c.transform;
        switch (change)
        {
            case Change.Move: t.position += new Vector3(R(-3, 3), R(-1, 1), R(-3, 3)); break;
            case Change.Turn: t.rotation = Mathf.Euler(R(0, 360), R(0, 360), R(0, 360)); break;
            case Change.Scale: t.localScale = new Vector3(R(0.4f, 2.5f), R(0.4f, 2.5f), R(0.4f, 2.5f)); break;
            // The parent is never null: Build puts each collider under one, and Reparent only
            // swaps it for a group. For a nested collider this moves another collider too.
            case Change.MoveParent: t.parent!.position += new Vector3(R(-3, 3), 0, R(-3, 3)); break;
            case Change.TurnOrScaleParent:
                // Acting on the root shifts the whole group, including colliders two levels down.
                // The scale is the same on all axes, unlike that of Change.Scale.
                if (rng.Next(2) == 0) t.root.rotation = Mathf.Euler(0, R(0, 360), 0);
                else t.root.localScale = Vector3.One * R(0.5f, 2f);
                break;
            case Change.Reparent:
                // Under another group (the moving body's now and then), keeping its place or not.
                var to = crowd.groups[rng.Next(crowd.groups.Count)].transform;
                // Skips a group it is already a child of, and a target below itself, which would
                // make a loop.
                if (!t.IsChildOf(to) && !to.IsChildOf(t)) t.SetParent(to, rng.Next(2) == 0);
                break;
            case Change.Resize:
                switch (c)
                {
                    case BoxCollider b: b.size = new Vector3(R(0.2f, 4), R(0.2f, 4), R(0.2f, 4)); b.center = new Vector3(R(-1, 1), 0, R(-1, 1)); break;
                    case SphereCollider s: s.radius = R(0.2f, 2); s.center = new Vector3(0, R(-1, 1), 0); break;
                    case CapsuleCollider k: k.height = R(0.5f, 6); k.radius = R(0.1f, 1.2f); k.direction = rng.Next(3); break;
                }
                break;
            case Change.Reenable:
                // Off, moved while off, and on again before the step, or left off for it.
                c.enabled = false;
                t.position += new Vector3(R(-2, 2), 0, R(-2, 2));
                // Two times in three it is back before the step; otherwise it stays off through
                // the check and must be missing from the casts.
                if (rng.Next(3) > 0) c.enabled = true;
                break;
            case Change.Reactivate:
                c.gameObject.SetActive(false);
                // Moved while inactive, so the new place has to be picked up on activation. A
                // nested child goes inactive along with it.
                t.localPosition += new Vector3(R(-2, 2), 0, R(-2, 2));
                if (rng.Next(3) > 0) c.gameObject.SetActive(true);
                break;
        }
    }

    // The casts the world answers against the same casts tried on each collider as it stands now.
    static void CheckCasts(Crowd crowd, Random rng, IEnumerable<Collider> aimedAt, string where)
    {
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var rays = new List<Ray>();
        // Directions are kept fairly level, with a rise of at most 0.3 before normalizing, because
        // the crowd is spread wide but not high.
        for (int n = 0; n < 40; n++)
            rays.Add(new Ray(new Vector3(R(-25, 25), R(-3, 5), R(-25, 25)), Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)))));
        // Every changed one is aimed at from a little way off, from a side of its own.
        foreach (var c in aimedAt)
        {
            // Random rays could miss a changed collider altogether. This one starts 12 units from
            // its present centre, well within the 60 unit reach, and one left switched off gets
            // its ray too.
            var at = c.bounds.center;
            var from = at + Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))) * 12f;
            rays.Add(new Ray(from, Vector3.Normalize(at - from)));
        }
        foreach (var ray in rays)
        {
            var expected = new List<(float d, string name)>();
            // The plain answer: each collider is tried alone, with the filters a default cast
            // applies. activeInHierarchy is needed because a nested collider can be hidden by its
            // parent.
            foreach (var c in crowd.colliders)
                if (c.enabled && c.gameObject.activeInHierarchy && !c.isTrigger && c.Raycast(ray, out var h, 60f)) expected.Add((h.distance, c.name));
            var hits = Platform.Physics.RaycastAll(ray.origin, ray.direction, 60f);
            // Both name lists are sorted first, so this checks which colliders were hit and not
            // the order RaycastAll gives them in.
            Assert.True(expected.Select(e => e.name).Order().SequenceEqual(hits.Select(h => h.collider!.name).Order()),
                $"{where}: a cast from {ray.origin} met [{string.Join(", ", hits.Select(h => h.collider!.name).Order())}], the colliders as they stand [{string.Join(", ", expected.Select(e => e.name).Order())}]");
            foreach (var hit in hits)
                Assert.Equal(expected.First(e => e.name == hit.collider!.name).d, hit.distance, 1e-3f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void After_any_change_the_next_step_sees_every_collider_where_it_now_is(int seed)
    {
        // Each check follows just one Frame, so a frame of this length has to include a physics
        // step.
        var host = new HeadlessHost(frameTime: 0.02f);
        var rng = new Random(seed);
        var crowd = Build(rng);
        host.Frame();
        // With nothing to aim at, only the 40 random rays run; a failure here lies in the first
        // build-up and not in a refresh.
        CheckCasts(crowd, rng, [], $"seed {seed}, at the start");
        var kinds = Enum.GetValues<Change>();
        for (int step = 0; step < 40; step++)
        {
            var changed = new List<(Change what, Collider c)>();
            // One to four changes per round, as the start value is drawn once. The same collider
            // can come up twice, so changes may stack before the step.
            for (int k = rng.Next(1, 5); k > 0; k--)
            {
                var c = crowd.colliders[rng.Next(crowd.colliders.Count)];
                var what = kinds[rng.Next(kinds.Length)];
                Apply(what, c, crowd, rng);
                changed.Add((what, c));
            }
            // What was switched off for a step comes back for the next.
            host.Frame();
            CheckCasts(crowd, rng, changed.Select(x => x.c), $"seed {seed} step {step} after {string.Join(", ", changed.Select(x => $"{x.what} {x.c.name}"))}");
            // No frame runs after this, so coming back on is handled in the same step as the next
            // round's changes. activeSelf is tested because each object's own flag is what Apply
            // cleared.
            foreach (var c in crowd.colliders)
            {
                if (!c.gameObject.activeSelf) c.gameObject.SetActive(true);
                if (!c.enabled) c.enabled = true;
            }
        }
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("re-parented")]
    [InlineData("carried")]
    [InlineData("scaled")]
    [InlineData("resized")]
    [InlineData("re-enabled")]
    public void A_changed_trigger_meets_what_it_now_touches_at_the_next_step(string how)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var walker = new SceneObject("Walker");
        var her = walker.AddComponent<CapsuleCollider>();
        walker.AddComponent(new Rigidbody { isKinematic = true });
        // A still post far off: two still colliders never meet, a carried one does.
        var post = new SceneObject("Post");
        post.transform.position = new Vector3(20, 0, 0);
        var postBox = post.AddComponent<BoxCollider>();
        var holder = new SceneObject("Holder");
        holder.transform.position = new Vector3(20, 0, 0);
        var gate = new SceneObject("Gate");
        // Keeping the local place puts the gate at x = 20, right inside the post.
        gate.transform.SetParent(holder.transform, false);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var world = host.Engine.GetSystem<PhysicsWorld>();
        host.Frame();
        Assert.False(world.InContact(box, her));
        // They overlap already, but neither has a body, so no contact is expected until the gate
        // is carried.
        Assert.False(world.InContact(box, postBox));
        Collider meets = her;
        switch (how)
        {
            case "moved": gate.transform.position = Vector3.Zero; break;
            case "parent moved": holder.transform.position = Vector3.Zero; break;
            // The new shelf stands at the origin and the gate's local place is zero, so the change
            // of parent alone brings it to her.
            case "re-parented": gate.transform.SetParent(new SceneObject("Shelf").transform, false); break;
            case "carried":
                // Picked up where it stands by something that moves: it is a mover from the next step.
                var cart = new SceneObject("Cart");
                cart.AddComponent(new Rigidbody { isKinematic = true });
                // The cart goes through a step first, leaving the new parent as the only change at
                // the one being tested.
                host.Frame();
                // Keeping its world place leaves the gate at x = 20 inside the post, so the
                // contact can only come from its now having a moving body above it.
                gate.transform.SetParent(cart.transform, true);
                meets = postBox;
                break;
            // A unit box stretched to 45 about x = 20 reaches from -2.5 to 42.5 and so covers her
            // at the origin.
            case "scaled": holder.transform.localScale = new Vector3(45, 1, 1); break;
            case "resized": box.size = new Vector3(45, 1, 1); break;
            case "re-enabled":
                box.enabled = false;
                // A step passes with the box off, so it has to be taken in afresh, at the place it
                // was moved to meanwhile.
                host.Frame();
                gate.transform.position = Vector3.Zero;
                box.enabled = true;
                break;
        }
        host.Frame();
        Assert.True(world.InContact(box, meets), $"{how}: the trigger did not meet {meets.name} at the next step");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cast_asked_again_meets_what_came_into_its_way_since(bool mover)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        // Still ones about the spot, so the casts near it are answered from what was looked up for the first.
        for (int i = 0; i < 10; i++) new SceneObject("Post" + i).AddComponent<BoxCollider>().transform.position = new Vector3(i - 5, 0, 3);
        var crate = new SceneObject("Crate");
        crate.transform.position = new Vector3(14, 0, 0);
        crate.AddComponent<BoxCollider>();
        if (mover) crate.AddComponent(new Rigidbody { isKinematic = true });
        host.Frame();
        var from = new Vector3(0, 0, -2);
        Assert.False(Platform.Physics.Linecast(from, new Vector3(0, 0, 2), out _));
        // A second miss close to the first, so an answer kept for this area would be in use before
        // the crate arrives.
        Assert.False(Platform.Physics.Linecast(from + new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 2), out _));
        // The crate now lies across the first line, and a lookup kept from before the frame would
        // still report a miss. With a body it is a mover, without one a still collider, and both
        // must be found.
        crate.transform.position = Vector3.Zero;
        host.Frame();
        Assert.True(Platform.Physics.Linecast(from, new Vector3(0, 0, 2), out var hit));
        Assert.Equal("Crate", hit.collider!.name);
    }
}
