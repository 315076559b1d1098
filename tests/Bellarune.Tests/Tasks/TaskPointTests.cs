/*
 * Pins down what TaskPoint does on arrival and when: item swaps, animations, turns, panels, the
 * release of the next checkpoint and its own removal. Make builds a point and a hidden successor
 * in a TaskWorld and runs a frame; Fire, or Enter followed by Watch, triggers it and returns times
 * in seconds after firing. A condition that never holds within the horizon comes back as NaN. With
 * an action button assigned, arriving only shows the button and the press fires the point.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class TaskPointTests : IDisposable
{
    /// <summary>
    /// Created anew for each test by xUnit, so player pose, animator flags and controls do not
    /// carry over from one test to the next.
    /// </summary>
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    (TaskPoint tp, SceneObject next) Make(Action<TaskPoint> setup, float delay = 0.5f)
    {
        var next = w.Checkpoint("Next", active: false);
        var cp = w.Checkpoint("CP");
        var tp = w.Add<TaskPoint>(cp);
        tp.NextCheckPoint = next;
        tp.delayTime = delay;
        // Runs after the defaults are assigned, so a test can override any of them, and before the
        // first frame, so the point starts up fully configured.
        setup(tp);
        w.host.Frame();
        return (tp, next);
    }

    /// <summary>Fires the checkpoint and returns when (seconds after firing) the successor showed and the checkpoint went.</summary>
    (float release, float removal) Fire(TaskPoint tp, SceneObject next, float horizon = 8f)
    {
        // Held separately because the point is destroyed during the watch, and the removal is read
        // from its object. Time is taken before entering, so work done within the trigger call
        // counts as 0.
        var cp = tp.gameObject;
        float t0 = w.Now;
        w.Enter(cp);
        var r = w.Watch(t0, horizon, () => next.activeSelf, () => !cp.Alive);
        return (r[0], r[1]);
    }

    /// <summary>
    /// The release normally follows delayTime, while the removal depends on the case. In "a-anim"
    /// the successor shows at 0.5 s, before the swap at 1 s, and the point goes at 2 s. In the d
    /// rows the removal tracks the delay: 1 gives 1.2 and 2 gives 2.2.
    /// </summary>
    [Theory]
    // case a: swap driven by the action animation, 1 s after firing; removal 1 s after the swap
    [InlineData("a-anim", 0.5f, 0.5f, 2f)]
    // case a with a stretcher and no turn: removal 1 s after firing
    [InlineData("a-stretcher", 0.5f, 0.5f, 1f)]
    // case b: tray put down, successor at 1.5 s, removal at 2 s
    [InlineData("b-tray", 0.5f, 1.5f, 2f)]
    // case c: a fixed 3.2 s action, removal at 3.3 s
    [InlineData("c-brush", 1f, 1f, 3.3f)]
    // case d: nothing to swap, removal at delayTime + 0.2 s
    [InlineData("d-plain", 1f, 1f, 1.2f)]
    [InlineData("d-sit", 2f, 2f, 2.2f)]
    public void Release_and_removal_times_of_cases_a_to_d(string kind, float delay, float release, float removal)
    {
        var on = new SceneObject("On");
        on.SetActive(false);
        var off = new SceneObject("Off");
        var seat = new SceneObject("Seat");
        seat.SetActive(false);
        // "d-plain" matches no case and keeps the bare settings, which is exactly the situation it
        // tests.
        var (tp, next) = Make(t =>
        {
            switch (kind)
            {
                case "a-anim": t.OnItem = on; t.OffItem = off; t.ActionAnimation = TaskWorld.Clip("PickUp"); break;
                case "a-stretcher": t.OnItem = on; t.OffItem = off; t.holdStretcher = true; break;
                case "b-tray": t.TrayDrop = true; break;
                case "c-brush": t.BrushAnim = TaskWorld.Clip("Brush"); break;
                case "d-sit": t.sit = true; t.OnItems = new[] { seat }; break;
            }
        }, delay);

        var (rel, rem) = Fire(tp, next);

        Assert.Equal(release, rel, 3);
        Assert.Equal(removal, rem, 3);
        switch (kind)
        {
            case "a-anim" or "a-stretcher":
                Assert.True(on.activeSelf);
                Assert.False(off.activeSelf);
                break;
            case "d-sit":
                Assert.True(seat.activeSelf);
                Assert.True(w.playerAnimator.GetBool("Sit"));
                break;
            case "b-tray":
                Assert.False(w.playerAnimator.GetBool("TrayPick"));
                break;
        }
    }

    [Fact]
    public void The_action_animation_swap_comes_one_second_after_firing_and_controls_return_a_second_later()
    {
        var on = new SceneObject("On");
        on.SetActive(false);
        var off = new SceneObject("Off");
        var button = ActionButton();
        var (tp, next) = Make(t => { t.OnItem = on; t.OffItem = off; t.ActionAnimation = TaskWorld.Clip("PickUp"); t.ActionButton = button; });
        w.Enter(tp.gameObject);
        // Timed from the press and not from the arrival, since with an action button the press is
        // what fires the point.
        float t0 = w.Now;
        button.onClick.Invoke();
        Assert.False(w.ControlsOn);
        Assert.True(w.playerAnimator.GetCurrentAnimatorStateInfo(0).IsName("PickUp"));
        var r = w.Watch(t0, 3f, () => on.activeSelf, () => w.ControlsOn);
        Assert.Equal(1f, r[0], 3);
        Assert.Equal(2f, r[1], 3);
    }

    /// <summary>
    /// Controls come back when the 3.2 s action ends, a tenth of a second before the removal. The
    /// order matters because a removed point can no longer return them.
    /// </summary>
    [Fact]
    public void Brush_action_gives_the_controls_back_before_the_checkpoint_goes()
    {
        var (tp, next) = Make(t => t.BrushAnim = TaskWorld.Clip("Brush"), delay: 1f);
        float t0 = w.Now;
        w.Enter(tp.gameObject);
        Assert.False(w.ControlsOn);
        var r = w.Watch(t0, 4f, () => w.ControlsOn, () => !tp.gameObject.Alive);
        Assert.Equal(3.2f, r[0], 3);
        Assert.Equal(3.3f, r[1], 3);
    }

    [Fact]
    public void Stand_with_a_turn_releases_at_once_and_turns_the_player_once()
    {
        var (tp, next) = Make(t => { t.stand = true; t.AfterCheckpoint_rot = true; t.rot_value = 90f; }, delay: 0.5f);
        // Seats her first, so the cleared flag after arrival proves that she was stood up.
        w.playerAnimator.SetBool("Sit", true);
        float t0 = w.Now;
        w.Enter(tp.gameObject);
        Assert.True(next.activeSelf);
        Assert.True(w.ControlsOn);
        Assert.False(w.playerAnimator.GetBool("Sit"));
        Assert.Equal(90f, w.player.transform.eulerAngles.Y, 2);
        // Turn the player away: a second turn would bring her back to 90.
        w.player.transform.rotation = Poses.Yaw(10f);
        var r = w.Watch(t0, 6f, () => !tp.gameObject.Alive, () => MathF.Abs(w.player.transform.eulerAngles.Y - 90f) < 0.1f);
        // The removal comes at delayTime + 0.2, here 0.5 + 0.2. NaN shows that she was not turned
        // to 90 again during the six seconds watched.
        Assert.Equal(0.7f, r[0], 3); // case d removal, which also drops the later turn
        Assert.True(float.IsNaN(r[1]));
    }

    /// <summary>
    /// The delay of 3 s is deliberately far from the expected times: in this mode the release comes
    /// at 0.5 s and the removal at 1 s regardless of it.
    /// </summary>
    [Fact]
    public void Show_info_hands_the_successor_to_the_notification_and_releases_it_at_half_a_second()
    {
        var panel = new SceneObject("Notification").AddComponent<Image>();
        panel.gameObject.SetActive(false);
        var text = new SceneObject("NotificationText").AddComponent<Text>();
        w.gm.panelNotification = panel;
        w.gm.textNotification = text;
        var (tp, next) = Make(t => { t.showInfo = true; t.information = "Take the pills with water."; }, delay: 3f);
        float t0 = w.Now;
        w.Enter(tp.gameObject);
        // The successor is handed to the game manager at once, yet it becomes active only together
        // with the panel.
        Assert.Same(next, w.gm.TriggerParticle);
        var r = w.Watch(t0, 3f, () => next.activeSelf, () => panel.gameObject.activeSelf, () => !tp.gameObject.Alive);
        Assert.Equal(0.5f, r[0], 3);
        Assert.Equal(0.5f, r[1], 3);
        Assert.Equal(1f, r[2], 3);
        Assert.Equal("Take the pills with water.", text.text);
    }

    static Button ActionButton()
    {
        var b = new SceneObject("ActionButton").AddComponent<Button>();
        b.gameObject.AddComponent<Image>();
        // Starts hidden, so a visible button means that a point has shown it.
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Hiding the marker, child 0, and disabling the collider both happen within the trigger call,
    /// so a second arrival cannot fire the point.
    /// </summary>
    [Fact]
    public void Without_an_action_button_it_fires_on_arrival_and_cannot_fire_again()
    {
        var (tp, next) = Make(t => { }, delay: 0.5f);
        var cp = tp.gameObject;
        w.Enter(cp);
        Assert.False(cp.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(cp.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void With_an_action_button_it_fires_once_on_the_press_only()
    {
        var button = ActionButton();
        int fired = 0;
        var (tp, next) = Make(t => t.ActionButton = button, delay: 0.5f);
        var cp = tp.gameObject;
        var marker = cp.transform.GetChild(0).gameObject;

        w.Enter(cp);
        Assert.True(button.gameObject.activeSelf);
        Assert.True(marker.activeSelf);
        // Leaving hides the button but keeps the point armed, which the marker still being visible
        // shows.
        TaskWorld.Exit(cp, w.playerCollider);
        Assert.False(button.gameObject.activeSelf);
        Assert.True(marker.activeSelf); // leaving does not fire

        w.Enter(cp);
        // A second arrival without leaving first must not make the point fire twice on one press.
        w.Enter(cp);
        // Counts presses from the test's own side. It must survive the point removing its binding,
        // so two presses give 2 in the end.
        button.onClick.AddListener(() => fired++);
        button.onClick.Invoke();
        Assert.False(marker.activeSelf);
        Assert.False(button.gameObject.activeSelf);
        Assert.False(w.ControlsOn);

        // The finished checkpoint left no binding behind: a later press does nothing to it.
        var before = w.log.Count;
        button.onClick.Invoke();
        w.host.RunSeconds(1f);
        Assert.True(next.activeSelf);
        Assert.Equal(2, fired);
        Assert.DoesNotContain(w.log.Skip(before), l => l.Contains("Exception"));
    }

    /// <summary>
    /// Both points share one button, and the player enters the second without leaving the first.
    /// Half a second is well past both delays of 0.1 s, so the first had ample time to release if
    /// it had fired.
    /// </summary>
    [Fact]
    public void A_press_fires_only_the_checkpoint_that_showed_the_button_last()
    {
        var button = ActionButton();
        var (a, nextA) = Make(t => t.ActionButton = button, delay: 0.1f);
        var (b, nextB) = Make(t => t.ActionButton = button, delay: 0.1f);
        w.Enter(a.gameObject);
        w.Enter(b.gameObject);
        button.onClick.Invoke();
        w.host.RunSeconds(0.5f);
        Assert.True(nextB.activeSelf);
        Assert.False(nextA.activeSelf);
    }

    [Fact]
    public void A_car_fires_it_like_the_player()
    {
        var (tp, next) = Make(t => { }, delay: 0.2f);
        var car = w.Body("Car", "Car");
        TaskWorld.Enter(tp.gameObject, car);
        w.host.RunSeconds(0.3f);
        Assert.True(next.activeSelf);
        // A car fires the point without being taken for the player, so code that uses PlayerObject
        // has to expect null here.
        Assert.Null(tp.PlayerObject);
    }

    [Fact]
    public void Other_tags_do_not_fire_it()
    {
        var (tp, next) = Make(t => { }, delay: 0.2f);
        TaskWorld.Enter(tp.gameObject, w.Body("Guest", "AI_Bot"));
        w.host.RunSeconds(0.5f);
        Assert.False(next.activeSelf);
        Assert.True(tp.gameObject.transform.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// The rows switch on several flags at once to fix the precedence: doctor, dress, items,
    /// products. The second row asks for dress, items and products and must open the dress panel
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, "Doctor")]
    [InlineData(false, true, true, true, "Dress")]
    [InlineData(false, false, true, true, "Items")]
    [InlineData(false, false, false, true, "Products")]
    public void Only_the_first_selection_panel_opens_and_it_gets_the_successor(bool doctor, bool dress, bool items, bool products, string expected)
    {
        var canvas = new SceneObject("UserCanvas").AddComponent<Canvas>();
        var selection = canvas.gameObject.AddComponent<UserSelection>();
        // Hidden after the selection component is added, so the final check proves that the point
        // opened it.
        canvas.gameObject.SetActive(false);
        Image Panel(string n) { var i = new SceneObject(n).AddComponent<Image>(); i.gameObject.SetActive(false); return i; }
        var panels = new Dictionary<string, Image> { ["Doctor"] = Panel("Doctor"), ["Dress"] = Panel("Dress"), ["Items"] = Panel("Items"), ["Products"] = Panel("Products") };
        w.gm.userCanvas = canvas;
        w.gm.doctorPanel = panels["Doctor"];
        w.gm.dressPanel1 = panels["Dress"];
        w.gm.itemPanel1 = panels["Items"];
        w.gm.productPanel = panels["Products"];
        var (tp, next) = Make(t => { t.showDoctor = doctor; t.showDress = dress; t.showItems = items; t.showProducts = products; }, delay: 0.1f);

        var (rel, rem) = Fire(tp, next, horizon: 3f);

        Assert.True(float.IsNaN(rel)); // the panel releases it
        // The removal comes at 2 s although the delay is 0.1 s, so it does not follow delayTime in
        // this mode.
        Assert.Equal(2f, rem, 3);
        Assert.Same(next, selection.nextCheckPoint);
        Assert.True(canvas.gameObject.activeSelf);
        Assert.Equal(new[] { expected }, panels.Where(p => p.Value.gameObject.activeSelf).Select(p => p.Key));
    }

    [Fact]
    public void An_item_glides_into_the_last_active_slot()
    {
        var item = new SceneObject("Cup");
        item.transform.position = new Vector3(0, 1, 0);
        var s1 = new SceneObject("Slot1"); s1.transform.position = new Vector3(2, 1, 0);
        var s2 = new SceneObject("Slot2"); s2.transform.position = new Vector3(0, 1, 3);
        // The inactive third slot must be skipped, which makes the second the last active one even
        // though it is not last in the array.
        var s3 = new SceneObject("Slot3"); s3.transform.position = new Vector3(-3, 1, 0); s3.SetActive(false);
        var (tp, next) = Make(t => { t.item_PickDrop = true; t.item = item; t.itemPositionPickDrop = new[] { s1, s2, s3 }; t.itemWait = 3f; }, delay: 3f);
        w.Enter(tp.gameObject);
        Assert.Same(s2, tp.itemPosition);
        // The item is parented to its slot at once and only its position takes time. It starts 3
        // units away, must be closer after 1 s, and has to be within 0.2 after 3 s.
        Assert.Same(s2.transform, item.transform.parent);
        float before = Vector3.Distance(item.transform.position, s2.transform.position);
        w.host.RunSeconds(1f);
        float after1 = Vector3.Distance(item.transform.position, s2.transform.position);
        w.host.RunSeconds(2f);
        float after3 = Vector3.Distance(item.transform.position, s2.transform.position);
        Assert.True(after1 < before && after3 < after1 && after3 < 0.2f, $"{before} {after1} {after3}");
    }

    /// <summary>
    /// Release follows the delay of 0.5 s. The removal counts from the swap at 1 s and adds
    /// delayTime + 0.2, which gives 1.7 s.
    /// </summary>
    [Fact]
    public void One_hand_pick_raises_the_hand_flag_and_goes_after_delay_plus_a_fifth()
    {
        var on = new SceneObject("On"); on.SetActive(false);
        var off = new SceneObject("Off");
        var (tp, next) = Make(t => { t.OnItem = on; t.OffItem = off; t.ActionAnimation = TaskWorld.Clip("PickUp"); t.singlepick = true; t.righthandpick = true; }, delay: 0.5f);
        var (rel, rem) = Fire(tp, next);
        Assert.Equal(0.5f, rel, 3);
        Assert.Equal(1.7f, rem, 3); // swap at 1 s, then delayTime + 0.2
        Assert.True(w.playerAnimator.GetBool("righthandpick"));
        Assert.False(w.playerAnimator.GetBool("lefthandpick"));
    }

    [Fact]
    public void Scene_flag_sends_the_character_walking_after_a_second()
    {
        var npc = new SceneObject("Pharmacist") { tag = "AI_Bot" };
        var anim = npc.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("npc");
        var agent = npc.AddComponent<NavMeshAgent>();
        // Agent and control start disabled, so finding them enabled shows that the point started
        // the walk.
        agent.enabled = false;
        var control = npc.AddComponent<NavMeshControl>();
        control.enabled = false;
        var dest = new SceneObject("Counter").transform;
        dest.position = new Vector3(5, 0, 0);
        // The delay of 2 s keeps the point in place beyond the moment at one second when the
        // character sets off.
        var (tp, next) = Make(t => { t.Scene = true; t.character = npc; t.dest = dest; }, delay: 2f);
        w.Enter(tp.gameObject);
        Assert.True(anim.GetBool("Hold"));
        w.host.RunSeconds(0.9f);
        Assert.False(control.enabled);
        w.host.RunSeconds(0.2f);
        Assert.True(control.enabled);
        Assert.True(agent.enabled);
        Assert.Same(dest, control.Destination);
        Assert.True(anim.GetBool("walk"));
    }

    /// <summary>
    /// The rotation is taken from the spot in both rows; positionset decides only whether the
    /// position is taken too. The player's starting point is saved before entering for the row in
    /// which she must not move.
    /// </summary>
    [Theory]
    [InlineData(true)]   // stands her on the spot, as levels 0 and 2 do
    [InlineData(false)]  // only turns her the spot's way
    public void A_position_setter_turns_her_and_with_positionset_also_moves_her(bool positionset)
    {
        var spot = new SceneObject("Sink");
        spot.transform.position = new Vector3(3, 0, 4);
        spot.transform.rotation = Poses.Yaw(90f);
        var start = w.player.transform.position;
        var (tp, next) = Make(t => { t.PositionSeter = spot; t.positionset = positionset; });
        w.Enter(tp.gameObject);
        Assert.Equal(90f, w.player.transform.eulerAngles.Y, 1);
        Assert.Equal(positionset ? spot.transform.position : start, w.player.transform.position);
        Assert.True(w.player.activeSelf);
    }

    [Fact]
    public void Hold_report_makes_the_other_character_hold_out_the_report_at_the_swap()
    {
        var doctor = new SceneObject("Doctor");
        var anim = doctor.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("doctor");
        var on = new SceneObject("Report"); on.SetActive(false);
        var off = new SceneObject("ReportOnDesk");
        var (tp, next) = Make(t => { t.HoldReport = true; t.character = doctor; t.OnItem = on; t.OffItem = off; t.ActionAnimation = TaskWorld.Clip("PickUp"); });
        w.Enter(tp.gameObject);
        // The hold flag is tied to the swap at 1 s, so it is read on both sides of it, at 0.9 and
        // 1.1 s.
        w.host.RunSeconds(0.9f);
        Assert.False(anim.GetBool("Hold"));
        w.host.RunSeconds(0.2f);
        Assert.True(anim.GetBool("Hold"));
        Assert.True(on.activeSelf && !off.activeSelf);
    }

    [Fact]
    public void Standing_up_with_a_turn_first_steps_her_back_to_the_spot_before_the_turn_and_keeps_the_tray()
    {
        var before = new SceneObject("BesideChair");
        before.transform.position = new Vector3(-2, 0, 1);
        var (tp, next) = Make(t =>
        {
            // Standing and turning are combined with a step back, and the tray flag must still be
            // set once she is up.
            t.stand = true; t.AfterCheckpoint_rot = true; t.rot_value = 180f; t.TrayPick = true;
            t.positionset_for_rotation = true; t.Position_befor_rotaion = before;
        });
        // Removes the controls first, so having them at the end means that the point gave them
        // back.
        w.gm.PlayerControlsOff();
        var (rel, rem) = Fire(tp, next, horizon: 6f);
        // A release time of 0 means the successor was active before any time passed, so standing
        // up does not wait for the delay of 0.5 s.
        Assert.Equal(0f, rel, 3);
        Assert.Equal(0.7f, rem, 3); // the plain removal at delayTime + 0.2
        Assert.Equal(before.transform.position, w.player.transform.position);
        Assert.Equal(180f, w.player.transform.eulerAngles.Y, 1);
        Assert.True(w.playerAnimator.GetBool("TrayPick"));
        Assert.False(w.playerAnimator.GetBool("Sit"));
        Assert.True(w.ControlsOn);
    }

    [Fact]
    public void Info_fades_then_shows_changing_uniform_releases_the_next_at_three_seconds_and_gives_the_controls_back()
    {
        var fader = new SceneObject("Fader");
        // The text child is in place before the Fader is added; the frame that Make runs then
        // serves the fader as well.
        new SceneObject("FadeText").transform.SetParent(fader.transform);
        fader.AddComponent<Fader>();
        var panel = new SceneObject("InfoPanel");
        panel.SetActive(false);
        var label = new SceneObject("Label");
        label.transform.SetParent(panel.transform, false);
        var text = label.AddComponent<Text>();
        var info = panel.AddComponent<Image>();
        var (tp, next) = Make(t => { t.info = true; t.fadeInfo = info; t.joyStickoff = true; }, delay: 6f);
        // The counterpart of the last test: controls return at 5 s and the point goes at its delay
        // of 6 s, so the content check has nothing to report.
        Assert.Empty(tp.CheckContent());
        float t0 = w.Now;
        w.Enter(tp.gameObject);
        Assert.True(fader.activeSelf, "the screen fades");
        var r = w.Watch(t0, 7f, () => panel.activeSelf, () => next.activeSelf, () => w.ControlsOn, () => !tp.gameObject.Alive);
        Assert.Equal(3f, r[0], 2);
        Assert.Equal(3f, r[1], 2);
        Assert.Equal(5f, r[2], 2);
        Assert.Equal(6f, r[3], 2);
        Assert.Equal("Changing Uniform", text.text);
        // Read at the end of the seven-second watch: the panel that opened at 3 s has closed again
        // by itself.
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void Make_hides_her_body_behind_a_fade_and_finish_shows_it_again_with_the_swap()
    {
        var body = new SceneObject("Body");
        body.transform.SetParent(w.player.transform, false);
        // Made the player's first child, the place where the hidden body is expected, ahead of
        // children the world may have given her.
        body.transform.SetSiblingIndex(0);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        // The delay of 1.5 s outlasts the hiding at one second, so the point is still there when
        // the body is due to vanish.
        var (make, afterMake) = Make(t => t.make = true, delay: 1.5f);
        w.Enter(make.gameObject);
        w.host.RunSeconds(0.9f);
        Assert.True(skin.enabled);
        w.host.RunSeconds(0.2f);
        Assert.False(skin.enabled, "hidden a second after the fade starts");

        var dress = new SceneObject("NewDress"); dress.SetActive(false);
        // A second point on the same player undoes the first: the renderer and the new dress both
        // appear between 0.4 and 0.6 s after arrival, well before the delay of 1 s.
        var (finish, _) = Make(t => { t.finish = true; t.OnItems = new[] { dress }; }, delay: 1f);
        w.Enter(finish.gameObject);
        w.host.RunSeconds(0.4f);
        Assert.False(skin.enabled);
        w.host.RunSeconds(0.2f);
        Assert.True(skin.enabled);
        Assert.True(dress.activeSelf);
    }

    /// <summary>
    /// Controls would return at 5 s, but a delay of 4 s removes the point first. CheckContent finds
    /// this from the settings alone, so nobody has to enter the point.
    /// </summary>
    [Fact]
    public void Info_with_a_delay_that_removes_the_checkpoint_before_the_controls_return_is_reported()
    {
        var panel = new SceneObject("InfoPanel").AddComponent<Image>();
        var (tp, _) = Make(t => { t.info = true; t.fadeInfo = panel; t.joyStickoff = true; }, delay: 4f);
        Assert.Contains(tp.CheckContent(), m => m.Contains("before it gives the controls back"));
    }
}
