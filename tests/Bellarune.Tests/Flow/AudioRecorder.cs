using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>An audio output that notes every clip started (name and volume) instead of playing it.</summary>
sealed class AudioRecorder : IAudioBackend, IDisposable
{
    readonly IAudioBackend before = Audio.Backend;
    public readonly List<(string clip, float volume)> starts = new();

    public AudioRecorder() => Audio.Backend = this;

    public int Start(AudioClip clip, float volume, float pitch, bool loop) { starts.Add((clip.name, volume)); return starts.Count; }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPaused(int voice, bool paused) { }

    public int Count(string clip) => starts.Count(s => s.clip == clip);

    public void Dispose() => Audio.Backend = before;
}
