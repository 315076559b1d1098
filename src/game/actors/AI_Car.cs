using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A traffic car that follows its route of points on the navigation mesh, one point at a time as
/// it passes the points' volumes; at the end it loops, stops where it is, or leaves the scene.
/// On the way it keeps its distance: it brakes for a car or the player standing in its lane ahead
/// (a queue forms behind a car held at the crossing), and its wheels only spin while it rolls.
/// </summary>
public class AI_Car : Component
{
    public Transform[]? agentPositions;
    public bool autoCar;
    public NavMeshAgent? navMeshAgent;
    public Animator? animator;
    public bool isLoopingRoute;
    public int currentDestinationIndex;

    Rotator[] wheels = [];
    float front = 2f, halfWidth = 0.8f;

    /// <summary>Whether it is braking for something in its lane ahead.</summary>
    public bool Blocked { get; private set; }

    protected override void Start()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        animator = GetComponentInChildren<Animator>();
        wheels = GetComponentsInChildren<Rotator>();
        if (GetComponent<BoxCollider>() is { } box)
        {
            front = box.center.Z + box.size.Z / 2f;
            halfWidth = MathF.Max(0.3f, box.size.X / 2f - 0.1f);
        }
        if (agentPositions is { Length: > 0 } && agentPositions[0] != null) navMeshAgent?.SetDestination(agentPositions[0].position);
    }

    protected override void Update()
    {
        var agent = navMeshAgent;
        if (agent == null) return;
        Blocked = SomethingAhead(agent);
        agent.isStopped = Blocked;
        bool rolling = agent.isActiveAndEnabled && agent.velocity.LengthSquared() > 0.05f;
        foreach (var w in wheels)
            if (w != null && w.enabled != rolling) w.enabled = rolling;
    }

    protected override void OnDisable()
    {
        foreach (var w in wheels)
            if (w != null) w.enabled = false;
    }

    /// <summary>A car or the player in the lane ahead, closer than it takes to stop with some room to spare.</summary>
    bool SomethingAhead(NavMeshAgent agent)
    {
        float v = agent.velocity.Length();
        float reach = 2.5f + v * v / (2f * MathF.Max(agent.acceleration, 0.5f));
        var rot = transform.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var center = transform.position + forward * (front + reach / 2f) + Vector3.UnitY * 0.8f;
        foreach (var c in Physics.OverlapBox(center, new Vector3(halfWidth, 0.6f, reach / 2f), rot))
        {
            if (c.transform.IsChildOf(transform)) continue;
            if (c.GetComponentInParent<AI_Car>() != null || c.GetComponentInParent<CarController>() != null) return true;
            if (c.gameObject.CompareTag("Player")) return true;
        }
        return false;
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
