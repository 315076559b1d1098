using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A viewing camera that slowly circles a figure while facing a point.</summary>
public class PlayerRotateCamera : Component
{
    public SceneObject? target;
    public Transform? lookat;

    protected override void Update()
    {
        if (lookat != null) transform.LookAt(lookat);
        if (target != null) Poses.RotateAround(transform, target.transform.position, Vector3.UnitY, 20f * Time.deltaTime);
    }
}
