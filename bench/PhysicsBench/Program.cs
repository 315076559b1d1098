// 50 agents walking between the rooms of a house-sized floor plan with 200 colliders (walls,
// furniture, trigger volumes, the agents' own capsules) and a player character controller.
// Prints milliseconds per physics step, per navigation update and per frame (median, p99).
// Run: dotnet run -c Release --project bench/PhysicsBench
using System.Diagnostics;
using System.Numerics;
using Bellarune.Platform;

// The count ends at 200: the trigger loop stops at 200 - 50 - 1 = 149, then the player adds one
// and the agents 50. A change here moves the number of triggers, not the total.
const int Agents = 50;
const int Frames = 1200;
const int Steps = 1000;

Log.Console = false;
var host = new HeadlessHost();
// One generator serves layout, spots and targets, so an extra draw anywhere shifts everything
// after it. The same seed repeats the same layout.
var rng = new Random(args.Length > 0 ? int.Parse(args[0]) : 7);
int colliders = 0;

// Counts the collider it adds. Spheres, capsules and the controller are made elsewhere and must
// raise the count themselves, because the fill loops below stop on it.
BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false)
{
    var o = new SceneObject(name);
    o.transform.position = center;
    var b = o.AddComponent<BoxCollider>();
    b.size = size;
    b.isTrigger = trigger;
    colliders++;
    return b;
}

// The house: 30 x 20, split into 3 x 2 rooms by walls with door gaps.
const float W = 30, D = 20;
// Centred at -0.5 and 1 thick, so its top lies at y = 0, the height the spots and furniture are
// placed from.
var floor = Box("Floor", new Vector3(W / 2, -0.5f, D / 2), new Vector3(W, 1, D));
floor.gameObject.AddComponent<NavMeshFloor>();
Box("WallS", new Vector3(W / 2, 1.25f, 0), new Vector3(W, 2.5f, 0.2f));
Box("WallN", new Vector3(W / 2, 1.25f, D), new Vector3(W, 2.5f, 0.2f));
Box("WallW", new Vector3(0, 1.25f, D / 2), new Vector3(0.2f, 2.5f, D));
Box("WallE", new Vector3(W, 1.25f, D / 2), new Vector3(0.2f, 2.5f, D));
foreach (float x in new[] { 10f, 20f })
    for (int seg = 0; seg < 2; seg++)
    {
        // Two wall pieces per room edge, leaving a 1.4 wide door in the middle of each.
        float z0 = seg * 10f;
        // A piece 4.3 long centred at 2.15 covers 0 to 4.3, and its partner at 7.85 covers 5.7 to
        // 10; the gap between is the door.
        Box($"Inner{x}_{seg}a", new Vector3(x, 1.25f, z0 + 2.15f), new Vector3(0.2f, 2.5f, 4.3f));
        Box($"Inner{x}_{seg}b", new Vector3(x, 1.25f, z0 + 7.85f), new Vector3(0.2f, 2.5f, 4.3f));
    }
for (int room = 0; room < 3; room++)
{
    float x0 = room * 10f;
    Box($"Mid{room}a", new Vector3(x0 + 2.15f, 1.25f, 10), new Vector3(4.3f, 2.5f, 0.2f));
    Box($"Mid{room}b", new Vector3(x0 + 7.85f, 1.25f, 10), new Vector3(4.3f, 2.5f, 0.2f));
}
// Furniture: tables, chairs, cabinets and small props on them, kept off the doorways.
var furniture = new List<Vector3>();
// The shell has 19 colliders. A rejected position adds none, so the loop retries until the count
// is reached; the last box makes 120 and gets a cup, so it ends at 121.
while (colliders < 120)
{
    var p = new Vector3(1.5f + (float)rng.NextDouble() * (W - 3), 0, 1.5f + (float)rng.NextDouble() * (D - 3));
    // Keeps furniture centres out of 3.5 to 6.5 within each 10-unit room, on either axis: X = 14
    // gives 4 - 5 = -1, within 1.5, and is rejected.
    if (MathF.Abs(p.X % 10f - 5f) < 1.5f || MathF.Abs(p.Z % 10f - 5f) < 1.5f) continue;     // door lanes
    if (MathF.Abs(p.X % 10f) < 1f || MathF.Abs(p.Z % 10f) < 1f) continue;                   // along walls
    if (furniture.Any(f => Vector3.Distance(f, p) < 1.6f)) continue;
    furniture.Add(p);
    var size = new Vector3(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble());
    // Raised by half its height so that it stands on the floor.
    var b = Box("Furniture" + colliders, p + new Vector3(0, size.Y / 2, 0), size);
    b.transform.rotation = Mathf.Euler(0, (float)rng.NextDouble() * 90f, 0);
    // Box has already raised the count, so this tests the new value: every third collider is a
    // cup's table. The cup's centre is one radius above the table top, so it rests there.
    if (colliders % 3 == 0)
    {
        var cup = new SceneObject("Cup" + colliders);
        cup.transform.position = p + new Vector3(0, size.Y + 0.1f, 0);
        cup.AddComponent<SphereCollider>().radius = 0.1f;
        colliders++;
    }
}
// Trigger volumes: checkpoints, door sensors, arrival targets.
while (colliders < 200 - Agents - 1)
{
    var p = new Vector3(1 + (float)rng.NextDouble() * (W - 2), 1, 1 + (float)rng.NextDouble() * (D - 2));
    Box("Trigger" + colliders, p, new Vector3(1.5f, 2, 1.5f), trigger: true);
}
// The player.
var player = new SceneObject("Player") { tag = "Player" };
player.transform.position = new Vector3(5, 0, 5);
var cc = player.AddComponent<CharacterController>();
cc.center = new Vector3(0, 1, 0);
cc.radius = 0.35f;
colliders++;

