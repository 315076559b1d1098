/*
 * Runs rigid bodies in a headless engine and checks how they fall, rest, slide, turn and answer to
 * pushes. The constructor lays one static floor with its top at y = 0. A test then adds its
 * bodies, mostly through Crate, lets simulated time pass with RunSeconds and compares position,
 * velocity or rotation with hand-worked values. The host field is initialised before the
 * constructor body, so the engine exists before the floor does.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Physics;

public class RigidbodyTests
{
    readonly HeadlessHost host = new();

    public RigidbodyTests()
    {
        // Centre at -0.5 and height 1 put the top at y = 0, so a crate at rest has its centre at
        // 0.5.
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
    }

    static Rigidbody Crate(Vector3 at, Action<Rigidbody>? setup = null)
    {
        var o = new SceneObject("Crate");
        o.transform.position = at;
        o.AddComponent<BoxCollider>();
        var rb = new Rigidbody();
        // Setup runs before the body joins the object, so flags such as isKinematic hold from its
        // first step.
        setup?.Invoke(rb);
        o.AddComponent(rb);
        return rb;
    }

    [Fact]
    public void Falls_and_comes_to_rest_on_the_floor()
    {
        var rb = Crate(new Vector3(0, 3, 0));
        host.RunSeconds(0.3f);
        Assert.True(rb.position.Y < 2.7f, "should be falling");
        host.RunSeconds(2f);
        Assert.Equal(0.5f, rb.position.Y, 2);
        Assert.True(rb.velocity.Length() < 0.05f);
        // Comparing the resting height with itself to four decimals catches slow sinking or jitter
        // that the two-decimal check above lets through.
        float y = rb.position.Y;
        host.RunSeconds(1f);
        Assert.Equal(y, rb.position.Y, 4);
    }

    [Fact]
    public void A_sphere_rests_on_a_box()
    {
        var o = new SceneObject("Ball");
        o.transform.position = new Vector3(0, 2, 0);
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        host.RunSeconds(2f);
        Assert.Equal(0.5f, rb.position.Y, 2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Kinematic_or_gravity_off_bodies_stay_put(bool kinematic, bool noGravity)
    {
        var rb = Crate(new Vector3(0, 3, 0), r => { r.isKinematic = kinematic; r.useGravity = !noGravity; });
        host.RunSeconds(1f);
        Assert.Equal(3f, rb.position.Y, 4);
    }

    [Fact]
    public void Frozen_axes_do_not_move_or_turn()
    {
        var rb = Crate(new Vector3(0, 3, 0), r => r.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation);
        rb.velocity = new Vector3(1, 5, 0);
        rb.angularVelocity = new Vector3(0, 3, 0);
        host.RunSeconds(1f);
        Assert.Equal(3f, rb.position.Y, 4);
        Assert.Equal(1f, rb.position.X, 1);
        Assert.Equal(Quaternion.Identity, rb.rotation);

        var free = Crate(new Vector3(5, 3, 0), r => { r.useGravity = false; r.angularDrag = 0; });
        // A quarter turn per second for one second gives 90 degrees, with angular drag at zero so
        // that nothing is lost.
        free.angularVelocity = new Vector3(0, MathF.PI / 2, 0);
        host.RunSeconds(1f);
        Assert.Equal(90f, free.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void Drag_slows_a_fall()
    {
        var plain = Crate(new Vector3(0, 50, 0));
        var dragged = Crate(new Vector3(5, 50, 0), r => r.drag = 5f);
        host.RunSeconds(1f);
        // At 9.81 m/s² a free fall covers about 4.9 m in a second; with drag 5 it is about 1.6 m,
        // nearing a steady 9.81 / 5 = 1.96 m/s.
        Assert.True(dragged.position.Y > plain.position.Y + 2f);
        Assert.True(dragged.velocity.Y > -2.5f, $"falls at {dragged.velocity.Y}");
    }

    [Fact]
    public void Move_position_takes_effect_at_the_next_step()
    {
        var rb = Crate(new Vector3(0, 3, 0), r => r.isKinematic = true);
        rb.MovePosition(new Vector3(2, 3, 0));
        Assert.Equal(0f, rb.position.X);
        host.RunSeconds(0.05f);
        Assert.Equal(2f, rb.position.X);
    }

    [Fact]
    public void Friction_stops_a_sliding_crate()
    {
        var rb = Crate(new Vector3(0, 0.5f, 0));
        rb.velocity = new Vector3(3, 0, 0);
        host.RunSeconds(2f);
        Assert.True(rb.velocity.Length() < 0.01f);
        // The sliding distance is v² / (2μg), so this range accepts a friction between about 0.4
        // and 1.5.
        Assert.InRange(rb.position.X, 0.3f, 1.2f);
    }

    [Fact]
    public void Forces_push_by_mass_and_an_off_centre_push_turns()
    {
        var rb = Crate(new Vector3(0, 3, 0), r => { r.useGravity = false; r.mass = 2f; r.angularDrag = 0; });
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // The impulse is divided by the mass, 4 / 2 = 2; the velocity change below ignores mass
        // and adds its full 4.
        Assert.Equal(2f, rb.velocity.X, 4);
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(6f, rb.velocity.X, 4);
        rb.velocity = Vector3.Zero;
        // The arm (1, 0, 0) crossed with (0, 0, 2) gives a turning push of (0, -2, 0), hence the
        // negative Y spin.
        rb.AddForceAtPosition(new Vector3(0, 0, 2), rb.position + new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.velocity.Z, 4);
        Assert.True(rb.angularVelocity.Y < 0, "a push on the +x side towards +z turns it clockwise from above");
        rb.AddForce(new Vector3(0, 100, 0));   // a force acts over the next step only
        host.RunSeconds(0.05f);
        float vy = rb.velocity.Y;
        Assert.True(vy > 0);
        host.RunSeconds(0.1f);
        Assert.Equal(vy, rb.velocity.Y, 4);
        rb.isKinematic = true;
        rb.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        Assert.Equal(0f, rb.velocity.X, 4);
    }
}
