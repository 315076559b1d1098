using System.Diagnostics;
using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Platform;

// Frame times of 2,000 lit, shadow-casting primitives at 1280x720 in the real window.
// Run it under Xvfb on a machine without a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench [frames] [WIDTHxHEIGHT]
// Passes: static scenery (merged batches) seen by a still camera, the same with the camera circling
// (the shadow map is redrawn), every object as a moving one (merged again each frame), and the demo
// room from content, and the circling pass again with the 3D resolution lowered while frames are slow
// (as the game does in a window). Each pass runs in its own process with its own window.
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
string sizeArg = args.Length > 1 ? args[1] : "1280x720";
var size = sizeArg.Split('x').Select(int.Parse).ToArray();
const int Count = 2000;
const int Warmup = 30;
string[] labels = ["static, still camera", "static, circling camera", "moving objects, circling", "demo room (content)", "static, circling, adaptive"];

if (args.Length > 2)
{
    int pass = int.Parse(args[2]);
    var options = new Options { Frames = frames, Width = size[0], Height = size[1] };
    DesktopHost host;
    int code;
    if (pass == 3)
    {
        host = new DesktopHost(options with { Scene = "Demo", DataDir = Path.Combine(Path.GetTempPath(), "bellarune-renderbench") });
        code = host.Run();
    }
    else
    {
        host = new DesktopHost(options);
        if (pass == 4) host = new DesktopHost(options with { AdaptiveRender = true });
        code = host.Run(engine => Build(pass is 0 or 1 or 4, pass != 0));
    }
    if (code != 0) return code;
    var times = host.FrameTimes.Skip(Warmup).OrderBy(t => t).ToArray();
    double median = times[times.Length / 2];
    double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
    string what = pass == 3 ? "" : $" {Count} primitives";
    Console.WriteLine($"{labels[pass],-26}{what} at {size[0]}x{size[1]}, {times.Length} frames: median {median:0.00} ms ({1000 / median:0} fps), p99 {p99:0.00} ms");
    return 0;
}

for (int pass = 0; pass < labels.Length; pass++)
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!, $"\"{typeof(DesktopHost).Assembly.Location.Replace("Bellarune.Desktop.dll", "RenderBench.dll")}\" {frames} {sizeArg} {pass}")
    { RedirectStandardOutput = true, RedirectStandardError = true };
    using var p = Process.Start(psi)!;
    _ = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    foreach (var line in output.Split('\n'))
        if (line.StartsWith(labels[pass], StringComparison.Ordinal)) Console.WriteLine(line);
    if (p.ExitCode != 0) Console.WriteLine($"{labels[pass],-26} failed (exit {p.ExitCode})");
}
return 0;

static void Build(bool isStatic, bool moving)
{
    var cam = new SceneObject("Camera");
    cam.transform.position = new Vector3(0, 14, -30);
    cam.transform.LookAt(new Vector3(0, 0, 6));
    cam.AddComponent<Camera>().farClipPlane = 200;
    if (moving) cam.AddComponent<Circle>();
    var sun = new SceneObject("Sun");
    sun.transform.rotation = Mathf.Euler(new Vector3(50, -30, 0));
    sun.AddComponent<Light>();
    RenderSettings.shadowDistance = 60;

    var floor = new SceneObject("Floor");
    floor.transform.localScale = new Vector3(80, 1, 80);
    var fr = floor.AddComponent<MeshRenderer>();
    fr.mesh = Mesh.Find("plane");
    fr.material = new Material("floor", new Color(0.85f, 0.8f, 0.7f)) { texture = new ProceduralTexture("tiles", TextureKind.Tiles) };
    fr.isStatic = true;

    string[] kinds = ["box", "sphere", "cylinder", "roundedbox", "capsule", "cone", "torus"];
    var mats = Enumerable.Range(0, 16).Select(i => new Material($"m{i}", Color.Lerp(new Color(0.95f, 0.5f, 0.5f), new Color(0.4f, 0.6f, 0.95f), i / 15f))).ToArray();
    mats[3].texture = new ProceduralTexture("wood", TextureKind.Wood);
    mats[7].texture = new ProceduralTexture("fabric", TextureKind.Fabric) { pattern = FabricPattern.Flowers };
    var rnd = new Random(3);
    for (int i = 0; i < Count; i++)
    {
        var o = new SceneObject("P" + i);
        int x = i % 50, z = i / 50;
        o.transform.position = new Vector3((x - 25) * 1.1f, 0.5f + (float)rnd.NextDouble() * 0.6f, z * 1.1f - 5);
        o.transform.rotation = Mathf.Euler(new Vector3(0, rnd.Next(360), 0));
        o.transform.localScale = new Vector3(0.8f);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Find(kinds[i % kinds.Length]);
        r.material = mats[i % mats.Length];
        r.isStatic = isStatic;
    }
}

/// <summary>Swings the camera slowly from side to side around the field.</summary>
sealed class Circle : Component
{
    protected override void Update()
    {
        float a = MathF.Sin(Time.time * 0.5f) * 0.6f;
        transform.position = new Vector3(MathF.Sin(a) * 32, 14, 6 - MathF.Cos(a) * 36);
        transform.LookAt(new Vector3(0, 0, 6));
    }
}
