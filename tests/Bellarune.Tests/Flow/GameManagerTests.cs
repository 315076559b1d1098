/*
 * Plays levels through GameManager on a headless host: start and instructions, completion and
 * saved progress, HUD, pause and video offers. A test builds a LevelFixture for a level index, and
 * the fixture's callback changes the level before the manager starts. The test then calls the
 * methods that buttons, triggers and cutscenes use, and steps simulated time with Seconds or
 * RunUntil. Delays are checked just before and just after they are due. Coins and progress live in
 * static SavedData, so a test sets them after building the fixture when it needs known values.
 * Scene loads are read from f.loaded after one more frame.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>
/// These cases run from the manager's start to the confirmed instructions. The level root,
/// character and cutscene are already chosen when the fixture's constructor returns, so whatever
/// affects that choice has to be changed in its callback.
/// </summary>
public class GameManagerStartTests : FlowTest
{
    [Fact]
    public void Start_activates_the_saved_level_hides_the_hud_and_types_the_instructions()
    {
        var f = new LevelFixture(4, statement: "Go");
        var gm = f.gm;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(4, gm.levelID);
        Assert.True(gm.level[4].activeSelf);
        Assert.False(gm.level[3].activeSelf);
        Assert.True(gm.Environment!.activeSelf);
        Assert.Same(gm.playerMom!.transform, gm.player);
        Assert.True(gm.playerMom.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(4, 0, 0), gm.player!.position);
        Assert.False(gm.joystick!.activeSelf);
        Assert.False(f.Shown(gm.coinsBar));
        Assert.False(f.pauseButton.activeSelf);

        // 1 s + 1.2 s before the panel, 1 s before typing, 0.05 s a letter, 0.5 s before OK.
        f.Seconds(2.15f);
        // The panel is due at 2.2 s; the checks stand at 2.15 s and 2.25 s.
        Assert.False(f.Shown(gm.instructionPanel));
        f.Seconds(0.1f);
        Assert.True(f.Shown(gm.instructionPanel));
        Assert.Equal("", gm.instructionText!.text);
        // The panel opened at 2.2 s, so the first letter is due at 3.2 s and the second at 3.25 s.
        // This check falls between them.
        f.Seconds(0.97f);  // 3.22 s after the start
        Assert.Equal("G", gm.instructionText.text);
        f.Seconds(0.05f);
        Assert.Equal("Go", gm.instructionText.text);
        f.Seconds(0.5f);   // 3.77 s: the last letter's own 0.05 s, then 0.5 s
        Assert.False(f.Shown(gm.instructionOK));
        // Two letters take 0.1 s from 3.2 s, and the wait of 0.5 s puts the OK button at 3.8 s,
        // between the checks at 3.77 s and 3.82 s.
        f.Seconds(0.05f);
        Assert.True(f.Shown(gm.instructionOK));
    }

    [Fact]
    public void Confirming_the_instructions_shows_the_hud_half_a_second_later_and_runs_the_level_start_objects()
    {
        var extra = new SceneObject("AfterOK");
        extra.SetActive(false);
        var f = new LevelFixture(2, x => x.gm.level[2].GetComponent<LevelManager>()!.startOk_Enables = [extra]);
        // The 1000 frames are only a ceiling: if the button never appears, RunUntil returns false
        // and the test fails instead of hanging.
        Assert.True(f.host.RunUntil(() => f.Shown(f.gm.instructionOK), 1000));
        f.gm.InstructionsOK();
        Assert.False(f.Shown(f.gm.instructionPanel));
        Assert.True(f.gm.MapShown);
        Assert.True(extra.activeSelf);
        // The map and the start objects come with the click itself, the rest of the HUD 0.5 s
        // later, so it is checked at 0.45 s and 0.55 s.
        f.Seconds(0.45f);
        Assert.False(f.gm.joystick!.activeSelf);
        f.Seconds(0.1f);
        Assert.True(f.gm.joystick.activeSelf);
        Assert.True(f.Shown(f.gm.coinsBar));
        Assert.True(f.pauseButton.activeSelf);
    }

    [Fact]
    public void The_chosen_character_moves_on_its_own_and_the_follow_camera_takes_it()
    {
        PlayerMove? move = null;
        MainCamera? follow = null;
        var f = new LevelFixture(13, x =>
        {
            // Level 13 is played by Dad, so the components go on his object. The move script
            // starts disabled, so finding it enabled shows that the manager switched it on. A
            // glide of two seconds is long enough to be still running once the instructions are
            // confirmed.
            move = x.gm.playerDad!.AddComponent<PlayerMove>();
            move.enabled = false;
            x.gm.playerDad.AddComponent<CharacterController>();
            follow = x.gm.mainCamera!.gameObject.AddComponent<MainCamera>();
            follow.TotalTime = 2f;
        });
        Assert.True(move!.enabled);
        Assert.Same(f.gm.playerDad!.transform, follow!.target);
        f.ConfirmInstructions();
        Assert.True(follow.Rotate); // gliding back behind her
    }

    /// <summary>
    /// Most rows stand at the edge of a range: the dress changes between 10 and 11, and the
    /// character between 26 and 27, 29 and 30, and 30 and 31.
    /// </summary>
    [Theory]
    [InlineData(0, "Mom", 0)]
    [InlineData(10, "Mom", 0)]
    [InlineData(11, "Mom", 1)]
    [InlineData(13, "Dad", 1)]
    [InlineData(26, "Nurse", 1)]
    [InlineData(27, "Dad", 1)]
    [InlineData(29, "Nurse", 1)]
    [InlineData(30, "Dad", 1)]
    [InlineData(31, "Mom", 1)]
    public void The_level_index_chooses_the_character_and_the_dress(int index, string who, int formal)
    {
        var f = new LevelFixture(index);
        Assert.Equal(who, f.gm.player!.gameObject.name);
        Assert.Equal(formal, SavedData.Formal);
    }

    [Fact]
    public void A_level_that_opens_with_a_cutscene_waits_for_it()
    {
        var cut = new SceneObject("Cutscene");
        cut.SetActive(false);
        var f = new LevelFixture(0, x =>
        {
            var lm = x.gm.level[0].GetComponent<LevelManager>()!;
            lm.InstructionAtStart = false;
            lm.cutscene = cut;
        });
        Assert.True(cut.activeSelf);
        // No character is chosen until the cutscene's end calls LevelPositions. The five seconds
        // that follow are far longer than the usual 2.2 s, so the panel is being held back, not
        // merely late.
        Assert.Null(f.gm.player);
        f.Seconds(5f);
        Assert.False(f.Shown(f.gm.instructionPanel));
        // The cutscene's end places the character and starts the instructions, without the extra second.
        f.gm.LevelPositions();
        f.gm.LevelInstructions();
        // Only the 1.2 s part of the usual delay is left, so the panel is checked at 1.15 s and
        // 1.25 s.
        f.Seconds(1.15f);
        Assert.False(f.Shown(f.gm.instructionPanel));
        f.Seconds(0.1f);
        Assert.True(f.Shown(f.gm.instructionPanel));
    }

    [Fact]
    public void A_saved_level_without_a_root_is_reported_and_starts_nothing()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            // Emptying the slot in the callback makes the saved index point at nothing when the
            // manager starts. The error is logged during construction, so the handler has to be
            // attached before this line.
            var f = new LevelFixture(7, fx => fx.gm.level[7] = null!);
            Assert.Contains(errors, e => e.Contains("no level root for level 7"));
            Assert.Null(f.gm.levelManager);
            // Slot 7 is null here, so a missing root counts as not active; the other roots must
            // have stayed off.
            Assert.All(f.gm.level, l => Assert.False(l?.activeSelf ?? false));
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>
    /// Levels 31 and 33 start with crying, 32 and 34 with cooing. Level 30 has a baby with both
    /// clips too, yet must leave its source empty.
    /// </summary>
    [Theory]
    [InlineData(31, "cry")]
    [InlineData(33, "cry")]
    [InlineData(32, "coo")]
    [InlineData(34, "coo")]
    [InlineData(30, null)]
    public void The_baby_of_the_late_levels_cries_or_calms_down_at_the_start(int index, string? clip)
    {
        BabySound? baby = null;
        var f = new LevelFixture(index, x =>
        {
            var o = new SceneObject("Baby");
            o.AddComponent<AudioSource>();
            baby = o.AddComponent<BabySound>();
            baby.cryClip = new AudioClip { name = "cry" };
            baby.cooClip = new AudioClip { name = "coo" };
            x.gm.level[index].GetComponent<LevelManager>()!.baby = o;
        });
        // The clip is set a moment after the start, so the source is checked at 0.05 s, still
        // empty, and at 0.15 s.
        f.Seconds(0.05f);
        Assert.Null(baby!.audioSource!.clip);
        f.Seconds(0.1f);
        Assert.Equal(clip, baby.audioSource.clip?.name);
    }

    [Fact]
    public void The_coin_bar_and_score_show_the_saved_total_every_frame()
    {
        var f = new LevelFixture(0);
        // The total is changed without telling the manager. One frame must be enough for both
        // labels, since the manager reads the saved value again as it updates.
        SavedData.TotalCoins = 1234;
        f.host.Frame();
        Assert.Equal("1234", f.gm.coinsBar!.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("1234", f.gm.scoreText!.text);
    }
}

/// <summary>
/// These cases follow a level from LevelComplete to the next scene. The good-job box pays the
/// reward and sets successbool; progress is saved later, by SuccessNext, Home or Restart, and the
/// last two save it only when successbool is set.
/// </summary>
public class GameManagerCompletionTests : FlowTest
{
    static float SecondsUntil(LevelFixture f, Func<bool> shown)
    {
        // Time is measured as whole frames times the frame time, which avoids adding up rounding
        // errors. The wait gives up after 600 frames.
        int start = Time.frameCount;
        Assert.True(f.host.RunUntil(shown, 600), "never happened");
        return (Time.frameCount - start) * f.host.FrameTime;
    }

    [Theory]
    [InlineData(4, 0, 3f)]   // ordinary level
    [InlineData(5, 1, 2f)]   // rate-us level, already rated
    [InlineData(30, 1, 2f)]
    public void The_good_job_box_follows_the_win_camera_and_pays_the_level_reward(int index, int rated, float after)
    {
        var f = new LevelFixture(index);
        PlayerPrefs.SetInt("Rated", rated);
        f.ConfirmInstructions();
        // Starting from 100 shows that the reward is added to the total and doesn't replace it.
        SavedData.TotalCoins = 100;
        f.gm.LevelComplete();

        Assert.False(f.gm.MapShown);
        Assert.False(f.gm.joystick!.activeSelf);
        Assert.True(f.WinCamera.activeSelf);
        Assert.False(f.gm.mainCamera!.gameObject.activeSelf);

        Assert.Equal(after, SecondsUntil(f, () => f.Shown(f.gm.Goodjobbox)), 2);
        Assert.True(f.gm.successbool);
        Assert.Equal(100 + SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.True(f.gm.promoBanner!.activeSelf);
        Assert.False(f.Shown(f.gm.rateCanvas));
        // Brings every row to 3.1 s after the win, whether its box came at 2 s or at 3 s; by then
        // the win camera must have handed back to the main one.
        f.Seconds(3.1f - after);
        Assert.False(f.WinCamera.activeSelf);
        Assert.True(f.gm.mainCamera.gameObject.activeSelf);
    }

    /// <summary>
    /// The preference store is fresh, so "Rated" is unset and these levels take the rating path.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(25)]
    [InlineData(30)]
    public void A_rate_us_level_not_yet_rated_asks_for_a_rating_instead(int index)
    {
        var f = new LevelFixture(index);
        f.ConfirmInstructions();
        f.gm.LevelComplete();
        Assert.Equal(2f, SecondsUntil(f, () => f.Shown(f.gm.rateCanvas)), 2);
        // Now 5 s after the win, well past the 3 s at which an ordinary level shows its box, so
        // the good-job box is truly withheld and the level doesn't count as won yet.
        f.Seconds(3f);
        Assert.False(f.Shown(f.gm.Goodjobbox));
        Assert.False(f.gm.successbool);
        // The rating prompt answers with the good-job box.
        f.gm.ShowGoodJobbox();
        Assert.True(f.Shown(f.gm.Goodjobbox));
    }

    /// <summary>
    /// Indices 9, 19 and 29 each end a block of ten and get the mode picture. Index 33 shows that a
    /// level late in the game still gets the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(3, "levelComplete")]
    [InlineData(9, "modeComplete")]
    [InlineData(19, "modeComplete")]
    [InlineData(29, "modeComplete")]
    [InlineData(33, "levelComplete")]
    public void Closing_the_good_job_box_opens_the_success_box_with_its_picture(int index, string picture)
    {
        var f = new LevelFixture(index);
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        // No video popup is open here. In that case HideVideoWatch closes the good-job box and
        // goes on to the success box.
        f.gm.HideVideoWatch();
        Assert.False(f.Shown(f.gm.Goodjobbox));
        Assert.True(f.Shown(f.gm.SuccessBox));
        Assert.False(f.Shown(f.gm.SuccessFinalBox));
        Assert.Equal(picture, f.gm.SuccessBox!.transform.GetChild(0).GetComponent<Image>()!.sprite!.name);
        Assert.False(f.Shown(f.gm.coinsBar));
    }

    [Fact]
    public void The_final_level_shows_only_the_final_box_and_moves_on_to_the_splash_scene()
    {
        // Index 34 is the final level: SuccessNext goes to the splash scene from here, where other
        // levels go through the loading scene.
        var f = new LevelFixture(34);
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        f.gm.HideVideoWatch();
        Assert.True(f.Shown(f.gm.SuccessFinalBox));
        Assert.False(f.Shown(f.gm.SuccessBox));
        f.gm.SuccessNext();
        f.host.Frame();
        Assert.Equal(["Splash"], f.loaded);
    }

    [Fact]
    public void The_next_level_action_saves_the_progress_and_loads_the_loading_scene()
    {
        var f = new LevelFixture(9);
        // Set to 1 so that the reset to 0 by SuccessNext can be seen.
        SavedData.Formal = 1;
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        f.gm.HideVideoWatch();
        f.gm.SuccessNext();
        Assert.Equal(10, SavedData.CurrentLevel);
        Assert.Equal(10, SavedData.SavedLevel);
        Assert.Equal(1, SavedData.SavedMode);
        Assert.Equal(0, SavedData.Formal);
        f.host.Frame();
        Assert.Equal(["Loading"], f.loaded);
    }

    [Theory]
    [InlineData(1, 0, 1)]  // index 1 marks the walkthrough finished
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 0)]
    public void The_next_level_action_of_level_1_finishes_the_walkthrough(int index, int before, int after)
    {
        var f = new LevelFixture(index);
        SavedData.OnBoardingFinish = before;
        f.gm.SuccessNext();
        Assert.Equal(after, SavedData.OnBoardingFinish);
    }

    [Fact]
    public void Replaying_an_old_level_never_lowers_the_saved_level()
    {
        var f = new LevelFixture(3);
        // The saved level is the furthest one reached. Going on from 3 makes 4 the current level,
        // but 4 is below 10 and must not replace it.
        SavedData.SavedLevel = 10;
        f.gm.SuccessNext();
        Assert.Equal(4, SavedData.CurrentLevel);
        Assert.Equal(10, SavedData.SavedLevel);
    }

    [Theory]
    [InlineData(true, 6)]   // won: progress saved, same level again
    [InlineData(false, 5)]  // lost: nothing saved
    public void Restart_saves_progress_only_after_a_win_and_replays_the_same_level(bool won, int savedLevel)
    {
        var f = new LevelFixture(5);
        // Level 5 would ask for a rating, so "Rated" is set to get the good-job box. It comes
        // after 2 s, which is why 2.1 s are enough for the win to count.
        if (won) { PlayerPrefs.SetInt("Rated", 1); f.gm.LevelComplete(); f.Seconds(2.1f); }
        // Cleared after the win, so the 6 expected below can only have been saved by Restart. In
        // the lost case it starts at 5 and has to stay there.
        SavedData.SavedLevel = won ? 0 : 5;
        f.gm.Restart();
        Assert.Equal(5, SavedData.CurrentLevel);
        Assert.Equal(savedLevel, SavedData.SavedLevel);
        f.host.Frame();
        Assert.Equal(["MainScene"], f.loaded);
    }

    [Theory]
    [InlineData("next", 6, 6)]     // passed: the normal progress rules
    [InlineData("home", 2, 2)]     // not won: the saved progress is as it was
    [InlineData("restart", 2, 2)]
    public void A_level_asked_for_on_the_command_line_leaves_the_saved_level_alone_until_it_is_passed(string leave, int current, int saved)
    {
        // The fixture's own level is 2, but a requested level takes precedence, so the manager
        // starts on 5.
        var f = new LevelFixture(2, fx => { SavedData.SavedLevel = 2; SavedData.RequestedLevel = 5; });
        Assert.Equal(5, f.gm.levelID);
        // SavedData.CurrentLevel answers with the requested level while one is pending, so the
        // stored number is read straight from PlayerPrefs.
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
        switch (leave)
        {
            case "next": f.gm.SuccessNext(); break;
            case "home": f.gm.Home(); break;
            default: f.gm.Restart(); break;
        }
        Assert.Equal(current, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal(saved, SavedData.SavedLevel);
        // Until then the asked-for level is the one replayed; after a pass the saved one rules.
        Assert.Equal(leave == "next" ? 6 : 5, SavedData.CurrentLevel);
    }

    /// <summary>
    /// After winning 33, both ways out save 34; Home also moves the current level on to 34, while
    /// Restart stays on 33. After winning 34, both numbers stay as they were.
    /// </summary>
    [Theory]
    [InlineData("home", 33, 34, 34)]     // the last level that saves: the final one comes next
    [InlineData("restart", 33, 33, 34)]
    [InlineData("home", 34, 34, 30)]     // after the final level nothing is saved
    [InlineData("restart", 34, 34, 30)]
    public void Home_and_restart_after_a_win_save_up_to_level_33_and_not_after_the_final_level(string leave, int level, int current, int saved)
    {
        // The saved level starts at 30, below both tested levels, so a save would be visible in
        // every row.
        var f = new LevelFixture(level, fx => SavedData.SavedLevel = 30);
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        Assert.True(f.gm.successbool);
        if (leave == "home") f.gm.Home(); else f.gm.Restart();
        Assert.Equal(current, SavedData.CurrentLevel);
        Assert.Equal(saved, SavedData.SavedLevel);
        f.host.Frame();
        Assert.Equal([leave == "home" ? "Splash" : "MainScene"], f.loaded);
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 0)]
    public void Home_saves_progress_only_after_a_win(bool won, int current)
    {
        var f = new LevelFixture(7);
        if (won) { f.gm.LevelComplete(); f.Seconds(3.1f); }
        // Cleared after the win, so the 8 expected in the won case has to come from Home itself.
        SavedData.CurrentLevel = 0;
        f.gm.Home();
        Assert.Equal(current, SavedData.CurrentLevel);
        f.host.Frame();
        Assert.Equal(["Splash"], f.loaded);
    }

    [Fact]
    public void The_failed_box_freezes_time_and_hides_the_hud()
    {
        var f = new LevelFixture(2);
        f.ConfirmInstructions();
        f.gm.ShowFailedBox();
        Assert.True(f.Shown(f.gm.FailedBox));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.gm.joystick!.activeSelf);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Car")]     // driving levels end with the car in the ring
    public void A_level_finisher_reached_by_the_player_or_her_car_completes_the_level_once_and_removes_itself(string tag)
    {
        var f = new LevelFixture(4);
        // The child marker shows whether the finisher has fired: it is active until an accepted
        // object enters, and hidden from then on.
        var finish = new SceneObject("Finish");
        var marker = new SceneObject("Marker");
        marker.transform.SetParent(finish.transform, false);
        var finisher = finish.AddComponent<LevelFinisher>();
        var stranger = new SceneObject("Stranger").AddComponent<BoxCollider>();
        finisher.OnTriggerEnter(stranger);
        Assert.True(marker.activeSelf);

        // An object with another tag is ignored just like the untagged one before it, so walkers
        // passing through the ring can't end the level.
        var walker = new SceneObject("Walker") { tag = "AI_Bot" }.AddComponent<BoxCollider>();
        finisher.OnTriggerEnter(walker);
        Assert.True(marker.activeSelf);

        var arriving = tag == "Player" ? f.gm.player!.gameObject.AddComponent<BoxCollider>() : new SceneObject("Car") { tag = "Car" }.AddComponent<BoxCollider>();
        finisher.OnTriggerEnter(arriving);
        // The second entry comes in the same frame, before the finisher has been removed. It must
        // not complete the level again, which the single reward at the end confirms.
        finisher.OnTriggerEnter(arriving);
        Assert.False(marker.activeSelf);
        // Removal takes effect with the frame, so Alive is read only after it.
        f.host.Frame();
        Assert.False(finish.Alive);
        f.Seconds(3.1f);
        Assert.True(f.Shown(f.gm.Goodjobbox));
        Assert.Equal(SavedData.LevelCoins, SavedData.TotalCoins);
    }
}

/// <summary>
/// These cases cover what hides the HUD and what brings it back. Pause and settings must remember
/// which parts were shown, because a level can hide some of them on its own.
/// </summary>
public class GameManagerHudTests : FlowTest
{
    /// <summary>Every mix of the four HUD parts shown and hidden, for the pause box and the settings box.</summary>
    public static TheoryData<string, bool, bool, bool, bool> HudStates()
    {
        var rows = new TheoryData<string, bool, bool, bool, bool>();
        // Each bit of the counter stands for one HUD part: 5 is binary 0101, which shows the
        // buttons and the map and hides the coins and the controls. Two boxes with 16 mixes each
        // give 32 rows.
        foreach (var box in new[] { "pause", "settings" })
            for (int bits = 0; bits < 16; bits++)
                rows.Add(box, (bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0, (bits & 8) != 0);
        return rows;
    }

    [Theory]
    [MemberData(nameof(HudStates))]
    public void Pause_and_resume_give_back_the_hud_as_it_was(string which, bool gui, bool coins, bool map, bool controls)
    {
        var f = new LevelFixture(2);
        f.ConfirmInstructions();
        var gm = f.gm;
        // Confirming the instructions has shown the HUD, so each part is now set explicitly, on or
        // off, to match the row.
        if (gui) gm.GuiOn(); else gm.GuiOff();
        if (coins) gm.ShowCoins(); else gm.HideCoins();
        if (map) gm.ShowMap(); else gm.HideMap();
        if (controls) gm.PlayerControlsOn(); else gm.PlayerControlsOff();
        var box = which == "pause" ? gm.PauseBox : gm.SettingBox;

        if (which == "pause") gm.Pause(); else gm.ShowSetting();
        Assert.True(f.Shown(box));
        Assert.Equal(0f, Time.timeScale);
        // While the box is open every part is hidden, whatever the row says.
        Assert.False(gm.ButonsCanvas!.gameObject.activeSelf);
        Assert.False(f.Shown(gm.coinsBar));
        Assert.False(gm.MapShown);
        Assert.False(gm.joystick!.activeSelf);
        // A second of frames with the box open must not disturb the remembered state.
        f.Seconds(1f);

        if (which == "pause") gm.Resume(); else gm.HideSetting();
        Assert.False(f.Shown(box));
        Assert.Equal(1f, Time.timeScale);
        // Each part returns to its own earlier value. A part hidden before the pause stays hidden,
        // and the pause button follows the buttons canvas.
        Assert.Equal(gui, gm.ButonsCanvas.gameObject.activeSelf);
        Assert.Equal(gui, f.pauseButton.activeSelf);
        Assert.Equal(coins, f.Shown(gm.coinsBar));
        Assert.Equal(map, gm.MapShown);
        Assert.Equal(controls, gm.joystick.activeSelf);
        Assert.Equal(controls, gm.sprint!.activeSelf);
    }

    [Fact]
    public void With_an_ad_break_panel_the_pause_box_opens_when_the_panel_ends()
    {
        var f = new LevelFixture(2);
        f.ConfirmInstructions();
        var root = new SceneObject("AdLoad");
        var canvas = new SceneObject("LoadingCanvas").AddComponent<Canvas>();
        canvas.transform.SetParent(root.transform, false);
        var bar = new SceneObject("Filler").AddComponent<Image>();
        bar.transform.SetParent(canvas.transform, false);
        root.AddComponent(new AdLoad { loadingCanvas = canvas, loadingFiller = bar });
        // One frame lets the new panel start before Pause looks for it.
        f.host.Frame();

        f.gm.Pause();
        Assert.False(f.gm.joystick!.activeSelf);
        Assert.False(f.Shown(f.gm.PauseBox));
        // The controls go at once, but time keeps running while the panel is up. The box opens and
        // time stops only when the panel ends, between 2.9 s and 3.1 s.
        Assert.Equal(1f, Time.timeScale);
        f.Seconds(2.9f);
        Assert.False(f.Shown(f.gm.PauseBox));
        f.Seconds(0.2f);
        Assert.True(f.Shown(f.gm.PauseBox));
        Assert.Equal(0f, Time.timeScale);
        f.gm.Resume();
        Assert.True(f.gm.joystick.activeSelf);
    }

    [Fact]
    public void Settings_open_and_close_like_pause_with_their_own_box()
    {
        var f = new LevelFixture(2);
        f.ConfirmInstructions();
        f.gm.ShowSetting();
        Assert.True(f.Shown(f.gm.SettingBox));
        Assert.False(f.Shown(f.gm.PauseBox));
        Assert.Equal(0f, Time.timeScale);
        f.gm.HideSetting();
        Assert.False(f.Shown(f.gm.SettingBox));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.gm.joystick!.activeSelf);
    }

    [Fact]
    public void Resume_leaves_the_controls_alone_while_the_character_is_away()
    {
        var f = new LevelFixture(2);
        f.ConfirmInstructions();
        f.gm.Pause();
        // Switched off after Pause, when the controls were still remembered as shown, so Resume
        // has to look at the character as well.
        f.gm.player!.gameObject.SetActive(false); // for example while she sits in the car
        f.gm.Resume();
        Assert.False(f.gm.joystick!.activeSelf);
    }

    /// <summary>
    /// A level counts as passed when the saved level is above its index: with 5 saved, level 5 can
    /// be skipped, with 6 saved it can't.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]  // already passed
    [InlineData(5, 3, true)]
    [InlineData(34, 34, false)] // the final level cannot be skipped
    public void The_skip_button_works_only_on_a_level_not_yet_passed(int index, int saved, bool interactable)
    {
        var f = new LevelFixture(index);
        SavedData.SavedLevel = saved;
        // GuiOn works out the button's state, so the saved level is set before it.
        f.gm.GuiOn();
        Assert.Equal(interactable, f.gm.skiplevelbutton!.interactable);
    }

    [Fact]
    public void The_notification_ok_hands_over_to_the_waiting_checkpoint()
    {
        var f = new LevelFixture(2);
        var next = new SceneObject("NextCheckpoint");
        next.SetActive(false);
        // TriggerParticle holds the object that the OK button activates; it starts inactive so the
        // change is visible.
        f.gm.TriggerParticle = next;
        f.gm.panelNotification!.gameObject.SetActive(true);
        f.gm.OKNotification();
        Assert.False(f.Shown(f.gm.panelNotification));
        Assert.True(next.activeSelf);
        Assert.True(f.gm.MapShown);
        Assert.True(f.gm.joystick!.activeSelf);
    }

    [Fact]
    public void Fade_in_and_out_holds_the_faded_screen_for_one_second()
    {
        var f = new LevelFixture(2);
        f.gm.FadeInAndOut();
        Assert.True(Fader.Instance!.gameObject.activeSelf);
        Assert.Equal(1f, Fader.Instance.waitTime);
        // Two ramps of 21 steps and a hold of 60 frames come to about 1.7 s, so the fader must be
        // off by 1.8 s.
        f.Seconds(1.8f);
        Assert.False(Fader.Instance.gameObject.activeSelf);
    }
}

/// <summary>
/// No video can be shown in these tests, so each offer falls through to its refusal. The rewards
/// are tested by calling directly the methods that a watched video leads to.
/// </summary>
public class GameManagerVideoTests : FlowTest
{
    [Theory]
    [InlineData("VideoWatch")]
    [InlineData("DoubleCoins")]
    [InlineData("SkipLevel")]
    public void Without_a_video_every_offer_says_try_again_later_and_pays_nothing(string offer)
    {
        var f = new LevelFixture(5);
        SavedData.TotalCoins = 10;
        f.gm.ShowVideoWatch();
        Assert.True(f.Shown(f.gm.videoWatchPopup));
        // The row names the method itself, so renaming one of these methods breaks the test at run
        // time and not at build time.
        typeof(GameManager).GetMethod(offer)!.Invoke(f.gm, null);
        Assert.False(f.Shown(f.gm.videoWatchPopup));
        Assert.True(f.Shown(f.gm.videoWatchedPopup));
        Assert.Equal("Try Again Later.", f.gm.videoWatchedText!.text);
        Assert.Same(f.notAvailablePicture, f.gm.videoWatchedPopup!.transform.GetChild(0).GetComponent<Image>()!.sprite);
        Assert.Equal(10, SavedData.TotalCoins);
        // Together with the empty list of loaded scenes below, this shows that a refused SkipLevel
        // neither saves progress nor leaves the level.
        Assert.Equal(0, SavedData.SavedLevel);
        f.host.Frame();
        Assert.Empty(f.loaded);
    }

    [Fact]
    public void A_watched_free_coins_video_pays_1000()
    {
        var f = new LevelFixture(5);
        f.gm.ShowVideoWatch();
        f.gm.VideoWatched();
        // The total starts at 0 in the fresh store, so it equals the one payment, and the message
        // must name the same amount.
        Assert.Equal(SavedData.FreeCoins, SavedData.TotalCoins);
        Assert.Equal("You got 1000 coins.", f.gm.videoWatchedText!.text);
        Assert.Same(f.watchedPicture, f.gm.videoWatchedPopup!.transform.GetChild(0).GetComponent<Image>()!.sprite);
        f.gm.HideVideoWatch();
        Assert.False(f.Shown(f.gm.videoWatchedPopup));
        Assert.True(f.Shown(f.gm.coinsBar));
    }

    public static TheoryData<string> SecondCalls => new() { "LevelComplete", "ShowGoodJobbox", "DoubledCoins" };

    [Theory]
    [MemberData(nameof(SecondCalls))]
    public void Each_reward_is_paid_once_however_often_its_step_is_called(string again)
    {
        // Two completion sources in one level (a finish ring and a last task), or a repeated result.
        var f = new LevelFixture(4);
        f.ConfirmInstructions();
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        f.gm.DoubledCoins();
        // One level reward and one doubling are paid by now. Every repeat below has to leave the
        // total at this amount.
        Assert.Equal(2 * SavedData.LevelCoins, SavedData.TotalCoins);

        switch (again)
        {
            case "LevelComplete": f.gm.LevelComplete(); break;
            case "ShowGoodJobbox": f.gm.ShowGoodJobbox(); break;
            default: f.gm.DoubledCoins(); break;
        }
        // Long enough for a repeated completion to have run its win shot and opened its box, so a
        // late second payment would show.
        f.Seconds(3.1f);
        Assert.Equal(2 * SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.True(f.Shown(f.gm.Goodjobbox));
        Assert.True(f.gm.mainCamera!.gameObject.activeSelf, "no second win shot");
    }

    [Fact]
    public void Doubling_the_reward_pays_another_500_once()
    {
        var f = new LevelFixture(4);
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        Assert.Equal(500, SavedData.TotalCoins);
        f.gm.DoubledCoins();
        // The doubling adds a second 500 to the first. Its button is then disabled, so it can't be
        // pressed again.
        Assert.Equal(1000, SavedData.TotalCoins);
        Assert.Equal("Your Level Rewards have been doubled.", f.gm.videoWatchedText!.text);
        Assert.False(f.gm.doubleReward!.interactable);
        // Closing the result popup closes the good-job box too and opens the success box.
        f.gm.HideVideoWatch();
        Assert.True(f.Shown(f.gm.SuccessBox));
    }

    [Fact]
    public void A_skipped_level_counts_as_passed_without_a_good_job_box()
    {
        var f = new LevelFixture(5);
        f.gm.SuccessNext(); // what a watched skip video runs
        Assert.Equal(6, SavedData.SavedLevel);
        Assert.Equal(6, SavedData.CurrentLevel);
        // SuccessNext saves progress without checking for a win, so a skipped level moves on while
        // successbool stays false and nothing is paid.
        Assert.False(f.gm.successbool);
        Assert.False(f.Shown(f.gm.Goodjobbox));
        Assert.Equal(0, SavedData.TotalCoins);
    }
}
