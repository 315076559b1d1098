/*
 * Plays the skip and double-reward offers with AdWorld supplying the ad services. AdWorld and
 * LevelFixture share one host, so the video and the level run on the same clock.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;

namespace Bellarune.Tests.Flow;

/// <summary>The level's video offers against the game's own ad services.</summary>
public class RewardedVideoFlowTests : FlowTest
{
    [Fact]
    public void A_watched_skip_video_passes_the_level_and_moves_on()
    {
        using var w = new AdWorld();
        w.ReadyManager();
        var f = new LevelFixture(5, host: w.Host);
        f.gm.SkipLevel();
        Assert.NotNull(w.Network.Showing);
        // Runs just past the video's end, since the skip is granted for a watched video; level 5
        // then gives way to 6 in both saved values.
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal(6, SavedData.SavedLevel);
        Assert.Equal(6, SavedData.CurrentLevel);
        Assert.False(f.gm.successbool);
        Assert.Contains("Loading", f.loaded);
    }

    [Fact]
    public void A_watched_double_video_pays_the_level_reward_again_and_disables_its_button()
    {
        using var w = new AdWorld();
        w.ReadyManager();
        var f = new LevelFixture(4, host: w.Host);
        f.gm.LevelComplete();
        // Gives the level time to pay its own 500 first, so the 1000 below is that reward paid a
        // second time.
        f.Seconds(3.1f);
        Assert.Equal(500, SavedData.TotalCoins);
        f.gm.DoubleCoins();
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal(1000, SavedData.TotalCoins);
        Assert.False(f.gm.doubleReward!.interactable);
        Assert.Equal("Your Level Rewards have been doubled.", f.gm.videoWatchedText!.text);
    }

    [Fact]
    public void Without_fill_the_double_offer_says_try_again_later()
    {
        using var w = new AdWorld(fill: AdFill.Never);
        w.Boot(withGameLoad: false);
        var f = new LevelFixture(4, host: w.Host);
        f.gm.DoubleCoins();
        Assert.Equal("Try Again Later.", f.gm.videoWatchedText!.text);
        // The button stays usable after a failed offer, so the player can ask again.
        Assert.True(f.gm.doubleReward!.interactable);
    }
}
