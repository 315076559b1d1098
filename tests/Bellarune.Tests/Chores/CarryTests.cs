/*
 * Tests the small chore components one at a time on hand-built checkpoints and props, without any
 * authored level. A test sets a component's fields, runs one frame so that it starts, then sends a
 * body into its trigger and, where there is one, presses the action button. W.Watch then runs the
 * clock and reports, for each condition, the seconds from t0 until it first held, so the expected
 * arrays are timelines. Animator flags that a chore should clear are set by hand beforehand, or
 * the change could not be seen.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

public class CarryTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so this world is not shared between cases
    /// and Dispose ends it.
    /// </summary>
    readonly ChoreWorld c = new();
    TaskWorld W => c.w;
    public void Dispose() => c.Dispose();

    /// <summary>
    /// Starts switched off, so its activation marks the moment a chore hands over to the next
    /// checkpoint.
    /// </summary>
    SceneObject Next() => W.Checkpoint("Next", active: false);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_basket_is_taken_up_or_put_down_a_second_after_the_press(bool carry)
    {
        var next = Next();
        var inHand = ChoreWorld.Prop("BasketInHand", active: !carry);
        var onFloor = ChoreWorld.Prop("BasketOnFloor", active: carry);
        var b = ChoreWorld.ActionButton();
        var k = W.Checkpoint("Basket").AddComponent<CarryDropBasket>();
        k.ActionButton = b; k.NextCheckPoint = next; k.CarryBasket = carry; k.DropBasket = !carry; k.DropBread = !carry;
        // The two directions mirror each other: the prop that should appear goes in OnItems and
        // the one that should vanish in OffItems, and both begin in the opposite state.
        k.OnItems = [carry ? inHand : onFloor]; k.OffItems = [carry ? onFloor : inHand];
        k.ActionAnimation = ChoreWorld.Clip("PickUp");
        W.host.Frame();
        // She must already be in the carrying pose before a drop, otherwise the flag would read
        // false from the start and the first time would prove less.
        if (!carry) c.PlayerAnim.SetBool("basket", true);
        W.Enter(k.gameObject);
        float t0 = W.Now;
        b.onClick.Invoke();
        Assert.False(W.ControlsOn);
        Assert.True(W.playerAnimator.GetCurrentAnimatorStateInfo(0).IsName("PickUp"));
        var r = W.Watch(t0, 3f, () => c.Bool("basket") == carry && inHand.activeSelf == carry, () => next.activeSelf && W.ControlsOn, () => !k.gameObject.Alive);
        // The pose and the prop change together at 1 s; at 2 s the next checkpoint opens, the
        // controls return and the used checkpoint is removed.
        Assert.Equal([1f, 2f, 2f], r);
        // The animator flag must be down by the end of the watch, also in the case where the
        // component's own DropBread is set.
        Assert.False(c.Bool("DropBread"));
    }

    [Theory]
    [InlineData(true, false, 1f)]  // pick a fruit: swap at 1 s, she keeps holding it
    [InlineData(false, true, 2f)]  // eat it: swap at 2 s
    public void Fruit_swaps_one_second_after_a_pick_and_two_after_eating(bool pick, bool eat, float swapAt)
    {
        var next = Next();
        var fruit = ChoreWorld.Prop("FruitInHand", active: !pick);
        var b = ChoreWorld.ActionButton();
        var k = W.Checkpoint("Fruit").AddComponent<ChewFruits>();
        var sparkle = k.transform.GetChild(0).gameObject.AddComponent<ParticleSystem>();
        k.ActionButton = b; k.NextCheckPoint = next; k.pickFruit = pick; k.eatFruit = eat;
        // Only the list for the case at hand is filled and the other keeps its default. In both
        // cases the finished state is fruit.activeSelf equal to pick.
        if (pick) k.OnItems = [fruit]; else k.OffItems = [fruit];
        W.host.Frame();
        if (eat) c.PlayerAnim.SetBool("pickfruit", true);
        W.Enter(k.gameObject);
        float t0 = W.Now;
        b.onClick.Invoke();
        Assert.False(sparkle.isEmitting);
        Assert.True(c.Bool("pickfruit")); // picked now, or still held from before
        var r = W.Watch(t0, 3f, () => fruit.activeSelf == pick, () => next.activeSelf, () => W.ControlsOn);
        // Only the swap time differs: picking gives 1, 2, 2 and eating gives 2, 2, 2, so the end
        // of the chore does not move.
        Assert.Equal([swapAt, 2f, 2f], r);
        Assert.Equal(pick, c.Bool("pickfruit"));
    }

    [Fact]
    public void Drinking_lowers_the_glass_and_empties_it_a_second_later()
    {
        var full = ChoreWorld.Prop("FullGlass");
        var k = W.Checkpoint("Drink").AddComponent<ChewFruits>();
        k.PlayerObject = W.player; k.NextCheckPoint = Next(); k.drinkJuice = true; k.OffItems = [full];
        k.ActionAnimation = ChoreWorld.Clip("Drink");
        W.host.Frame();
        c.PlayerAnim.SetBool("pickjuice", true);
        // Drinking has no button and begins on entering, so the clock is read before Enter. The
        // pose drops at 1 s and the full glass disappears at 2 s.
        float t0 = W.Now;
        W.Enter(k.gameObject);
        var r = W.Watch(t0, 3f, () => !c.Bool("pickjuice"), () => !full.activeSelf);
        Assert.Equal([1f, 2f], r);
    }

    [Theory]
    [InlineData("Player", true, false)]   // the player without a next waypoint: objects switched, waypoint stays
    [InlineData("Car", true, true)]       // any other tag: switched and removed
    public void Waypoints_switch_their_objects_for_whoever_enters(string tag, bool switched, bool removed)
    {
        var on = ChoreWorld.Prop("On", active: false);
        var wp = W.Checkpoint("Waypoint").AddComponent<PickDrop>();
        wp.OnObject = [on];
        W.host.Frame();
        TaskWorld.Enter(wp.gameObject, tag == "Player" ? W.playerCollider : W.Body("Thing", tag));
        W.host.Frame();
        Assert.Equal(switched, on.activeSelf);
        Assert.Equal(removed, !wp.gameObject.Alive);
    }

    [Fact]
    public void The_pharmacist_takes_the_box_from_the_shelf_without_a_hand_over_walks_on_and_lowers_his_arms_at_the_end()
    {
        var pharmacist = ChoreWorld.Animated("Pharmacist", "walk", "Hold", "TrayPick");
        pharmacist.tag = "Pharmacist";
        pharmacist.AddComponent<NavMeshControl>();
        var body = pharmacist.AddComponent<SphereCollider>();
        var onShelf = ChoreWorld.Prop("BoxOnShelf");
        var inHands = ChoreWorld.Prop("BoxInHands", active: false);
        // Has no NextCheckPoint, which makes it the end of the pharmacist's route.
        var counter = W.Checkpoint("Counter", active: false).AddComponent<PickDrop>();
        counter.Guest = [pharmacist];
        var shelf = W.Checkpoint("Shelf").AddComponent<PickDrop>();
        // The hand-over flags are the husband's: for the pharmacist they change no pose.
        shelf.Guest = [pharmacist]; shelf.PlatePick = true; shelf.NextCheckPoint = counter.gameObject;
        shelf.OnObject = [inHands]; shelf.OffObject = [onShelf];
        W.host.Frame();
        var anim = Poses.AnimatorOf(pharmacist)!;
        // He arrives walking, so that the stop on entering the waypoint is a visible change.
        Poses.SetBool(pharmacist, "walk", true);
        Poses.SetBool(pharmacist, "TrayPick", false);
        float t0 = W.Now;
        TaskWorld.Enter(shelf.gameObject, body);
        Assert.False(anim.GetBool("walk"));
        Assert.True(inHands.activeSelf && !onShelf.activeSelf); // the box is his as he arrives
        var r = W.Watch(t0, 2f, () => anim.GetBool("Hold"), () => counter.gameObject.activeSelf, () => anim.GetBool("walk"));
        // NaN stands for a condition that never held within the two seconds: PlatePick does not
        // raise Hold for the pharmacist. The counter opens at 0.5 s and he sets off towards it a
        // second later.
        Assert.Equal([float.NaN, 0.5f, 1.5f], r);
        Assert.Same(counter.transform, pharmacist.GetComponent<NavMeshControl>()!.Destination);

        // Raised by hand because the shelf left it down; the last waypoint must lower it and must
        // not start him walking again.
        Poses.SetBool(pharmacist, "Hold", true);
        TaskWorld.Enter(counter.gameObject, body);
        W.host.RunSeconds(0.6f);
        Assert.False(anim.GetBool("Hold"));
        Assert.False(anim.GetBool("walk"));
        Assert.False(counter.gameObject.Alive);
    }

    [Fact]
    public void The_husband_picks_up_a_plate_and_walks_on_or_stands_when_the_route_ends()
    {
        var husband = ChoreWorld.Animated("Husband", "walk", "Hold", "TrayPick");
        husband.tag = "AI_Bot";
        husband.AddComponent<NavMeshControl>();
        var body = husband.AddComponent<SphereCollider>();
        var plateOnTable = ChoreWorld.Prop("PlateOnTable");
        var plateInHands = ChoreWorld.Prop("PlateInHands", active: false);
        var end = W.Checkpoint("End", active: false).AddComponent<PickDrop>();
        end.Guest = [husband];
        var first = W.Checkpoint("Table").AddComponent<PickDrop>();
        // Set up like the pharmacist's shelf, but for a body tagged "AI_Bot" the PlatePick flag
        // does change the pose.
        first.Guest = [husband]; first.PlatePick = true; first.NextCheckPoint = end.gameObject;
        first.OnObject = [plateInHands]; first.OffObject = [plateOnTable];
        W.host.Frame();
        Poses.SetBool(husband, "walk", true);
        float t0 = W.Now;
        TaskWorld.Enter(first.gameObject, body);
        var anim = Poses.AnimatorOf(husband)!;
        Assert.False(anim.GetBool("walk"));
        // His navigation is off from the moment he arrives, so he stands still while he takes the
        // plate.
        Assert.False(husband.GetComponent<NavMeshControl>()!.enabled);
        var r = W.Watch(t0, 2f, () => anim.GetBool("Hold"), () => end.gameObject.activeSelf, () => anim.GetBool("walk"));
        // Hold goes up and the next waypoint opens together at 0.5 s; he walks on at 1.5 s, a
        // second after the pick-up.
        Assert.Equal([0.5f, 0.5f, 1.5f], r);
        Assert.Same(end.transform, husband.GetComponent<NavMeshControl>()!.Destination);
        Assert.True(plateInHands.activeSelf && !plateOnTable.activeSelf);

        TaskWorld.Enter(end.gameObject, body);
        W.host.RunSeconds(0.6f);
        Assert.False(anim.GetBool("Hold"));
        Assert.False(anim.GetBool("walk"));
        Assert.False(end.gameObject.Alive);
    }

    [Theory]
    [InlineData(false, 1.5f)]       // no camera work: the glide starts on arrival
    [InlineData(true, 1.5f + 3f)]   // camera glide: one second there, one to come back, one more
    public void An_item_glides_into_place_and_the_checkpoint_goes_when_it_is_done(bool camera, float removal)
    {
        var from = ChoreWorld.Prop("CupMoving", active: false);
        from.transform.position = new Vector3(0, 1, 0);
        var to = ChoreWorld.Prop("CupOnTable", active: false);
        to.transform.position = new Vector3(1, 0.8f, 0);
        var k = W.Checkpoint("Cup").AddComponent<PickDropitem>();
        // Without a camera the glide takes the 1 s of DelayOnOff and removal follows after the 0.5
        // s of ExtraDelay, which gives the 1.5 s in the first row.
        k.PickedItem = from; k.DropItem = to; k.DelayOnOff = 1f; k.ExtraDelay = 0.5f;
        if (camera)
        {
            c.camObj.AddComponent<CameraLerp>().enabled = false;
            k.Camlerp = ChoreWorld.Prop("CloseView").transform; k.lerpTime = 0.8f;
        }
        W.host.Frame();
        float t0 = W.Now;
        W.Enter(k.gameObject);
        W.Enter(k.gameObject); // fires once
        Assert.False(W.ControlsOn);
        float glideStart = camera ? 1f : 0f;
        // The second condition needs the resting cup on and the moving one off at the same time,
        // so a swap that left both visible would not count. With the camera the timeline is 1, 2
        // and 4.5 s.
        var r = W.Watch(t0, 6f, () => from.activeSelf, () => to.activeSelf && !from.activeSelf, () => !k.gameObject.Alive);
        Assert.Equal([glideStart, glideStart + 1f, removal], r);
    }

    [Fact]
    public void A_menu_item_shows_the_remembered_entry_or_the_first()
    {
        var entries = new[] { ChoreWorld.Prop("Pizza", false), ChoreWorld.Prop("Pasta", false) };
        var item = new SceneObject("Menu").AddComponent<Item>();
        item.menuItem = entries;
        // No entry is remembered at this point, so the first one is shown.
        item.ShowItem();
        Assert.True(entries[0].activeSelf);
        PlayerPrefs.SetInt("MenuItem", 1);
        item.ShowItem();
        Assert.Equal(1, item.i);
        Assert.True(entries[1].activeSelf);
        // Only entries 0 and 1 exist. The index is still taken over as 7, but looking it up must
        // not throw.
        PlayerPrefs.SetInt("MenuItem", 7);
        item.ShowItem(); // no such entry: nothing breaks
        Assert.Equal(7, item.i);
    }
}
