using System.Numerics;

namespace Bellarune.Platform;

/// <summary>A marker placed on the map: position in map units (-1..1, x right, y up), pinned to the rim or not.</summary>
public readonly record struct MapBlip(MapMarker marker, Vector2 position, bool pinned);
