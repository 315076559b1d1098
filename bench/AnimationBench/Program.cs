// 60 characters from the content's prefabs (people, babies, chickens, dogs) animated at once,
// each switching between states every few seconds and carrying things on the upper layer, plus
// one minimap repainting at every frame. Prints milliseconds per frame of the animation system
// (median, p99), the minimap paint, and memory allocated per frame.
// Run: dotnet run -c Release --project bench/AnimationBench
using System.Diagnostics;
using System.Numerics;
using Bellarune.Platform;

const int Frames = 1200;
Log.Console = false;
var host = new HeadlessHost();
ContentLibrary.RegisterAssembly(typeof(Bellarune.Game.WinCamera).Assembly);
var lib = new ContentLibrary();
string[] kinds = ["mother", "husband", "nurse", "doctor_alex", "doctor_jacob", "doctor_selene", "pharmacist", "boy", "girl", "guest1", "guest2", "guest3", "guest4", "baby", "chicken", "dog"];
var rng = new Random(3);
var animators = new List<Animator>();
for (int i = 0; i < 60; i++)
{
    var o = lib.Instantiate(kinds[i % kinds.Length]);
    o.transform.position = new Vector3(i % 10 * 1.5f, 0, i / 10 * 1.5f);
    animators.Add(o.GetComponent<Animator>()!);
}
var floor = new SceneObject("Floor");
floor.transform.localScale = new Vector3(40, 1, 40);
floor.AddComponent<MeshRenderer>().mesh = lib.Assets.Require<Mesh>("plane");
floor.GetComponent<MeshRenderer>()!.material = new Material("floor", new Color(0.8f, 0.8f, 0.7f));
var map = new SceneObject("Map").AddComponent<MapCanvasController>();
map.playerTransform = animators[0].transform;
host.Run(5);

string[] human = ["walk", "Sit", "talk", "jog", "cheer", "plant", "Type"];
string[] upper = ["TrayPick", "basket", "Hold"];
var system = host.Engine.GetSystem<AnimationSystem>();
var frame = new List<double>();
var paint = new List<double>();
var bakes = new List<double>();
var sw = new Stopwatch();
long before = GC.GetAllocatedBytesForCurrentThread();
for (int f = 0; f < Frames; f++)
{
    if (f % 90 == 0)
        foreach (var a in animators)
        {
            if (a.runtimeAnimatorController?.name != "human") continue;
            foreach (var p in human) a.SetBool(p, false);
            a.SetBool(human[rng.Next(human.Length)], true);
            foreach (var p in upper) a.SetBool(p, rng.Next(3) == 0 && p == upper[rng.Next(upper.Length)]);
        }
    host.Engine.Tick(1f / 60f);      // the frame's updates, then the animation system's sampling
    sw.Restart();
    system.Update();                // one more sampling pass, timed on its own
    frame.Add(sw.Elapsed.TotalMilliseconds);
    host.Engine.EndFrame();
    if (f % 10 == 0)
    {
        // Every tenth picture bakes the level plan again; the others only repaint around the follower.
        bool bake = f % 100 == 0;
        if (bake) map.Rebake(); else map.Repaint();
        sw.Restart();
        map.mapTexture!.GetPixels();
        (bake ? bakes : paint).Add(sw.Elapsed.TotalMilliseconds);
    }
}
long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
static double Pct(List<double> v, double p) { var s = v.OrderBy(x => x).ToList(); return s[(int)Math.Min(s.Count - 1, Math.Round(p * (s.Count - 1)))]; }
Console.WriteLine($"animation of {animators.Count} characters: median {Pct(frame, 0.5):0.000} ms, p99 {Pct(frame, 0.99):0.000} ms per frame");
Console.WriteLine($"minimap repaint ({map.textureSize} px): median {Pct(paint, 0.5):0.00} ms, p99 {Pct(paint, 0.99):0.00} ms; plan bake: median {Pct(bakes, 0.5):0.00} ms");
Console.WriteLine($"allocated per frame (whole engine frame and bench): {perFrame / 1024.0:0.0} KiB");
