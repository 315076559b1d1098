namespace Bellarune.Platform;

/// <summary>
/// Plays clips: one main clip (Play/Stop, optionally looped) and any number of one-shots on top.
/// Play state is kept by game time's real clock, so headless runs see the same isPlaying.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public float pitch = 1f;
    /// <summary>Keeps playing while the game is paused with time scale 0 (real time).</summary>
    public bool ignoreListenerPause;

    float _volume = 1f;
    bool _mute;

    int voice;
    double startedAt, endsAt;
    readonly List<(int voice, double endsAt)> shots = new();

    static readonly HashSet<AudioSource> playing = new();

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    static double Now => Engine.CurrentOrNull?.Clock.unscaledTime ?? 0;

    public bool isPlaying => voice != 0 && (loop || Now < endsAt);

    /// <summary>Seconds into the main clip.</summary>
    public float time => voice == 0 ? 0 : clip == null ? 0 : (float)((Now - startedAt) % Math.Max(1e-3, clip.length));

    float Effective(float scale = 1f) => _mute ? 0f : _volume * scale * AudioListener.volume;

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null && !isPlaying) Play();
    }

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnDestroy() => StopAll();

    public void Play()
    {
        StopMain();
        if (clip == null) return;
        startedAt = Now;
        endsAt = startedAt + clip.length / MathF.Max(0.05f, pitch);
        voice = Audio.Backend.Start(clip, Effective(), pitch, loop);
        playing.Add(this);
    }

    public void Play(ulong delaySamples) => Play();

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null) return;
        shots.RemoveAll(s => s.endsAt < Now);
        int v = Audio.Backend.Start(shot, Effective(volumeScale), pitch, false);
        shots.Add((v, Now + shot.length));
        playing.Add(this);
    }

    public void Stop() => StopMain();

    public void Pause() { if (voice != 0) Audio.Backend.SetPaused(voice, true); }
    public void UnPause() { if (voice != 0) Audio.Backend.SetPaused(voice, false); }

    void StopMain()
    {
        if (voice != 0) Audio.Backend.Stop(voice);
        voice = 0;
    }

    void StopAll()
    {
        StopMain();
        foreach (var (v, _) in shots) Audio.Backend.Stop(v);
        shots.Clear();
        playing.Remove(this);
    }

    void Refresh()
    {
        if (voice != 0) Audio.Backend.SetVolume(voice, Effective());
    }

    internal static void RefreshAll()
    {
        foreach (var s in playing.ToArray())
        {
            if (!s.Alive) { playing.Remove(s); continue; }
            s.Refresh();
            if (s.voice != 0 && !s.ignoreListenerPause) Audio.Backend.SetPaused(s.voice, AudioListener.pause);
        }
    }

    /// <summary>Plays a clip once at a point; the sound is not placed in space on the desktop.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, System.Numerics.Vector3 position, float volume = 1f)
    {
        if (clip != null) Audio.Backend.Start(clip, volume * AudioListener.volume, 1f, false);
    }
}
