using System.Globalization;
using Bellarune.Desktop;
using Bellarune.Platform;

// Frame times and draw calls of the gameplay scene with the shared world in the real window at 1280x720.
// Run it under Xvfb on a machine without a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/WorldBench [frames] [sections]
//     the follow camera at the start of a few levels (house, garden, street, town);
//     (or only the levels named after the frames); "sections" also prints where a frame's time goes
//   ... bench/WorldBench play LEVEL... [sections]
//     each level played by autoplay to its good-job box at a fixed 1/60 s a frame: the whole run, and
//     its busiest moment (the 4 s with the slowest median frame)
//   ... bench/WorldBench at LEVEL SECONDS [shot.png] [sections] [drawn]
//     the level played by autoplay to SECONDS of game time, then the next 4 s measured (and cut
//     into sections) alone: a quick look at one busy moment, with a screenshot of its last frame;
//     "sections" also prints the slowest frames against a median one
//   ... bench/WorldBench memory [FIRST] [COUNT]
//     COUNT levels (default 6) from level FIRST (default 0) played in a row by autoplay in one
//     window at the window's own pace, through the good-job box and Next as a player goes on: the
//     process's resident memory sampled every 0.25 s and printed at each level's good-job box with
//     that level's peak (the load before it included), the managed heap and the C allocator's
//     share; then the peak of the whole run and what handing memory back at the scene changes cost.
//     A new build meshes its people again in the first level (the cache is per build): run it twice.
var ic = CultureInfo.InvariantCulture;
bool sections = args.Contains("sections");
// "at" runs the game undrawn up to 20 s before the moment, unless "drawn" asks for every frame drawn:
// drawn for only 2 s, the drawing code was still on the JIT's profiling tier in the measured frames.
bool drawn = args.Contains("drawn");
var rest = args.Where(a => a != "sections" && a != "drawn").ToArray();
const int Warmup = 30;
const int Window = 240;
var data = Path.Combine(Path.GetTempPath(), "bellarune-worldbench");
Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, load average {LoadAverage()}");

if (rest.Length == 8 && rest[0] == "crop")
{
    // crop in.png x y w h scale out.png: a corner of a screenshot, magnified, to look at closely.
    var img = Raylib_cs.Raylib.LoadImage(rest[1]);
    int[] v = rest.Skip(2).Take(5).Select(a => int.Parse(a, ic)).ToArray();
    Raylib_cs.Raylib.ImageCrop(ref img, new Raylib_cs.Rectangle(v[0], v[1], v[2], v[3]));
    Raylib_cs.Raylib.ImageResizeNN(ref img, v[2] * v[4], v[3] * v[4]);
    return Raylib_cs.Raylib.ExportImage(img, rest[7]) ? 0 : 1;
}

if (rest.Length is 3 or 4 && rest[0] == "diff")
{
    // Two screenshots of the same frame: the mean difference per channel (of 255) and the share of
    // pixels where a channel differs by more than 24.
    var a = Raylib_cs.Raylib.LoadImage(rest[1]);
    var b = Raylib_cs.Raylib.LoadImage(rest[2]);
    if (a.Width != b.Width || a.Height != b.Height || a.Width == 0) { Console.Error.WriteLine("error: the pictures differ in size or could not be read"); return 1; }
    Raylib_cs.Raylib.ImageFormat(ref a, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
    Raylib_cs.Raylib.ImageFormat(ref b, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
    double sum = 0; long big = 0; int n = a.Width * a.Height;
    unsafe
    {
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        for (int i = 0; i < n; i++)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++) { int d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]); sum += d; worst = Math.Max(worst, d); }
            if (worst > 24) big++;
            // The optional picture of the difference: where it is, magnified four times.
            for (int c = 0; c < 3; c++) pa[i * 4 + c] = (byte)Math.Min(255, 4 * Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
        }
    }
    if (rest.Length == 4) Raylib_cs.Raylib.ExportImage(a, rest[3]);
    Console.WriteLine(string.Format(ic, "mean difference {0:0.000} of 255, {1:0.000}% of pixels differ by more than 24", sum / (n * 3.0), 100.0 * big / n));
    return 0;
}

