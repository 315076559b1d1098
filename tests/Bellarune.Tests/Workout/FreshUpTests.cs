/*
 * Tests the FreshUp checkpoint, which plays a hand or face wash when the player enters, then
 * releases the next checkpoint, removes itself and may give the controls back. Each test builds a
 * sink checkpoint in its own StoryWorld, runs a frame, enters it and checks what follows. The
 * theory times each event with Watch, while the fact settles which wash wins when both flags are
 * set.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Story;

namespace Bellarune.Tests.Workout;

public class FreshUpTests : IDisposable
{
    readonly StoryWorld w = new();
    public void Dispose() => w.Dispose();

    [Theory]
    // hand wash: the successor and the removal at 2 s, the controls stay hidden
    [InlineData("hand", false, 2f, 2f, float.NaN)]
    // face wash: the controls at 2 s, the successor and the removal 0.2 s later
    [InlineData("face", false, 2.2f, 2.2f, 2f)]
    // with the turn: the successor at 2 s, the controls at 3 s, the removal at 3.2 s
    [InlineData("face", true, 2f, 3.2f, 3f)]
    [InlineData("hand", true, 2f, 3.2f, 3f)]
    public void Wash_timelines(string kind, bool turn, float release, float removal, float controls)
    {
        var next = w.Checkpoint("Next", active: false);
        var cp = w.Checkpoint("Sink");
        var f = cp.AddComponent<FreshUp>();
        f.NextCheckPoint = next;
        f.handwash = kind == "hand";
        f.facewash = kind == "face";
        f.AfterCheckpoint_rot = turn;
        f.rot_value = 180f;
        w.host.Frame();
        // The controls are switched on first, so finding them off after entering shows that the
        // checkpoint took them away.
        w.gm.PlayerControlsOn();

        w.Enter(cp);
        Assert.False(w.ControlsOn);
        Assert.False(cp.transform.GetChild(0).gameObject.activeSelf);
        string param = kind == "hand" ? "washhand" : "washface";
        Assert.True(w.playerAnimator.GetBool(param));

        // The last event is due at 3.2 s, so 4 s covers every row. A probe that never holds gives
        // NaN, which equals the NaN expected for the plain hand wash.
        var t = w.Watch(4f, () => next.activeSelf, () => !cp.Alive, () => w.ControlsOn, () => !w.playerAnimator.GetBool(param));
        Assert.Equal(release, t[0], 2);
        Assert.Equal(removal, t[1], 2);
        Assert.Equal(controls, t[2], 2);
        // The animation flag drops at 2 s in every row, whatever the turn does to the other times.
        Assert.Equal(2f, t[3], 2);
        if (turn) Assert.Equal(180f, w.player.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void With_both_flags_she_washes_her_hands_only()
    {
        var spot = new SceneObject("Basin");
        spot.transform.position = new(1, 0, 2);
        var cp = w.Checkpoint("Sink");
        var f = cp.AddComponent<FreshUp>();
        f.handwash = f.facewash = true;
        f.PositionSeter = spot;
        f.positionset = true;
        w.host.Frame();
        w.Enter(cp);
        w.host.Frame();
        Assert.True(w.playerAnimator.GetBool("washhand"));
        Assert.False(w.playerAnimator.GetBool("washface"));
        Assert.Equal(spot.transform.position, w.player.transform.position);
        // Just past the 2 s wash, so a face wash queued after the hands would show in the last
        // check.
        w.Seconds(2.1f);
        Assert.False(cp.Alive);
        Assert.False(w.playerAnimator.GetBool("washface"));
    }
}
