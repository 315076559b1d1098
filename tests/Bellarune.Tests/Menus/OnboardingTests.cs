/*
 * Checks the timed hint of OnBoardingManager, its chain of button phases and the onboarding steps
 * of the main scene. The first tests build a manager by hand through Fixture, advance the headless
 * clock and read which objects are active. The last two open MainScene through MenuWorld and drive
 * GameManager instead. Saved values steer both kinds, so they are set before the manager or the
 * scene starts.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Menus;

/// <summary>One-time menu hints and the walkthrough on the level-complete box, until the onboarding is finished.</summary>
public class OnboardingTests : FlowTest
{
    /// <summary>
    /// Holds the objects that a manager switches. A second Fixture in one test brings new objects
    /// and a new host while the preferences stay, which imitates coming back to the screen.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject HintOn, HintOff;
        public readonly List<Button> Buttons = new();
        public readonly List<SceneObject> PhaseHints = new();

        public Fixture(int phases)
        {
            // HintOn starts off and HintOff on, the reverse of what the hint leaves behind, so the
            // later checks prove that a switch took place.
            HintOn = new SceneObject("HintOn"); HintOn.SetActive(false);
            HintOff = new SceneObject("HintOff");
            for (int i = 0; i < phases; i++)
            {
                var b = new SceneObject("Button" + i);
                b.AddComponent<RectTransform>();
                Buttons.Add(b.AddComponent<Button>());
                var h = new SceneObject("PhaseHint" + i);
                h.SetActive(false);
                PhaseHints.Add(h);
            }
        }

        public OnBoardingManager Manager(string key = "Hint", float wait = 2f)
        {
            // The component is filled in before a frame has run, so its key, wait and phases are
            // in place when it first updates.
            var m = new SceneObject("OnBoarding").AddComponent<OnBoardingManager>();
            m.key = key;
            m.OnOffWait = wait;
            m.EnableDisable = new OnOff { OnItems = [HintOn], OffItems = [HintOff] };
            for (int i = 0; i < Buttons.Count; i++)
                m.tutorialPhases.Add(new TutorialObjects { interactionButton = Buttons[i], waitOnOff = 1f, onOff = new OnOff { OnItems = [PhaseHints[i]] } });
            return m;
        }
    }

    [Fact]
    public void A_one_time_hint_shows_after_its_wait_and_never_again_even_when_the_screen_was_left_early()
    {
        var f = new Fixture(0);
        f.Manager();
        f.Host.Frame();
        // The key is already 1 after one frame, well before the hint shows. That is why leaving
        // early still uses the hint up.
        Assert.Equal(1, PlayerPrefs.GetInt("Hint"));
        f.Host.RunSeconds(1f);
        Assert.False(f.HintOn.activeSelf);
        // 1 s and then 1.2 s make 2.2 s, just past the 2 s wait.
        f.Host.RunSeconds(1.2f);
        Assert.True(f.HintOn.activeSelf);
        Assert.False(f.HintOff.activeSelf);

        var again = new Fixture(0);
        again.Manager();
        // Three seconds outlast the 2 s wait, so a hint that is still off was refused and is not
        // merely late.
        again.Host.RunSeconds(3f);
        Assert.False(again.HintOn.activeSelf);
    }

    [Fact]
    public void After_the_onboarding_is_finished_no_hint_shows()
    {
        SavedData.OnBoardingFinish = 1;
        var f = new Fixture(0);
        f.Manager();
        f.Host.RunSeconds(3f);
        Assert.False(f.HintOn.activeSelf);
        // The key stays 0: a finished onboarding stops the hint before it is marked as used.
        Assert.Equal(0, PlayerPrefs.GetInt("Hint"));
    }

    [Fact]
    public void The_walkthrough_moves_on_with_each_press_and_the_last_press_hides_its_button()
    {
        var f = new Fixture(2);
        var m = f.Manager(key: "");
        f.Host.Frame();
        m.Initiate();
        Assert.Same(f.Buttons[0], m.currentButton);
        Assert.Same(f.Buttons[0], SavedData.CurrentButton);
        f.Buttons[0].Press(); // pressed before its hint showed: the next phase starts at once
        Assert.Same(f.Buttons[1], m.currentButton);
        // No frame ran between starting the two phases, so 1.1 s passes the 1 s wait of both.
        f.Host.RunSeconds(1.1f);
        Assert.True(f.PhaseHints[0].activeSelf); // the first phase's hint still switches on its own time
        Assert.True(f.PhaseHints[1].activeSelf);
        f.Buttons[0].Press(); // no longer part of the walkthrough
        Assert.Same(f.Buttons[1], m.currentButton);
        f.Buttons[1].Press();
        Assert.False(f.Buttons[1].gameObject.activeSelf);
    }

    [Fact]
    public void A_walkthrough_without_phases_does_nothing()
    {
        var f = new Fixture(0);
        var m = f.Manager(key: "");
        m.Initiate();
        Assert.Null(m.currentButton);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, false)] // only after the first two levels
    [InlineData(1, 1, false)] // finished
    public void The_level_complete_box_points_at_next_after_the_first_two_levels(int level, int finished, bool pointer)
    {
        using var w = new MenuWorld();
        SavedData.CurrentLevel = level;
        SavedData.OnBoardingFinish = finished;
        w.Open("MainScene");
        GameManager.Instance!.ShowSuccessbox();
        w.Seconds(1f);
        Assert.Equal(pointer, MenuWorld.At("/Panels/SuccessBox/Box/NextHint").activeSelf);
    }

    [Fact]
    public void Leaving_the_second_level_finishes_the_onboarding()
    {
        using var w = new MenuWorld();
        // Levels count from 0, so 1 is the second level.
        SavedData.CurrentLevel = 1;
        w.Open("MainScene");
        GameManager.Instance!.SuccessNext();
        Assert.Equal(1, SavedData.OnBoardingFinish);
    }
}
