using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>What the window and the headless run share: data folder, services, content and the start scene.</summary>
static class GameSetup
{
    public static ContentLibrary? Content { get; private set; }

    static Options? begun;
    static string? contentError;

    /// <summary>
    /// The data folder, the services and the content index, then the start scene's files read and
    /// parsed on a worker: the window calls it before opening, so that runs while the window and
    /// GL start (a quarter of a second under software GL).
    /// </summary>
    public static void Begin(Options o)
    {
        if (ReferenceEquals(begun, o)) return;
        begun = o;
        DataFolder.Open(o.DataDir);
        // Meshed bodies and parsed content from earlier runs of this build.
        DiskCache.Open();
        ServiceOptions.Current = new ServiceOptions
        {
            Fill = o.Ads != null ? ServiceOptions.ParseFill(o.Ads) : AdFill.Always,
            Offline = o.Offline,
            DataDir = DataFolder.Current,
        };
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        ContentLibrary.RegisterAssembly(typeof(DemoRoom).Assembly);
        Content = null;
        contentError = null;
        try { Content = new ContentLibrary(); }
        catch (DirectoryNotFoundException e) { contentError = e.Message; return; }
        Content.Prefetch(SceneFor(o, Content.HasScene));
    }

    /// <summary>Prepares an engine; returns the scene to start in, or null after printing why it cannot.</summary>
    public static string? Prepare(Engine engine, Options o)
    {
        Begin(o);
        if (Content == null) { Console.Error.WriteLine($"error: {contentError}"); return null; }
        engine.Scenes.AddProvider(Content);

        // A look at another level: the saved progress changes only if that level is passed.
        if (o.Level is int level) SavedData.RequestedLevel = level;
        string scene = SceneFor(o, engine.Scenes.HasScene);
        if (!engine.Scenes.HasScene(scene))
        {
            Console.Error.WriteLine($"error: there is no scene \"{scene}\" (content/scenes/{scene}.yaml). Scenes: {string.Join(", ", Content.SceneNames.Order())}");
            return null;
        }
        return scene;
    }

    static string SceneFor(Options o, Func<string, bool> has) =>
        o.Level != null ? "MainScene"
        : o.Autoplay && o.Headless ? o.Scene ?? "MainScene" // plays the saved current level
        : o.Scene ?? StartScene(has);

    /// <summary>
    /// The boot scene when the menu it leads to exists; until then the loading scene, which
    /// goes straight into the saved level.
    /// </summary>
    public static string StartScene(SceneManagerCore scenes) => StartScene(scenes.HasScene);

    static string StartScene(Func<string, bool> has) =>
        has("Splash") && has("MainMenu") ? "Splash"
        : has("Loading") ? "Loading"
        : "Demo";

    /// <summary>Loads the start scene; content errors are printed with their file and line.</summary>
    public static bool Load(Engine engine, string scene)
    {
        try
        {
            engine.Scenes.LoadNow(scene);
            return true;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"error: scene \"{scene}\" has content errors:\n{e.Message}");
            return false;
        }
    }
}
