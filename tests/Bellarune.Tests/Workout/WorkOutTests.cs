/*
 * Tests the WorkOut checkpoint: entering it shows a hold button and a hint, and holding the button
 * for ten seconds in all completes the exercise. Make builds the checkpoint and an inactive
 * successor around a button, hint and camera that belong to the test instance. A test then enters
 * the checkpoint, presses with Down or the action key, lets time run and reads the results from
 * the world, the game manager and the animator. Variants without a button or a successor cover the
 * paths that skip the exercise.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Story;

namespace Bellarune.Tests.Workout;

public class WorkOutTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order they are written, so the world exists before the hint
    /// object is created. xUnit makes a new instance for each test case, so no case sees another's
    /// button or world.
    /// </summary>
    readonly StoryWorld w = new();
    public void Dispose() => w.Dispose();

    readonly Button button;
    readonly SceneObject hint = new("Hint");
    readonly Camera exerciseCamera;

    public WorkOutTests()
    {
        button = new SceneObject("HoldButton").AddComponent<Button>();
        // Button, hint and camera start hidden, so a test that finds one showing knows the workout
        // switched it on.
        button.gameObject.SetActive(false);
        hint.SetActive(false);
        var cam = new SceneObject("ExerciseCamera");
        cam.SetActive(false);
        exerciseCamera = cam.AddComponent<Camera>();
    }

    (WorkOut wo, SceneObject next) Make(Action<WorkOut> setup, bool withButton = true, bool withNext = true)
    {
        var next = w.Checkpoint("Next", active: false);
        var cp = w.Checkpoint("Workout");
        cp.AddComponent<MapMarker>();
        var wo = cp.AddComponent<WorkOut>();
        wo.NextCheckpoint = withNext ? next : null;
        wo.actionCamera = exerciseCamera;
        wo.exerciseInfo = hint;
        wo.ActionButton = withButton ? button : null;
        // The caller picks the exercise flags here, after the shared references are set and before
        // the first frame runs, so setup can also override those references.
        setup(wo);
        w.host.Frame();
        return (wo, next);
    }

    /// <summary>
    /// No test adds this trigger itself, and it is read only after a checkpoint with a button has
    /// been entered.
    /// </summary>
    EventTrigger Trigger => button.GetComponent<EventTrigger>()!;
    /// <summary>
    /// Down and Up call the trigger directly, without any hit test on the button, then run a frame
    /// so that the workout can react. Time held therefore includes that frame.
    /// </summary>
    void Down() { Trigger.OnPointerDown(new PointerEventData()); w.host.Frame(); }
    void Up() { Trigger.OnPointerUp(new PointerEventData()); w.host.Frame(); }
    float Fill => w.gm.progressFiller!.fillAmount;

    [Fact]
    public void Four_seconds_held_then_six_more_after_a_pause_complete_the_exercise()
    {
        var (wo, next) = Make(o => o.Jog = true);
        var cp = wo.gameObject;
        // Controls are on beforehand so that the press can be seen to take them away.
        w.gm.PlayerControlsOn();
        // She walks in for real here, so the physics reports the volume switching off and on.
        cp.transform.position = w.player.transform.position;
        w.Seconds(0.1f);
        Assert.True(button.gameObject.activeSelf && hint.activeSelf);
        Assert.False(Fill > 0);

        Down();
        Assert.True(wo.exercise);
        Assert.True(w.playerAnimator.GetBool("jog"));
        Assert.True(w.gm.progressBar!.gameObject.activeSelf);
        Assert.True(exerciseCamera.gameObject.activeSelf);
        Assert.False(w.gm.mainCamera!.gameObject.activeSelf);
        Assert.False(hint.activeSelf || w.ControlsOn);
        Assert.False(cp.GetComponent<MapMarker>()!.isActive);
        Assert.False(cp.GetComponent<BoxCollider>()!.enabled);
        w.Seconds(4f);
        // Switching the volume off reads as leaving it; the button must stay while it is held.
        Assert.True(button.gameObject.activeSelf);
        Up();
        // Four of the ten seconds give 0.4; the margin takes in the frames run by Down and Up.
        Assert.InRange(Fill, 0.39f, 0.41f);
        Assert.False(w.playerAnimator.GetBool("jog"));
        Assert.True(hint.activeSelf && cp.GetComponent<BoxCollider>()!.enabled);
        // Released: the bar, the exercise camera and the hidden controls stay, and the bar waits.
        w.Seconds(3f);
        Assert.InRange(Fill, 0.39f, 0.41f);
        Assert.True(w.gm.progressBar.gameObject.activeSelf && exerciseCamera.gameObject.activeSelf);
        Assert.False(w.ControlsOn);

        Down();
        // With 0.4 kept, the remaining 0.6 takes 6 s. Successor, removal and controls must all
        // come then, and a probe that never held would give NaN, which falls outside the range.
        var t = w.Watch(6.5f, () => next.activeSelf, () => !cp.Alive, () => w.ControlsOn);
        Assert.All(t, v => Assert.InRange(v, 5.9f, 6.1f));
        // The bar belongs to the game manager and outlives this checkpoint, so it has to be
        // emptied for the next exercise.
        Assert.Equal(0f, Fill);
        Assert.False(w.gm.progressBar.gameObject.activeSelf || exerciseCamera.gameObject.activeSelf || button.gameObject.activeSelf);
        Assert.True(w.gm.mainCamera.gameObject.activeSelf);
        Assert.False(w.playerAnimator.GetBool("jog"));
        Assert.True(w.MapShown);
    }

    [Fact]
    public void The_action_key_held_fills_the_bar_like_a_finger_held_on_the_button()
    {
        // The button as the HUD has it: on a canvas, worked by E, Enter or the gamepad's A ("Action").
        var canvas = new SceneObject("Canvas");
        // The other tests drive the trigger by hand; this one goes through the input system, so
        // the button gets a canvas, a size, an image and a shortcut.
        canvas.AddComponent<Canvas>();
        button.transform.SetParent(canvas.transform, false);
        var rt = button.gameObject.AddComponent<RectTransform>();
        rt.sizeDelta = new System.Numerics.Vector2(200, 200);
        button.gameObject.AddComponent<Image>();
        button.shortcut = "Action";
        var (wo, _) = Make(o => o.Jog = true);
        w.gm.PlayerControlsOn();
        wo.transform.position = w.player.transform.position;
        w.Seconds(0.1f);
        Assert.True(button.gameObject.activeSelf);

        w.host.Hold("Action");
        w.Seconds(2f);
        Assert.True(wo.exercise);
        // Two seconds of ten make about 0.2.
        Assert.InRange(Fill, 0.15f, 0.25f);
        w.host.Hold("Action", false);
        w.host.Frame();
        Assert.False(wo.exercise);
        float kept = Fill;
        w.Seconds(1f);
        // Exact equality: once released, the bar neither fills nor drains.
        Assert.Equal(kept, Fill);
    }

    [Fact]
    public void Leaving_before_the_first_press_hides_the_button_and_the_hint()
    {
        var (wo, _) = Make(o => o.Squats = true);
        // Enter and Exit stand in for walking in and out, so the player need not be moved.
        w.Enter(wo.gameObject);
        Assert.True(button.gameObject.activeSelf && hint.activeSelf);
        w.Exit(wo.gameObject);
        Assert.False(button.gameObject.activeSelf || hint.activeSelf);
        Assert.False(wo.exercise);
        // Back in: the same button works for this checkpoint.
        w.Enter(wo.gameObject);
        Down();
        Assert.True(w.playerAnimator.GetBool("squats"));
    }

    [Theory]
    [InlineData("jog", true)]
    [InlineData("lunges", true)]
    [InlineData("stepups", true)]
    [InlineData("squats", false)]
    [InlineData("dips", false)]
    public void After_the_exercise_the_controls_come_back_except_after_squats_and_dips(string kind, bool controlsBack)
    {
        // Exactly one flag is set per row, and kind is also the name of the animator parameter
        // checked below.
        var (wo, next) = Make(o =>
        {
            o.Jog = kind == "jog";
            o.Lunges = kind == "lunges";
            o.stepUps = kind == "stepups";
            o.Squats = kind == "squats";
            o.dips = kind == "dips";
        });
        w.Enter(wo.gameObject);
        Down();
        Assert.True(w.playerAnimator.GetBool(kind));
        // Ten seconds fill the bar, and the extra 0.1 s lets the completion take effect.
        w.Seconds(10.1f);
        Assert.True(next.activeSelf);
        Assert.False(wo.Alive);
        Assert.False(w.playerAnimator.GetBool(kind));
        // The further wait shows that after squats and dips the controls and the map are really
        // withheld, not just late.
        w.Seconds(2f);
        Assert.Equal(controlsBack, w.ControlsOn);
        Assert.Equal(controlsBack, w.MapShown);
    }

    [Fact]
    public void The_exercise_spot_places_the_player_when_the_button_goes_down()
    {
        var spot = new SceneObject("Mat");
        spot.transform.position = new(2, 0, 3);
        spot.transform.rotation = Mathf.Euler(0, 120, 0);
        var (wo, _) = Make(o => { o.Lunges = true; o.PositionSetter = spot; });
        w.Enter(wo.gameObject);
        // Entering alone is not what this test checks: position and heading are compared only
        // after the press.
        Down();
        Assert.Equal(spot.transform.position, w.player.transform.position);
        Assert.Equal(120f, w.player.transform.eulerAngles.Y, 2);
        Assert.True(w.player.activeSelf);
        Assert.True(w.playerAnimator.GetBool("lunges"));
        Assert.True(w.playerAnimator.applyRootMotion);
    }

    [Fact]
    public void A_workout_without_successor_or_button_completes_the_level_on_arrival()
    {
        // With no button there is nothing to hold, and with no successor this checkpoint is the
        // last one, so arrival itself ends the level.
        var (wo, _) = Make(o => o.Jog = true, withButton: false, withNext: false);
        w.Enter(wo.gameObject);
        w.host.Frame();
        Assert.False(wo.Alive);
        Assert.False(w.gm.mainCamera!.gameObject.activeSelf); // the win camera took over
        // Success is flagged only after a delay, which 3.1 s is enough to cover.
        w.Seconds(3.1f);
        Assert.True(w.gm.successbool);
    }

    [Fact]
    public void A_workout_without_a_button_is_a_pass_through()
    {
        var (wo, next) = Make(o => o.Jog = true, withButton: false);
        w.Enter(wo.gameObject);
        // The successor is active straight after Enter, before another frame runs, while the
        // removal is checked one frame later.
        Assert.True(next.activeSelf);
        w.host.Frame();
        Assert.False(wo.Alive);
    }

    [Fact]
    public void With_a_turn_the_player_faces_the_next_checkpoint_and_the_removal_cancels_the_delayed_controls()
    {
        var (wo, next) = Make(o => { o.Squats = true; o.AfterCheckpoint_rot = true; o.rot_value = 270f; });
        w.Enter(wo.gameObject);
        Down();
        w.Seconds(10.1f);
        Assert.True(next.activeSelf);
        // By now the turn to rot_value has been made; the two seconds that follow leave room for
        // delayed controls to show up if they were still coming.
        Assert.Equal(270f, w.player.transform.eulerAngles.Y, 1);
        w.Seconds(2f);
        Assert.False(w.ControlsOn);
    }

    [Fact]
    public void A_second_workout_takes_over_the_shared_button()
    {
        var (first, second) = Make(o => o.Jog = true);
        // The first workout's successor becomes a workout itself. It is still inactive here, so
        // its button, exercise and successor are set before the first one's completion activates
        // it.
        var wo2 = second.AddComponent<WorkOut>();
        wo2.ActionButton = button;
        wo2.Squats = true;
        wo2.NextCheckpoint = w.Checkpoint("Last", active: false);
        w.Enter(first.gameObject);
        Down();
        w.Seconds(10.1f);
        Assert.False(first.Alive);
        w.Enter(second);
        Assert.True(button.gameObject.activeSelf);
        Down();
        Assert.True(wo2.exercise);
        Assert.True(w.playerAnimator.GetBool("squats"));
        Assert.False(w.playerAnimator.GetBool("jog"));
        // A listener left behind by the first workout would make this two, and one press would
        // then reach both workouts.
        Assert.Equal(1, Trigger.pointerDown.listenerCount);
    }
}
