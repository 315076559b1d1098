using Bellarune.Desktop;
using Bellarune.Platform;

// Triangles per character and the window's frame time with the whole cast on screen (the
// CharacterGallery scene, or the one named second: CutGallery for the wardrobe's cuts) at 1280x720.
// Run it under Xvfb on a machine without a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/CharacterBench [frames] [scene] [sections]
// ("sections" also prints where a frame's time goes: skinning, the shadow map, the draws, present).
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 240;
string scene = args.Length > 1 && args[1] != "sections" ? args[1] : "CharacterGallery";
var profile = args.Contains("sections") ? new FrameProfile() : null;
const int Warmup = 30;
var data = Path.Combine(Path.GetTempPath(), "bellarune-characterbench");
var host = new DesktopHost(new Options { Scene = scene, Frames = frames, Width = 1280, Height = 720, DataDir = data, Offline = true }) { Profile = profile };
int code = host.Run();
if (code != 0) return code;
var times = host.FrameTimes.Skip(Warmup).OrderBy(t => t).ToArray();
double median = times[times.Length / 2];
double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
Console.WriteLine($"{scene}, {host.DrawCalls} draw calls: median {median:0.00} ms ({1000 / median:0} fps), p99 {p99:0.00} ms; processor {host.CpuMsPerFrame:0.0} ms a frame (all threads), {host.BytesPerFrame / 1024:0.00} KB allocated a frame; {Environment.ProcessorCount} cores, load average {load}");
if (profile != null)
    foreach (var (name, ms, _, bytes) in profile.Top(12))
        Console.WriteLine($"    {ms,8:0.000} ms {bytes,8:0} B  {name}");
foreach (var root in Engine.CurrentOrNull?.ActiveScene.Roots ?? [])
{
    var shown = root.GetComponentsInChildren<Renderer>().Where(r => r.isVisible).ToList();
    if (root.GetComponentInChildren<Animator>() == null) continue;
    int tris = shown.Sum(r => r.mesh!.GetData().indices.Length / 3);
    Console.WriteLine($"  {root.name,-11} {tris,6} triangles in {shown.Count} meshes");
}
return 0;
