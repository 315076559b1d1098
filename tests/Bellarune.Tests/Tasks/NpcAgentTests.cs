/*
 * Checks how walking characters start, stop, patrol and react to arrival volumes, bot checkpoints
 * and group switches. Npc makes a character with an animator and an agent, and Control adds a
 * NavMeshControl with a goal of its own. Many tests skip the walk by moving the goal, warping the
 * agent or sending the trigger by hand, then run a frame or two and read the agent, the animator
 * and the control. One test lets a guest really walk around a wall into a volume.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class NpcAgentTests : IDisposable
{
    readonly TaskWorld w = new(walkable: true);
    public void Dispose() => w.Dispose();

    (SceneObject npc, NavMeshAgent agent, Animator anim) Npc(string name, Vector3 at, string tag = "AI_Bot")
    {
        // Agent and animator are on from the start; a test that needs a resting character switches
        // the agent off itself.
        var npc = new SceneObject(name) { tag = tag };
        npc.transform.position = at;
        var anim = npc.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller(name);
        var agent = npc.AddComponent<NavMeshAgent>();
        return (npc, agent, anim);
    }

    NavMeshControl Control(SceneObject npc, Vector3 goal, float stop, bool dog = false, bool chicken = false)
    {
        // The goal is a separate object, so a test can move it later through c.Destination and see
        // whether the control follows.
        var dest = new SceneObject(npc.name + "Goal").transform;
        dest.position = goal;
        var c = npc.AddComponent<NavMeshControl>();
        c.Destination = dest;
        c.stopingDistance = stop;
        c.dog = dog;
        c.chicken = chicken;
        return c;
    }

    [Fact]
    public void A_character_already_within_the_stopping_distance_stops_on_its_first_frame()
    {
        var (npc, agent, anim) = Npc("Guest", new Vector3(20, 0, 0));
        var c = Control(npc, new Vector3(20.5f, 0, 0), stop: 1f);
        // Raised by hand so that the stop has something to clear: the goal is 0.5 away and the
        // stopping distance is 1.
        anim.SetBool("walk", true);
        w.host.Frame();
        Assert.False(c.enabled);
        Assert.False(agent.enabled);
        Assert.False(anim.GetBool("walk"));
        Assert.Equal(0.5f, c.distance, 3);
    }

    [Fact]
    public void A_chicken_runs_fast_while_far_and_slows_on_arrival_idle_throughout()
    {
        var (hen, agent, anim) = Npc("Hen", new Vector3(20, 0, 0), "Chicken");
        var c = Control(hen, new Vector3(30, 0, 0), stop: 1f, chicken: true);
        w.host.Frame();
        // The goal is 10 away, so the hen runs at 2.5; once it has arrived the speed is 1 and
        // "run" is off, while "idle" stays on in both states.
        Assert.Equal(2.5f, agent.speed);
        Assert.True(anim.GetBool("idle"));
        Assert.True(anim.GetBool("run"));
        // Brings the goal to the hen instead of waiting for the run, so arrival is seen on the
        // very next frame.
        c.Destination!.position = hen.transform.position;
        w.host.Frame();
        Assert.Equal(1f, agent.speed);
        Assert.True(anim.GetBool("idle"));
        Assert.False(anim.GetBool("run"));
        Assert.False(c.enabled);
    }

    [Fact]
    public void A_dog_keeps_following_after_arriving()
    {
        var (dog, agent, anim) = Npc("Dog", new Vector3(20, 0, 0));
        var c = Control(dog, new Vector3(20.2f, 0, 0), stop: 1f, dog: true);
        w.host.Frame();
        // Unlike other characters, a dog keeps its control and agent on after arriving at 0.2.
        // That is what lets it notice the moved goal in the next frame.
        Assert.True(c.enabled);
        Assert.True(agent.enabled);
        Assert.False(anim.GetBool("walk"));
        c.Destination!.position = new Vector3(26, 0, 0);
        w.host.Frame();
        Assert.True(anim.GetBool("walk"));
        Assert.Equal(new Vector3(26, 0, 0), agent.destination);
    }

    [Fact]
    public void A_patrolling_walker_visits_one_two_zero_one_two()
    {
        var (bot, agent, _) = Npc("Jogger", new Vector3(20, 0, 0));
        var wps = Enumerable.Range(0, 3).Select(i => { var t = new SceneObject("WP" + i).transform; t.position = new Vector3(20 + 4 * i, 0, 8); return t; }).ToArray();
        var patrol = bot.AddComponent<AI_Bot_Patrol>();
        patrol.patrol = true;
        patrol.waypoints = wps;
        w.host.Frame();
        Assert.False(agent.autoBraking);
        var visits = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The target is recognised by exact position, so the waypoints must all differ. If the
            // destination matched none of them, the index would be -1 and the lookup below would
            // throw.
            int target = Array.FindIndex(wps, t => t.position == agent.destination);
            visits.Add(target);
            // Warping stands in for the walk; the two frames after it give the patrol time to see
            // the arrival and pick the next waypoint.
            agent.Warp(wps[target].position);
            w.host.Run(2);
        }
        // The first target is waypoint 1, not 0, and after 2 the patrol wraps around to 0.
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, visits);
        Assert.Same(patrol, AI_Bot_Patrol.Instance);
    }

    [Fact]
    public void A_running_walker_stands_at_its_waypoint_and_blends_to_walk_outside_it()
    {
        var (bot, agent, anim) = Npc("Nurse", new Vector3(20, 0, 0));
        var wp = new SceneObject("Bed").transform;
        wp.position = new Vector3(21, 0, 0);
        var patrol = bot.AddComponent<AI_Bot_Patrol>();
        patrol.run = true;
        // The bed is 1 away, inside the 1.5, so the nurse stands with blend 0. Moved to x 30 it is
        // outside, and the next frame gives blend 0.5 and speed 2.
        patrol.stoping_distance = 1.5f;
        patrol.waypoints = new[] { wp };
        w.host.Run(2);
        Assert.Equal(0f, anim.GetFloat("walkBlend"));
        Assert.False(anim.GetBool("walk"));
        wp.position = new Vector3(30, 0, 0);
        w.host.Frame();
        Assert.Equal(0.5f, anim.GetFloat("walkBlend"));
        Assert.True(anim.GetBool("walk"));
        Assert.Equal(2f, agent.speed);
    }

    [Fact]
    public void An_arrival_volume_stops_places_and_swaps_for_a_walker()
    {
        var (npc, agent, anim) = Npc("Guest", new Vector3(20, 0, 0));
        // The goal is 20 away with a stopping distance of 0.2, so the control cannot stop by
        // itself and the stop seen later must come from the volume.
        var control = Control(npc, new Vector3(40, 0, 0), stop: 0.2f);
        var seat = new SceneObject("Seat");
        // The seat stands apart from the guest's start and goal, so ending up there proves the
        // placement.
        seat.transform.SetPositionAndRotation(new Vector3(41, 0, 1), Poses.Yaw(90f));
        var cup = new SceneObject("Cup"); cup.SetActive(false);
        var menu = new SceneObject("Menu");
        var after = new SceneObject("AfterArrival"); after.SetActive(false);
        var vol = w.Checkpoint("Table");
        var target = vol.AddComponent<AITarget>();
        target.PositionSeter = seat;
        target.positionset = target.rotationset = true;
        target.OnItems = new[] { cup };
        target.OffItems = new[] { menu };
        target.middleScene = after;
        // Off at first to separate two things: entry is handled even while the component is
        // disabled, but the middle scene waits until it is enabled.
        target.enabled = false;
        w.host.Frame();

        TaskWorld.Enter(vol, w.playerCollider); // someone else only hides the marker
        Assert.False(vol.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(target.destination);

        anim.SetBool("walk", true);
        // The guest was made without a collider and the trigger needs one, so it is added here.
        TaskWorld.Enter(vol, npc.AddComponent<SphereCollider>());
        Assert.True(target.destination);
        Assert.False(anim.GetBool("walk"));
        Assert.False(agent.enabled);
        Assert.False(control.enabled);
        Assert.Equal(seat.transform.position, npc.transform.position);
        Assert.True(cup.activeSelf);
        Assert.False(menu.activeSelf);
        w.host.Frame();
        Assert.False(after.activeSelf); // only while enabled
        target.enabled = true;
        w.host.Frame();
        Assert.True(after.activeSelf);
    }

    [Fact]
    public void A_guest_sent_walking_arrives_at_its_table_and_stops_there()
    {
        // Real walking and real contacts: the guest crosses the floor around a wall into the arrival volume.
        var wall = new SceneObject("Partition");
        wall.transform.position = new Vector3(25, 1, 5);
        // The wall covers x 22 to 28 at z 5, right across the straight line from the guest to the
        // table.
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 2, 0.3f);
        var (npc, agent, anim) = Npc("Guest", new Vector3(25, 0, 0));
        npc.AddComponent<CapsuleCollider>();
        agent.speed = 3f;
        var seat = new SceneObject("Seat");
        seat.transform.SetPositionAndRotation(new Vector3(25, 0, 10.5f), Poses.Yaw(180f));
        var table = new SceneObject("Table");
        table.transform.position = new Vector3(25, 0, 10);
        var box = table.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The volume reaches 0.75 from the table's centre and the control stops only at 0.2, so
        // the guest meets the volume before it would stop by itself.
        box.size = new Vector3(1.5f, 2, 1.5f);
        box.center = new Vector3(0, 1, 0);
        var target = table.AddComponent<AITarget>();
        target.PositionSeter = seat;
        target.positionset = target.rotationset = true;
        var c = Control(npc, table.transform.position, stop: 0.2f);
        w.host.Frame();
        w.host.RunSeconds(0.5f);
        Assert.True(anim.GetBool("walk"));
        Assert.True(w.host.RunUntil(() => target.destination, 60 * 20), $"guest at {npc.transform.position}");
        Assert.False(anim.GetBool("walk"));
        Assert.False(agent.enabled);
        Assert.False(c.enabled);
        Assert.Equal(seat.transform.position, npc.transform.position);
        // The seat is half a unit past the goal. A second later the guest must still be there,
        // which shows that nothing pulls it back to the table.
        w.host.RunSeconds(1f);
        Assert.Equal(seat.transform.position, npc.transform.position);
    }

    [Fact]
    public void A_bot_checkpoint_fires_once_and_advances_the_walker_twice_with_an_animation()
    {
        var (bot, _, anim) = Npc("Husband", new Vector3(20, 0, 0), "Walker");
        var patrol = bot.AddComponent<AI_Bot_Patrol>();
        patrol.waypoints = Enumerable.Range(0, 4).Select(i => new SceneObject("W" + i).transform).ToArray();
        w.host.Frame();
        var next = w.Checkpoint("BotCP2", active: false);
        var lamp = new SceneObject("Lamp"); lamp.SetActive(false);
        var cp = w.Checkpoint("BotCP1");
        var bc = cp.AddComponent<AI_Bot_Checkpoint>();
        bc.nextCheckpoint = next;
        bc.actionAnimation = TaskWorld.Clip("Idle");
        // Set together with the other fields before the frame runs, so the checkpoint is fully
        // configured when the bot enters.
        bc.enable = true;
        bc.on_Objects = new[] { lamp };
        bc.on_Time = 0.5f;
        w.host.Frame();

        float t0 = w.Now;
        TaskWorld.Enter(cp, bot.AddComponent<SphereCollider>());
        Assert.True(bc.trigger);
        Assert.Same(bot, bc.botModel);
        // Switching off its own box keeps the volume from firing again.
        Assert.False(cp.GetComponent<BoxCollider>()!.enabled);
        Assert.True(next.activeSelf);
        // The first advance comes with the entry itself. The second follows at 1 s, after the lamp
        // has come on at its on_Time of 0.5 s.
        Assert.Equal(1, patrol.wp_no);
        var r = w.Watch(t0, 1.5f, () => lamp.activeSelf, () => patrol.wp_no == 2);
        Assert.Equal(new[] { 0.5f, 1f }, r);
    }

    [Fact]
    public void Guests_are_started_and_stopped_as_a_group()
    {
        var controller = TaskWorld.Controller("guest-walk");
        var guests = Enumerable.Range(0, 2).Select(i =>
        {
            var (g, agent, _) = Npc("Guest" + i, new Vector3(20 + i, 0, 0));
            // Agent and control are both off beforehand, so finding them on shows that the starter
            // did it. Each guest also has its own controller at first, which makes the shared one
            // a visible change.
            agent.enabled = false;
            var c = Control(g, new Vector3(30, 0, 0), 0.5f);
            c.enabled = false;
            return g;
        }).ToArray();
        var starter = new SceneObject("GuestsArrive").AddComponent<AIPlayer>();
        starter.guestOn = true;
        starter.Guests = guests;
        starter.animator = controller;
        w.host.Frame();
        Assert.All(guests, g =>
        {
            Assert.True(g.GetComponent<NavMeshAgent>()!.enabled);
            Assert.True(g.GetComponent<NavMeshControl>()!.enabled);
            Assert.Same(controller, g.GetComponent<Animator>()!.runtimeAnimatorController);
        });
        var stopper = new SceneObject("GuestsSit").AddComponent<AIPlayer>();
        stopper.guestOff = true;
        stopper.Guests = guests;
        // The group work is done within one frame of adding the component, with no trigger
        // involved. After the stop only the controls are checked, not the agents.
        w.host.Frame();
        Assert.All(guests, g => Assert.False(g.GetComponent<NavMeshControl>()!.enabled));
    }
}
