using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Menus;

/// <summary>
/// The game's real scenes on a headless host, offline (no ads, no consent form), with a movable
/// local clock and a fresh preference store. Undone on dispose.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public AdWorld Ads { get; }
    public HeadlessHost Host => Ads.Host;
    public List<string> Visited { get; } = new();

    /// <param name="online">With the network: the consent form, house ads and rewarded videos are served.</param>
    public MenuWorld(DateTime? now = null, PrefsStore? prefs = null, bool online = false)
    {
        PrefsStore.Current = prefs ?? new PrefsStore();
        SoundManager.Instance = null;
        Ads = new AdWorld(offline: !online);
        if (now != null) Ads.Now = now.Value;
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        Host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        Host.Engine.Scenes.SceneLoaded += s => Visited.Add(s.name);
    }

    public DateTime Now { get => Ads.Now; set => Ads.Now = value; }

    public string Active => Host.Engine.ActiveScene.name;

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public void Open(string scene)
    {
        Host.Engine.Scenes.LoadNow(scene);
        Host.Frame();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public bool RunUntil(Func<bool> done, float seconds = 20f) => Host.RunUntil(done, (int)(seconds * 60));

    public static T Find<T>() where T : class => Component.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    /// <summary>The object at a path of the open scene, shown or not.</summary>
    public static SceneObject At(string path) => Engine.Current.ActiveScene.FindPath(path.TrimStart('/')) ?? throw new InvalidOperationException($"nothing at {path}");

    public static Button ButtonAt(string path) => At(path).GetComponent<Button>() ?? throw new InvalidOperationException($"no button at {path}");

    /// <summary>Presses a button as a click would, then runs a frame.</summary>
    public void Press(string path)
    {
        ButtonAt(path).Press();
        Host.Frame();
    }

    /// <summary>Escape (the back button) for one frame, then a frame without it.</summary>
    public void Back()
    {
        Host.Hold("Back");
        Host.Frame();
        Host.Hold("Back", false);
        Host.Frame();
    }

    public void Dispose()
    {
        Ads.Dispose();
        PrefsStore.Current = new PrefsStore();
        SoundManager.Instance = null;
    }
}
