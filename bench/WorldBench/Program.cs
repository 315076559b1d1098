using Bellarune.Desktop;
using Bellarune.Platform;

// Frame times and draw calls of the gameplay scene with the shared world, seen from the follow camera
// at the start of a few levels (house, garden, street, town), at 1280x720 in the real window.
// Run it under Xvfb on a machine without a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/WorldBench [frames]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 240;
const int Warmup = 30;
var data = Path.Combine(Path.GetTempPath(), "bellarune-worldbench");

foreach (var (level, place) in new[] { (0, "bedroom"), (7, "kitchen"), (1, "garden"), (6, "street"), (26, "hospital ward"), (16, "park") })
{
    var host = new DesktopHost(new Options { Level = level, Frames = frames, Width = 1280, Height = 720, DataDir = data, Offline = true });
    int code = host.Run();
    if (code != 0) return code;
    var times = host.FrameTimes.Skip(Warmup).OrderBy(t => t).ToArray();
    double median = times[times.Length / 2];
    double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
    int objects = Engine.CurrentOrNull?.ActiveScene.AllObjects().Count() ?? 0;
    Console.WriteLine($"level {level,2} ({place,-13}) {objects} objects, {host.DrawCalls} draw calls: median {median:0.00} ms ({1000 / median:0} fps), p99 {p99:0.00} ms");
}
return 0;
