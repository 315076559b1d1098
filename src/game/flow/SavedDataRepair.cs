using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Brings saved values that no play could have written (an edited or damaged prefs file) back
/// into range, one warning each, touching nothing else; so no saved value can lock the game.
/// </summary>
public static class SavedDataRepair
{
    /// <summary>Level index of the last story level.</summary>
    public const int LastLevel = 34;
    public const int LastMode = 3;

    public static void Run()
    {
        // One past the last level is what finishing the story leaves behind.
        Clamp("SavedLevel", 0, LastLevel + 1);
        Clamp("CurrentLevel", 0, LastLevel + 1);
        Clamp("SavedMode", 0, LastMode);
        Clamp("CurrentMode", 0, LastMode);
        Clamp("TotalCoins", 0, int.MaxValue);
        Clamp("GiftCoins", 0, int.MaxValue);
        if (PlayerPrefs.HasKey("BGMVolume"))
        {
            float v = PlayerPrefs.GetFloat("BGMVolume", 1f);
            if (!(v >= 0f && v <= 1f))
            {
                float fixedV = float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
                Log.Warning($"Saved data: BGMVolume {v} is outside 0 to 1; using {fixedV}.");
                PlayerPrefs.SetFloat("BGMVolume", fixedV);
            }
        }
    }

    static void Clamp(string key, int min, int max)
    {
        if (!PlayerPrefs.HasKey(key)) return;
        int v = PlayerPrefs.GetInt(key);
        if (v >= min && v <= max) return;
        int fixedV = Math.Clamp(v, min, max);
        Log.Warning($"Saved data: {key} {v} is outside {min} to {max}; using {fixedV}.");
        PlayerPrefs.SetInt(key, fixedV);
    }
}
