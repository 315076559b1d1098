// Plays every level of the gameplay scene headless in one process, the way
// `--headless --autoplay --level N` does, and prints one line per level and the total: the scene
// build, game time over wall time, game logic per frame (median and 99th percentile) and the
// bytes allocated per frame (on average, which takes in each level's start, and in the median and the
// 90th percentile frame: the steady state). Then it plays the levels again with the frame cut into sections and
// prints where the time went.
// Run: dotnet run -c Release --project bench/LevelsBench [-- firstLevel lastLevel] [per-level] [first-sections] [first-only] [first-frame]
// (BELLARUNE_BENCH_JIT=1: each level also prints what the JIT compiled during its play, its slowest frames, the play
// in tenths and the play thread's processor time; BELLARUNE_BENCH_JIT=2 adds the runtime's JIT events, each compile
// with its tier and its time, by type; BELLARUNE_BENCH_JIT_LIST=file writes them out one a line;
// BELLARUNE_BENCH_PERFTIME=1 prints each play's start and end on the monotonic clock, for `perf record -k
// CLOCK_MONOTONIC` and `perf report --time`.)
// (per-level: the warm pass also prints each level's costliest sections; first-sections: the first
// pass is cut into sections too, which slows it, all of them for one level alone; first-frame: each
// level's first frame of play alone).
// A new build of the game meshes its people again on their first frame (the cache is per build):
// run it twice after a build to measure a start as players have it.
using System.Diagnostics;
using System.Globalization;
using Bellarune.Game;
using Bellarune.Platform;

bool perLevel = args.Contains("per-level");
// first-sections: the first pass is cut into sections too (its times then include the sections' own cost).
bool firstSections = args.Contains("first-sections");
// first-only: the first pass alone, without the warm pass after it.
bool firstOnly = args.Contains("first-only");
// first-frame: each level's first frame of play alone is cut into sections and its costliest printed.
bool firstFrame = args.Contains("first-frame");
var numbers = args.Where(a => a is not ("per-level" or "first-sections" or "first-only" or "first-frame")).ToArray();
int first = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 0;
int last = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 34;
var ic = CultureInfo.InvariantCulture;

Log.Console = false;
// As the game runs: bodies and content from the cache when an earlier run made them
// (BELLARUNE_BENCH_NOCACHE=1 leaves it off, to measure a first start on a new machine).
if (Environment.GetEnvironmentVariable("BELLARUNE_BENCH_NOCACHE") != "1") DiskCache.Open();
ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
var root = ContentLibrary.FindRoot() ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, load average {LoadAverage()}, cache {DiskCache.Folder ?? "off"}");

using var jitWatch = Environment.GetEnvironmentVariable("BELLARUNE_BENCH_JIT") == "2" ? new JitWatch() : null;
var total = Stopwatch.StartNew();
var library = new ContentLibrary(root);
var all = new List<double>();
double playedGame = 0, playedWall = 0;
int reached = 0;
for (int level = first; level <= last; level++)
{
    var firstProfile = firstSections ? new FrameProfile() : null;
    var frameProfile = firstFrame && firstProfile == null ? new FrameProfile() : null;
    var r = Play(level, library, firstProfile, jitWatch, frameProfile);
    all.AddRange(r.frames);
    playedGame += r.game;
    playedWall += r.wall;
    if (r.outcome == AutoplayOutcome.GoodJob) reached++;
    r.frames.Sort();
    Console.WriteLine(string.Format(ic,
        "level {0,2}: {1,-8} game {2,6:0.0} s  wall {3,5:0.00} s  {4,5:0}x  build {5,6:0.0} ms  logic median {6:0.000} ms p99 {7:0.000} ms  {8,6:0.0} KB/frame (median {9:0} B, 90% {10:0} B)",
        level, r.outcome == AutoplayOutcome.GoodJob ? "good-job" : r.outcome.ToString().ToLowerInvariant(), r.game, r.wall, r.game / r.wall,
        r.build, Pct(r.frames, 0.5), Pct(r.frames, 0.99), r.bytesPerFrame / 1024.0, r.bytesMedian, r.bytes90));
    if (firstProfile != null) Console.WriteLine("  " + Costliest(firstProfile));
    // One level alone: its whole table of sections.
    if (firstProfile != null && first == last)
        foreach (var (name, ms, calls, bytes) in firstProfile.Top(25))
            Console.WriteLine(string.Format(ic, "  {0,8:0.0000} ms  {1,6:0.0} calls  {2,8:0} B  {3}", ms, calls, bytes, name));
    if (frameProfile != null)
        Console.WriteLine("  first frame: " + string.Join(", ", frameProfile.Top(12).Select(s => string.Format(ic, "{0} {1:0.00} ms", s.name, s.msPerFrame))));
}
all.Sort();
Console.WriteLine(string.Format(ic,
    "all {0} levels: {1} good-job, {2:0.0} s wall in total (loads included), {3:0.0} s of game in {4:0.0} s of play ({5:0}x); logic median {6:0.000} ms p99 {7:0.000} ms",
    last - first + 1, reached, total.Elapsed.TotalSeconds, playedGame, playedWall, playedGame / playedWall, Pct(all, 0.5), Pct(all, 0.99)));

