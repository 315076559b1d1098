using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Playthrough;

/// <summary>What playing one level of the real gameplay scene must show.</summary>
/// <param name="Authored">its tasks are written: it takes at least <see cref="LevelPlaythroughTests.MinAuthoredSeconds"/> of game time</param>
/// <param name="Shown">objects (by path) shown once the level is done</param>
/// <param name="Hidden">objects (by path) hidden once the level is done</param>
/// <param name="NextPresses">dialogue "Next" presses on the way, when it matters</param>
/// <param name="Holds">times the workout button is held, when it matters</param>
/// <param name="Coins">a new player's balance once the level is done, when something on the way costs coins (else the level's pay)</param>
/// <param name="MinSeconds">the least game time it takes, when it is shorter than an authored level's</param>
public sealed record LevelPlay(bool Authored, string[]? Shown = null, string[]? Hidden = null, int? NextPresses = null, int? Holds = null, int? Coins = null, double? MinSeconds = null);

/// <summary>
/// Every level the autoplay driver plays through the authored gameplay scene, one row each: it
/// reaches the good-job box with no errors, and shows what its row expects.
/// </summary>
public class LevelPlaythroughTests : Flow.FlowTest
{
    public const double MinAuthoredSeconds = 60;

    /// <summary>One row per level; a level's issue adds its row here.</summary>
    public static readonly Dictionary<int, LevelPlay> Levels = new()
    {
        // Good Morning: the opening cutscenes, two wake-up dialogues (3 and 4 lines), the face wash, breakfast.
        [0] = new(Authored: true, NextPresses: 7, Holds: 0,
            Shown: ["/Level0/Breakfast/TrayOnTable", "/Level0/Breakfast/TrayOnTable/Toasts", "/Level0/Breakfast/BottleBack", "/Characters/Mother/Held/Tray/Glass/Juice"],
            Hidden: ["/Level0/Breakfast/Tray", "/Level0/Breakfast/Bottle", "/Characters/Mother/Held/Tray", "/Environment/House/Kitchen/Toaster/bread"]),
        // Morning Workout: jog and squats held on the workout button, a two-line breather, the hand wash.
        // The two short opening levels teach one thing each, so they are under a minute.
        [1] = new(Authored: true, NextPresses: 2, Holds: 2, MinSeconds: 45),
        [2] = new(Authored: true, MinSeconds: 45,
            Shown: ["/Level2/WetSoil", "/Level2/CanPutAway", "/Level2/Planter/Planted", "/Level2/BasketOnCounter", "/Level2/BasketOnGround/Fruit3"],
            Hidden: ["/Level2/Crate/SeedlingTray", "/Level2/BasketOnGround", "/Characters/Mother/Held/Basket", "/Environment/Garden/FruitTree/Fruit2"]),
        // A new player has no coins for the groceries: she leaves the shop, and the basket goes back.
        [8] = new(Authored: true,
            Shown: ["/Level8/StoreBasketBack"],
            Hidden: ["/Level8/StoreBasket", "/Characters/Mother/Held/Basket", "/Level8/ShoppingList", "/Products/Product12"]),
        [12] = new(Authored: true,
            Shown: ["/Level12/Class/DizzyMaya", "/Level12/FruitBowl"],
            Hidden: ["/Level12/Class/Maya", "/Level12/Class/DizzyMaya/DizzyStars", "/Level12/Apple", "/Level12/HeldApple"]),
        // The nursery: the wall painted, stars above the cot, the cot built, the clothes in the cabinet.
        [9] = new(Authored: true,
            Shown: ["/Level9/PaintedWall", "/Level9/Stars", "/Level9/Cot/Mattress", "/Level9/Cot/Sides", "/Level9/Cot/Mobile", "/Level9/NappiesOnTable"],
            Hidden: ["/Level9/Pack/Mattress", "/Level9/Pack/Sides", "/Level9/MobileOnShelf", "/Level9/Clothes", "/Level9/Nappies", "/Environment/House/Nursery/Cot"]),
        [4] = new(Authored: true,
            Shown: ["/Level4/EggsOnCounter", "/Level4/CartonBack", "/Level4/Feed/Grain12", "/Level4/Feed/Grain20"],
            Hidden: ["/Level4/Feed/Grain0", "/Level4/Feed/Grain11", "/Level4/Nest/Basket", "/Level4/Scoop", "/Level4/HeldEggs", "/Level4/HeldGlass", "/Level4/Glass", "/Level4/ChickenCamera"]),
        // Dinner: the family seated and served (her own chair swapped for one she can sit in), then the dishes done.
        [7] = new(Authored: true,
            Shown: ["/Level7/Rack", "/Level7/AfterDinner", "/Level7/Dinner/MumPlateEaten", "/Level7/Kitchen/TrayOnTable/Glass/Juice", "/Environment/House/Kitchen/Chair3"],
            Hidden: ["/Level7/Dinner", "/Level7/BeforeDinner", "/Level7/Suds", "/Level7/AfterDinner/DirtyDishes", "/Level7/Kitchen/PlatesOnCounter", "/Level7/Dinner/MumPlate", "/Level7/Kitchen/Orange1"]),
        // The baby shower: the drinks served on the coffee table, the friends' car in the driveway.
        [11] = new(Authored: true,
            Shown: ["/Level11/Drinks/TrayOnTable", "/Level11/Drinks/TrayOnTable/Glass/Juice", "/Level11/FriendsCar", "/Level11/Guests/Grace"],
            Hidden: ["/Level11/Drinks/Tray", "/Characters/Mother/Held/Tray"]),
        // School Morning: the omelette made and the pan in the sink, the bus in, the children on it.
        [3] = new(Authored: true,
            Shown: ["/Level3/OmelettePlate", "/Level3/PanInSink", "/Level3/SchoolBus"],
            Hidden: ["/Level3/Boy", "/Level3/Girl", "/Level3/Pan", "/Level3/EggBowl"]),
        // First Check-up: the drive, the welcome (3 lines), the doctor booked, the clock, called in (2 lines),
        // the form signed in the doctor's chair, the check-up (5 lines). A new player's 0 coins still book the
        // cheapest doctor, Dr. Alex, who is the one in the chair (it takes what she has, never below zero), and the
        // good-job box pays 500.
        [5] = new(Authored: true, NextPresses: 10,
            Shown: ["/Level5/Form/Signature", "/Level5/SeatRow", "/Level5/PatientChair", "/Level5/Doctor/Alex"],
            Hidden: ["/Level5/Doctor/Jacob", "/Level5/Doctor/Selene", "/Level5/DriveHints/HowToDrive", "/Level5/SeatSwap", "/Level5/ChairSwap", "/Level5/DriveHints/TurnRight", "/Level5/DriveHints/Park", "/Level5/DeskView", "/Level5/WaitingView",
                     "/Environment/Town/Hospital/Reception/Chairs1", "/Environment/Town/Hospital/DoctorRoom/PatientChair", "/Environment/Street/FamilyCar"]),
        // Boutique Day: a new player has no coins (and here no video), so she leaves the dress shop, puts
        // on her everyday dress in the fitting room, comes home and hangs it on the bedroom rail; the assistant
        // (3 and 4 lines) and Dad (4 lines) have a word with her.
        [10] = new(Authored: true, NextPresses: 11,
            Shown: ["/Level10/MyDresses", "/Level10/MyDresses/Lavender"],
            Hidden: ["/Level10/MyDresses/PinkFlowers", "/Level10/HomeTrip/Bag", "/Environment/Street/FamilyCar"]),
        // Pharmacy Run: over the crossing, the pharmacist's box on the counter, the bag home, a tablet
        // taken with water and the glass in the sink. A new player has no coins: she leaves the panel.
        [6] = new(Authored: true,
            Shown: ["/Level6/CounterBag", "/Level6/VitaminJar", "/Level6/GlassInSink", "/Level6/Pharmacist/Report", "/Level6/OncomingCar",
                    "/UserCanvas/ItemPanel/Box/Header/PharmacyTitle", "/UserCanvas/ItemPanel/Box/Item0/Pharmacy"],
            Hidden: ["/Level6/ShelfVitamins", "/Level6/ShopView", "/Level6/CounterVitamins", "/Level6/Pharmacist/Carry", "/Level6/HeldBag", "/Level6/HeldGlass",
                     "/Level6/CounterGlass", "/Level6/VitaminJar/Pill1", "/UserCanvas/ItemPanel/Box/Item0/Baby"]),
        // Placeholders (instructions, a walk to the finish ring): one per character and kind of place.
        [19] = new(Authored: false),  // the nursery
        [18] = new(Authored: false),  // the driveway
        [13] = new(Authored: false),  // the husband in the kitchen
        [16] = new(Authored: false),  // the park
        [26] = new(Authored: false),  // the nurse in the ward
        [32] = new(Authored: false),  // the bathroom
        // The nurse at the ambulance bay: the one drivable car parked there in its ambulance body.
        [28] = new(Authored: false, Shown: ["/Car", "/Car/Body/AmbulanceBody"], Hidden: ["/Car/Body/FamilyBody"]),
    };

