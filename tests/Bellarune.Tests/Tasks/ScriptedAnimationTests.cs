/*
 * Checks how non-player characters are posed and led through timed steps, by reading the animator
 * bools, positions and active objects that NPCAnimation and ChangeAnimation leave behind.
 * Characters come from Person, whose controller holds the bools that these components switch. The
 * step tests share Stage, which wires a trigger volume, a character and a target spot, then calls
 * the trigger handler directly and lets time pass. Elapsed times add up within a test, so a
 * changed wait shifts the checks after it. The last test runs no frames and reads the messages of
 * CheckContent.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;
using Bellarune.Tests.Playthrough;

namespace Bellarune.Tests.Tasks;

/// <summary>Scripted poses and acted steps of the non-player characters, on a small gameplay scene at a fixed frame time.</summary>
public class ScriptedAnimationTests : FlowTest
{
    /// <summary>
    /// Names are case-sensitive: "sit" and "Sit" are two separate parameters, the first used by the
    /// poses and the second by the acted steps.
    /// </summary>
    static readonly string[] NpcBools = ["walk", "standtosit", "sit", "sittalk1", "sittalk2", "sittalk3", "Turn", "Sit", "Pick", "Idle", "Stand", "Turn90", "Type"];

    internal static AnimatorController Controller()
    {
        var c = FixtureLevels.Controller("npc", "Celebrate", "Wave");
        // Adds just the bools that the fixture's controller lacks, so no name appears twice.
        // Adding inside the loop is allowed because the lazy filter goes through the parameters
        // afresh for each name and has finished before the body runs.
        foreach (var b in NpcBools.Where(b => c.parameters.All(p => p.name != b)))
            c.parameters.Add(new AnimatorControllerParameter { name = b, type = AnimatorControllerParameterType.Bool });
        return c;
    }

    /// <summary>
    /// The capsule is what Stage.Enter hands to the trigger, and the CharacterController is there
    /// because sitting down has to switch it off.
    /// </summary>
    static SceneObject Person(string name, string tag = "AI_Bot")
    {
        var p = new SceneObject(name) { tag = tag };
        p.AddComponent<Animator>().runtimeAnimatorController = Controller();
        p.AddComponent<CapsuleCollider>();
        p.AddComponent<CharacterController>();
        return p;
    }

    static bool B(SceneObject who, string name) => who.GetComponent<Animator>()!.GetBool(name);

    // ------------------------------------------------------------------ NPCAnimation

    static readonly string[] PoseBools = ["walk", "standtosit", "sit", "sittalk1", "sittalk2", "sittalk3"];

    /// <summary>
    /// Starting with all bools true shows what a pose clears, and starting with all false shows
    /// what it sets. In "010111", idle has cleared walk and sit, while standtosit and the three
    /// talks keep the value they had.
    /// </summary>
    [Theory]
    // flags, every pose bool before, then walk standtosit sit sittalk1 sittalk2 sittalk3 after
    [InlineData("walk", false, "100000")]
    [InlineData("idle,walk", true, "010111")]             // idle wins; not seated, the talks left alone
    [InlineData("standToSit,sit,sit2", false, "011010")]
    [InlineData("sitToStand,sit,sit1,sit3", true, "101111")] // the first talk wins
    [InlineData("sit", true, "111000")]                   // seated without a talk: all three cleared
    [InlineData("sit1", true, "110111")]                  // a talk without sit: not seated
    public void A_pose_is_set_once_on_the_first_frame(string flags, bool before, string after)
    {
        var f = new LevelFixture(3);
        var guest = Person("Guest");
        var animator = guest.GetComponent<Animator>()!;
        foreach (var b in PoseBools) animator.SetBool(b, before);
        var o = new SceneObject("Pose");
        // Kept inactive until the flags are in, so that the component cannot pose the guest from
        // half-filled fields.
        o.SetActive(false);
        var npc = o.AddComponent<NPCAnimation>();
        npc.mainModel = guest;
        // The flag names in the rows are public field names of NPCAnimation. A misspelt one makes
        // GetField return null, and the test then stops with an exception instead of a failed
        // comparison.
        foreach (var flag in flags.Split(',', StringSplitOptions.RemoveEmptyEntries)) typeof(NPCAnimation).GetField(flag)!.SetValue(npc, true);
        o.SetActive(true);
        f.host.Frame();
        // Digits follow the order of PoseBools, so reordering that array changes the meaning of
        // all the expected strings.
        Assert.Equal(after, string.Concat(PoseBools.Select(b => animator.GetBool(b) ? '1' : '0')));
        Assert.Same(animator, npc.mainAnimator);
    }

    // ------------------------------------------------------------------ ChangeAnimation test modes

    sealed class Stage
    {
        public readonly LevelFixture f;
        public readonly SceneObject subject = Person("Nurse");
        public readonly SceneObject next = new("NextDestination");
        public readonly SceneObject spot = new("Spot");
        public ChangeAnimation trigger = null!;

        /// <summary>
        /// The callback runs after the default destination and spot are assigned, so a test can
        /// override them, and before the first frame, so the component starts with its mode chosen.
        /// The field initialisers run before this body, which means the characters and spots exist
        /// before the level fixture does.
        /// </summary>
        public Stage(Action<ChangeAnimation> set, int level = 26)
        {
            f = new LevelFixture(level);
            next.SetActive(false);
            spot.transform.SetPositionAndRotation(new Vector3(3, 0, 1), Mathf.Euler(0, 90, 0));
            var o = new SceneObject("Step");
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            trigger = o.AddComponent<ChangeAnimation>();
            trigger.NextDestinaion = next.transform;
            trigger.testSubjectPosition = spot.transform;
            set(trigger);
            f.host.Frame();
        }

        /// <summary>
        /// Calls the handler directly instead of moving bodies together, so entry happens at an
        /// exact moment and does not depend on physics.
        /// </summary>
        public void Enter() => trigger.OnTriggerEnter(subject.GetComponent<CapsuleCollider>()!);
        public void Seconds(float s) => f.Seconds(s);
    }

    [Fact]
    public void A_test_trigger_with_nothing_to_do_removes_itself_one_frame_after_someone_enters()
    {
        var s = new Stage(t => t.test = true);
        s.Enter();
        // Entering alone must not remove the trigger. It is gone once two frames have passed, and
        // the destination stays inactive because neither turn nor sit was given.
        Assert.True(s.trigger.Alive);
        s.f.host.Frame();
        s.f.host.Frame();
        Assert.False(s.trigger.Alive);
        Assert.False(s.next.activeSelf);
    }

    [Fact]
    public void Test_turns_moves_to_the_spot_then_sits_with_the_controller_off_and_only_it_runs_when_nursetest_is_set_too()
    {
        // One bare object fills both turn and sit; no test looks at it again, and here it serves
        // to give the mode both of its parts.
        var s = new Stage(t => { t.test = true; t.nursetest = true; t.turn = t.sit = new SceneObject("Switch"); });
        s.Enter();
        s.Seconds(0.1f);
        Assert.True(B(s.subject, "Turn"));
        // At 0.1 s the turn is playing but the subject has not been moved yet; the position and
        // rotation are taken over by 1.7 s.
        Assert.NotEqual(s.spot.transform.position, s.subject.transform.position);
        s.Seconds(1.6f);
        Assert.Equal(s.spot.transform.position, s.subject.transform.position);
        Assert.Equal(s.spot.transform.rotation, s.subject.transform.rotation);
        Assert.True(s.next.activeSelf);
        Assert.True(B(s.subject, "Sit"));
        Assert.False(s.subject.GetComponent<CharacterController>()!.enabled);
        // The nurse mode alone would have set Turn90 after about 1 s and Type about half a second
        // later. Checking at 1.7 s and 3.4 s is late enough to catch it if both modes ran.
        Assert.False(B(s.subject, "Turn90"));
        s.Seconds(1.7f);
        Assert.False(s.trigger.Alive);
        Assert.False(B(s.subject, "Type"));
    }

    [Fact]
    public void Test1_picks_up_swaps_the_objects_turns_to_the_spot_and_goes_when_there_is_no_sit_part()
    {
        var on = Enumerable.Range(0, 3).Select(i => { var o = new SceneObject($"On{i}"); o.SetActive(false); return o; }).ToArray();
        // Element 1 is handled differently from 0 and 2: its object stays inactive and its
        // CharacterController is enabled instead. It therefore starts with the controller off, so
        // that the change can be seen.
        var pram = on[1].AddComponent<CharacterController>();
        pram.enabled = false;
        var off = new SceneObject("Off0");
        // Without sit the mode ends after the turn, which is why the trigger is expected to be
        // gone one frame after the checks at 1.1 s.
        var s = new Stage(t => { t.test1 = true; t.turn = new SceneObject("Switch"); t.OnObject = on; t.OffObject = [off]; });
        s.Enter();
        s.Seconds(0.1f);
        Assert.True(B(s.subject, "Pick"));
        s.Seconds(1f);
        Assert.False(B(s.subject, "Pick"));
        Assert.True(on[0].activeSelf && on[2].activeSelf);
        Assert.False(on[1].activeSelf);
        Assert.True(pram.enabled);
        Assert.False(off.activeSelf);
        Assert.Equal(s.spot.transform.rotation, s.subject.transform.rotation);
        Assert.True(s.next.activeSelf);
        s.f.host.Frame();
        Assert.False(s.trigger.Alive);
    }

    [Fact]
    public void Test2_stands_at_the_spot_walks_off_and_hands_over_to_the_player()
    {
        var player = new SceneObject("Player");
        // The player starts hidden, so being active at the end proves the handover.
        player.SetActive(false);
        var at = new SceneObject("PlayerSpot");
        at.transform.position = new Vector3(-2, 0, 4);
        var s = new Stage(t => { t.test2 = true; t.turn = t.sit = new SceneObject("Switch"); t.player = player; t.playerPosition = at.transform; });
        s.Enter();
        s.Seconds(0.1f);
        Assert.True(B(s.subject, "Stand"));
        Assert.Equal(s.spot.transform.position, s.subject.transform.position);
        // The checks fall at 0.1 s (standing at the spot), 0.4 s (walking, destination on) and 0.9
        // s (subject hidden, player placed, trigger gone).
        s.Seconds(0.3f);
        Assert.True(s.next.activeSelf);
        Assert.True(B(s.subject, "walk"));
        s.Seconds(0.5f);
        Assert.False(s.subject.activeSelf);
        Assert.True(player.activeSelf);
        Assert.Equal(at.transform.position, player.transform.position);
        Assert.False(s.trigger.Alive);
    }

    [Fact]
    public void The_nurse_turns_to_her_desk_after_a_second_and_types_half_a_second_later()
    {
        var s = new Stage(t => t.nursetest = true);
        s.Enter();
        // The two checks at 0.95 s and 1.05 s close in on the one-second turn from both sides. The
        // third, at 1.55 s, finds her typing and the trigger removed.
        s.Seconds(0.95f);
        Assert.False(B(s.subject, "Turn90"));
        s.Seconds(0.1f);
        Assert.True(B(s.subject, "Turn90"));
        Assert.False(B(s.subject, "Type"));
        s.Seconds(0.5f);
        Assert.True(B(s.subject, "Type"));
        Assert.False(s.trigger.Alive);
    }

    // ------------------------------------------------------------------ walkers

    [Theory]
    [InlineData(22, true)]
    [InlineData(21, false)]
    public void A_walker_heads_for_its_next_destination_and_celebrates_at_the_destination_only_in_level_22(int level, bool celebrates)
    {
        var f = new LevelFixture(level);
        var family = Person("Husband", "Walker");
        family.AddComponent<NavMeshAgent>();
        var walker = family.AddComponent<ChangeAnimation>();
        var goal = new SceneObject("Cot");
        goal.transform.position = new Vector3(5, 0, 5);
        walker.NextDestinaion = goal.transform;
        walker.PlayAnim = FixtureLevels.Clip("Wave");
        walker.celebrate = FixtureLevels.Clip("Celebrate");
        f.host.Frame();
        // The test never assigns navagent; the walker has found the agent on its own object by the
        // end of the first frame.
        Assert.Same(family.GetComponent<NavMeshAgent>(), walker.navagent);

        var door = new SceneObject("Door") { tag = "Destination" };
        door.AddComponent<BoxCollider>().isTrigger = true;
        // Here the roles are reversed compared with Stage: the component sits on the moving
        // character and receives the collider of the tagged door.
        walker.OnTriggerEnter(door.GetComponent<Collider>()!);
        f.host.Frame();
        Assert.Same(goal.transform, walker.doorpos);
        Assert.Equal(goal.transform.position, walker.navagent!.destination);
        var state = family.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        // The same entry leads to one of two clips: Celebrate in level 22, the Wave from PlayAnim
        // in level 21. The destination is set in both.
        Assert.Equal(celebrates, state.IsName("Celebrate"));
        Assert.Equal(!celebrates, state.IsName("Wave"));
    }

    [Fact]
    public void The_authoring_check_names_what_a_mode_lacks()
    {
        var o = new SceneObject("Step");
        var t = o.AddComponent<ChangeAnimation>();
        t.test1 = true;
        t.turn = new SceneObject("Switch");
        // Contains leaves room for further messages about this step, whereas the Equal checks
        // below fix the complete list and its order.
        Assert.Contains("a test mode needs a trigger volume on its object", t.CheckContent());
        Assert.Contains("test1 with turn switches OnObject elements 0 to 2 and OffObject element 0", t.CheckContent());
        // With no mode flag set, the component is judged as a walker, and a bare object lacks both
        // things a walker needs.
        var walker = new SceneObject("Walker").AddComponent<ChangeAnimation>();
        Assert.Equal(["a walker (no test mode) needs NextDestinaion", "a walker (no test mode) needs a NavMeshAgent on its object"], walker.CheckContent());
        var pose = new SceneObject("Pose").AddComponent<NPCAnimation>();
        // Matches the pose row "sit1", where a talk without sit leaves the figure unseated.
        pose.sit1 = true;
        Assert.Equal(["has no mainModel to pose", "sets a seated talk (sit1, sit2, sit3) without sit"], pose.CheckContent());
    }
}
