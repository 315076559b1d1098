using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The game's persistent progress and settings. Every read goes to the preference store (nothing is
/// cached), so a value written in one scene is seen by the next.
/// </summary>
public static class SavedData
{
    public const int FreeCoins = 1000;
    public const int LevelCoins = 500;

    public static event EventHandler? OnVolumeUpdated;
    public static event EventHandler? OnMusicStateUpdated;
    public static event EventHandler? OnSoundStateUpdated;

    /// <summary>
    /// The level to play next. A level asked for on the command line stands in for the saved one
    /// (which stays as it was) until anything writes the current level, such as passing a level.
    /// </summary>
    public static int CurrentLevel
    {
        get => RequestedLevel ?? PlayerPrefs.GetInt("CurrentLevel", 0);
        set
        {
            requested = null;
            PlayerPrefs.SetInt("CurrentLevel", value);
        }
    }

    /// <summary>A level played by request without touching the saved progress; null when none.</summary>
    public static int? RequestedLevel
    {
        get => requested is { } r && r.store == PrefsStore.Current ? r.level : null;
        set => requested = value is int l ? (PrefsStore.Current, l) : null;
    }

    // Tied to the store it was asked for, so a fresh store (a new player, a test) starts without it.
    static (PrefsStore store, int level)? requested;

    /// <summary>
    /// The level a gameplay scene with <paramref name="levelCount"/> levels plays: the current one,
    /// or level 0 when it lies outside them (the story was finished, or the file was damaged).
    /// </summary>
    public static int LevelToPlay(int levelCount)
    {
        int l = CurrentLevel;
        return l >= 0 && l < levelCount ? l : 0;
    }

    /// <summary>Highest level index unlocked; only <see cref="UpdateSavedLevel"/> should raise it.</summary>
    public static int SavedLevel
    {
        get => PlayerPrefs.GetInt("SavedLevel", 0);
        set => PlayerPrefs.SetInt("SavedLevel", value);
    }

    public static int CurrentMode
    {
        get => PlayerPrefs.GetInt("CurrentMode", 0);
        set => PlayerPrefs.SetInt("CurrentMode", value);
    }

    public static int SavedMode
    {
        get => PlayerPrefs.GetInt("SavedMode", 0);
        set => PlayerPrefs.SetInt("SavedMode", value);
    }

    public static int TotalCoins
    {
        get => PlayerPrefs.GetInt("TotalCoins", 0);
        set => PlayerPrefs.SetInt("TotalCoins", value);
    }

    public static int GiftCoins
    {
        get => PlayerPrefs.GetInt("GiftCoins", 0);
        set => PlayerPrefs.SetInt("GiftCoins", value);
    }

    // Stored as 1/0; anything but exactly 1 reads as off.
    public static bool Sound
    {
        get => PlayerPrefs.GetInt("Sound", 1) == 1;
        set
        {
            PlayerPrefs.SetInt("Sound", value ? 1 : 0);
            OnSoundStateUpdated?.Invoke(null, EventArgs.Empty);
        }
    }

    public static bool Music
    {
        get => PlayerPrefs.GetInt("Music", 1) == 1;
        set
        {
            PlayerPrefs.SetInt("Music", value ? 1 : 0);
            OnMusicStateUpdated?.Invoke(null, EventArgs.Empty);
        }
    }

    public static float Volume
    {
        get => PlayerPrefs.GetFloat("BGMVolume", 1f);
        set
        {
            PlayerPrefs.SetFloat("BGMVolume", value);
            OnVolumeUpdated?.Invoke(null, EventArgs.Empty);
        }
    }

    public static int CurrentPlayer
    {
        get => PlayerPrefs.GetInt("CurrentPlayer", 0);
        set => PlayerPrefs.SetInt("CurrentPlayer", value);
    }

    public static int Formal
    {
        get => PlayerPrefs.GetInt("Formal", 0);
        set => PlayerPrefs.SetInt("Formal", value);
    }

    public static int OnBoardingFinish
    {
        get => PlayerPrefs.GetInt("OnBoardingFinish", 0);
        set => PlayerPrefs.SetInt("OnBoardingFinish", value);
    }

    public static int OnBoardingJoystick
    {
        get => PlayerPrefs.GetInt("OnBoardingJoystick", 0);
        set => PlayerPrefs.SetInt("OnBoardingJoystick", value);
    }

    // Lower-case "b" in the key, unlike "OnBoardingJoystick"; saved files depend on it.
    public static int OnboardingSprint
    {
        get => PlayerPrefs.GetInt("OnboardingSprint", 0);
        set => PlayerPrefs.SetInt("OnboardingSprint", value);
    }

    /// <summary>
    /// Reaches the onboarding manager's currentButton; it stores nothing here. The onboarding manager
    /// sets <see cref="CurrentButtonGet"/> and <see cref="CurrentButtonSet"/> to its own field when
    /// its instance comes up (and clears them when it goes). Without a manager this reads null and
    /// ignores writes.
    /// </summary>
    public static Button? CurrentButton
    {
        get => CurrentButtonGet?.Invoke();
        set => CurrentButtonSet?.Invoke(value);
    }

    public static Func<Button?>? CurrentButtonGet;
    public static Action<Button?>? CurrentButtonSet;

    public static void AddCoins(int value) => TotalCoins = TotalCoins + value;

    // No lower bound: callers compare the balance with the price first.
    public static void DeductCoins(int value) => TotalCoins = TotalCoins - value;

    public static void UpdateSelectedLevel(int levelNum) => CurrentLevel = levelNum + 1;

    public static void UpdateSavedLevel()
    {
        if (SavedLevel < CurrentLevel) SavedLevel = CurrentLevel;
    }

    /// <summary>The mode that the unlocked level belongs to; 9, 19, 29 and 34 or more leave it as it is.</summary>
    public static void UpdateSavedMode()
    {
        int level = SavedLevel;
        if (level <= 8) SavedMode = 0;
        else if (level >= 10 && level <= 18) SavedMode = 1;
        else if (level >= 20 && level <= 28) SavedMode = 2;
        else if (level >= 30 && level <= 33) SavedMode = 3;
    }
}
