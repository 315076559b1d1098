namespace Bellarune.Game;

/// <summary>A level's button on the level selector and its unlocked look.</summary>
public class LevelButton
{
    public Bellarune.Platform.Button? button;
    public Bellarune.Platform.Sprite? sprite;
    /// <summary>The padlock, hidden once the level is open.</summary>
    public Bellarune.Platform.SceneObject? lockIcon;
}
