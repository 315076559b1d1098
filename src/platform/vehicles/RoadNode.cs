namespace Bellarune.Platform;

/// <summary>
/// A point on the road network: a junction, a bend or a stop in front of a place, joined to its
/// neighbours by <see cref="links"/> (a link joins both ways). Cars keep <see cref="lane"/> units to
/// the right of the line between two nodes (0 on a driveway, where they keep to the middle).
/// </summary>
public sealed class RoadNode : Component
{
    public Transform[] links = [];
    public float lane = 2f;
}
