/*
 * Checks the garden chores, Gardening and Planting, by timing what they switch on and off. A
 * typical test builds a checkpoint, sets its flags and props, runs a frame, notes the time and
 * lets the player enter. W.Watch then gives, for each condition, the seconds from that start until
 * it first held, or NaN when it did not hold within the limit. The expected arrays therefore read
 * as the chore's timetable, in the order of the conditions.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

public class GardenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// scene.
    /// </summary>
    readonly ChoreWorld c = new();
    TaskWorld W => c.w;
    public void Dispose() => c.Dispose();

    /// <summary>
    /// Created inactive, so a chore's release of its successor can be read from activeSelf.
    /// </summary>
    SceneObject Next() => W.Checkpoint("Next", active: false);

    static SceneObject[] Props(string name, int n, bool active) =>
        Enumerable.Range(0, n).Select(i => ChoreWorld.Prop($"{name}{i}", active)).ToArray();

    [Fact]
    public void Watering_runs_one_second_to_start_three_of_water_and_one_to_hand_over()
    {
        var next = Next();
        var stream = ChoreWorld.Effect("WaterStream");
        var g = W.Checkpoint("Water").AddComponent<Gardening>();
        g.watering = true; g.CamMoveLeft = true; g.NextCheckPoint = next;
        g.water = stream; g.OnItems = [stream.gameObject];
        W.host.Frame();
        // The player arrives already carrying the can. The chore has to drop this bool while
        // pouring and set it again afterwards.
        c.PlayerAnim.SetBool("pickcan", true);
        float t0 = W.Now;
        W.Enter(g.gameObject);
        Assert.False(W.ControlsOn);
        Assert.True(c.left.enabled);
        Assert.False(c.follow.enabled);
        Assert.Equal(3.5f, c.left.waitTime);
        Assert.False(g.GetComponent<BoxCollider>()!.enabled);
        bool poured = false;
        // The first condition latches poured. Without the latch the second would hold at once,
        // because the stream is off and the can is in hand before the chore has done anything.
        var r = W.Watch(t0, 6f,
            () => poured = poured || (c.Bool("watering") && !c.Bool("pickcan") && stream.gameObject.activeSelf),
            () => poured && !stream.gameObject.activeSelf && !c.Bool("watering") && c.Bool("pickcan"),
            () => next.activeSelf && W.ControlsOn,
            () => !g.gameObject.Alive,
            () => c.follow.enabled);
        // Water starts at 1 s, runs 3 s until 4 s, and the hand-over and the removal both come at
        // 5 s. The camera's return is left out here and checked as a range.
        Assert.Equal([1f, 4f, 5f, 5f], r[..4]);
        Assert.InRange(r[4], 4.5f, 4.55f); // the side move: 0.5 s out, 3.5 s held, 0.5 s back
    }

    [Fact]
    public void A_last_watering_checkpoint_completes_the_level_three_seconds_after_the_action()
    {
        // NextCheckPoint stays unset, which makes this the last step: the level's completion is
        // scheduled instead of a successor being shown.
        var g = W.Checkpoint("Water").AddComponent<Gardening>();
        g.watering = true;
        W.host.Frame();
        float t0 = W.Now;
        W.Enter(g.gameObject);
        var r = W.Watch(t0, 4f, () => c.LevelCompleting);
        Assert.Equal(3f, r[0], 3);
    }

    /// <summary>
    /// NaN in the release column means the next checkpoint did not appear within the 3 watched
    /// seconds. In the first row the removal follows the release by 1.2 s, the same gap as in the
    /// joystick test below (3 s and 4.2 s).
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, 2.2f)]   // the can is picked at once; the turn releases the next one after 1 s
    [InlineData(false, false, float.NaN, 1f)] // without a button the can stays; removed after 1 s, nothing released
    [InlineData(true, false, float.NaN, 1f)]  // no turn: nothing here releases the next checkpoint
    public void Picking_up_the_can(bool button, bool turn, float release, float removal)
    {
        var next = Next();
        var can = ChoreWorld.Prop("CanOnGround");
        var held = ChoreWorld.Prop("CanInHand", active: false);
        var g = W.Checkpoint("Can").AddComponent<Gardening>();
        g.pickCan = true; g.NextCheckPoint = next; g.OnItems = [held]; g.OffItems = [can];
        g.AfterCheckpoint_rot = turn; g.rot_value = 30f;
        var b = ChoreWorld.ActionButton();
        if (button) g.ActionButton = b;
        W.host.Frame();
        float t0 = W.Now;
        W.Enter(g.gameObject);
        if (button) b.onClick.Invoke();
        // Read straight after the press with no frame in between, so the pick-up has to happen
        // inside the click handler.
        Assert.Equal(button, held.activeSelf);
        Assert.Equal(button, c.Bool("pickcan"));
        var r = W.Watch(t0, 3f, () => next.activeSelf, () => !g.gameObject.Alive);
        Assert.Equal(release, r[0], 3);
        Assert.Equal(removal, r[1], 3);
    }

    [Fact]
    public void Picking_the_tray_holds_it_and_hands_over_after_three_seconds()
    {
        var next = Next();
        var inHands = ChoreWorld.Prop("TrayInHands", active: false);
        var onTable = ChoreWorld.Prop("TrayOnTable");
        var p = W.Checkpoint("Tray").AddComponent<Planting>();
        // Both chores are set on purpose, to show which one is taken when they compete.
        p.pick = true; p.plant = true; p.NextCheckPoint = next;
        p.OnItems = [inHands, ChoreWorld.Prop("Seedling", false)]; p.OffItems = [onTable];
        W.host.Frame();
        float t0 = W.Now;
        W.Enter(p.gameObject);
        Assert.False(W.ControlsOn);
        var r = W.Watch(t0, 4f, () => inHands.activeSelf && !onTable.activeSelf && c.Bool("TrayPick"), () => next.activeSelf && W.ControlsOn, () => c.Bool("plant"));
        Assert.Equal([1f, 3f, float.NaN], r); // pick wins over plant
        Assert.True(c.Bool("TrayPick"));
    }

    [Fact]
    public void Planting_puts_the_tray_down_sets_the_seedling_and_stands_up()
    {
        var next = Next();
        var on = Props("On", 2, false);
        var tray = ChoreWorld.Prop("TrayInHands");
        var p = W.Checkpoint("Plant").AddComponent<Planting>();
        p.plant = true; p.CamMoveRight = true; p.NextCheckPoint = next; p.OnItems = on; p.OffItems = [tray];
        W.host.Frame();
        c.PlayerAnim.SetBool("TrayPick", true);
        float t0 = W.Now;
        W.Enter(p.gameObject);
        Assert.Equal(1.5f, c.right.waitTime);
        // The third condition also asks for on[1], because the plant bool is false before planting
        // starts and would otherwise satisfy it at time 0.
        var r = W.Watch(t0, 8f,
            () => !c.Bool("TrayPick") && on[0].activeSelf && !tray.activeSelf && c.Bool("plant"),
            () => !on[0].activeSelf && on[1].activeSelf,
            () => on[1].activeSelf && !c.Bool("plant"),
            () => next.activeSelf);
        // Tray down at 0.7 s, seedling swapped in 0.5 s later, standing up after another 4.5 s,
        // and the hand-over 0.7 s after that.
        Assert.Equal([0.7f, 1.2f, 5.7f, 6.4f], r);
    }

    [Fact]
    public void Plucking_drops_three_fruits_into_the_basket_one_by_one()
    {
        var next = Next();
        // Four basket items serve three fruits: the last drop shows both index 2 and index 3.
        var inBasket = Props("InBasket", 4, false);
        var onTree = Props("OnTree", 3, true);
        var p = W.Checkpoint("Pluck").AddComponent<Planting>();
        p.pluckfruit = true; p.CamMoveLeft = true; p.NextCheckPoint = next; p.OnItems = inBasket; p.OffItems = onTree;
        W.host.Frame();
        float t0 = W.Now;
        W.Enter(p.gameObject);
        Assert.Equal(2f, c.left.waitTime);
        var r = W.Watch(t0, 10f,
            () => !onTree[0].activeSelf, () => inBasket[0].activeSelf,
            () => !onTree[1].activeSelf, () => inBasket[1].activeSelf,
            () => !onTree[2].activeSelf, () => inBasket[2].activeSelf && inBasket[3].activeSelf && c.Bool("basket"),
            () => next.activeSelf);
        // Picks at 1, 3.2 and 5.3 s are followed by drops after 1.5, 1.1 and 1.3 s. The next
        // checkpoint comes 2.4 s after the last drop.
        Assert.Equal([1f, 2.5f, 3.2f, 4.3f, 5.3f, 6.6f, 9f], r);
    }

    [Fact]
    public void A_planting_checkpoint_with_no_chore_plays_its_animation_and_stops_there()
    {
        var next = Next();
        var p = W.Checkpoint("Idle").AddComponent<Planting>();
        p.NextCheckPoint = next; p.ActionAnimation = ChoreWorld.Clip("PickUp");
        W.host.Frame();
        W.Enter(p.gameObject);
        Assert.True(W.playerAnimator.GetCurrentAnimatorStateInfo(0).IsName("PickUp"));
        // Longer than the slowest hand-over timed in these tests, 9 s for plucking, so a late
        // release would still be caught.
        W.host.RunSeconds(10f);
        Assert.False(next.activeSelf);
        Assert.True(p.gameObject.Alive);
        Assert.Contains(p.CheckContent(), m => m.Contains("never release"));
    }

    [Fact]
    public void With_joystick_off_and_a_turn_the_controls_still_return_a_second_after_the_turn()
    {
        var next = Next();
        var p = W.Checkpoint("Tray").AddComponent<Planting>();
        p.pick = true; p.joystickOff = true; p.AfterCheckpoint_rot = true; p.rot_value = -90f; p.NextCheckPoint = next;
        p.OnItems = [ChoreWorld.Prop("A", false)]; p.OffItems = [ChoreWorld.Prop("B")];
        W.host.Frame();
        float t0 = W.Now;
        W.Enter(p.gameObject);
        var r = W.Watch(t0, 5f, () => next.activeSelf, () => W.ControlsOn, () => !p.gameObject.Alive);
        Assert.Equal([3f, 4f, 4.2f], r);
        // eulerAngles reports the turn of -90 degrees as 270.
        Assert.Equal(270f, W.player.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void A_planting_checkpoint_with_a_button_starts_on_the_press_and_any_leaver_hides_the_button()
    {
        var b = ChoreWorld.ActionButton();
        var p = W.Checkpoint("Tray").AddComponent<Planting>();
        p.pick = true; p.ActionButton = b; p.NextCheckPoint = Next();
        p.OnItems = [ChoreWorld.Prop("A", false)]; p.OffItems = [ChoreWorld.Prop("B")];
        W.host.Frame();
        W.Enter(p.gameObject);
        Assert.True(b.gameObject.activeSelf);
        // The button hides although the player has not left: the exit of a body tagged Chicken is
        // enough. The player then has to enter again to get it back.
        TaskWorld.Exit(p.gameObject, W.Body("Hen", "Chicken"));
        Assert.False(b.gameObject.activeSelf);
        W.Enter(p.gameObject);
        b.onClick.Invoke();
        Assert.False(W.ControlsOn);
        Assert.False(b.gameObject.activeSelf);
    }
}
