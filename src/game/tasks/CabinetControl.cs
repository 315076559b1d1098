using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A cabinet checkpoint: on the action button its door opens or closes, objects inside swap, and the chain goes on.</summary>
public class CabinetControl : Component, IContentCheck, ICheckpoint
{
    Button? ICheckpoint.PressButton => actionButton;

    public SceneObject? nextCheckpoint;
    public SceneObject? playerObject;
    public SceneObject? positionSeter;
    public bool positionSet;
    public SceneObject? door;
    public Button? actionButton;
    public Sprite? actionImage;
    public AnimationClip? actionAnimation;
    public bool open;
    public bool close;
    public SceneObject[]? onItems;
    public SceneObject[]? offItems;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    Action? press;
    Action Press => press ??= Action;

    static GameManager? GM => GameManager.Instance;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        playerObject = other.gameObject;
        if (actionButton == null) return;
        Checkpoint.ShowActionButton(actionButton, Press);
        var image = actionButton.GetComponent<Image>();
        if (image != null) image.sprite = actionImage;
    }

    public override void OnTriggerExit(Collider other) => Checkpoint.HideActionButton(actionButton);

    protected override void OnDestroy() => Checkpoint.Release(actionButton, Press);

    public void Action()
    {
        Checkpoint.Release(actionButton, Press);
        Checkpoint.ClearMarker(gameObject);
        if (actionButton != null)
        {
            Checkpoint.HideActionButton(actionButton);
            if (actionAnimation != null)
            {
                Poses.Play(playerObject, actionAnimation);
                if (open)
                {
                    GM?.PlayerControlsOff();
                    Invoke(nameof(DoorOpen), 1f);
                }
                else if (close)
                {
                    Invoke(nameof(DoorClose), 1f);
                    GM?.Invoke(nameof(GameManager.PlayerControlsOn), 1f);
                }
            }
            else if (open)
            {
                GM?.PlayerControlsOff();
                DoorOpen();
            }
            else if (close)
            {
                DoorClose();
                // Scheduled on the level controller so it outlives this cabinet.
                GM?.Invoke(nameof(GameManager.PlayerControlsOn), 1f);
            }
        }
        Checkpoint.Place(playerObject, positionSeter, positionSet);
        EnableDisable();
    }

    public void DoorOpen() => Poses.AnimatorOf(door)?.SetBool("open", true);

    public void DoorClose() => Poses.AnimatorOf(door)?.SetBool("open", false);

    public void EnableDisable()
    {
        Checkpoint.SetAll(onItems, true);
        Checkpoint.SetAll(offItems, false);
        AfterAction();
    }

    public void AfterAction()
    {
        if (AfterCheckpoint_rot)
        {
            ChangePlayerRotation_towards_Nextcheckpoint();
            return;
        }
        Invoke(nameof(OnNextCheckpoint), 1f);
        Destroy(gameObject, 1f);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() =>
        Checkpoint.TurnTowardsNext(this, playerObject, nextCheckpoint, rot_value, null);

    public void OnNextCheckpoint() => nextCheckpoint?.SetActive(true);

    public IEnumerable<string> CheckContent()
    {
        if (actionButton == null) yield return "has no actionButton, so it can never fire";
        if (!open && !close) yield return "neither opens nor closes";
        if (door == null && (open || close)) yield return "has no door to open or close";
    }
}
