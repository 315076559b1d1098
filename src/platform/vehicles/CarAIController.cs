using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Drives its car by itself along a route: the children of <see cref="waypointsContainer"/>, in
/// order. It steers by pure pursuit towards a point a little way ahead on the route (so it keeps to
/// the lane between the points instead of cutting corners), slows for the bends, gives way to the
/// traffic cars in its lane ahead and, unless the route loops, brakes to a stop at the last point
/// and stays there (<see cref="reachedEnd"/>).
/// It works the car controller's inputs as a driver's feet and hands would (switched on, it switches
/// the car on and lets go of its body); switched off, it lets go of the inputs and gives the
/// controller back to the player if it had been the player's.
/// </summary>
public sealed class CarAIController : Component, IRouteDriver
{
    public SceneObject? waypointsContainer;
    /// <summary>Without a route: drive there along the road network.</summary>
    public Transform? destination;
    public float targetSpeed = 9f;
    /// <summary>Speed through a right-angle bend.</summary>
    public float cornerSpeed = 4.5f;
    /// <summary>Braking the driver is comfortable with, units per second squared.</summary>
    public float comfortBrake = 3.5f;
    public float lookAhead = 4.5f;
    /// <summary>The ride ends this close to the last point.</summary>
    public float stopDistance = 1.5f;
    public bool loop;

    /// <summary>Index of the route point being driven to.</summary>
    public int currentWaypoint;
    public bool reachedEnd { get; private set; }

    CarController? car;
    bool gavePlayer;
    readonly List<Vector3> points = new();

    public CarController? Car => car ??= GetComponent<CarController>();

    public void SetRoute(SceneObject? route)
    {
        waypointsContainer = route;
        roadRoute = null;
        currentWaypoint = 0;
        reachedEnd = false;
    }

    public void StartDriving() => enabled = true;

    protected internal override void OnEnable()
    {
        stuckFor = backingFor = givingWayFor = easingBackFor = 0f;
        var c = Car;
        if (c == null) return;
        gavePlayer = c.canControl;
        c.canControl = false;
        // Setting off: the car it drives is switched on and let go.
        c.enabled = true;
        if (c.Body is { } body) body.isKinematic = false;
    }

    protected internal override void OnDisable()
    {
        var c = Car;
        if (c == null) return;
        c.ReleaseInputs();
        if (gavePlayer) c.canControl = true;
        gavePlayer = false;
    }

    List<Vector3>? roadRoute;

    /// <summary>Drives to <paramref name="target"/> along the roads (the route is found when it sets off).</summary>
    public void SetDestination(Transform? target)
    {
        waypointsContainer = null;
        destination = target;
        roadRoute = null;
        currentWaypoint = 0;
        reachedEnd = false;
    }

    void ReadRoute()
    {
        points.Clear();
        if (waypointsContainer != null)
        {
            foreach (var t in waypointsContainer.transform.Children) points.Add(Flat(t.position));
            return;
        }
        if (destination == null) return;
        // Round the bends a little wider than the car's tightest turn at the corner speed.
        roadRoute ??= RoadNetwork.Route(transform.position, destination.position, transform.forward, (Car?.TurningRadius(cornerSpeed) ?? 0f) * 1.1f)
            ?? [Flat(destination.position)];
        points.AddRange(roadRoute);
    }

    protected internal override void FixedUpdate()
    {
        var c = Car;
        if (c == null) return;
        c.canControl = false;
        ReadRoute();
        if (points.Count == 0 || reachedEnd) { Stop(c); return; }

        var pos = Flat(transform.position);
        const float reach = 1.5f;
        // Pass a point once close to it or once beyond it along the way in.
        for (int guard = 0; guard <= points.Count; guard++)
        {
            if (currentWaypoint >= points.Count)
            {
                if (!loop) break;
                currentWaypoint = 0;
            }
            var p = points[currentWaypoint];
            var from = currentWaypoint > 0 ? points[currentWaypoint - 1] : loop ? points[^1] : pos;
            bool last = !loop && currentWaypoint == points.Count - 1;
            float d = Vector3.Distance(pos, p);
            bool passed = Vector3.Dot(p - from, pos - p) > 0 && (p - from).LengthSquared() > 1e-4f;
            if (last ? d <= stopDistance || passed : d <= reach || passed) { currentWaypoint++; continue; }
            break;
        }
        if (currentWaypoint >= points.Count)
        {
            if (!loop) { reachedEnd = true; Stop(c); return; }
            currentWaypoint = 0;
        }

        var aim = AimPoint(pos, MathF.Max(lookAhead, MathF.Abs(c.speed) * 0.9f));
        var local = transform.InverseTransformDirection(aim - pos);
        float alpha = MathF.Atan2(local.X, local.Z);
        float ld = MathF.Max(Vector3.Distance(aim, pos), 0.5f);
        float wheel = MathF.Atan(2f * c.wheelBase * MathF.Sin(alpha) / ld) * Mathf.Rad2Deg;
        // Its input turns the wheels to a share of their lock at this speed.
        c.steerInput = Math.Clamp(wheel / MathF.Max(c.LockAt(c.speed), 1f), -1f, 1f);
        if (GivingWay(c)) return;
        if (BackingUp(c)) return;

        float want = MathF.Min(targetSpeed, c.topSpeed);
        // Slow for the coming bend, more the sharper it is.
        if (BendAhead(out float bend, out float toBend))
        {
            float bendSpeed = Mathf.Lerp(want, cornerSpeed, bend / 90f);
            want = MathF.Min(want, MathF.Sqrt(bendSpeed * bendSpeed + 2f * comfortBrake * MathF.Max(0, toBend - 3f)));
        }
        // Still turning towards the way on: hold the bend speed until lined up; facing away, creep round.
        float off = MathF.Abs(alpha) * Mathf.Rad2Deg;
        if (off > 12f) want = MathF.Min(want, Mathf.Lerp(cornerSpeed, cornerSpeed * 0.6f, (off - 12f) / 78f));
        if (!loop)
        {
            float left = DistanceToEnd(pos);
            want = MathF.Min(want, MathF.Sqrt(2f * comfortBrake * MathF.Max(0f, left - stopDistance * 0.5f)));
        }
        float err = want - c.speed;
        c.handbrakeInput = false;
        if (err > 0) { c.throttleInput = Math.Clamp(err * 0.6f, 0f, 1f); c.brakeInput = 0f; }
        else { c.throttleInput = 0f; c.brakeInput = Math.Clamp(-err * 0.4f, 0f, 1f); }
    }

