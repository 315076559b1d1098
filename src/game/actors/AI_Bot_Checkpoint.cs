/*
 * Handles a walker, tagged AI_Bot or Walker, entering the trigger at a route point. OnTriggerEnter
 * records who arrived, runs CheckPointTask, then disables its own box collider and activates the
 * next checkpoint, so points are used up in turn. The waypoint advance goes through
 * AI_Bot_Patrol.Instance, not through the walker stored in bot.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A point on a walker's route: stops it, plays an animation, switches objects, advances its waypoint.</summary>
public class AI_Bot_Checkpoint : Component
{
    public SceneObject? botModel;
    public SceneObject? bot;
    public AnimationClip? actionAnimation;
    public SceneObject? nextCheckpoint;
    public bool enable;
    public SceneObject[]? on_Objects;
    public float on_Time = 1f;
    public bool disable;
    public SceneObject[]? off_Objects;
    public float off_Time = 1f;
    public bool trigger;
    public bool forcestop;
    public bool change_Position;
    public SceneObject? change_Spawn_Position;

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (!obj.CompareTag("AI_Bot") && !obj.CompareTag("Walker")) return;
        bot = obj;
        // A walker without a patrol component, or whose MainModel is not yet set, serves as its
        // own model for the animation calls.
        botModel = obj.GetComponent<AI_Bot_Patrol>()?.MainModel ?? obj;
        trigger = true;
        CheckPointTask();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        nextCheckpoint?.SetActive(true);
    }

    public void CheckPointTask()
    {
        if (forcestop)
        {
            Poses.SetBool(botModel, "walk", false);
            var patrol = bot?.GetComponent<AI_Bot_Patrol>();
            // The patrol's Update writes the walk flag each frame, so it has to be off for the
            // flag cleared above to stay cleared.
            if (patrol != null) patrol.enabled = false;
            ChangePosition();
        }
        if (actionAnimation != null)
        {
            wait_for_animation();
            // Both delays count from arrival, and neither list is switched when actionAnimation is
            // missing. The enable and disable flags are read when the delay ends, not now.
            Invoke(nameof(on), on_Time);
            Invoke(nameof(off), off_Time);
        }
        next_waypoint();
    }

    public void ChangePosition()
    {
        if (!change_Position || bot == null || change_Spawn_Position == null) return;
        // The walker is inactive while it is moved, so its components restart at the new spot
        // instead of travelling there. A second call just repeats the same placement.
        bot.SetActive(false);
        bot.transform.position = change_Spawn_Position.transform.position;
        bot.transform.rotation = change_Spawn_Position.transform.rotation;
        bot.SetActive(true);
    }

    public void wait_for_animation()
    {
        ChangePosition();
        Poses.Play(botModel, actionAnimation);
        Invoke(nameof(next_waypoint), 1f);
    }

    /// <summary>Advances the scene's waypoint walker, never past its last waypoint.</summary>
    public void next_waypoint()
    {
        var walker = AI_Bot_Patrol.Instance;
        if (walker == null || !walker.Alive) return;
        // With three waypoints the index goes 0, 1, 2 and then stays at 2.
        if (walker.wp_no < walker.waypoints.Length - 1) walker.wp_no++;
    }

    public void on()
    {
        if (enable && on_Objects != null) foreach (var o in on_Objects) o?.SetActive(true);
    }

    public void off()
    {
        if (disable && off_Objects != null) foreach (var o in off_Objects) o?.SetActive(false);
    }
}
