namespace Bellarune.Platform;

/// <summary>The ears of the scene; its static volume and pause act on every source.</summary>
public sealed class AudioListener : Component
{
    static float _volume = 1f;
    static bool _pause;

    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); AudioSource.RefreshAll(); }
    }

    public static bool pause
    {
        get => _pause;
        set { _pause = value; AudioSource.RefreshAll(); }
    }
}
