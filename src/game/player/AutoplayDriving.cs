using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// How the demo driver drives the car: along the road network to the goal volume (in a scene
/// without one, along the navigation path with its corners moved out so the car's width clears
/// what the path hugs), steering by pure pursuit and working
/// the same steering, gas and brake inputs the on-screen car controls hold. It slows for bends and
/// to stop inside the goal, and backs out with the wheels turned the other way when a wall holds
/// it.
/// </summary>
public sealed class AutoplayDriving
{
    /// <summary>How far a path corner is moved out, for the car's half width and a margin.</summary>
    public float cornerClearance = 2.2f;
    public float cruiseSpeed = 9f;
    public float bendSpeed = 4f;
    /// <summary>Braking the driver plans with, units per second squared.</summary>
    public float comfortBrake = 3f;

    Vector3[] route = [];
    int next;
    bool onRoads;

    /// <summary>The points being driven through, and the index of the next one.</summary>
    public IReadOnlyList<Vector3> Route => route;
    public int NextPoint => next;
    double plannedAt = double.NegativeInfinity;
    Collider? goal;
    double stuckSince = double.NaN, backingUntil = double.NegativeInfinity, givingWaySince = double.NaN;
    float backSteer;

    /// <summary>Works the car inputs for this frame; returns the distance still to drive.</summary>
    public float Steer(Engine engine, CarController car, Collider volume, string source)
    {
        var input = engine.Input;
        double now = engine.Clock.time;
        var pos = Flat(car.transform.position);
        var bounds = volume.bounds;
        // A road route holds; a path over the navigation mesh is found again now and then.
        if (volume != goal || (!onRoads && now - plannedAt > 2.0)) Plan(pos, car.transform.forward, volume, now, car.TurningRadius(bendSpeed) * 1.1f);

        if (Inside(bounds, pos))
        {
            Set(input, source, 0f, 0f, car.speed > 0.1f ? 1f : 0f);
            return 0f;
        }
        // A wall holds the car: back out turned the other way, then try again.
        if (now < backingUntil)
        {
            Set(input, source, backSteer, 0f, 1f);
            return Remaining(pos);
        }

        // On to the next point once close to this one or past it.
        while (next < route.Length - 1 && (Vector3.Distance(pos, route[next]) < 2.5f || Vector3.Dot(route[next] - route[next - 1], pos - route[next]) > 0)) next++;
        float remaining = Remaining(pos);
        var aim = AimPoint(pos, MathF.Max(4.5f, MathF.Abs(car.speed) * 0.9f));
        var local = car.transform.InverseTransformDirection(aim - pos);
        float alpha = MathF.Atan2(local.X, local.Z);
        float ld = MathF.Max(Vector3.Distance(aim, pos), 0.5f);
        float wheel = MathF.Atan(2f * car.wheelBase * MathF.Sin(alpha) / ld) * Mathf.Rad2Deg;
        // The stick turns the wheels to a share of their lock at this speed, so that share is asked for.
        float steer = Math.Clamp(wheel / MathF.Max(car.LockAt(car.speed), 1f), -1f, 1f);

        // Give way to a traffic car in the way ahead. One that waits in turn (for this car, in its
        // lane) is left room: after a while this car backs off a little so that it can go first.
        if (engine.GetSystem<RoadTraffic>().Ahead(car, comfortBrake) is { } other)
        {
            if (double.IsNaN(givingWaySince)) givingWaySince = now;
            else if (now - givingWaySince > 2.0 && other.Blocked)
            {
                backingUntil = now + 1.0;
                backSteer = 0f;
                givingWaySince = double.NaN;
            }
            Set(input, source, steer, 0f, car.speed > 0.3f ? 1f : 0f);
            stuckSince = double.NaN;
            return remaining;
        }
        givingWaySince = double.NaN;

        float want = MathF.Min(cruiseSpeed, MathF.Sqrt(2f * comfortBrake * MathF.Max(0f, remaining - 1f)) + 1f);
        float off = MathF.Abs(alpha) * Mathf.Rad2Deg;
        if (off > 12f) want = MathF.Min(want, bendSpeed);
        if (next < route.Length - 1)
        {
            float toBend = Vector3.Distance(pos, route[next]);
            // A right-angle turn (a corner, into a driveway) is taken slower than a kink.
            var inDir = route[next] - route[next - 1];
            var outDir = route[next + 1] - route[next];
            float turn = inDir.LengthSquared() < 1e-4f || outDir.LengthSquared() < 1e-4f ? 0f
                : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(inDir), Vector3.Normalize(outDir)), -1f, 1f)) * Mathf.Rad2Deg;
            float atBend = turn > 60f ? bendSpeed * 0.75f : bendSpeed;
            want = MathF.Min(want, MathF.Sqrt(atBend * atBend + 2f * comfortBrake * MathF.Max(0f, toBend - 3f)));
        }
        float err = want - car.speed;
        float gas = err > 0 ? Math.Clamp(err * 0.6f, 0.15f, 1f) : 0f;
        // The brake pedal at a standstill reverses, so it is only pressed while rolling on.
        float brake = err < -0.5f && car.speed > 0.5f ? Math.Clamp(-err * 0.4f, 0f, 1f) : 0f;
        Set(input, source, steer, gas, brake);

        if (gas > 0 && MathF.Abs(car.speed) < 0.3f)
        {
            if (double.IsNaN(stuckSince)) stuckSince = now;
            else if (now - stuckSince > 1.5)
            {
                backingUntil = now + 1.2;
                backSteer = -MathF.Sign(steer == 0 ? 1f : steer);
                stuckSince = double.NaN;
            }
        }
        else stuckSince = double.NaN;
        return remaining;
    }

    static void Set(InputState input, string source, float steer, float gas, float brake)
    {
        input.SetAxis(source, CarInput.Steer, steer);
        input.SetAxis(source, CarInput.Gas, gas);
        input.SetAxis(source, CarInput.Brake, brake);
    }

    void Plan(Vector3 from, Vector3 heading, Collider volume, double now, float turnRadius)
    {
        goal = volume;
        plannedAt = now;
        var end = Flat(volume.bounds.center);
        // On the road network when there is one: along the streets in the right-hand lane, setting
        // off the way the car faces.
        if (RoadNetwork.Route(from, end, heading, turnRadius) is { Count: > 0 } road)
        {
            route = [from, .. road];
            next = 1;
            onRoads = true;
            return;
        }
        onRoads = false;
        var path = new NavMeshPath();
        Vector3[] corners = NavMesh.CalculatePath(from, end, NavMesh.AllAreas, path) && path.corners.Length > 1
            ? path.corners.Select(Flat).ToArray()
            : [from, end];
        // Move each bend out, away from what the path turns round.
        var moved = (Vector3[])corners.Clone();
        for (int i = 1; i < corners.Length - 1; i++)
        {
            var a = corners[i] - corners[i - 1];
            var b = corners[i + 1] - corners[i];
            if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) continue;
            var outward = Vector3.Normalize(a) - Vector3.Normalize(b);
            if (outward.LengthSquared() < 1e-4f) continue;
            moved[i] = corners[i] + Vector3.Normalize(outward) * cornerClearance;
        }
        moved[^1] = end;
        route = moved;
        next = 1;
    }

    float Remaining(Vector3 pos)
    {
        if (route.Length == 0) return 0f;
        int i = Math.Min(next, route.Length - 1);
        float d = Vector3.Distance(pos, route[i]);
        for (int k = i + 1; k < route.Length; k++) d += Vector3.Distance(route[k - 1], route[k]);
        return d;
    }

    /// <summary>The point <paramref name="ahead"/> units on along the route from where the car is abreast of it
    /// (so a car off the line, out of a bend, comes back onto it instead of heading for the far end).</summary>
    Vector3 AimPoint(Vector3 pos, float ahead)
    {
        int i = Math.Min(next, route.Length - 1);
        var cur = pos;
        if (i > 0)
        {
            var a = route[i - 1];
            var seg = route[i] - a;
            float len2 = seg.LengthSquared();
            if (len2 > 1e-4f) cur = a + seg * Math.Clamp(Vector3.Dot(pos - a, seg) / len2, 0f, 1f);
        }
        float left = ahead;
        while (true)
        {
            var p = route[i];
            float d = Vector3.Distance(cur, p);
            if (d >= left || i == route.Length - 1) return d >= left ? cur + (p - cur) / MathF.Max(d, 1e-4f) * left : p;
            left -= d;
            cur = p;
            i++;
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static bool Inside(Bounds b, Vector3 p)
    {
        float mx = MathF.Min(0.6f, (b.max.X - b.min.X) / 4f), mz = MathF.Min(0.6f, (b.max.Z - b.min.Z) / 4f);
        return p.X > b.min.X + mx && p.X < b.max.X - mx && p.Z > b.min.Z + mz && p.Z < b.max.Z - mz;
    }
}
