using System.Numerics;

namespace Bellarune.Game;

/// <summary>One dialogue viewpoint: world position and Euler angles in degrees.</summary>
public class LevelCamera
{
    public Vector3 position;
    public Vector3 rotation;
}
