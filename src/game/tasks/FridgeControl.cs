using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Keeps the fridge door open while the player stands in front of it.</summary>
public class FridgeControl : Component
{
    public SceneObject? fridgeDoor;

    void SetOpen(Collider other, bool value)
    {
        if (other.gameObject.CompareTag("Player")) Poses.AnimatorOf(fridgeDoor)?.SetBool("open", value);
    }

    public override void OnTriggerEnter(Collider other) => SetOpen(other, true);
    public override void OnTriggerStay(Collider other) => SetOpen(other, true);
    public override void OnTriggerExit(Collider other) => SetOpen(other, false);
}
