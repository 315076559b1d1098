/*
 * Drives a Service checkpoint frame by frame and checks when it swaps props, moves the patient,
 * releases the next checkpoint and gives the controls back. The timed tests build a checkpoint
 * through Make, enter its trigger or press its button, and pass conditions to Watch, which reports
 * how many seconds after t0 each one first held. World, fader, glide and patient are fields that
 * Make and the tests share, and xUnit builds a new instance for each test case, so no state
 * carries over. The authoring theory enters nothing: it puts one setting on a bare checkpoint and
 * reads what CheckContent reports.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

public class ServiceTests : IDisposable
{
    readonly ChoreWorld c = new();
    readonly Fader fader = ChoreWorld.Fader();
    readonly CameraLerp glide;
    /// <summary>
    /// The names after the first are the animator flags that Patient reads back, so a flag a new
    /// test wants to check has to be listed here.
    /// </summary>
    readonly SceneObject patient = ChoreWorld.Animated("Patient", "eat", "hold", "drink", "sitbed");
    TaskWorld W => c.w;

    public ServiceTests()
    {
        glide = c.camObj.AddComponent<CameraLerp>();
        // Starts disabled, so finding it enabled after an entry shows that the service switched it
        // on.
        glide.enabled = false;
        W.host.Frame();
    }

    public void Dispose() => c.Dispose();

    bool Patient(string flag) => Poses.AnimatorOf(patient)!.GetBool(flag);

    (Service s, SceneObject next, SceneObject given, SceneObject handed) Make(Action<Service> setup)
    {
        // Next and the given prop start hidden and the handed prop starts visible, so each flips
        // once and the flip gives the time of the release or the swap.
        var next = W.Checkpoint("Next", active: false);
        var s = W.Checkpoint("Serve").AddComponent<Service>();
        var given = ChoreWorld.Prop("OnBedside", active: false);
        var handed = ChoreWorld.Prop("InHand");
        s.NextCheckPoint = next;
        s.PlayerObject = W.player;
        s.patient = patient;
        s.OnItems = [given];
        s.OffItems = [handed];
        // This second is the gap between swap and release in most expected times below, for
        // example 3 s after a swap at 2 s.
        s.delayTime = 1f;
        // Runs after the defaults, so a test can override any of them, even with null, and before
        // the frame, so the service has its final settings when that frame runs.
        setup(s);
        W.host.Frame();
        return (s, next, given, handed);
    }

    [Fact]
    public void Helping_her_sit_up_glides_the_camera_in_and_back_and_hands_over_after_the_glide()
    {
        var view = new SceneObject("BedsideView");
        view.transform.position = new Vector3(2, 1.5f, 3);
        var (s, next, given, handed) = Make(t => { t.targetPoint = view.transform; t.cameraWait = 2f; t.cameraOff = true; t.sitBed = true; t.ActionAnimation = ChoreWorld.Clip("PickUp"); });
        float t0 = W.Now;
        W.Enter(s.gameObject);
        // No frame has run since the entry, so these four checks show that the camera changes
        // hands inside the trigger call itself.
        Assert.True(glide.enabled);
        Assert.Same(view.transform, glide.Pos);
        Assert.Equal(2f, glide.time);
        Assert.False(c.follow.enabled);
        var r = W.Watch(t0, 5f,
            () => Patient("sitbed"),
            () => given.activeSelf && !handed.activeSelf,
            () => next.activeSelf && !s.gameObject.Alive,
            () => c.follow.enabled && !glide.enabled);
        // Sitting up at the end of the glide (2 s), the swap a second later with the hand-over,
        // and the follow camera back once the glide home (2 s from the pick) is over.
        Assert.Equal([2f, 3f, 3f, 4f], r);
        Assert.True(Patient("sitbed"));
    }

    [Fact]
    public void A_fade_step_fades_as_she_enters_and_hands_over_a_second_later()
    {
        var (s, next, given, _) = Make(t => t.fade = true);
        float t0 = W.Now;
        W.Enter(s.gameObject);
        Assert.True(fader.gameObject.activeSelf);
        // The second condition joins release and controls, so 1 s is the moment when both hold.
        var r = W.Watch(t0, 2f, () => given.activeSelf, () => next.activeSelf && W.ControlsOn);
        Assert.Equal([0.5f, 1f], r);
    }

    [Fact]
    public void A_fade_step_also_fades_for_someone_else_walking_in_but_serves_only_her()
    {
        var (s, next, given, _) = Make(t => t.fade = true);
        TaskWorld.Enter(s.gameObject, W.Body("Visitor", "AI_Bot"));
        Assert.True(fader.gameObject.activeSelf);
        // Longer than the 0.5 s and 1 s of the fade step above, so a hidden prop here means
        // nothing was served, not that it is still to come.
        W.host.RunSeconds(1.5f);
        Assert.False(given.activeSelf || next.activeSelf);
        Assert.True(s.transform.GetChild(0).gameObject.activeSelf);
    }

    public static TheoryData<string, float, float> PatientSteps => new()
    {
        // step, when the patient's part is done (swap), when the next checkpoint comes (delayTime 1)
        { nameof(Service.eatMedicine), 2f, 3f },
        { nameof(Service.holdGlass), 0.9f, 1.9f },
        { nameof(Service.drinkWater), 4f, 5f },
    };

    [Theory]
    [MemberData(nameof(PatientSteps))]
    public void The_patient_takes_what_she_hands_over(string step, float done, float released)
    {
        // Set beforehand so that drinking can be seen to clear it on entry. By the end it must be
        // true again, and the other two steps must have left it true.
        Poses.AnimatorOf(patient)!.SetBool("hold", true);
        // The row carries a field name, so one test body can switch on any of the three steps by
        // reflection.
        var (s, next, given, handed) = Make(t => typeof(Service).GetField(step)!.SetValue(t, true));
        float t0 = W.Now;
        W.Enter(s.gameObject);
        if (step == nameof(Service.eatMedicine)) Assert.True(Patient("eat"));
        if (step == nameof(Service.drinkWater)) Assert.True(Patient("drink") && !Patient("hold"));
        var r = W.Watch(t0, released + 1f, () => given.activeSelf && !handed.activeSelf, () => next.activeSelf && !s.gameObject.Alive);
        Assert.Equal([done, released], r);
        // Eating stops when the medicine is gone; the glass stays in the patient's hand after holding or drinking.
        Assert.False(Patient("eat") || Patient("drink"));
        Assert.True(Patient("hold"));
    }

    [Fact]
    public void The_last_step_completes_the_level_at_once_without_the_patient()
    {
        // The patient step is set on purpose: with no next checkpoint the level completes and that
        // step must not start.
        var (s, _, given, _) = Make(t => { t.NextCheckPoint = null; t.eatMedicine = true; });
        W.Enter(s.gameObject);
        Assert.True(c.LevelCompleting);
        Assert.False(Patient("eat"));
        // Eating would swap the props at 2 s, so 3 s is enough to show that it never began.
        W.host.RunSeconds(3f);
        Assert.False(given.activeSelf);
        // A second entry does not complete the level again.
        W.gm.CancelInvoke();
        // The pending calls have just been cancelled, so LevelCompleting can only be true again if
        // this entry schedules the completion anew.
        W.Enter(s.gameObject);
        Assert.False(c.LevelCompleting);
    }

    [Fact]
    public void With_a_button_the_press_serves_leaving_hides_it_and_the_turn_gives_the_controls_back()
    {
        var button = ChoreWorld.ActionButton();
        // PlayerObject is left empty so that the entering player has to fill it, which is checked
        // after the second entry.
        var (s, next, given, _) = Make(t => { t.ActionButton = button; t.PlayerObject = null; t.joyStickOff = true; t.AfterCheckpoint_rot = true; t.rot_value = 270f; });
        W.Enter(s.gameObject);
        Assert.True(button.gameObject.activeSelf);
        TaskWorld.Exit(s.gameObject, W.playerCollider);
        Assert.False(button.gameObject.activeSelf);
        W.Enter(s.gameObject);
        Assert.Same(W.player, s.PlayerObject);
        button.onClick.Invoke();
        // Time counts from the press, not from the entry, because the press starts the serving.
        float t0 = W.Now;
        Assert.False(button.gameObject.activeSelf);
        Assert.False(W.ControlsOn);
        Assert.True(given.activeSelf);
        // Walking out and in again while she serves offers no button that would do nothing.
        TaskWorld.Exit(s.gameObject, W.playerCollider);
        W.Enter(s.gameObject);
        Assert.False(button.gameObject.activeSelf);
        // The turn is compared within half a degree because the yaw is worked back from a
        // rotation. The checkpoint itself goes 0.2 s after the controls return.
        var r = W.Watch(t0, 3f,
            () => next.activeSelf && MathF.Abs(W.player.transform.eulerAngles.Y - 270f) < 0.5f,
            () => W.ControlsOn,
            () => !s.gameObject.Alive);
        // Turned and released after delayTime, the controls back a second later even with joyStickOff.
        Assert.Equal([1f, 2f, 2.2f], r);
    }

    /// <summary>
    /// Each row pairs a case with a fragment of the expected message; null means that CheckContent
    /// must report nothing.
    /// </summary>
    public static TheoryData<string, string?> Rules => new()
    {
        { "plain", null },
        { "two-patient-steps", "sets eatMedicine and drinkWater: only the first of them runs" },
        { "glide-and-eat", "so holdGlass never runs" },
        { "sitbed-without-glide", "sitBed happens at the end of the camera glide" },
        { "fade-and-drink", "cutting its other step short" },
        { "no-patient", "need a patient with an animation controller" },
        { "glide-without-time", "cameraWait above 0" },
        { "turn-without-player", "it needs PlayerObject authored" },
        { "last-step", null },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Authoring_rules(string kind, string? expected)
    {
        // Built without Make, so PlayerObject stays unset. The turn case relies on that and only
        // needs to ask for the turn.
        var s = W.Checkpoint("Serve").AddComponent<Service>();
        s.NextCheckPoint = new SceneObject("Next");
        s.patient = patient;
        switch (kind)
        {
            case "two-patient-steps": s.eatMedicine = true; s.drinkWater = true; break;
            case "glide-and-eat": s.targetPoint = new SceneObject("View").transform; s.cameraWait = 1f; s.holdGlass = true; break;
            case "sitbed-without-glide": s.sitBed = true; break;
            case "fade-and-drink": s.fade = true; s.drinkWater = true; break;
            case "no-patient": s.eatMedicine = true; s.patient = null; break;
            case "glide-without-time": s.targetPoint = new SceneObject("View").transform; break;
            case "turn-without-player": s.AfterCheckpoint_rot = true; break;
            case "last-step": s.NextCheckPoint = null; s.drinkWater = true; break;
        }
        var problems = s.CheckContent().ToList();
        // A valid case must be free of problems, while a faulty one only needs one message with
        // the fragment and may report others too.
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected));
    }
}
