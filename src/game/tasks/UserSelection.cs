using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The selection canvas's choices. Checkpoints that open a panel hand it their successor here;
/// the panel releases it when the player confirms.
/// </summary>
public class UserSelection : Component
{
    public SceneObject? nextCheckPoint;
}
