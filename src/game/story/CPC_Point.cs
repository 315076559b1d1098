/*
 * Plain data for one path point: rotation and position each have their own curve type and curve,
 * so they can ease differently.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One waypoint of a camera path with its Bézier handles and easing.</summary>
public sealed class CPC_Point
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 handleprev;
    public Vector3 handlenext;
    public CPC_ECurveType curveTypeRotation;
    public AnimationCurve rotationCurve = new();
    public CPC_ECurveType curveTypePosition;
    public AnimationCurve positionCurve = new();
    public bool chained;

    public CPC_Point() { }
    /// <summary>
    /// The handles stay zero and both curve types EaseInAndOut until set.
    /// </summary>
    public CPC_Point(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }
}
