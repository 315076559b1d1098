namespace Bellarune.Platform;

/// <summary>
/// What plays sound. The desktop puts raylib's audio here; headless runs keep the silent one.
/// Voices are numbered by the backend; 0 means "not started".
/// </summary>
public interface IAudioBackend
{
    int Start(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPaused(int voice, bool paused);
}

/// <summary>Plays nothing; sources still keep time so the game behaves the same without sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    int next;
    public int Start(AudioClip clip, float volume, float pitch, bool loop) => ++next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPaused(int voice, bool paused) { }
}

/// <summary>The process-wide audio output and the listener's master volume.</summary>
public static class Audio
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
