/*
 * Plays music on one audio source and effects on another, and keeps both in step with the choices
 * held in SavedData. Awake claims Instance or destroys the newcomer; OnEnable then starts the
 * music and subscribes to SavedData's events, and Start applies both mute states. Later changes
 * come in through those events until OnDisable unsubscribes.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>All music and interface sounds; one for the whole run of the app.</summary>
public class SoundManager : Component
{
    public AudioSource? musicSource;
    public AudioSource? soundSource;
    public AudioClip? backgroundMusic;
    public AudioClip? buttonClickSound;
    public AudioClip? successSound;
    public AudioClip? failSound;
    public AudioClip? pickDropSound;
    public AudioClip? textSound;
    public static SoundManager? Instance;

    public AudioSource? SoundSource => soundSource;
    public AudioClip? ButtonClick => buttonClickSound;
    public AudioClip? Success => successSound;
    public AudioClip? Fail => failSound;
    public AudioClip? PickDrop => pickDropSound;
    public AudioClip? Text => textSound;

    /// <summary>
    /// Set once the three handlers are attached, so a rejected copy's OnDisable has nothing to
    /// remove.
    /// </summary>
    bool subscribed;

    protected override void Awake()
    {
        // Alive is tested so that a destroyed manager left in Instance does not keep a new one
        // out.
        if (Instance != null && Instance.Alive && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Keeps a rejected copy from starting music or subscribing if its OnEnable or Start is still
    /// called.
    /// </summary>
    bool IsDuplicate => Instance != this;

    protected override void OnEnable()
    {
        if (IsDuplicate) return;
        SetMusic(backgroundMusic);
        UpdateVolume();
        SavedData.OnMusicStateUpdated += OnMusicChanged;
        SavedData.OnSoundStateUpdated += OnSoundChanged;
        SavedData.OnVolumeUpdated += OnVolumeChanged;
        subscribed = true;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        UpdateMusic();
        UpdateSound();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        SavedData.OnMusicStateUpdated -= OnMusicChanged;
        SavedData.OnSoundStateUpdated -= OnSoundChanged;
        SavedData.OnVolumeUpdated -= OnVolumeChanged;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        // A rejected copy must not clear the reference to the surviving manager.
        if (Instance == this) Instance = null;
    }

    void OnMusicChanged(object? sender, EventArgs e) => UpdateMusic();
    void OnSoundChanged(object? sender, EventArgs e) => UpdateSound();
    void OnVolumeChanged(object? sender, EventArgs e) => UpdateVolume();

    public void FX_ButtonClick() => FX_PlayOneShot(buttonClickSound);
    public void FX_PlaySuccess() => FX_PlayOneShot(successSound);
    public void FX_PlayFail() => FX_PlayOneShot(failSound);
    public void FX_PlayPickDrop() => FX_PlayOneShot(pickDropSound);
    public void FX_PlayText() => FX_PlayOneShot(textSound);

    public void FX_PlaySound(AudioClip? clip) => FX_PlayOneShot(clip);

    public void FX_PlayOneShot(AudioClip? clip)
    {
        if (clip != null) soundSource?.PlayOneShot(clip);
    }

    /// <summary>
    /// Loops on the source the one-shots also use, so one loop runs at a time and a second call
    /// replaces the first clip.
    /// </summary>
    public void FX_PlayLoop(AudioClip? clip)
    {
        if (soundSource == null) return;
        soundSource.clip = clip;
        soundSource.loop = true;
        soundSource.Play();
    }

    public void FX_StopLoop()
    {
        if (soundSource == null) return;
        soundSource.Stop();
        soundSource.clip = null;
        soundSource.loop = false;
    }

    /// <summary>
    /// Starts the clip even when music is switched off; UpdateMusic only mutes the source, so
    /// switching music on needs no new Play.
    /// </summary>
    public void SetMusic(AudioClip? clip)
    {
        if (musicSource == null) return;
        musicSource.clip = clip;
        musicSource.loop = true;
        musicSource.Play();
    }

    public void UpdateMusic()
    {
        if (musicSource != null) musicSource.mute = !SavedData.Music;
    }

    public void UpdateSound()
    {
        if (soundSource != null) soundSource.mute = !SavedData.Sound;
    }

    /// <summary>
    /// The saved volume reaches the music source only; effects follow just the sound switch.
    /// </summary>
    public void UpdateVolume()
    {
        if (musicSource != null) musicSource.volume = SavedData.Volume;
    }
}
