using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Chores;

/// <summary>The authored chore levels played by the autoplay driver through the real gameplay scene.</summary>
public class ChoreLevelPlaythroughTests : IDisposable
{
    public ChoreLevelPlaythroughTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
    }

    public void Dispose() => Log.Console = true;

    [Theory]
    // What each level leaves behind once its chores are done.
    [InlineData(2, new[] { "/Level2/WetSoil", "/Level2/CanPutAway", "/Level2/Planter/Planted", "/Level2/BasketOnCounter", "/Level2/BasketOnGround/Fruit3" },
        new[] { "/Level2/Crate/SeedlingTray", "/Level2/BasketOnGround", "/Characters/Mother/Held/Basket", "/Environment/Garden/FruitTree/Fruit2" })]
    [InlineData(0, new[] { "/Level0/Breakfast/TrayOnTable", "/Level0/Breakfast/TrayOnTable/Toasts", "/Level0/Breakfast/BottleBack", "/Characters/Mother/Held/Tray/Glass/Juice" },
        new[] { "/Level0/Breakfast/Tray", "/Level0/Breakfast/Bottle", "/Characters/Mother/Held/Tray", "/Environment/House/Kitchen/Toaster/bread" })]
    // A new player has no coins for the groceries: she leaves the shop, and the basket goes back.
    [InlineData(8, new[] { "/Level8/StoreBasketBack" },
        new[] { "/Level8/StoreBasket", "/Characters/Mother/Held/Basket", "/Level8/ShoppingList", "/Products/Product12" })]
    [InlineData(12, new[] { "/Level12/Class/DizzyMaya", "/Level12/FruitBowl" },
        new[] { "/Level12/Class/Maya", "/Level12/Class/DizzyMaya/DizzyStars", "/Level12/Apple", "/Level12/HeldApple" })]
    // The nursery: the wall painted, stars above the cot, the cot built, the clothes in the cabinet.
    [InlineData(9, new[] { "/Level9/PaintedWall", "/Level9/Stars", "/Level9/Cot/Mattress", "/Level9/Cot/Sides", "/Level9/Cot/Mobile", "/Level9/NappiesOnTable" },
        new[] { "/Level9/Pack/Mattress", "/Level9/Pack/Sides", "/Level9/MobileOnShelf", "/Level9/Clothes", "/Level9/Nappies", "/Environment/House/Nursery/Cot" })]
    [InlineData(4, new[] { "/Level4/EggsOnCounter", "/Level4/CartonBack", "/Level4/Feed/Grain12", "/Level4/Feed/Grain20" },
        new[] { "/Level4/Feed/Grain0", "/Level4/Feed/Grain11", "/Level4/Nest/Basket", "/Level4/Scoop", "/Level4/HeldEggs", "/Level4/HeldGlass", "/Level4/Glass", "/Level4/ChickenCamera" })]
    // Dinner: the family seated and served (her own chair swapped for one she can sit in), then the dishes done.
    [InlineData(7, new[] { "/Level7/Rack", "/Level7/AfterDinner", "/Level7/Dinner/MumPlateEaten", "/Level7/Kitchen/TrayOnTable/Glass/Juice", "/Environment/House/Kitchen/Chair3" },
        new[] { "/Level7/Dinner", "/Level7/BeforeDinner", "/Level7/Suds", "/Level7/AfterDinner/DirtyDishes", "/Level7/Kitchen/PlatesOnCounter", "/Level7/Dinner/MumPlate", "/Level7/Kitchen/Orange1" })]
    // The baby shower: the drinks served on the coffee table, the friends' car in the driveway.
    [InlineData(11, new[] { "/Level11/Drinks/TrayOnTable", "/Level11/Drinks/TrayOnTable/Glass/Juice", "/Level11/FriendsCar", "/Level11/Guests/Grace" },
        new[] { "/Level11/Drinks/Tray", "/Characters/Mother/Held/Tray" })]
    // School Morning: the omelette made and the pan in the sink, the bus in, the children on it.
    [InlineData(3, new[] { "/Level3/OmelettePlate", "/Level3/PanInSink", "/Level3/SchoolBus" },
        new[] { "/Level3/Boy", "/Level3/Girl", "/Level3/Pan", "/Level3/EggBowl" })]
    public void Autoplay_plays_the_level_to_its_good_job_box_through_every_chore(int level, string[] shown, string[] hidden)
        // The same check as every level's row: the good-job box, its coins, no errors, 45 s or more.
        => Playthrough.LevelPlaythroughTests.Play(level, new Playthrough.LevelPlay(Authored: true, Shown: shown, Hidden: hidden));
}
