namespace Bellarune.Platform;

/// <summary>
/// A point on the centre line of a street: a junction, a bend or a stop in front of a place, with
/// <see cref="links"/> to the nodes cars drive on to from it (one way; a two-way street links its
/// nodes both ways). At this node cars keep <see cref="lane"/> units to the right of the centre line
/// (none on a stretch to or from a lane-0 node, a driveway, where they keep to the middle).
/// </summary>
public sealed class RoadNode : Component
{
    public Transform[] links = [];
    public float lane = 2f;
}
