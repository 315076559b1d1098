// Builds a generated content scene of 10,000 objects (components, prefab instances, references)
// and prints objects per second and peak memory. Run: dotnet run -c Release --project bench/ContentBench
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Bellarune.Platform;

// Writes a content tree to a temporary folder with Generate, then times the library over it: YAML
// reading alone, a first load, repeated loads with and without parsed files, run-time prefab
// instances and a background load driven by frames. The steps share one library and one stopwatch,
// so their order matters: each restarts the watch and depends on whether the cache was just filled
// or cleared. Check confirms loaded scenes against the count Generate returned. Results print at
// the end, and the folder is deleted even when a step throws.
const int Roots = 100, ChildrenPerRoot = 99;   // 1 + 100 * (1 + 99) = 10,001 objects
const int Runs = 5;

// The process id keeps two benches running at once out of each other's folder.
var top = Path.Combine(Path.GetTempPath(), "bellarune-content-bench-" + Environment.ProcessId);
var root = Path.Combine(top, "content");
try
{
    int objects = Generate(root);
    Log.Console = false;
    // Made before the stopwatch starts, so its setup is not counted in the first load.
    new HeadlessHost();

    var sw = Stopwatch.StartNew();
    var text = File.ReadAllText(Path.Combine(root, "scenes", "Bench.yaml"));
    var parser = new YamlDotNet.Core.Parser(new StringReader(text));
    int events = 0;
    while (parser.MoveNext()) events++;
    Console.WriteLine($"YAML reader alone:               {sw.Elapsed.TotalMilliseconds:0} ms for {text.Length / 1024} KiB ({events} events)");

    sw.Restart();
    // The library's construction and type registration fall inside the first load's time.
    var cold = new ContentLibrary(root);
    cold.AddAssembly(typeof(BenchPart).Assembly);
    var scene = cold.LoadScene("Bench");
    double coldSeconds = sw.Elapsed.TotalSeconds;
    Check(scene, objects);

    // Again with warm code: the files read anew each time (parse+build), then kept parsed (build only).
    var pauseBefore = GC.GetTotalPauseDuration();
    long allocatedBefore = GC.GetTotalAllocatedBytes();
    var times = new List<double>();
    long peakHeap = 0;
    using var sampling = new CancellationTokenSource();
    // Samples the heap about once a millisecond without forcing a collection, so the peak includes
    // garbage not yet collected; a spike between two samples goes unseen.
    var sampler = Task.Run(() =>
    {
        while (!sampling.IsCancellationRequested) { peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false)); Thread.Sleep(1); }
    });
    for (int i = 0; i < Runs; i++)
    {
        // Lets go of the previous scene first; otherwise this variable would keep it alive during
        // the load and raise the sampled peak.
        scene = null!;
        // Makes the load parse again. The later build-only loop omits this call, and that is the
        // only difference in what the two loops time.
        cold.ClearCache();
        sw.Restart();
        scene = cold.LoadScene("Bench");
        times.Add(sw.Elapsed.TotalSeconds);
    }
    sampling.Cancel();
    // The sampler must have ended before peakHeap is printed, as it writes that variable from
    // another thread.
    sampler.Wait();
    Check(scene, objects);
    var pauses = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds / Runs;
    var allocatedPerLoad = (GC.GetTotalAllocatedBytes() - allocatedBefore) / Runs;
    var buildTimes = new List<double>();
    for (int i = 0; i < Runs; i++)
    {
        scene = null!;
        sw.Restart();
        scene = cold.LoadScene("Bench");
        buildTimes.Add(sw.Elapsed.TotalSeconds);
    }
    Check(scene, objects);

    // Memory: one built scene, and the parsed files the library keeps.
    long withBoth = GC.GetTotalMemory(true);
    // Keeps the scene reachable through the forced collection above. Without it the JIT may treat
    // the variable as dead after Check, and the scene's memory would be missing from withBoth.
    GC.KeepAlive(scene);
    scene = null!;
    long withFiles = GC.GetTotalMemory(true);
    // Each measurement drops one more thing: withBoth - withFiles is the scene, withFiles -
    // withNothing the parsed files. Clearing the cache before dropping the scene would mix the
    // two.
    cold.ClearCache();
    long withNothing = GC.GetTotalMemory(true);
    GC.KeepAlive(cold);

    // Prefab instances made at run time (the crate: two objects, an override-free instance).
    var spawnHost = new HeadlessHost();
    var spawnParent = new SceneObject("Spawned");
    // One untimed instance first, because the cache was just cleared: the timed loop then leaves
    // out reading and parsing the prefab.
    cold.Instantiate("crate", spawnParent.transform);
    sw.Restart();
    const int Spawns = 5000;
    for (int i = 0; i < Spawns; i++) cold.Instantiate("crate", spawnParent.transform);
    double spawnSeconds = sw.Elapsed.TotalSeconds;

    // A background load through the scene manager, as the loading screen sees it.
    var host = new HeadlessHost();
    // A new library has nothing parsed yet, so the background load covers parsing as well as
    // building.
    var lib = new ContentLibrary(root);
    lib.AddAssembly(typeof(BenchPart).Assembly);
    host.Engine.Scenes.AddProvider(lib);
    var op = SceneManager.LoadSceneAsync("Bench");
    int frames = 0;
    // The load advances as frames run; the loop has no frame limit and ends only when isDone turns
    // true.
    while (!op.isDone) { host.Frame(); frames++; }

    using var self = Process.GetCurrentProcess();
    static string MiB(long bytes) => $"{bytes / 1048576.0:0.0} MiB";
    Console.WriteLine($"objects per scene:               {objects}");
    Console.WriteLine($"first load (parse+build, cold):  {coldSeconds * 1000:0} ms = {objects / coldSeconds:0} objects/s");
    Console.WriteLine($"parse+build (warm code):         median {Median(times) * 1000:0} ms = {objects / Median(times):0} objects/s, GC pauses {pauses:0} ms");
    Console.WriteLine($"build only (files kept parsed):  median {Median(buildTimes) * 1000:0} ms = {objects / Median(buildTimes):0} objects/s");
    Console.WriteLine($"run-time prefab instances:       {Spawns / spawnSeconds:0} instances/s ({2 * Spawns / spawnSeconds:0} objects/s)");
    Console.WriteLine($"background load:                 {frames} frames at a {SceneManagerCore.FrameBudget.TotalMilliseconds:0} ms budget");
    Console.WriteLine($"GC heap held by a built scene:   {MiB(withBoth - withFiles)}");
    Console.WriteLine($"parsed files kept by the library: {MiB(withFiles - withNothing)}");
    Console.WriteLine($"GC heap peak while loading:      {MiB(peakHeap)} (allocated per parse+build: {MiB(allocatedPerLoad)})");
    Console.WriteLine($"process peak working set:        {MiB(self.PeakWorkingSet64)}");
}
finally
{
    // A folder that can't be deleted must not replace the results, or an exception already on its
    // way out, with an IOException.
    try { Directory.Delete(top, true); } catch (IOException) { }
}

