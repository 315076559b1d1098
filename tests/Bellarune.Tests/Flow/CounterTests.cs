/*
 * Runs the two countdowns, ClockCounter and SimpleCounter, frame by frame in a level fixture and
 * checks what they show, play and leave behind. A test adds the counter to an object, sets its
 * time and fields, and then activates that object, which starts the countdown. Each counter
 * switches its own object off at the end, so activeSelf tells the tests when it is over.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

public class CounterTests : FlowTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this fixture is built before FlowTest
    /// swaps in a fresh preference store and clears SoundManager.Instance.
    /// </summary>
    readonly LevelFixture f = new(5);

    /// <summary>The distinct texts a label shows, frame by frame, while <paramref name="running"/> holds.</summary>
    List<string> Watch(Text label, Func<bool> running, int maxFrames = 1000)
    {
        var seen = new List<string>();
        for (int i = 0; i < maxFrames && running(); i++)
        {
            f.host.Frame();
            // Only a repeat of the previous text is dropped. The label is read after the frame, so
            // the text left by the frame that ends the countdown is recorded too.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        return seen;
    }

    ClockCounter Clock(float seconds)
    {
        var panel = f.gm.counterPanel!.gameObject;
        var face = new SceneObject("Face");
        face.transform.SetParent(panel.transform, false);
        var label = new SceneObject("Seconds");
        label.transform.SetParent(panel.transform, false);
        var clock = panel.AddComponent<ClockCounter>();
        clock.counterImage = face.AddComponent<Image>();
        clock.counterText = label.AddComponent<Text>();
        clock.time = seconds;
        return clock;
    }

    [Fact]
    public void The_clock_counts_whole_seconds_down_fills_its_face_and_ends_with_done()
    {
        var clock = Clock(5f);
        var panel = f.gm.counterPanel!.gameObject;
        f.gm.ShowCoins();
        panel.SetActive(true);
        Assert.Same(clock, ClockCounter.Instance);
        Assert.False(f.Shown(f.gm.coinsBar));
        Assert.Equal(0f, clock.counterImage!.fillAmount);
        // The fill per second is 1 / 5 = 0.2, so 2.5 seconds below bring the face to about 0.5.
        Assert.Equal(0.2f, clock.fillingAmount, 5);

        f.Seconds(2.5f);
        Assert.Equal(0.5f, clock.counterImage.fillAmount, 1);
        Assert.True(panel.activeSelf);

        var shown = Watch(clock.counterText!, () => panel.activeSelf);
        // Half way through, the label may still read 3 for a few frames, so leading 3s are
        // skipped.
        Assert.Equal(["2", "1", "0"], shown.SkipWhile(s => s == "3"));
        Assert.Equal(1f, clock.counterImage.fillAmount);
        Assert.Equal("Done!", f.gm.counterText!.text);
        Assert.True(f.Shown(f.gm.coinsBar));
        Assert.InRange(f.host.Engine.Clock.time, 5.0, 5.2);
    }

    [Fact]
    public void A_clock_shown_again_starts_a_fresh_countdown()
    {
        var clock = Clock(1f);
        var panel = f.gm.counterPanel!.gameObject;
        panel.SetActive(true);
        f.Seconds(1.2f);
        Assert.False(panel.activeSelf);
        // The second activation must reset the remaining time, the fill and the text that the
        // finished run left.
        panel.SetActive(true);
        Assert.Equal(1f, clock.timeRemaining);
        Assert.Equal(0f, clock.counterImage!.fillAmount);
        Assert.Equal("", clock.counterText!.text);
    }

    [Fact]
    public void The_simple_counter_writes_into_the_level_label_and_leaves_the_coin_bar_hidden()
    {
        var labelObject = f.gm.counterText!.gameObject;
        // The counter sits on the label it writes to, so the object is switched off until time is
        // set.
        labelObject.SetActive(false);
        var counter = labelObject.AddComponent<SimpleCounter>();
        counter.time = 3f;
        f.gm.ShowCoins();
        labelObject.SetActive(true);
        Assert.False(f.Shown(f.gm.coinsBar));
        var shown = Watch(f.gm.counterText, () => labelObject.activeSelf);
        Assert.Equal(["3", "2", "1", "0", "Done!"], shown);
        Assert.False(f.Shown(f.gm.coinsBar));
    }

    [Fact]
    public void The_clock_loops_its_tick_and_rings_at_the_end()
    {
        // FlowTest leaves no sound manager behind, so this one is made before the clock starts.
        var sound = SoundFixture.Manager();
        var clock = Clock(1f);
        clock.clockSound = new AudioClip { name = "tick" };
        clock.done = new AudioClip { name = "ring" };
        f.gm.counterPanel!.gameObject.SetActive(true);
        Assert.Same(clock.clockSound, sound.soundSource!.clip);
        Assert.True(sound.soundSource.loop);
        f.Seconds(1.2f);
        Assert.Null(sound.soundSource.clip);
        Assert.False(sound.soundSource.loop);
    }
}
