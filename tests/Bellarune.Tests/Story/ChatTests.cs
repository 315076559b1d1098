/*
 * Plays dialogues on a checkpoint in a small story world: the player enters, lines follow one
 * another with each press of the next button, and the last press closes the panel. About a second
 * later the successor checkpoint appears and the controls, map and coins return. Make builds the
 * checkpoint, its speakers and an inactive successor, and applies the options of each test. The
 * tests then enter, press and wait, checking text, animations, the heads-up display and the
 * camera.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

public class ChatTests : IDisposable
{
    readonly StoryWorld w = new();
    public void Dispose() => w.Dispose();

    (Chat chat, SceneObject next, Animator[] speakers) Make(int lines, Action<Chat>? setup = null, bool withNext = true)
    {
        var speakers = Enumerable.Range(0, lines).Select(k => w.Speaker($"Speaker{k}")).ToArray();
        // Starts inactive, so that its activation shows the dialogue has handed over.
        var next = w.Checkpoint("Next", active: false);
        var cp = w.Checkpoint("Chat");
        var chat = cp.AddComponent<Chat>();
        // A missing successor is what turns the end of the dialogue into the end of the level.
        chat.NextCheckPoint = withNext ? next : null;
        chat.DialoguePanel = w.dialoguePanel;
        chat.DialogueText = w.dialogueText;
        chat.Next = w.next;
        chat.dialogue = speakers.Select((s, k) => new DialogueControl
        {
            DialogueStatment = $"line {k}",
            talk = StoryWorld.Clip(k % 2 == 0 ? "Talk1" : "Talk2"),
            player = s,
        }).ToArray();
        // Options go in before the first frame, so they are in place when the chat starts.
        setup?.Invoke(chat);
        w.host.Frame();
        return (chat, next, speakers);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_dialogue_of_n_lines_closes_on_the_nth_press(int lines)
    {
        var (chat, next, _) = Make(lines);
        var cp = chat.gameObject;
        // Controls, map and coins are turned on first, so that entering the checkpoint visibly
        // hides them.
        w.gm.PlayerControlsOn();
        w.gm.ShowMap();
        w.gm.ShowCoins();
        w.Enter(cp);

        Assert.True(w.dialoguePanel.gameObject.activeSelf);
        Assert.Equal("line 0", w.dialogueText.text);
        Assert.False(cp.transform.GetChild(0).gameObject.activeSelf);
        Assert.Same(cp, w.gm.TriggerParticle);
        Assert.False(w.ControlsOn || w.MapShown || w.CoinsShown);
        // The next button waits a second after each line.
        Assert.Equal(1f, w.Watch(1.5f, () => w.NextShown)[0], 2);

        for (int press = 1; press < lines; press++)
        {
            w.PressNext();
            Assert.False(w.NextShown);
            Assert.Equal($"line {press}", w.dialogueText.text);
            Assert.True(w.dialoguePanel.gameObject.activeSelf);
        }
        w.PressNext();
        Assert.False(w.dialoguePanel.gameObject.activeSelf);

        var t = w.Watch(2f, () => next.activeSelf, () => w.ControlsOn, () => w.MapShown, () => w.CoinsShown, () => !cp.Alive);
        // The five changes all come one second after the closing press, and not at once with it.
        Assert.All(t, v => Assert.Equal(1f, v, 2));
        Assert.False(w.NextShown);
    }

    [Fact]
    public void The_first_wake_up_variant_wakes_the_second_speaker_then_talks_plainly()
    {
        var (chat, _, s) = Make(3, c => c.levelOne1 = true);
        w.Enter(chat.gameObject);
        w.host.Frame();
        Assert.Equal("Talk1", StoryWorld.Playing(s[0]));

        w.PressNext();
        w.host.Frame();
        Assert.True(s[1].GetBool("wakeup"));
        Assert.Equal("line 1", w.dialogueText.text);
        Assert.Equal("Idle", StoryWorld.Playing(s[1]));

        w.PressNext();
        w.host.Frame();
        Assert.False(s[2].GetBool("wakeup"));
        Assert.Equal("Talk1", StoryWorld.Playing(s[2]));
        Assert.Equal("line 2", w.dialogueText.text);
    }

    [Fact]
    public void The_second_wake_up_variant_wakes_the_speakers_of_lines_one_and_two()
    {
        var (chat, _, s) = Make(4, c => c.levelOne2 = true);
        w.Enter(chat.gameObject);
        w.host.Frame();

        w.PressNext();
        w.host.Frame();
        Assert.True(s[1].GetBool("wakeup"));
        Assert.Equal("Idle", StoryWorld.Playing(s[1]));
        Assert.Equal("line 1", w.dialogueText.text);

        w.PressNext();
        w.host.Frame();
        Assert.True(s[2].GetBool("wakeup"));
        Assert.Equal("Idle", StoryWorld.Playing(s[2]));
        Assert.Equal("line 2", w.dialogueText.text);

        w.PressNext();
        w.host.Frame();
        Assert.False(s[3].GetBool("wakeup"));
        Assert.Equal("Talk2", StoryWorld.Playing(s[3]));
    }

    [Fact]
    public void With_joystick_off_the_controls_map_and_coins_stay_hidden()
    {
        var (chat, next, _) = Make(1, c => c.joystickOff = true);
        // Turned on beforehand, so the final check shows both that entering hid the controls and
        // that the end did not bring them back.
        w.gm.PlayerControlsOn();
        w.Enter(chat.gameObject);
        w.PressNext();
        // Twice the one-second delay, so anything due to reappear would have done so.
        w.Seconds(2f);
        Assert.True(next.activeSelf);
        Assert.False(w.ControlsOn || w.MapShown || w.CoinsShown);
    }

    [Fact]
    public void A_chat_without_a_successor_completes_the_level_at_the_last_press()
    {
        var (chat, _, _) = Make(2, withNext: false);
        w.Enter(chat.gameObject);
        w.PressNext();
        // The first of the two presses only moves to the second line, so the gameplay camera must
        // still be on.
        Assert.True(w.gm.mainCamera!.gameObject.activeSelf);
        w.PressNext();
        // The level controller's completion: the win camera replaces the gameplay camera at once.
        Assert.False(w.gm.mainCamera.gameObject.activeSelf);
        // Success is flagged some time after the camera change, within these 3.2 s.
        w.Seconds(3.2f);
        Assert.True(w.gm.successbool);
    }

    [Fact]
    public void Arrival_places_the_player_and_frames_the_camera_and_the_turn_gives_it_back()
    {
        var framing = new SceneObject("Framing");
        framing.transform.position = new(3, 2, 1);
        var (chat, next, _) = Make(1, c =>
        {
            c.positionSet = true;
            c.rotationSet = true;
            c.needlerp = true;
            c.TargetPosition = framing.transform;
            c.AfterCheckpoint_rot = true;
            c.rot_value = 90f;
        });
        // Turned after setup but before the player enters; arrival takes the pose as it is then,
        // which is why 45 degrees is expected below.
        chat.transform.rotation = Mathf.Euler(0, 45, 0);
        w.Enter(chat.gameObject);
        Assert.Equal(chat.transform.position, w.player.transform.position);
        Assert.Equal(45f, w.player.transform.eulerAngles.Y, 2);
        var move = w.gm.mainCamera!.GetComponent<CameraMoveChat>()!;
        Assert.True(move.enabled);

        w.PressNext();
        // Just past the one-second hand-over, which turns the player from 45 to the requested 90
        // degrees and switches the camera's framing off.
        w.Seconds(1.1f);
        Assert.True(next.activeSelf);
        Assert.Equal(90f, w.player.transform.eulerAngles.Y, 2);
        Assert.False(move.enabled);
    }
}
