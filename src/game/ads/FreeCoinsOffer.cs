using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The free-coins offer's steps, the same on every screen with a coin balance. Each screen's
/// manager keeps its own popups and calls these from its ShowVideoWatch, VideoWatch,
/// VideoWatched, VideoNotAvailable and HideVideoWatch.
/// </summary>
public static class FreeCoinsOffer
{
    public const string NotAvailableMessage = "Try Again Later.";

    public static string WatchedMessage => "You got " + SavedData.FreeCoins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins.";

    /// <summary>Shows the offer popup; <paramref name="coinsBarToHide"/> is hidden first when the screen hides it.</summary>
    public static void ShowVideoWatch(Image? videoWatchPopup, SceneObject? coinsBarToHide = null)
    {
        coinsBarToHide?.SetActive(false);
        videoWatchPopup?.gameObject.SetActive(true);
    }

    /// <summary>The watch button: a rewarded video paying through the screen's own steps.</summary>
    public static void VideoWatch(Action videoWatched, Action videoNotAvailable) =>
        WatchVideo.WatchRewardedVideo(videoWatched, videoNotAvailable);

    /// <summary>Pays the free coins and shows the success result.</summary>
    public static void VideoWatched(Image? videoWatchPopup, Image? videoWatchedPopup, Text? videoWatchedText, Sprite? videoWatched)
    {
        videoWatchPopup?.gameObject.SetActive(false);
        SavedData.AddCoins(SavedData.FreeCoins);
        ShowResult(videoWatchedPopup, videoWatched);
        if (videoWatchedText != null) videoWatchedText.text = WatchedMessage;
    }

    /// <summary>
    /// Shows the failure result. Some screens hide the offer popup only when it is shown
    /// (<paramref name="onlyIfShown"/>), the others always.
    /// </summary>
    public static void VideoNotAvailable(Image? videoWatchPopup, Image? videoWatchedPopup, Text? videoWatchedText, Sprite? videoNotAvailable, bool onlyIfShown)
    {
        if (videoWatchPopup != null && (!onlyIfShown || IsShown(videoWatchPopup))) videoWatchPopup.gameObject.SetActive(false);
        ShowResult(videoWatchedPopup, videoNotAvailable);
        if (videoWatchedText != null) videoWatchedText.text = NotAvailableMessage;
    }

    /// <summary>Hides the offer and the result popup, each only when it is shown; the screen then runs its own closing step.</summary>
    public static void HideVideoWatch(Image? videoWatchPopup, Image? videoWatchedPopup)
    {
        if (videoWatchPopup != null && IsShown(videoWatchPopup)) videoWatchPopup.gameObject.SetActive(false);
        if (videoWatchedPopup != null && IsShown(videoWatchedPopup)) videoWatchedPopup.gameObject.SetActive(false);
    }

    /// <summary>Shows the result popup with a picture and a message (also used for the menus' other video rewards).</summary>
    public static void ShowResult(Image? popup, Sprite? picture, Text? text, string message)
    {
        ShowResult(popup, picture);
        if (popup != null && text != null) text.text = message;
    }

    static bool IsShown(Image popup) => popup.gameObject.activeInHierarchy && popup.enabled;

    // The result popup's first child holds the result picture.
    static void ShowResult(Image? popup, Sprite? picture)
    {
        if (popup == null) return;
        if (popup.transform.childCount > 0 && popup.transform.GetChild(0).gameObject.GetComponent<Image>() is { } image)
            image.sprite = picture;
        popup.gameObject.SetActive(true);
    }
}
