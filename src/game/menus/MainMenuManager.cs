/*
 * Runs the menu scene from Start, which repairs saved values before anything reads them and then
 * lets RewardsCheck decide whether a daily reward is due. A due reward goes from its tile to
 * CollectReward, which pays it and opens the success panel; from there DoubledCoins pays it a
 * second time or RewardsCollected closes the panel. The other buttons are independent of that
 * path. Actions that wait for the ad break finish in a callback, which checks Alive because the
 * menu may be gone by then.
 */
using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The main menu: offers the daily reward on entry, shows the coin balance and answers the menu's
/// buttons. Leaving for the wardrobe, opening the settings and opening the exit question each pass
/// through the ad-break panel under the large banner.
/// </summary>
public class MainMenuManager : CoinsScreen
{
    public const string WardrobeScene = "CharacterSelection";
    public const string DoubledMessage = "Your Daily Rewards have been doubled.";

    public Canvas? mainCanvas;
    public Canvas? loadingCanvas;
    public Image? mainPanel;
    public Image? settingPanel;
    public Image? exitPanel;
    public Image? rewardsPanel;
    public Image? successPanel;
    public Rewards[] rewards = [];
    /// <summary>
    /// Day-of-year numbers filled in by RewardsCheck. The due test compares full dates instead,
    /// because day 1 of a new year is a smaller number than day 365 of the old one.
    /// </summary>
    public int _Today;
    public int _NextDay;
    public Button? ManageConsent_btn;

    /// <summary>
    /// Set by RewardsCheck and used again by CollectReward, so offer and collection count as the
    /// same day even if midnight passes in between.
    /// </summary>
    DateTime today;
    // The ad-break panel outlives this scene: a second press, or a completion after the menu is gone, must not leave twice.
    bool leaving;

    static void Click() => SoundManager.Instance?.FX_ButtonClick();

    protected override void Start()
    {
        Time.timeScale = 1f;
        SavedDataRepair.Run();
        // The inherited Update writes the balance only into the label found here; without this
        // call the coins bar would never be refreshed.
        FindCoinsLabel();
        RewardsCheck();
        if (Lives.InGame(AdvertManager.instance)) AdvertManager.instance!.ShowSmallBanner();
        if (ManageConsent_btn != null)
        {
            // The button stays disabled unless consent is already complete at this moment; this is
            // checked once, on entry.
            ManageConsent_btn.interactable = false;
            var consent = Lives.InGame(AdvertManager.instance) ? AdvertManager.instance!._consentController : null;
            if (consent != null && consent.UserConsent_Complete)
            {
                ManageConsent_btn.interactable = true;
                ManageConsent_btn.onClick.AddListener(consent.OpenPrivacyOptions);
            }
        }
    }

    // ---------------------------------------------------------------- daily rewards

    public void RewardsCheck()
    {
        today = WallClock.Now.Date;
        // An entry past the end wraps to 0: with 7 rewards, collecting entry 6 stores 7, and the
        // next visit starts again at entry 0.
        int d = DailyCalendar.NextEntry(rewards.Length);
        var due = DailyCalendar.DueDate(today);
        // Read after DueDate, which may write this key on a first visit or when the saved day is
        // out of range.
        _NextDay = PlayerPrefs.GetInt(DailyCalendar.NextDayKey);
        _Today = today.DayOfYear;
        // Entries before d are already collected: d = 2 marks tiles 0 and 1.
        for (int i = 0; i < rewards.Length; i++) rewards[i].collectedMark?.SetActive(i < d);
        // An empty rewards array must leave here, since NextEntry then gives 0 and rewards[0]
        // would throw.
        if (today < due || rewards.Length == 0)
        {
            ShowCoins();
            return;
        }
        rewardsPanel?.gameObject.SetActive(true);
        foreach (var r in rewards)
            if (r.rewardButton != null) r.rewardButton.interactable = false;
        var tile = rewards[d];
        if (tile.rewardButton != null)
        {
            // Clearing the listeners first keeps a repeated RewardsCheck from making one press
            // collect twice.
            tile.rewardButton.onClick.RemoveAllListeners();
            tile.rewardButton.onClick.AddListener(() => CollectReward(d));
            tile.rewardButton.interactable = true;
        }
        if (tile.animation != null) tile.animation.enabled = true;
    }

