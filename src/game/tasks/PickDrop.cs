/*
 * Handles one waypoint of a route: whatever enters the trigger causes the object swaps, then its
 * tag decides the rest. The player only opens NextCheckPoint. The AI_Bot and Pharmacist tags stop
 * the guests and run Act, which plays the animation, opens NextCheckPoint and sends the first
 * guest there. The waypoint destroys itself when Act is done, so each further stop needs an object
 * of its own.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A waypoint on a walking character's route: the husband or the pharmacist stops, plays an
/// animation, picks up or puts down a tray or plate, and walks on. The player just passes it.
/// </summary>
public class PickDrop : Component, ICheckpoint
{
    public SceneObject? NextCheckPoint;
    public SceneObject[] OnObject = [];
    public SceneObject[] OffObject = [];
    public SceneObject[] Guest = [];
    public AnimationClip? PlayAnimation;
    public bool TrayPick;
    public bool TrayDrop;
    public bool PlatePick;
    public bool PlateDrop;

    public override void OnTriggerEnter(Collider other)
    {
        // The swaps run before the tag test, so a collider with any tag causes them, even when the
        // rest then returns early.
        Enable();
        Disable();
        if (other.CompareTag("Player"))
        {
            if (NextCheckPoint == null) return;
            NextCheckPoint.SetActive(true);
            Destroy(gameObject);
        }
        else if (other.CompareTag("AI_Bot"))
        {
            if (Guest.Length == 0) return;
            StopGuests();
            StartCoroutine(OnHusband());
        }
        else if (other.CompareTag("Pharmacist"))
        {
            if (Guest.Length == 0) return;
            StopGuests();
            StartCoroutine(OnPharmacist());
        }
        else Destroy(gameObject);
    }

    public void Enable() => Checkpoint.SetAll(OnObject, true);

    public void Disable() => Checkpoint.SetAll(OffObject, false);

    void StopGuests()
    {
        foreach (var g in Guest)
        {
            if (g == null) continue;
            Poses.SetBool(g, "walk", false);
            SetWalking(g, false);
        }
    }

    static void SetWalking(SceneObject g, bool on)
    {
        var agent = g.GetComponent<NavMeshAgent>();
        if (agent != null) agent.enabled = on;
        var control = g.GetComponent<NavMeshControl>();
        if (control != null) control.enabled = on;
    }

    /// <summary>
    /// StopGuests halts the whole list, but only this first guest acts and walks on.
    /// </summary>
    SceneObject? Actor => Guest.Length > 0 ? Guest[0] : null;

    public IEnumerator OnHusband() => Act(handOver: true);

    public IEnumerator OnPharmacist() => Act(handOver: false);

    IEnumerator Act(bool handOver)
    {
        var actor = Actor;
        Poses.Play(actor, PlayAnimation);
        yield return new WaitForSeconds(0.5f);
        if (handOver)
        {
            // Drop comes after pick for each pose, so with both flags on the pose ends up false.
            if (TrayPick) HandOver("TrayPick", true);
            if (TrayDrop) HandOver("TrayPick", false);
            if (PlatePick) HandOver("Hold", true);
            if (PlateDrop) HandOver("Hold", false);
        }
        if (NextCheckPoint != null)
        {
            // The target is set while the walker is still switched off; it gets going one second
            // later.
            var control = actor?.GetComponent<NavMeshControl>();
            if (control != null) control.Destination = NextCheckPoint.transform;
            NextCheckPoint.SetActive(true);
            yield return new WaitForSeconds(1f);
            // The actor may have been destroyed during the wait.
            if (actor != null && actor.Alive)
            {
                SetWalking(actor, true);
                Poses.SetBool(actor, "walk", true);
            }
        }
        else Poses.SetBool(actor, "Hold", false);
        Destroy(gameObject);
    }

    void HandOver(string pose, bool value)
    {
        Poses.SetBool(Actor, pose, value);
        if (OnObject.Length > 0) OnObject[0]?.SetActive(true);
        if (OffObject.Length > 0) OffObject[0]?.SetActive(false);
    }
}