if (firstOnly) return 0;

// Where the time goes: every level again, the frame cut into sections.
var profile = new FrameProfile();
double profGame = 0, profWall = 0, profFrames = 0;
var plain = new List<double>();
for (int level = first; level <= last; level++)
{
    var own = new FrameProfile();
    var r = Play(level, library, own, null);
    profGame += r.game; profWall += r.wall; profFrames += r.frames.Count;
    profile.Add(own);
    if (!perLevel) continue;
    r.frames.Sort();
    Console.WriteLine(string.Format(ic, "level {0,2} warm: {1,5:0}x  logic median {2:0.000} ms p99 {3:0.000} ms  {4,6:0.0} KB/frame; {5}",
        level, r.game / r.wall, Pct(r.frames, 0.5), Pct(r.frames, 0.99), r.bytesPerFrame / 1024.0,
        Costliest(own)));
}
Console.WriteLine(string.Format(ic, "again with warm code and the frame cut into sections: {0:0.0} s of game in {1:0.00} s ({2:0}x), {3:0.000} ms a frame on average",
    profGame, profWall, profGame / profWall, profWall * 1000 / Math.Max(1, profFrames)));
Console.WriteLine($"sections of the frame over {profile.Frames} frames (ms, calls and bytes allocated per frame), by time:");
foreach (var (name, ms, calls, bytes) in profile.Top(20))
    Console.WriteLine(string.Format(ic, "  {0,8:0.0000} ms  {1,6:0.0} calls  {2,8:0} B  {3}", ms, calls, bytes, name));
Console.WriteLine("by allocation:");
foreach (var (name, ms, calls, bytes) in profile.Top(12, byBytes: true))
    Console.WriteLine(string.Format(ic, "  {0,8:0.0000} ms  {1,6:0.0} calls  {2,8:0} B  {3}", ms, calls, bytes, name));
return 0;

