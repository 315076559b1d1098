using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Clicks through the one sound manager that lives across scenes. A button binds to this rather
/// than to its scene's own sound manager, which removes itself when the boot scene's is already there.
/// </summary>
public class ButtonSound : Component
{
    public void FX_ButtonClick() => SoundManager.Instance?.FX_ButtonClick();
}
