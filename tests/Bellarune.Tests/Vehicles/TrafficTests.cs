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
        Assert.True(Vector3.Distance(held, car.transform.position) < 1.5f);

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
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, cw.car.Body!.constraints);
    }

    /// <summary>A traffic car on the navigation mesh with three route points, each with its volume.</summary>
    sealed class Loop : IDisposable
    {
        public readonly TaskWorld w = new(walkable: true);
        public readonly AI_Car car;
        public readonly NavMeshAgent agent;
        public readonly Transform[] points;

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
            if (seen[^1] != loop.car.currentDestinationIndex) seen.Add(loop.car.currentDestinationIndex);
            return seen.Count >= 6;
        }, 60 * 60);
        Assert.Equal([0, 1, 2, 0, 1, 2], seen);
        Assert.True(loop.car.Alive && loop.car.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_its_route_a_car_stays_put_or_leaves_the_scene(bool autoCar)
    {
        using var loop = new Loop(c => c.autoCar = autoCar);
        var w = loop.w;
        var carObj = loop.car.gameObject;
        bool ended = w.host.RunUntil(() => !carObj.Alive || !loop.car.enabled, 60 * 60);
        Assert.True(ended);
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
        move.childs = [wheel];
        host.RunSeconds(1.5f);
        Assert.False(move.enabled);
        Assert.False(spin.enabled);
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
        foreach (var f in flags.Split(',')) typeof(Rotator).GetField(f)!.SetValue(r, true);
        host.Frame();
        var expected = Mathf.Euler(x, y, z);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.transform.localRotation)) > 0.99999f, $"{o.transform.localEulerAngles}");
    }
}
