/*
 * Runs the shell around the wardrobe panel: it shows the coin balance, leads back to the menu and
 * hands the popups' images and texts to FreeCoinsOffer. It and PlayerSelection refer to each
 * other: the panel calls here for popups and button pictures, and this class calls back to restore
 * the saved look or refresh the buttons.
 */
using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The wardrobe scene: its coin balance, the way back to the main menu, the main button's pictures and the popups.</summary>
public class PlayerSelectionManager : Component
{
    public SceneObject? coinsBar;
    public Button? exitButton;
    public Sprite? select;
    public Sprite? start;
    public Sprite? buy;
    public SceneObject? loadingCanvas;
    public SceneObject? playerSelectionPanel;
    public Image? videoWatchPopup;
    public Image? videoWatchedPopup;
    public Text? videoWatchedText;
    public Sprite? videoNotAvailble;
    public Sprite? videoWatched;
    public PlayerSelection? playerSelection;

    Text? coinsLabel;

    protected override void Start()
    {
        exitButton?.onClick.AddListener(GoHome);
        playerSelection ??= FindObjectOfType<PlayerSelection>();
        // Looked up once here because Update writes to the label each frame.
        coinsLabel = coinsBar?.GetComponentInChildren<Text>(true);
    }

    protected override void Update()
    {
        if (coinsLabel != null) coinsLabel.text = SavedData.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void GoHome()
    {
        // The saved look is put back before the scene changes, so a choice only tried on does not
        // stay on her materials.
        playerSelection?.FinishCustomization();
        SceneManager.LoadScene(Splash.MenuScene);
    }

    public void ButtonClick() => SoundManager.Instance?.FX_ButtonClick();

    public void ShowVideoWatch() => FreeCoinsOffer.ShowVideoWatch(videoWatchPopup);

    public void VideoWatch() => FreeCoinsOffer.VideoWatch(VideoWatched, VideoNotAvailable);

    public void VideoWatched() => FreeCoinsOffer.VideoWatched(videoWatchPopup, videoWatchedPopup, videoWatchedText, videoWatched);

    public void VideoNotAvailable() => FreeCoinsOffer.VideoNotAvailable(videoWatchPopup, videoWatchedPopup, videoWatchedText, videoNotAvailble, onlyIfShown: false);

    /// <summary>The result popup after a clothing choice was unlocked by a video.</summary>
    public void ShowUnlocked(string message) => FreeCoinsOffer.ShowResult(videoWatchedPopup, videoWatched, videoWatchedText, message);

    public void HideVideoWatch()
    {
        FreeCoinsOffer.HideVideoWatch(videoWatchPopup, videoWatchedPopup);
        // The balance may have changed while the popup was open, and UpdateUI decides between
        // buying and the offer when it binds the button. A hidden panel is left alone.
        if (playerSelectionPanel != null && playerSelectionPanel.activeInHierarchy) playerSelection?.UpdateUI();
    }
}
