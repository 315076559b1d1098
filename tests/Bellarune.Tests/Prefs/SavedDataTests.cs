/*
 * Checks the static SavedData facade against the preference store beneath it: defaults, literal
 * keys, level and mode progress, coin sums, audio events and the CurrentButton pass-through. The
 * constructor swaps an empty PrefsStore into the static PrefsStore.Current and Dispose puts the
 * earlier one back, so no test sees another's values. Key tests write through SavedData and read
 * through PlayerPrefs, then the reverse, which exposes a wrong key or a cached value. Progress
 * tests depend on call order: UpdateSelectedLevel sets the current level, UpdateSavedLevel raises
 * the saved level from it, and UpdateSavedMode picks the mode from the saved level.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Prefs;

public sealed class SavedDataTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was current
    /// before the swap.
    /// </summary>
    readonly PrefsStore previous = PrefsStore.Current;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case starts
    /// with no keys stored.
    /// </summary>
    public SavedDataTests() => PrefsStore.Current = new PrefsStore();

    public void Dispose() => PrefsStore.Current = previous;

    [Fact]
    public void A_fresh_install_has_sound_and_music_on_full_volume_and_zeros_elsewhere()
    {
        Assert.True(SavedData.Sound);
        Assert.True(SavedData.Music);
        Assert.Equal(1f, SavedData.Volume);
        // These read as 0 because their keys are absent, unlike sound, music and volume, whose
        // defaults are not zero.
        int[] rest =
        {
            SavedData.CurrentLevel, SavedData.SavedLevel, SavedData.CurrentMode, SavedData.SavedMode,
            SavedData.TotalCoins, SavedData.GiftCoins, SavedData.CurrentPlayer, SavedData.Formal,
            SavedData.OnBoardingFinish, SavedData.OnBoardingJoystick, SavedData.OnboardingSprint,
        };
        Assert.All(rest, v => Assert.Equal(0, v));
        Assert.Empty(PrefsStore.Current.Keys); // reading writes nothing
        Assert.Equal(1000, SavedData.FreeCoins);
        Assert.Equal(500, SavedData.LevelCoins);
    }

    [Fact]
    public void Values_go_to_the_store_under_their_exact_keys_and_are_read_back_every_time()
    {
        SavedData.CurrentLevel = 4;
        SavedData.OnboardingSprint = 1;
        SavedData.OnBoardingJoystick = 1;
        SavedData.Volume = 0.25f;
        SavedData.Music = false;
        Assert.Equal(4, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal(1, PlayerPrefs.GetInt("OnboardingSprint"));
        Assert.Equal(1, PlayerPrefs.GetInt("OnBoardingJoystick"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("BGMVolume"));
        Assert.Equal(0, PlayerPrefs.GetInt("Music"));

        PlayerPrefs.SetInt("TotalCoins", 77); // written past the facade, e.g. by another scene
        Assert.Equal(77, SavedData.TotalCoins);
    }

    /// <summary>Every whole-number value of the saved data, by the key the stored format keeps it under.</summary>
    static readonly Dictionary<string, (Func<int> get, Action<int> set)> IntKeys = new()
    {
        ["CurrentLevel"] = (() => SavedData.CurrentLevel, v => SavedData.CurrentLevel = v),
        ["SavedLevel"] = (() => SavedData.SavedLevel, v => SavedData.SavedLevel = v),
        ["CurrentMode"] = (() => SavedData.CurrentMode, v => SavedData.CurrentMode = v),
        ["SavedMode"] = (() => SavedData.SavedMode, v => SavedData.SavedMode = v),
        ["TotalCoins"] = (() => SavedData.TotalCoins, v => SavedData.TotalCoins = v),
        ["GiftCoins"] = (() => SavedData.GiftCoins, v => SavedData.GiftCoins = v),
        ["CurrentPlayer"] = (() => SavedData.CurrentPlayer, v => SavedData.CurrentPlayer = v),
        ["Formal"] = (() => SavedData.Formal, v => SavedData.Formal = v),
        ["OnBoardingFinish"] = (() => SavedData.OnBoardingFinish, v => SavedData.OnBoardingFinish = v),
        ["OnBoardingJoystick"] = (() => SavedData.OnBoardingJoystick, v => SavedData.OnBoardingJoystick = v),
        ["OnboardingSprint"] = (() => SavedData.OnboardingSprint, v => SavedData.OnboardingSprint = v),
    };

    /// <summary>
    /// Only the keys travel as theory data; the test looks its delegates up in IntKeys, so adding
    /// an entry there adds a row here.
    /// </summary>
    public static TheoryData<string> IntKeyRows => new(IntKeys.Keys);

    [Theory]
    [MemberData(nameof(IntKeyRows))]
    public void Each_value_is_stored_under_its_literal_key_and_read_from_it(string key)
    {
        var (get, set) = IntKeys[key];
        set(7);
        // Comparing the whole key list, not just looking for the key, also fails a setter that
        // writes a second key.
        Assert.Equal([key], PrefsStore.Current.Keys);
        Assert.Equal(7, PlayerPrefs.GetInt(key));
        // 9 differs from the 7 set above, so a getter that kept its own copy would fail.
        PlayerPrefs.SetInt(key, 9); // a file written by an earlier run
        Assert.Equal(9, get());
    }

    [Theory]
    [InlineData("Sound")]
    [InlineData("Music")]
    [InlineData("BGMVolume")]
    public void The_audio_settings_are_stored_under_their_literal_keys_and_read_from_them(string key)
    {
        // One setting is changed per row, always away from its default, so that the single
        // expected key must come from that setter.
        switch (key)
        {
            case "Sound": SavedData.Sound = false; break;
            case "Music": SavedData.Music = false; break;
            default: SavedData.Volume = 0.25f; break;
        }
        Assert.Equal([key], PrefsStore.Current.Keys);
        // The volume is stored as a float while the two switches are stored as ints, so it needs
        // its own read and write calls.
        if (key == "BGMVolume")
        {
            Assert.Equal(0.25f, PlayerPrefs.GetFloat(key));
            PlayerPrefs.SetFloat(key, 0.5f);
            Assert.Equal(0.5f, SavedData.Volume);
            return;
        }
        Assert.Equal(0, PlayerPrefs.GetInt(key));
        // The switch was stored as 0 just above, so reading true here shows that the getter
        // follows the store.
        PlayerPrefs.SetInt(key, 1);
        Assert.True(key == "Sound" ? SavedData.Sound : SavedData.Music);
    }

    [Theory]
    [InlineData(4, 5)]   // below the level just reached: raised
    [InlineData(5, 5)]   // equal: unchanged
    [InlineData(6, 6)]   // above: never lowered
    public void The_saved_level_is_raised_only_when_below_the_current_level(int saved, int after)
    {
        SavedData.SavedLevel = saved;
        // The current level stays at 5 for the three rows, so only the saved level decides whether
        // UpdateSavedLevel writes: 4 becomes 5, while 5 and 6 stay.
        SavedData.CurrentLevel = 5;
        SavedData.UpdateSavedLevel();
        Assert.Equal(after, SavedData.SavedLevel);
        Assert.Equal(5, SavedData.CurrentLevel);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Sound_and_music_are_on_only_for_a_stored_1(int stored, bool on)
    {
        // Written as raw ints because the bool setters cannot produce 2 or -1. Only an exact 1
        // counts as on, not any non-zero value.
        PlayerPrefs.SetInt("Sound", stored);
        PlayerPrefs.SetInt("Music", stored);
        Assert.Equal(on, SavedData.Sound);
        Assert.Equal(on, SavedData.Music);
    }

    [Fact]
    public void Coins_are_added_and_deducted_without_a_floor()
    {
        // LevelCoins is 500, so the total runs 0 + 500 - 200 = 300, and then 300 - 500 = -200. The
        // balance may go negative, so code that spends coins has to check it first.
        SavedData.AddCoins(SavedData.LevelCoins);
        SavedData.DeductCoins(200);
        Assert.Equal(300, SavedData.TotalCoins);
        SavedData.DeductCoins(500);
        Assert.Equal(-200, SavedData.TotalCoins);
    }

    [Fact]
    public void Finishing_a_level_moves_on_and_raises_the_saved_level_but_never_lowers_it()
    {
        // The argument is the index of the level just finished; the method stores the next one, so
        // 4 gives a current level of 5.
        SavedData.UpdateSelectedLevel(4);
        SavedData.UpdateSavedLevel();
        Assert.Equal(5, SavedData.CurrentLevel);
        Assert.Equal(5, SavedData.SavedLevel);

        SavedData.SavedLevel = 10;
        SavedData.UpdateSelectedLevel(2); // replaying level 3
        SavedData.UpdateSavedLevel();
        Assert.Equal(3, SavedData.CurrentLevel);
        Assert.Equal(10, SavedData.SavedLevel);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 7)]
    [InlineData(10, 1)]
    [InlineData(18, 1)]
    [InlineData(19, 7)]
    [InlineData(20, 2)]
    [InlineData(28, 2)]
    [InlineData(29, 7)]
    [InlineData(30, 3)]
    [InlineData(33, 3)]
    [InlineData(34, 7)]
    [InlineData(35, 7)]
    public void The_saved_level_decides_the_mode_and_the_gaps_leave_it_alone(int savedLevel, int mode)
    {
        // The rows sit on the edges of the ranges: 0 to 8 give mode 0, 10 to 18 mode 1, 20 to 28
        // mode 2 and 30 to 33 mode 3. At 9, 19, 29, 34 and 35 the marker survives, which shows
        // that no mode is written there.
        SavedData.SavedMode = 7; // a marker: 7 means "left unchanged"
        SavedData.SavedLevel = savedLevel;
        SavedData.UpdateSavedMode();
        Assert.Equal(mode, SavedData.SavedMode);
    }

    [Fact]
    public void Finishing_index_8_leaves_mode_0_and_finishing_index_9_unlocks_mode_1()
    {
        // The two passes share one store. Finishing 8 saves level 9, which lies in a gap, so the
        // mode stays 0; finishing 9 then saves level 10, which gives mode 1.
        foreach (var (level, mode) in new[] { (8, 0), (9, 1) })
        {
            SavedData.UpdateSelectedLevel(level);
            SavedData.UpdateSavedLevel();
            SavedData.UpdateSavedMode();
            Assert.Equal(mode, SavedData.SavedMode);
        }
    }

    [Fact]
    public void Audio_notifications_are_raised_after_the_value_is_stored()
    {
        SavedData.Volume = 0.5f; // no subscriber: stored, nothing raised
        Assert.Equal(0.5f, SavedData.Volume);

        var seen = new List<string>();
        // The handlers read SavedData rather than the event's arguments, so an event raised before
        // the store is written would record the old value.
        EventHandler volume = (s, e) => seen.Add($"volume {SavedData.Volume} {e == EventArgs.Empty}");
        EventHandler music = (s, e) => seen.Add($"music {SavedData.Music}");
        EventHandler sound = (s, e) => seen.Add($"sound {SavedData.Sound}");
        SavedData.OnVolumeUpdated += volume;
        SavedData.OnMusicStateUpdated += music;
        SavedData.OnSoundStateUpdated += sound;
        try
        {
            SavedData.Volume = 0.75f;
            SavedData.Music = false;
            SavedData.Sound = false;
            SavedData.Sound = true;
        }
        finally
        {
            // The events are static and outlive the test, so the handlers come off even when an
            // assignment throws.
            SavedData.OnVolumeUpdated -= volume;
            SavedData.OnMusicStateUpdated -= music;
            SavedData.OnSoundStateUpdated -= sound;
        }
        // Four assignments give four entries in order, and the two sound changes are reported
        // separately.
        Assert.Equal(new[] { "volume 0.75 True", "music False", "sound False", "sound True" }, seen);

        SavedData.Music = true; // unsubscribed again
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void CurrentButton_passes_through_to_the_onboarding_manager_and_stores_nothing()
    {
        Assert.Null(SavedData.CurrentButton); // no manager yet
        SavedData.CurrentButton = null;

        // This local plays the part of the manager's field; the two delegates are the only link
        // between it and SavedData.
        Button? field = null;
        SavedData.CurrentButtonGet = () => field;
        SavedData.CurrentButtonSet = v => field = v;
        try
        {
            var host = new HeadlessHost();
            var button = new SceneObject("Play").AddComponent<Button>();
            SavedData.CurrentButton = button;
            Assert.Same(button, field);
            // Clearing the local behind the facade's back shows that the getter asks the delegate
            // again instead of remembering the button.
            field = null;
            Assert.Null(SavedData.CurrentButton);
            Assert.Empty(PrefsStore.Current.Keys);
        }
        finally
        {
            // The delegates are static too; left in place they would keep serving this test's
            // local to later tests.
            SavedData.CurrentButtonGet = null;
            SavedData.CurrentButtonSet = null;
        }
    }
}
