using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A traffic car that follows its route of points on the navigation mesh, one point at a time as
/// it passes the points' volumes; at the end it loops, stops where it is, or leaves the scene.
/// On the way it keeps its distance: it brakes for a car or the player standing in its lane ahead
/// (a queue forms behind a car held at the crossing), and its wheels only spin while it rolls.
/// </summary>
public class AI_Car : Component, ITrafficCar
{
    public Transform[]? agentPositions;
    public bool autoCar;
    public NavMeshAgent? navMeshAgent;
    public Animator? animator;
    public bool isLoopingRoute;
    public int currentDestinationIndex;

    /// <summary>How fast it rolls up to a crossing whose brake zone is on, to be held there.</summary>
    public const float CrossingSpeed = 2.5f;

    Rotator[] wheels = [];
    // What it sees in its lane, kept from frame to frame.
    Collider[] seen = new Collider[16];
    float front = 2f, halfWidth = 0.8f, cruise;

    /// <summary>Whether it is braking for something in its lane ahead.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Whether it is slowing for a brake zone that is on ahead of it.</summary>
    public bool Slowing { get; private set; }

    protected override void Start()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        cruise = navMeshAgent?.speed ?? 0f;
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
        Look(agent);
        agent.isStopped = Blocked;
        agent.speed = Slowing ? MathF.Min(cruise, CrossingSpeed) : cruise;
        bool rolling = agent.isActiveAndEnabled && agent.velocity.LengthSquared() > 0.05f;
        foreach (var w in wheels)
            if (w != null && w.enabled != rolling) w.enabled = rolling;
    }

    protected override void OnDisable()
    {
        foreach (var w in wheels)
            if (w != null) w.enabled = false;
    }

    /// <summary>
    /// Looks down its lane as far as it takes to stop, with some room to spare: a car or the player
    /// there stops it; a brake zone that is on and would hold it slows it, so it rolls into the zone
    /// gently and is held there.
    /// </summary>
    void Look(NavMeshAgent agent)
    {
        Blocked = Slowing = false;
        float v = agent.velocity.Length();
        float reach = 2.5f + v * v / (2f * MathF.Max(agent.acceleration, 0.5f));
        var rot = transform.rotation;
        var forward = Mathf.Rotate(rot, Vector3.UnitZ);
        var center = transform.position + forward * (front + reach / 2f) + Vector3.UnitY * 0.8f;
        int n;
        while ((n = Physics.OverlapBoxNonAlloc(center, new Vector3(halfWidth, 0.6f, reach / 2f), seen, rot, Physics.AllLayers, QueryTriggerInteraction.Collide)) == seen.Length)
            seen = new Collider[seen.Length * 2];
        for (int i = 0; i < n; i++)
        {
            var c = seen[i];
            if (c.transform.IsChildOf(transform)) continue;
            if (c.isTrigger)
            {
                if (c.GetComponent<CarAI>() is { } zone && (zone.car == null || zone.car == gameObject)) Slowing = true;
                continue;
            }
            if (c.gameObject.CompareTag("Player") || IsCar(c.transform))
            {
                Blocked = true;
                return;
            }
        }
    }

    // A car, driven by itself or by her, on this object or one it hangs from: one walk up, without
    // a generic lookup for each kind at each step (the walls and kerbs beside the lane are asked every frame).
    static bool IsCar(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
            foreach (var c in x.gameObject.Components)
                if (c is AI_Car or CarController && c.Alive) return true;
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
