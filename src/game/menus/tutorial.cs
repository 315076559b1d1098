using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A spot in a driving level that switches its hints once, when the player's car reaches it.</summary>
#pragma warning disable CS8981 // the component keeps its authored lower-case name
public class tutorial : Component
#pragma warning restore CS8981
{
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];

    public void Enable() { foreach (var o in OnItems) o?.SetActive(true); }

    public void Disable() { foreach (var o in OffItems) o?.SetActive(false); }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Car")) return;
        Enable();
        Disable();
        Destroy(gameObject);
    }
}
