namespace Bellarune.Game;

/// <summary>A button of a sub-menu and the sub-menu it opens.</summary>
public class Transition
{
    public Bellarune.Platform.Button? button;
    public Menu? menu;
}
