/*
 * Start queues the checkpoint and footsteps of entries whose product is active; when the player
 * enters the trigger, or ActionFun is called, the front pair is switched on and dropped from both
 * lists. With an empty queue the level is completed instead, and either way the object is removed
 * a second later.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A branching checkpoint: releases the delivery checkpoint (and its footprint trail) of the first
/// product present in the scene, or completes the level when none is.
/// </summary>
public class TaskManager : Component, ICheckpoint
{
    public List<SceneObject?> checkpointList = new();
    public List<SceneObject?> footstepsList = new();
    public NextPoint[] nextPoint = Array.Empty<NextPoint>();
    public SceneObject? dropPoint;

    protected override void Start()
    {
        foreach (var p in nextPoint)
        {
            if (p == null || p.product == null) continue;
            if (p.nextCheckpoint != null)
            {
                if (!p.product.activeSelf) continue;
                checkpointList.Add(p.nextCheckpoint);
                // A null footsteps is added too, so index 0 of both lists stays with the same
                // entry.
                footstepsList.Add(p.footsteps);
            }
            else if (!p.product.activeSelf)
            {
                // An entry without a nextCheckpoint whose product is inactive wipes what earlier
                // entries queued; later ones can still add.
                checkpointList.Clear();
                footstepsList.Clear();
            }
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) ActionFun();
    }

    public void ActionFun()
    {
        Checkpoint.ClearMarker(gameObject);
        if (checkpointList.Count > 0)
        {
            checkpointList[0]?.SetActive(true);
            if (footstepsList.Count > 0)
            {
                footstepsList[0]?.SetActive(true);
                footstepsList.RemoveAt(0);
            }
            checkpointList.RemoveAt(0);
        }
        else
        {
            GameManager.Instance?.LevelComplete();
            if (dropPoint != null) Destroy(dropPoint);
        }
        Destroy(gameObject, 1f);
    }
}
