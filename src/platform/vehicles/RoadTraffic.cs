using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The traffic cars of the running scenes (<see cref="ITrafficCar"/>), kept as they come and go, and
/// the one in a car's way: its footprint over the lane just ahead, as far as the car takes to stop
/// with a few metres to spare. The self-driver and the demo driver both give way to it.
/// </summary>
public sealed class RoadTraffic : EngineSystem, IComponentWatcher
{
    readonly List<Component> cars = new();

    /// <summary>Half the width of a car, and from its middle to its front bumper.</summary>
    const float HalfWidth = 0.95f, Front = 2.15f;

    static readonly (float x, float z)[] Corners = [(-1, -1), (1, -1), (-1, 1), (1, 1)];

    public void Registered(Component c)
    {
        if (c is ITrafficCar) cars.Add(c);
    }

    public void Unregistered(Component c)
    {
        if (c is ITrafficCar) cars.Remove(c);
    }

    /// <summary>The traffic car in <paramref name="car"/>'s way, braking at <paramref name="brake"/> units per second squared, or null.</summary>
    public ITrafficCar? Ahead(CarController car, float brake)
    {
        var t = car.transform;
        float reach = 3f + car.speed * car.speed / (2f * MathF.Max(brake, 0.1f));
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (!other.Alive || !other.gameObject.activeInHierarchy || other.transform.IsChildOf(t)) continue;
            // Its footprint seen from this car: does it cover the lane just ahead?
            var o = other.transform;
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var (sx, sz) in Corners)
            {
                var local = t.InverseTransformPoint(o.TransformPoint(new Vector3(sx * HalfWidth, 0, sz * Front)));
                minX = MathF.Min(minX, local.X); maxX = MathF.Max(maxX, local.X);
                minZ = MathF.Min(minZ, local.Z); maxZ = MathF.Max(maxZ, local.Z);
            }
            if (maxX > -HalfWidth - 0.2f && minX < HalfWidth + 0.2f && maxZ > Front && minZ < Front + reach) return (ITrafficCar)other;
        }
        return null;
    }
}
