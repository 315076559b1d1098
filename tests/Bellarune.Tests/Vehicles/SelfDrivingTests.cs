/*
 * Drives a car with CarAIController along hand-made routes in a headless host and checks where it
 * goes, how fast, and when it stops, reverses or gives way. The constructor lays the floor, then a
 * test builds a car, calls SetRoute and StartDriving in that order, and steps frames while it
 * records extremes such as the largest stray from the route or the lowest speed. DistanceToRoute
 * and Flat turn car positions into numbers to compare with the route, and Traffic puts a
 * motionless car in the way.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

public class SelfDrivingTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// floor is made, and xUnit builds a new instance for each test case.
    /// </summary>
    public SelfDrivingTests() => CarKit.Floor();

    /// <summary>
    /// Projects p onto each stretch, clamps the result to the stretch's ends and keeps the smallest
    /// distance. For p (1.5, 0, 30) on the stretch from z 10 to z 60 at x 0, t is 20 * 50 / 2500 =
    /// 0.4, the nearest point (0, 0, 30) and the distance 1.5. Neighbouring points must differ, or
    /// 0 / 0 gives a NaN that Min passes on.
    /// </summary>
    static float DistanceToRoute(Vector3 p, Vector3[] pts, bool loop)
    {
        float best = float.MaxValue;
        // A loop has one stretch more, from the last point back to the first, which the modulo
        // below reaches.
        int n = loop ? pts.Length : pts.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// Drops the height, because the car starts at 0.05 while the route points lie at 0.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void It_keeps_to_its_route_through_the_bends_and_stops_at_the_end()
    {
        Vector3[] pts = [new(0, 0, 10), new(0, 0, 60), new(40, 0, 60), new(40, 0, 20)];
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        var ai = car.GetComponent<CarAIController>()!;
        ai.SetRoute(CarKit.Route("Route", pts));
        ai.StartDriving();
        float worst = 0, fastest = 0;
        var log = new List<string>();
        bool done = host.RunUntil(() =>
        {
            var p = Flat(car.transform.position);
            // The car starts 10 short of the first point, so the approach is left out of the stray
            // measurement.
            if (p.Z > 12) worst = MathF.Max(worst, DistanceToRoute(p, pts, false));
            if (host.Engine.Clock.frameCount % 15 == 0) log.Add($"{p.X:0.0},{p.Z:0.0} v{car.speed:0.0} st{car.steerAngle:0} wp{ai.currentWaypoint} d{DistanceToRoute(p, pts, false):0.0}");
            fastest = MathF.Max(fastest, car.speed);
            // Reaching the end and standing still are separate conditions; the final position is
            // read only after both hold. The limit is 3600 frames, a minute at 60 a second.
            return ai.reachedEnd && MathF.Abs(car.speed) < 0.01f;
        }, 60 * 60);
        Assert.True(done, $"at {car.transform.position}, waypoint {ai.currentWaypoint}");
        // Corners are cut a little, inside the lane (a street is 8 wide).
        Assert.True(worst < 2.0f, $"strayed {worst:0.00} from the route\n" + string.Join("\n", log));
        Assert.InRange(fastest, ai.targetSpeed * 0.8f, ai.targetSpeed + 0.5f);
        Assert.True(Vector3.Distance(Flat(car.transform.position), pts[^1]) < ai.stopDistance + 1f);
        // It stays stopped, and the player gets the car back when it is switched off.
        host.RunSeconds(2f);
        Assert.InRange(car.speed, -0.01f, 0.01f);
        Assert.False(car.canControl);
        // Switching the driver off hands control back and releases the brake; the looping test,
        // which clears canControl beforehand, expects it to stay false instead.
        ai.enabled = false;
        Assert.True(car.canControl);
        Assert.Equal(0f, car.brakeInput);
    }

    [Fact]
    public void At_the_end_of_a_narrow_dead_end_it_backs_away_and_turns_round_in_a_few_moves()
    {
        // The end of an 8-wide dead end, too narrow to turn round in one sweep: the ride goes on back out of it.
        CarKit.Wall(new Vector3(-4.5f, 1f, 0), new Vector3(1f, 2f, 200f));
        CarKit.Wall(new Vector3(4.5f, 1f, 0), new Vector3(1f, 2f, 200f));
        // With the walls' inner faces at x -4 and 4 and this one's at z 7, the car has 7 ahead of
        // its starting point, while the second route point lies 40 behind it.
        CarKit.Wall(new Vector3(0, 1f, 7.5f), new Vector3(10f, 2f, 1f));
        var car = CarKit.Car(new Vector3(1.5f, 0.05f, 0));
        var ai = car.GetComponent<CarAIController>()!;
        ai.SetRoute(CarKit.Route("Back", new Vector3(1.5f, 0, 4), new Vector3(-1.5f, 0, -40)));
        ai.StartDriving();
        float backed = 0;
        bool done = host.RunUntil(() =>
        {
            // Speed is negative in reverse, so the minimum keeps the fastest backing seen.
            backed = MathF.Min(backed, car.speed);
            return ai.reachedEnd && MathF.Abs(car.speed) < 0.01f;
        }, 60 * 60);
        Assert.True(done, $"stuck at {car.transform.position}, heading {car.transform.eulerAngles.Y:0}");
        Assert.True(backed < -0.5f, "it backed away to turn round");
        Assert.True(Vector3.Distance(Flat(car.transform.position), new Vector3(-1.5f, 0, -40)) < ai.stopDistance + 1f);
        Assert.InRange(MathF.Abs(car.transform.position.X), 0f, 3.5f);
    }

    [Fact]
    public void A_looping_route_goes_round_again()
    {
        Vector3[] pts = [new(0, 0, 20), new(30, 0, 20), new(30, 0, -10), new(0, 0, -10)];
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        car.canControl = false; // a traffic car
        var ai = car.GetComponent<CarAIController>()!;
        ai.loop = true;
        ai.SetRoute(CarKit.Route("Loop", pts));
        ai.StartDriving();
        var visits = new List<int>();
        host.RunUntil(() =>
        {
            // Only changes of waypoint are noted, so seven entries mean one whole round and three
            // points of the next. A timeout leaves the list short and fails the comparison below.
            if (visits.Count == 0 || visits[^1] != ai.currentWaypoint) visits.Add(ai.currentWaypoint);
            return visits.Count >= 7;
        }, 60 * 120);
        Assert.Equal([0, 1, 2, 3, 0, 1, 2], visits);
        Assert.False(ai.reachedEnd);
        Assert.True(DistanceToRoute(Flat(car.transform.position), pts, true) < 2f);
        ai.enabled = false;
        Assert.False(car.canControl); // a traffic car stays out of the player's hands
    }

    /// <summary>
    /// StartDriving is called with no SetRoute before it, and full brake is expected rather than a
    /// car left to roll.
    /// </summary>
    [Fact]
    public void Without_a_route_it_holds_the_car_on_its_brakes()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        var ai = car.GetComponent<CarAIController>()!;
        ai.StartDriving();
        host.RunSeconds(1f);
        Assert.Equal(1f, car.brakeInput);
        Assert.Equal(0f, car.transform.position.Z, 2);
    }

    /// <summary>A traffic car standing where it is put, waiting (for the car giving way to it) or not.</summary>
    sealed class StandingTraffic : Component, ITrafficCar
    {
        public bool waiting;
        public bool Blocked => waiting;
    }

    static SceneObject Traffic(Vector3 at, float yaw, bool waiting)
    {
        // Blocked keeps the value given here for the whole test; it is what separates a car to
        // wait behind from one to back away from.
        var o = CarKit.StandingCar(at, yaw);
        o.AddComponent(new StandingTraffic { waiting = waiting });
        return o;
    }

    [Theory]
    // Standing in its lane, or across it (as at a corner): it stops short and waits.
    [InlineData(0f, 180f, true)]
    [InlineData(0f, 90f, true)]
    // Oncoming in the other lane: it drives on.
    [InlineData(-4f, 180f, false)]
    public void It_gives_way_to_a_traffic_car_in_its_lane_and_drives_on_once_it_has_gone(float x, float yaw, bool givesWay)
    {
        Vector3[] pts = [new(0, 0, 10), new(0, 0, 50)];
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        var ai = car.GetComponent<CarAIController>()!;
        ai.SetRoute(CarKit.Route("Route", pts));
        ai.StartDriving();
        var traffic = Traffic(new Vector3(x, 0, 22), yaw, waiting: false);
        float closest = float.MaxValue;
        void Drive(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                host.Frame();
                // The gap runs from the car's nose, 2.15 ahead of its middle, to the near face of
                // the other collider, and turns negative once the nose is past that face. It is
                // not measured after the other car is switched off, since driving through the
                // empty spot would spoil the minimum.
                if (traffic.activeSelf) closest = MathF.Min(closest, traffic.GetComponent<Collider>()!.bounds.min.Z - (car.transform.position.Z + 2.15f));
            }
        }

        Drive(8f);
        if (givesWay)
        {
            Assert.InRange(car.speed, -0.05f, 0.05f);
            Assert.True(closest > 0.5f, $"it stopped {closest:0.0} short of the traffic car");
            Assert.False(ai.reachedEnd);
            traffic.SetActive(false);
        }
        else Assert.True(closest < 0f, "it drove past");
        // These 10 seconds come on top of the first 8, and by then both outcomes must have reached
        // the end of the route.
        Drive(10f);
        Assert.True(ai.reachedEnd, $"it drove on to the end of its route: at {car.transform.position}");
        Assert.True(MathF.Abs(car.transform.position.X) < 1f, "straight, in its lane");
    }

    [Fact]
    public void A_traffic_car_that_waits_for_it_in_turn_is_left_room_to_go_first()
    {
        Vector3[] pts = [new(0, 0, 10), new(0, 0, 50)];
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        var ai = car.GetComponent<CarAIController>()!;
        ai.SetRoute(CarKit.Route("Route", pts));
        ai.StartDriving();
        // Across its lane at a corner, waiting for this car to clear its own lane: neither would go.
        Traffic(new Vector3(0, 0, 22), 90f, waiting: true);
        // Six seconds let it drive up and react; the lowest z over the next four seconds then
        // shows whether it reversed from there, by more than 0.3.
        host.RunSeconds(6f);
        float stoppedAt = car.transform.position.Z;
        float least = stoppedAt;
        for (int i = 0; i < 4 * 60; i++)
        {
            host.Frame();
            least = MathF.Min(least, car.transform.position.Z);
        }
        Assert.True(least < stoppedAt - 0.3f, $"it backed off from {stoppedAt:0.0} to {least:0.0}");
        Assert.True(MathF.Abs(car.transform.position.X) < 0.5f, "straight back, in its lane");
    }
}