host.Frame();
var nav = host.Engine.GetSystem<NavMeshWorld>();
var physics = host.Engine.GetSystem<PhysicsWorld>();
nav.Bake();
double bakeMs = nav.lastBakeMilliseconds;

// Draws points until one lies within 0.3 of the navigation mesh. There is no way out otherwise, so
// it must be called after the bake and with some walkable floor.
Vector3 RandomSpot()
{
    while (true)
    {
        var p = new Vector3(0.5f + (float)rng.NextDouble() * (W - 1), 0, 0.5f + (float)rng.NextDouble() * (D - 1));
        if (NavMesh.SamplePosition(p, out var hit, 0.3f)) return hit.position;
    }
}

var agents = new List<NavMeshAgent>();
for (int i = 0; i < Agents; i++)
{
    var o = new SceneObject("Guest" + i) { tag = "AI_Bot" };
    o.transform.position = RandomSpot();
    var capsule = o.AddComponent<CapsuleCollider>();
    capsule.center = new Vector3(0, 0.9f, 0);
    capsule.radius = 0.3f;
    capsule.height = 1.8f;
    colliders++;
    var a = new NavMeshAgent { speed = 2f, stoppingDistance = 0.3f };
    o.AddComponent(a);
    agents.Add(a);
}
host.Frame();
foreach (var a in agents) a.SetDestination(RandomSpot());

int arrivals = 0, frameNo = 0;
float vy = 0;
// Plays the game's part of a frame: gives agents within 0.35 of their goal a new one, then moves
// the player. It does not advance the engine, so callers pair it with host.Frame() or
// nav.Update().
void Drive()
{
    frameNo++;
    foreach (var a in agents)
        if (a.remainingDistance <= a.stoppingDistance + 0.05f) { a.SetDestination(RandomSpot()); arrivals++; }
    // The player walks in a slow circle.
    if (cc.isGrounded) vy = 0;
    // Gravity is added after the reset, so a grounded player still moves down about 0.0056 a call
    // (20 / 60 / 60) and stays pressed to the floor.
    vy -= 20f / 60f;
    // The heading turns 0.01 radians a call, a full circle in about 628 calls; at 4 units a second
    // the radius is about 6.7 where nothing blocks the way.
    var dir = new Vector3(MathF.Cos(frameNo * 0.01f), 0, MathF.Sin(frameNo * 0.01f));
    cc.Move((dir * 4f + new Vector3(0, vy, 0)) / 60f);
}

for (int i = 0; i < 900; i++) { Drive(); host.Frame(); }   // warm up (lets the JIT settle)

var sw = new Stopwatch();
int bakesBefore = nav.version;
var frameTimes = new List<double>();
for (int i = 0; i < Frames; i++)
{
    sw.Restart();
    Drive();
    host.Frame();
    frameTimes.Add(sw.Elapsed.TotalMilliseconds);
}

// Taken before the later loops, so it covers the timed whole frames alone.
int bakesDuringFrames = nav.version - bakesBefore;
var moveTimes = new List<double>();
for (int i = 0; i < 600; i++)
{
    sw.Restart();
    Drive();
    moveTimes.Add(sw.Elapsed.TotalMilliseconds);
    // Runs outside the timing, to keep the agents walking and the controller's surroundings up to
    // date.
    host.Frame();
}

var stepTimes = new List<double>();
for (int i = 0; i < Steps; i++)
{
    sw.Restart();
    // Steps physics alone: nothing re-targets agents or moves the player between these steps.
    physics.FixedStep(Clock.FixedStep);
    stepTimes.Add(sw.Elapsed.TotalMilliseconds);
}

var navTimes = new List<double>();
for (int i = 0; i < Frames; i++)
{
    // Before the restart, so that choosing new targets is not charged to the navigation update.
    Drive();
    sw.Restart();
    nav.Update();
    navTimes.Add(sw.Elapsed.TotalMilliseconds);
}

