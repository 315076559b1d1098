/*
 * Steers an agent toward Destination every frame and sets walk or run animation by the remaining
 * distance. Once within stopingDistance the component switches itself and the agent off, unless
 * dog is set.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Walks a character to <see cref="Destination"/> on the navigation mesh and stops it there.</summary>
public class NavMeshControl : Component
{
    public NavMeshAgent? agent;
    public Transform? Destination;
    public float distance;
    public float stopingDistance;
    public bool dog;
    public bool chicken;

    Animator? animator;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = Poses.AnimatorOf(gameObject);
    }

    protected override void Update()
    {
        if (Destination == null) return;
        var goal = Destination.position;
        // Sent every frame so that a moving Destination is followed.
        if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(goal);
        // Straight-line distance, not path length: a goal just behind a wall can already count as
        // reached.
        distance = Vector3.Distance(transform.position, goal);
        if (distance > stopingDistance)
        {
            if (chicken) { animator?.SetBool("idle", true); animator?.SetBool("run", true); if (agent != null) agent.speed = 2.5f; }
            else animator?.SetBool("walk", true);
            return;
        }
        if (chicken) { animator?.SetBool("idle", true); animator?.SetBool("run", false); if (agent != null) agent.speed = 1f; }
        else animator?.SetBool("walk", false);
        // A dog keeps re-targeting and walks again when its destination moves away.
        if (!dog)
        {
            // Arrival is final here: with Update off, moving Destination later has no effect until
            // both are enabled again.
            if (agent != null) agent.enabled = false;
            enabled = false;
        }
    }
}
