using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The base of a room door. Its volume counts only while the door is open; the door closes 1 s
/// after someone leaves it, and the side triggers are armed again 0.5 s later.
/// </summary>
public class DoorManager : Component
{
    public SceneObject? Door;
    public SceneObject? OpenDoor;
    public SceneObject? CloseDoor;
    public SceneObject[]? OnObject;
    public SceneObject[]? OffObject;

    static bool IsWalker(SceneObject o) => o.CompareTag("AI_Bot") || o.CompareTag("AI_Bot_Player");

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("Player"))
        {
            Enables();
            Disables();
        }
        else if (IsWalker(obj)) Enables();
    }

    public override void OnTriggerExit(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("Player") || obj.CompareTag("CutsceneCamera")) Invoke(nameof(OnDoorClose), 1f);
        else if (IsWalker(obj))
        {
            Invoke(nameof(OnDoorClose), 1f);
            Enables();
        }
    }

    public void Enables() => Checkpoint.SetAll(OnObject, true);

    public void Disables() => Checkpoint.SetAll(OffObject, false);

    public void OnDoorClose()
    {
        Invoke(nameof(OnDoorTrigger), 0.5f);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        var animator = Door?.GetComponent<Animator>();
        if (animator == null) return;
        if (animator.GetBool("open")) animator.SetBool("open", false);
        else if (animator.GetBool("close")) animator.SetBool("close", false);
    }

    public void OnDoorTrigger()
    {
        OpenDoor?.SetActive(true);
        CloseDoor?.SetActive(true);
    }
}
