using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Runs for <see cref="totalTime"/> seconds: update actions every tick with the elapsed time,
/// one-shot callbacks at their offsets, and a finish action at the end. A timer with an owner
/// ends quietly once the owner is destroyed.
/// </summary>
public class Timer
{
    public Action? onFinishAction;
    public List<Action<float>?> onUpdateActions = new();
    public List<TimedCallback?> timedCallbacks = new();
    public float totalTime;
    public float passedTime;
    public bool isFinished;
    public bool ownerIsSet;
    public SceneObject? owner;

    public Timer() { }

    public Timer(float time, Action? onFinishAction)
    {
        totalTime = time;
        this.onFinishAction = onFinishAction;
    }

    public Timer SetOwner(SceneObject? owner)
    {
        if (owner == null)
        {
            Log.Error("Setting a null owner is not allowed.");
            return this;
        }
        this.owner = owner;
        ownerIsSet = true;
        return this;
    }

    public Timer ChangeOnFinishAction(Action? onfinishAction)
    {
        onFinishAction = onfinishAction;
        return this;
    }

    public Timer AddOnUpdateAction(Action<float>? onUpdateAction)
    {
        onUpdateActions.Add(onUpdateAction);
        return this;
    }

    public TimedCallback AddCallback(TimedCallback callback)
    {
        timedCallbacks.Add(callback);
        return callback;
    }

    public Timer AddCallback(float time, Action? action)
    {
        timedCallbacks.Add(new TimedCallback(time, action));
        return this;
    }

    /// <summary>Negative once the timer has run past its total.</summary>
    public float RemainingTime() => totalTime - passedTime;

    public bool IsFinished() => isFinished;

    /// <summary>Ends the timer without its finish action.</summary>
    public void Stop() => isFinished = true;

    /// <summary>
    /// One step. An exception from an update action or a callback is not caught: it ends this tick,
    /// and the manager's pass with it. A failing finish action is logged and the timer still ends.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (isFinished)
        {
            Log.Warning("Timer already finished, It shouldn't be ticked again");
            return;
        }
        if (ownerIsSet && (owner == null || !owner.Alive))
        {
            isFinished = true;
            return;
        }

        passedTime += deltaTime;

        foreach (var update in onUpdateActions.ToArray())
            update?.Invoke(passedTime);

        foreach (var callback in timedCallbacks.ToArray())
            callback?.TryInvoke(passedTime);

        if (totalTime <= passedTime)
        {
            try { onFinishAction?.Invoke(); }
            catch (Exception e) { Log.Error($"Timer finish action failed: {e}"); }
            finally { isFinished = true; }
        }
    }
}
