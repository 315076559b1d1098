/*
 * Runs TaskChecker through its modes and measures when each effect happens. Make builds a checker
 * and a hidden successor in a TaskWorld, lets the test set the mode and runs one frame; the test
 * then sends the player in and Watch reports, in seconds from t0, when each condition first held.
 * A fader, where the mode uses one, must exist before the player enters.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class TaskCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own world, and
    /// Dispose tears it down afterwards.
    /// </summary>
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    (TaskChecker tc, SceneObject next) Make(Action<TaskChecker> setup, bool withNext = true)
    {
        // Starts inactive, so seeing it active means the checker released it. It is returned even
        // when withNext is false and the checker knows nothing of it.
        var next = w.Checkpoint("Next", active: false);
        var cp = w.Checkpoint("Checker");
        var tc = w.Add<TaskChecker>(cp);
        if (withNext) tc.NextCheckPoint = next;
        // The mode is set before the first frame, so the checker starts up with its final
        // settings.
        setup(tc);
        w.host.Frame();
        return (tc, next);
    }

    /// <summary>
    /// The text child is attached before the Fader component, and a frame runs so the fader has
    /// settled into its hidden state before a test uses it.
    /// </summary>
    Fader MakeFader()
    {
        var obj = new SceneObject("Fader");
        new SceneObject("FadeText").transform.SetParent(obj.transform);
        var f = obj.AddComponent<Fader>();
        w.host.Frame();
        return f;
    }

    [Fact]
    public void Fade_mode_swaps_behind_the_fade_and_releases_at_one_second()
    {
        var fader = MakeFader();
        var on = new SceneObject("Plate"); on.SetActive(false);
        var off = new SceneObject("Pan");
        var (tc, next) = Make(t => { t.fade = true; t.OnItems = new[] { on }; t.OffItems = new[] { off }; });
        float t0 = w.Now;
        w.Enter(tc.gameObject);
        Assert.True(fader.gameObject.activeSelf);
        // The swap comes at 0.75 s, ahead of the release and removal at 1 s. The first condition
        // needs both halves of the swap.
        var r = w.Watch(t0, 2f, () => on.activeSelf && !off.activeSelf, () => next.activeSelf, () => !tc.gameObject.Alive);
        Assert.Equal(new[] { 0.75f, 1f, 1f }, r);
        Assert.True(w.ControlsOn);
    }

    /// <summary>
    /// Only the fade reacts to the guest. Two seconds is twice the release time, so a checker that
    /// had fired would be gone and its marker, child 0, hidden.
    /// </summary>
    [Fact]
    public void A_character_walking_through_a_fading_checker_fades_the_screen_and_fires_nothing()
    {
        var fader = MakeFader();
        var (tc, next) = Make(t => t.fade = true);
        TaskWorld.Enter(tc.gameObject, w.Body("Guest", "AI_Bot"));
        Assert.True(fader.gameObject.activeSelf);
        w.host.RunSeconds(2f);
        Assert.False(next.activeSelf);
        Assert.True(tc.gameObject.Alive);
        Assert.True(tc.transform.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// The player is placed during the trigger call itself; the 3.1 s are for the level completion
    /// that stands in for a release.
    /// </summary>
    [Fact]
    public void Without_a_successor_it_completes_the_level_and_still_places_the_player()
    {
        var anchor = new SceneObject("Bedside");
        anchor.transform.SetPositionAndRotation(new Vector3(3, 0, 4), Poses.Yaw(180f));
        var (tc, _) = Make(t => { t.PositionSeter = anchor; t.positionset = true; }, withNext: false);
        w.Enter(tc.gameObject);
        Assert.Equal(new Vector3(3, 0, 4), w.player.transform.position);
        Assert.Equal(180f, w.player.transform.eulerAngles.Y, 2);
        w.host.RunSeconds(3.1f);
        Assert.True(w.gm.successbool); // the good-job box followed the level completion
    }

    [Fact]
    public void Counter_mode_releases_and_removes_when_the_countdown_ends()
    {
        var panel = new SceneObject("CounterPanel");
        var img = panel.AddComponent<Image>();
        var clock = panel.AddComponent<ClockCounter>();
        // The clock sits on a hidden panel, and the expected 2 s, counted from the entry, show
        // that the countdown starts when the checker reveals it.
        clock.time = 2f;
        panel.SetActive(false);
        w.gm.counterPanel = img;
        var (tc, next) = Make(t => t.counter = true);
        float t0 = w.Now;
        w.Enter(tc.gameObject);
        Assert.True(panel.activeSelf);
        var r = w.Watch(t0, 3f, () => next.activeSelf, () => !tc.gameObject.Alive);
        Assert.Equal(new[] { 2f, 2f }, r);
    }

    [Fact]
    public void Walker_already_there_releases_at_once_without_a_fade()
    {
        var fader = MakeFader();
        var spot = new SceneObject("Chair");
        var bot = spot.AddComponent<AI_Bot_Checkpoint>();
        // Marks the walker as already arrived, so nothing needs hiding: the release falls within
        // the trigger call and the removal a frame later.
        bot.trigger = true;
        var (tc, next) = Make(t => { t.walker = true; t.walker_Destination = spot; });
        w.Enter(tc.gameObject);
        Assert.True(next.activeSelf);
        Assert.False(fader.gameObject.activeSelf);
        w.host.Frame();
        Assert.False(tc.gameObject.Alive);
    }

    /// <summary>
    /// The arrival flag stays unset, so the husband is put on the spot at (6, 0, 1) behind the
    /// fade, and release and removal wait until 1 s.
    /// </summary>
    [Fact]
    public void Walker_not_there_yet_is_moved_into_place_behind_a_fade()
    {
        var fader = MakeFader();
        var spot = new SceneObject("Chair");
        spot.transform.position = new Vector3(6, 0, 1);
        spot.AddComponent<AI_Bot_Checkpoint>();
        var husband = new SceneObject("Husband");
        var (tc, next) = Make(t => { t.walker = true; t.walker_Destination = spot; t.walker_Object = husband; });
        float t0 = w.Now;
        w.Enter(tc.gameObject);
        Assert.True(fader.gameObject.activeSelf);
        var r = w.Watch(t0, 2f, () => next.activeSelf, () => !tc.gameObject.Alive);
        Assert.Equal(new[] { 1f, 1f }, r);
        Assert.Equal(spot.transform.position, husband.transform.position);
    }

    [Fact]
    public void A_turn_without_a_mode_comes_half_a_second_after_arrival_and_controls_a_second_later()
    {
        var (tc, next) = Make(t => { t.AfterCheckpoint_rot = true; t.rot_value = 270f; t.joystickOff = true; });
        float t0 = w.Now;
        w.Enter(tc.gameObject);
        Assert.False(w.ControlsOn);
        // Release and turn fall together at 0.5 s, controls return at 1.5 s and the component goes
        // at 1.7 s. The last condition looks for the component because the object itself stays.
        var r = w.Watch(t0, 2f, () => next.activeSelf, () => MathF.Abs(w.player.transform.eulerAngles.Y - 270f) < 0.1f,
            () => w.ControlsOn, () => tc.gameObject.GetComponent<TaskChecker>() == null);
        Assert.Equal(new[] { 0.5f, 0.5f, 1.5f, 1.7f }, r);
        Assert.True(tc.gameObject.Alive); // only the component goes
    }

    [Fact]
    public void Signature_mode_switches_the_pen_on_and_releases_two_seconds_later()
    {
        var pen = new SceneObject("Pen");
        var penAnim = pen.AddComponent<Animator>();
        penAnim.enabled = false;
        var paper = new SceneObject("SignedPaper"); paper.SetActive(false);
        var (tc, next) = Make(t => { t.signature = true; t.pen = pen; t.OnItems = new[] { paper }; });
        float t0 = w.Now;
        w.Enter(tc.gameObject);
        // The pen starts at 1.5 s, and the release and removal follow two seconds after that, at
        // 3.5 s.
        var r = w.Watch(t0, 4f, () => penAnim.enabled && paper.activeSelf, () => next.activeSelf, () => !tc.gameObject.Alive);
        Assert.Equal(new[] { 1.5f, 3.5f, 3.5f }, r);
    }

    /// <summary>
    /// With no mode set, the swap and the release happen inside the trigger call; only the removal
    /// is timed.
    /// </summary>
    [Fact]
    public void Plain_checker_swaps_releases_at_once_and_goes_after_a_second()
    {
        var on = new SceneObject("On"); on.SetActive(false);
        var (tc, next) = Make(t => t.OnItems = new[] { on });
        float t0 = w.Now;
        w.Enter(tc.gameObject);
        Assert.True(on.activeSelf);
        Assert.True(next.activeSelf);
        var r = w.Watch(t0, 2f, () => !tc.gameObject.Alive);
        Assert.Equal(1f, r[0], 3);
    }
}
