using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A traffic car that follows its route of points on the navigation mesh, one point at a time as
/// it passes the points' volumes; at the end it loops, stops where it is, or leaves the scene.
/// </summary>
public class AI_Car : Component
{
    public Transform[]? agentPositions;
    public bool autoCar;
    public NavMeshAgent? navMeshAgent;
    public Animator? animator;
    public bool isLoopingRoute;
    public int currentDestinationIndex;

    protected override void Start()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        animator = GetComponentInChildren<Animator>();
        if (agentPositions is { Length: > 0 } && agentPositions[0] != null) navMeshAgent?.SetDestination(agentPositions[0].position);
    }

    public void SetNextDestination(Collider other)
    {
        if (agentPositions == null) return;
        if (currentDestinationIndex < agentPositions.Length - 1)
        {
            currentDestinationIndex++;
            GoTo(currentDestinationIndex);
        }
        else if (isLoopingRoute)
        {
            currentDestinationIndex = 0;
            GoTo(0);
        }
        else if (autoCar)
        {
            if (navMeshAgent != null) navMeshAgent.enabled = false;
            enabled = false;
        }
        else Destroy(other.gameObject);
    }

    void GoTo(int index)
    {
        var point = agentPositions![index];
        if (point != null) navMeshAgent?.SetDestination(point.position);
    }
}
