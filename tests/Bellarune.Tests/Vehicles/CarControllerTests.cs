/*
 * Drives a car with simulated pedals, steering and hand brake and checks speed, stopping distance,
 * turning, wheel spin, body pitch and collisions. The constructor lays the floor, then a test
 * builds its car with CarKit, runs about half a second so it settles, sets axes on the host and
 * reads the controller's state after more frames. An axis keeps its value until it is set again,
 * so the gas pressed by SpeedUp stays down until a test releases it. Limits are mostly worked out
 * from the car's own settings, so retuning the car moves them too.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

public class CarControllerTests
{
    readonly HeadlessHost host = new();

    public CarControllerTests() => CarKit.Floor();

    [Fact]
    public void Gas_pulls_away_to_the_top_speed_and_no_further()
    {
        // The floor reaches from -200 to 200, so starting at -150 leaves 350 units of straight
        // ahead.
        var car = CarKit.Car(new Vector3(0, 0.05f, -150));
        host.Run(30); // settle on the ground
        Assert.True(CarKit.SpeedUp(host, car, car.topSpeed * 0.9f, 1200), $"only {car.speed:0.0} u/s");
        host.RunSeconds(8f);
        // Eight more seconds on the gas cover the slow last part of the climb; the tight upper
        // limit catches overshoot.
        Assert.InRange(car.speed, car.topSpeed * 0.95f, car.topSpeed + 0.01f);
        Assert.True(car.transform.position.Z > -150f + 50f);
        // Straight ahead with no steering: it keeps its line.
        Assert.InRange(car.transform.position.X, -0.05f, 0.05f);
        Assert.InRange(car.transform.position.Y, 0f, 0.1f);
    }

    [Theory]
    // speed, pedal: full braking stops within v²/2a plus the steps the pedal takes
    [InlineData(14.5f, 1f)]
    [InlineData(8f, 1f)]
    [InlineData(8f, 0.5f)]
    public void Braking_stops_the_car_within_its_stopping_distance(float speed, float pedal)
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, -150));
        host.Run(30);
        Assert.True(CarKit.SpeedUp(host, car, speed));
        host.Axis(CarInput.Gas, 0f);
        host.Axis(CarInput.Brake, pedal);
        // Position and speed are taken after the pedals change but before another frame runs, so
        // the distance covers the whole braking.
        float from = car.transform.position.Z;
        float v0 = car.speed;
        Assert.True(host.RunUntil(() => car.speed <= 0.01f, 600));
        float distance = car.transform.position.Z - from;
        // The pedal scales the deceleration, so half a pedal doubles the distance: at 8 u/s it is
        // 64/a instead of 32/a.
        float expected = v0 * v0 / (2f * car.brakeDeceleration * pedal);
        // The extra v0 * 0.05 allows for three frames of travel at 60 frames a second, 0.4 units
        // at 8 u/s.
        Assert.InRange(distance, expected * 0.75f, expected * 1.15f + v0 * 0.05f);
        // Let go of the pedal at a standstill: it stays stopped (no creep).
        host.Axis(CarInput.Brake, 0f);
        host.Run(60);
        Assert.InRange(car.speed, -0.01f, 0.01f);
    }

    [Fact]
    public void The_brake_held_at_a_standstill_reverses_slowly_and_the_gas_then_brakes()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        host.Run(30);
        host.Axis(CarInput.Brake, 1f);
        host.RunSeconds(4f);
        // Reversing reads as a negative speed, so the full reverse speed is the lower end of the
        // range.
        Assert.InRange(car.speed, -car.reverseSpeed - 0.01f, -car.reverseSpeed * 0.9f);
        Assert.True(car.transform.position.Z < -5f);
        host.Axis(CarInput.Brake, 0f);
        host.Axis(CarInput.Gas, 1f);
        // Ten frames is short enough that the car is still rolling back, which is the state in
        // which the gas has to act as a brake.
        host.Run(10);
        Assert.True(car.throttleInput == 0f && car.brakeInput > 0f, "gas while rolling back brakes first");
        host.RunSeconds(3f);
        Assert.True(car.speed > 1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_front_wheels_and_the_car_the_same_way(float steer)
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        host.Run(30);
        CarKit.SpeedUp(host, car, 6f);
        host.Axis(CarInput.Steer, steer);
        host.RunSeconds(0.5f);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.steerAngle));
        var wheelYaw = car.frontWheels![0].localEulerAngles.Y;
        Assert.Equal(MathF.Sign(steer), MathF.Sign(Mathf.DeltaAngle(0, wheelYaw)));
        // Going through DeltaAngle makes a yaw such as 359.999 count as almost zero.
        Assert.Equal(0f, Mathf.DeltaAngle(0, car.rearWheels![0].localEulerAngles.Y), 2);
        // The first half second brings the steering in, so the 20 degrees below are measured in a
        // turn already under way.
        float yaw0 = car.transform.eulerAngles.Y;
        host.RunSeconds(1f);
        float turned = Mathf.DeltaAngle(yaw0, car.transform.eulerAngles.Y);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(turned));
        Assert.True(MathF.Abs(turned) > 20f, $"turned {turned:0.0}");
        // The body stays upright in the turn.
        Assert.InRange(car.transform.up.Y, 0.999f, 1.001f);
    }

    [Fact]
    public void Steering_at_a_standstill_turns_the_wheels_but_not_the_car()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        host.Run(30);
        host.Axis(CarInput.Steer, 1f);
        host.RunSeconds(1f);
        Assert.Equal(car.maxSteerAngle, car.steerAngle, 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0, car.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void The_wheels_spin_with_the_speed_and_the_hand_brake_locks_the_rear_ones()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, -100));
        host.Run(30);
        CarKit.SpeedUp(host, car, 10f);
        float z0 = car.transform.position.Z, spin0 = car.wheelSpin;
        host.Run(6);
        // One turn of the wheel per circumference travelled (the spin wraps at 360).
        float travelled = car.transform.position.Z - z0;
        // Distance over radius is the angle in radians: about 1 unit in six frames at 10 u/s gives
        // 1 / 0.34 = 2.94 rad, or 168 degrees. That stays well clear of 0 and 360, where the
        // tolerance window would break.
        float expectedDeg = travelled / car.wheelRadius * Mathf.Rad2Deg;
        // The second modulo keeps the result positive when the spin wrapped between the readings:
        // from 350 to 10 gives -340, then 20.
        float spun = ((car.wheelSpin - spin0) % 360f + 360f) % 360f;
        Assert.InRange(spun, expectedDeg % 360f - 6f, expectedDeg % 360f + 6f);

        // Taken before the hand brake goes on and compared unchanged ten frames later, so the rear
        // wheel must lock from the first frame. The front wheel has to roll on, which proves the
        // car was still moving.
        var rear = car.rearWheels![0].localRotation;
        host.Axis(CarInput.Gas, 0f);
        host.Hold(CarInput.Handbrake);
        host.Run(10);
        Assert.Equal(rear, car.rearWheels![0].localRotation);
        Assert.NotEqual(rear, car.frontWheels![0].localRotation);
        Assert.True(host.RunUntil(() => car.speed < 0.05f, 400), "the hand brake stops the car");
    }

    [Fact]
    public void The_body_dips_under_braking_and_settles_back_level()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, -100));
        host.Run(30);
        CarKit.SpeedUp(host, car, 12f);
        host.RunSeconds(2f);
        host.Axis(CarInput.Gas, 0f);
        host.Axis(CarInput.Brake, 1f);
        host.Run(12);
        Assert.True(car.bodySway.X > 1f, $"nose should dip, pitch {car.bodySway.X:0.00}");
        // A nose lifting instead would read just under 360 here and fall outside the range.
        Assert.True(car.body!.localEulerAngles.X is > 1f and < 10f);
        host.RunSeconds(4f);
        Assert.InRange(car.bodySway.X, -0.1f, 0.1f);
        Assert.InRange(car.bodySway.Z, -0.01f, 0.01f);
    }

    [Theory]
    // wall thickness: a garden wall and a thin fence
    [InlineData(0.3f)]
    [InlineData(0.1f)]
    public void At_top_speed_the_car_cannot_drive_through_a_wall(float thickness)
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, -160));
        CarKit.Wall(new Vector3(0, 1.25f, 40), new Vector3(10, 2.5f, thickness));
        host.Run(30);
        Assert.True(CarKit.SpeedUp(host, car, car.topSpeed * 0.95f, 3000));
        host.RunSeconds(20f); // keeps the gas down against the wall
        // Half of the 4.3 long collider, so this is the front bumper and not the car's centre.
        float front = car.transform.position.Z + 2.15f;
        // The wall's near face is half a thickness before 40: 39.85 for the 0.3 wall and 39.95 for
        // the 0.1 fence, plus 0.05 of contact slack. The lower limit proves the car really reached
        // the wall.
        Assert.InRange(front, 38f, 40f - thickness / 2 + 0.05f);
        Assert.InRange(car.speed, -0.5f, 0.5f);
    }

    [Fact]
    public void A_car_cannot_drive_through_another_car()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, -100));
        var parked = CarKit.Car(new Vector3(0, 0.05f, 0), 90f, "Parked");
        // Disabled so that the gas axis does not drive this car as well, and kinematic so that the
        // impact cannot push it away.
        parked.enabled = false;
        parked.Body!.isKinematic = true;
        host.Run(30);
        CarKit.SpeedUp(host, car, car.topSpeed * 0.95f, 3000);
        host.RunSeconds(10f);
        // Turned by 90 degrees, the parked car shows its 1.9 width along Z, so its near side is at
        // -0.95. The moving car's centre stays half its length further back, at -3.10 plus the
        // slack.
        Assert.True(car.transform.position.Z < -0.95f - 2.15f + 0.05f, $"at {car.transform.position.Z:0.00}");
    }

    [Fact]
    public void A_kinematic_car_stays_put_and_a_disabled_one_ignores_the_pedals()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        host.Run(30);
        car.Body!.isKinematic = true;
        // The gas stays pressed through both halves: first the kinematic body holds the car, then
        // the disabled controller does.
        host.Axis(CarInput.Gas, 1f);
        host.RunSeconds(1f);
        Assert.Equal(0f, car.transform.position.Z, 3);
        car.Body.isKinematic = false;
        car.enabled = false;
        host.RunSeconds(1f);
        Assert.Equal(0f, car.transform.position.Z, 3);
    }

    [Fact]
    public void Code_drives_the_car_when_it_does_not_read_the_player()
    {
        var car = CarKit.Car(new Vector3(0, 0.05f, 0));
        car.canControl = false;
        host.Run(30);
        host.Axis(CarInput.Gas, 1f); // the player's pedal does nothing now
        host.RunSeconds(1f);
        Assert.Equal(0f, car.speed, 2);
        // With canControl off the controller leaves these inputs to the caller. The player's gas
        // axis is still at 1, so the stop at the end also shows that it does not leak in.
        car.throttleInput = 1f;
        host.RunSeconds(1f);
        Assert.True(car.speed > 3f);
        car.throttleInput = 0f;
        car.brakeInput = 1f;
        Assert.True(host.RunUntil(() => car.speed < 0.01f, 120));
    }
}
