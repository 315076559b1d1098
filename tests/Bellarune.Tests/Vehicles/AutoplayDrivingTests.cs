using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

/// <summary>The demo driver at the wheel of the player's car, on a yard with no roads.</summary>
public class AutoplayDrivingTests
{
    readonly HeadlessHost host = new();

    public AutoplayDrivingTests() => CarKit.Floor();

    static SceneObject TrafficCar(Vector3 at, float yaw)
    {
        var o = CarKit.StandingCar(at, yaw);
        o.AddComponent<AI_Car>();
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
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        var traffic = TrafficCar(new Vector3(x, 0, 18), yaw);
        var goal = new SceneObject("Goal");
        goal.transform.position = new Vector3(0, 1, 45);
        var volume = goal.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(4, 2, 4);
        var driving = new AutoplayDriving();
        float closest = float.MaxValue;
        void Drive(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                driving.Steer(host.Engine, car, volume, AutoplayDriver.Source);
                host.Frame();
                if (traffic.activeSelf) closest = MathF.Min(closest, traffic.GetComponent<Collider>()!.bounds.min.Z - (car.transform.position.Z + 2.15f));
            }
        }

        Drive(8f);
        if (givesWay)
        {
            Assert.InRange(car.speed, -0.05f, 0.05f);
            Assert.True(closest > 0.5f, $"it stopped {closest:0.0} short of the traffic car");
            traffic.SetActive(false);
        }
        Drive(8f);
        Assert.True(car.transform.position.Z > 42f, $"it drove on to the goal: at {car.transform.position}");
        Assert.True(MathF.Abs(car.transform.position.X) < 1f, "straight, in its lane");
    }
}
