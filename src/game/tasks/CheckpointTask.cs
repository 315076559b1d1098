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

    /// <summary>The player (or car) arrived: offer the action button, or fire now.</summary>
    protected void Arrive()
    {
        if (ActionButton != null) Checkpoint.ShowActionButton(ActionButton, Press);
        else ActionFun();
    }

    public override void OnTriggerExit(Collider other) => Checkpoint.HideActionButton(ActionButton);

    protected override void OnDestroy() => Checkpoint.Release(ActionButton, Press);
}
