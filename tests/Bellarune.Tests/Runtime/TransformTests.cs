/*
 * Checks the arithmetic and the hierarchy rules of transforms: how a child's world pose follows
 * from its parent, what reparenting preserves, and how siblings are ordered. The rotation and lerp
 * helpers are compared with System.Numerics as the reference. Vectors are compared through Near,
 * because rotations leave small rounding errors.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

public class TransformTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Passes within a distance of 0.0001, measured on the whole vector and not per axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_position_rotation_and_scale()
    {
        var p = new SceneObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = Mathf.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        // Attached without keeping the world pose, so the child's own rotation and scale stay
        // neutral and its world pose comes from the parent alone.
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // +Z turned 90 degrees about Y points along +X; scaled by 2.
        Near(new Vector3(12, 0, 0), c.transform.position);
        Near(new Vector3(1, 0, 0), c.transform.forward);
        Near(new Vector3(0, 90, 0), c.transform.eulerAngles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_one(bool keepWorld)
    {
        var p = new SceneObject("p");
        p.transform.position = new Vector3(5, 1, 0);
        p.transform.rotation = Mathf.Euler(0, 45, 0);
        var c = new SceneObject("c");
        c.transform.position = new Vector3(1, 2, 3);
        c.transform.SetParent(p.transform, keepWorld);
        // The child was placed at (1, 2, 3) while it had no parent, so those numbers were both its
        // world and its local position; the flag decides which of the two still reads so under the
        // moved and turned parent.
        if (keepWorld) Near(new Vector3(1, 2, 3), c.transform.position);
        else Near(new Vector3(1, 2, 3), c.transform.localPosition);
        Assert.Same(p.transform, c.transform.parent);
        Assert.Single(p.transform.Children);
        // Having a parent takes an object off the scene's root list.
        Assert.DoesNotContain(c, SceneManager.GetActiveScene().Roots);
    }

    [Fact]
    public void Children_keep_their_order_and_cannot_contain_their_parent()
    {
        var p = new SceneObject("p");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).transform.SetParent(p.transform);
        Assert.Equal(names, p.transform.Children.Select(t => t.gameObject.name));
        p.transform.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, p.transform.Children.Select(t => t.gameObject.name));
        // After the reordering, child 0 is "b". Making it the parent of its own parent would close
        // a cycle, so the call must throw.
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(p.transform.GetChild(0)));
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        // The results must come back between 0 and 360 degrees: 270 and 350 would fail if returned
        // as -90 and -10.
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(0, 270, 0), new Vector3(350, 5, 0) })
            Near(e, Mathf.ToEuler(Mathf.Euler(e)));
    }

    [Theory]
    // Quarter and half turns and tilted ones; the lerp inside, at and past its ends.
    [InlineData(0f, 90f, 0f, 0.5f)]
    [InlineData(90f, 0f, 180f, 1f)]
    [InlineData(-35f, 120f, 17f, -0.25f)]
    [InlineData(10f, 20f, 30f, 1.75f)]
    public void Directions_turn_and_lerp_as_the_vector_library_does(float pitch, float yaw, float roll, float t)
    {
        var q = Mathf.Euler(pitch, yaw, roll);
        var o = new SceneObject("o");
        o.transform.rotation = Mathf.Euler(pitch, yaw, roll);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(-2.5f, 0.3f, 7f) })
        {
            Near(Vector3.Transform(v, q), Mathf.Rotate(q, v));
            // The object has no parent and unit scale, so turning a direction is its rotation and
            // nothing else.
            Near(Vector3.Transform(v, o.transform.rotation), o.transform.TransformDirection(v));
            // The factor is not clamped: for the X unit vector the far end is (-2, 1, 1), and 1.75
            // goes beyond it to (-4.25, 1.75, 1.75).
            Near(Vector3.Lerp(v, -3 * v + Vector3.One, t), Mathf.LerpUnclamped(v, -3 * v + Vector3.One, t));
        }
        Near(Vector3.Transform(Vector3.UnitZ, o.transform.rotation), o.transform.forward);
        Near(Vector3.Transform(Vector3.UnitX, o.transform.rotation), o.transform.right);
        Near(Vector3.Transform(Vector3.UnitY, o.transform.rotation), o.transform.up);
    }
}
