using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The level selector: a button per mode and per level, open only as far as progress reaches,
/// the furthest one pulsing; a level button stores the level and loads "Loading".
/// </summary>
public class CLManager : CoinsScreen, IPanel
{
    public const int LevelsPerMode = 10;

    public int modeID;
    public int levelID;
    public Canvas? mainCanvas;
    public Image? modePanel;
    public Image? levelPanel;
    public ModeButton[] modeButtons = [];

    static void Click() => SoundManager.Instance?.FX_ButtonClick();

    protected override void Start()
    {
        Time.timeScale = 1f;
        SavedDataRepair.Run();
        FindCoinsLabel();
        modeID = SavedData.SavedMode;
        levelID = SavedData.SavedLevel;
        for (int j = 0; j < modeButtons.Length; j++)
        {
            var mode = modeButtons[j];
            if (j > modeID)
            {
                if (mode.button != null) mode.button.interactable = false;
                continue;
            }
            if (mode.button?.image is { } mi && mode.sprite != null) mi.sprite = mode.sprite;
            mode.lockIcon?.SetActive(false);
            if (j > 4) continue;
            int offset = LevelsPerMode * j;
            for (int k = 0; k < mode.levelButtons.Length; k++)
            {
                var level = mode.levelButtons[k];
                if (level.button == null) continue;
                if (k <= levelID - offset)
                {
                    if (level.button.image is { } li && level.sprite != null) li.sprite = level.sprite;
                    level.lockIcon?.SetActive(false);
                }
                else level.button.interactable = false;
            }
        }
        if (modeID >= 0 && modeID < modeButtons.Length) Pulse(modeButtons[modeID].button);
        ShowMode(Math.Clamp(modeID, 0, Math.Max(0, modeButtons.Length - 1)));
        if (modeID is >= 0 and <= 4 && modeID < modeButtons.Length)
        {
            int k = levelID - LevelsPerMode * modeID;
            var levels = modeButtons[modeID].levelButtons;
            if (k >= 0 && k < levels.Length) Pulse(levels[k].button);
        }
    }

    static void Pulse(Button? b)
    {
        if (b?.GetComponent<ScaleAnimation>() is { } pulse) pulse.enabled = true;
    }

    public void SelectMode(int index)
    {
        Click();
        SavedData.CurrentMode = index;
        ShowMode(index);
    }

    /// <summary>Shows the level buttons of one mode.</summary>
    public void ShowMode(int index)
    {
        for (int j = 0; j < modeButtons.Length; j++) modeButtons[j].levelPanel?.SetActive(j == index);
    }

    public void LevelSelect(int level)
    {
        Click();
        HideCoins();
        if (level > levelID || level < 0) return;
        SavedData.CurrentLevel = level;
        SceneManager.LoadScene(Loading.SceneName);
    }

    public void MainMenu()
    {
        Click();
        HideCoins();
        SceneManager.LoadScene(MainMenuManager.WardrobeScene);
    }

    // The way on, as a player reads this screen: the button of the saved level (its mode's tab first when
    // another mode is on show), or the furthest open level when the saved one is not open.
    bool IPanel.IsOpen => isActiveAndEnabled;

    IEnumerable<Button> IPanel.Choices
    {
        get
        {
            int g = Math.Min(SavedData.CurrentLevel, levelID);
            if (g < 0 || g / LevelsPerMode >= modeButtons.Length) g = 0;
            int j = g / LevelsPerMode, k = g % LevelsPerMode;
            if (j >= modeButtons.Length || k >= modeButtons[j].levelButtons.Length) yield break;
            var level = modeButtons[j].levelButtons[k].button;
            if (level != null && level.gameObject.activeInHierarchy) { if (level.IsInteractable()) yield return level; }
            else if (modeButtons[j].button is { } tab && tab.IsInteractable()) yield return tab;
        }
    }
}
