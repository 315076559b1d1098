using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A brake zone: while anything stands in it, its car is held: the self-driving controller off,
/// the brakes full on, the body stopped and frozen, reapplied every physics step.
/// </summary>
public class CarAI : Component
{
    public SceneObject? car;
    public bool car_controls_off;

    public override void OnTriggerStay(Collider other)
    {
        if (car == null) return;
        var ai = car.GetComponent<CarAIController>();
        if (ai != null) ai.enabled = false;
        var controller = car.GetComponent<CarController>();
        if (controller != null) controller.brakeInput = 1f;
        var body = car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.drag = 5f;
            body.constraints = RigidbodyConstraints.FreezeAll;
        }
        if (car_controls_off && controller != null) controller.enabled = false;
    }
}
