using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A chicken wandering the yard along a loop of waypoints: waypoint 0 is only where it starts
/// heading, after the last it goes on from waypoint 1.
/// </summary>
public class ChickenControl : Component
{
    public NavMeshAgent? agent;
    public Transform[] transforms = [];
    public int currentWayPoint;
    public bool isReached;

    const float Arrived = 1f;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (transforms.Length > 0 && transforms[0] != null) agent?.SetDestination(transforms[0].position);
    }

    protected override void Update()
    {
        if (isReached)
        {
            currentWayPoint = 0;
            isReached = false;
            return;
        }
        if (RemainingDistance() < Arrived) SetNextDestination();
    }

    /// <summary>The length of the path still ahead; while a new path is being planned it is not known yet.</summary>
    public float RemainingDistance() =>
        agent == null || !agent.isActiveAndEnabled || agent.pathPending ? float.PositiveInfinity : agent.remainingDistance;

    public void SetNextDestination()
    {
        if (currentWayPoint < transforms.Length - 1)
        {
            currentWayPoint++;
            if (transforms[currentWayPoint] != null) agent?.SetDestination(transforms[currentWayPoint].position);
        }
        else isReached = true;
    }
}
