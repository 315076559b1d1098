/*
 * Checks the KitchenTask modes, from toast and omelette to juice, milk, baby and feeder, each by
 * the times at which its props, countdown label and next checkpoint switch. Make builds the task
 * and its successor, applies the test's setup and runs one frame; the test then enters as the
 * player and, if there is an action button, presses it. W.Watch gives the seconds until each
 * condition first held, with NaN for one that did not. The countdown label is shared through the
 * GameManager, and the value one chore leaves there carries over to the next.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

public class KitchenTaskTests : IDisposable
{
    readonly ChoreWorld c = new();
    TaskWorld W => c.w;
    public void Dispose() => c.Dispose();

    (KitchenTask k, SceneObject next) Make(Action<KitchenTask> setup, bool last = false)
    {
        // The successor is built even for a last step, but then it is not linked. With
        // NextCheckPoint null the task completes the level instead.
        var next = W.Checkpoint("Next", active: false);
        var k = W.Checkpoint("Kitchen").AddComponent<KitchenTask>();
        k.NextCheckPoint = last ? null : next;
        // Setup runs before the frame, so the task's first frame already sees its mode flags and
        // props.
        setup(k);
        W.host.Frame();
        return (k, next);
    }

    [Fact]
    public void Toast_with_the_toaster_counts_down_three_then_pops_and_hands_over()
    {
        var toaster = ChoreWorld.Animated("Toaster", "breadin", "breadout");
        var plate = ChoreWorld.Prop("ToastOnPlate", active: false);
        var (k, next) = Make(t => { t.toast = true; t.toaster = toaster; t.OnItems = [plate]; });
        float t0 = W.Now;
        W.Enter(k.gameObject);
        Assert.True(Poses.AnimatorOf(toaster)!.GetBool("breadin"));
        // Without an action button, entering starts the chore at once and hides the checkpoint's
        // first child.
        Assert.False(k.transform.GetChild(0).gameObject.activeSelf);
        var r = W.Watch(t0, 7f,
            () => c.counter.gameObject.activeSelf,
            () => Poses.AnimatorOf(toaster)!.GetBool("breadout"),
            () => plate.activeSelf,
            () => next.activeSelf,
            () => !k.gameObject.Alive);
        // The label appears at 1 s and counts 3 seconds, so the toast pops at 4 s. The plate fills
        // at 5 s, and the hand-over and the removal share 6 s.
        Assert.Equal([1f, 4f, 5f, 6f, 6f], r);
        // The toast overwrites the 5 that ChoreWorld put on the label and leaves 3 behind, the
        // case the juicer countdown test sets up by hand.
        Assert.Equal(3f, c.countdown.time);
        Assert.False(Poses.AnimatorOf(toaster)!.GetBool("breadin"));
    }

    [Fact]
    public void Toasts_without_a_toaster_jump_one_after_the_other_then_fall_under_the_close_up_camera()
    {
        var aim = new SceneObject("ToastCamera");
        var cam = aim.AddComponent<Camera>();
        var target = aim.AddComponent<CameraTarget>();
        target.m_TargetOffset = new SceneObject("Plate").transform;
        // Off until the chore starts, so the assertion after entering shows that the task turned
        // the close-up aim on.
        target.enabled = false;
        var toasts = new[] { ChoreWorld.Animated("Toast1", "move"), ChoreWorld.Animated("Toast2", "move") };
        foreach (var t in toasts)
        {
            // Gravity is off and the toasts are hidden, so showing them and letting them fall must
            // both come from the chore.
            t.AddComponent<Rigidbody>().useGravity = false;
            t.SetActive(false);
        }
        var bread = ChoreWorld.Prop("Bread");
        var (k, next) = Make(t => { t.toast = true; t.toastCamera = cam; t.toastObject = toasts; t.toastedObject = [bread]; });
        float t0 = W.Now;
        W.Enter(k.gameObject);
        Assert.True(target.enabled);
        Assert.True(toasts[0].activeSelf && toasts[1].activeSelf);
        Assert.False(bread.activeSelf);
        var r = W.Watch(t0, 4f,
            () => Poses.AnimatorOf(toasts[0])!.GetBool("move"),
            () => Poses.AnimatorOf(toasts[1])!.GetBool("move"),
            () => toasts.All(t => t.GetComponent<Rigidbody>()!.useGravity && !t.GetComponent<Animator>()!.enabled),
            () => next.activeSelf);
        // The first toast jumps at once and the second 0.2 s later. Both fall 1 s after that, and
        // the next checkpoint follows 2 s after the fall.
        Assert.Equal([0f, 0.2f, 1.2f, 3.2f], r);
    }

    [Fact]
    public void Omelette_pours_the_egg_cooks_behind_a_countdown_and_plates_it()
    {
        var bowl = ChoreWorld.Prop("Bowl");
        var poured = ChoreWorld.Prop("PouredEgg", active: false);
        // The task receives only the bowl and has to reach the poured egg through it, so the egg
        // must be the bowl's child before the player enters.
        poured.transform.SetParent(bowl.transform, false);
        var egg = ChoreWorld.Effect("EggLiquid");
        var inPan = ChoreWorld.Prop("Omelette", active: false);
        var onPlate = ChoreWorld.Prop("OmeletteOnPlate", active: false);
        var (k, next) = Make(t => { t.omelette = true; t.bowl = bowl; t.eggLiquid = egg; t.omelete = inPan; t.omeletePic = onPlate; });
        float t0 = W.Now;
        W.Enter(k.gameObject);
        Assert.True(poured.activeSelf && egg.gameObject.activeSelf);
        var r = W.Watch(t0, 7f,
            () => inPan.activeSelf && !bowl.activeSelf && !egg.gameObject.activeSelf,
            () => c.counter.gameObject.activeSelf,
            () => onPlate.activeSelf && !inPan.activeSelf,
            () => next.activeSelf);
        // The egg is in the pan at 1 s and the countdown starts at 1.5 s. Three seconds of cooking
        // end at 4.5 s, and the hand-over comes 2 s later.
        Assert.Equal([1f, 1.5f, 4.5f, 6.5f], r);
    }

    [Fact]
    public void Juice_pours_for_a_second_fills_the_glass_and_puts_the_bottle_away()
    {
        var bottle = ChoreWorld.Prop("Bottle");
        var stream = ChoreWorld.Effect("JuiceStream");
        var glass = ChoreWorld.Prop("JuiceInGlass", active: false);
        var back = ChoreWorld.Prop("BottleBack", active: false);
        var (k, next) = Make(t => { t.juice = true; t.bottle = bottle; t.juiceLiquid = stream; t.juiceMesh = glass; t.Juicer = back; });
        float t0 = W.Now;
        W.Enter(k.gameObject);
        Assert.True(stream.gameObject.activeSelf);
        var r = W.Watch(t0, 4f,
            () => glass.activeSelf && !stream.gameObject.activeSelf,
            () => !bottle.activeSelf && back.activeSelf,
            () => next.activeSelf && W.ControlsOn);
        // The glass fills at 1.2 s, the bottle changes place 0.5 s later, and the controls return
        // with the next checkpoint after 2 more seconds.
        Assert.Equal([1.2f, 1.7f, 3.7f], r);
    }

    [Fact]
    public void The_action_animation_hand_over_cuts_the_milk_pour_short()
    {
        var carton = ChoreWorld.Animated("Milk", "open");
        var milk = ChoreWorld.Effect("MilkStream");
        var glass = ChoreWorld.Prop("MilkInGlass", active: false);
        var button = ChoreWorld.ActionButton();
        var (k, next) = Make(t =>
        {
            // The clip's name must match a state that ChoreWorld gave the player's controller,
            // here Pour, for the IsName check below to succeed.
            t.ActionButton = button; t.ActionAnimation = ChoreWorld.Clip("Pour");
            t.milk = true; t.milkBox = carton; t.milkLiquid = milk; t.milkMesh = glass;
        });
        W.Enter(k.gameObject);
        Assert.True(button.gameObject.activeSelf);
        float t0 = W.Now;
        button.onClick.Invoke();
        Assert.True(Poses.AnimatorOf(carton)!.GetBool("open"));
        Assert.True(W.playerAnimator.GetCurrentAnimatorStateInfo(0).IsName("Pour"));
        Assert.False(W.ControlsOn);
        var r = W.Watch(t0, 3f, () => milk.gameObject.activeSelf, () => glass.activeSelf, () => next.activeSelf, () => !k.gameObject.Alive);
        // The stream starts at 0.8 s and the glass fills at 1.8 s. The action's own hand-over at 2
        // s then removes the task while the pour still has a step to go.
        Assert.Equal([0.8f, 1.8f, 2f, 2f], r);
        Assert.True(carton.activeSelf); // removed at 2 s, before the carton would go at 2.3 s
    }

    [Theory]
    [InlineData("swap", 1f, 2f)]     // pacifier: swap at 1 s, completion 1 s later
    [InlineData("plain", 0.75f, 0.75f)] // no mode: delayTime after the action
    public void The_last_step_completes_the_level(string kind, float swapAt, float completeAt)
    {
        var dummy = ChoreWorld.Animated("Pacifier", "open");
        var button = ChoreWorld.ActionButton();
        var (k, _) = Make(t =>
        {
            t.delayTime = 0.75f;
            if (kind == "swap") { t.ActionButton = button; t.pacifier = true; t.Pacifier = dummy; }
        }, last: true);
        var swap = ChoreWorld.Prop("Swap", active: false);
        // Assigned after Make has run its frame, so the task has to read OnItems when it acts and
        // not keep an earlier copy.
        k.OnItems = [swap];
        W.Enter(k.gameObject);
        // The clock starts after entering. In swap mode the press follows directly; in plain mode
        // there is no button and the entry itself has started the step.
        float t0 = W.Now;
        if (kind == "swap") button.onClick.Invoke();
        var r = W.Watch(t0, 3f, () => swap.activeSelf, () => c.LevelCompleting);
        if (kind == "swap") Assert.Equal(swapAt, r[0], 3);
        else Assert.True(float.IsNaN(r[0])); // the plain mode never swaps
        Assert.Equal(completeAt, r[1], 3);
    }

    [Fact]
    public void A_turn_faces_the_player_before_the_next_checkpoint_shows_and_the_camera_follows()
    {
        var bottle = ChoreWorld.Prop("Bottle");
        var stream = ChoreWorld.Effect("Stream");
        var (k, next) = Make(t =>
        {
            t.juice = true; t.bottle = bottle; t.juiceLiquid = stream; t.juiceMesh = ChoreWorld.Prop("Glass");
            t.AfterCheckpoint_rot = true; t.rot_value = 135f;
        });
        float yawAtRelease = float.NaN;
        W.Enter(k.gameObject);
        // The yaw is read inside the condition, at the moment the next checkpoint is first seen
        // active, which proves the turn was finished by then.
        W.host.RunUntil(() => { if (next.activeSelf) yawAtRelease = W.player.transform.eulerAngles.Y; return next.activeSelf; }, 400);
        Assert.Equal(135f, yawAtRelease, 2);
        // The follow camera is handed the same 135 degrees, so the view ends up behind the
        // player's new heading.
        Assert.True(c.follow.Rotate);
        Assert.Equal(135f, c.follow.Finlx, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Picking_up_the_baby_parents_it_to_the_carry_anchor(float wait)
    {
        var baby = ChoreWorld.Prop("Baby");
        baby.transform.position = new Vector3(2, 0.6f, 1);
        var anchor = ChoreWorld.Prop("Arms");
        anchor.transform.position = new Vector3(0, 1.1f, 0.3f);
        var (k, next) = Make(t => { t.baby_Pickup = true; t.baby = baby; t.babyPosition_Mom = anchor; t.babyWait = wait; });
        W.Enter(k.gameObject);
        // For both waits the baby must already hang on the anchor after 0.32 s; the wait affects
        // the movement, not the parenting.
        W.host.RunSeconds(0.32f);
        Assert.Same(anchor.transform, baby.transform.parent);
        W.host.RunSeconds(1.5f);
        var p = baby.transform.position;
        if (wait == 0f) Assert.Equal(new Vector3(2, 0.6f, 1), p); // kept its world pose
        else
        {
            // The baby starts about 2.18 from the anchor, so ending within 0.6 shows it travelled
            // most of the way.
            Assert.True(Vector3.Distance(p, anchor.transform.position) < 0.6f, $"baby at {p}");
            Assert.True(Vector3.Distance(p, anchor.transform.position) > 0.01f); // stops where it reached
        }
        Assert.True(c.Bool("TrayPick"));
    }

    [Theory]
    [InlineData(false, 5f)]   // authored start value
    [InlineData(true, 3f)]    // a toast earlier in the level left 3
    public void The_juicer_countdown_counts_from_whatever_value_the_label_holds(bool afterToast, float expected)
    {
        // Stands in for an earlier toast by writing the value one would leave on the shared label.
        if (afterToast) c.countdown.time = 3f;
        var whirr = ChoreWorld.Effect("Whirr");
        var button = ChoreWorld.ActionButton();
        var (k, next) = Make(t => { t.ActionButton = button; t.juicer = true; t.processor = whirr; });
        W.Enter(k.gameObject);
        float t0 = W.Now;
        button.onClick.Invoke();
        Assert.True(whirr.gameObject.activeSelf);
        var r = W.Watch(t0, 8f, () => c.counter.gameObject.activeSelf, () => !whirr.gameObject.activeSelf, () => next.activeSelf);
        // The times are the same for both start values: the whirr stops 5 s after the label
        // appears, whatever the label counts from.
        Assert.Equal([1f, 6f, 7f], r);
        Assert.Equal(expected, c.countdown.time);
    }

    [Fact]
    public void Any_collider_leaving_hides_the_action_button_and_a_stranger_cannot_fire_it()
    {
        var button = ChoreWorld.ActionButton();
        var (k, _) = Make(t => { t.ActionButton = button; });
        var dog = W.Body("Dog", "AI_Bot");
        TaskWorld.Enter(k.gameObject, dog);
        Assert.False(button.gameObject.activeSelf);
        W.Enter(k.gameObject);
        Assert.True(button.gameObject.activeSelf);
        TaskWorld.Exit(k.gameObject, dog);
        Assert.False(button.gameObject.activeSelf);
        // With an action button, entering only offers the button. The first child stays visible
        // because nothing has been pressed.
        Assert.True(k.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Feeder_steps_open_the_cover_fill_it_and_make_the_next_part_hop()
    {
        var rig = ChoreWorld.Animated("FeederRig", "feederopen", "milkopen", "feederjump", "feedercoverjump", "milkjump");
        var feeder = rig.AddComponent<Feeder_Milk>();
        feeder.milkParticle = ChoreWorld.Effect("MilkSparkle");
        var bottle = ChoreWorld.Prop("Feeder");
        var button = ChoreWorld.ActionButton();
        // The rig goes to this step and to the filling step below, so the bools the first one
        // leaves set are the second one's starting state.
        var (open, next) = Make(t => { t.ActionButton = button; t.feeder = true; t.feederOpen = true; t.Feeder = bottle; t.feeder_Milk = rig; t.milkjump = true; });
        var anim = Poses.AnimatorOf(rig)!;
        // Set beforehand, so the later check shows that opening the cover also stops its hopping.
        anim.SetBool("feedercoverjump", true);
        W.Enter(open.gameObject);
        button.onClick.Invoke();
        Assert.True(anim.GetBool("feederopen"));
        Assert.False(anim.GetBool("feedercoverjump"));
        // Just past the 1 s mark, leaving a little room for the frame on which the hop begins.
        W.host.RunSeconds(1.02f);
        Assert.True(anim.GetBool("milkjump"));
        Assert.True(feeder.milkParticle.gameObject.activeSelf);

        var milk = ChoreWorld.Effect("MilkIntoFeeder");
        var level = ChoreWorld.Prop("MilkInFeeder", active: false);
        var (fill, _) = Make(t => { t.ActionButton = button; t.feederMilk = true; t.feederMilkBox = ChoreWorld.Prop("Box"); t.feeder_Milk = rig; t.feederMilkLiquid = milk; t.feederMilkMesh = level; });
        W.Enter(fill.gameObject);
        float t0 = W.Now;
        button.onClick.Invoke();
        Assert.True(anim.GetBool("milkopen"));
        // The first step left milkjump on, so this shows that using the milk ends its hop.
        Assert.False(anim.GetBool("milkjump"));
        var r = W.Watch(t0, 3f, () => milk.gameObject.activeSelf, () => level.activeSelf && !anim.GetBool("milkopen"));
        // Milk flows from 1 s; at 2 s the feeder is full and the rig's milk closes again.
        Assert.Equal([1f, 2f], r);
    }
}
