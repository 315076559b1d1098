/*
 * Pins down the timing of the typed instructions and of the good-job box by running the fixture
 * for short spans and checking just before and just after a step is due. An AudioRecorder counts
 * clips by name, so sounds show when and how often a step ran. The second test also shares its
 * engine with an AdWorld, which lets banners and the interstitial be observed along with the HUD.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;

namespace Bellarune.Tests.Flow;

/// <summary>The level controller's two timed sequences: the typed instructions and the good-job box.</summary>
public class LevelSequenceTests : FlowTest
{
    readonly AudioRecorder sound = new();

    /// <summary>
    /// Releases the recorder before the base class tears down its own state.
    /// </summary>
    public override void Dispose()
    {
        sound.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Supplies the clips under the names the tests count, "success" and "tick". It is called
    /// before the fixture is built, because the level already starts in that constructor.
    /// </summary>
    static SoundManager Sounds()
    {
        var m = SoundFixture.Manager();
        m.successSound = new AudioClip("success", 1f);
        m.textSound = new AudioClip("tick", 0.05f);
        return m;
    }

    [Fact]
    public void The_instructions_clear_the_old_text_then_type_letter_by_letter_with_a_tick_and_end_with_ok()
    {
        Sounds();
        var f = new LevelFixture(4, fx => fx.gm.instructionText!.text = "left over", statement: "Wash up");
        // 1 s + 1.2 s, then the panel opens with the old text gone; 1 s later the typing starts.
        f.Seconds(2.25f);
        Assert.True(f.Shown(f.gm.instructionPanel));
        Assert.Equal("", f.gm.instructionText!.text);
        Assert.Equal(0, sound.Count("tick"));

        var typed = new List<string>();
        // Samples every 0.05 s for at most 2 s and keeps only changes. Two letters appearing
        // within one sample would leave a gap in the list and fail the comparison.
        for (int i = 0; i < 40 && typed.LastOrDefault() != "Wash up"; i++)
        {
            f.Seconds(0.05f);
            var now = f.gm.instructionText.text;
            if (typed.LastOrDefault() != now && now.Length > 0) typed.Add(now);
        }
        Assert.Equal(["W", "Wa", "Was", "Wash", "Wash ", "Wash u", "Wash up"], typed);
        // One tick per character, the space included: "Wash up" gives 7.
        Assert.Equal("Wash up".Length, sound.Count("tick"));
        Assert.False(f.Shown(f.gm.instructionOK));
        f.Seconds(0.6f);
        Assert.True(f.Shown(f.gm.instructionOK));
        // The count is still 7, so neither the wait nor the OK button adds a tick.
        Assert.Equal("Wash up".Length, sound.Count("tick"));
    }

    [Fact]
    public void The_good_job_box_hides_the_hud_and_small_banner_plays_success_calms_the_baby_and_schedules_the_ad()
    {
        // Created first so the fixture can be built on its host; otherwise the ad manager and the
        // level would run on separate engines.
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        Sounds();
        BabySound? baby = null;
        var f = new LevelFixture(31, fx =>
        {
            // Written inside configure because the fixture's constructor replaces the preferences
            // store before it gets here.
            SavedData.SavedLevel = 31;
            var o = new SceneObject("Baby");
            baby = o.AddComponent<BabySound>();
            baby.audioSource = o.AddComponent<AudioSource>();
            baby.cryClip = new AudioClip("babycry", 2f);
            // Gives level 31 its baby before the controller starts, so the crying can begin with
            // the level.
            fx.gm.level[31].GetComponent<LevelManager>()!.baby = o;
        }, host: w.Host);
        f.ConfirmInstructions();
        // Put on screen first, so that its later absence is the work of the good-job box.
        manager.ShowSmallBanner();
        Assert.True(baby!.audioSource!.loop, "level 31 starts with the baby crying");
        Assert.True(manager._bannerViewSmall!.IsOnScreen);

        f.gm.LevelComplete();
        // Brackets the delay: nothing at 2.95 s, the box at 3.05 s.
        f.Seconds(2.95f);
        Assert.False(f.Shown(f.gm.Goodjobbox));
        Assert.Equal(0, sound.Count("success"));
        f.Seconds(0.1f);

        Assert.True(f.Shown(f.gm.Goodjobbox));
        Assert.True(f.gm.promoBanner!.activeSelf);
        Assert.Equal(1, sound.Count("success"));
        Assert.False(baby.audioSource.loop, "the baby's sound stops");
        Assert.False(manager._bannerViewSmall.IsOnScreen);
        Assert.True(manager._bannerViewLarge!.IsOnScreen, "the success banner shows");
        // One message covers three HUD parts, so any single one still active fails the check.
        Assert.False(f.gm.joystick!.activeSelf || f.Shown(f.gm.coinsBar) || f.pauseButton.activeSelf, "the HUD is hidden");
        Assert.Contains(Analytics.LevelUpEvent(31), AnalyticsService.RecentEvents());

        // The interstitial follows one second later.
        f.Seconds(0.9f);
        // About 3.95 s after completion the ad is not yet up; the next 0.15 s passes the 4 s mark.
        Assert.Null(w.Network.Showing);
        f.Seconds(0.15f);
        Assert.Equal(AdFormat.Interstitial, w.Network.Showing?.Format);
    }
}
