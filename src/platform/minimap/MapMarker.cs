namespace Bellarune.Platform;

/// <summary>
/// A point of interest shown on the minimap (a checkpoint, the car). Shown while its object is
/// active, the component enabled and <see cref="isActive"/> set; a checkpoint that fires clears it.
/// </summary>
public class MapMarker : Component
{
    public bool isActive = true;
    public Color markerColor = new(1f, 0.78f, 0.1f);
    /// <summary>Diameter in map pixels.</summary>
    public float markerSize = 12f;
    /// <summary>Pinned to the map's rim when out of range, so the way to it shows.</summary>
    public bool showOutOfRange = true;

    public bool isShown => isActive && isActiveAndEnabled;
}
