using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Shows the menu entry remembered under "MenuItem" (the first one when nothing is stored).</summary>
public class Item : Component
{
    public int i;
    public SceneObject[] menuItem = [];

    public const string MenuItemKey = "MenuItem";

    public void ShowItem()
    {
        i = PlayerPrefs.GetInt(MenuItemKey, 0);
        if (i >= 0 && i < menuItem.Length) menuItem[i]?.SetActive(true);
        else Log.Warning($"Item: no menu entry {i} ({menuItem.Length} entries).");
    }
}
