/*
 * Swaps two sets of objects, either from Start when the start flag is set or from a trigger. There
 * is no latch, so each matching entry applies the swap again.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Shows and hides two sets of objects, on its first frame or when something enters its volume.</summary>
public class EnableDisable : Component
{
    public SceneObject[]? OnItems;
    public SceneObject[]? OffItems;
    public bool start;

    protected override void Start()
    {
        if (start) ObjectsChange();
    }

    public override void OnTriggerEnter(Collider other)
    {
        // The children and the map marker go off for whatever enters; the tags below decide only
        // about the swap.
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        var marker = GetComponent<MapMarker>();
        if (marker != null) marker.isActive = false;
        if (other.CompareTag("Player") || other.CompareTag("Car") || other.CompareTag("AI_Bot") || other.CompareTag("Chicken"))
            ObjectsChange();
    }

    public void ObjectsChange()
    {
        // An object listed in both sets ends up hidden, because OffItems is applied second.
        if (OnItems != null) foreach (var o in OnItems) o?.SetActive(true);
        if (OffItems != null) foreach (var o in OffItems) o?.SetActive(false);
    }
}
