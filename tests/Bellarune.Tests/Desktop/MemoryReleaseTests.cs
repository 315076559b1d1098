using System.Runtime.CompilerServices;
using Bellarune.Desktop;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

/// <summary>The window hands memory back once a new scene is on screen, and nothing keeps a level that was left.</summary>
public class MemoryReleaseTests : IDisposable
{
    readonly PrefsStore prefs = PrefsStore.Current;

    public MemoryReleaseTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
    }

    public void Dispose()
    {
        PrefsStore.Current = prefs;
        Log.Console = true;
    }

    sealed class Provider : ISceneProvider
    {
        public bool HasScene(string name) => name is "A" or "B";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            for (int i = 0; i < 3; i++)
            {
                new SceneObject($"{name}{i}", scene);
                yield return (i + 1) / 3f;
            }
        }
    }

    [Fact]
    public void Memory_is_handed_back_once_per_scene_change_after_the_new_scene_s_first_frame()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new Provider());
        var release = new MemoryRelease(host.Engine);
        void Frame() { host.Frame(); release.AfterFrame(); }

        Frame();
        Assert.Empty(release.Times);
        // The swap is at the end of the frame that asked for it: the new scene is drawn in the next one.
        SceneManager.LoadScene("A");
        Frame();
        Assert.Empty(release.Times);
        Frame();
        Assert.Single(release.Times);
        for (int i = 0; i < 5; i++) Frame();
        Assert.Single(release.Times);

        // A background load: once when it swaps in, not while it is built.
        var op = SceneManager.LoadSceneAsync("B");
        int frames = 0;
        while (!op.isDone && frames++ < 100) Frame();
        Assert.True(op.isDone);
        Assert.Single(release.Times);
        Frame();
        Assert.Equal(2, release.Times.Count);
    }

    [Fact]
    public void A_level_that_was_left_is_freed_with_its_objects_and_components()
    {
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        var release = new MemoryRelease(host.Engine);
        var left = PlayAWhile(host, release, level: 3);

        // Next level: the next MainScene replaces it, as Next does.
        SavedData.CurrentLevel = 4;
        SceneManager.LoadScene("MainScene");
        for (int i = 0; i < 3 && release.Times.Count < 2; i++) { host.Frame(); release.AfterFrame(); }
        Assert.Equal(2, release.Times.Count);

        // At the new level's first frame, once memory was handed back, nothing of the old one is left.
        int kept = left.Count(w => w.TryGetTarget(out _));
        Assert.True(kept == 0, $"{kept} of {left.Count} objects and components of the level left are still kept; the scene by {Holder(left[0], host)}");
    }

    // Out of line, so the scene is held only while the path to it is looked for.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static string Holder(WeakReference<object> scene, HeadlessHost host) =>
        scene.TryGetTarget(out var s) ? KeptBy.PathTo(s, host.Engine) : "nothing (it is gone)";

    // Out of line, so no local of this frame keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<object>> PlayAWhile(HeadlessHost host, MemoryRelease release, int level)
    {
        SavedData.CurrentLevel = level;
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        for (int i = 0; i < 60; i++) { host.Frame(); release.AfterFrame(); }
        var left = new List<WeakReference<object>> { new(scene) };
        foreach (var o in scene.AllObjects())
        {
            left.Add(new(o));
            foreach (var c in o.GetComponents<Component>()) left.Add(new(c));
        }
        return left;
    }
}
