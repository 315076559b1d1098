/*
 * Drives the player's input, movement and animation components together through simulated axes and
 * buttons, and checks speeds, flags and positions frame by frame. The constructor puts the three
 * components on the world's player and runs one frame, so a test starts with them already running.
 * Stick and Press feed the input, w.host advances time, and the results are read from input, move
 * and the shared animator. Frame counts matter: some effects show in the same frame as the input
 * and others one frame later.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class PlayerLocomotionTests : IDisposable
{
    readonly TaskWorld w = new();
    readonly PlayerMove move;
    readonly PlayerInputControllerC input;
    readonly PlayerAnimationC anim;
    readonly Animator animator;

    /// <summary>
    /// The fields are filled before the first frame so that the components start with them in
    /// place. The animator belongs to the world's player, so tests read the same one that
    /// PlayerAnimationC drives.
    /// </summary>
    public PlayerLocomotionTests()
    {
        var p = w.player;
        move = p.AddComponent<PlayerMove>();
        move.b_Animator = true;
        input = p.AddComponent<PlayerInputControllerC>();
        anim = p.AddComponent<PlayerAnimationC>();
        anim.b_Animator = true;
        anim.jump = TaskWorld.Clip("Jump");
        animator = w.playerAnimator;
        w.host.Frame();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The forward push comes first and the sideways push defaults to 0. The axes keep their values
    /// until the next call, so a test that runs more frames is still pushing.
    /// </summary>
    void Stick(float v, float h = 0f)
    {
        w.host.Axis("Vertical", v);
        w.host.Axis("Horizontal", h);
    }

    /// <summary>
    /// The button is down for exactly one frame. The release is set afterwards without a frame, so
    /// the components see it when the caller next advances.
    /// </summary>
    void Press(string button)
    {
        w.host.Hold(button);
        w.host.Frame();
        w.host.Hold(button, false);
    }

    [Fact]
    public void Sprint_starts_only_from_a_nearly_full_push_and_applies_from_the_next_frame()
    {
        Stick(0.9f);
        w.host.Frame();
        Press("Sprint");
        Assert.False(input.sprint);
        // This frame lets the release from Press be seen before the second attempt, which has to
        // count as a new press.
        w.host.Frame();
        Stick(1f);
        w.host.Frame();
        w.host.Hold("Sprint"); // the sprint button is held while sprinting
        w.host.Frame();
        Assert.True(input.sprint);
        // The flag is up but the speed is still the walking 6; movement picks up 12 one frame
        // later.
        Assert.Equal(6f, move.speed);
        w.host.Frame();
        Assert.Equal(12f, move.speed);
    }

    [Theory]
    [InlineData("ease", 0.5f, true, 12f)]      // easing to a walking push keeps the sprint speed
    [InlineData("back", 0.01f, false, 6f)]     // below 0.02 ends it the same frame
    [InlineData("release", 1f, false, 6f)]     // releasing the button ends it
    [InlineData("fire", 1f, false, 0f)]        // Fire1 stops the character
    [InlineData("shift", 1f, false, 6f)]       // releasing left Shift ends it
    public void Sprint_ends_by_the_rules(string how, float stick, bool stillSprinting, float speed)
    {
        Stick(1f);
        w.host.Hold("Sprint");
        w.host.Hold(PlayerInputControllerC.ShiftButton);
        // Three frames rather than one, because the sprint speed arrives a frame after the flag.
        // The rows then start from a real 12.
        w.host.Run(3);
        Assert.True(input.sprint);
        // "ease" and "back" have no case here because they differ in the stick value alone.
        switch (how)
        {
            case "release": w.host.Hold("Sprint", false); break;
            case "fire": w.host.Hold("Fire1"); break;
            case "shift": w.host.Hold(PlayerInputControllerC.ShiftButton, false); break;
        }
        Stick(stick);
        w.host.Frame();
        Assert.Equal(stillSprinting, input.sprint);
        // Ending is quicker than starting: the speed is already back to 6, or 0 for Fire1, in the
        // frame that ends the sprint.
        Assert.Equal(speed, move.speed);
    }

    [Fact]
    public void After_fire_the_character_stands_until_the_stick_comes_back()
    {
        Stick(0.6f);
        w.host.Frame();
        Press("Fire1");
        Assert.Equal(0f, move.speed);
        // The stick is still at 0.6 and Fire1 has been let go, so a speed of 0 here shows that the
        // stop outlasts the button.
        w.host.Run(5);
        Assert.Equal(0f, move.speed);
        var at = w.player.transform.position;
        w.host.Run(5);
        Assert.Equal(at.Z, w.player.transform.position.Z, 4);
        // Centring the stick is what lifts the stop, and the speed returns to 6 within that frame.
        Stick(0f);
        w.host.Frame();
        Assert.Equal(6f, move.speed);
    }

    /// <summary>
    /// The flag does not follow a single threshold: 0.5 and 0.95 walk while 0.9 does not. 0.005
    /// counts as no push, and a backward push walks like a forward one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0.9f, false, 1f)]
    [InlineData(0.95f, true, 1f)]
    [InlineData(-0.5f, true, 1f)]
    [InlineData(0.005f, false, 1f)]
    public void Walk_flag_follows_the_forward_push(float v, bool walk, float speed)
    {
        Stick(v);
        w.host.Run(2);
        Assert.Equal(walk, animator.GetBool("walk"));
        Assert.Equal(speed, animator.speed);
    }

    [Fact]
    public void Sprinting_plays_faster_and_a_sideways_push_does_not_walk()
    {
        Stick(1f);
        w.host.Run(2);
        w.host.Hold("Sprint");
        w.host.Run(2);
        Assert.Equal(1.3f, animator.speed, 3);
        w.host.Hold("Sprint", false);
        Stick(0f, 1f);
        w.host.Run(2);
        Assert.False(animator.GetBool("walk"));
    }

    [Fact]
    public void Moves_in_its_own_frame_at_walking_speed()
    {
        // A yaw of 90 degrees turns forward from +Z to +X, so one second at speed 6 should give
        // about 6 on X and nothing on Z. The start is taken after a first frame to leave the
        // start-up out of the distance.
        w.player.transform.rotation = Poses.Yaw(90f);
        Stick(1f);
        w.host.Frame();
        var start = w.player.transform.position;
        w.host.RunSeconds(1f);
        var d = w.player.transform.position - start;
        Assert.Equal(6f, d.X, 1);
        Assert.Equal(0f, d.Z, 1);
    }

    [Fact]
    public void With_time_frozen_nothing_moves_or_animates()
    {
        Stick(0.5f);
        w.host.Run(2);
        // The flag is cleared by hand while the stick still pushes at 0.5. Had the animation code
        // run during the freeze, it would have set it again.
        animator.SetBool("walk", false);
        Time.timeScale = 0f;
        var at = w.player.transform.position;
        w.host.Run(5);
        Assert.Equal(at, w.player.transform.position);
        Assert.False(animator.GetBool("walk"));
        // The time scale is static rather than part of the world, so the test puts it back itself.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Jump_starts_at_eight_upward_under_gravity_twenty()
    {
        w.host.Run(2);
        w.host.Hold("Jump");
        w.host.Frame();
        w.host.Hold("Jump", false);
        float dt = w.host.FrameTime;
        // Gravity already acts in the jump's first frame. With a frame of 0.02 s, for example, 8
        // would become 7.6.
        Assert.Equal(8f - 20f * dt, move.moveDirection.Y, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // In the air the stick changes nothing.
        Stick(1f);
        w.host.Frame();
        // On the ground this push would give a forward speed, so 0 shows that steering is ignored
        // in flight.
        Assert.Equal(0f, move.moveDirection.Z, 3);
    }

    [Fact]
    public void The_hints_hide_on_the_first_push_and_the_first_sprint()
    {
        input.HandImage = new SceneObject("JoystickHint");
        input.SprintHandImage = new SceneObject("SprintHint");
        // 0.3 is enough to hide the joystick hint but starts no sprint, so the sprint hint has to
        // stay.
        Stick(0.3f);
        w.host.Frame();
        Assert.False(input.HandImage.activeSelf);
        Assert.True(input.SprintHandImage.activeSelf);
        Stick(1f);
        w.host.Hold("Sprint");
        w.host.Frame();
        Assert.False(input.SprintHandImage.activeSelf);
    }

    [Fact]
    public void Idle_volume_stops_only_walking_characters()
    {
        var volume = new SceneObject("IdleSpot");
        var idle = volume.AddComponent<Idle>();
        var guest = w.Body("Guest", "AI_Bot");
        var ga = guest.gameObject.AddComponent<Animator>();
        ga.runtimeAnimatorController = TaskWorld.Controller("guest");
        ga.SetBool("walk", true);
        animator.SetBool("walk", true);
        // The player goes first, while PlayerObject is still empty, so the null check proves that
        // the volume ignored the player. Both animators have walk on beforehand, which makes the
        // cleared flag on the guest meaningful.
        TaskWorld.Enter(volume, w.playerCollider);
        Assert.Null(idle.PlayerObject);
        Assert.True(animator.GetBool("walk"));
        TaskWorld.Enter(volume, guest);
        Assert.Same(guest.gameObject, idle.PlayerObject);
        Assert.False(ga.GetBool("walk"));
    }
}
