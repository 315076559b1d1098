using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Binds a settings panel's controls to the saved sound, music and volume choices.</summary>
public class SettingsManager : Component
{
    public UIToggle? soundToggle;
    public UIToggle? musicToggle;
    public Slider? volumeSlider;

    protected override void Awake()
    {
        if (soundToggle != null)
        {
            soundToggle.OnValueChanged.AddListener(OnSoundStateChanged);
            soundToggle.Value = SavedData.Sound;
        }
        if (volumeSlider != null)
        {
            // A panel with a volume slider leaves its music toggle unwired.
            volumeSlider.onValueChanged.AddListener(OnVolumeChanged);
            volumeSlider.value = SavedData.Volume;
            return;
        }
        if (musicToggle != null)
        {
            musicToggle.OnValueChanged.AddListener(OnMusicStateChanged);
            musicToggle.Value = SavedData.Music;
        }
    }

    public void OnSoundStateChanged(bool on) => SavedData.Sound = on;
    public void OnMusicStateChanged(bool on) => SavedData.Music = on;
    public void OnVolumeChanged(float volume) => SavedData.Volume = volume;
}
