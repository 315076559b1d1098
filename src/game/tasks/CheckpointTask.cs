using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// What every checkpoint-style task shares: on arrival the action button is bound to
/// <see cref="ActionFun"/> (or the task fires at once without one), leaving hides it,
/// and removal unbinds it.
/// </summary>
public abstract class CheckpointTask : Component, ICheckpoint
{
    Button? ICheckpoint.PressButton => ActionButton;

    public SceneObject? PlayerObject;
    public Button? ActionButton;

    Action? press;
    protected Action Press => press ??= ActionFun;

    public abstract void ActionFun();

    bool fired;

    /// <summary>The player (or car) arrived: offer the action button, or fire now. Once fired, nothing.</summary>
    protected void Arrive()
    {
        if (fired) return;
        if (ActionButton != null) Checkpoint.ShowActionButton(ActionButton, Press);
        else ActionFun();
    }

    /// <summary>
    /// For a task whose volume stays live while its step plays: true the first time only, when it also
    /// lets go of the action button and clears the marker, so walking out and in again (or a second
    /// character arriving) never runs the step twice.
    /// </summary>
    protected bool FireOnce()
    {
        if (fired) return false;
        fired = true;
        Checkpoint.Release(ActionButton, Press);
        Checkpoint.ClearMarker(gameObject);
        return true;
    }

    public override void OnTriggerExit(Collider other) => Checkpoint.HideActionButton(ActionButton);

    protected override void OnDestroy() => Checkpoint.Release(ActionButton, Press);
}
