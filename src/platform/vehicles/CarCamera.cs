using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The chase camera of a driven car: behind and above it, looking a little over the bonnet. Its
/// heading trails the car's, so the view swings out in a turn and comes round behind again. A wall
/// (any solid collider) between the car and the wanted spot pulls the camera in front of it, so it
/// never looks through the house. Switched on, it starts straight behind the car.
/// </summary>
public sealed class CarCamera : Component
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.5f;
    /// <summary>Height above the car the camera looks at.</summary>
    public float lookHeight = 1.2f;
    /// <summary>How quickly the heading catches up with the car's (1/s): lower swings more.</summary>
    public float yawFollow = 3f;
    public float wallMargin = 0.3f;
    public float minDistance = 1.5f;

    float yaw;
    bool placed;

    protected internal override void OnEnable() => placed = false;

    protected internal override void LateUpdate()
    {
        if (target == null) return;
        float carYaw = target.eulerAngles.Y;
        yaw = placed ? Mathf.LerpAngle(yaw, carYaw, 1f - MathF.Exp(-yawFollow * Time.deltaTime)) : carYaw;
        placed = true;
        Place();
    }

    /// <summary>Puts the camera at its spot for the current heading, in front of any wall.</summary>
    public void Place()
    {
        if (target == null) return;
        var car = target.position;
        var rotation = Mathf.Euler(0, yaw, 0);
        var back = Mathf.Rotate(rotation, -Vector3.UnitZ);
        var side = Mathf.Rotate(rotation, Vector3.UnitX);
        var want = car + back * distance + new Vector3(0, height, 0);
        // Cast from the look point over the car towards the spot, along the middle and the two
        // edges of the view, so neither the camera nor the edges of its view end up in a wall.
        var from = car + new Vector3(0, lookHeight, 0);
        var dir = want - from;
        float len = dir.Length();
        if (len > 1e-4f)
        {
            dir /= len;
            float nearest = float.MaxValue;
            foreach (float s in new[] { 0f, -0.6f, 0.6f })
                foreach (var hit in Physics.RaycastAll(from + side * s, dir, len + wallMargin, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                {
                    if (hit.collider == null || hit.collider.transform.IsChildOf(target)) continue;
                    nearest = MathF.Min(nearest, hit.distance);
                    break;
                }
            if (nearest < float.MaxValue) want = from + dir * MathF.Max(MathF.Min(minDistance, len), nearest - wallMargin);
        }
        transform.position = want;
        transform.LookAt(car + new Vector3(0, lookHeight, 0));
    }
}
