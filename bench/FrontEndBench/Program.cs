// Times the front end headless from the repository's content: from start to an interactive main
// menu (the content index, the boot scene, the consent screens and the menu's first frame; the
// splash bar's fixed nine seconds left out), and from a level button to a playable level (the
// loading scene and the gameplay scene's background build until the level's first frame has run).
// The first run in a process is cold (YAML, type lookup, JIT); the rest warm.
// Run: dotnet run -c Release --project bench/FrontEndBench
using System.Diagnostics;
using Bellarune.Game;
using Bellarune.Platform;

const int Runs = 5;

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
