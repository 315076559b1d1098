namespace Bellarune.Platform;

/// <summary>Base of the box, sphere and capsule colliders. A trigger reports contacts instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
