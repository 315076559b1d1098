/*
 * Checks path planning, agent movement and re-baking of the walkable mesh inside a headless
 * engine. The test framework makes a new instance for each test, so each starts with its own host
 * and a 20 by 20 floor with its top at y 0, reaching from -10 to 10 on both axes. Tests then add
 * walls, floors, agents or obstacles, mostly through static helpers that are not handed the host
 * and so need it to exist already. Plans are read from the static NavMesh, while movement is
 * watched by stepping the host and measuring inside the RunUntil callback. Expected speeds and
 * turns are worked out for steps of a sixtieth of a second.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is up when the constructor
    /// creates the floor in it.
    /// </summary>
    readonly HeadlessHost host = new();

    public NavigationTests()
    {
        Floor("Floor", Vector3.Zero, 20, 20);
    }

    /// <summary>
    /// The position given is the centre of the walkable surface, not of the box: the box is one
    /// unit thick and is sunk by half of that. A scene provider passes the scene it is filling;
    /// without one the object is made by the constructor that takes only a name.
    /// </summary>
    static SceneObject Floor(string name, Vector3 at, float sx, float sz, Scene? scene = null)
    {
        var o = scene == null ? new SceneObject(name) : new SceneObject(name, scene);
        o.transform.position = at + new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(sx, 1, sz);
        o.AddComponent<NavMeshFloor>();
        return o;
    }

    static BoxCollider Wall(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.transform.position = center;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    static NavMeshAgent Agent(string name, Vector3 at, float speed = 3f)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        // The limits are set before the component is attached, so the agent has them from its
        // first frame.
        var a = new NavMeshAgent { speed = speed, acceleration = 10f, angularSpeed = 360f };
        o.AddComponent(a);
        return a;
    }

    /// <summary>
    /// Looks from above only, ignoring height. The comparison is strict, so a point exactly on a
    /// face counts as outside, and a positive margin widens the box on all four sides.
    /// </summary>
    static bool Inside(Vector3 p, BoxCollider wall, float margin = 0f)
    {
        var b = wall.bounds;
        return MathF.Abs(p.X - b.center.X) < b.extents.X + margin && MathF.Abs(p.Z - b.center.Z) < b.extents.Z + margin;
    }

    // A trim that stops only lines of sight is no obstacle: the way stays open straight across it.
    [Fact]
    public void A_collider_that_blocks_no_bodies_leaves_the_way_open()
    {
        // At 30 long the trim overhangs the 20 wide floor at both ends, so if it counted as an
        // obstacle there would be no way past it.
        var trim = Wall("Trim", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 30));
        trim.blocksBodies = false;
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Start and goal alone, meaning one straight leg.
        Assert.Equal(2, path.corners.Length);
    }

    [Fact]
    public void A_path_goes_around_a_wall_and_stays_in_the_open()
    {
        // The wall covers z -5 to 5 on a floor that runs from -10 to 10, which leaves a way round
        // at either end.
        var wall = Wall("Wall", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 10));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.True(corners.Length >= 3, "a straight path would cross the wall");
        Assert.Equal(new Vector3(-5, 0, 0), corners[0]);
        Assert.Equal(new Vector3(5, 0, 0), corners[^1]);
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 5f);
        // Smoothed: few corners, and no leg passes through the wall.
        Assert.True(corners.Length <= 5, $"{corners.Length} corners");
        // Walks along each leg in fiftieths of its length. The wall is 0.2 thick to each side of x
        // 0, so with the margin of 0.25 no sample may have x within 0.45 while z is within 5.25.
        for (int i = 1; i < corners.Length; i++)
            for (float t = 0; t <= 1; t += 0.02f)
                Assert.False(Inside(Vector3.Lerp(corners[i - 1], corners[i], t), wall, 0.25f));
    }

    [Fact]
    public void An_agent_walks_around_the_wall_and_stops_within_its_stopping_distance()
    {
        var wall = Wall("Wall", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 10));
        var agent = Agent("Guest", new Vector3(-5, 0, 0));
        agent.stoppingDistance = 0.5f;
        host.Frame();
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        // No frame has run since the call, so the path must have been planned inside
        // SetDestination itself.
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        float start = agent.remainingDistance;
        // The shortest way round the wall's end is two legs of about 7.07, or 14.1 together, while
        // the straight line is 10. A value above 12 therefore shows that the distance is measured
        // along the path.
        Assert.True(start > 12f, $"remaining {start}");
        var last = agent.transform.position;
        float lastRemaining = start;
        // The checks run inside the callback, so the whole walk is tested and not just its end.
        // The limit of 1200 steps is twenty seconds, against roughly five needed for 14 units at
        // speed 3.
        bool arrived = host.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.False(Inside(p, wall), $"walked into the wall at {p}");
            Assert.True(agent.remainingDistance <= lastRemaining + 0.05f, "remaining distance grew");
            lastRemaining = agent.remainingDistance;
            return agent.remainingDistance <= agent.stoppingDistance && agent.velocity.Length() < 0.01f;
        }, 60 * 20);
        Assert.True(arrived);
        float dist = Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0));
        // The stopping distance of 0.5 plus 0.05 of slack.
        Assert.InRange(dist, 0f, 0.55f);
        Assert.Equal(0f, agent.transform.position.Y, 3);
        // Another second must bring no drift once the agent has come to rest.
        host.RunSeconds(1f);
        Assert.Equal(dist, Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)), 3);
    }

    [Fact]
    public void Speed_acceleration_and_turning_are_limited()
    {
        var agent = Agent("Guest", Vector3.Zero, speed: 2f);
        agent.acceleration = 4f;
        agent.angularSpeed = 90f;
        host.Frame();
        agent.SetDestination(new Vector3(8, 0, 0)); // facing +z, goal along +x
        host.Frame();
        // One step at acceleration 4 adds at most 4/60, about 0.067, to the speed, and at 90
        // degrees a second the turn is at most 1.5 degrees.
        Assert.InRange(agent.velocity.Length(), 0.01f, 4f / 60f + 1e-3f);
        float yaw = agent.transform.eulerAngles.Y;
        Assert.InRange(yaw, 0.5f, 90f / 60f + 0.01f);
        // Two seconds are enough for both limits to be reached: full speed takes 0.5 s and the
        // quarter turn 1 s. The agent has then covered about 3.5 of the 8 units, so it is not yet
        // braking for the goal.
        host.RunSeconds(2f);
        Assert.Equal(2f, agent.velocity.Length(), 2);
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Without_auto_braking_it_arrives_at_full_speed()
    {
        // The two lanes are 6 apart, so neither agent has to make way for the other.
        var braking = Agent("A", new Vector3(-5, 0, -3));
        var plain = Agent("B", new Vector3(-5, 0, 3));
        plain.autoBraking = false;
        host.Frame();
        braking.SetDestination(new Vector3(5, 0, -3));
        plain.SetDestination(new Vector3(5, 0, 3));
        float brakingSpeed = 0, plainSpeed = 0;
        host.RunUntil(() =>
        {
            // Zero stands for not recorded yet, so the speed kept is the first one seen within 0.1
            // of the goal.
            if (braking.remainingDistance < 0.1f && brakingSpeed == 0) brakingSpeed = braking.velocity.Length();
            if (plain.remainingDistance < 0.1f && plainSpeed == 0) plainSpeed = plain.velocity.Length();
            return brakingSpeed > 0 && plainSpeed > 0;
        }, 600);
        Assert.True(plainSpeed > 2.5f, $"plain {plainSpeed} braking {brakingSpeed}");
        // Slowing at 10 so as to stop at the goal allows a speed of about 1.41 at 0.1 before it,
        // the root of 2 * 10 * 0.1, well below the 3 of the agent that does not brake.
        Assert.True(brakingSpeed < 2f, $"braking {brakingSpeed}");
    }

    [Fact]
    public void An_unreachable_goal_leaves_the_agent_at_the_nearest_reachable_point()
    {
        // A closed room around the goal.
        Wall("N", new Vector3(5, 1, 4), new Vector3(4.4f, 2, 0.4f));
        // The walls overlap at the corners: the north and south ones span x 2.8 to 7.2 and the
        // other two z -4.2 to 4.2, so the room has no gap.
        Wall("S", new Vector3(5, 1, -4), new Vector3(4.4f, 2, 0.4f));
        Wall("E", new Vector3(7, 1, 0), new Vector3(0.4f, 2, 8.4f));
        Wall("W", new Vector3(3, 1, 0), new Vector3(0.4f, 2, 8.4f));
        var agent = Agent("Guest", new Vector3(-5, 0, 0));
        host.Frame();
        // The call succeeds even though the goal is shut in; only the path status tells that the
        // path ends short of it.
        Assert.True(agent.SetDestination(new Vector3(4, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // The goal lies 1.2 behind the west wall's outer face, so a remaining distance near zero
        // has to be measured to the end of the partial path.
        Assert.True(host.RunUntil(() => agent.remainingDistance < 0.01f && agent.velocity.Length() < 0.01f, 600));
        var p = agent.transform.position;
        Assert.InRange(p.X, 2.2f, 2.8f);   // just outside the west wall
        Assert.InRange(p.Z, -0.6f, 0.6f);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(30f, 0f, 9.5f)]     // beyond the floor's east edge: snaps to it
    [InlineData(0f, 0f, 0f)]        // inside a pillar: the nearest open cell beside it
    public void A_destination_off_the_mesh_snaps_to_the_nearest_walkable_point(float x, float z, float expectX)
    {
        // Stands in both cases, so the walk to the east edge also has to get round it.
        Wall("Pillar", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var agent = Agent("Guest", new Vector3(-8, 0, 0));
        host.Frame();
        agent.SetDestination(new Vector3(x, 0, z));
        Assert.True(host.RunUntil(() => agent.remainingDistance < 0.01f && agent.velocity.Length() < 0.01f, 900));
        var p = agent.transform.position;
        // Zero marks the pillar case, where any side will do. Otherwise both values are rounded to
        // whole units: 9.5 becomes 10, so the agent has to stand at 9.5 or further east. The
        // pillar's half width is 0.5, and 0.7 asks for some clearance beyond it.
        if (expectX != 0) Assert.Equal(expectX, p.X, 0);
        else Assert.True(MathF.Abs(p.X) >= 0.7f || MathF.Abs(p.Z) >= 0.7f, $"stands inside the pillar at {p}");
    }

    [Fact]
    public void Sample_position_finds_the_nearest_walkable_point()
    {
        Wall("Pillar", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        // The query starts 5 above the floor, within its reach of 10, and the hit must drop
        // straight down to the surface.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 5, 3), out var hit, 10f));
        Assert.Equal(new Vector3(3, 0, 3), hit.position);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out hit, 2f));
        // The larger of the two offsets is compared because the pillar is square: 0.75 from its
        // centre means 0.25 clear of its face.
        Assert.True(MathF.Max(MathF.Abs(hit.position.X), MathF.Abs(hit.position.Z)) >= 0.75f);
        // The floor ends 30 units short of this point, far outside a reach of 2.
        Assert.False(NavMesh.SamplePosition(new Vector3(40, 0, 0), out _, 2f));
    }

    [Fact]
    public void Two_agents_crossing_head_on_keep_apart_and_both_arrive()
    {
        var a = Agent("A", new Vector3(-6, 0, 0));
        var b = Agent("B", new Vector3(6, 0, 0));
        host.Frame();
        a.SetDestination(new Vector3(6, 0, 0));
        b.SetDestination(new Vector3(-6, 0, 0));
        float closest = float.MaxValue;
        bool done = host.RunUntil(() =>
        {
            // Kept over the whole run, since the agents could overlap for a moment midway and
            // still arrive apart.
            closest = MathF.Min(closest, Flat(a.transform.position - b.transform.position).Length());
            return a.remainingDistance < 0.05f && b.remainingDistance < 0.05f;
        }, 60 * 15);
        Assert.True(done);
        // The bodies touch when the centres are one sum of radii apart; 5 percent of overlap is
        // let through.
        Assert.True(closest >= (a.radius + b.radius) * 0.95f, $"came within {closest}");
    }

    [Fact]
    public void Guests_walking_to_a_table_do_not_pass_through_one_another()
    {
        Wall("Table", new Vector3(0, 0.4f, 0), new Vector3(1.6f, 0.8f, 1.0f));
        // The seats lie at z 1.1 and -1.1, which is 0.6 outside the table's long edges at 0.5.
        var seats = new[] { new Vector3(-0.6f, 0, 1.1f), new Vector3(0.6f, 0, 1.1f), new Vector3(-0.6f, 0, -1.1f), new Vector3(0.6f, 0, -1.1f) };
        var guests = new List<NavMeshAgent>();
        // Starts are staggered in two rows, with neighbours about 1.2 apart, so no pair is already
        // too close at the outset.
        for (int i = 0; i < 4; i++) guests.Add(Agent("Guest" + i, new Vector3(-8 + i * 0.8f, 0, -8 + (i % 2) * 0.9f), speed: 2f));
        host.Frame();
        // Cross the seats over so their routes meet.
        for (int i = 0; i < 4; i++) { guests[i].SetDestination(seats[3 - i]); guests[i].stoppingDistance = 0.1f; }
        float closest = float.MaxValue;
        bool done = host.RunUntil(() =>
        {
            // The inner loop starts after i, so each of the six pairs is measured once and no
            // guest is compared with itself.
            for (int i = 0; i < 4; i++)
                for (int j = i + 1; j < 4; j++)
                    closest = MathF.Min(closest, Flat(guests[i].transform.position - guests[j].transform.position).Length());
            // Slightly more than the stopping distance of 0.1, as a guest that stops there does
            // not close the rest.
            return guests.All(g => g.remainingDistance <= 0.15f);
        }, 60 * 30);
        Assert.True(done, string.Join(", ", guests.Select(g => $"{g.name} {g.remainingDistance:0.00}")));
        // Twice a radius of 0.35 less a tenth, so no two centres may come nearer than 0.63.
        Assert.True(closest >= 2 * 0.35f * 0.9f, $"came within {closest}");
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(guests[i].transform.position, seats[3 - i]) < 0.3f);
    }

    [Fact]
    public void Agents_steer_around_an_obstacle_in_their_way()
    {
        var post = new SceneObject("Player");
        post.transform.position = Vector3.Zero;
        var obstacle = post.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Capsule;
        // Carving is not switched on here, so this test is about steering past the obstacle during
        // the walk, whereas the carving test looks at the planned corners.
        obstacle.radius = 0.4f;
        var agent = Agent("Guest", new Vector3(-6, 0, 0));
        host.Frame();
        agent.SetDestination(new Vector3(6, 0, 0));
        float closest = float.MaxValue;
        Assert.True(host.RunUntil(() =>
        {
            // The obstacle stands at the origin, so the agent's own flattened position is its
            // offset from it.
            closest = MathF.Min(closest, Flat(agent.transform.position).Length());
            return agent.remainingDistance < 0.05f;
        }, 60 * 15));
        Assert.True(closest >= (0.4f + agent.radius) * 0.95f, $"came within {closest}");
    }

    [Fact]
    public void A_carving_obstacle_is_planned_around()
    {
        var block = new SceneObject("Crate");
        block.transform.position = new Vector3(0, 0.5f, 0);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        // Reaches from z -4 to 4, so a path planned around it must have a corner beyond 4.
        obstacle.size = new Vector3(1, 1, 8);
        obstacle.carving = true;
        host.Frame();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);
        Assert.Contains(path.corners, c => MathF.Abs(c.Z) > 4f);
        obstacle.enabled = false;
        // A frame is run after the obstacle changes and before the next plan, unlike in the gate
        // test, where a switched collider has to show in the very next query.
        host.Frame();
        NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);
        Assert.Equal(2, path.corners.Length);
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_walks_on_when_enabled()
    {
        var agent = Agent("Guest", new Vector3(-5, 0.3f, 0));
        agent.enabled = false;
        host.Frame();
        // The goal is given while the agent is off and not repeated later, so the walk after
        // enabling shows that it was remembered.
        agent.SetDestination(new Vector3(5, 0, 0));
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(-5, 0.3f, 0), agent.transform.position);   // not even placed on the floor
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Moved by hand while off: it sets out from there.
        agent.transform.position = new Vector3(-5, 0, 4);
        agent.enabled = true;
        Assert.True(host.RunUntil(() => agent.remainingDistance < 0.05f && agent.velocity.Length() < 0.01f, 600));
        Assert.Equal(5f, agent.transform.position.X, 1);
    }

    [Fact]
    public void Stopping_and_resetting_the_path()
    {
        var agent = Agent("Guest", new Vector3(-5, 0, 0));
        host.Frame();
        agent.SetDestination(new Vector3(5, 0, 0));
        host.RunSeconds(1f);
        agent.isStopped = true;
        // From speed 3 at a rate of 10 the agent needs about 0.3 s to halt, so the position read
        // after a full second is final and can be compared exactly.
        host.RunSeconds(1f);
        var held = agent.transform.position;
        host.RunSeconds(0.5f);
        Assert.Equal(held, agent.transform.position);
        // Stopping only pauses: the path is kept, and clearing the flag resumes it without a new
        // goal. ResetPath is what drops it.
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        host.RunSeconds(0.5f);
        Assert.True(agent.transform.position.X > held.X);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void Time_frozen_freezes_agents()
    {
        var agent = Agent("Guest", new Vector3(-5, 0, 0));
        host.Frame();
        agent.SetDestination(new Vector3(5, 0, 0));
        // Frozen only after the goal is set, so the agent has a path to follow and nothing but the
        // halted clock holds it back.
        Time.timeScale = 0;
        host.RunSeconds(1f);
        Assert.Equal(-5f, agent.transform.position.X, 4);
    }

    [Fact]
    public void A_floor_switched_on_later_re_bakes_the_mesh()
    {
        // The annex covers x 10 to 30 and meets the main floor's edge at x 10, so once it is on
        // the two form one walkable area.
        var annex = Floor("Annex", new Vector3(20, 0, 0), 20, 4);
        annex.SetActive(false);
        host.Frame();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // Compared in whole units: 9.7 rounds to 10, so the last corner may lie anywhere from
        // about 9.5 to 10.5.
        Assert.Equal(9.7f, path.corners[^1].X, 0);   // the main floor's east edge

        annex.SetActive(true);
        // No frame runs between switching the floor on and this query, so the query itself must
        // already see the new floor.
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(new Vector3(20, 0, 0), path.corners[^1]);
    }

    [Fact]
    public void Opening_a_gate_re_bakes_the_mesh()
    {
        Floor("Annex", new Vector3(20, 0, 0), 20, 4);
        // Stands on the seam between the floors and is as wide as the annex, so closing it cuts
        // the only connection.
        var gate = Wall("Gate", new Vector3(10, 1, 0), new Vector3(0.4f, 2, 4));
        host.Frame();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(path.corners[^1].X < 10f);
        gate.enabled = false;
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(new Vector3(20, 0, 0), path.corners[^1]);
        // Closing the gate must take effect as directly as opening it, again with no frame in
        // between.
        gate.enabled = true;
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // A prop appearing elsewhere re-blocks only around itself: the rest of the mesh is as before.
        Wall("Crate", new Vector3(-5, 0.5f, -5), Vector3.One);
        Assert.False(NavMesh.SamplePosition(new Vector3(-5, 0, -5), out var hit, 0.1f));
        // Two units from the crate's centre and 1.5 from its face, so this spot has to stay open.
        Assert.True(NavMesh.SamplePosition(new Vector3(-5, 0, -7), out hit, 0.1f));
        // The gate is still shut; a partial path shows that blocking the crate's surroundings did
        // not reopen it.
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
    }

    [Fact]
    public void Without_marked_floors_thin_wide_ground_boxes_are_walkable()
    {
        // A second host gives a world without the constructor's marked floor, which matters
        // because this test is about a scene in which no floor is marked.
        var host2 = new HeadlessHost();
        var lawn = new SceneObject("Lawn");
        lawn.transform.localScale = new Vector3(40, 1, 40);
        // The scale stretches the box to 40 by 0.02 by 40, so its top is at 0.01.
        lawn.AddComponent<BoxCollider>().size = new Vector3(1, 0.02f, 1);
        var sofa = new SceneObject("Sofa");
        sofa.transform.position = new Vector3(5, 0.4f, 5);
        sofa.AddComponent<BoxCollider>().size = new Vector3(2.4f, 0.8f, 2.4f);
        host2.Frame();
        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 0, 3), out var hit, 0.1f));
        Assert.Equal(0.01f, hit.position.Y, 3);   // the lawn's top
        // The point is the middle of the sofa's top. The lawn is 0.79 below and the sofa's sides
        // are 1.2 away, so within 0.5 only the sofa itself could have given a hit.
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0.8f, 5), out _, 0.5f));   // the sofa is in the way, not a floor
    }

    sealed class Provider : ISceneProvider
    {
        public bool HasScene(string name) => name == "Yard";
        /// <summary>
        /// An iterator, so the objects come into being only when the loader steps through it, and
        /// they go into the scene it passes.
        /// </summary>
        public IEnumerable<float> Build(string name, Scene scene)
        {
            // Centred on x 100, far from the constructor's floor, so a hit near either place tells
            // which scene the mesh was made from.
            Floor("Ground", new Vector3(100, 0, 0), 10, 10, scene);
            yield return 1f;
        }
    }

    [Fact]
    public void Loading_a_scene_bakes_its_floors()
    {
        host.Engine.GetSystem<NavMeshWorld>();
        host.Engine.Scenes.AddProvider(new Provider());
        int before = host.Engine.GetSystem<NavMeshWorld>().version;
        host.Engine.Scenes.LoadNow("Yard");
        Assert.True(host.Engine.GetSystem<NavMeshWorld>().version > before);
        Assert.True(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 0.5f));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f)); // the old scene's floor is gone
    }

    // The yard with a crate whose place the test chooses before each load.
    sealed class CrateYard : ISceneProvider
    {
        /// <summary>
        /// Read each time the scene is built, so changing it between loads moves the crate in the
        /// next one.
        /// </summary>
        public Vector3 crate;
        public bool HasScene(string name) => name == "CrateYard";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            Floor("Ground", new Vector3(100, 0, 0), 10, 10, scene);
            var box = new SceneObject("Crate", scene);
            box.transform.position = crate;
            box.AddComponent<BoxCollider>().size = Vector3.One;
            yield return 1f;
        }
    }

    [Fact]
    public void Loading_the_same_world_again_or_a_changed_one_leaves_the_mesh_matching_it()
    {
        var yard = new CrateYard { crate = new Vector3(98, 0.5f, 0) };
        host.Engine.Scenes.AddProvider(yard);
        var nav = host.Engine.GetSystem<NavMeshWorld>();
        // The second and fourth loads repeat the world before them and the third moves the crate.
        // Where the crate stood must then be open again, which a mesh left over from the previous
        // load would fail.
        foreach (var (crateX, openX) in new[] { (98f, 102f), (98f, 102f), (102f, 98f), (102f, 98f) })
        {
            yard.crate = new Vector3(crateX, 0.5f, 0);
            int before = nav.version;
            host.Engine.Scenes.LoadNow("CrateYard");
            // Every load counts as a new bake, so paths planned on the old scene are planned again.
            Assert.True(nav.version > before);
            Assert.False(NavMesh.SamplePosition(new Vector3(crateX, 0, 0), out _, 0.1f), $"the crate at {crateX} blocks");
            Assert.True(NavMesh.SamplePosition(new Vector3(openX, 0, 0), out _, 0.1f), $"{openX} is open");
            var path = new NavMeshPath();
            // The ground spans x 95 to 105, so this line crosses both crate places and is blocked
            // in the middle wherever the crate stands.
            Assert.True(NavMesh.CalculatePath(new Vector3(96, 0, 0), new Vector3(104, 0, 0), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.Contains(path.corners, c => MathF.Abs(c.Z) > 0.5f);   // around the crate, not through it
        }
    }

    /// <summary>
    /// Counts entries and switches the walker's agent off from within the trigger callback, so the
    /// agent has to cope with being disabled while the frame is under way. Colliders without an
    /// agent are counted but otherwise left alone.
    /// </summary>
    public class StopOnArrival : Component
    {
        public int arrivals;
        public override void OnTriggerEnter(Collider other)
        {
            arrivals++;
            var agent = other.GetComponent<NavMeshAgent>();
            if (agent != null) agent.enabled = false;
        }
    }

    [Fact]
    public void A_walker_entering_an_arrival_volume_is_stopped_by_it()
    {
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(4, 1, 0);
        var box = target.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1, 2, 1);
        var stopper = target.AddComponent<StopOnArrival>();
        var agent = Agent("Guest", new Vector3(-4, 0, 0));
        // Gives the walker a body that the trigger volume can detect.
        agent.gameObject.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        host.Frame();
        // The goal lies beyond the volume, so only the trigger can end the walk early.
        agent.SetDestination(new Vector3(8, 0, 0));
        Assert.True(host.RunUntil(() => !agent.enabled, 600));
        host.RunSeconds(1f);
        // Checked a second later, so a walker standing in the volume must not be reported as
        // entering again.
        Assert.Equal(1, stopper.arrivals);
        Assert.InRange(agent.transform.position.X, 2.5f, 4f);   // stopped at the volume's edge, not at the goal
    }

    [Fact]
    public void A_character_controller_can_follow_a_planned_path_through_a_doorway()
    {
        // A wall across the floor with a 1.2 wide door; the player is steered corner to corner as a driver would.
        Wall("WallA", new Vector3(0, 1, -5.3f), new Vector3(0.2f, 2, 9.4f));
        // The walls end at z -0.6 and 0.6 and run out to the floor's edges, so the door is the
        // only way through. A radius of 0.35 leaves 0.25 on either side.
        Wall("WallB", new Vector3(0, 1, 5.3f), new Vector3(0.2f, 2, 9.4f));
        var player = new SceneObject("Player");
        player.transform.position = new Vector3(-6, 0, -6);
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.35f;
        host.Frame();
        var goal = new Vector3(6, 0, 6);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(player.transform.position, goal, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        // The first corner is where the player already stands.
        int next = 1;
        float vy = 0;
        bool reached = host.RunUntil(() =>
        {
            var p = player.transform.position;
            var to = new Vector3(corners[next].X - p.X, 0, corners[next].Z - p.Z);
            // Moves on once within 0.1 of a corner but never past the last one, so the index stays
            // valid. This step still heads for the old corner.
            if (to.Length() < 0.1f && next < corners.Length - 1) next++;
            if (cc.isGrounded) vy = 0;
            // Gravity is added even on the ground, so each move presses the player down a little.
            vy -= 20f / 60f;
            // A vector of no length cannot be normalized without giving NaN, so very near the
            // corner the direction is zero.
            var dir = to.Length() > 1e-4f ? Vector3.Normalize(to) : Vector3.Zero;
            // The speed is capped at 4 and at the distance times 60. Divided by 60, a step is thus
            // never longer than what is left to the corner: with 0.03 to go it moves 0.03 instead
            // of 0.067.
            cc.Move((dir * MathF.Min(4f, to.Length() * 60f) + new Vector3(0, vy, 0)) / 60f);
            return Flat(p - goal).Length() < 0.15f;
        }, 60 * 15);
        Assert.True(reached, $"stuck at {player.transform.position}, corner {next} of {corners.Length}");
    }

    /// <summary>
    /// Drops the height so that distances between bodies are compared along the ground.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
