/*
 * Checks that walking, jumping, looking and sprinting from keys or gamepad obey the on-screen
 * controls, while Action and Back work regardless. The constructor gives the TaskWorld's player
 * the movement, sprint and animation components, turns the controls on and runs two frames. Tests
 * then switch the controls through w.gm, feed device states frame by frame, and read the player's
 * position, the components or Input. Most first show the input blocked and then the same input
 * working, so a dead input can't pass.
 */
using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;
using Raylib_cs;

namespace Bellarune.Tests.Desktop;

/// <summary>Keys and the gamepad do only what the on-screen controls could do at that moment.</summary>
public class DeviceControlsTests : IDisposable
{
    readonly TaskWorld w = new();
    readonly PlayerMove move;
    readonly PlayerInputControllerC sprint;

    public DeviceControlsTests()
    {
        move = w.player.AddComponent<PlayerMove>();
        move.b_Animator = true;
        sprint = w.player.AddComponent<PlayerInputControllerC>();
        w.player.AddComponent<PlayerAnimationC>().b_Animator = true;
        w.gm.PlayerControlsOn();
        w.host.Run(2);
    }

    /// <summary>
    /// Distance over the ground only; height is left out so that falling or settling doesn't count
    /// as walking.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => w.Dispose();

    void Feed(DeviceState d, int frames = 1)
    {
        // The same state is applied before each frame, which means held keys stay held and a mouse
        // movement repeats every frame.
        for (int i = 0; i < frames; i++)
        {
            DesktopInput.Apply(d, w.host.Input, 720);
            w.host.Frame();
        }
    }

    static DeviceState Keys(params KeyboardKey[] keys)
    {
        var d = new DeviceState();
        foreach (var k in keys) d.keys.Add(k);
        return d;
    }

    static DeviceState Pad(Vector2 left = default, Vector2 right = default, params GamepadButton[] buttons)
    {
        var d = new DeviceState { gamepad = true, leftStick = left, rightStick = right };
        foreach (var b in buttons) d.pad.Add(b);
        return d;
    }

    public static TheoryData<string> Walks => new() { "W", "Up", "left stick" };

    /// <summary>
    /// Any name other than the two keys falls through to the stick, where Y of -1 is forward.
    /// </summary>
    static DeviceState Walk(string how) => how switch
    {
        "W" => Keys(KeyboardKey.W),
        "Up" => Keys(KeyboardKey.Up),
        _ => Pad(left: new Vector2(0, -1)),
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Walking_stops_while_the_controls_are_off_and_comes_back_with_them(string how)
    {
        w.gm.PlayerControlsOff();
        var at = w.player.transform.position;
        // Sixty frames of pushing must not move her at all. That also leaves the starting point
        // valid for the second half, where the same push has to carry her more than 4 units.
        Feed(Walk(how), 60);
        Assert.Equal(0f, Flat(at, w.player.transform.position));

        w.gm.PlayerControlsOn();
        Feed(Walk(how), 60);
        Assert.True(Flat(at, w.player.transform.position) > 4f, "she walks again once the controls show");
    }

    [Fact]
    public void Jumping_stops_while_the_controls_are_off()
    {
        w.gm.PlayerControlsOff();
        Feed(Keys(KeyboardKey.Space), 3);
        // Zero or a downward speed is fine here; only an upward one would be a jump.
        Assert.True(move.moveDirection.Y <= 0f, "no jump while the controls are hidden");

        w.gm.PlayerControlsOn();
        // Space was never released since the blocked frames, so a key already down must still jump
        // when the controls return. The speed is read after a single frame, before the jump can
        // run its course.
        Feed(Keys(KeyboardKey.Space));
        Assert.True(move.moveDirection.Y > 7f, "Space jumps once the controls show");
    }

    public static TheoryData<string> Looks => new() { "right drag", "right stick" };

    static DeviceState Look(string how) => how == "right drag"
        ? new DeviceState { rightButton = true, mouseDelta = new Vector2(40, 0) }
        : Pad(right: new Vector2(1, 0));

    [Theory]
    [MemberData(nameof(Looks))]
    public void Looking_around_stops_while_the_controls_are_off(string how)
    {
        w.gm.PlayerControlsOff();
        Feed(Look(how));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        w.gm.PlayerControlsOn();
        Feed(Look(how));
        Assert.True(Input.GetAxis("Mouse X") > 0f);
    }

    [Fact]
    public void A_sprint_needs_the_sprint_button_shown_and_ends_when_it_hides()
    {
        w.gm.sprint!.SetActive(false);
        // She walks before Shift joins, so the sprint press comes from someone already moving.
        Feed(Keys(KeyboardKey.W), 2);
        Feed(Keys(KeyboardKey.W, KeyboardKey.LeftShift), 2);
        Assert.False(sprint.sprint, "no sprint while the sprint button is hidden");

        w.gm.sprint!.SetActive(true);
        // Feeding W alone lets go of Shift, which makes the next state a fresh press.
        Feed(Keys(KeyboardKey.W), 2);
        Feed(Keys(KeyboardKey.W, KeyboardKey.LeftShift), 2);
        Assert.True(sprint.sprint);

        w.gm.PlayerControlsOff();
        Feed(Keys(KeyboardKey.W, KeyboardKey.LeftShift), 2);
        Assert.False(sprint.sprint, "hiding the controls ends the sprint as a hidden sprint button does");
    }

    [Fact]
    public void Letting_go_of_left_shift_ends_a_sprint_started_with_the_gamepad()
    {
        // The walk comes first and the bumper joins it, as with the keys.
        Feed(Pad(left: new Vector2(0, -1)), 2);
        Feed(Pad(left: new Vector2(0, -1), buttons: GamepadButton.RightTrigger1), 2);
        Assert.True(sprint.sprint);

        // Shift pressed and let go while the bumper stays held: the key's release ends the sprint.
        var both = Pad(left: new Vector2(0, -1), buttons: GamepadButton.RightTrigger1);
        both.keys.Add(KeyboardKey.LeftShift);
        Feed(both, 2);
        Assert.True(sprint.sprint);
        // One frame without Shift is its release. The bumper is still down, yet the sprint must
        // end.
        Feed(Pad(left: new Vector2(0, -1), buttons: GamepadButton.RightTrigger1));
        Assert.False(sprint.sprint);
    }

    [Fact]
    public void Menus_and_the_action_key_are_not_held_back_while_the_controls_are_off()
    {
        w.gm.PlayerControlsOff();
        // Both are pressed with the controls off, and must read as held all the same.
        Feed(Keys(KeyboardKey.E, KeyboardKey.Escape));
        Assert.True(Input.GetButton("Action"));
        Assert.True(Input.GetButton("Back"));
    }
}
