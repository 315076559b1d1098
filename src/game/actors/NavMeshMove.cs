using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>An invisible guide sent once to a destination; the footprint trail reads how far it still has to go.</summary>
public class NavMeshMove : Component
{
    public NavMeshAgent? agent;
    public Transform? Destination;
    public float distance;
    public float StoppingDistance;
    public float speed;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent == null || Destination == null) return;
        agent.speed = speed;
        if (agent.isActiveAndEnabled) agent.SetDestination(Destination.position);
    }

    protected override void Update()
    {
        if (Destination != null) distance = Vector3.Distance(transform.position, Destination.position);
    }
}
