using System.Diagnostics;

namespace Bellarune.Platform;

/// <summary>Builds named scenes. The content loader is the game's provider; tests may register their own.</summary>
public interface ISceneProvider
{
    bool HasScene(string name);

    /// <summary>
    /// Fills <paramref name="scene"/> with objects, yielding progress from 0 to 1 between chunks of work.
    /// Runs on the main thread; a background load spreads the chunks over frames.
    /// </summary>
    IEnumerable<float> Build(string name, Scene scene);
}

/// <summary>A background scene load; a loading screen polls <see cref="progress"/> each frame.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>Why the load failed; the current scene then stays.</summary>
    public string? error { get; internal set; }
    public string sceneName { get; }
    internal AsyncOperation(string name) { sceneName = name; }
}

/// <summary>The engine's scene loading: at once at the end of the frame, or spread over frames.</summary>
public sealed class SceneManagerCore
{
    /// <summary>Time a background load may spend per frame.</summary>
    public static TimeSpan FrameBudget = TimeSpan.FromMilliseconds(6);

    readonly Engine engine;
    readonly List<ISceneProvider> providers = new();
    string? pendingName;
    Scene? pendingScene;
    AsyncOperation? backgroundOp;
    IEnumerator<float>? backgroundBuild;
    Scene? backgroundScene;

    internal SceneManagerCore(Engine engine) { this.engine = engine; }

    public void AddProvider(ISceneProvider p) => providers.Insert(0, p);

    public bool HasScene(string name) => providers.Exists(p => p.HasScene(name));

    /// <summary>A scene change is under way: one asked for this frame, or one being built or about to swap in.</summary>
    public bool Changing => pendingName != null || pendingScene != null || backgroundBuild != null;

    public event Action<Scene>? SceneLoaded;

    ISceneProvider ProviderFor(string name) =>
        providers.Find(p => p.HasScene(name)) ?? throw new ArgumentException($"Unknown scene \"{name}\".");

    /// <summary>Replaces the active scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        ProviderFor(name);
        pendingName = name;
    }

    /// <summary>Builds <paramref name="name"/> over the next frames, then replaces the active scene.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var provider = ProviderFor(name);
        backgroundOp = new AsyncOperation(name);
        backgroundScene = new Scene(name) { engine = engine };
        backgroundBuild = provider.Build(name, backgroundScene).GetEnumerator();
        return backgroundOp;
    }

    /// <summary>Builds a scene completely and makes it the active one, now.</summary>
    public Scene LoadNow(string name)
    {
        var scene = new Scene(name) { engine = engine };
        foreach (var _ in ProviderFor(name).Build(name, scene)) { }
        Activate(scene);
        return scene;
    }

    void Activate(Scene scene)
    {
        engine.SwapActiveScene(scene);
        Log.Info($"Scene \"{scene.name}\" loaded.");
        SceneLoaded?.Invoke(scene);
    }

    internal void StepBackgroundLoad()
    {
        if (backgroundBuild == null || backgroundOp == null) return;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < FrameBudget)
        {
            bool more;
            try { more = backgroundBuild.MoveNext(); }
            catch (Exception e)
            {
                // Broken content must not take the running scene down with it.
                Log.Error($"Loading scene \"{backgroundOp.sceneName}\" failed: {e.Message}");
                backgroundOp.error = e.Message;
                backgroundBuild = null; backgroundOp = null; backgroundScene = null;
                return;
            }
            if (!more)
            {
                backgroundBuild = null;
                backgroundOp.progress = 1f;
                pendingScene = backgroundScene;
                return;
            }
            backgroundOp.progress = Math.Clamp(backgroundBuild.Current, 0f, 0.99f);
        }
    }

    internal void ApplyPendingLoad()
    {
        if (pendingScene != null)
        {
            var s = pendingScene; var op = backgroundOp;
            pendingScene = null; backgroundOp = null; backgroundScene = null;
            pendingName = null;
            Activate(s);
            if (op != null) op.isDone = true;
            return;
        }
        if (pendingName != null)
        {
            var name = pendingName;
            pendingName = null;
            backgroundBuild = null; backgroundOp = null; backgroundScene = null;
            try { LoadNow(name); }
            catch (Exception e) { Log.Error($"Loading scene \"{name}\" failed: {e.Message}"); }
        }
    }
}

/// <summary>Scene loading as the game calls it.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Current.Scenes.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => Engine.Current.Scenes.LoadSceneAsync(name);
    public static Scene GetActiveScene() => Engine.Current.ActiveScene;
}
