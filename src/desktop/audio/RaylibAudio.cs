using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// The platform's audio on raylib: each clip is synthesized once into a sound; every play is an
/// alias of it, so the same clip can overlap itself. Looping voices restart when they end.
/// </summary>
sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Dictionary<string, RL.Sound> sounds = new();
    readonly Dictionary<int, (RL.Sound alias, bool loop, bool paused)> voices = new();
    int next;

    /// <summary>Opens the device; null (with one warning) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            // The sound libraries print pages of probing noise when there is no card; we log one line instead.
            SetTraceLogLevel(RL.TraceLogLevel.Error);
            using (QuietNativeErrors.Begin()) InitAudioDevice();
            SetTraceLogLevel(RL.TraceLogLevel.Warning);
            if (IsAudioDeviceReady()) return new RaylibAudio();
        }
        catch (Exception e) { Log.Warning($"Audio device failed: {e.Message}"); return null; }
        Log.Warning("No audio device; the game runs silent.");
        return null;
    }

    RL.Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.name, out var s)) return s;
        var data = Synth.Make(clip.name, MathF.Max(0.02f, clip.length));
        var pcm = (short*)MemAlloc((uint)(data.Length * 2));
        for (int i = 0; i < data.Length; i++) pcm[i] = (short)Math.Clamp(data[i] * 32000f, -32767f, 32767f);
        var wave = new RL.Wave { SampleCount = (uint)data.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = pcm };
        s = LoadSoundFromWave(wave);
        UnloadWave(wave);
        sounds[clip.name] = s;
        return s;
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var alias = LoadSoundAlias(SoundFor(clip));
        SetSoundVolume(alias, volume);
        SetSoundPitch(alias, Math.Clamp(pitch, 0.1f, 4f));
        PlaySound(alias);
        voices[++next] = (alias, loop, false);
        return next;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.alias);
        UnloadSoundAlias(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) SetSoundVolume(v.alias, volume);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        if (paused) PauseSound(v.alias); else ResumeSound(v.alias);
        voices[voice] = (v.alias, v.loop, paused);
    }

    /// <summary>Once a frame: restarts loops that ran out and frees finished one-shots.</summary>
    public void Update()
    {
        foreach (var (id, v) in voices.ToArray())
        {
            if (v.paused || IsSoundPlaying(v.alias)) continue;
            if (v.loop) PlaySound(v.alias);
            else { UnloadSoundAlias(v.alias); voices.Remove(id); }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) { StopSound(v.alias); UnloadSoundAlias(v.alias); }
        voices.Clear();
        foreach (var s in sounds.Values) UnloadSound(s);
        sounds.Clear();
        CloseAudioDevice();
    }
}

/// <summary>Points the process's native error stream at /dev/null for a moment (Linux and macOS).</summary>
static class QuietNativeErrors
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int close(int fd);

    sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
        }
    }

    public static IDisposable Begin()
    {
        if (OperatingSystem.IsWindows()) return new Restore(-1);
        try
        {
            int saved = dup(2);
            int devnull = open("/dev/null", 1);
            if (saved < 0 || devnull < 0) return new Restore(-1);
            dup2(devnull, 2);
            close(devnull);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new Restore(-1); }
    }
}
