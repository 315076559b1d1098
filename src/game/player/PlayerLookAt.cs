using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The point on the character that the side camera moves orbit.</summary>
public class PlayerLookAt : Component
{
    public Transform? cameraTarget;
}