// Agents that made no headway over the last seconds while still far from their goal.
var before = agents.Select(a => a.transform.position).ToArray();
// 180 frames are 3 seconds, in which a free agent at speed 2 covers about 6 units; under 0.2 with
// more than 1 left counts as stuck.
for (int i = 0; i < 180; i++) { Drive(); host.Frame(); }
int stuck = agents.Where((a, i) => Vector3.Distance(a.transform.position, before[i]) < 0.2f && a.remainingDistance > 1f).Count();

// Repeats the filter of the stuck count; change both together or the listing and the number
// disagree.
if (Environment.GetEnvironmentVariable("BENCH_DEBUG") != null)
    foreach (var a in agents.Where((a, i) => Vector3.Distance(a.transform.position, before[i]) < 0.2f && a.remainingDistance > 1f))
        Console.WriteLine($"{a.name} at {a.transform.position} rem {a.remainingDistance:0.0} v {a.velocity} steer {a.steeringTarget} corners {a.path.corners.Length} status {a.pathStatus} desired {a.desiredVelocity}");

var pathTimes = new List<double>();
var path = new NavMeshPath();
for (int i = 0; i < 200; i++)
{
    // Both ends are drawn before the clock starts, as RandomSpot makes mesh queries of its own.
    var from = RandomSpot(); var to = RandomSpot();
    sw.Restart();
    NavMesh.CalculatePath(from, to, path);
    pathTimes.Add(sw.Elapsed.TotalMilliseconds);
}

static string Stat(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToArray();
    // Nearest rank: for 1200 samples p99 is index 1188 - 1 = 1187 and the median index 599, the
    // lower of the middle two. An empty list throws.
    double Pct(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
    return $"median {Pct(0.5):0.000} ms, p99 {Pct(0.99):0.000} ms, max {s[^1]:0.000} ms";
}

Console.WriteLine($"{colliders} colliders ({physics.PairCount} trigger pairs now), {Agents} agents, house {W} x {D}, grid bake {bakeMs:0.0} ms");
Console.WriteLine($"frame (1/60 s, logic only):  {Stat(frameTimes)}");
Console.WriteLine($"game side (re-targets, controller move): {Stat(moveTimes)}; bakes during the run {bakesDuringFrames}");
Console.WriteLine($"physics step:                {Stat(stepTimes)}");
Console.WriteLine($"navigation update (agents):  {Stat(navTimes)}");
Console.WriteLine($"path query (random rooms):   {Stat(pathTimes)}");
// Arrivals add up over every Drive call, the warm-up and the stuck check included.
Console.WriteLine($"arrivals during the run: {arrivals}; agents stuck at the end: {stuck}; errors: {host.Engine.ErrorCount}");

// A whole gameplay world: a 120 x 120 ground with 2,000 static props, re-baked after one prop is switched off.
{
    var big = new HeadlessHost();
    var ground = new SceneObject("Ground");
    ground.transform.position = new Vector3(60, -0.5f, 60);
    ground.AddComponent<BoxCollider>().size = new Vector3(120, 1, 120);
    ground.AddComponent<NavMeshFloor>();
    var props = new List<SceneObject>();
    for (int i = 0; i < 2000; i++)
    {
        var o = new SceneObject("Prop" + i);
        o.transform.position = new Vector3(1 + (float)rng.NextDouble() * 118, 0.5f, 1 + (float)rng.NextDouble() * 118);
        o.transform.rotation = Mathf.Euler(0, (float)rng.NextDouble() * 90f, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(0.3f + (float)rng.NextDouble(), 1, 0.3f + (float)rng.NextDouble());
        props.Add(o);
    }
    big.Frame();
    var world = big.Engine.GetSystem<NavMeshWorld>();
    world.Bake();
    // Saved now because the same property is read again below for the re-bake.
    double full = world.lastBakeMilliseconds;
    props[0].SetActive(false);
    // The hit is discarded. No Bake call follows the switch, so the re-bake figure is what the
    // property holds after this query and the steps below.
    NavMesh.SamplePosition(new Vector3(60, 0, 60), out _, 5f);
    var bigPhysics = big.Engine.GetSystem<PhysicsWorld>();
    var bigSteps = new List<double>();
    for (int i = 0; i < 300; i++)
    {
        sw.Restart();
        bigPhysics.FixedStep(Clock.FixedStep);
        bigSteps.Add(sw.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine($"world 120 x 120 with 2,000 props: bake {full:0.0} ms, re-bake after switching one prop {world.lastBakeMilliseconds:0.0} ms");
    var syncs = new List<double>();
    for (int i = 0; i < 300; i++)
    {
        sw.Restart();
        // Nothing moves between these calls, so this is the cost of following transforms that
        // stand still.
        bigPhysics.SyncTransforms();
        syncs.Add(sw.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine($"  its physics step: {Stat(bigSteps)}; of which following the transforms: {Stat(syncs)}");
}
