namespace Bellarune.Game;

/// <summary>One page of a pager: the objects shown while it is selected.</summary>
public class Page
{
    public Bellarune.Platform.SceneObject[] product = [];
}
