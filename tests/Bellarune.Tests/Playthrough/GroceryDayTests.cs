using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Playthrough;

/// <summary>Level 8, Grocery Day, with the coins of a player who has come this far.</summary>
public class GroceryDayTests : AuthoredSceneTest
{
    [Fact]
    public void What_she_orders_shows_up_on_the_table_at_home_and_is_put_away_where_it_belongs()
    {
        var scene = LoadLevel(8);
        SavedData.TotalCoins = 8 * SavedData.LevelCoins;
        var water = scene.FindPath("/Products/Product12")!;
        var stocked = scene.FindPath("/Level8/CupboardStocked")!;
        var fridgeList = scene.FindPath("/Level8/ListOnFridge")!;
        var bowl = scene.FindPath("/Level8/BowlFilled")!;
        bool waterOnTable = false;
        var trace = new List<string>();
        var driver = Autoplay.Start(host.Engine);
        driver.Trace = trace;
        for (int i = 0; i < 300 * 60 && driver.Outcome == AutoplayOutcome.Playing; i++)
        {
            host.Frame();
            waterOnTable |= water.activeSelf;
        }
        Assert.Equal(AutoplayOutcome.GoodJob, driver.Outcome);
        // Autoplay buys the cheapest thing, the water (25 coins), and the level pays its 500.
        Assert.Equal(8 * SavedData.LevelCoins - 25 + SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.True(waterOnTable, "the water came with the delivery");
        Assert.False(water.activeSelf, "and went into the cupboard");
        Assert.True(stocked.activeSelf);
        // Only the cupboard got something: the fridge and the fruit bowl are not visited.
        Assert.False(fridgeList.activeSelf);
        Assert.False(bowl.activeSelf);
        Assert.Contains(trace, t => t.Contains("ToCupboard"));
        Assert.DoesNotContain(trace, t => t.Contains("ToFridge") || t.Contains("ToBowl"));
        Assert.Equal(0, PlayerPrefs.GetInt("Product12"));
        Assert.True(driver.GameSeconds >= 60, $"a level of at least a minute ({driver.GameSeconds:0.0} s)");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
