// Times the front end headless from the repository's content: from start to an interactive main
// menu (the content index, the boot scene, the consent screens and the menu's first frame; the
// splash bar's fixed nine seconds left out), and from a level button to a playable level (the
// loading scene and the gameplay scene's background build until the level's first frame has run).
// The first run in a process is cold (YAML, type lookup, JIT); the rest warm.
// Run: dotnet run -c Release --project bench/FrontEndBench
// With `-- window [runs]` (under xvfb-run): the program started afresh to its first drawn menu frame.
using System.Diagnostics;
using Bellarune.Game;
using Bellarune.Platform;

const int Runs = 5;

if (args.Length > 0 && args[0] == "window")
{
    Environment.ExitCode = Window(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7);
    return;
}

Log.Console = false;
// As the game runs: bodies and content from the cache when an earlier run made them
// (BELLARUNE_BENCH_NOCACHE=1 leaves it off, to measure a first start on a new machine).
if (Environment.GetEnvironmentVariable("BELLARUNE_BENCH_NOCACHE") != "1") DiskCache.Open();
ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
AssetRegistry.RegisterResolver(BuiltinAssets.Find);
var root = ContentLibrary.FindRoot() ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
var data = Path.Combine(Path.GetTempPath(), "bellarune-frontend-bench");
Directory.CreateDirectory(data);
ServiceOptions.Current = new ServiceOptions { Offline = true, DataDir = data };

Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, load average {LoadAverage()}, cache {DiskCache.Folder ?? "off"}");

var toMenu = new List<double>();
var toLevel = new List<double>();
var toLevelFrames = new List<int>();
for (int run = 0; run <= Runs; run++)
{
    PrefsStore.Current = new PrefsStore();
    AdvertManager.instance = null;
    GameManager.Instance = null;
    GameLoad.Instance = null;
    SoundManager.Instance = null;
    var sw = Stopwatch.StartNew();
    var host = new HeadlessHost();
    host.Engine.Scenes.AddProvider(new ContentLibrary(root));
    host.Engine.Scenes.LoadNow("Splash");
    host.RunUntil(() => GameLoad.Instance?.SplashLoadingScreen?.activeSelf == true, 600);
    double boot = sw.Elapsed.TotalMilliseconds;
    // The splash bar's fixed wait is skipped: the menu loads as the full bar would load it.
    sw.Restart();
    host.Engine.Scenes.LoadNow("MainMenu");
    host.Frame();
    double menu = sw.Elapsed.TotalMilliseconds;
    if (Component.FindObjectOfType<MainMenuManager>() == null) throw new InvalidOperationException("no main menu");

    host.Engine.Scenes.LoadNow("LevelSelector");
    host.Frame();
    sw.Restart();
    int frames = 0;
    Component.FindObjectOfType<CLManager>()!.LevelSelect(0);
    bool playable = host.RunUntil(() =>
    {
        frames++;
        // Its first frame has run: the level is on, its opening (cutscene or instructions) playing.
        return host.Engine.ActiveScene.name == "MainScene" && GameManager.Instance is { Alive: true } gm
            && gm.level.Length > 0 && gm.level[0] is { } root && root.activeSelf;
    }, 3000);
    double level = sw.Elapsed.TotalMilliseconds;
    if (!playable) throw new InvalidOperationException("the level did not become playable");
    if (run == 0) Console.WriteLine($"cold: start to interactive menu {boot + menu,7:0.0} ms (boot {boot:0.0}, menu {menu:0.0}); level button to playable {level,7:0.0} ms over {frames} frames");
    else { toMenu.Add(boot + menu); toLevel.Add(level); toLevelFrames.Add(frames); }
}
toMenu.Sort(); toLevel.Sort(); toLevelFrames.Sort();
Console.WriteLine($"warm (median of {Runs}): start to interactive menu {toMenu[Runs / 2],7:0.0} ms (best {toMenu[0]:0.0}, worst {toMenu[^1]:0.0})");
Console.WriteLine($"warm (median of {Runs}): level button to playable {toLevel[Runs / 2],7:0.0} ms (best {toLevel[0]:0.0}, worst {toLevel[^1]:0.0}) over {toLevelFrames[Runs / 2]} frames,"
    + $" {toLevelFrames[Runs / 2] / 60.0:0.00} s at 60 frames a second");

// `-- window`: the desktop program started afresh, each time a new process, to its first drawn
// frame of the main menu (`--scene MainMenu --frames 1`), timed from here and split into stages by
// the program itself (BELLARUNE_STARTUP_TIMES=1). Needs a display: run it under xvfb-run.
static int Window(int runs)
{
    var repo = Path.GetDirectoryName(ContentLibrary.FindRoot() ?? throw new DirectoryNotFoundException("no content folder"))!;
    var project = Path.Combine(repo, "src", "desktop");
    var build = Process.Start(new ProcessStartInfo("dotnet", $"build -c Release --nologo -v q \"{project}\"") { RedirectStandardOutput = true })!;
    build.StandardOutput.ReadToEnd();
    build.WaitForExit();
    if (build.ExitCode != 0) { Console.Error.WriteLine("the desktop program did not build"); return 1; }
    var dll = Path.Combine(project, "bin", "Release", "net10.0", "Bellarune.Desktop.dll");
    var data = Path.Combine(Path.GetTempPath(), "bellarune-frontend-bench-window");
    Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, load average {LoadAverage()}");
    var walls = new List<double>();
    for (int run = 0; run < runs; run++)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --scene MainMenu --frames 1 --data-dir \"{data}\"")
        {
            RedirectStandardError = true, RedirectStandardOutput = true,
        };
        info.Environment["BELLARUNE_STARTUP_TIMES"] = "1";
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string? line, seen = null;
        double wall = 0;
        while ((line = p.StandardError.ReadLine()) != null)
            if (line.StartsWith("startup:", StringComparison.Ordinal) && seen == null) { wall = sw.Elapsed.TotalMilliseconds; seen = line; }
        p.WaitForExit();
        if (seen == null) { Console.WriteLine($"run {run}: no frame drawn (exit {p.ExitCode}; is there a display?)"); continue; }
        walls.Add(wall);
        Console.WriteLine($"run {run}: {wall,6:0} ms from here; the program's own count: {seen["startup: ".Length..]}");
    }
    if (walls.Count == 0) return 1;
    walls.Sort();
    Console.WriteLine($"start of the program to the first drawn menu frame: median {walls[walls.Count / 2]:0} ms (best {walls[0]:0}, worst {walls[^1]:0}) over {walls.Count} starts, load average {LoadAverage()}");
    return 0;
}

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "?"; }
}
