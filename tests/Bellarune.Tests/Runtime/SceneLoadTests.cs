/*
 * Covers replacing the active scene, at once or in the background, using a provider whose builds
 * yield their progress as they go. A load request only marks a change as under way; running frames
 * on the host builds the scene and swaps it in. The tests check what survives the swap, how
 * progress and the changing flag move, that a failed build leaves the current scene in place, and
 * what can be found while the old scene is torn down.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

public class SceneLoadTests
{
    readonly HeadlessHost host = new();

    sealed class Provider : ISceneProvider
    {
        public bool HasScene(string name) => name is "A" or "B" or "Broken";
        public IEnumerable<float> Build(string name, Scene scene)
        {
            // Makes one object and reports half progress before throwing, so the failure strikes
            // midway through a build with something already created.
            if (name == "Broken")
            {
                new SceneObject("Half", scene);
                yield return 0.5f;
                throw new InvalidDataException("scenes/Broken.yaml:3: unknown component type \"Nope\"");
            }
            for (int i = 0; i < 10; i++)
            {
                new SceneObject($"{name}{i}", scene);
                // Ten sleeps of 3 ms stretch the build to at least 30 ms, so that a background
                // load spans several frames and its progress can be watched.
                Thread.Sleep(3);
                yield return (i + 1) / 10f;
            }
        }
    }

    public SceneLoadTests() => host.Engine.Scenes.AddProvider(new Provider());

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var keep = new SceneObject("Sound");
        Component.DontDestroyOnLoad(keep);
        var old = new SceneObject("Old");
        SceneManager.LoadScene("A");
        // The request alone destroys nothing; the old scene goes during the next frame.
        Assert.True(old.Alive);
        host.Frame();
        Assert.False(old.Alive);
        Assert.True(keep.Alive);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("A9"));
        Assert.NotNull(SceneObject.Find("Sound"));
    }

    [Fact]
    public void A_change_is_under_way_from_the_request_until_the_new_scene_is_on()
    {
        var scenes = host.Engine.Scenes;
        Assert.False(scenes.Changing);
        SceneManager.LoadScene("A");
        Assert.True(scenes.Changing);
        host.Frame();
        Assert.False(scenes.Changing);
        var op = SceneManager.LoadSceneAsync("B");
        // The condition doubles as a check: at every look the changing flag must be the opposite
        // of the operation being done.
        host.RunUntil(() => { Assert.Equal(!op.isDone, scenes.Changing); return op.isDone; }, 200);
        Assert.False(scenes.Changing);
        // A build that fails ends the change; the current scene stays.
        op = SceneManager.LoadSceneAsync("Broken");
        // The provider yields once before it throws, so a few frames are enough to reach the
        // failure.
        host.Run(5);
        Assert.NotNull(op.error);
        Assert.False(scenes.Changing);
    }

    [Fact]
    public void A_background_load_reports_rising_progress_then_swaps()
    {
        var op = SceneManager.LoadSceneAsync("B");
        var seen = new List<float>();
        host.RunUntil(() => { seen.Add(op.progress); return op.isDone; }, 200);
        Assert.True(op.isDone);
        Assert.True(seen.Count > 2, "the load should span frames");
        // The list equals its sorted self only if progress never fell from one look to the next.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_an_error()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_current_scene_running()
    {
        var keep = new SceneObject("Current");
        SceneManager.LoadScene("Broken");
        host.Frame();
        Assert.True(keep.Alive);
        // The name of the scene that was active before any load, so no swap took place.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);

        var op = SceneManager.LoadSceneAsync("Broken");
        host.Run(5);
        // A failed load never counts as done; the error text is what tells it apart from one still
        // running.
        Assert.False(op.isDone);
        Assert.Contains("unknown component type", op.error);
        Assert.True(keep.Alive);
        // The object the provider made before throwing must not be left behind.
        Assert.Null(SceneObject.Find("Half"));
    }

    /// <summary>Notes, as it is put away, which of the old scene's roots can still be found.</summary>
    sealed class Lookout : Component
    {
        public List<string> seen = new();
        /// <summary>
        /// Each entry is the names still found, then a bar, then the number of living roots. For
        /// the sixth root, A0 to A4 are gone and A5 to A9 remain, which gives "A5,A9|5"; a count of
        /// 5 also shows that the old scene is still the active one, as the new one has ten roots.
        /// </summary>
        protected override void OnDestroy() =>
            seen.Add(string.Join(",", new[] { "A0", "A5", "A9" }.Where(n => SceneObject.Find(n) != null)) + "|" + SceneManager.GetActiveScene().Roots.Count(r => r.Alive));
    }

    [Fact]
    public void While_the_old_scene_is_put_away_its_destroyed_roots_are_not_found_and_then_all_are_gone()
    {
        SceneManager.LoadScene("A");
        host.Frame();
        // Held from before the swap, so the old scene's root list can be checked after it has been
        // replaced.
        var old = SceneManager.GetActiveScene();
        var first = SceneObject.Find("A0")!.AddComponent<Lookout>();
        var middle = SceneObject.Find("A5")!.AddComponent<Lookout>();
        SceneManager.LoadScene("B");
        host.Frame();
        // Roots go in order: the first sees all three, the sixth only those after it (and itself,
        // which is on its way out but not yet destroyed).
        Assert.Equal(["A0,A5,A9|10"], first.seen);
        Assert.Equal(["A5,A9|5"], middle.seen);
        Assert.Empty(old.Roots);
        Assert.Equal(10, SceneManager.GetActiveScene().Roots.Count);
    }
}
