/*
 * Checks the checkpoint steps that move the player between walking, driving the family car and
 * riding in it, including when each change happens. CarWorld builds the scene and reduces it to a
 * state name; a test creates a step, starts it through its trigger, its button or ActionFun, and
 * lets W.Watch run frames and report when its conditions came true. At then compares those times
 * with the expected ones. Getting out of the car depends on an earlier getting-in step having run
 * its course, so those tests first run a little over two seconds. State lives in the one world
 * that a test instance owns.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Vehicles;

/// <summary>Getting in and out of the family car, at the fixed 1/60 s frame time.</summary>
public class CarEnableDisableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no car, player or camera state carries
    /// over. The world starts on foot, with the car disabled and kinematic.
    /// </summary>
    readonly CarWorld cw = new();
    TaskWorld W => cw.w;

    public void Dispose() => cw.Dispose();

    /// <summary>
    /// One frame plus a millisecond of rounding room, because a timer's effect can show up to a
    /// frame after it is due.
    /// </summary>
    const float Frame = 1f / 60f + 1e-3f;

    /// <summary>
    /// Early is wrong beyond a millisecond, late is accepted within a frame: for 1 s the window
    /// runs from 0.999 to about 1.018.
    /// </summary>
    static void At(float expected, float actual, string what) =>
        Assert.True(actual >= expected - 1e-3f && actual <= expected + Frame, $"{what} at {actual}, expected {expected}");

    /// <summary>
    /// Starts hidden, so a test that finds it active knows the step showed it.
    /// </summary>
    Button ActionButton()
    {
        var o = new SceneObject("ActionButton");
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        o.SetActive(false);
        return b;
    }

    [Fact]
    public void Getting_in_to_drive_hands_over_at_one_second_releases_the_destination_at_one_and_a_half_and_leaves_at_two()
    {
        var next = W.Checkpoint("Destination", active: false);
        var button = ActionButton();
        // The checkpoint hangs on the car here, since the step looks for the car's body above
        // itself.
        var step = cw.Step("GetIn", s => { s.carOn = true; s.NextCheckPoint = next; s.ActionButton = button; }, onCar: true);
        W.Enter(step.gameObject);
        Assert.True(button.gameObject.activeSelf);
        Assert.Same(W.player, step.PlayerObject);
        Assert.Equal("on foot", cw.State);
        // Entering has merely offered the button; the press starts the clock that the times below
        // are measured from.
        button.onClick.Invoke();
        Assert.False(button.gameObject.activeSelf);
        Assert.False(W.ControlsOn);
        Assert.False(step.transform.GetChild(0).gameObject.activeSelf); // its marker
        var body = cw.car.Body!;
        // The results come back in the order of the conditions, so t[0] belongs to the first
        // lambda.
        var t = W.Watch(W.Now, 2.3f,
            () => cw.State == "driving",
            () => !body.isKinematic && MathF.Abs(body.drag - 0.05f) < 1e-6f,
            () => next.activeSelf,
            () => !step.Alive);
        At(1f, t[0], "driving");
        At(1f, t[1], "the car let go");
        At(1.5f, t[2], "destination");
        At(2f, t[3], "removed");
        Assert.False(W.ControlsOn); // the walking controls stay off while she drives
    }

    [Fact]
    public void The_car_reaching_the_destination_without_a_button_slows_at_once_stops_and_lets_her_out_after_a_second()
    {
        var spot = cw.Spot("GetOutSpot", new Vector3(5, 0, 5), 90f);
        var after = W.Checkpoint("Next", active: false);
        var shown = new SceneObject("ShownOnArrival"); shown.SetActive(false);
        var hidden = new SceneObject("HiddenOnArrival");
        // Driving: the car rolls into the destination.
        var getIn = cw.Step("GetIn", s => s.carOn = true, onCar: true);
        getIn.ActionFun();
        // Just past the two seconds at which the getting-in step removes itself, so it cannot
        // interfere with the arrival.
        W.host.RunSeconds(2.1f);
        Assert.Equal("driving", cw.State);
        cw.car.Body!.velocity = new Vector3(0, 0, 5);
        var dest = cw.Step("Destination", s =>
        {
            s.carOff = true; s.NextCheckPoint = after; s.playerPosition = spot.transform;
            s.OnItems = [shown]; s.OffItems = [hidden];
        });
        // Hands the car's collider to the trigger directly, so the arrival does not depend on
        // where the car has rolled.
        TaskWorld.Enter(dest.gameObject, cw.car.GetComponent<BoxCollider>()!);
        var body = cw.car.Body!;
        // No frame has run since the trigger, so the drag, the disabled controls and the item swap
        // have to happen inside that call and not in a later update.
        Assert.Equal(5f, body.drag);
        Assert.False(cw.car.enabled);
        Assert.False(cw.carCanvas.enabled);
        Assert.True(shown.activeSelf);
        Assert.False(hidden.activeSelf);
        // The car set this step off, and it must not be taken for the player.
        Assert.Null(dest.PlayerObject);
        var t = W.Watch(W.Now, 1.3f,
            () => body.isKinematic,
            () => cw.State == "on foot",
            () => Vector3.Distance(W.player.transform.position, spot.transform.position) < 1e-3f,
            () => W.ControlsOn && after.activeSelf,
            () => !dest.Alive);
        // The raised drag slows the car first; the body is frozen 0.2 s in, well before she gets
        // out at one second.
        At(0.2f, t[0], "kinematic");
        At(1f, t[1], "on foot");
        At(1f, t[2], "placed");
        At(1f, t[3], "controls and next");
        At(1f, t[4], "removed");
        Assert.Equal(90f, W.player.transform.eulerAngles.Y, 1);
    }

    /// <summary>
    /// The tray wins when both flags are set, as in the first row; the stretcher flag counts when
    /// the tray flag is off, and with neither both animator flags stay false.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Getting_out_she_holds_the_tray_or_else_the_stretcher(bool traypick, bool stretcher, bool tray, bool holds)
    {
        var spot = cw.Spot("Spot", new Vector3(3, 0, 3), 0);
        var step = cw.Step("Out", s => { s.carOff = true; s.traypick = traypick; s.holdStretcher = stretcher; s.playerPosition = spot.transform; });
        step.ActionFun();
        // Getting out takes effect at one second, so the animator is read just after it.
        W.host.RunSeconds(1.1f);
        Assert.Equal(tray, W.playerAnimator.GetBool("TrayPick"));
        Assert.Equal(holds, W.playerAnimator.GetBool("holdstretcher"));
    }

    [Fact]
    public void Getting_in_to_ride_and_out_again_keep_the_gameplay_camera_and_the_timeline()
    {
        var destination = W.Checkpoint("RideEnd", active: false);
        // Unlike the driving step, this one is not placed under the car.
        var ride = cw.Step("Ride", s => { s.autoCarOn = true; s.NextCheckPoint = destination; });
        ride.ActionFun();
        var t = W.Watch(W.Now, 2.2f,
            () => cw.State == "riding",
            () => destination.activeSelf,
            () => !ride.Alive);
        At(1f, t[0], "riding");
        At(1.5f, t[1], "next");
        At(2f, t[2], "removed");
        Assert.False(W.ControlsOn);

        var spot = cw.Spot("Home", new Vector3(-4, 0, 2), 180f);
        var after = W.Checkpoint("After", active: false);
        var off = cw.Step("RideOff", s => { s.autoCarOff = true; s.NextCheckPoint = after; s.playerPosition = spot.transform; });
        off.ActionFun();
        Assert.Equal("riding", cw.State); // nothing before the next frame
        W.host.Frame();
        Assert.Equal("on foot", cw.State);
        // Compared exactly: she is set on the spot itself, not moved towards it.
        Assert.Equal(spot.transform.position, W.player.transform.position);
        Assert.True(after.activeSelf && W.ControlsOn);
        // The step outlives the frame in which it lets her out and is gone after the next one.
        W.host.Frame();
        Assert.False(off.Alive);
    }

    [Fact]
    public void While_she_rides_the_gameplay_camera_follows_the_car_round_the_bend_and_her_again_after()
    {
        var cam = cw.gameplayCamera.AddComponent<MainCamera>();
        cam.target = W.player.transform;
        cam.distance = 7f;
        W.host.Frame();
        // Measures to the point targetHeight above the target's origin, for the player and the car
        // alike, so the result can be compared with the camera's own distance settings.
        float Off(Transform t) => Vector3.Distance(cam.transform.position, t.position + new Vector3(0, cam.targetHeight, 0));
        Assert.Equal(7f, Off(W.player.transform), 0.3f);

        var destination = W.Checkpoint("RideEnd", active: false);
        cw.Step("Ride", s => { s.autoCarOn = true; s.NextCheckPoint = destination; }).ActionFun();
        W.host.RunSeconds(1.1f);
        Assert.Equal("riding", cw.State);
        var car = cw.car.transform;
        // The ride began at one second, so the camera has about a tenth of a second to take up its
        // riding distance.
        Assert.Equal(cam.rideDistance, Off(car), 0.3f);

        // The car drives itself round a left-hand bend and stops.
        var ai = cw.car.GetComponent<CarAIController>()!;
        // The car stands at (20, 20) facing +Z; the points lead it ahead, then left onto -X. The
        // self-driver is switched off by CarKit, so the route is set first and driving is then
        // started explicitly.
        ai.SetRoute(CarKit.Route("Route", new Vector3(20, 0, 30), new Vector3(14, 0, 38), new Vector3(-10, 0, 38)));
        ai.StartDriving();
        float nearest = float.MaxValue, farthest = 0f;
        // The condition also takes samples: nearest and farthest are updated before it returns, so
        // they cover the whole drive and not just its end. The limit of 1800 frames is 30 seconds.
        bool stopped = W.host.RunUntil(() =>
        {
            nearest = MathF.Min(nearest, Off(car));
            farthest = MathF.Max(farthest, Off(car));
            return ai.reachedEnd && MathF.Abs(cw.car.speed) < 0.01f;
        }, 60 * 30);
        Assert.True(stopped, $"the car is at {car.position}");
        Assert.InRange(nearest, cam.rideDistance - 0.5f, cam.rideDistance + 0.5f);
        Assert.InRange(farthest, cam.rideDistance - 0.5f, cam.rideDistance + 0.5f);
        // Facing west now, and the camera has come round behind it.
        W.host.RunSeconds(2f);
        // West is 270 or -90 depending on how it is counted, and DeltaAngle treats them as equal.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(cam.x, car.eulerAngles.Y)) < 5f, $"camera heading {cam.x}, car {car.eulerAngles.Y}");
        // The camera's height is replaced by the car's, so the dot product compares directions on
        // the ground. Above 0.95 means within about 18 degrees of straight behind.
        var behind = Vector3.Normalize(car.position - cam.transform.position with { Y = car.position.Y });
        Assert.True(Vector3.Dot(behind, Vector3.Transform(Vector3.UnitZ, car.rotation)) > 0.95f);

        var spot = cw.Spot("GetOffSpot", car.position + new Vector3(0, 0, -3), 0f);
        cw.Step("RideOff", s => { s.autoCarOff = true; s.playerPosition = spot.transform; }).ActionFun();
        // One frame lets her out and the second gives the camera time to act on her return.
        W.host.Frame();
        W.host.Frame();
        Assert.Equal("on foot", cw.State);
        Assert.Null(cam.ridden);
        Assert.Equal(7f, Off(W.player.transform), 0.3f);
    }

    [Fact]
    public void Riding_with_a_turn_releases_the_next_step_turned_and_gives_the_controls_back_a_second_later()
    {
        var next = W.Checkpoint("Next", active: false);
        var ride = cw.Step("Ride", s => { s.autoCarOn = true; s.NextCheckPoint = next; s.AfterCheckpoint_rot = true; s.rot_value = 135f; s.PlayerObject = W.player; });
        ride.ActionFun();
        // With a turn asked for, the step has to outlive the usual two seconds: it still owes her
        // the controls one second after the turn at 1.5, and goes at 2.7.
        var t = W.Watch(W.Now, 3f,
            () => next.activeSelf,
            () => MathF.Abs(Mathf.DeltaAngle(W.player.transform.eulerAngles.Y, 135f)) < 0.1f,
            () => W.ControlsOn,
            () => !ride.Alive);
        At(1.5f, t[0], "next");
        At(1.5f, t[1], "turned");
        At(2.5f, t[2], "controls");
        At(2.7f, t[3], "removed");
    }

    /// <summary>
    /// Driving ends one second after the step starts, riding on the next frame, and the later times
    /// follow from that: controls at 2 s or about 1.02 s, removal at 2.2 s or about 1.22 s.
    /// </summary>
    [Theory]
    [InlineData("carOff", 1f)]
    [InlineData("autoCarOff", 1f / 60f)]
    public void Getting_out_with_a_turn_faces_her_the_authored_way_and_gives_the_controls_back_a_second_later(string mode, float outAt)
    {
        var spot = cw.Spot("Spot", new Vector3(4, 0, -3), 0f);
        var next = W.Checkpoint("Next", active: false);
        // Puts her into the state this mode ends, so that "on foot" below is a real change and not
        // the starting state.
        if (mode == "carOff")
        {
            cw.Step("In", s => s.carOn = true, onCar: true).ActionFun();
            W.host.RunSeconds(2.1f);
        }
        else
        {
            cw.Step("Ride", s => s.autoCarOn = true).ActionFun();
            W.host.RunSeconds(2.1f);
        }
        var off = cw.Step("Out", s =>
        {
            s.carOff = mode == "carOff"; s.autoCarOff = mode == "autoCarOff";
            s.playerPosition = spot.transform; s.NextCheckPoint = next;
            // The spot faces 0 and the turn asks for 270, so the check below shows that the step's
            // own angle wins over the spot's.
            s.AfterCheckpoint_rot = true; s.rot_value = 270f; s.PlayerObject = W.player;
        });
        off.ActionFun();
        var t = W.Watch(W.Now, 2.6f,
            () => cw.State == "on foot",
            () => next.activeSelf && MathF.Abs(Mathf.DeltaAngle(W.player.transform.eulerAngles.Y, 270f)) < 0.1f,
            () => W.ControlsOn,
            () => !off.Alive);
        At(outAt, t[0], "on foot");
        At(outAt, t[1], "turned, next");
        At(outAt + 1f, t[2], "controls");
        At(outAt + 1.2f, t[3], "removed");
    }

    [Fact]
    public void The_car_arriving_at_a_step_with_a_button_shows_it_and_leaves_who_gets_out_as_it_was()
    {
        var button = ActionButton();
        var spot = cw.Spot("Spot", new Vector3(4, 0, -3), 0f);
        cw.Step("In", s => s.carOn = true, onCar: true).ActionFun();
        W.host.RunSeconds(2.1f);
        var off = cw.Step("Park", s => { s.carOff = true; s.ActionButton = button; s.playerPosition = spot.transform; });
        TaskWorld.Enter(off.gameObject, cw.car.GetComponent<BoxCollider>()!);
        Assert.True(button.gameObject.activeSelf);
        // The car, not the player, set off the trigger, so the step must not record it as the one
        // getting out.
        Assert.Null(off.PlayerObject);
        Assert.Equal("driving", cw.State); // nothing happens before the press
        W.host.RunSeconds(0.5f);
        Assert.Equal("driving", cw.State);
        button.onClick.Invoke();
        Assert.False(button.gameObject.activeSelf);
        W.host.RunSeconds(1.1f);
        Assert.Equal("on foot", cw.State);
        Assert.Equal(spot.transform.position, W.player.transform.position);
    }

    [Fact]
    public void The_three_states_follow_each_other_on_foot_driving_on_foot_riding_on_foot()
    {
        var seen = new List<string> { cw.State };
        // Adds a state when it differs from the last one, so the list holds the changes and not
        // one entry per frame.
        void Note() { if (seen[^1] != cw.State) seen.Add(cw.State); }
        // Notes the state after each single frame, so a state that lasts one frame is still
        // caught; 2.2 s makes 132 frames.
        void Run(float s) { for (int i = 0; i < (int)(s * 60); i++) { W.host.Frame(); Note(); } }
        var spot = cw.Spot("Spot", new Vector3(2, 0, 2), 0);
        cw.Step("In", s => s.carOn = true, onCar: true).ActionFun();
        Run(2.2f);
        cw.Step("Out", s => { s.carOff = true; s.playerPosition = spot.transform; }).ActionFun();
        Run(1.2f);
        cw.Step("Ride", s => s.autoCarOn = true).ActionFun();
        Run(2.2f);
        cw.Step("RideOff", s => { s.autoCarOff = true; s.playerPosition = spot.transform; }).ActionFun();
        Run(0.2f);
        // Getting out the player comes back a frame or so before the cameras swap: no state shows in between for more than that.
        seen.RemoveAll(s => s == "mixed");
        // A mixed spell that fell back to the state before it would leave that state twice in a
        // row here and fail the comparison.
        Assert.Equal(["on foot", "driving", "on foot", "riding", "on foot"], seen);
    }

    [Fact]
    public void The_tutorial_swap_and_a_step_without_a_mode_only_clear_the_marker()
    {
        var on = new SceneObject("Hint"); on.SetActive(false);
        var off = new SceneObject("OldHint");
        var tutorial = cw.Step("Tutorial", s => { s.cartutorial = true; s.OnItems = [on]; s.OffItems = [off]; });
        tutorial.ActionFun();
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        var plain = cw.Step("Plain", _ => { });
        plain.ActionFun();
        // Longer than the two seconds after which the getting-in steps are gone, so a step still
        // alive now has not been removed late.
        W.host.RunSeconds(3f);
        Assert.Equal("on foot", cw.State);
        Assert.True(plain.Alive);
        Assert.False(plain.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Others_entering_do_nothing_and_leaving_hides_the_button()
    {
        var button = ActionButton();
        var step = cw.Step("GetIn", s => { s.carOn = true; s.ActionButton = button; }, onCar: true);
        // A body that is not the player goes in first, while the button is still hidden, so a
        // wrong reaction would show.
        TaskWorld.Enter(step.gameObject, W.Body("Guest", "AI_Bot"));
        Assert.False(button.gameObject.activeSelf);
        W.Enter(step.gameObject);
        Assert.True(button.gameObject.activeSelf);
        TaskWorld.Exit(step.gameObject, W.playerCollider);
        Assert.False(button.gameObject.activeSelf);
        // Longer than the one second a handover takes: entering and leaving without a press must
        // not have started one.
        W.host.RunSeconds(2f);
        Assert.Equal("on foot", cw.State);
    }
}
