using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Menus;

/// <summary>
/// The daily-reward calendar on the main menu: one entry due per calendar day, collected in order
/// whatever the gap, starting again after the last, across New Year and a clock set back.
/// </summary>
public class DailyRewardTests : FlowTest
{
    const string Tiles = "/Panels/RewardsPanel/Box/Days/Day";

    static readonly DateTime Christmas = new(2026, 12, 25, 9, 30, 0);

    /// <summary>Opens the menu at <paramref name="now"/>; collects the due reward when there is one and says whether there was.</summary>
    static bool Visit(MenuWorld w, DateTime now, bool collect = true)
    {
        w.Now = now;
        w.Open("MainMenu");
        bool due = MenuWorld.At("/Panels/RewardsPanel").activeSelf;
        if (due && collect)
        {
            var menu = MenuWorld.Find<MainMenuManager>();
            int d = PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey);
            w.Press(Tiles + (d + 1));
            w.Press("/Panels/SuccessPanel/Card/OK");
            Assert.True(menu.coinsBar!.gameObject.activeSelf);
        }
        return due;
    }

    [Fact]
    public void First_launch_offers_the_first_day_and_only_it_can_be_pressed()
    {
        using var w = new MenuWorld(Christmas);
        w.Open("MainMenu");
        Assert.True(MenuWorld.At("/Panels/RewardsPanel").activeSelf);
        Assert.Equal(359, PlayerPrefs.GetInt(DailyCalendar.NextDayKey));
        for (int i = 1; i <= 7; i++) Assert.Equal(i == 1, MenuWorld.ButtonAt(Tiles + i).interactable);
        Assert.True(MenuWorld.At(Tiles + 1).GetComponent<ScaleAnimation>()!.enabled);
        Assert.False(MenuWorld.At(Tiles + 2).GetComponent<ScaleAnimation>()!.enabled);

        w.Press(Tiles + 1);
        Assert.Equal(100, SavedData.TotalCoins);
        Assert.Equal(100, SavedData.GiftCoins);
        Assert.Equal("You Got 100 Coins.", MenuWorld.At("/Panels/SuccessPanel/Card/Message").GetComponent<Text>()!.text);
        Assert.False(MenuWorld.At("/Panels/RewardsPanel").activeSelf);
        Assert.False(MenuWorld.At("/MenuCanvas/CoinsBar").activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey));
        Assert.Equal(360, PlayerPrefs.GetInt(DailyCalendar.NextDayKey));
    }

    // Each row: visits as days after Christmas (a collection at each), and which visits found a reward.
    [Theory]
    [InlineData(new[] { 0, 0 }, new[] { true, false })]                    // same day: one reward
    [InlineData(new[] { 0, 1, 1, 2 }, new[] { true, true, false, true })]  // a day at a time
    [InlineData(new[] { 0, 9 }, new[] { true, true })]                     // nine days away: the next entry, not more
    [InlineData(new[] { 6, 7 }, new[] { true, true })]                     // New Year's Eve, then the 1st of January
    [InlineData(new[] { 5, 7 }, new[] { true, true })]                     // the 30th of December, then the 1st of January
    [InlineData(new[] { 3, -3, -1, 3, 4 }, new[] { true, false, false, false, true })] // clock set back: no second reward that day
    public void A_reward_is_due_once_per_calendar_day(int[] days, bool[] due)
    {
        using var w = new MenuWorld();
        int coinsBefore = 0;
        for (int i = 0; i < days.Length; i++)
        {
            int entry = PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey);
            bool got = Visit(w, Christmas.AddDays(days[i]));
            Assert.True(due[i] == got, $"visit {i} (day {days[i]})");
            if (got) Assert.Equal(MenuWorld.Find<MainMenuManager>().rewards[entry].rewardAmount, SavedData.TotalCoins - coinsBefore);
            coinsBefore = SavedData.TotalCoins;
        }
        // Entries are never skipped: one collected per reward found.
        Assert.Equal(due.Count(x => x), PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey));
    }

    [Fact]
    public void After_the_last_entry_the_calendar_starts_again_at_the_first()
    {
        using var w = new MenuWorld();
        for (int i = 0; i < 7; i++) Assert.True(Visit(w, Christmas.AddDays(i)));
        Assert.Equal(7, PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey));
        Assert.Equal(100 + 200 + 300 + 400 + 500 + 750 + 1500, SavedData.TotalCoins);

        Assert.True(Visit(w, Christmas.AddDays(7), collect: false));
        Assert.Equal(0, PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey));
        Assert.True(MenuWorld.ButtonAt(Tiles + 1).interactable);
        Assert.False(MenuWorld.ButtonAt(Tiles + 7).interactable);
    }

    [Fact]
    public void Doubling_by_video_adds_the_collected_amount_once()
    {
        using var w = new MenuWorld(Christmas);
        for (int i = 0; i < 3; i++) Visit(w, Christmas.AddDays(i));
        w.Now = Christmas.AddDays(3);
        w.Open("MainMenu");
        var menu = MenuWorld.Find<MainMenuManager>();
        w.Press(Tiles + 4);
        Assert.Equal(600 + 400, SavedData.TotalCoins);

        menu.DoubledCoins();
        menu.DoubledCoins(); // a late second callback finds the success panel gone
        Assert.Equal(600 + 800, SavedData.TotalCoins);
        Assert.False(menu.successPanel!.gameObject.activeSelf);
        Assert.True(menu.videoWatchedPopup!.gameObject.activeSelf);
        Assert.Equal(MainMenuManager.DoubledMessage, menu.videoWatchedText!.text);
        w.Press("/Panels/VideoWatchedPopup/Box/OK");
        Assert.True(menu.coinsBar!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_video_the_reward_is_not_doubled_and_its_box_stays()
    {
        using var w = new MenuWorld(Christmas);
        w.Open("MainMenu");
        w.Press(Tiles + 1);
        w.Press("/Panels/SuccessPanel/Card/Double"); // offline: no video can be shown
        Assert.Equal(100, SavedData.TotalCoins);
        var menu = MenuWorld.Find<MainMenuManager>();
        Assert.True(menu.successPanel!.gameObject.activeSelf);
        Assert.Equal(FreeCoinsOffer.NotAvailableMessage, menu.videoWatchedText!.text);
    }

    [Theory]
    [InlineData(400, 2026, true)]    // not a day of the year
    [InlineData(0, 2026, true)]
    [InlineData(20, 2031, true)]     // years ahead: no collection could have written it
    [InlineData(200, 2027, false)]   // within a year ahead: a clock set back; wait for it
    public void A_stored_next_day_no_collection_could_write_is_repaired(int day, int year, bool dueNow)
    {
        using var w = new MenuWorld();
        PlayerPrefs.SetInt(DailyCalendar.NextDayKey, day);
        PlayerPrefs.SetInt(DailyCalendar.NextDayYearKey, year);
        PlayerPrefs.SetInt(DailyCalendar.CollectedDayKey, 2);
        Assert.Equal(dueNow, Visit(w, Christmas, collect: false));
        Assert.Equal(2, PlayerPrefs.GetInt(DailyCalendar.CollectedDayKey));
    }

    [Theory]
    [InlineData(366, 5, true)]   // an older save from New Year's Eve, read in January
    [InlineData(359, 358, false)] // collected today: due tomorrow
    [InlineData(100, 358, true)]
    public void A_save_without_the_year_is_read_as_the_nearest_possible_year(int day, int todayOfYear, bool due)
    {
        using var w = new MenuWorld();
        PlayerPrefs.SetInt(DailyCalendar.NextDayKey, day);
        Assert.Equal(due, Visit(w, new DateTime(2027, 1, 1).AddDays(todayOfYear - 1), collect: false));
    }

    [Fact]
    public void A_negative_saved_entry_starts_the_calendar_again()
    {
        using var w = new MenuWorld();
        PlayerPrefs.SetInt(DailyCalendar.CollectedDayKey, -4);
        Assert.True(Visit(w, Christmas, collect: false));
        Assert.True(MenuWorld.ButtonAt(Tiles + 1).interactable);
    }
}
