using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

/// <summary>
/// A small gameplay scene for checkpoint tests: a level controller with joystick and sprint,
/// a player with an animation controller, and helpers to build checkpoints and walk into them.
/// </summary>
public sealed class TaskWorld : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly GameManager gm;
    public readonly SceneObject player;
    public readonly Animator playerAnimator;
    public readonly Collider playerCollider;
    public readonly List<string> log = new();


    /// <param name="walkable">Bake the floor for navigation (only the tests with walking characters need it).</param>
    public TaskWorld(bool walkable = false)
    {
        Log.Console = false;
        Log.Written += Note;
        // A fresh store: the level controller reads the saved level, which other tests change.
        PrefsStore.Current = new PrefsStore();
        var gmObj = new SceneObject("GameManager");
        gm = gmObj.AddComponent<GameManager>();
        gm.joystick = new SceneObject("Joystick");
        gm.sprint = new SceneObject("Sprint");
        (player, playerAnimator, playerCollider) = TestPlayer.OnFloor(gm, Controller("mom", "Brush", "PickUp", "Jump"), walkable);
        host.Frame();
    }

    void Note(LogLevel level, string msg) { lock (log) log.Add(msg); }

    public void Dispose()
    {
        Log.Written -= Note;
        Log.Console = true;
    }

    public static AnimatorController Controller(string name, params string[] states) => Playthrough.FixtureLevels.Controller(name, states);

    public static AnimationClip Clip(string name) => Playthrough.FixtureLevels.Clip(name);

    int placed;

    /// <summary>
    /// A checkpoint object with a trigger box and a visible marker child, active unless asked otherwise.
    /// Unless placed, it stands far from everyone so that only the test's own entries reach it.
    /// </summary>
    public SceneObject Checkpoint(string name, bool active = true, Vector3? at = null)
    {
        var cp = new SceneObject(name);
        if (!active) cp.SetActive(false);
        cp.transform.position = at ?? new Vector3(60 + 5 * placed++, 0, 150);
        var box = cp.AddComponent<BoxCollider>();
        box.isTrigger = true;
        new SceneObject("Marker").transform.SetParent(cp.transform, false);
        return cp;
    }

    public T Add<T>(SceneObject cp) where T : Component, new() => cp.AddComponent<T>();

    /// <summary>Delivers a trigger entry of <paramref name="who"/> to every component of <paramref name="volume"/>.</summary>
    public static void Enter(SceneObject volume, Collider who)
    {
        foreach (var c in volume.Components.ToArray()) c.OnTriggerEnter(who);
    }

    public static void Exit(SceneObject volume, Collider who)
    {
        foreach (var c in volume.Components.ToArray()) c.OnTriggerExit(who);
    }

    public void Enter(SceneObject volume) => Enter(volume, playerCollider);

    /// <summary>An object with a collider and a tag, to walk into volumes.</summary>
    public Collider Body(string name, string tag)
    {
        var o = new SceneObject(name) { tag = tag };
        o.transform.position = new Vector3(-100 - 3 * placed++, 0, -150);
        return o.AddComponent<SphereCollider>();
    }

    public bool ControlsOn => gm.joystick!.activeSelf && gm.sprint!.activeSelf;

    public float Now => Time.time;

    /// <summary>Runs frames up to <paramref name="seconds"/> after <paramref name="t0"/> and returns, for each probe,
    /// the first time (relative to t0) it held, or NaN.</summary>
    public float[] Watch(float t0, float seconds, params Func<bool>[] probes) => host.Watch(t0, seconds, probes);
}