    public static TheoryData<int> Rows => new(Levels.Keys.Order());

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_level_plays_to_its_good_job_box(int level) => Play(level, Levels[level]);

    /// <summary>Plays <paramref name="level"/> of the authored gameplay scene and checks what <paramref name="expect"/> says.</summary>
    internal static void Play(int level, LevelPlay expect)
    {
        PrefsStore.Current = new PrefsStore();
        Log.Console = false;
        try
        {
            var host = new HeadlessHost();
            host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
            SavedData.CurrentLevel = level;
            var scene = host.Engine.Scenes.LoadNow("MainScene");
            // Held items move under the hands when first shown: look them up before.
            var shown = (expect.Shown ?? []).ToDictionary(p => p, p => scene.FindPath(p));
            var hidden = (expect.Hidden ?? []).ToDictionary(p => p, p => scene.FindPath(p));
            var trace = new List<string>();
            var report = Autoplay.Run(host, level, 400f, trace);

            Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(30)));
            Assert.Equal(level, report.Level);
            var gm = GameManager.Instance!;
            Assert.True(gm.Goodjobbox!.gameObject.activeInHierarchy, "the good-job box shows");
            Assert.Equal(expect.Coins ?? SavedData.LevelCoins, SavedData.TotalCoins);
            Assert.Equal(0, host.Engine.ErrorCount);
            if (expect.Authored)
            {
                double least = expect.MinSeconds ?? MinAuthoredSeconds;
                Assert.True(report.GameSeconds >= least, $"an authored level lasts at least {least} s: {report}");
            }
            foreach (var (path, o) in shown) Assert.True(o?.activeSelf, $"{path} shown");
            foreach (var (path, o) in hidden) Assert.False(o?.activeSelf ?? true, $"{path} hidden");
            if (expect.NextPresses is int next) Assert.Equal(next, trace.Count(t => t.Contains("pressing Next")));
            if (expect.Holds is int holds) Assert.Equal(holds, trace.Count(t => t.Contains("holding WorkoutButton")));
        }
        finally { Log.Console = true; }
    }
}
