/*
 * Opens a room door when a character or the cutscene camera enters this trigger. OnTriggerEnter
 * filters by tag and calls OnDoorOpen, which reaches the door through the DoorManager on DoorBase;
 * that manager closes it again later.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A side trigger of a room door: swings the door away from whoever comes through.</summary>
public class DoorAction : Component, IContentCheck
{
    public SceneObject? DoorBase;
    public bool open;

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("Player") || obj.CompareTag("AI_Bot") || obj.CompareTag("AI_Bot_Player")) OnDoorOpen();
        else if (obj.CompareTag("CutsceneCamera"))
        {
            OnDoorOpen();
            var gm = GameManager.Instance;
            if (gm != null)
            {
                gm.openDoor = true;
                gm.openedDoor = DoorBase?.GetComponent<DoorManager>()?.Door;
            }
        }
    }

    public void OnDoorOpen()
    {
        if (DoorBase == null) return;
        var box = DoorBase.GetComponent<BoxCollider>();
        // DoorManager.OnDoorClose switches this volume off, so it has to be live again for the
        // next exit to close the door.
        if (box != null) box.enabled = true;
        var animator = DoorBase.GetComponent<DoorManager>()?.Door?.GetComponent<Animator>();
        // The flag picks which of two animator bools is raised; DoorManager lowers the one it
        // finds set.
        animator?.SetBool(open ? "open" : "close", true);
    }

    public IEnumerable<string> CheckContent()
    {
        if (DoorBase?.GetComponent<DoorManager>() == null) yield return "DoorBase must carry a DoorManager";
    }
}
