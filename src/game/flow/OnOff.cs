using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Two sets of scene objects: one to show, one to hide.</summary>
public class OnOff
{
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];

    /// <summary>Hides first, then shows, so an object in both lists ends up shown.</summary>
    public void Apply()
    {
        foreach (var o in OffItems) o?.SetActive(false);
        foreach (var o in OnItems) o?.SetActive(true);
    }
}
