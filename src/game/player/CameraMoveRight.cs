namespace Bellarune.Game;

/// <summary>Swings the gameplay camera out to the player's right and back. Its chat flag stays set once used.</summary>
public class CameraMoveRight : SideCameraMove
{
    protected override float Side => -1f;
    protected override bool ChatEndsWithHold => false;
}
