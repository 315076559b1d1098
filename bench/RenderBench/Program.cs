using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Platform;

// Frame times of 2,000 lit, shadow-casting primitives at 1280x720 in the real window.
// Run it under Xvfb on a machine without a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
// Passes: static scenery (merged batches) seen by a still camera, the same with the camera circling
// (the shadow map is redrawn), then every object as a moving one (merged again each frame).
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
const int Count = 2000;
const int Warmup = 30;

foreach (var (label, isStatic, moving) in new[] { ("static, still camera", true, false), ("static, circling camera", true, true), ("moving objects, circling", false, true) })
{
    var host = new DesktopHost(new Options { Frames = frames, Width = 1280, Height = 720 });
    int code = host.Run(engine => Build(isStatic, moving));
    if (code != 0) return code;
    var times = host.FrameTimes.Skip(Warmup).OrderBy(t => t).ToArray();
    double median = times[times.Length / 2];
    double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
    Console.WriteLine($"{label,-26} {Count} primitives, {times.Length} frames: median {median:0.00} ms ({1000 / median:0} fps), p99 {p99:0.00} ms");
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
