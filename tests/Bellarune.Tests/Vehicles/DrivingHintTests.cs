/*
 * Checks that a tutorial spot swaps its hints only for a visitor tagged Car. Spot builds a
 * checkpoint with one hidden and one visible hint; the theory then sends in one tagged body per
 * case, runs a frame and reads the hints and the spot.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Vehicles;

/// <summary>A driving hint spot on the road: the car reaching it changes the hints once.</summary>
public class DrivingHintTests : IDisposable
{
    readonly TaskWorld w = new();

    public void Dispose() => w.Dispose();

    (tutorial spot, SceneObject next, SceneObject current) Spot()
    {
        // The hints start in opposite states, so a swap shows on both.
        var next = new SceneObject("NextHint");
        next.SetActive(false);
        var current = new SceneObject("CurrentHint");
        var spot = w.Add<tutorial>(w.Checkpoint("HintSpot"));
        spot.OnItems = [next];
        spot.OffItems = [current];
        return (spot, next, current);
    }

    [Theory]
    [InlineData("Car", true)]
    [InlineData("Player", false)]
    [InlineData("AI_Bot", false)]
    [InlineData("Walker", false)]
    public void Only_the_players_car_changes_the_hints_and_the_spot_then_goes(string tag, bool fires)
    {
        var (spot, next, current) = Spot();
        TaskWorld.Enter(spot.gameObject, w.Body("Visitor", tag));
        w.host.Frame();
        Assert.Equal(fires, next.activeSelf);
        Assert.Equal(!fires, current.activeSelf);
        Assert.Equal(!fires, spot.Alive);
    }
}
