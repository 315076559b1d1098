/*
 * Builds the physical scene for the vehicle tests: floor, cars, walls and waypoint routes, plus a
 * helper that brings a car up to speed. Objects are created straight into the running scene, so a
 * HeadlessHost should exist before these methods are called, as it does in the test classes. Sizes
 * and positions here feed the numbers in the tests, such as 2.15 for half a car's length, so
 * changing one means changing the other.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

/// <summary>A flat yard with a car built like the family car: body, collider, controller, self-driver.</summary>
static class CarKit
{
    public static SceneObject Floor(float size = 400f)
    {
        var floor = new SceneObject("Floor");
        // A slab 1 high centred at -0.5 has its top at y = 0, the level the cars and walls are
        // placed against.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return floor;
    }

    /// <summary>A car-sized solid that stands where it is put; the caller adds what makes it traffic.</summary>
    public static SceneObject StandingCar(Vector3 at, float yaw, string name = "Traffic")
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.transform.rotation = Mathf.Euler(0, yaw, 0);
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1.9f, 1.5f, 4.3f);
        // Half the height, so the box's underside is at the object's origin and the car stands
        // where it is put.
        box.center = new Vector3(0, 0.75f, 0);
        return o;
    }

    public static CarController Car(Vector3 at, float yaw = 0f, string name = "Car")
    {
        var o = new SceneObject(name) { tag = "Car" };
        o.transform.position = at;
        o.transform.rotation = Mathf.Euler(0, yaw, 0);
        var body = new SceneObject("Body");
        body.transform.SetParent(o.transform, false);
        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i);
            w.transform.SetParent(o.transform, false);
            // Even numbers are left and odd ones right, the first two in front: wheel 2 is rear
            // left at (-0.8, 0.34, -1.38). The height equals wheelRadius, so the tyres touch the
            // ground.
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.34f, i < 2 ? 1.38f : -1.38f);
            wheels[i] = w.transform;
        }
        // Freezing X and Z leaves yaw as the one free rotation, so collisions and turns cannot tip
        // the car.
        var rb = new Rigidbody { mass = 1200f, drag = 0.05f, friction = 0.02f, constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ };
        o.AddComponent(rb);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1.9f, 1.5f, 4.3f);
        box.center = new Vector3(0, 0.75f, 0);
        // The wheels and body are filled in before the controller is attached, so they are there
        // from its first callback.
        var car = new CarController { frontWheels = [wheels[0], wheels[1]], rearWheels = [wheels[2], wheels[3]], body = body.transform, wheelRadius = 0.34f };
        o.AddComponent(car);
        var ai = o.AddComponent<CarAIController>();
        // Off until a test wants it, so that it does not compete with the pedals for the car.
        ai.enabled = false;
        return car;
    }

    public static SceneObject Wall(Vector3 at, Vector3 size)
    {
        var w = new SceneObject("Wall") { tag = "Wall" };
        w.transform.position = at;
        w.AddComponent<BoxCollider>().size = size;
        return w;
    }

    public static SceneObject Route(string name, params Vector3[] points)
    {
        var route = new SceneObject(name);
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("WP" + (i + 1));
            p.transform.SetParent(route.transform, false);
            // Set after parenting and as a world position, so the points are taken as given; their
            // order is the order of the children.
            p.transform.position = points[i];
        }
        return route;
    }

    /// <summary>Holds the gas (source "script", as a pedal would) until the car is at <paramref name="speed"/>.</summary>
    public static bool SpeedUp(HeadlessHost host, CarController car, float speed, int maxFrames = 2000)
    {
        // The gas stays down after this returns, so a caller that wants to coast or brake must
        // release it. The result is false if the speed is not reached within maxFrames.
        host.Axis(CarInput.Gas, 1f);
        return host.RunUntil(() => car.speed >= speed, maxFrames);
    }
}
