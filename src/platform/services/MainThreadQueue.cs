namespace Bellarune.Platform;

/// <summary>
/// Hands service events to the game on the main thread: anything may post, the engine runs
/// what is due once per frame after the components' updates. Delays count real time, so
/// ads and forms keep working while the game is paused.
/// </summary>
public sealed class MainThreadQueue : EngineSystem
{
    readonly object gate = new();
    readonly List<(double due, long seq, Action action)> items = new();
    long nextSeq;

    public static MainThreadQueue Current => Engine.Current.GetSystem<MainThreadQueue>();

    public override int Order => -100;

    public int Pending { get { lock (gate) return items.Count; } }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="delay"/> real seconds have passed (at the earliest next frame).</summary>
    public void Post(Action action, float delay = 0f)
    {
        lock (gate)
        {
            double due = delay <= 0f ? double.NegativeInfinity : Engine.Clock.unscaledTime + delay;
            items.Add((due, nextSeq++, action));
        }
    }

    public override void Update()
    {
        List<(double due, long seq, Action action)> due;
        lock (gate)
        {
            if (items.Count == 0) return;
            double now = Engine.Clock.unscaledTime + 1e-6;
            due = items.FindAll(i => i.due <= now);
            if (due.Count == 0) return;
            items.RemoveAll(i => i.due <= now);
        }
        due.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        foreach (var (_, _, action) in due)
        {
            try { action(); }
            catch (Exception e) when (!Engine.RethrowErrors)
            {
                Log.Error($"Service event failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
