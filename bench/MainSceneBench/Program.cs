// Builds the gameplay scene from the repository's content, first cold and then again with warm
// code, and prints the build times, the object count and the frame time of the first frames.
// Run: dotnet run -c Release --project bench/MainSceneBench [warm reloads] [sections]
// BELLARUNE_BENCH_GC=1 also prints each collection of the warm reloads and their allocations by type.
// "sections" also cuts the cold load and the warm ones into their parts (the build's, the swap's).
using System.Diagnostics;
using Bellarune.Game;
using Bellarune.Platform;

// An argument sets the number of warm reloads (more of them for a sampling profile).
int Runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
bool sections = args.Contains("sections");
var coldProfile = sections ? new FrameProfile { Frames = 1 } : null;
var warmProfile = sections ? new FrameProfile { Frames = Runs } : null;
var reparseProfile = sections ? new FrameProfile { Frames = 3 } : null;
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

host.Engine.Profile = coldProfile;
var sw = Stopwatch.StartNew();
var scene = host.Engine.Scenes.LoadNow("MainScene");
double cold = sw.Elapsed.TotalMilliseconds;
// What the JIT did up to here, on all threads and from the start of the process: first compiles
// of code that has no precompiled form (the runtime's generics over the game's types and the like)
// and the tiered JIT's optimised recompiles of hot code, which run on its own thread.
long coldJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
double coldJitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
int objects = scene.AllObjects().Count();

host.Engine.Profile = warmProfile;
// BELLARUNE_BENCH_GC=1: each collection during the warm loads, and what they allocate by type.
using var gcWatch = Environment.GetEnvironmentVariable("BELLARUNE_BENCH_GC") == "1" ? new GcWatch() : null;
if (gcWatch != null) gcWatch.On = true;
var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var gcBefore = (g0: GC.CollectionCount(0), g1: GC.CollectionCount(1), g2: GC.CollectionCount(2), pause: GC.GetTotalPauseDuration(), bytes: GC.GetTotalAllocatedBytes());
var warm = new List<double>();
var warmCpu = new List<double>();
for (int i = 0; i < Runs; i++)
{
    double cpu0 = ThreadCpuMs();
    sw.Restart();
    host.Engine.Scenes.LoadNow("MainScene");
    warm.Add(sw.Elapsed.TotalMilliseconds);
    warmCpu.Add(ThreadCpuMs() - cpu0);
}
host.Engine.Profile = null;
double cpuWarm = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Runs;
if (gcWatch != null) gcWatch.On = false;
var gcWarm = (g0: GC.CollectionCount(0) - gcBefore.g0, g1: GC.CollectionCount(1) - gcBefore.g1, g2: GC.CollectionCount(2) - gcBefore.g2,
    pause: (GC.GetTotalPauseDuration() - gcBefore.pause).TotalMilliseconds, mb: (GC.GetTotalAllocatedBytes() - gcBefore.bytes) / 1048576.0);

// The same with the files parsed again (the code warm): what the YAML costs apart from the JIT.
var reparse = new List<double>();
host.Engine.Profile = reparseProfile;
for (int i = 0; i < 3; i++)
{
    library.ClearCache();
    sw.Restart();
    host.Engine.Scenes.LoadNow("MainScene");
    reparse.Add(sw.Elapsed.TotalMilliseconds);
}
reparse.Sort();
host.Engine.Profile = null;

// The first frame after a load (every component's Start), then the level controller's first frames.
sw.Restart();
host.Frame();
double firstFrame = sw.Elapsed.TotalMilliseconds;
sw.Restart();
host.Run(Frames);
double perFrame = sw.Elapsed.TotalMilliseconds / Frames;

warm.Sort();
warmCpu.Sort();
Console.WriteLine($"MainScene: {objects} objects, {GameManager.Instance?.level.Length ?? 0} level roots");
Console.WriteLine($"build, cold:           {cold,8:0.0} ms   (JIT since the start: {coldJitMethods} methods, {coldJitMs:0} ms)");
Console.WriteLine($"build, warm (median):  {warm[Runs / 2],8:0.0} ms   (best {warm[0]:0.0}, worst {warm[^1]:0.0})");
Console.WriteLine($"  processor time:      {warmCpu[Runs / 2],8:0.0} ms median on the loading thread (best {warmCpu[0]:0.0}, worst {warmCpu[^1]:0.0}; its collections included), {cpuWarm:0.0} ms a load on all threads: steadier than the wall time on a busy machine");
Console.WriteLine($"  garbage collection:  {gcWarm.pause / Runs,8:0.0} ms paused a warm load; {gcWarm.mb / Runs:0.0} MB allocated; collections over the {Runs}: {gcWarm.g0} gen0, {gcWarm.g1} gen1, {gcWarm.g2} gen2");
Console.WriteLine($"parse + build, warm:   {reparse[1],8:0.0} ms   (the files read and parsed again; cold minus this is mostly the JIT)");
Console.WriteLine($"first frame:           {firstFrame,8:0.0} ms   (bodies: {BodyMeshCache.Read} read from the cache, {BodyMeshCache.Meshed} meshed)");
Console.WriteLine($"logic per frame:       {perFrame,8:0.000} ms   over {Frames} frames, headless");
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"memory:                {self.PeakWorkingSet64 / 1048576.0,8:0} MB peak working set, {self.WorkingSet64 / 1048576.0:0} MB at the end; managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB");
gcWatch?.Print(Runs);
if (coldProfile != null) PrintSections("the cold load", coldProfile);
if (warmProfile != null) PrintSections($"a warm load (average of {Runs})", warmProfile);
if (reparseProfile != null) PrintSections("a load with the files read again (average of 3)", reparseProfile);

static void PrintSections(string what, FrameProfile profile)
{
    Console.WriteLine($"sections of {what} (ms, calls and bytes allocated per load), by time:");
    foreach (var (name, ms, calls, bytes) in profile.Top(24))
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "  {0,8:0.00} ms  {1,7:0} calls  {2,11:0} B  {3}", ms, calls, bytes, name));
}

// The calling thread's own processor time (Linux), which a busy machine's other work does not add to.
static double ThreadCpuMs()
{
    if (!OperatingSystem.IsLinux()) return 0;
    var ts = new TimeSpec();
    return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, ref ts) == 0 ? ts.sec * 1000.0 + ts.nsec / 1e6 : 0;
}

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, ref TimeSpec ts);

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "?"; }
}

struct TimeSpec { public long sec, nsec; }
