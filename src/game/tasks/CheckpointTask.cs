using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// What every checkpoint-style task shares: the player walking in arrives, on arrival the action button
/// is bound to <see cref="ActionFun"/> (or the task fires at once without one), leaving hides it,
/// removal unbinds it, and the hand-over that turns her towards the next checkpoint.
/// </summary>
public abstract class CheckpointTask : Component, ICheckpoint
{
    Button? ICheckpoint.PressButton => ActionButton;

    public SceneObject? PlayerObject;
    public Button? ActionButton;

    Action? press;
    protected Action Press => press ??= ActionFun;

    public abstract void ActionFun();

    /// <summary>
    /// Whether she who walks in is who acts when there is no action button. A step that fires at once
    /// may be authored to act on someone of its own (its PlayerObject), which then stays.
    /// </summary>
    protected virtual bool EntrantActsWithoutButton => true;

    /// <summary>The player walked in: she is who acts (see <see cref="EntrantActsWithoutButton"/>), then she arrives.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (ActionButton != null || EntrantActsWithoutButton) PlayerObject = other.gameObject;
        Arrive();
    }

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

    /// <summary>
    /// The start of a step that fires at once: it lets go of the action button and clears the marker;
    /// with a button, the button goes and her controls are taken away while the step plays.
    /// </summary>
    protected void BeginStep()
    {
        Checkpoint.Release(ActionButton, Press);
        Checkpoint.ClearMarker(gameObject);
        if (ActionButton == null) return;
        Checkpoint.HideActionButton(ActionButton);
        GameManager.Instance?.PlayerControlsOff();
    }

    /// <summary>
    /// The hand-over with a turn: she faces <paramref name="yaw"/> (the way on), the camera swings round
    /// behind her, the next checkpoint shows, <paramref name="controlsBack"/> gives her controls back a
    /// second later and this checkpoint goes.
    /// </summary>
    protected void TurnTowardsNext(SceneObject? next, float yaw, string controlsBack) =>
        Checkpoint.TurnTowardsNext(this, PlayerObject, next, yaw, controlsBack);

    public override void OnTriggerExit(Collider other) => Checkpoint.HideActionButton(ActionButton);

    protected override void OnDestroy() => Checkpoint.Release(ActionButton, Press);
}
