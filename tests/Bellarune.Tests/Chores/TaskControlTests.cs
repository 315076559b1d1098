/*
 * Checks the timelines of the steps a TaskControl checkpoint can run: what each shows, hides,
 * writes or animates, and when its successor appears. Make builds a checkpoint with the shared
 * overlay and the player filled in, the test picks a step by setting its flag, and an entry or a
 * button press starts it. Watch then runs the host and gives, for each condition, the seconds from
 * t0 until it first held, or NaN if it did not. Tests that chain two steps share the overlay,
 * props and player between them, so the second starts from what the first left behind. The
 * authoring theory at the end only calls CheckContent.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

public class TaskControlTests : IDisposable
{
    readonly ChoreWorld c = new();
    readonly Fader fader;
    readonly Image info;
    readonly Text infoLabel;
    TaskWorld W => c.w;

    public TaskControlTests()
    {
        fader = ChoreWorld.Fader();
        info = new SceneObject("FadeInfo").AddComponent<Image>();
        var label = new SceneObject("Label");
        // The label has to hang under the overlay: the authoring rules ask for a FadeInfo with a
        // text label, and a bare Image fails them.
        label.transform.SetParent(info.transform, false);
        infoLabel = label.AddComponent<Text>();
        // Differs from the lines the steps write, so InfoSays can only match one of those after
        // the step has replaced this text.
        infoLabel.text = "An hour later the pizza is ready.";
        // Hidden at the start, so its appearance can be timed.
        info.gameObject.SetActive(false);
        W.host.Frame();
    }

    public void Dispose() => c.Dispose();

    /// <summary>
    /// Names the props name0, name1 and so on. ToArray creates them once; a lazy sequence would
    /// make new objects each time it was read.
    /// </summary>
    static SceneObject[] Props(string name, int n, bool active) =>
        Enumerable.Range(0, n).Select(i => ChoreWorld.Prop($"{name}{i}", active)).ToArray();

    (TaskControl t, SceneObject next) Make(Action<TaskControl> setup)
    {
        // Each call makes a fresh checkpoint and successor, so a test can build a second step
        // after the first has run.
        var next = W.Checkpoint("Next", active: false);
        var t = W.Checkpoint("Step").AddComponent<TaskControl>();
        t.NextCheckPoint = next;
        t.FadeInfo = info;
        t.PlayerObject = W.player;
        // Runs after the defaults and before the frame, so overrides such as an empty PlayerObject
        // are in place when the component gets its first frame.
        setup(t);
        W.host.Frame();
        return (t, next);
    }

    bool Faded => fader.gameObject.activeSelf;
    /// <summary>
    /// Needs both the visible overlay and the exact text, so a line written while the overlay is
    /// still hidden does not count.
    /// </summary>
    bool InfoSays(string line) => info.gameObject.activeSelf && infoLabel.text == line;

    /// <summary>
    /// Release and removal differ only for FadeDish and FadeUniform, where the checkpoint lives 3 s
    /// longer than the release. The menu step has no row because it is tested without a successor.
    /// </summary>
    public static TheoryData<string, float, float> Releases => new()
    {
        // step, next checkpoint released at, checkpoint removed at (seconds after the action)
        { nameof(TaskControl.OpenBaker), 2f, 2f },
        { nameof(TaskControl.CloseBaker), 2f, 2f },
        { nameof(TaskControl.FadePizza), 8f, 8f },
        { nameof(TaskControl.FadeDish), 3f, 6f },
        { nameof(TaskControl.FadeUniform), 3f, 6f },
        { nameof(TaskControl.FadeSit), 2f, 2f },
        { nameof(TaskControl.FadeStand), 2f, 2f },
        { nameof(TaskControl.FadeWeseE), 7f, 7f },
        { nameof(TaskControl.SitGuest), 3f, 3f },
        // the washing starts its count a frame after the action
        { nameof(TaskControl.WashDishes), 3.017f, 3.017f },
        { nameof(TaskControl.WashDishesOff), 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Each_step_releases_its_successor_and_goes_on_its_own_timeline(string step, float released, float removed)
    {
        var oven = ChoreWorld.Animated("Oven", "open");
        var (t, next) = Make(s =>
        {
            // The row's name picks the flag by reflection, and the settings below are rich enough
            // for every row: FadeWeseE shows four OnObject props, FadeSit needs two in OffObject,
            // and the washing steps need a controller.
            typeof(TaskControl).GetField(step)!.SetValue(s, true);
            s.BakerObject = oven;
            s.OnObject = Props("On", 4, active: false);
            s.OffObject = Props("Off", 2, active: true);
            s.ActionAnim = ChoreWorld.Controller("washing", ["Sit"]);
        });
        float t0 = W.Now;
        W.Enter(t.gameObject);
        // Checked before any frame runs, so the marker must vanish in the entry itself, whatever
        // the step's timeline.
        Assert.False(t.transform.GetChild(0).gameObject.activeSelf);
        var r = W.Watch(t0, removed + 1f, () => next.activeSelf, () => !t.gameObject.Alive);
        Assert.Equal([released, removed], r);
    }

    [Fact]
    public void The_oven_opens_a_second_after_the_swap_and_closes_again_with_a_turn_to_the_next_checkpoint()
    {
        var oven = ChoreWorld.Animated("Oven", "open");
        var tray = ChoreWorld.Prop("PizzaTray", active: false);
        var (open, afterOpen) = Make(s => { s.OpenBaker = true; s.BakerObject = oven; s.OnObject = [tray]; });
        float t0 = W.Now;
        W.Enter(open.gameObject);
        Assert.True(tray.activeSelf);
        // The tray was swapped on entry, but the oven flag only follows at 1 s, so the two must
        // not be merged into one moment.
        var r = W.Watch(t0, 3f, () => Poses.AnimatorOf(oven)!.GetBool("open"));
        Assert.Equal([1f], r);

        // Built only after the oven has opened, with the same oven and tray: the closing step
        // needs the flag set and the tray visible for its changes to show.
        var (close, afterClose) = Make(s => { s.CloseBaker = true; s.BakerObject = oven; s.OffObject = [tray]; s.AfterCheckpoint_rot = true; s.rot_value = 90f; s.joyStickoff = true; });
        t0 = W.Now;
        W.Enter(close.gameObject);
        Assert.False(tray.activeSelf);
        Assert.False(W.ControlsOn);
        r = W.Watch(t0, 4f,
            () => !Poses.AnimatorOf(oven)!.GetBool("open"),
            () => afterClose.activeSelf,
            () => MathF.Abs(W.player.transform.eulerAngles.Y - 90f) < 0.5f,
            () => W.ControlsOn,
            () => !close.gameObject.Alive);
        // The turn stretches the end of the step. The plain CloseBaker row is removed at 2 s; here
        // the release and turn come at 2 s, the controls 1 s later and the removal 0.2 s after
        // that.
        Assert.Equal([1f, 2f, 2f, 3f, 3.2f], r);
    }

    [Fact]
    public void The_time_skips_write_their_line_on_the_overlay_behind_the_fade()
    {
        var (dish, _) = Make(s => s.FadeDish = true);
        float t0 = W.Now;
        W.Enter(dish.gameObject);
        Assert.True(Faded);
        var r = W.Watch(t0, 7f, () => InfoSays(TaskControl.DishInfo), () => !info.gameObject.activeSelf && !dish.gameObject.Alive);
        Assert.Equal(3f, r[0]);
        Assert.Equal("10 Minutes Later.", TaskControl.DishInfo);

        // The pizza overlay keeps the line it was authored with.
        infoLabel.text = "The pizza is baked!";
        // The dish step above wrote its own line into the shared label, which is why the label was
        // given a new text before this step.
        var (pizza, _) = Make(s => s.FadePizza = true);
        t0 = W.Now;
        W.Enter(pizza.gameObject);
        r = W.Watch(t0, 9f, () => InfoSays("The pizza is baked!"), () => pizza.NextCheckPoint!.activeSelf);
        Assert.Equal([4f, 8f], r);
        Assert.False(info.gameObject.activeSelf);

        // Taking the controls on entry keeps the second condition below from holding at once,
        // since the overlay is still hidden at that point. It holds at 5 s, a second before the
        // checkpoint is removed in the timeline table.
        var (uniform, _) = Make(s => { s.FadeUniform = true; s.joyStickoff = true; });
        t0 = W.Now;
        W.Enter(uniform.gameObject);
        Assert.False(W.ControlsOn);
        r = W.Watch(t0, 7f, () => InfoSays("Changing Uniform"), () => W.ControlsOn && !info.gameObject.activeSelf);
        Assert.Equal([3f, 5f], r);
    }

    [Fact]
    public void Serving_after_twenty_minutes_clears_the_table_sets_the_dishes_and_hands_her_the_tray()
    {
        var on = Props("Served", 4, active: false);
        var dirty = ChoreWorld.Prop("DirtyPlates");
        // The order of OnObject matters: slots 0 and 1 appear at 5 s, slots 2 and 3 only at 7 s
        // together with the tray pose.
        var (t, next) = Make(s => { s.FadeWeseE = true; s.OnObject = on; s.OffObject = [dirty]; s.joyStickoff = true; });
        float t0 = W.Now;
        W.Enter(t.gameObject);
        // The second condition repeats the dirty plates because the overlay is also hidden at the
        // start; without them it would hold before the step had done anything.
        var r = W.Watch(t0, 8f,
            () => !dirty.activeSelf && InfoSays("20 Minutes Later."),
            () => !dirty.activeSelf && !info.gameObject.activeSelf,
            () => on[0].activeSelf && on[1].activeSelf,
            () => c.Bool("TrayPick") && on[2].activeSelf && on[3].activeSelf && next.activeSelf && W.ControlsOn);
        Assert.Equal([2f, 4f, 5f, 7f], r);
    }

    /// <summary>
    /// The flag tells whether she ends up on the seat. Level 3 stands for a level without seating
    /// of its own.
    /// </summary>
    public static TheoryData<int, bool> SeatingLevels => new() { { 7, true }, { 15, true }, { 3, false } };

    [Theory]
    [MemberData(nameof(SeatingLevels))]
    public void Sitting_down_seats_her_the_way_her_level_does(int level, bool seated)
    {
        // Has to be set before the entry, because the step chooses its seating by level.
        W.gm.levelID = level;
        var cloth = ChoreWorld.Prop("DinnerPlates", active: false);
        var seat = ChoreWorld.Prop("Seat", active: false);
        seat.transform.position = new Vector3(3, 0.1f, 4);
        seat.transform.rotation = Poses.Yaw(180);
        var chairIn = ChoreWorld.Prop("ChairTuckedIn", active: false);
        var chairOut = ChoreWorld.Prop("ChairPulledOut");
        var plate = ChoreWorld.Prop("PlateOnCounter");
        // Level 15 takes the seat from slot 0 and level 7 from slot 1. Only the seat prop is moved
        // away, so reading the wrong slot would put her in the wrong place.
        var on = level == 15 ? new[] { seat, cloth, chairIn } : new[] { cloth, seat, chairIn };
        var (t, next) = Make(s => { s.FadeSit = true; s.OnObject = on; s.OffObject = [chairOut, plate]; });
        // Kept from before the entry, because in level 3 she must still be standing here
        // afterwards.
        var start = W.player.transform.position;
        float t0 = W.Now;
        W.Enter(t.gameObject);
        Assert.True(Faded);
        var r = W.Watch(t0, 3f, () => !W.ControlsOn, () => c.Bool("Sit"), () => next.activeSelf);
        // The controls go at 1 s and the release comes at 2 s in all three levels; NaN marks that
        // she never sits in level 3. The comparison works because float.Equals treats NaN as equal
        // to NaN.
        Assert.Equal(seated ? [1f, 1f, 2f] : [1f, float.NaN, 2f], r);
        Assert.Equal(seated ? seat.transform.position : start, W.player.transform.position);
        Assert.True(W.player.activeSelf);
        // Only level 7 also swaps the table props. Level 15 seats her but leaves them alone, just
        // like level 3.
        bool dinner = level == 7;
        Assert.Equal(dinner, cloth.activeSelf && chairIn.activeSelf && !chairOut.activeSelf && !plate.activeSelf);
        if (!dinner) Assert.True(chairOut.activeSelf && plate.activeSelf && !cloth.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_up_puts_her_beside_the_chair_and_turns_her_when_asked(bool turn)
    {
        var beside = ChoreWorld.Prop("BesideChair");
        beside.transform.position = new Vector3(-2, 0, 1);
        var chairOut = ChoreWorld.Prop("ChairOut", active: false);
        var dirty = ChoreWorld.Prop("DirtyPlates", active: false);
        var seated = ChoreWorld.Prop("ChairIn");
        // She starts seated, so the cleared flag at 1 s is a change made by the step.
        c.PlayerAnim.SetBool("Sit", true);
        // The angle is set in both cases, so only AfterCheckpoint_rot decides whether she turns.
        var (t, next) = Make(s => { s.FadeStand = true; s.OnObject = [beside, chairOut, dirty]; s.OffObject = [seated]; s.joyStickoff = true; s.AfterCheckpoint_rot = turn; s.rot_value = 45f; });
        float t0 = W.Now;
        W.Enter(t.gameObject);
        var r = W.Watch(t0, 4f,
            () => !c.Bool("Sit") && W.player.transform.position == beside.transform.position && chairOut.activeSelf && dirty.activeSelf && !seated.activeSelf,
            () => next.activeSelf,
            () => MathF.Abs(W.player.transform.eulerAngles.Y - 45f) < 0.5f,
            () => W.ControlsOn,
            () => !t.gameObject.Alive);
        // With the turn, release and rotation fall at 2.1 s, the controls return 1 s later and the
        // checkpoint goes 0.2 s after them. Without it, release, controls and removal all fall at
        // 2 s and the yaw never reaches 45, hence NaN.
        Assert.Equal(turn ? [1f, 2.1f, 2.1f, 3.1f, 3.3f] : [1f, 2f, float.NaN, 2f, 2f], r);
    }

    [Fact]
    public void Seating_the_guests_swaps_the_waiting_guests_for_seated_ones_and_leaves_the_controls_off()
    {
        var seatedGuests = Props("Seated", 2, active: false);
        var standing = Props("Standing", 2, active: true);
        // The joystick flag is left unset, so the loss of controls at 2 s comes from the seating
        // step itself.
        var (t, next) = Make(s => { s.SitGuest = true; s.OnObject = seatedGuests; s.OffObject = standing; });
        float t0 = W.Now;
        W.Enter(t.gameObject);
        Assert.True(W.ControlsOn);
        var r = W.Watch(t0, 4f,
            () => !W.ControlsOn && seatedGuests.All(g => g.activeSelf) && standing.All(g => !g.activeSelf),
            () => next.activeSelf);
        Assert.Equal([2f, 3f], r);
        // The release at 3 s does not bring the controls back.
        Assert.False(W.ControlsOn);
    }

    [Fact]
    public void The_menu_step_hides_the_HUD_and_leaves_its_checkpoint_in_place_without_a_marker()
    {
        var pause = ChoreWorld.Prop("PauseButton");
        // Replaces the HUD list with a single prop, so hiding the HUD can be read from that one
        // object.
        W.gm.PlayModeGUI = [pause];
        // This step may go without a successor: the authoring rules accept an empty NextCheckPoint
        // for ShowMenu.
        var (t, next) = Make(s => { s.ShowMenu = true; s.NextCheckPoint = null; });
        float t0 = W.Now;
        W.Enter(t.gameObject);
        var r = W.Watch(t0, 6f, () => !pause.activeSelf && !W.ControlsOn);
        Assert.Equal([2f], r);
        Assert.True(t.gameObject.Alive && t.gameObject.activeSelf);
        Assert.False(t.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Washing_the_dishes_gives_her_the_washing_moves_and_swaps_the_plates()
    {
        var washing = ChoreWorld.Controller("washing", ["Sit"], "Scrub");
        // Remembered before the washing step replaces it, then handed to the second step as its
        // ActionAnim to put the normal moves back.
        var human = c.PlayerAnim.runtimeAnimatorController;
        var dirty = ChoreWorld.Prop("DirtyPlates");
        var clean = ChoreWorld.Prop("CleanPlates", active: false);
        var (wash, next) = Make(s => { s.WashDishes = true; s.ActionAnim = washing; s.OnObject = [clean]; s.OffObject = [dirty]; });
        // The animator is already found from the authored player before anyone enters, which fits
        // the rule that washing needs PlayerObject authored.
        Assert.Same(c.PlayerAnim, wash.ActionAnimator);
        float t0 = W.Now;
        W.Enter(wash.gameObject);
        Assert.Same(washing, c.PlayerAnim.runtimeAnimatorController);
        // The controller changes within the entry, but the plates must still be there until the
        // next frame.
        Assert.True(dirty.activeSelf);
        // The plates go on the frame after the action, the clean ones show 2 s later, the next checkpoint 1 s after.
        var r = W.Watch(t0, 4f, () => !dirty.activeSelf, () => clean.activeSelf, () => next.activeSelf);
        // One frame is about 0.017 s, which gives the 3.017 in the timeline table: 0.017 + 2 + 1.
        // The next two checks compare differences, so this first frame drops out of them.
        Assert.InRange(r[0], 0.01f, 0.02f);
        Assert.Equal(2f, r[1] - r[0], 2);
        Assert.Equal(1f, r[2] - r[1], 2);

        var sponge = ChoreWorld.Prop("Sponge");
        var rack = ChoreWorld.Prop("DishRack", active: false);
        var (done, _) = Make(s => { s.WashDishesOff = true; s.ActionAnim = human; s.OnObject = [rack]; s.OffObject = [sponge]; });
        // Ending the wash needs no wait: controller and props are checked right after the entry.
        W.Enter(done.gameObject);
        Assert.Same(human, c.PlayerAnim.runtimeAnimatorController);
        Assert.True(rack.activeSelf && !sponge.activeSelf);
    }

    [Fact]
    public void Without_a_button_the_step_runs_on_entry_and_keeps_its_authored_player()
    {
        // A different object from the player who enters, so an overwritten PlayerObject would be
        // noticed.
        var other = new SceneObject("AuthoredMom");
        var (t, _) = Make(s => { s.FadeDish = true; s.PlayerObject = other; });
        // Someone who is not the player must leave the marker standing, so the hidden marker
        // further down is the work of her own entry.
        TaskWorld.Enter(t.gameObject, W.Body("Guest", "AI_Bot"));
        Assert.True(t.transform.GetChild(0).gameObject.activeSelf);
        W.Enter(t.gameObject);
        Assert.Same(other, t.PlayerObject);
        Assert.False(t.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(Faded);
    }

    [Fact]
    public void With_a_button_the_entering_player_is_taken_and_a_press_runs_the_step_once()
    {
        var button = ChoreWorld.ActionButton();
        var oven = ChoreWorld.Animated("Oven", "open");
        // PlayerObject is empty here, so the step depends on the entry to supply her before the
        // button is pressed.
        var (t, next) = Make(s => { s.OpenBaker = true; s.BakerObject = oven; s.ActionButton = button; s.PlayerObject = null; s.ActionAnimation = ChoreWorld.Clip("PickUp"); });
        W.Enter(t.gameObject);
        Assert.Same(W.player, t.PlayerObject);
        Assert.True(button.gameObject.activeSelf);
        button.onClick.Invoke();
        // Taken at the press; the wait for the animation below uses up part of the 2 s, so the
        // later times still count from here.
        float t0 = W.Now;
        Assert.False(button.gameObject.activeSelf);
        // The action animation takes the controls, and without joyStickoff they come straight back.
        Assert.True(W.host.RunUntil(() => c.PlayerAnim.GetCurrentAnimatorStateInfo(0).IsName("PickUp"), 3));
        Assert.True(W.ControlsOn);
        // Walking out and in again while the oven opens offers no button and does not start it a second time.
        TaskWorld.Exit(t.gameObject, W.playerCollider);
        W.Enter(t.gameObject);
        Assert.False(button.gameObject.activeSelf);
        // Invoked directly although the button is hidden, so the guard against a second start is
        // tested in the step and not just in the button's visibility.
        button.onClick.Invoke();
        var r = W.Watch(t0, 3f, () => next.activeSelf, () => !t.gameObject.Alive);
        Assert.Equal(2f, r[0], 2);
        Assert.Equal(2f, r[1], 2);
    }

    /// <summary>
    /// As in the timeline table, a row is one case; null expects an empty result, any other text
    /// must occur within one reported message.
    /// </summary>
    public static TheoryData<string, string?> Rules => new()
    {
        { "sit-at-dinner", null },
        { "sit-at-dinner-short", "FadeSit needs 3 in OnObject and 2 in OffObject (has 2 and 2)" },
        { "two-steps", "sets OpenBaker and FadeDish" },
        { "no-step", "sets no step" },
        { "no-successor", "has no NextCheckPoint" },
        { "menu-without-successor", null },
        { "oven-without-oven", "the oven steps need BakerObject" },
        { "overlay-without-label", "FadeInfo with a text label" },
        { "wash-without-player", "needs PlayerObject authored" },
        { "wash-without-controller", "the washing steps need ActionAnim" },
        { "empty-slot", "OnObject has an empty slot" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Authoring_rules(string kind, string? expected)
    {
        // The level number in the game manager is not set here, unlike in the seating test; the
        // checkpoint sits under an object named Level7 instead.
        var level = new SceneObject("Level7");
        var cp = W.Checkpoint("Sit");
        cp.transform.SetParent(level.transform, false);
        var t = cp.AddComponent<TaskControl>();
        t.NextCheckPoint = new SceneObject("Next");
        t.PlayerObject = W.player;
        // The base is a valid seating step with three and two props. The cases for other steps
        // clear this flag first, so that two steps are set only where that is the point.
        t.FadeSit = true;
        t.OnObject = Props("On", 3, false);
        t.OffObject = Props("Off", 2, true);
        switch (kind)
        {
            case "sit-at-dinner-short": t.OnObject = Props("On", 2, false); break;
            // Oven and overlay are supplied so that neither step lacks its own props and the clash
            // between the two is what remains to report.
            case "two-steps": t.FadeSit = false; t.OpenBaker = true; t.FadeDish = true; t.BakerObject = ChoreWorld.Animated("Oven", "open"); t.FadeInfo = info; break;
            case "no-step": t.FadeSit = false; break;
            case "no-successor": t.NextCheckPoint = null; break;
            case "menu-without-successor": t.FadeSit = false; t.ShowMenu = true; t.NextCheckPoint = null; break;
            case "oven-without-oven": t.FadeSit = false; t.CloseBaker = true; break;
            case "overlay-without-label": t.FadeSit = false; t.FadeUniform = true; t.FadeInfo = new SceneObject("Bare").AddComponent<Image>(); break;
            // A button normally lets the entering player fill PlayerObject, but the washing steps
            // need it beforehand, so the button does not excuse the empty field.
            case "wash-without-player": t.FadeSit = false; t.WashDishes = true; t.ActionAnim = c.PlayerAnim.runtimeAnimatorController; t.PlayerObject = null; t.ActionButton = ChoreWorld.ActionButton(); break;
            case "wash-without-controller": t.FadeSit = false; t.WashDishesOff = true; break;
            // The gap keeps the length at three, so the count rule is met and the empty slot has
            // to be found by itself.
            case "empty-slot": t.OnObject = [t.OnObject[0], null!, t.OnObject[2]]; break;
        }
        var problems = t.CheckContent().ToList();
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected));
    }
}
