using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// The authored gameplay scene with a stand-in ward for level 22: a colleague types at the desk, a
/// visitor sits down where she is shown to, and the family walks to the cot and celebrates there,
/// while autoplay walks the mother through her checkpoint to the good-job box.
/// </summary>
public class ScriptedAnimationPlaythroughTests : AuthoredSceneTest
{
    /// <summary>Notes every state a character's controller passes through.</summary>
    sealed class StateSpy : Component
    {
        public Animator? animator;
        public readonly HashSet<string> seen = new();
        protected override void Update()
        {
            var info = animator!.GetCurrentAnimatorStateInfo(0);
            foreach (var s in new[] { "Celebrate", "Wave" }) if (info.IsName(s)) seen.Add(s);
        }
    }

    static SceneObject Person(SceneObject root, string name, Vector3 at, string tag = "AI_Bot")
    {
        var p = new SceneObject(name) { tag = tag };
        p.transform.SetParent(root.transform, false);
        p.transform.localPosition = at;
        p.AddComponent<Animator>().runtimeAnimatorController = ScriptedAnimationTests.Controller();
        var cap = p.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0, 0.9f, 0);
        return p;
    }

    static SceneObject Trigger(SceneObject root, string name, Vector3 at, string? tag = null)
    {
        var o = Volume(root, name, at, 1.5f, ring: false);
        if (tag != null) o.tag = tag;
        return o;
    }

    [Fact]
    public void Autoplay_plays_a_ward_where_the_staff_act_their_steps_and_the_family_celebrates()
    {
        LoadLevel(ChangeAnimation.CelebrationLevel);
        var gm = GameManager.Instance!;

        var lm = StandInLevel("StandInWard", "Meet your family in the ward.");
        var root = lm.gameObject;

        // A colleague stands in the desk's volume: she turns to it and types.
        var desk = Trigger(root, "Desk", new Vector3(4, 0, 3));
        desk.AddComponent<ChangeAnimation>().nursetest = true;
        var colleague = Person(root, "Colleague", new Vector3(4, 0, 3));
        colleague.AddComponent<Rigidbody>().isKinematic = true;

        // A visitor stands at a chair: she turns, is seated on it, and the next spot lights up.
        var chair = Trigger(root, "ChairStep", new Vector3(-4, 0, 3));
        var seat = new SceneObject("Seat");
        seat.transform.SetParent(root.transform, false);
        seat.transform.localPosition = new Vector3(-4, 0, 3.3f);
        var sitStep = chair.AddComponent<ChangeAnimation>();
        sitStep.test = true;
        sitStep.turn = sitStep.sit = seat;
        sitStep.testSubjectPosition = seat.transform;
        var lamp = new SceneObject("ReadingLamp");
        lamp.transform.SetParent(root.transform, false);
        lamp.SetActive(false);
        sitStep.NextDestinaion = lamp.transform;
        var visitor = Person(root, "Visitor", new Vector3(-4, 0, 3));
        visitor.AddComponent<CharacterController>().center = new Vector3(0, 0.85f, 0);

        // The husband walks to the cot, where the "Destination" volume waits.
        var cot = Trigger(root, "Cot", new Vector3(9, 0, 5), "Destination");
        var husband = Person(root, "Family", new Vector3(9, 0, -3), "Walker");
        husband.AddComponent<NavMeshAgent>().speed = 2f;
        var walk = husband.AddComponent<ChangeAnimation>();
        walk.celebrate = FixtureLevels.Clip("Celebrate");
        walk.NextDestinaion = cot.transform;
        walk.doorpos = cot.transform;
        var spy = husband.AddComponent<StateSpy>();
        spy.animator = husband.GetComponent<Animator>();

        var meet = Trigger(root, "Meet", new Vector3(0, 0, 6));
        var finish = Trigger(root, "Finish", new Vector3(0, 0, 11));
        finish.SetActive(false);
        finish.AddComponent<LevelFinisher>();
        new SceneObject("Ring").transform.SetParent(meet.transform, false);
        new SceneObject("Ring").transform.SetParent(finish.transform, false);
        var tp = meet.AddComponent<TaskPoint>();
        tp.NextCheckPoint = finish;
        StandInFloor(new Vector3(0, -0.5f, 4));
        var levels = new SceneObject[ChangeAnimation.CelebrationLevel + 1];
        levels[ChangeAnimation.CelebrationLevel] = root;
        gm.level = levels;

        var trace = new List<string>();
        var report = Autoplay.Run(host, ChangeAnimation.CelebrationLevel, 200f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(20)));
        var anim = (SceneObject o) => o.GetComponent<Animator>()!;
        Assert.True(anim(colleague).GetBool("Turn90") && anim(colleague).GetBool("Type"), "the colleague types");
        Assert.True(anim(visitor).GetBool("Sit"), "the visitor sits");
        Assert.Equal(seat.transform.position, visitor.transform.position);
        Assert.True(lamp.activeSelf);
        Assert.False(desk.Alive || chair.Alive);
        Assert.True(spy.seen.Contains("Celebrate"), $"celebrates; at {husband.transform.position}, seen {string.Join(",", spy.seen)}, game {report.GameSeconds}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
