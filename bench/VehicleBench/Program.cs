// The family car driving along the street past the town with the six traffic cars on the loop.
//   dotnet run -c Release --project bench/VehicleBench            physics step and game logic, headless
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/VehicleBench window
// Headless: the car drives itself from the driveway along the roads round the block, the way the
// traffic goes, while the traffic goes round; it times the engine's physics step (bodies, contacts, triggers)
// and the whole frame of game logic. Window: level 5 played by the autoplay driver at 1280x720, the
// frames while she drives from the driveway past the town to the hospital.
using System.Diagnostics;
using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Game;
using Bellarune.Platform;

static string Stat(IEnumerable<double> xs)
{
    var s = xs.OrderBy(x => x).ToArray();
    double Pct(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
    return $"median {Pct(0.5):0.000} ms, p99 {Pct(0.99):0.000} ms, max {s[^1]:0.000} ms ({s.Length} samples)";
}

var data = Path.Combine(Path.GetTempPath(), "bellarune-vehiclebench");
if (args.Length > 0 && args[0] == "window")
{
    // Autoplay gets in at about 14.5 s of game time, drives off at about 16 s and parks at about 27 s.
    const int From = 16 * 60, To = 26 * 60;
    var host = new DesktopHost(new Options { Level = 5, Frames = To + 10, Width = 1280, Height = 720, DataDir = data, Offline = true, Autoplay = true });
    int code = host.Run();
    if (code != 0) return code;
    Console.WriteLine($"window, driving past the town (level 5, frames {From}..{To}): {Stat(host.FrameTimes.Skip(From).Take(To - From))}; {host.DrawCalls} draw calls at the end");
    return 0;
}

Log.Console = false;
PrefsStore.Current = new PrefsStore();
ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
var h = new HeadlessHost();
h.Engine.Scenes.AddProvider(new ContentLibrary());
SavedData.CurrentLevel = 5;
var scene = h.Engine.Scenes.LoadNow("MainScene");
h.Run(10);
var car = scene.FindPath("/Car")!;
car.SetActive(true);
var spot = scene.FindPath("/Environment/Street/CarSpot")!.transform;
car.transform.SetPositionAndRotation(spot.position, spot.rotation);
var body = car.GetComponent<Rigidbody>()!;
body.isKinematic = false;
var controller = car.GetComponent<CarController>()!;
controller.enabled = true;
var ai = car.GetComponent<CarAIController>()!;
// Round the block the way the traffic goes (no turning back in the street): along the house side
// past the town, down the west street, along the far street and up the east one.
var ends = new[] { "NW", "SW", "SE", "NE" }.Select(n => scene.FindPath("/Roads/" + n)!.transform).ToArray();
int leg = 0;
ai.SetDestination(ends[0]);
ai.StartDriving();
var traffic = scene.FindPath("/Traffic/Cars")!.transform.Children.Count;

var start = h.Engine.GetSystem<StepStart>();
var end = h.Engine.GetSystem<StepEnd>();
void Drive()
{
    if (ai.reachedEnd && MathF.Abs(controller.speed) < 0.1f) { leg++; ai.SetDestination(ends[leg % ends.Length]); ai.StartDriving(); }
}
for (int i = 0; i < 600; i++) { Drive(); h.Frame(); }    // warm up
start.times.Clear();
var frames = new List<double>();
var sw = new Stopwatch();
float travelled = 0; var last = car.transform.position;
for (int i = 0; i < 3600; i++)
{
    Drive();
    sw.Restart();
    h.Frame();
    frames.Add(sw.Elapsed.TotalMilliseconds);
    travelled += Vector3.Distance(last, car.transform.position);
    last = car.transform.position;
    if (i % 600 == 0) Console.WriteLine($"  {i / 60} s: at ({car.transform.position.X:0}, {car.transform.position.Z:0}), {controller.speed:0.0} units/s, leg {leg}");
}
var physics = h.Engine.GetSystem<PhysicsWorld>();
Console.WriteLine($"MainScene with the family car driving ({travelled:0} units in 60 s of game time, {leg} legs) and {traffic} traffic cars, {physics.PairCount} trigger pairs now");
Console.WriteLine($"physics step: {Stat(start.times)}");
Console.WriteLine($"frame (1/60 s, game logic): {Stat(frames)}");
return 0;

/// <summary>Marks the start of the systems' physics step (it runs just before the physics world).</summary>
sealed class StepStart : EngineSystem
{
    public override int Order => -1;
    public readonly List<double> times = new();
    internal readonly Stopwatch watch = new();
    public override void FixedStep(float dt) => watch.Restart();
}

/// <summary>Reads the time since <see cref="StepStart"/>, just after the physics world.</summary>
sealed class StepEnd : EngineSystem
{
    public override int Order => 1;
    public override void FixedStep(float dt)
    {
        var s = Engine.GetSystem<StepStart>();
        s.times.Add(s.watch.Elapsed.TotalMilliseconds);
    }
}