    /// <summary>Held this long against something with the gas on, it backs away to turn round.</summary>
    public float stuckTime = 1f;
    /// <summary>How long it backs away, with the wheels turned the other way.</summary>
    public float backUpTime = 1.6f;

    float stuckFor, backingFor;

    /// <summary>
    /// A way on that lies behind it in a narrow street (or anything else it has run up against)
    /// holds the car still with the gas on: then it backs away with the wheels turned the other way
    /// and tries again, as a driver turning round in three moves would.
    /// </summary>
    bool BackingUp(CarController c)
    {
        float dt = Time.fixedDeltaTime;
        if (backingFor > 0f)
        {
            backingFor -= dt;
            c.steerInput = -c.steerInput;
            c.throttleInput = -0.7f;
            c.brakeInput = 0f;
            c.handbrakeInput = false;
            // Backed into something too: go forward again.
            if (backingFor < backUpTime - 0.5f && MathF.Abs(c.speed) < 0.1f) backingFor = 0f;
            return true;
        }
        bool pushing = c.throttleInput > 0.3f && MathF.Abs(c.speed) < 0.3f;
        stuckFor = pushing ? stuckFor + dt : 0f;
        if (stuckFor < stuckTime) return false;
        stuckFor = 0f;
        backingFor = backUpTime;
        return false;
    }

    float givingWayFor, easingBackFor;

    /// <summary>
    /// A traffic car in the way ahead (<see cref="RoadTraffic"/>): it brakes and waits for it to go.
    /// One that waits in turn, for this car in its lane, is left room: after a while this car backs
    /// off a little, straight, so that the other can go first.
    /// </summary>
    bool GivingWay(CarController c)
    {
        float dt = Time.fixedDeltaTime;
        if (easingBackFor > 0f)
        {
            easingBackFor -= dt;
            c.steerInput = 0f;
            c.throttleInput = -0.5f;
            c.brakeInput = 0f;
            c.handbrakeInput = false;
            return true;
        }
        var other = owner?.engine?.GetSystem<RoadTraffic>().Ahead(c, comfortBrake);
        if (other == null) { givingWayFor = 0f; return false; }
        givingWayFor += dt;
        if (givingWayFor > 2f && other.Blocked)
        {
            givingWayFor = 0f;
            easingBackFor = 1f;
        }
        c.throttleInput = 0f;
        c.brakeInput = 1f;
        c.handbrakeInput = false;
        stuckFor = 0f;
        return true;
    }

    static void Stop(CarController c)
    {
        c.throttleInput = 0f;
        c.steerInput = 0f;
        c.brakeInput = 1f;
    }

    Vector3 From(Vector3 pos) => currentWaypoint > 0 ? points[currentWaypoint - 1] : loop ? points[^1] : pos;

    /// <summary>The point <paramref name="ahead"/> units on along the route from where the car is abreast of it.</summary>
    Vector3 AimPoint(Vector3 pos, float ahead)
    {
        var a = From(pos);
        var b = points[currentWaypoint];
        var seg = b - a;
        float len = seg.Length();
        float t = len < 1e-4f ? 1f : Math.Clamp(Vector3.Dot(pos - a, seg) / (len * len), 0f, 1f);
        var at = a + seg * t;
        float left = ahead;
        int i = currentWaypoint;
        var cur = at;
        while (true)
        {
            var next = points[i];
            float d = Vector3.Distance(cur, next);
            if (d >= left) return cur + (next - cur) / MathF.Max(d, 1e-4f) * left;
            left -= d;
            cur = next;
            i++;
            if (i >= points.Count)
            {
                if (!loop) return cur;
                i = 0;
            }
            if (i == currentWaypoint) return cur;
        }
    }

    bool BendAhead(out float angle, out float distance)
    {
        angle = 0; distance = 0;
        int i = currentWaypoint;
        int n = i + 1;
        if (n >= points.Count) { if (!loop) return false; n = 0; }
        var a = From(Flat(transform.position));
        var inDir = points[i] - a;
        var outDir = points[n] - points[i];
        if (inDir.LengthSquared() < 1e-4f || outDir.LengthSquared() < 1e-4f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(inDir), Vector3.Normalize(outDir));
        angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
        distance = Vector3.Distance(Flat(transform.position), points[i]);
        return angle > 5f;
    }

    float DistanceToEnd(Vector3 pos)
    {
        float d = Vector3.Distance(pos, points[currentWaypoint]);
        for (int i = currentWaypoint + 1; i < points.Count; i++) d += Vector3.Distance(points[i - 1], points[i]);
        return d;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
