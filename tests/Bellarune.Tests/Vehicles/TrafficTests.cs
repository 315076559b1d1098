/*
 * Exercises the parts that stop and move scenery traffic: CarAI brake zones, PedestrianCrossing,
 * AI_Car on its route points, and the simple CarMove and Rotator. Helpers build cars, route points
 * and a crossing in code, and each test then steps a headless host and reads positions,
 * constraints and route indexes. A zone works in two ways here: with its car field set it stops
 * that car when the player steps in, while a crossing's zone holds the traffic cars that drive
 * into it and lists them in HeldCars. Objects must be fully set up before the first frame runs.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Vehicles;

/// <summary>Brake zones, traffic cars on their routes, and the scenery car that rolls in.</summary>
public class TrafficTests
{
    [Fact]
    public void A_brake_zone_stops_its_car_and_reapplies_the_stop_every_physics_step_while_someone_stands_in_it()
    {
        using var cw = new CarWorld();
        var host = cw.w.host;
        var car = cw.car;
        // The body has to be movable and the controller enabled for the driver to get the car up
        // to speed; a stop proves nothing on a car that never moved.
        car.Body!.isKinematic = false;
        car.enabled = true;
        car.canControl = false;
        var ai = car.GetComponent<CarAIController>()!;
        ai.SetRoute(CarKit.Route("Road", new Vector3(20, 0, 120)));
        ai.StartDriving();
        host.RunSeconds(2f);
        Assert.True(car.speed > 3f);

        var zone = new SceneObject("BrakeZone");
        zone.transform.position = new Vector3(-30, 0, -30);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 2, 4);
        var brake = zone.AddComponent<CarAI>();
        // The zone stops the car named here, and what sets it off is the player stepping in; the
        // car itself need not be inside.
        brake.car = car.gameObject;
        // The player steps onto the crossing.
        cw.w.player.transform.position = new Vector3(-30, 0, -30);
        host.Run(3);
        Assert.False(ai.enabled);
        Assert.Equal(1f, car.brakeInput);
        Assert.Equal(5f, car.Body.drag);
        Assert.Equal(RigidbodyConstraints.FreezeAll, car.Body.constraints);
        Assert.True(car.enabled); // without car_controls_off the controller stays on
        var held = car.transform.position;

        // Whatever undoes the stop between two steps is undone again at the next step.
        for (int step = 0; step < 5; step++)
        {
            // Four things are undone by hand: the driver, the constraints, the drag and the speed.
            // One physics step later the driver must be off and the constraints and drag back, so
            // the zone has to act at each step and not only on entry.
            ai.enabled = true;
            car.Body.constraints = RigidbodyConstraints.None;
            car.Body.drag = 0f;
            car.Body.velocity = new Vector3(0, 0, 8);
            host.Engine.Step(Time.fixedDeltaTime); // one physics step
            Assert.False(ai.enabled);
            Assert.Equal(RigidbodyConstraints.FreezeAll, car.Body.constraints);
            Assert.Equal(5f, car.Body.drag);
        }
        host.RunSeconds(2f);
        // The reference position was taken before the five shoves at speed 8, so a small drift is
        // allowed, but not a car that drives off.
        Assert.True(Vector3.Distance(held, car.transform.position) < 1.5f);

        // The flag is set while the player still stands in the zone, so it has to take effect on a
        // stop already under way.
        brake.car_controls_off = true;
        host.Run(3);
        Assert.False(car.enabled);
    }

    [Fact]
    public void A_brake_zone_without_a_car_does_nothing()
    {
        using var cw = new CarWorld();
        var zone = new SceneObject("EmptyZone");
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        zone.AddComponent<CarAI>();
        zone.transform.position = cw.w.player.transform.position;
        cw.w.host.Run(10);
        // These are the car's own constraints; FreezeAll here would mean that a zone with no car
        // named had still found one to stop.
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, cw.car.Body!.constraints);
    }

    /// <summary>A traffic car as the street has them: a kinematic body, its agent, a spinning wheel, a route.</summary>
    static AI_Car TrafficCar(string name, Vector3 at, Transform[] route)
    {
        var c = new SceneObject(name);
        c.transform.position = at;
        c.transform.rotation = Mathf.Euler(0, -90, 0); // heading -x
        c.AddComponent<Rigidbody>().isKinematic = true;
        var box = c.AddComponent<BoxCollider>();
        box.size = new Vector3(1.9f, 1.5f, 4.3f);
        // Half the height of 1.5, so the box rests on the ground at the car's origin.
        box.center = new Vector3(0, 0.75f, 0);
        var agent = c.AddComponent<NavMeshAgent>();
        agent.speed = 7f;
        agent.acceleration = 5f;
        agent.radius = 1.1f;
        agent.autoBraking = false;
        var wheel = new SceneObject("Wheel");
        // The wheel must be the first child, because the crossing test reads its rotation through
        // GetChild(0).
        wheel.transform.SetParent(c.transform, false);
        var spin = wheel.AddComponent<Rotator>();
        spin.speed = 420f;
        spin.ForwardX = true;
        var ai = c.AddComponent<AI_Car>();
        ai.agentPositions = route;
        // With autoCar set the car stays in the scene at the end of its route, so its position can
        // still be read there.
        ai.autoCar = true;
        return ai;
    }

    static SceneObject Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        // Collider and body are left at their defaults; the looping test expects such points to be
        // triggers with kinematic bodies after the first frame.
        o.AddComponent<BoxCollider>().size = new Vector3(3, 2, 3);
        o.AddComponent<Rigidbody>();
        o.AddComponent<SetAITarget>();
        return o;
    }

    /// <summary>A crossing at x = 0 over a westbound lane at z = 0, its brake zone east of the stripes.</summary>
    static (PedestrianCrossing crossing, CarAI zone) Crossing()
    {
        var cross = new SceneObject("Crossing");
        var area = cross.AddComponent<BoxCollider>();
        area.isTrigger = true;
        // The area covers x -2.6 to 2.6 and z -6 to 6, so a player at z -4 is on the crossing and
        // one at z -20 is not.
        area.size = new Vector3(5.2f, 3f, 12f);
        area.center = new Vector3(0, 1.5f, 0);
        var zoneObj = new SceneObject("BrakeZone");
        zoneObj.transform.SetParent(cross.transform, false);
        zoneObj.transform.position = new Vector3(10.5f, 0, 0);
        // The turn swaps the box's sides: its local z size of 7 runs along the street and its x
        // size of 3.6 across it. Centred on x 10.5 it covers x 7 to 14 and z -1.8 to 1.8, which
        // holds the westbound lane at z 0 ahead of the stripes.
        zoneObj.transform.rotation = Mathf.Euler(0, 270, 0);
        var box = zoneObj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3.6f, 3f, 7f);
        box.center = new Vector3(0, 1.5f, 0);
        var zone = zoneObj.AddComponent<CarAI>();
        var crossing = cross.AddComponent<PedestrianCrossing>();
        crossing.brakeZones = [zoneObj];
        return (crossing, zone);
    }

    [Fact]
    public void Traffic_stops_before_the_crossing_while_she_is_on_it_queues_behind_and_drives_on_after()
    {
        using var w = new TaskWorld(walkable: true);
        var host = w.host;
        var end = Point("End", new Vector3(-40, 0, 0)).transform;
        var first = TrafficCar("First", new Vector3(30, 0, 0), [end]);
        var second = TrafficCar("Second", new Vector3(40, 0, 0), [end]);
        var (crossing, zone) = Crossing();
        w.player.transform.position = new Vector3(0, 0, -20); // on the pavement, away from the crossing
        // One frame lets the crossing see that nobody is on it and switch its zone off.
        host.Frame();
        Assert.False(zone.gameObject.activeSelf);

        w.player.transform.position = new Vector3(0, 0, -4); // on the stripes, beside the lane
        // It slows down as it comes up to the zone and rolls in gently.
        float lastSpeed = float.NaN;
        Assert.True(host.RunUntil(() =>
        {
            // The hold is checked before the speed is read, so lastSpeed is that of the last frame
            // before the car was caught. It starts as NaN, which fails the range check if the car
            // is held before any speed was read.
            if (zone.HeldCars.Contains(first.gameObject)) return true;
            lastSpeed = first.navMeshAgent!.velocity.Length();
            return false;
        }, 60 * 8));
        // The lower bound shows that the car was still rolling as it came in, the upper one that
        // it had slowed to about the crossing speed.
        Assert.InRange(lastSpeed, 0.5f, AI_Car.CrossingSpeed + 0.3f);
        host.RunSeconds(6f);
        Assert.True(crossing.Occupied);
        Assert.True(zone.gameObject.activeSelf);
        Assert.Contains(first.gameObject, zone.HeldCars);
        // Both wait east of the stripes (x 2.1), the second behind the first without touching it.
        float front = first.transform.position.X - 2.15f;
        // The cars head towards -x, so the nose is 2.15, half of the 4.3 length, below the middle.
        Assert.InRange(front, 2.2f, 14.5f);
        // The cars are 4.3 long, so middles more than 4.5 apart leave at least 0.2 between them.
        Assert.True(second.transform.position.X - first.transform.position.X > 4.5f, $"{first.transform.position} {second.transform.position}");
        var wheel = first.transform.GetChild(0);
        var still = wheel.localRotation;
        var firstAt = first.transform.position;
        var secondAt = second.transform.position;
        host.RunSeconds(2f);
        // The first car is frozen by the zone and must not move at all; the queued one is allowed
        // a hundredth.
        Assert.Equal(firstAt, first.transform.position);
        Assert.True(Vector3.Distance(secondAt, second.transform.position) < 0.01f);
        Assert.Equal(still, wheel.localRotation);

        // The hold is reapplied at every physics step: whatever lets the car go between two steps is undone.
        var agent = first.navMeshAgent!;
        for (int step = 0; step < 4; step++)
        {
            // Agent and constraints are released by hand, as if other code had let the car go, and
            // one step must take both back.
            agent.enabled = true;
            first.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
            host.Engine.Step(Time.fixedDeltaTime);
            Assert.False(agent.enabled);
            Assert.Equal(RigidbodyConstraints.FreezeAll, first.GetComponent<Rigidbody>()!.constraints);
        }

        // She reaches the far kerb and walks on: the zone goes off and the cars drive over the crossing.
        w.player.transform.position = new Vector3(0, 0, -20);
        // Seven seconds are enough for both cars to start again and pass the middle of the
        // crossing, the first also its far edge at x -2.6.
        host.RunSeconds(7f);
        Assert.False(crossing.Occupied);
        Assert.False(zone.gameObject.activeSelf);
        Assert.Empty(zone.HeldCars);
        Assert.True(first.transform.position.X < -5f && second.transform.position.X < -2f,
            $"{first.transform.position} {second.transform.position}");
        // Letting go has to undo the whole hold: constraints back to None, and the agent on again.
        Assert.Equal(RigidbodyConstraints.None, first.GetComponent<Rigidbody>()!.constraints);
        Assert.True(agent.enabled);
    }

    [Fact]
    public void A_crossing_zone_holds_cars_only_and_a_car_already_past_it_drives_through()
    {
        using var w = new TaskWorld(walkable: true);
        var host = w.host;
        var end = Point("End", new Vector3(-40, 0, 0)).transform;
        // This one is over the stripes' edge when she steps on: it has gone past the zone.
        var late = TrafficCar("Late", new Vector3(3f, 0, 0), [end]);
        // The late car's box reaches from x 0.85 to 5.15, while the zone begins at x 7, so a car
        // heading west never enters it.
        var (crossing, zone) = Crossing();
        w.player.transform.position = new Vector3(0, 0, -20);
        host.RunSeconds(0.1f);
        w.player.transform.position = new Vector3(12, 0, 0.5f); // she steps into the zone herself: she is no car
        host.RunSeconds(0.5f);
        Assert.Empty(zone.HeldCars);
        w.player.transform.position = new Vector3(0, 0, -4);
        host.RunSeconds(3f);
        Assert.True(crossing.Occupied);
        Assert.Empty(zone.HeldCars);
        // That is 13 or more from its start in about 3.6 seconds, at a top speed of 7, which
        // leaves no room for a long stop.
        Assert.True(late.transform.position.X < -10f, $"{late.transform.position}");
    }

    /// <summary>A traffic car on the navigation mesh with three route points, each with its volume.</summary>
    sealed class Loop : IDisposable
    {
        /// <summary>
        /// As a field initialiser this runs before the constructor body, so the world exists when
        /// the points and the car are created.
        /// </summary>
        public readonly TaskWorld w = new(walkable: true);
        public readonly AI_Car car;
        public readonly NavMeshAgent agent;
        public readonly Transform[] points;

        /// <summary>
        /// The callback runs after the route is assigned and before any frame, so each test picks
        /// looping or autoCar in time for the car's first update.
        /// </summary>
        public Loop(Action<AI_Car> setup)
        {
            points = new[] { new Vector3(25, 0, 0), new Vector3(25, 0, 25), new Vector3(0, 0, 25) }.Select((p, i) =>
            {
                var o = new SceneObject("WP" + i);
                o.transform.position = p;
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(3, 2, 3);
                o.AddComponent<Rigidbody>();
                o.AddComponent<SetAITarget>();
                return o.transform;
            }).ToArray();
            var c = new SceneObject("TrafficCar");
            c.transform.position = new Vector3(0, 0, 0);
            c.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
            agent = c.AddComponent<NavMeshAgent>();
            agent.speed = 8f;
            agent.radius = 0.9f;
            new SceneObject("Wheels").transform.SetParent(c.transform, false);
            // The Animator sits on the child, not on the car, and the looping test expects the car
            // to have found it there.
            c.transform.GetChild(0).gameObject.AddComponent<Animator>();
            car = c.AddComponent<AI_Car>();
            car.agentPositions = points;
            setup(car);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void A_looping_traffic_car_goes_zero_one_two_zero_one_as_it_passes_the_volumes()
    {
        using var loop = new Loop(c => c.isLoopingRoute = true);
        var w = loop.w;
        w.host.Frame();
        Assert.Same(loop.agent, loop.car.navMeshAgent);
        Assert.NotNull(loop.car.animator);
        Assert.True(loop.points.All(p => p.GetComponent<BoxCollider>()!.isTrigger && p.GetComponent<Rigidbody>()!.isKinematic));
        var seen = new List<int> { loop.car.currentDestinationIndex };
        w.host.RunUntil(() =>
        {
            // An index is noted only when it changes, so six entries are two full rounds; a
            // skipped or repeated point would alter the sequence.
            if (seen[^1] != loop.car.currentDestinationIndex) seen.Add(loop.car.currentDestinationIndex);
            return seen.Count >= 6;
        }, 60 * 60);
        Assert.Equal([0, 1, 2, 0, 1, 2], seen);
        Assert.True(loop.car.Alive && loop.car.enabled);
    }

    [Fact]
    public void A_looping_car_held_on_its_way_keeps_its_route_order_when_let_go()
    {
        using var loop = new Loop(c => c.isLoopingRoute = true);
        var w = loop.w;
        var zoneObj = new SceneObject("BrakeZone");
        // The box spans z 11 to 13 on the leg from z 0 to z 25, so the car is caught after it has
        // passed point 0 and turned to point 1.
        zoneObj.transform.position = new Vector3(25, 0, 12); // on the leg from point 0 to point 1
        var box = zoneObj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 2, 2);
        var zone = zoneObj.AddComponent<CarAI>();
        var seen = new List<int> { loop.car.currentDestinationIndex };
        // Called on every poll and once more after the wait, so a change of index during the hold
        // would show up as an extra entry.
        void Note() { if (seen[^1] != loop.car.currentDestinationIndex) seen.Add(loop.car.currentDestinationIndex); }
        Assert.True(w.host.RunUntil(() => { Note(); return zone.HeldCars.Any(); }, 60 * 30));
        var at = loop.car.transform.position;
        w.host.RunSeconds(3f);
        Note();
        Assert.Equal(at, loop.car.transform.position);
        Assert.Equal([0, 1], seen);
        // Switching the zone off is what releases the car; it must go on to point 1 and then 2,
        // not start its route again.
        zoneObj.SetActive(false);
        Assert.True(w.host.RunUntil(() => { Note(); return seen.Count >= 6; }, 60 * 60));
        Assert.Equal([0, 1, 2, 0, 1, 2], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_its_route_a_car_stays_put_or_leaves_the_scene(bool autoCar)
    {
        using var loop = new Loop(c => c.autoCar = autoCar);
        var w = loop.w;
        var carObj = loop.car.gameObject;
        // The object is kept in a local and its Alive is tested first, because without autoCar the
        // car may already be gone when the condition runs.
        bool ended = w.host.RunUntil(() => !carObj.Alive || !loop.car.enabled, 60 * 60);
        Assert.True(ended);
        // Either way the index stays on the last point and does not wrap to 0 as on a looping
        // route.
        Assert.Equal(2, loop.car.currentDestinationIndex);
        if (autoCar)
        {
            Assert.True(carObj.Alive);
            Assert.False(loop.agent.enabled);
            var at = carObj.transform.position;
            w.host.RunSeconds(1f);
            Assert.Equal(at, carObj.transform.position);
            // It stopped as it reached the last point's volume.
            Assert.True(Vector3.Distance(at, loop.points[2].position) < 4f, $"{at}");
        }
        else
        {
            // The wait can end on a disabled component while the object still exists; one more
            // frame lets the removal finish.
            w.host.Frame();
            Assert.False(carObj.Alive);
        }
    }

    [Theory]
    // duration, frames it moves: duration 0 stops one frame after it starts
    [InlineData(0f, 1)]
    [InlineData(0.5f, 31)]
    public void A_scenery_car_rolls_straight_ahead_for_its_time_then_stands_with_its_wheels_still(float duration, int frames)
    {
        var host = new HeadlessHost();
        var bus = new SceneObject("Bus");
        bus.transform.rotation = Mathf.Euler(0, 90, 0); // heading +x
        var wheel = new SceneObject("Wheel");
        wheel.transform.SetParent(bus.transform, false);
        var spin = wheel.AddComponent<Rotator>();
        spin.speed = 360f;
        spin.ForwardX = true;
        var move = bus.AddComponent<CarMove>();
        move.duration = duration;
        move.Speed = 6f;
        // The wheel is handed over here, and its Rotator must be off once the car has stopped.
        move.childs = [wheel];
        // Longer than both durations, so the car has stopped in either case before anything is
        // read.
        host.RunSeconds(1.5f);
        Assert.False(move.enabled);
        Assert.False(spin.enabled);
        // At speed 6 and 60 frames a second each frame moves it 0.1: one frame gives 0.1, and 0.5
        // seconds gives 30 frames plus the one in which it stops, 3.1 in all.
        Assert.Equal(frames * 6f / 60f, bus.transform.position.X, 3);
        Assert.Equal(0f, bus.transform.position.Z, 3);
        var still = wheel.transform.localRotation;
        host.Run(5);
        Assert.Equal(still, wheel.transform.localRotation);
    }

    [Theory]
    // flags set, expected local euler after 1/60 s at 60 deg/s (one degree a frame)
    [InlineData("ForwardX", 1f, 0f, 0f)]
    [InlineData("ReverseY", 0f, -1f, 0f)]
    [InlineData("ForwardZ", 0f, 0f, 1f)]
    [InlineData("ForwardX,ReverseX", 0f, 0f, 0f)]
    public void A_rotator_spins_about_its_own_axes(string flags, float x, float y, float z)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Wheel");
        var r = o.AddComponent<Rotator>();
        r.speed = 60f;
        // The flags are public fields set by name, so a name in the data that matches no field
        // throws here.
        foreach (var f in flags.Split(',')) typeof(Rotator).GetField(f)!.SetValue(r, true);
        host.Frame();
        var expected = Mathf.Euler(x, y, z);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The limit is tight enough for one degree: a wheel that failed to turn would
        // give cos 0.5°, about 0.99996, and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.transform.localRotation)) > 0.99999f, $"{o.transform.localEulerAngles}");
    }
}
