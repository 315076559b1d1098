/*
 * Checks how a CharacterController meets the world: falling, walls, corners, steps, ledges,
 * slopes, ceilings and other controllers. xUnit builds a new instance for each case, so the
 * constructor gives each its own host, a floor whose top is at y = 0 and a player half a unit
 * above it. Tests add obstacles with Box, usually drive her through Walk, which pairs each Move
 * with one host frame, and then read Pos, isGrounded and collisionFlags. Expected stopping places
 * come from the near face of a box less her radius of 0.4.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Physics;

public class CharacterControllerTests
{
    readonly HeadlessHost host = new();
    readonly CharacterController cc;

    public CharacterControllerTests()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var who = new SceneObject("Player");
        who.transform.position = new Vector3(0, 0.5f, 0);
        cc = who.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.4f;
        host.Frame();
    }

    static BoxCollider Box(string name, Vector3 at, Vector3 size, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.transform.rotation = Mathf.Euler(0, yaw, 0);
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// At rest on the floor this has Y = 0, so it is the point at her feet and not the middle of
    /// her capsule.
    /// </summary>
    Vector3 Pos => cc.transform.position;

    /// <summary>Walks like the player's movement step: a horizontal speed and gravity each frame.</summary>
    void Walk(Vector3 speed, float seconds)
    {
        int frames = (int)(seconds * 60);
        float vy = 0;
        for (int i = 0; i < frames; i++)
        {
            // Landing clears the fall speed, but gravity is added straight after, so even a
            // grounded frame asks for about 0.006 downward (20 / 60 / 60) and meets the floor
            // again.
            if (cc.isGrounded) vy = 0;
            vy -= 20f / 60f;
            cc.Move(new Vector3(speed.X, vy, speed.Z) / 60f);
            host.Frame();
        }
    }

    // A trim that stops only lines of sight (a camera's): the casts meet it, she walks on through it.
    [Fact]
    public void A_collider_that_blocks_no_bodies_stops_line_casts_but_not_her()
    {
        var trim = Box("Trim", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 4));
        trim.blocksBodies = false;
        Walk(Vector3.Zero, 0.5f);
        // The line starts on her own axis at x = 0, yet the hit must be the trim, so her own shape
        // may not be reported.
        Assert.True(Bellarune.Platform.Physics.Linecast(new Vector3(0, 1, 0), new Vector3(4, 1, 0), out var hit), "the line meets the trim");
        Assert.Same(trim, hit.collider);
        Walk(new Vector3(3, 0, 0), 1.5f);
        Assert.True(Pos.X > 3.5f, $"she stopped at {Pos.X:0.00}");
        // Solid, the same box stops her.
        trim.blocksBodies = true;
        // Back to the start for the second walk: the near face is at 2 - 0.1 = 1.9, so she should
        // halt near x = 1.5, where an open path would take her to 4.5.
        cc.transform.position = new Vector3(0, 0, 0);
        Walk(new Vector3(3, 0, 0), 1.5f);
        Assert.True(Pos.X < 1.6f, $"she walked through a wall to {Pos.X:0.00}");
    }

    [Fact]
    public void Falls_to_the_floor_and_is_grounded_there()
    {
        Assert.False(cc.isGrounded);
        Walk(Vector3.Zero, 1f);
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.Equal(0f, Pos.Y, 2);
    }

    [Fact]
    public void A_zero_move_keeps_the_last_contacts()
    {
        Walk(Vector3.Zero, 0.5f);
        Assert.True(cc.isGrounded);
        // Nothing is swept by a zero move, so the flags returned are those of the last real one,
        // while the velocity drops to zero.
        Assert.Equal(CollisionFlags.Below, cc.Move(Vector3.Zero));
        Assert.True(cc.isGrounded);
        Assert.Equal(Vector3.Zero, cc.velocity);
    }

    [Fact]
    public void Stops_at_a_wall_and_reports_the_side()
    {
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.2f));
        Walk(new Vector3(0, 0, 4), 2f);
        // Wall centre less half its thickness less her radius gives 2.5; unhindered she would have
        // covered 8.
        Assert.Equal(3f - 0.1f - 0.4f, Pos.Z, 2);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_met_at_an_angle()
    {
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.2f));
        Walk(new Vector3(2, 0, 2), 2f);
        Assert.Equal(2.5f, Pos.Z, 1);
        // Only the part of the speed into the wall is lost: two seconds at 2 along x would give 4,
        // with some slack left for the contact.
        Assert.True(Pos.X > 3.5f, $"slid only to x={Pos.X}");
    }

    [Fact]
    public void Walking_into_an_inside_corner_stops_in_it()
    {
        Box("WallN", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.2f));
        Box("WallE", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 10));
        Walk(new Vector3(3, 0, 3), 3f);
        Assert.Equal(2.5f, Pos.X, 2);
        Assert.Equal(2.5f, Pos.Z, 2);
        Assert.Equal(0f, Pos.Y, 2);
    }

    [Fact]
    public void Seams_between_floor_tiles_do_not_catch_the_feet()
    {
        // The tiles cover x from 1.5 to 9.5 with their tops level with the floor at y = 0, so the
        // 6 units walked cross several upright edges that must not count as sides.
        for (int i = 0; i < 8; i++) Box("Tile" + i, new Vector3(2 + i, -0.5f, 0), new Vector3(1, 1, 1));
        Walk(Vector3.Zero, 0.3f);
        Walk(new Vector3(3, 0, 0), 2f);
        Assert.Equal(6f, Pos.X, 1);
        Assert.Equal(0f, Pos.Y, 2);
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.None, cc.collisionFlags & CollisionFlags.Sides);
    }

    [Fact]
    public void Cannot_pass_through_a_thin_wall_even_when_fast()
    {
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.05f));
        // At this speed one move is 40 / 60, about 0.67, longer than both the wall's 0.05 and her
        // radius, so testing only the end position would miss the wall.
        Walk(new Vector3(0, 0, 40), 1f);
        Assert.True(Pos.Z < 3f, $"went through to z={Pos.Z}");
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        // The step rises from the ground with its front face at z = 2. The step offset is left at
        // its default, so the cases require it to allow 0.3 and refuse 0.6, where she stops at
        // 1.6.
        Box("Step", new Vector3(0, stepHeight / 2, 4), new Vector3(4, stepHeight, 4));
        Walk(new Vector3(0, 0, 3), 2f);
        if (climbs)
        {
            Assert.Equal(stepHeight, Pos.Y, 2);
            Assert.True(Pos.Z > 3f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.Equal(0f, Pos.Y, 2);
            Assert.Equal(2f - 0.4f, Pos.Z, 2);
        }
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_the_ground()
    {
        Box("Ledge", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        cc.transform.position = new Vector3(0, 2.05f, 0);
        Walk(Vector3.Zero, 0.2f);
        Assert.True(cc.isGrounded);
        // The ledge ends at x = 1 and its top is at y = 2. In 18 frames she goes 1.8, past 1 + 0.4
        // where her capsule clears the edge, and is still in the air when checked.
        Walk(new Vector3(6, 0, 0), 0.3f);
        Assert.False(cc.isGrounded);
        Assert.Equal(CollisionFlags.None, cc.collisionFlags & CollisionFlags.Below);
        Walk(Vector3.Zero, 1f);
        Assert.Equal(0f, Pos.Y, 2);
    }

    [Fact]
    public void Bumps_its_head_under_a_ceiling()
    {
        Box("Ceiling", new Vector3(0, 3, 0), new Vector3(4, 0.2f, 4));
        Walk(Vector3.Zero, 0.5f);
        // Her head is at 2 and the underside of the ceiling at 2.9, so only about 0.9 of the 2
        // asked for can be travelled.
        var flags = cc.Move(new Vector3(0, 2, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.True(Pos.Y + 2f <= 2.9f + 1e-3f);
    }

    [Fact]
    public void Does_not_walk_up_a_steep_slope()
    {
        Box("Ramp", new Vector3(0, 0, 5), new Vector3(4, 0.2f, 6)).transform.rotation = Mathf.Euler(-60, 0, 0);
        Walk(new Vector3(0, 0, 3), 3f);
        // A little height gained at the foot of the 60 degree ramp is tolerated, but 9 units of
        // walking must not carry her up it.
        Assert.True(Pos.Y < 1.0f, $"climbed to y={Pos.Y}");
    }

    [Fact]
    public void A_disabled_controller_neither_moves_nor_blocks()
    {
        Walk(Vector3.Zero, 0.5f);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(0, 0, 3);
        var otherCc = other.AddComponent<CharacterController>();
        otherCc.center = new Vector3(0, 1, 0);
        // The other controller goes through a frame while enabled, so switching it off has to take
        // away a shape the world already had.
        host.Frame();
        otherCc.enabled = false;
        Assert.Equal(CollisionFlags.None, otherCc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(0, 0, 3), other.transform.position);
        Walk(new Vector3(0, 0, 3), 2f);
        Assert.True(Pos.Z > 4f, "walked through the disabled controller");
    }

    [Fact]
    public void Another_controller_blocks()
    {
        Walk(Vector3.Zero, 0.5f);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(0, 0, 3);
        other.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        Walk(new Vector3(0, 0, 3), 2f);
        // The other controller keeps its default radius, which the 0.5 stands for; the 0.4 is her
        // own.
        Assert.Equal(3f - 0.5f - 0.4f, Pos.Z, 2);
    }

    [Fact]
    public void Simple_move_falls_under_gravity_and_walks()
    {
        // SimpleMove takes a speed and adds gravity itself, so 120 frames at 1 unit a second come
        // to 2 units.
        for (int i = 0; i < 120; i++) { cc.SimpleMove(new Vector3(1, 0, 0)); host.Frame(); }
        Assert.True(cc.isGrounded);
        Assert.Equal(2f, Pos.X, 1);
        Assert.Equal(0f, Pos.Y, 2);
    }
}
