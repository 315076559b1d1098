namespace Bellarune.Game;

/// <summary>A mode's button, its unlocked look and its levels (index k is level 10 × mode + k).</summary>
public class ModeButton
{
    public Bellarune.Platform.Button? button;
    public Bellarune.Platform.Sprite? sprite;
    public LevelButton[] levelButtons = [];
    /// <summary>The panel holding this mode's level buttons; choosing the mode shows it and hides the others.</summary>
    public Bellarune.Platform.SceneObject? levelPanel;
    /// <summary>The padlock, hidden once the mode is open.</summary>
    public Bellarune.Platform.SceneObject? lockIcon;
}
