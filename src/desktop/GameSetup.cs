using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>What the window and the headless run share: data folder, services, content and the start scene.</summary>
static class GameSetup
{
    public static ContentLibrary? Content { get; private set; }

    /// <summary>Prepares an engine; returns the scene to start in, or null after printing why it cannot.</summary>
    public static string? Prepare(Engine engine, Options o)
    {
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
        try { Content = new ContentLibrary(); }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine($"error: {e.Message}"); return null; }
        engine.Scenes.AddProvider(Content);

        string scene;
        if (o.Level is int level)
        {
            scene = "MainScene";
            // A look at another level: the saved progress changes only if that level is passed.
            SavedData.RequestedLevel = level;
        }
        else if (o.Autoplay && o.Headless) scene = o.Scene ?? "MainScene"; // plays the saved current level
        else scene = o.Scene ?? StartScene(engine.Scenes);
        if (!engine.Scenes.HasScene(scene))
        {
            Console.Error.WriteLine($"error: there is no scene \"{scene}\" (content/scenes/{scene}.yaml). Scenes: {string.Join(", ", Content.SceneNames.Order())}");
            return null;
        }
        return scene;
    }

    /// <summary>
    /// The boot scene when the menu it leads to exists; until then the loading scene, which
    /// goes straight into the saved level.
    /// </summary>
    public static string StartScene(SceneManagerCore scenes) =>
        scenes.HasScene("Splash") && scenes.HasScene("MainMenu") ? "Splash"
        : scenes.HasScene("Loading") ? "Loading"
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
