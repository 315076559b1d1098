using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A route point's volume: a traffic car passing through it heads for its next point.</summary>
public class SetAITarget : Component
{
    protected override void Start()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.isTrigger = true;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var car = other.gameObject.GetComponent<AI_Car>();
        car?.SetNextDestination(other);
    }
}
