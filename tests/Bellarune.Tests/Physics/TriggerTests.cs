/*
 * Checks which trigger calls reach which objects, and in which step, as colliders enter, leave,
 * switch off or change parent. The constructor puts a trigger volume at the origin and a kinematic
 * walker outside it, each with a TriggerLog writing to one shared journal. A test changes the
 * scene, runs frames of one physics step each, and compares the journal with the expected lines,
 * order included. Changes made between frames are reported only when the next step runs.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Physics;

/// <summary>Writes every trigger call it receives, with the other collider's object name.</summary>
public class TriggerLog : Component
{
    /// <summary>
    /// Replaceable, so that several logs can write to one list and the order of calls across
    /// objects can be checked.
    /// </summary>
    public List<string> journal = new();
    public string label = "t";
    public override void OnTriggerEnter(Collider other) => journal.Add($"{label} enter {other.name}");
    public override void OnTriggerStay(Collider other) => journal.Add($"{label} stay {other.name}");
    public override void OnTriggerExit(Collider other) => journal.Add($"{label} exit {other.name}");
}

public class TriggerTests
{
    // One physics step per frame keeps the counting simple.
    readonly HeadlessHost host = new(frameTime: 0.02f);
    /// <summary>
    /// Both logs hold this same list, so tests empty it with Clear; a new list would not receive
    /// their lines.
    /// </summary>
    readonly List<string> journal = new();
    readonly SceneObject volume, walker;
    readonly BoxCollider volumeBox;
    readonly CapsuleCollider walkerBody;

    public TriggerTests()
    {
        volume = new SceneObject("Volume");
        volumeBox = volume.AddComponent<BoxCollider>();
        volumeBox.isTrigger = true;
        // A 2 m cube about the origin reaches 1 m each way, so the walker at x = 5 starts well
        // clear of it.
        volumeBox.size = new Vector3(2, 2, 2);
        volume.AddComponent(new TriggerLog { label = "V", journal = journal });

        walker = new SceneObject("Walker");
        walker.transform.position = new Vector3(5, 0, 0);
        walkerBody = walker.AddComponent<CapsuleCollider>();
        // The body makes the walker a mover. Without one the pair would be two static colliders,
        // which never meet.
        walker.AddComponent(new Rigidbody { isKinematic = true });
        walker.AddComponent(new TriggerLog { label = "W", journal = journal });
        // One step with the two apart, so that a later overlap is a change and the journal is
        // still empty when a test begins.
        host.Frame();
    }

    void Enter()
    {
        walker.transform.position = Vector3.Zero;
        host.Frame();
    }

    [Fact]
    public void Walking_in_and_out_reports_enter_stays_and_exit_to_both_objects()
    {
        Enter();
        // The step that enters writes no stay, so three more frames give exactly three pairs of
        // stays.
        host.Run(3);
        walker.transform.position = new Vector3(5, 0, 0);
        host.Frame();
        Assert.Equal(new[]
        {
            "V enter Walker", "W enter Volume",
            "V stay Walker", "W stay Volume",
            "V stay Walker", "W stay Volume",
            "V stay Walker", "W stay Volume",
            "V exit Walker", "W exit Volume",
        }, journal);
    }

    [Theory]
    [InlineData("deactivate walker", "V exit Walker,W exit Volume")]
    [InlineData("disable walker collider", "V exit Walker,W exit Volume")]
    [InlineData("deactivate volume", "V exit Walker,W exit Volume")]
    [InlineData("disable volume collider", "V exit Walker,W exit Volume")]
    [InlineData("deactivate volume parent", "V exit Walker,W exit Volume")]
    [InlineData("destroy walker", "V exit Walker")]
    [InlineData("destroy walker collider", "V exit Walker,W exit Volume")]
    [InlineData("toggle walker collider", "V exit Walker,W exit Volume,V enter Walker,W enter Volume")]
    [InlineData("toggle walker object", "V exit Walker,W exit Volume,V enter Walker,W enter Volume")]
    public void Leaving_the_simulation_inside_a_volume_is_an_exit(string action, string expected)
    {
        var parent = new SceneObject("Parent");
        // The parent is at the origin, so the volume keeps its place; the case that deactivates
        // the parent needs it.
        volume.transform.SetParent(parent.transform);
        Enter();
        journal.Clear();
        switch (action)
        {
            case "deactivate walker": walker.SetActive(false); break;
            case "disable walker collider": walkerBody.enabled = false; break;
            case "deactivate volume": volume.SetActive(false); break;
            case "disable volume collider": volumeBox.enabled = false; break;
            case "deactivate volume parent": parent.SetActive(false); break;
            // The walker's own log goes with it, so only V is left to report the exit. Destroying
            // just the collider keeps both logs.
            case "destroy walker": Component.Destroy(walker); break;
            case "destroy walker collider": Component.Destroy(walkerBody); break;
            // No step runs between off and on, yet the switch must still show as an exit followed
            // by a new enter.
            case "toggle walker collider": walkerBody.enabled = false; walkerBody.enabled = true; break;
            case "toggle walker object": walker.SetActive(false); walker.SetActive(true); break;
        }
        if (action.StartsWith("destroy"))
        {
            // Destruction lands at the end of the frame, so the step after it sees the collider gone.
            host.Frame();
            // Drops what was written while the collider still existed, leaving only the lines of
            // the step that finds it gone.
            journal.Clear();
        }
        host.Frame();
        Assert.Equal(expected.Split(','), journal);
    }

    [Theory]
    [InlineData("walker object")]
    [InlineData("walker collider")]
    [InlineData("volume object")]
    [InlineData("volume collider")]
    public void Coming_back_inside_a_volume_is_a_new_enter(string what)
    {
        Enter();
        Action<bool> set = what switch
        {
            "walker object" => walker.SetActive,
            "walker collider" => on => walkerBody.enabled = on,
            "volume object" => volume.SetActive,
            _ => on => volumeBox.enabled = on,
        };
        set(false);
        // Lets the exit be reported while the collider is off, so that Clear removes it and only
        // the new enter remains.
        host.Run(3);
        journal.Clear();
        set(true);
        host.Frame();
        Assert.Equal(new[] { "V enter Walker", "W enter Volume" }, journal);
    }

    [Fact]
    public void A_switched_off_collider_does_not_enter()
    {
        walkerBody.enabled = false;
        Enter();
        host.Run(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Disabled_components_hear_trigger_calls()
    {
        // Switching a component off does not stop its trigger calls; only the state of the
        // collider and object counts.
        volume.GetComponent<TriggerLog>()!.enabled = false;
        Enter();
        Assert.Contains("V enter Walker", journal);
    }

    [Fact]
    public void Two_static_colliders_never_meet()
    {
        // A volume resting on the floor must not report the floor.
        var floor = new SceneObject("Floor");
        // The slab passes through the volume and reaches the walker at x = 5 too. The first pair
        // has no mover and the second no trigger, so neither is reported.
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
        host.Run(3);
        Assert.Empty(journal);
    }

    [Theory]
    [InlineData("controller")]
    [InlineData("agent")]
    [InlineData("child of body")]
    public void Characters_and_bodies_count_as_movers(string kind)
    {
        var mover = new SceneObject("Mover");
        mover.transform.position = new Vector3(0, 0, 0.5f);
        switch (kind)
        {
            case "controller": mover.AddComponent<CharacterController>(); break;
            case "agent": mover.AddComponent<SphereCollider>(); mover.AddComponent<NavMeshAgent>(); break;
            default:
                var root = new SceneObject("Car");
                root.AddComponent(new Rigidbody { isKinematic = true });
                // Keeping the local position leaves the mover at z = 0.5, inside the volume, with
                // the body only on its parent.
                mover.transform.SetParent(root.transform, false);
                mover.AddComponent<SphereCollider>();
                break;
        }
        host.Frame();
        Assert.Contains("V enter Mover", journal);
    }

    // A still box resting in the volume meets nothing; carried off by a body or a person it is a mover
    // from the next step on (which objects move follows a re-parenting at once), and set down again
    // it is still once more and leaves.
    [Theory]
    [InlineData("body")]
    [InlineData("controller")]
    public void A_still_collider_taken_up_by_a_mover_meets_the_volume_from_the_next_step(string carrier)
    {
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var hand = new SceneObject("Hand");
        // Far enough away that the hand's own collider stays out of the volume and only the box
        // can write lines.
        hand.transform.position = new Vector3(0, 0, -20);
        if (carrier == "body") hand.AddComponent(new Rigidbody { isKinematic = true });
        else hand.AddComponent<CharacterController>();
        host.Run(3);
        Assert.Empty(journal);

        // Keeping the world position leaves the box where it was, so the new enter comes from its
        // carrier alone, not from movement.
        box.transform.SetParent(hand.transform, true);
        host.Frame();
        Assert.Equal(new[] { "V enter Box" }, journal);

        box.transform.SetParent(null, true);
        host.Frame();
        Assert.Equal(new[] { "V enter Box", "V exit Box" }, journal);
    }

    [Fact]
    public void A_handler_that_switches_its_volume_off_stops_further_enters_that_step()
    {
        var second = new SceneObject("Second");
        // Both bodies are first seen inside the volume in the same step, so two enters are due
        // when the first one switches it off.
        second.transform.position = new Vector3(0.2f, 0, 0);
        second.AddComponent<SphereCollider>();
        second.AddComponent(new Rigidbody { isKinematic = true });
        var once = volume.AddComponent(new DisableOnEnter());
        walker.transform.position = Vector3.Zero;
        host.Frame();
        Assert.Single(journal, j => j.StartsWith("V enter"));
        Assert.False(volumeBox.enabled);
        host.Frame();
        // One enter was reported, so one exit must follow: the body whose enter was held back gets
        // no exit either.
        Assert.Single(journal, j => j.StartsWith("V exit"));
    }

    public class DisableOnEnter : Component
    {
        public override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.enabled = false;
    }

    [Fact]
    public void Nothing_happens_while_time_is_frozen()
    {
        // Frames still run at time scale zero but no physics step does, so the overlap waits and
        // is reported as a plain enter once time moves.
        Time.timeScale = 0;
        Enter();
        host.Run(3);
        Assert.Empty(journal);
        Time.timeScale = 1;
        host.Frame();
        Assert.Equal(new[] { "V enter Walker", "W enter Volume" }, journal);
    }
}
