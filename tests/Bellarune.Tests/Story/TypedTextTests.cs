/*
 * Checks that a typed text component takes over the level's instruction text, empties the label
 * and types the text out with one click sound per character. The recorder collects the sounds
 * started, so their number and volume can be compared.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

public class TypedTextTests : IDisposable
{
    readonly StoryWorld w = new();
    readonly Flow.AudioRecorder sound = new();

    public void Dispose()
    {
        sound.Dispose();
        w.Dispose();
    }

    /// <summary>
    /// A stored 0 plays the clicks at 0.8 and a stored 1 at volume 0; the muted clicks are still
    /// started and counted.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(1, 0f)]
    public void Takes_the_instruction_text_and_types_it_with_a_click_per_character(int soundOnPref, float volume)
    {
        PlayerPrefs.SetInt(T_Text.SoundOnPrefKey, soundOnPref);
        w.gm.instructionText!.text = "Wash up!";
        var o = new SceneObject("Reminder");
        o.SetActive(false);
        var typed = o.AddComponent<T_Text>();
        typed.MyText = o.AddComponent<Text>();
        typed.clip = new AudioClip { name = "key", length = 0.05f };
        o.SetActive(true);
        w.host.Frame();

        Assert.Equal("Wash up!", typed.Statement);
        Assert.Equal("", w.gm.instructionText.text);
        var t = w.Watch(1f, () => typed.MyText.text == "Wash up!");
        // Eight characters need only seven intervals, because the first appears at once.
        Assert.Equal(7 * T_Text.TypeInterval, t[0], 2);
        Assert.Equal(8, sound.starts.Count(s => s.clip == "key"));
        Assert.All(sound.starts.Where(s => s.clip == "key"), s => Assert.Equal(volume, s.volume, 3));
    }
}
