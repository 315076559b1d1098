namespace Bellarune.Game;

/// <summary>A one-shot action of a <see cref="Timer"/>, due <see cref="time"/> seconds after its start.</summary>
public class TimedCallback
{
    public float time;
    public Action? action;
    public bool isFired;

    public TimedCallback(float time, Action? action)
    {
        this.time = time;
        this.action = action;
    }

    /// <summary>Runs the action once <paramref name="currentTime"/> reaches <see cref="time"/>.
    /// A failing action still counts as fired; its exception goes on to the caller.</summary>
    public void TryInvoke(float currentTime)
    {
        if (isFired || currentTime < time) return;
        try { action?.Invoke(); }
        finally { isFired = true; }
    }

    public void DontFire() => isFired = true;
}