if (rest.Length > 0 && rest[0] == "play")
{
    foreach (var level in rest.Skip(1).Select(a => int.Parse(a, ic)))
    {
        var profile = sections ? new FrameProfile() : null;
        var host = new DesktopHost(new Options { Level = level, Frames = 60 * 600, Autoplay = true, Width = 1280, Height = 720, DataDir = data, Offline = true })
        { StopWhenAutoplayEnds = true, Profile = profile };
        int code = host.Run();
        if (code != 0) return code;
        var all = host.FrameTimes.Skip(Warmup).ToArray();
        // The busiest moment: the run of frames with the slowest median.
        int at = 0; double worst = 0;
        for (int i = 0; i + Window <= all.Length; i += 30)
        {
            double m = Median(all.AsSpan(i, Window).ToArray());
            if (m > worst) { worst = m; at = i; }
        }
        var busy = all.AsSpan(at, Math.Min(Window, all.Length)).ToArray();
        Console.WriteLine(string.Format(ic, "level {0,2}: {1}, {2} frames ({3:0.0} s of game), median {4:0.00} ms p99 {5:0.00} ms; busiest 4 s (from {6:0.0} s): median {7:0.00} ms ({8:0} fps) p99 {9:0.00} ms; processor {10:0.0} ms a frame (all threads), {11:0.00} KB allocated a frame; load average {12}",
            level, host.AutoplayOutcome?.ToString() ?? "?", all.Length + Warmup, (all.Length + Warmup) / 60.0, Median(all), Pct(all, 0.99),
            (at + Warmup) / 60.0, worst, 1000 / worst, Pct(busy, 0.99), host.CpuMsPerFrame, host.BytesPerFrame / 1024.0, LoadAverage()));
        if (profile != null) PrintSections(profile);
    }
    return 0;
}

if (rest.Length > 0 && rest[0] == "memory")
{
    int level = rest.Length > 1 ? int.Parse(rest[1], ic) : 0;
    int count = rest.Length > 2 ? int.Parse(rest[2], ic) : 6;
    return Memory.Run(level, count, Path.Combine(Path.GetTempPath(), $"bellarune-memorybench-{Environment.ProcessId}"));
}

if (rest.Length > 2 && rest[0] == "at")
{
    int level = int.Parse(rest[1], ic);
    int from = (int)(double.Parse(rest[2], ic) * 60);
    var profile = sections ? new FrameProfile() : null;
    profile?.KeepFrames(Window);
    var host = new DesktopHost(new Options { Level = level, Frames = from + Window, Autoplay = true, Width = 1280, Height = 720, DataDir = data, Offline = true, Screenshot = rest.Length > 3 ? rest[3] : null, AdaptiveRender = false })
    { Profile = profile, ProfileAfter = from, DrawFrom = drawn ? 0 : Math.Max(0, from - 1200) };
    int code = host.Run();
    if (code != 0) return code;
    // The last frame also writes the screenshot: left out.
    var busy = host.FrameTimes.Skip(from).Take(rest.Length > 3 ? Window - 1 : Window).ToArray();
    Console.WriteLine(string.Format(ic, "level {0,2} from {1:0.0} s, {2} frames: median {3:0.00} ms ({4:0} fps) p99 {5:0.00} ms; {6} draw calls, {7:0}k triangles lit; processor {8:0.0} ms a frame (all threads; the main one {11:0.0}), {9:0.00} KB allocated a frame; load average {10}",
        level, from / 60.0, busy.Length, Median(busy), 1000 / Median(busy), Pct(busy, 0.99), host.DrawCalls, host.Triangles / 1000.0, host.CpuMsPerFrame, host.BytesPerFrame / 1024.0, LoadAverage(), host.MainCpuMsPerFrame));
    Console.WriteLine($"  draws by pass (last frame): {host.DrawsByPass}; static batches rebuilt in these frames: {host.BatchRebuilds}; the last shadow map's triangles (scenery, moving things, people): {host.ShadowTriangles}; the still map of the scenery drawn {host.StillRedraws} times");
    var shadowed = busy.Where((_, i) => host.ShadowFrames[from + i]).ToArray();
    var plain = busy.Where((_, i) => !host.ShadowFrames[from + i]).ToArray();
    Console.WriteLine(string.Format(ic, "  frames that drew the shadow map: {0}, median {1:0.00} ms; the others median {2:0.00} ms; slowest {3}",
        shadowed.Length, Median(shadowed), Median(plain), string.Join(" ", busy.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(6).Select(x => $"{x.t:0}@{x.i}"))));
    if (profile != null)
    {
        PrintSections(profile);
        Console.WriteLine("  processor a frame by thread: " + string.Join(", ", host.ThreadMsPerFrame.Where(t => t.ms >= 0.05).Select(t => string.Format(ic, "{0} x{1} {2:0.0} ms", t.name, t.threads, t.ms))));
        PrintSlowFrames(profile, busy, host.ShadowFrames.Skip(from).ToArray(), host.Events.Skip(from).ToArray());
    }
    return 0;
}