    public void CollectReward(int dayToGet)
    {
        if (dayToGet < 0 || dayToGet >= rewards.Length) return;
        var tile = rewards[dayToGet];
        if (tile.animation != null) tile.animation.enabled = false;
        // One press collects; the tile stops answering at once.
        if (tile.rewardButton != null) { tile.rewardButton.onClick.RemoveAllListeners(); tile.rewardButton.interactable = false; }
        int amount = tile.rewardAmount;
        // Kept so that DoubledCoins knows how much to pay again.
        SavedData.GiftCoins = amount;
        var label = successPanel?.GetComponentInChildren<Text>(true);
        if (label != null) label.text = "You Got " + amount.ToString(CultureInfo.InvariantCulture) + " Coins.";
        SavedData.AddCoins(amount);
        Click();
        // Moves the due date to the day after today and advances the saved entry by one.
        DailyCalendar.Collected(today);
        tile.collectedMark?.SetActive(true);
        HideCoins();
        successPanel?.gameObject.SetActive(true);
        rewardsPanel?.gameObject.SetActive(false);
    }

    public void DoubleCoins() => WatchVideo.WatchRewardedVideo(DoubledCoins, VideoNotAvailable);

    public void DoubledCoins()
    {
        // The success panel carries the only double button; once it is gone the reward cannot double again.
        if (successPanel == null || !successPanel.gameObject.activeSelf) return;
        // Adds the same amount once more: a reward of 50 already paid by CollectReward comes to
        // 100 in total.
        SavedData.AddCoins(SavedData.GiftCoins);
        successPanel.gameObject.SetActive(false);
        FreeCoinsOffer.ShowResult(videoWatchedPopup, videoWatched, videoWatchedText, DoubledMessage);
    }

    public void RewardsCollected()
    {
        successPanel?.gameObject.SetActive(false);
        ShowCoins();
    }

    // ---------------------------------------------------------------- buttons

    public void PlayLevel()
    {
        if (leaving) return;
        leaving = true;
        Click();
        AdCalls.ShowLargeBanner();
        AdCalls.ShowAdBreak(() =>
        {
            // Comes before the Alive test so that the banner goes away even when the menu is gone.
            AdCalls.HideLargeBanner();
            if (!Alive) return;
            SceneManager.LoadScene(WardrobeScene);
            if (mainCanvas != null) mainCanvas.enabled = false;
        });
    }

    public void OpenSetting()
    {
        Click();
        AdCalls.ShowLargeBanner();
        HideCoins();
        AdCalls.ShowAdBreak(() =>
        {
            AdCalls.HideLargeBanner();
            if (Alive) settingPanel?.gameObject.SetActive(true);
        });
    }

    public void CloseSetting()
    {
        ShowCoins();
        settingPanel?.gameObject.SetActive(false);
    }

    public void OpenExit()
    {
        Click();
        AdCalls.ShowLargeBanner();
        HideCoins();
        // Unlike the settings, the exit question leaves the large banner up; CloseExit hides it.
        AdCalls.ShowAdBreak(() => { if (Alive) exitPanel?.gameObject.SetActive(true); });
    }

    public void CloseExit()
    {
        AdCalls.HideLargeBanner();
        Click();
        ShowCoins();
        exitPanel?.gameObject.SetActive(false);
    }

    public void Quit()
    {
        Click();
        // Writes the saved values to disk before the app is asked to close.
        PlayerPrefs.Save();
        Application.Quit();
    }

    public void RateUs()
    {
        Click();
        AdCalls.RateUs();
    }

    public void MoreGames()
    {
        Click();
        if (Lives.InGame(AdvertManager.instance)) AdvertManager.instance!.MoreGames();
        else AppStore.OpenPublisherSearch();
    }

    public void Privacy()
    {
        Click();
        AppStore.OpenPrivacyPolicy();
    }
}