static (AutoplayOutcome outcome, double game, double wall, double build, List<double> frames, double bytesPerFrame, double bytesMedian, double bytes90) Play(int level, ContentLibrary library, FrameProfile? profile, JitWatch? watch, FrameProfile? firstFrame = null)
{
    PrefsStore.Current = new PrefsStore();
    SavedData.RequestedLevel = level;
    var host = new HeadlessHost();
    // As `--headless` runs: nothing is drawn, so nothing is made only for the picture.
    host.Engine.Draws = false;
    host.Engine.Scenes.AddProvider(library);
    var sw = Stopwatch.StartNew();
    host.Engine.Scenes.LoadNow("MainScene");
    double build = sw.Elapsed.TotalMilliseconds;
    host.Engine.Profile = profile;
    var driver = Autoplay.Start(host.Engine);
    driver.TimeLimit = 1800;
    var frames = new List<double>(8192);
    var frameBytes = new List<double>(8192);
    var frameJit = new List<long>(8192);
    var frameEnds = new List<DateTime>(8192);
    watch?.Begin();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
    double jitMs0 = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
    int gc0 = GC.CollectionCount(0);
    double cpu0 = ThreadCpu.Seconds();
    var play = Stopwatch.StartNew();
    while (driver.Outcome == AutoplayOutcome.Playing && frames.Count < 60 * 1800)
    {
        long b = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        if (firstFrame != null) host.Engine.Profile = frames.Count == 0 ? firstFrame : profile;
        host.Frame();
        frames.Add((Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency);
        frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - b);
        frameJit.Add(System.Runtime.JitInfo.GetCompiledMethodCount());
        if (watch != null) frameEnds.Add(DateTime.UtcNow);
    }
    double wall = play.Elapsed.TotalSeconds;
    double cpu = ThreadCpu.Seconds() - cpu0;
    watch?.End(at => { int i = frameEnds.BinarySearch(at); return i < 0 ? ~i : i; });
    frameBytes.Sort();
    if (Environment.GetEnvironmentVariable("BELLARUNE_BENCH_PERFTIME") == "1")
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  perf time {0:0.000000},{1:0.000000}",
            (Stopwatch.GetTimestamp() - play.Elapsed.Ticks * (Stopwatch.Frequency / (double)TimeSpan.TicksPerSecond)) / Stopwatch.Frequency,
            (Stopwatch.GetTimestamp() - (play.Elapsed.TotalSeconds - wall) * Stopwatch.Frequency) / Stopwatch.Frequency));
    if (Environment.GetEnvironmentVariable("BELLARUNE_BENCH_JIT") is "1" or "2")
    {
        var slow = frames.Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(8);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  jit during play: {0} methods, {1:0.0} ms; gen0 GCs {2}; frames over 2 ms: {3} taking {4:0.0} ms of {5:0.0}; slowest: {6}",
            System.Runtime.JitInfo.GetCompiledMethodCount() - jit0, System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds - jitMs0,
            GC.CollectionCount(0) - gc0, frames.Count(f => f > 2), frames.Where(f => f > 2).Sum(), frames.Sum(),
            string.Join(", ", slow.Select(f => string.Format(CultureInfo.InvariantCulture, "#{0} {1:0.0}", f.i, f.ms)))));
        // The play in tenths: the wall time of each and the methods the JIT finished in it.
        var tenths = new List<string>();
        for (int k = 0; k < 10 && frames.Count > 0; k++)
        {
            int a = frames.Count * k / 10, e = frames.Count * (k + 1) / 10;
            double ms = 0;
            for (int i = a; i < e; i++) ms += frames[i];
            long j = frameJit[e - 1] - (a == 0 ? jit0 : frameJit[a - 1]);
            tenths.Add(string.Format(CultureInfo.InvariantCulture, "{0:0}ms/{1}", ms, j));
        }
        Console.WriteLine("  by tenths of the play (ms / methods compiled): " + string.Join(" ", tenths));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  the play's own thread: {0:0.000} s of processor time in {1:0.000} s", cpu, wall));
    }
    double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Math.Max(1, frames.Count);
    host.Engine.Profile = null;
    return (driver.Outcome, driver.GameSeconds, wall, build, frames, perFrame, Pct(frameBytes, 0.5), Pct(frameBytes, 0.9));
}

static string Costliest(FrameProfile p) => string.Format(CultureInfo.InvariantCulture, "by time: {0}; by bytes: {1}",
    string.Join(", ", p.Top(5).Select(s => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.000}", s.name, s.msPerFrame))),
    string.Join(", ", p.Top(3, byBytes: true).Select(s => string.Format(CultureInfo.InvariantCulture, "{0} {1:0} B", s.name, s.bytesPerFrame))));

static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "?"; }
}
