namespace Bellarune.Platform;

/// <summary>Fades and locks a whole UI subtree: alpha multiplies, interactable and blocksRaycasts switch it off for presses.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