// Sorts a copy, leaving the list in run order. Five values give index 2, the middle one; an even
// count gives the upper of the two middle values, and an empty list throws.
static double Median(List<double> xs) { var s = xs.Order().ToList(); return s[s.Count / 2]; }

static void Check(Scene scene, int expected)
{
    int n = scene.AllObjects().Count();
    if (n != expected) throw new Exception($"built {n} objects, expected {expected}");
    // Item6 is a plain child (6 % 4 is 2) whose next names Item7, a prefab instance written after
    // it, so this also proves that forward references resolve.
    var part = scene.FindPath("World/Group42/Item6")!.GetComponent<BenchPart>()!;
    if (part.next == null || part.group == null) throw new Exception("references were not set");
}

// Every fourth child is a two-object prefab instance; references point to siblings, forward and back.
static int Generate(string root)
{
    Directory.CreateDirectory(Path.Combine(root, "scenes"));
    Directory.CreateDirectory(Path.Combine(root, "prefabs"));
    Directory.CreateDirectory(Path.Combine(root, "assets"));
    File.WriteAllText(Path.Combine(root, "assets", "bench.yaml"),
        "assets:\n  - BenchLook: { name: wood, tint: \"#C8A27A\" }\n  - BenchLook: { name: cloth, tint: [0.2, 0.4, 0.8, 1] }\n");
    File.WriteAllText(Path.Combine(root, "prefabs", "crate.yaml"), """
        objects:
          - name: Crate
            components:
              - BenchPart: { weight: 2, look: wood, next: ./Lid }
            children:
              - name: Lid
                position: [0, 0.5, 0]
                components:
                  - BenchPart: { weight: 0.5, look: cloth, group: .. }
        """);
    var sb = new StringBuilder("objects:\n  - name: World\n    children:\n");
    // Starts at 1 for World itself.
    int count = 1;
    for (int g = 0; g < Roots; g++)
    {
        sb.Append($"      - name: Group{g}\n        position: [{g}, 0, 0]\n        components:\n          - BenchGroup: {{ first: ./Item0, label: group{g} }}\n        children:\n");
        count++;
        int made = 0;
        // Bounded by objects made, not by i, since a prefab item adds two. Four items make five
        // objects: Item0 to Item75 give 95, and Item76 to Item79 the last four.
        for (int i = 0; made < ChildrenPerRoot; i++)
        {
            // The second test keeps the total exact: at Item79 made is 98, a crate would give 100,
            // so a plain child is written instead.
            if (i % 4 == 3 && made + 2 <= ChildrenPerRoot)
            {
                // The instance takes the name Item{i} in place of Crate, which is what lets the
                // sibling before it find it by path.
                sb.Append($"          - prefab: crate\n            name: Item{i}\n            position: [0, {i * 0.1f}, 1]\n");
                sb.Append($"            overrides:\n              \":BenchPart.weight\": {i}\n              \"Lid:BenchPart.tags\": [a, b]\n");
                made += 2;
            }
            else
            {
                // The last child points back to Item0, as no later sibling exists.
                int next = made + 1 < ChildrenPerRoot ? i + 1 : 0;
                sb.Append($"          - name: Item{i}\n            position: [{i * 0.5f}, 0, {i * 0.25f}]\n            rotation: [0, {i * 3}, 0]\n");
                sb.Append($"            components:\n              - BenchPart:\n                  weight: {i * 0.5f}\n                  look: {(i % 2 == 0 ? "wood" : "cloth")}\n");
                sb.Append($"                  next: ../Item{next}\n                  group: /World/Group{g}\n                  mode: {(BenchMode)(i % 3)}\n                  offset: [1, 2, 3]\n");
                sb.Append($"                  tags: [x, y, z]\n                  spring: {{ stiffness: {i}, damping: 0.5 }}\n");
                made += 1;
            }
        }
        count += made;
    }
    File.WriteAllText(Path.Combine(root, "scenes", "Bench.yaml"), "scene: Bench\n" + sb);
    return count;
}

public enum BenchMode { Idle, Walk, Run }

/// <summary>
/// Neither asset nor component: it is filled from the mapping written inline under spring.
/// </summary>
public sealed class BenchSpring
{
    public float stiffness, damping;
}

/// <summary>
/// Parts refer to these by name, wood or cloth, as declared in assets/bench.yaml.
/// </summary>
public sealed class BenchLook : Asset
{
    public Color tint;
}

/// <summary>
/// Its fields cover the kinds of value the loader must convert: numbers, an asset by name, paths to
/// objects, an enum by name, a vector, a list and a nested object. References the YAML leaves out
/// stay null, such as group on the crate's root.
/// </summary>
public sealed class BenchPart : Component
{
    public float weight;
    public BenchLook? look;
    public Transform? next;
    public SceneObject? group;
    public BenchMode mode;
    public Vector3 offset;
    public List<string> tags = new();
    public BenchSpring? spring;
}

public sealed class BenchGroup : Component
{
    /// <summary>
    /// The YAML gives only the path of an object, ./Item0; the loader has to find the BenchPart on
    /// it.
    /// </summary>
    public BenchPart? first;
    public string label = "";
}
