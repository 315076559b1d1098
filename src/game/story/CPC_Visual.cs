using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Colours the path is drawn with while authoring; no effect in play.</summary>
public sealed class CPC_Visual
{
    public Color pathColor = Color.green;
    public Color inactivePathColor = Color.gray;
    public Color frustrumColor = Color.white;
    public Color handleColor = Color.yellow;
}
