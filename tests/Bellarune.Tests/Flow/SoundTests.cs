/*
 * Checks that saved sound choices reach the playing audio, and that looping clips start and stop
 * when they should. SoundTests covers the manager, ActionSound and BabySound, while SettingsTests
 * goes through the toggles and slider of the settings panel. Both constructors install a new
 * PrefsStore before creating the host, so choices saved by one test do not leak into another. Most
 * assertions follow a SavedData change with no frame in between, so the manager has to react to
 * the change itself.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

public class SoundTests : FlowTest
{
    readonly HeadlessHost host;

    public SoundTests()
    {
        PrefsStore.Current = new PrefsStore();
        host = new HeadlessHost();
    }

    [Fact]
    public void The_first_manager_plays_the_music_survives_scene_loads_and_later_ones_remove_themselves()
    {
        var first = SoundFixture.Manager();
        host.Frame();
        Assert.Same(first.backgroundMusic, first.musicSource!.clip);
        Assert.True(first.musicSource.loop);
        Assert.True(first.musicSource.isPlaying);
        Assert.False(first.musicSource.mute);
        Assert.Equal(1f, first.musicSource.volume);

        var o = new SceneObject("Second");
        // This manager has no sources or clips, yet nothing may fail: it must give way to the
        // first and take its whole object with it.
        var second = o.AddComponent<SoundManager>();
        host.Frame();
        Assert.False(o.Alive);
        Assert.Same(first, SoundManager.Instance);
    }

    [Fact]
    public void Turning_music_off_mutes_without_stopping_and_on_again_continues()
    {
        var m = SoundFixture.Manager();
        host.Frame();
        SavedData.Music = false;
        Assert.True(m.musicSource!.mute);
        // Muting keeps the clip playing silently, so the music goes on from where it has got to
        // instead of starting over.
        Assert.True(m.musicSource.isPlaying);
        SavedData.Music = true;
        Assert.False(m.musicSource.mute);
        Assert.True(m.musicSource.isPlaying);
        Assert.False(m.soundSource!.mute);
    }

    [Fact]
    public void With_sounds_off_a_loop_keeps_its_state_and_is_heard_once_sounds_are_back()
    {
        var m = SoundFixture.Manager();
        host.Frame();
        SavedData.Sound = false;
        var loop = new AudioClip { name = "water" };
        // The loop is started while sounds are off. Its clip and loop flag must still be set, or
        // nothing would be heard when sounds return.
        m.FX_PlayLoop(loop);
        Assert.True(m.soundSource!.mute);
        Assert.Same(loop, m.soundSource.clip);
        Assert.True(m.soundSource.loop);
        SavedData.Sound = true;
        Assert.False(m.soundSource.mute);
        Assert.True(m.soundSource.isPlaying);
        m.FX_StopLoop();
        // Stopping clears the clip as well, which is why the action sound tests can read a null
        // clip as no loop running.
        Assert.Null(m.soundSource.clip);
        Assert.False(m.soundSource.isPlaying);
    }

    [Fact]
    public void Saved_settings_apply_at_start_and_a_disabled_manager_stops_listening()
    {
        // Saved before the manager exists, so these values can only reach it through its own
        // start-up.
        SavedData.Music = false;
        SavedData.Volume = 0.25f;
        var m = SoundFixture.Manager();
        host.Frame();
        Assert.True(m.musicSource!.mute);
        Assert.Equal(0.25f, m.musicSource.volume);
        // Once disabled, the manager no longer follows SavedData: the volume stays at 0.25
        // although 0.75 is saved.
        m.enabled = false;
        SavedData.Volume = 0.75f;
        Assert.Equal(0.25f, m.musicSource.volume);
    }

    /// <summary>A tap's looping action sound, set up while hidden and then shown: it starts after half a second.</summary>
    static (SceneObject tap, ActionSound action) LoopingTapShown()
    {
        var o = new SceneObject("Tap");
        o.SetActive(false);
        var action = o.AddComponent<ActionSound>();
        action.clip = new AudioClip { name = "tap" };
        action.waitTime = 0.5f;
        action.loop = true;
        o.SetActive(true);
        return (o, action);
    }

    [Fact]
    public void Disabling_a_looping_action_sound_stops_whatever_loop_is_playing()
    {
        var m = SoundFixture.Manager();
        var other = new AudioClip { name = "other" };
        var (o, action) = LoopingTapShown();
        // Brackets the half-second wait: nothing at 0.45 seconds, the tap's clip by 0.55.
        host.RunSeconds(0.45f);
        Assert.Null(m.soundSource!.clip);
        host.RunSeconds(0.1f);
        Assert.Same(action.clip, m.soundSource.clip);
        // Another loop takes over the shared source, and hiding the tap still clears it: the stop
        // does not check whose clip is playing.
        m.FX_PlayLoop(other);
        o.SetActive(false);
        Assert.Null(m.soundSource.clip);
    }

    [Fact]
    public void An_action_sound_hidden_before_its_wait_plays_nothing_later()
    {
        var m = SoundFixture.Manager();
        var (o, action) = LoopingTapShown();
        // Hidden at 0.2 seconds, before the 0.5 wait is over; the further second would expose a
        // start that was still pending.
        host.RunSeconds(0.2f);
        o.SetActive(false);
        host.RunSeconds(1f);
        Assert.Null(m.soundSource!.clip); // no loop left running behind a hidden object
    }

    [Fact]
    public void The_baby_loops_its_clips_and_stop_lets_the_current_pass_finish()
    {
        var o = new SceneObject("Baby");
        // The source is added before BabySound, and the test never assigns audioSource, so the
        // component has to find it on its own object.
        o.AddComponent<AudioSource>();
        var baby = o.AddComponent<BabySound>();
        baby.cryClip = new AudioClip { name = "cry" };
        baby.cooClip = new AudioClip { name = "coo" };
        baby.laughClip = new AudioClip { name = "laugh" };
        baby.StartCrying();
        Assert.Same(baby.cryClip, baby.audioSource!.clip);
        baby.StopCrying();
        // Ending the crying does not silence the baby; it moves on to the coo clip.
        Assert.Same(baby.cooClip, baby.audioSource.clip);
        baby.StartLaughing();
        Assert.Same(baby.laughClip, baby.audioSource.clip);
        Assert.True(baby.audioSource.loop);
        baby.Stop();
        // Stop only drops the loop flag and keeps the clip, so the laugh under way can play out.
        Assert.False(baby.audioSource.loop);
        Assert.Same(baby.laughClip, baby.audioSource.clip);
    }
}

public class SettingsTests : FlowTest
{
    readonly HeadlessHost host;
    readonly SoundManager sound;

    public SettingsTests()
    {
        PrefsStore.Current = new PrefsStore();
        host = new HeadlessHost();
        sound = SoundFixture.Manager();
        // The frame lets the manager start before a test changes any setting.
        host.Frame();
    }

    static UIToggle Toggle(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<UIToggle>();
    }

    /// <summary>
    /// Builds the box hidden and shows it last, so the controls are assigned before the manager
    /// wakes and reads the saved values. The before callback runs in between, when the controls are
    /// in place but not yet live.
    /// </summary>
    SettingsManager Panel(bool withSlider, Action<SettingsManager>? before = null)
    {
        var box = new SceneObject("SettingBox");
        box.SetActive(false);
        var s = box.AddComponent<SettingsManager>();
        s.soundToggle = Toggle(box, "Sound");
        s.musicToggle = Toggle(box, "Music");
        if (withSlider) s.volumeSlider = new SceneObject("Volume").AddComponent<Slider>();
        before?.Invoke(s);
        box.SetActive(true);
        return s;
    }

    [Fact]
    public void The_controls_show_the_saved_values_and_write_them_back_to_the_sound_manager()
    {
        SavedData.Sound = false;
        SavedData.Music = false;
        var s = Panel(withSlider: false);
        Assert.False(s.soundToggle!.Value);
        Assert.False(s.musicToggle!.Value);

        s.soundToggle.Toggle();
        Assert.True(SavedData.Sound);
        Assert.False(sound.soundSource!.mute);
        s.musicToggle.Toggle();
        Assert.True(SavedData.Music);
        Assert.False(sound.musicSource!.mute);
        // Assigning Value must have the same effect as a tap through Toggle.
        s.musicToggle.Value = false;
        Assert.True(sound.musicSource.mute);
    }

    [Fact]
    public void The_volume_slider_writes_the_volume_and_leaves_the_music_toggle_unwired()
    {
        SavedData.Volume = 0.4f;
        var s = Panel(withSlider: true);
        Assert.Equal(0.4f, s.volumeSlider!.value);
        s.volumeSlider.value = 0.8f;
        Assert.Equal(0.8f, SavedData.Volume);
        Assert.Equal(0.8f, sound.musicSource!.volume);
        s.musicToggle!.Value = false;
        // With a slider present the music toggle is not connected, so switching it off changes
        // neither the saved choice nor the mute.
        Assert.True(SavedData.Music);
        Assert.False(sound.musicSource.mute);
    }
}
