/*
 * Runs the front end as a player would, from the boot scene through menus, wardrobe and level
 * selector into a level, and checks scene order and saved values. Each test creates a MenuWorld,
 * seeds SavedData or PlayerPrefs before opening a scene that reads them, then presses buttons or
 * calls managers and lets time pass. Scene changes are judged by the world's list of visited
 * scenes. The last two tests put a prefs file in a temporary folder beneath the world, to cover
 * restarting and repair.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Menus;

/// <summary>The whole front end: the loop through the real scenes, Escape on each screen, a restart of the program and a damaged prefs file.</summary>
public class FrontEndLoopTests : FlowTest
{
    [Fact]
    public void Autoplay_goes_from_the_boot_scene_through_the_menus_into_the_level_and_on_to_the_next()
    {
        using var w = new MenuWorld(new DateTime(2026, 12, 25, 9, 0, 0));
        SavedData.CurrentLevel = 2;
        SavedData.SavedLevel = 2;
        w.Open("Splash");
        var lines = new List<string>();
        var reports = Autoplay.RunSeries(w.Host, 1, r => lines.Add(r.ToString()), maxGameSecondsPerLevel: 400f);

        // The pattern demands exactly one report, for level 2; on failure the collected lines
        // become the message.
        Assert.True(reports is [{ Reached: true, Level: 2 }], string.Join(" | ", lines));
        Assert.Equal(["Splash", "MainMenu", "CharacterSelection", "LevelSelector", "Loading", "MainScene"], w.Visited.Take(6));
        Assert.Equal("Loading", w.Visited[^1]); // Next was pressed: on to level 3
        Assert.Equal(100 + SavedData.LevelCoins, SavedData.TotalCoins); // the day's reward and the level's
        // Both started at 2: finishing the level moves the current level and the furthest one on
        // together.
        Assert.Equal(3, SavedData.CurrentLevel);
        Assert.Equal(3, SavedData.SavedLevel);
    }

    [Fact]
    public void With_ads_served_autoplay_plays_levels_in_a_row_past_the_consent_form_and_the_ad_cards()
    {
        using var w = new MenuWorld(new DateTime(2026, 12, 25, 9, 0, 0), online: true);
        w.Open("Splash");
        var lines = new List<string>();
        var reports = Autoplay.RunSeries(w.Host, 2, r => lines.Add(r.ToString()), maxGameSecondsPerLevel: 400f);

        // Nothing was seeded, so the series starts at level 0 and the second report must be for
        // level 1, showing that progress carries over between levels.
        Assert.True(reports is [{ Reached: true, Level: 0 }, { Reached: true, Level: 1 }], string.Join(" | ", lines));
        // An ad card over the loading screen is closed, never followed to another screen.
        Assert.Equal(["Loading", "MainScene", "Loading", "MainScene", "Loading"], w.Visited.SkipWhile(s => s != "Loading"));
    }

    [Fact]
    public void Home_from_a_level_leads_back_to_the_main_menu()
    {
        using var w = new MenuWorld();
        w.Open("MainScene");
        GameManager.Instance!.Home();
        // Home passes through the boot scene, which takes time to hand over, so the test waits for
        // the menu for up to 15 s rather than a fixed number of frames.
        Assert.True(w.RunUntil(() => w.Active == "MainMenu", 15f));
        Assert.Equal(["MainScene", "Splash", "MainMenu"], w.Visited);
    }

    // Escape is the back button on every screen: where each one goes.
    [Theory]
    [InlineData("CharacterSelection", "MainMenu")]
    [InlineData("LevelSelector", "CharacterSelection")]
    public void Escape_goes_back_a_screen(string from, string to)
    {
        using var w = new MenuWorld();
        w.Open(from);
        w.Back();
        // The new scene is looked for one frame after the press, so going back involves no ad
        // break or other wait.
        w.Host.Frame();
        Assert.Equal(to, w.Visited[^1]);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_to_leave_and_again_closes_the_question()
    {
        using var w = new MenuWorld();
        SavedData.CurrentLevel = 0;
        PlayerPrefs.SetInt(DailyCalendar.NextDayKey, 366); // no reward in the way
        // The year has to go with the day. A stored 366 without one is read as the nearest
        // possible year, which early in January means last New Year's Eve, and the reward panel
        // would open.
        PlayerPrefs.SetInt(DailyCalendar.NextDayYearKey, w.Now.Year);
        w.Open("MainMenu");
        w.Back();
        w.Seconds(3.2f); // the ad break
        var exit = MenuWorld.At("/Panels/ExitPanel");
        Assert.True(exit.activeSelf);
        // No time passes before the next check: opening the question waits for the ad break,
        // closing it does not.
        w.Back();
        Assert.False(exit.activeSelf);
        Assert.True(MenuWorld.At("/MenuCanvas/CoinsBar").activeSelf);

        w.Back();
        w.Seconds(3.2f);
        w.Press("/Panels/ExitPanel/Box/Yes");
        Assert.True(w.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Play_pressed_twice_leaves_for_the_wardrobe_once()
    {
        using var w = new MenuWorld();
        PlayerPrefs.SetInt(DailyCalendar.NextDayKey, 366);
        PlayerPrefs.SetInt(DailyCalendar.NextDayYearKey, w.Now.Year);
        w.Open("MainMenu");
        w.Press("/MenuCanvas/Play");
        w.Seconds(1.5f);
        // Calls the method itself, not the button, 1.5 s into the break, so the guard against
        // leaving twice has to lie behind the button.
        MenuWorld.Find<MainMenuManager>().PlayLevel(); // during the ad break
        // Long enough for a second departure, had one been started, to show up in the visited
        // list.
        w.Seconds(8f);
        Assert.Equal(1, w.Visited.Count(s => s == "CharacterSelection"));
        Assert.Equal("CharacterSelection", w.Active);
    }

    [Fact]
    public void Settings_on_the_main_menu_are_the_level_s_and_are_saved()
    {
        using var w = new MenuWorld();
        PlayerPrefs.SetInt(DailyCalendar.NextDayKey, 366);
        PlayerPrefs.SetInt(DailyCalendar.NextDayYearKey, w.Now.Year);
        w.Open("MainMenu");
        w.Press("/MenuCanvas/SettingsButton");
        w.Seconds(3.2f);
        Assert.True(MenuWorld.At("/Panels/SettingBox").activeSelf);
        MenuWorld.At("/Panels/SettingBox/Box/Volume/Slider").GetComponent<Slider>()!.value = 0.25f;
        // Checked before the box is closed: moving the slider stores the volume at once, without
        // waiting for Close.
        Assert.Equal(0.25f, SavedData.Volume);
        w.Press("/Panels/SettingBox/Box/Close");
        Assert.False(MenuWorld.At("/Panels/SettingBox").activeSelf);
    }

    [Fact]
    public void Progress_coins_and_clothes_survive_a_restart_of_the_program()
    {
        // A random suffix keeps runs from sharing a folder and reading each other's prefs.
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-restart-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // The world is disposed before its store, and both before the second block opens the
            // same folder, so what the second block finds can only have come through the file.
            using (var first = PrefsStoreFile.Open(dir))
            using (var w = new MenuWorld(prefs: first))
            {
                SavedData.SavedLevel = 4; SavedData.SavedMode = 0; SavedData.TotalCoins = 2000;
                w.Open("CharacterSelection");
                var sel = MenuWorld.Find<PlayerSelection>();
                sel.currentButtonsList[1].Press(); w.Host.Frame();
                w.Press("/MainCanvas/SelectionPanel/Confirm"); // buys and wears it
                PlayerPrefs.Save();
            }
            using (var second = PrefsStoreFile.Open(dir))
            using (var w = new MenuWorld(prefs: second))
            {
                w.Open("CharacterSelection");
                var player = MenuWorld.Find<Player>();
                Assert.Equal(1, player.EquippedShirt);
                Assert.True(player.IsTextureUnlocked(TextureType.Shirt, 1));
                // Being recorded as equipped is not enough: the shirt's texture must be back on
                // the material she wears.
                Assert.Same(player.shirts[1].texture, player.shirts[1].material!.mainTexture);
                // The price is taken once, at the purchase; loading the shirt again in the second
                // session costs nothing.
                Assert.Equal(2000 - player.GetTexturePrice(TextureType.Shirt, 1), SavedData.TotalCoins);
                w.Open("LevelSelector");
                // The saved level itself is playable and the one after it is not, so a saved 4
                // opens level 4 and leaves 5 locked.
                Assert.True(MenuWorld.ButtonAt("/SelectorCanvas/LevelPanels/Levels0/Level4").interactable);
                Assert.False(MenuWorld.ButtonAt("/SelectorCanvas/LevelPanels/Levels0/Level5").interactable);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_damaged_prefs_file_opens_the_menus_repaired_and_keeps_everything_else()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-bad-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // Six values are out of range: saved level, current level, mode, coins, next day and
            // equipped shirt. The rest are valid and must come through unchanged, among them
            // trousers 2, which the file also marks as owned.
            File.WriteAllText(Path.Combine(dir, PrefsStoreFile.FileName), """
                {"format": 1, "values": {
                  "SavedLevel": {"int": 99}, "CurrentLevel": {"int": -3}, "SavedMode": {"int": 12},
                  "TotalCoins": {"int": -50}, "NextDay": {"int": 400}, "NextDayYear": {"int": 2026},
                  "Mother_EquippedShirt": {"int": 42}, "Mother_EquippedJeans": {"int": 2}, "MotherJean2": {"int": 1},
                  "Music": {"int": 0}, "Rated": {"int": 1}, "OnBoardingFinish": {"int": 1}
                }}
                """);
            // Declared inside the try, so the store and the world are disposed before the finally
            // block deletes the folder.
            using var prefs = PrefsStoreFile.Open(dir);
            using var w = new MenuWorld(new DateTime(2026, 12, 25, 9, 0, 0), prefs);
            int errors = 0, warnings = 0;
            void Hear(LogLevel l, string _) { if (l == LogLevel.Error) errors++; if (l == LogLevel.Warning) warnings++; }
            // The log event outlives this test, so the handler is removed in a finally block even
            // when an assertion throws.
            Log.Written += Hear;
            try
            {
                w.Open("Splash");
                Assert.True(w.RunUntil(() => w.Active == "MainMenu", 15f));
                w.Host.Frame();
                Assert.True(MenuWorld.At("/Panels/RewardsPanel").activeSelf); // the damaged day is due today
                w.Open("CharacterSelection");
                w.Open("LevelSelector");
                w.Host.Frame();
            }
            finally { Log.Written -= Hear; }

            Assert.Equal(0, errors);
            // At least one warning for each of the six damaged values; repairs are reported as
            // warnings, never as errors.
            Assert.True(warnings >= 6);
            // 99 is cut to 35, one past the last level, 34, which stands for every level finished.
            // The mode is cut to 3, the last of four, while negative numbers become 0.
            Assert.Equal(35, SavedData.SavedLevel);
            Assert.Equal(0, SavedData.CurrentLevel);
            Assert.Equal(3, SavedData.SavedMode);
            Assert.Equal(0, SavedData.TotalCoins);
            Assert.Equal(0, PlayerPrefs.GetInt("Mother_EquippedShirt"));
            Assert.Equal(2, PlayerPrefs.GetInt("Mother_EquippedJeans")); // owned: kept
            Assert.False(SavedData.Music);
            Assert.Equal(1, PlayerPrefs.GetInt("Rated"));
            Assert.True(MenuWorld.ButtonAt("/SelectorCanvas/LevelPanels/Levels3/Level34").interactable);
        }
        finally { Directory.Delete(dir, true); }
    }
}
