/*
 * Checks the Poultry chores of calling, feeding and eating, together with the chickens' wandering
 * and running, the authoring rules and the feeder rig. The tests share a walkable TaskWorld and
 * two cameras, with the gameplay camera on and the chicken camera off at the start. Hen and Make
 * assemble a chicken and a chore, and Make runs a frame before the player enters. W.Watch then
 * gives the seconds until each condition first held. A call hands the chickens over from
 * ChickenControl to NavMeshControl, and the later meal returns the view.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

public class PoultryTests : IDisposable
{
    /// <summary>
    /// The chickens steer with NavMeshAgents, so this scene asks TaskWorld for walkable ground,
    /// which the world inside ChoreWorld does not.
    /// </summary>
    readonly TaskWorld w = new(walkable: true);
    readonly SceneObject gameplayCamera;
    readonly Camera chickenCamera;

    public PoultryTests()
    {
        // The player's controller here declares just the bools these chores read and the Call
        // state that the calling animation needs.
        w.playerAnimator.runtimeAnimatorController = ChoreWorld.Controller("mom", ["throwfeed", "walk"], "Call");
        gameplayCamera = new SceneObject("GameplayCamera");
        w.gm.mainCamera = gameplayCamera.AddComponent<Camera>();
        var cam = new SceneObject("ChickenCamera");
        chickenCamera = cam.AddComponent<Camera>();
        cam.SetActive(false);
        w.host.Frame();
    }

    public void Dispose() => w.Dispose();

    /// <summary>A chicken wandering between its waypoints, with its run to <paramref name="feet"/> ready.</summary>
    SceneObject Hen(string name, Vector3 at, Transform feet, params Vector3[] waypoints)
    {
        var hen = new SceneObject(name) { tag = "Chicken" };
        // Kept inactive until the end, so the agent and both movement scripts start with their
        // destination and waypoints already set.
        hen.SetActive(false);
        hen.transform.position = at;
        hen.AddComponent<Animator>().runtimeAnimatorController = ChoreWorld.Controller("chicken", ["eat", "run", "idle", "walk"]);
        var agent = hen.AddComponent<NavMeshAgent>();
        agent.radius = 0.2f;
        agent.speed = 1f;
        var run = hen.AddComponent<NavMeshControl>();
        run.chicken = true;
        run.Destination = feet;
        run.stopingDistance = 0.8f;
        // The run waits disabled while ChickenControl steers. A call swaps the two enabled flags,
        // so one script at a time drives the agent.
        run.enabled = false;
        var wander = hen.AddComponent<ChickenControl>();
        // The order of the arguments is the waypoint index that currentWayPoint reports, so
        // waypoints[0] is waypoint 0.
        wander.transforms = waypoints.Select((p, i) =>
        {
            var wp = new SceneObject($"{name}WP{i}");
            wp.transform.position = p;
            return wp.transform;
        }).ToArray();
        hen.SetActive(true);
        return hen;
    }

    static SceneObject[] Grains(int n, bool active) =>
        Enumerable.Range(0, n).Select(i => ChoreWorld.Prop($"Grain{i}", active)).ToArray();

    (Poultry p, SceneObject next) Make(Action<Poultry> setup)
    {
        var next = w.Checkpoint("Next", active: false);
        var p = w.Checkpoint("Chore").AddComponent<Poultry>();
        p.NextCheckpoint = next;
        setup(p);
        // The frame comes after setup, so the chore first ticks with its flags, props and
        // successor in place.
        w.host.Frame();
        return (p, next);
    }

    SceneObject Feet()
    {
        var feet = new SceneObject("Feet");
        feet.transform.position = new Vector3(0, 0, 2);
        return feet;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Calling_brings_the_chickens_running_under_the_chicken_camera(bool both, bool button)
    {
        var feet = Feet().transform;
        var hen = Hen("Hen", new Vector3(8, 0, 8), feet, new Vector3(8, 0, 10), new Vector3(10, 0, 10));
        var hen1 = Hen("Hen1", new Vector3(-8, 0, 8), feet, new Vector3(-8, 0, 10));
        var hen2 = Hen("Hen2", new Vector3(8, 0, -6), feet, new Vector3(8, 0, -8));
        var grainBag = ChoreWorld.Prop("GrainBag", active: false);
        var action = button ? ChoreWorld.ActionButton() : null;
        var (p, next) = Make(s =>
        {
            // Leaving chicken2 empty changes more than the third hen: hen1 is then not called
            // either, although it is assigned.
            s.callChicken = true; s.chicken = hen; s.chicken1 = hen1; s.chicken2 = both ? hen2 : null;
            s.chickenCamera = chickenCamera; s.OnItems = [grainBag]; s.ActionButton = action;
            s.ActionAnimation = ChoreWorld.Clip("Call");
        });
        w.Enter(p.gameObject);
        Assert.Same(w.player, p.PlayerObject);
        // With a button, entering only offers the call and the gameplay view stays. The press then
        // does what entering does without a button.
        if (button)
        {
            Assert.True(gameplayCamera.activeSelf);
            Assert.True(action!.gameObject.activeSelf);
            action.onClick.Invoke();
            Assert.False(action.gameObject.activeSelf);
        }
        float t0 = w.Now;
        Assert.False(p.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(chickenCamera.gameObject.activeSelf);
        Assert.False(gameplayCamera.activeSelf);
        Assert.False(w.ControlsOn);
        // The first hen runs in all cases, hen1 and hen2 only when both are assigned. A hen that
        // is not called keeps wandering.
        foreach (var (h, called) in new[] { (hen, true), (hen1, both), (hen2, both) })
        {
            Assert.Equal(called, h.GetComponent<NavMeshControl>()!.enabled);
            Assert.Equal(!called, h.GetComponent<ChickenControl>()!.enabled);
        }
        var r = w.Watch(t0, 3f, () => grainBag.activeSelf, () => next.activeSelf, () => !p.gameObject.Alive);
        Assert.Equal([1f, 2f, 2f], r);
        // They run (a wandering chicken walks), then stop close to her feet.
        Assert.True(Poses.AnimatorOf(hen)!.GetBool("run"));
        // The chore is already gone by now, so the hen's own NavMeshControl has to finish the run
        // and disable itself. The hen set out from (8, 0, 8), 10 away from the feet.
        w.host.RunUntil(() => !hen.GetComponent<NavMeshControl>()!.enabled, 60 * 20);
        // The stopping distance is 0.8; the limit of 1.2 leaves room for where the agent comes to
        // rest.
        Assert.InRange(Vector3.Distance(hen.transform.position, feet.position), 0f, 1.2f);
        Assert.False(Poses.AnimatorOf(hen)!.GetBool("run"));
        // The call turned the chicken camera on; only the meal turns it off.
        Assert.True(chickenCamera.gameObject.activeSelf);
    }

    [Fact]
    public void Throwing_feed_scatters_three_handfuls_then_releases_the_meal()
    {
        var grains = Grains(21, active: false);
        // With joystickOff set, the controls must still be off after the hand-over, as the last
        // assertion checks.
        var (p, next) = Make(s => { s.throwFeed = true; s.OnItems = grains; s.joystickOff = true; });
        float t0 = w.Now;
        w.Enter(p.gameObject);
        Assert.True(w.playerAnimator.GetBool("throwfeed"));
        // Poultry.Handfuls lists the grain indexes that each throw reveals. Checking that grain 4,
        // and then grain 8, is still hidden shows that the handfuls come one at a time.
        var r = w.Watch(t0, 5f,
            () => Poultry.Handfuls[0].All(i => grains[i].activeSelf) && !grains[4].activeSelf,
            () => Poultry.Handfuls[1].All(i => grains[i].activeSelf) && !grains[8].activeSelf,
            () => grains.All(g => g.activeSelf),
            () => !w.playerAnimator.GetBool("throwfeed"),
            () => next.activeSelf && !p.gameObject.Alive);
        // Handfuls land at 2, 3 and 4 s, the throwing animation ends 0.2 s after the last, and the
        // meal is released another 0.2 s later.
        Assert.Equal([2f, 3f, 4f, 4.2f, 4.4f], r);
        Assert.False(w.ControlsOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chickens_eat_the_grains_in_three_bites_and_the_view_comes_back(bool withCamera)
    {
        // Its single waypoint is the spot where it stands, so the hen has no reason to wander off
        // during the meal.
        var hen = Hen("Hen", new Vector3(1, 0, 3), Feet().transform, new Vector3(1, 0, 3));
        var grains = Grains(12, active: true);
        // With a camera, the scene starts as a call would have left it, in the chicken view.
        // Without one, it starts in the gameplay view, so both cases must end with the same
        // cameras active.
        chickenCamera.gameObject.SetActive(withCamera);
        gameplayCamera.SetActive(!withCamera);
        var (p, next) = Make(s => { s.eatFood = true; s.chicken = hen; s.OffItems = grains; s.chickenCamera = withCamera ? chickenCamera : null; });
        float t0 = w.Now;
        w.Enter(p.gameObject);
        Assert.True(Poses.AnimatorOf(hen)!.GetBool("eat"));
        var r = w.Watch(t0, 5f,
            () => grains.Take(4).All(g => !g.activeSelf) && grains[4].activeSelf,
            () => grains.Take(8).All(g => !g.activeSelf) && grains[8].activeSelf,
            () => grains.All(g => !g.activeSelf),
            () => !Poses.AnimatorOf(hen)!.GetBool("eat") && next.activeSelf && !p.gameObject.Alive);
        // Each bite removes 4 of the 12 grains, at 2, 3 and 4 s. The eating pose ends and the next
        // checkpoint shows 0.2 s after the last bite.
        Assert.Equal([2f, 3f, 4f, 4.2f], r);
        // With its camera the meal hands the view back; without one the cameras stay as they were.
        Assert.True(gameplayCamera.activeSelf);
        Assert.False(chickenCamera.gameObject.activeSelf);
        Assert.False(w.ControlsOn);
    }

    [Fact]
    public void Only_the_player_starts_a_chore()
    {
        var hen = Hen("Hen", new Vector3(1, 0, 3), Feet().transform, new Vector3(1, 0, 3));
        var (p, _) = Make(s => { s.eatFood = true; s.chicken = hen; s.OffItems = Grains(12, true); });
        // The hen's own collider enters, not the player's. The chore must ignore it: no eating,
        // the first child still visible and no PlayerObject recorded.
        TaskWorld.Enter(p.gameObject, hen.AddComponent<SphereCollider>());
        Assert.False(Poses.AnimatorOf(hen)!.GetBool("eat"));
        Assert.True(p.transform.GetChild(0).gameObject.activeSelf);
        Assert.Null(p.PlayerObject);
    }

    [Fact]
    public void A_wandering_chicken_starts_at_waypoint_0_and_loops_over_the_others()
    {
        var feet = Feet().transform;
        // The hen stands 0.5 from waypoint 0, already within the reach of 1 at which it moves on.
        var hen = Hen("Hen", new Vector3(0, 0, 6), feet, new Vector3(0, 0, 6.5f), new Vector3(4, 0, 6), new Vector3(4, 0, 10));
        var wander = hen.GetComponent<ChickenControl>()!;
        var visits = new List<int> { wander.currentWayPoint };
        // Looks after each single frame and notes only changes, because index 0 lasts just one
        // frame when the loop resets. It stops at six entries or after 60 * 40 = 2400 frames.
        for (int f = 0; f < 60 * 40 && visits.Count < 6; f++)
        {
            w.host.Frame();
            if (wander.currentWayPoint != visits[^1]) visits.Add(wander.currentWayPoint);
        }
        // Waypoint 0 is close enough at the start that the chicken moves on as soon as its path is known;
        // the loop is 1, 2, then back to 1 (passing 0 in the count only for the frame of the reset).
        Assert.Equal([0, 1, 2, 0, 1, 2], visits);
        // Sent on to 2 again the moment it came within 1 of waypoint 1.
        Assert.InRange(Vector3.Distance(hen.transform.position, new Vector3(4, 0, 6)), 0f, 1.2f);
    }

    [Fact]
    public void A_chicken_with_one_waypoint_goes_there_and_stays()
    {
        var hen = Hen("Hen", new Vector3(0, 0, 6), Feet().transform, new Vector3(5, 0, 6));
        // The waypoint is 5 away and Hen sets the agent's speed to 1, so the hen has arrived well
        // before the 12 s are over and has had time to leave again.
        w.host.RunSeconds(12f);
        var wander = hen.GetComponent<ChickenControl>()!;
        Assert.Equal(0, wander.currentWayPoint);
        Assert.InRange(Vector3.Distance(hen.transform.position, new Vector3(5, 0, 6)), 0f, 1.2f);
    }

    /// <summary>
    /// Each row pairs a case name with a piece of the expected message; null means that no problem
    /// may be reported. A name must match a case in Authoring_rules, because one without a case,
    /// such as "throw", tests the valid setup.
    /// </summary>
    public static TheoryData<string, string?> Rules => new()
    {
        { "throw", null },
        { "throw-short", "throwFeed needs 21 grains in OnItems (has 20)" },
        { "eat-short", "eatFood needs the 12 grains in OffItems (has 11)" },
        { "two-chores", "sets throwFeed and eatFood" },
        { "no-chore", "sets no chore" },
        { "no-successor", "has no NextCheckpoint" },
        { "call-without-chicken", "callChicken needs the chicken" },
        { "call-without-run", "Hen needs a NavMeshControl with a Destination" },
        { "empty-grain", "OnItems has an empty slot" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Authoring_rules(string kind, string? expected)
    {
        // Starts from a valid feeding chore with a successor, throwFeed and 21 grains. Each case
        // below then changes what its rule looks at.
        var p = w.Checkpoint("Chore").AddComponent<Poultry>();
        p.NextCheckpoint = new SceneObject("Next");
        p.throwFeed = true;
        p.OnItems = Grains(21, false);
        switch (kind)
        {
            case "throw-short": p.OnItems = Grains(20, false); break;
            // The chicken is supplied so that the missing twelfth grain is what the rule has to
            // find.
            case "eat-short": p.throwFeed = false; p.eatFood = true; p.chicken = new SceneObject("Hen"); p.OffItems = Grains(11, true); break;
            // throwFeed stays set and both chores have all they need, so the conflict between them
            // is the problem under test.
            case "two-chores": p.eatFood = true; p.chicken = new SceneObject("Hen"); p.OffItems = Grains(12, true); break;
            case "no-chore": p.throwFeed = false; break;
            case "no-successor": p.NextCheckpoint = null; break;
            case "call-without-chicken": p.throwFeed = false; p.callChicken = true; break;
            case "call-without-run": p.throwFeed = false; p.callChicken = true; p.chicken = new SceneObject("Hen"); break;
            case "empty-grain": p.OnItems[5] = null!; break;
        }
        var problems = p.CheckContent().ToList();
        // A substring is enough, so further problems may be reported beside the expected one.
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, m => m.Contains(expected));
    }

    /// <summary>
    /// The last column names the particle effect that the operation should switch; null means that
    /// both effects must be left alone.
    /// </summary>
    [Theory]
    [InlineData(nameof(Feeder_Milk.FeederJump), "feederjump", true, "feeder")]
    [InlineData(nameof(Feeder_Milk.FeederStop), "feederjump", false, "feeder")]
    [InlineData(nameof(Feeder_Milk.FeederCoverJump), "feedercoverjump", true, null)]
    [InlineData(nameof(Feeder_Milk.FeederCoverStop), "feedercoverjump", false, null)]
    [InlineData(nameof(Feeder_Milk.MilkJump), "milkjump", true, "milk")]
    [InlineData(nameof(Feeder_Milk.MilkStop), "milkjump", false, "milk")]
    public void The_feeder_rig_hops_the_part_to_use_next_and_sparkles_on_it(string operation, string flag, bool on, string? sparkle)
    {
        var rig = ChoreWorld.Animated("FeederRig", "feederjump", "feedercoverjump", "milkjump");
        var feeder = rig.AddComponent<Feeder_Milk>();
        feeder.feederParticle = ChoreWorld.Effect("FeederSparkle");
        feeder.milkParticle = ChoreWorld.Effect("MilkSparkle");
        w.host.Frame();
        var anim = Poses.AnimatorOf(rig)!;
        // Start from the opposite state, so each operation shows its own effect.
        anim.SetBool(flag, !on);
        feeder.feederParticle.gameObject.SetActive(!on);
        feeder.milkParticle.gameObject.SetActive(!on);
        // The operations arrive as names from the rows above, so they are looked up by reflection
        // and called without arguments.
        typeof(Feeder_Milk).GetMethod(operation)!.Invoke(feeder, null);
        Assert.Equal(on, anim.GetBool(flag));
        Assert.Same(anim, feeder.animator);
        // An effect the operation does not concern must still have its starting value of !on,
        // which catches a hop that lights the wrong sparkle.
        Assert.Equal(sparkle == "feeder" ? on : !on, feeder.feederParticle.gameObject.activeSelf);
        Assert.Equal(sparkle == "milk" ? on : !on, feeder.milkParticle.gameObject.activeSelf);
    }
}
