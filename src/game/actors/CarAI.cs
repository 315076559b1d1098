using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A brake zone: while anything stands in it, its car is held: the self-driving controller off,
/// the brakes full on, the body stopped and frozen, reapplied every physics step.
///
/// A zone with no <see cref="car"/> of its own (the crossing's) holds whichever car stands in it:
/// a traffic car's self-driving is its navigation agent, so that is what it switches off. Switched
/// off, a zone lets go of every car it holds, as they were before; a car that leaves such a zone
/// is let go too.
/// </summary>
public class CarAI : Component
{
    public SceneObject? car;
    public bool car_controls_off;

    /// <summary>What a held car was like before the zone took hold of it, so it can be given back.</summary>
    sealed class Held
    {
        public bool driverOn, agentOn, controllerOn;
        public float drag;
        public RigidbodyConstraints constraints;
    }

    readonly Dictionary<SceneObject, Held> held = new();

    /// <summary>The cars this zone is holding now.</summary>
    public IEnumerable<SceneObject> HeldCars => held.Keys.Where(c => c.Alive);

    public override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    public override void OnTriggerStay(Collider other)
    {
        var target = car ?? CarOf(other);
        if (target != null && target.Alive) Hold(target);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (car != null) return;
        var leaving = CarOf(other);
        if (leaving != null) Release(leaving);
    }

    protected override void OnDisable()
    {
        foreach (var c in held.Keys.ToArray()) Release(c);
    }

    /// <summary>The car a solid collider belongs to: a traffic car or one with the car controller.</summary>
    static SceneObject? CarOf(Collider other)
    {
        if (other.isTrigger) return null;
        return other.GetComponentInParent<AI_Car>()?.gameObject ?? other.GetComponentInParent<CarController>()?.gameObject;
    }

    void Hold(SceneObject target)
    {
        var driver = target.GetComponent<CarAIController>();
        var agent = target.GetComponent<NavMeshAgent>();
        var controller = target.GetComponent<CarController>();
        var body = target.GetComponent<Rigidbody>();
        if (!held.ContainsKey(target))
            held[target] = new Held
            {
                driverOn = driver is { enabled: true },
                agentOn = agent is { enabled: true },
                controllerOn = controller is { enabled: true },
                drag = body?.drag ?? 0f,
                constraints = body?.constraints ?? RigidbodyConstraints.None,
            };
        if (driver != null) driver.enabled = false;
        if (agent != null) agent.enabled = false;
        if (controller != null) controller.brakeInput = 1f;
        if (body != null)
        {
            body.drag = 5f;
            body.constraints = RigidbodyConstraints.FreezeAll;
        }
        if (car_controls_off && controller != null) controller.enabled = false;
    }

    void Release(SceneObject target)
    {
        if (!held.Remove(target, out var was) || !target.Alive) return;
        var controller = target.GetComponent<CarController>();
        if (controller != null)
        {
            controller.brakeInput = 0f;
            if (was.controllerOn) controller.enabled = true;
        }
        if (target.GetComponent<Rigidbody>() is { } body)
        {
            body.drag = was.drag;
            body.constraints = was.constraints;
        }
        if (was.driverOn && target.GetComponent<CarAIController>() is { } driver) driver.enabled = true;
        if (was.agentOn && target.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = true;
    }
}
