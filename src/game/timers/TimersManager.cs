using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Ticks every registered <see cref="Timer"/> once per frame with the game's delta time.</summary>
public class TimersManager : Component
{
    public List<Timer> timers = new();
    static TimersManager? instance;

    /// <summary>The manager, made on first use on an object "~Timer" that survives scene loads.</summary>
    public static TimersManager Instance
    {
        get
        {
            if (!IsLive(instance))
            {
                var holder = new SceneObject("~Timer");
                instance = holder.AddComponent<TimersManager>();
                DontDestroyOnLoad(holder);
            }
            return instance!;
        }
    }

    // A manager of an engine that is no longer running (a finished test, a restarted host) does not count.
    static bool IsLive(TimersManager? m) =>
        m != null && m.Alive && Engine.CurrentOrNull is { } e && m.gameObject.Scene == e.PersistentScene;

    public static void Add(Timer timer) => Instance.AddInternal(timer);

    /// <summary>0 while no manager exists; asking does not create one.</summary>
    public static int TimersCount() => IsLive(instance) ? Instance.TimersCountInternal() : 0;

    public void AddInternal(Timer timer) => timers.Add(timer);

    public int TimersCountInternal() => timers.Count;

    // From the end so finished timers can be removed in the pass; a timer added by an action lands
    // behind the current index and is first ticked next frame. An exception ends the pass (the engine logs it).
    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = timers.Count - 1; i >= 0; i--)
        {
            timers[i].Tick(dt);
            if (timers[i].IsFinished()) timers.RemoveAt(i);
        }
    }
}
