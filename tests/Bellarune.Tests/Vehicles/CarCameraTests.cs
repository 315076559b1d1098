/*
 * Runs a car and its chase camera in a headless host and checks where the view settles. CarKit
 * supplies the floor and the car, Camera attaches a follower to it, and the host then advances
 * frames or seconds before positions are read. Input axes set on the host stay in force between
 * runs, so the turn test has to centre the steering itself.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

public class CarCameraTests
{
    readonly HeadlessHost host = new();

    public CarCameraTests() => CarKit.Floor();

    CarCamera Camera(CarController car)
    {
        var o = new SceneObject("RccCamera");
        o.AddComponent<Camera>();
        var cam = o.AddComponent<CarCamera>();
        cam.target = car.transform;
        return cam;
    }

    /// <summary>
    /// X goes first into Atan2, so the angle is a heading from +Z towards +X: a target straight
    /// along +X gives 90 degrees. That matches the car's eulerAngles.Y, so the two can be compared.
    /// </summary>
    static float Yaw(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;

    [Fact]
    public void It_chases_from_behind_and_above_and_swings_out_in_a_turn()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        var cam = Camera(car);
        host.Run(2);
        var p = cam.transform.position;
        Assert.Equal(-cam.distance, p.Z - car.transform.position.Z, 1);
        Assert.Equal(cam.height, p.Y - car.transform.position.Y, 1);
        Assert.True(cam.transform.forward.Z > 0.9f, "looks ahead over the car");

        CarKit.SpeedUp(host, car, 8f);
        host.Axis(CarInput.Steer, 1f);
        host.RunSeconds(0.8f);
        // The view lags behind the car's heading in the turn...
        float carYaw = car.transform.eulerAngles.Y;
        float camYaw = Yaw(cam.transform.position, car.transform.position);
        // DeltaAngle takes the short way round, so 350 to 10 counts as 20. A positive lag in this
        // right turn means the car has turned further than the view.
        float lag = Mathf.DeltaAngle(camYaw, carYaw);
        Assert.True(lag > 5f, $"lag {lag:0.0}");
        // ...and comes round behind once it drives straight again.
        host.Axis(CarInput.Steer, 0f);
        host.RunSeconds(3f);
        camYaw = Yaw(cam.transform.position, car.transform.position);
        Assert.InRange(Mathf.DeltaAngle(camYaw, car.transform.eulerAngles.Y), -2f, 2f);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        CarKit.Wall(new Vector3(0, 2, -4f), new Vector3(10, 4, 0.3f));
        var cam = Camera(car);
        host.Run(2);
        // The wall is 0.3 thick and centred on -4, so its near face lies at -3.85.
        Assert.True(cam.transform.position.Z > -4f + 0.15f, $"camera at {cam.transform.position.Z:0.00} is in or behind the wall");
        // A hit on the car's own collider is let through; another collider between the camera and
        // the look point fails.
        Assert.False(Bellarune.Platform.Physics.Linecast(cam.transform.position, car.transform.position + new Vector3(0, cam.lookHeight, 0), out var hit) && !hit.collider!.transform.IsChildOf(car.transform));
    }
}