int frames = rest.Length > 0 && int.TryParse(rest[0], out var f) ? f : 240;
var only = rest.Skip(1).Select(a => int.Parse(a, ic)).ToHashSet();
foreach (var (level, place) in new[] { (0, "bedroom"), (7, "kitchen"), (1, "garden"), (6, "street"), (26, "hospital ward"), (16, "park") })
{
    if (only.Count > 0 && !only.Contains(level)) continue;
    var profile = sections ? new FrameProfile() : null;
    var host = new DesktopHost(new Options { Level = level, Frames = frames, Width = 1280, Height = 720, DataDir = data, Offline = true }) { Profile = profile };
    int code = host.Run();
    if (code != 0) return code;
    var times = host.FrameTimes.Skip(Warmup).ToArray();
    int objects = Engine.CurrentOrNull?.ActiveScene.AllObjects().Count() ?? 0;
    Console.WriteLine(string.Format(ic, "level {0,2} ({1,-13}) {2} objects, {3} draw calls, {10:0}k triangles lit: median {4:0.00} ms ({5:0} fps), p99 {6:0.00} ms; processor {7:0.0} ms a frame (all threads), {8:0.00} KB allocated a frame; load average {9}",
        level, place, objects, host.DrawCalls, Median(times), 1000 / Median(times), Pct(times, 0.99), host.CpuMsPerFrame, host.BytesPerFrame / 1024.0, LoadAverage(), host.Triangles / 1000.0));
    if (profile != null) PrintSections(profile);
}
return 0;

static double Median(double[] t) => Pct(t, 0.5);

static double Pct(double[] t, double p)
{
    if (t.Length == 0) return 0;
    var s = t.OrderBy(x => x).ToArray();
    return s[Math.Min(s.Length - 1, (int)(s.Length * p))];
}

static void PrintSections(FrameProfile profile)
{
    foreach (var (name, ms, calls, bytes) in profile.Top(14))
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,8:0.000} ms {1,8:0} B  {2}", ms, bytes, name));
    Console.WriteLine("  the shadow map's parts:");
    foreach (var (name, ms, calls, bytes) in profile.Top(1000).Where(s => s.name.StartsWith("shadow:", StringComparison.Ordinal)))
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,8:0.000} ms {1,8:0} B {2,6:0.0}x  {3}", ms, bytes, calls, name));
    Console.WriteLine("  the UI's parts:");
    foreach (var (name, ms, calls, bytes) in profile.Top(1000).Where(s => s.name.StartsWith("UI", StringComparison.Ordinal)).Take(16))
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,8:0.000} ms {1,8:0} B {2,6:0.0}x  {3}", ms, bytes, calls, name));
    Console.WriteLine("  by allocation:");
    foreach (var (name, ms, calls, bytes) in profile.Top(8, byBytes: true).Where(s => s.bytesPerFrame >= 16))
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,8:0.000} ms {1,8:0} B  {2}", ms, bytes, name));
}

// The slowest frames set against a typical one: each one's sections beside the median frame's,
// what else happened in it (a collection, the JIT), and the pattern the slow frames make.
static void PrintSlowFrames(FrameProfile profile, double[] times, bool[] shadow, FrameEvents[] events)
{
    var ic = CultureInfo.InvariantCulture;
    int n = Math.Min(times.Length, profile.FramesKept);
    if (n == 0) return;
    var median = profile.MedianSections();
    double med = Median(times.Take(n).ToArray());
    var slow = Enumerable.Range(0, n).Where(i => times[i] > med * 1.3).ToArray();
    Console.WriteLine(string.Format(ic, "  slow frames (over 1.3x the median {0:0.0} ms): {1} of {2}; at {3}", med, slow.Length, n,
        string.Join(" ", slow.Select(i => $"{i}{(shadow[i] ? "s" : "")}"))));
    if (slow.Length > 1)
        Console.WriteLine("    gaps between them: " + string.Join(" ", slow.Zip(slow.Skip(1), (a, b) => b - a)));
    Console.WriteLine(string.Format(ic, "    frames with a collection: {0}; with JIT work: {1}",
        string.Join(" ", Enumerable.Range(0, n).Where(i => events[i].gen0 > 0).Select(i => $"{i}({times[i]:0})")),
        string.Join(" ", Enumerable.Range(0, n).Where(i => events[i].compiled > 0).Select(i => $"{i}({times[i]:0})"))));
    foreach (int i in Enumerable.Range(0, n).OrderByDescending(i => times[i]).Take(5))
    {
        var parts = profile.FrameSections(i).ToList();
        // The UI's parts lie inside "draw: UI".
        double accounted = parts.Where(p => !p.name.StartsWith("UI:", StringComparison.Ordinal) && !p.name.StartsWith("shadow:", StringComparison.Ordinal)).Sum(p => p.ms);
        Console.WriteLine(string.Format(ic, "  frame {0}: {1:0.0} ms{2}; {3}; outside the sections {4:0.0} ms", i, times[i], shadow[i] ? ", drew the shadow map" : "", events[i], times[i] - accounted));
        foreach (var (name, ms) in parts.Where(p => p.ms >= 0.3 || Math.Abs(p.ms - median.GetValueOrDefault(p.name)) >= 0.3).Take(10))
            Console.WriteLine(string.Format(ic, "    {0,7:0.00} ms (median frame {1,6:0.00})  {2}", ms, median.GetValueOrDefault(name), name));
    }
}

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "?"; }
}
