using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A menu screen with a coin balance and the free-coins offer (the main menu, the level selector):
/// the balance is written into the coins bar's label each frame, and the offer hides the bar while
/// its popups are up.
/// </summary>
public abstract class CoinsScreen : Component
{
    public Image? videoWatchPopup;
    public Image? videoWatchedPopup;
    public Text? videoWatchedText;
    public Sprite? videoNotAvailable;
    public Sprite? videoWatched;
    public Image? coinsBar;

    Text? coinsLabel;

    protected void FindCoinsLabel() => coinsLabel = coinsBar?.GetComponentInChildren<Text>(true);

    protected override void Update()
    {
        if (coinsLabel != null) coinsLabel.text = SavedData.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCoins() => coinsBar?.gameObject.SetActive(true);

    public void HideCoins() => coinsBar?.gameObject.SetActive(false);

    public void ShowVideoWatch() => FreeCoinsOffer.ShowVideoWatch(videoWatchPopup, coinsBar?.gameObject);

    public void VideoWatch() => FreeCoinsOffer.VideoWatch(VideoWatched, VideoNotAvailable);

    public void VideoWatched() => FreeCoinsOffer.VideoWatched(videoWatchPopup, videoWatchedPopup, videoWatchedText, videoWatched);

    public void VideoNotAvailable() => FreeCoinsOffer.VideoNotAvailable(videoWatchPopup, videoWatchedPopup, videoWatchedText, videoNotAvailable, onlyIfShown: true);

    public void HideVideoWatch()
    {
        FreeCoinsOffer.HideVideoWatch(videoWatchPopup, videoWatchedPopup);
        ShowCoins();
    }
}
