namespace Bellarune.Game;

/// <summary>Swings the gameplay camera out to the player's left and back.</summary>
public class CameraMoveLeft : SideCameraMove
{
    protected override float Side => 1f;
    protected override bool ChatEndsWithHold => true;
}
