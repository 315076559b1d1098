/*
 * Checks the calls and values the level controller passes to its neighbours, using small recording
 * components in place of the real ones. Walkthrough and Talk count calls, and Wardrobe notes the
 * formal flag at the moment it is asked to dress. Recorders that must be met during start-up are
 * attached in the fixture's configure step; the dialogue ones are handed over later through
 * TriggerParticle.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>What the level controller hands to the other parts of the game: analytics, onboarding, dialogues, clothing.</summary>
public class LevelHooksTests : FlowTest
{
    sealed class Walkthrough : Component, IOnboarding
    {
        public int started;
        public void Initiate() => started++;
    }

    /// <summary>
    /// The settable flag lets one class play both a cutscene and a plain dialogue.
    /// </summary>
    sealed class Talk : Component, IDialogueOwner
    {
        public bool cutscene;
        public int advanced;
        public bool IsCutscene => cutscene;
        public void AdvanceDialogue() => advanced++;
    }

    sealed class Wardrobe : Tasks.TestWardrobe
    {
        /// <summary>
        /// Stays null until dressing is requested, so a missing call cannot pass for a recorded 0.
        /// </summary>
        public int? formalSeen;
        public override void ApplySelectedTextures() => formalSeen = SavedData.Formal;
    }

    [Fact]
    public void The_level_start_and_the_good_job_box_log_their_events_with_the_level_index()
    {
        // The event log is static, so it is cleared before the fixture starts the level and logs
        // the first event.
        AnalyticsService.Reset();
        var f = new LevelFixture(12);
        f.gm.LevelComplete();
        // The good-job box opens about 3 s after completion, so 3.1 s is just enough for its event
        // to be logged.
        f.Seconds(3.1f);
        Assert.Equal([AnalyticsService.EventLevelStart + "12", AnalyticsService.EventLevelUp + "12"], AnalyticsService.RecentEvents());
    }

    /// <summary>
    /// The walkthrough needs both a level index below 2 and an unfinished onboarding; the last two
    /// rows break one condition each.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]  // already finished
    [InlineData(2, 0, 0)]
    public void The_success_box_of_the_first_two_levels_starts_the_walkthrough(int index, int finished, int started)
    {
        Walkthrough? w = null;
        var f = new LevelFixture(index, x => w = x.gm.SuccessBox!.gameObject.AddComponent<Walkthrough>());
        // Set after the fixture is built, because its constructor installs a new preferences
        // store.
        SavedData.OnBoardingFinish = finished;
        f.gm.LevelComplete();
        f.Seconds(3.1f);
        // Closes the video offer that follows the good-job box, the last step before the count is
        // read.
        f.gm.HideVideoWatch();
        Assert.Equal(started, w!.started);
    }

    [Fact]
    public void The_next_button_advances_the_cutscene_before_a_plain_dialogue()
    {
        var f = new LevelFixture(0);
        var owner = new SceneObject("Owner");
        // The plain dialogue is added first on purpose: picking the first owner found would give
        // (1, 0) instead of (0, 1).
        var chat = owner.AddComponent<Talk>();
        var cut = owner.AddComponent<Talk>();
        cut.cutscene = true;
        f.gm.TriggerParticle = owner;
        f.gm.DialogueCheck();
        Assert.Equal((0, 1), (chat.advanced, cut.advanced));
        var plain = new SceneObject("Plain").AddComponent<Talk>();
        f.gm.TriggerParticle = plain.gameObject;
        f.gm.DialogueCheck();
        Assert.Equal(1, plain.advanced);
        // With no trigger object the call must return without throwing; there is nothing else to
        // assert.
        f.gm.TriggerParticle = null;
        f.gm.DialogueCheck(); // nothing running: nothing happens
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Level_3_dresses_the_children_in_their_first_dress(int index, bool dressed)
    {
        // Materials and dresses are supplied before the controller starts, since the textures are
        // compared straight after construction. On level 4 the uniforms must not carry the first
        // dress.
        var f = new LevelFixture(index, x =>
        {
            x.gm.boy.uniform = new Material { name = "boy_uniform" };
            x.gm.girl.uniform = new Material { name = "girl_uniform" };
            x.gm.boy.dress1Texture = new ProceduralTexture { name = "b1" };
            x.gm.girl.dress1Texture = new ProceduralTexture { name = "g1" };
        });
        Assert.Equal(dressed, f.gm.boy.uniform!.mainTexture == f.gm.boy.dress1Texture);
        Assert.Equal(dressed, f.gm.girl.uniform!.mainTexture == f.gm.girl.dress1Texture);
    }

    /// <summary>
    /// The wardrobe records what it reads when called, so on level 11 dressing before the write
    /// would not see the 1 that the level sets.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    public void The_mother_is_dressed_after_the_formal_flag_is_written(int index, int formal)
    {
        Wardrobe? w = null;
        // The fixture itself is not kept: its constructor already runs the start-up being tested.
        new LevelFixture(index, x => w = x.gm.playerMom!.AddComponent<Wardrobe>());
        Assert.Equal(formal, w!.formalSeen);
    }

    [Fact]
    public void Playing_keeps_the_screen_awake()
    {
        new LevelFixture(0);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }
}
