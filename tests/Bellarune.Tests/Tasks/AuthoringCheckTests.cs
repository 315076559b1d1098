/*
 * Runs the content checks of task points, dialogue lines, cabinets, doors and position fixers on
 * small hand-built objects and compares the problems they report. Point builds a checkpoint that
 * has a successor, and each test then changes what it needs. One test also triggers a checkpoint
 * for real, to tie the predicted release and removal times to what happens in play.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class AuthoringCheckTests : IDisposable
{
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The successor is assigned before the setup callback runs, so a case can take it away again.
    /// It starts inactive, so its activation can be observed.
    /// </summary>
    TaskPoint Point(Action<TaskPoint> setup)
    {
        var tp = w.Checkpoint("CP").AddComponent<TaskPoint>();
        tp.NextCheckPoint = w.Checkpoint("Next", active: false);
        setup(tp);
        return tp;
    }

    /// <summary>
    /// A null expectation means no problems at all. The timing cases compare release with removal:
    /// a notice without delay is released at 0.5 s but its checkpoint goes at 0.2 s, while a 1 s
    /// delay passes. For the brush and swap cases the delay is itself the release time, 4 s against
    /// 3.3 s and 2.5 s against 2 s.
    /// </summary>
    [Theory]
    [InlineData("plain", null)]
    [InlineData("sit-without-seat", "sit needs at least one element in OnItems")]
    [InlineData("stand-without-chairs", "stand without AfterCheckpoint_rot needs two elements in OffItems")]
    [InlineData("notice-removed-too-soon", "released at 0.5 s, after the checkpoint is removed at 0.2 s")]
    [InlineData("notice-ok", null)]
    [InlineData("brush-slow-release", "released at 4 s, after the checkpoint is removed at 3.3 s")]
    [InlineData("swap-slow-release", "released at 2.5 s, after the checkpoint is removed at 2 s")]
    [InlineData("no-successor", "has no NextCheckPoint")]
    public void Task_point_rules(string kind, string? expected)
    {
        var tp = Point(t =>
        {
            switch (kind)
            {
                case "plain": t.delayTime = 1f; break;
                case "sit-without-seat": t.sit = true; break;
                case "stand-without-chairs": t.stand = true; t.OffItems = [new SceneObject("Chair")]; break;
                case "notice-removed-too-soon": t.showInfo = true; break;
                case "notice-ok": t.showInfo = true; t.delayTime = 1f; break;
                case "brush-slow-release": t.BrushAnim = TaskWorld.Clip("Brush"); t.delayTime = 4f; break;
                case "swap-slow-release": t.OnItem = new SceneObject("On"); t.OffItem = new SceneObject("Off"); t.ActionAnimation = TaskWorld.Clip("PickUp"); t.delayTime = 2.5f; break;
                case "no-successor": t.NextCheckPoint = null; break;
            }
        });
        var problems = tp.CheckContent().ToList();
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected));
    }

    [Theory]
    // the speaker's preset bools, the line's talk state, what the check says
    [InlineData("sit", "Talk1", "base-layer state that stands them up")]
    [InlineData("Sit", "Talk2", "base-layer state that stands them up")]
    [InlineData("sit", "SeatedTalk1", null)]   // the arms talk, the legs stay in the chair
    [InlineData("", "Talk1", null)]             // standing: any talk
    [InlineData("Idle", "Talk3", null)]
    public void A_speaker_seated_from_the_start_talks_with_a_seated_gesture(string preset, string talk, string? expected)
    {
        // Talk1 to Talk3 sit on the base layer beside the sitting state, so playing one replaces
        // the seated pose. SeatedTalk1 exists only on the arms layer and leaves the base layer
        // alone.
        var c = new AnimatorController { name = "person" };
        var legs = new AnimatorControllerLayer { name = "Base", defaultState = "Idle" };
        foreach (var n in new[] { "Idle", "SitNPC", "Talk1", "Talk2", "Talk3" }) legs.states.Add(new AnimatorState { name = n, motion = TaskWorld.Clip(n) });
        var arms = new AnimatorControllerLayer { name = "Arms" };
        arms.states.Add(new AnimatorState { name = "SeatedTalk1", motion = TaskWorld.Clip("SeatedTalk1") });
        c.layers.Add(legs);
        c.layers.Add(arms);
        var who = new SceneObject("Guest");
        var a = who.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // The component is added only when a bool is named. "sit" and "Sit" both count as seated,
        // while "Idle" does not.
        if (preset.Length > 0) who.AddComponent<AnimatorPreset>().bools.Add(preset);
        var line = new DialogueControl { DialogueStatment = "Hello!", talk = TaskWorld.Clip(talk), player = a };
        var problems = line.CheckContent().ToList();
        // The message must also name the speaker's object, so an author can find the character
        // concerned.
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected) && p.Contains("Guest"));
    }

    [Fact]
    public void The_release_and_removal_times_the_check_predicts_are_the_ones_that_happen()
    {
        var on = new SceneObject("On"); on.SetActive(false);
        var tp = Point(t => { t.OnItem = on; t.OffItem = new SceneObject("Off"); t.ActionAnimation = TaskWorld.Clip("PickUp"); t.singlepick = true; t.righthandpick = true; t.delayTime = 0.8f; });
        // Lets the new objects go through a frame before the prediction is read and the clock is
        // taken.
        w.host.Frame();
        var (release, removal) = tp.ReleaseAndRemoval();
        var next = tp.NextCheckPoint!;
        // Taken right before the trigger, so the watched times count from entering the checkpoint,
        // as the prediction does.
        float t0 = w.Now;
        w.Enter(tp.gameObject);
        var r = w.Watch(t0, 4f, () => next.activeSelf, () => !tp.gameObject.Alive);
        // Release is seen as the successor becoming active and removal as the checkpoint being
        // destroyed. Three decimals is far finer than a frame, so the prediction has to hit the
        // very frame.
        Assert.Equal(release!.Value, r[0], 3);
        Assert.Equal(removal!.Value, r[1], 3);
    }

    /// <summary>
    /// Each object is left incomplete in one way: a cabinet with nothing set up, a door with only
    /// its base, and a fixer with two players but one position. For the door and the fixer exactly
    /// one problem may be reported.
    /// </summary>
    [Fact]
    public void Cabinet_door_and_fixer_rules()
    {
        var cab = w.Checkpoint("Cabinet").AddComponent<CabinetControl>();
        Assert.Contains(cab.CheckContent(), p => p.Contains("never fire"));
        var side = new SceneObject("Side").AddComponent<DoorAction>();
        side.DoorBase = new SceneObject("Base");
        Assert.Single(side.CheckContent());
        var fixer = new SceneObject("Fixer").AddComponent<PositionFixer>();
        fixer.player = [new SceneObject("A"), new SceneObject("B")];
        fixer.Position = [new SceneObject("Spot").transform];
        Assert.Single(fixer.CheckContent());
    }
}
