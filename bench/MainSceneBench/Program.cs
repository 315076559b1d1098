// Builds the gameplay scene from the repository's content, first cold and then again with warm
// code, and prints the build times, the object count and the frame time of the first frames.
// Run: dotnet run -c Release --project bench/MainSceneBench
using System.Diagnostics;
using Bellarune.Game;
using Bellarune.Platform;

const int Runs = 5;
const int Frames = 300;

Log.Console = false;
// As the game runs: bodies and content from the cache when an earlier run made them
// (BELLARUNE_BENCH_NOCACHE=1 leaves it off, to measure a first start).
if (Environment.GetEnvironmentVariable("BELLARUNE_BENCH_NOCACHE") != "1") DiskCache.Open();
Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, load average {LoadAverage()}, cache {DiskCache.Folder ?? "off"}");
ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
var root = ContentLibrary.FindRoot() ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);

var host = new HeadlessHost();
var library = new ContentLibrary(root);
host.Engine.Scenes.AddProvider(library);

var sw = Stopwatch.StartNew();
var scene = host.Engine.Scenes.LoadNow("MainScene");
double cold = sw.Elapsed.TotalMilliseconds;
int objects = scene.AllObjects().Count();

var warm = new List<double>();
for (int i = 0; i < Runs; i++)
{
    sw.Restart();
    host.Engine.Scenes.LoadNow("MainScene");
    warm.Add(sw.Elapsed.TotalMilliseconds);
}

// The same with the files parsed again (the code warm): what the YAML costs apart from the JIT.
var reparse = new List<double>();
for (int i = 0; i < 3; i++)
{
    library.ClearCache();
    sw.Restart();
    host.Engine.Scenes.LoadNow("MainScene");
    reparse.Add(sw.Elapsed.TotalMilliseconds);
}
reparse.Sort();

// The first frame after a load (every component's Start), then the level controller's first frames.
sw.Restart();
host.Frame();
double firstFrame = sw.Elapsed.TotalMilliseconds;
sw.Restart();
host.Run(Frames);
double perFrame = sw.Elapsed.TotalMilliseconds / Frames;

warm.Sort();
Console.WriteLine($"MainScene: {objects} objects, {GameManager.Instance?.level.Length ?? 0} level roots");
Console.WriteLine($"build, cold:           {cold,8:0.0} ms");
Console.WriteLine($"build, warm (median):  {warm[Runs / 2],8:0.0} ms   (best {warm[0]:0.0}, worst {warm[^1]:0.0})");
Console.WriteLine($"parse + build, warm:   {reparse[1],8:0.0} ms   (the files read and parsed again; cold minus this is mostly the JIT)");
Console.WriteLine($"first frame:           {firstFrame,8:0.0} ms   (bodies: {BodyMeshCache.Read} read from the cache, {BodyMeshCache.Meshed} meshed)");
Console.WriteLine($"logic per frame:       {perFrame,8:0.000} ms   over {Frames} frames, headless");

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "?"; }
}
