using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One day of the daily-reward calendar: its tile, its coins and the pulse while it is due.</summary>
public class Rewards
{
    public Button? rewardButton;
    public int rewardAmount;
    public ScaleAnimation? animation;
    /// <summary>Shown on the tiles of the days already collected in this round.</summary>
    public SceneObject? collectedMark;
}
