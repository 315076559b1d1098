namespace Bellarune.Platform;

/// <summary>The window's drawable size in pixels (1280 x 720 when nothing draws).</summary>
public static class Screen
{
    static ScreenState S => Engine.CurrentOrNull?.GetSystem<ScreenState>() ?? Fallback;
    static readonly ScreenState Fallback = new();

    public static int width => S.width;
    public static int height => S.height;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
    public static float dpi => 96f;

    /// <summary>Minutes before the phone would dim; set to <see cref="SleepTimeout.NeverSleep"/> while playing.</summary>
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }

    /// <summary>The host reports the window size here each frame.</summary>
    public static void SetResolution(int w, int h, bool full = false)
    {
        S.width = Math.Max(1, w); S.height = Math.Max(1, h); S.fullScreen = full;
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Per-engine screen state.</summary>
public sealed class ScreenState : EngineSystem
{
    public int width = 1280, height = 720;
    public bool fullScreen;
    public int sleepTimeout = SleepTimeout.SystemSetting;
}
