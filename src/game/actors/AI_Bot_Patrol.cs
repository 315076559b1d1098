/*
 * Drives a navigation agent along waypoints, with wp_no as the current index. Start configures the
 * agent and Update sends it to the current waypoint each frame. Without patrol, the index is moved
 * from outside by AI_Bot_Checkpoint, which finds the walker through Instance; with patrol,
 * GotoNextPoint moves it.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A waypoint walker: walks to its current waypoint and stands, or patrols the waypoints in a loop.</summary>
public class AI_Bot_Patrol : Component
{
    public static AI_Bot_Patrol? Instance;

    public NavMeshAgent? agent;
    public Animator? animator;
    public SceneObject? MainModel;
    public float walk_speed = 2f;
    public float stoping_distance;
    public bool run;
    public bool patrol;
    public int wp_no;
    public Transform[] waypoints = Array.Empty<Transform>();
    public Transform? Target;

    /// <summary>
    /// The walker that woke last holds Instance, so a scene with several exposes just that one to
    /// checkpoints.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A walker clears the reference only if it still owns it, so destroying an older one
        // leaves the newer one reachable.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.speed = walk_speed;
            agent.stoppingDistance = stoping_distance;
        }
        MainModel = gameObject;
        animator = Poses.AnimatorOf(gameObject);
        if (waypoints.Length == 0) return;
        if (patrol)
        {
            if (agent != null) agent.autoBraking = false;
            GotoNextPoint();
        }
        else Target = waypoints[0];
        animator?.SetBool("walk", true);
    }

    public void GotoNextPoint()
    {
        if (waypoints.Length == 0) return;
        if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(waypoints[wp_no].position);
        // The index wraps: with three waypoints, 2 is followed by (2 + 1) % 3 = 0.
        wp_no = (wp_no + 1) % waypoints.Length;
    }

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        // wp_no is public and written from outside, so it is clamped before indexing.
        var wp = waypoints[Math.Clamp(wp_no, 0, waypoints.Length - 1)].position;
        if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(wp);
        if (!patrol)
        {
            // Arrival is straight-line distance, height included. When a checkpoint advances
            // wp_no, the distance grows again and the walk flag comes back by itself.
            bool there = Vector3.Distance(transform.position, wp) <= stoping_distance;
            if (run) animator?.SetFloat("walkBlend", there ? 0f : 0.5f);
            animator?.SetBool("walk", !there);
        }
        else if (agent != null && !agent.pathPending && agent.remainingDistance < 0.5f) GotoNextPoint();
    }
}
