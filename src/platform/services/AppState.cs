namespace Bellarune.Platform;

public enum AppStateKind { Background, Foreground }

/// <summary>
/// The app's foreground notifications. The host reports window focus through
/// <see cref="NotifyFocus"/>; losing focus sends the app to the background, regaining it
/// brings it back to the foreground, which is when listeners hear about it.
/// </summary>
public static class AppState
{
    static bool focused = true;

    public static event Action<AppStateKind>? AppStateChanged;

    public static AppStateKind Current => focused ? AppStateKind.Foreground : AppStateKind.Background;

    public static void NotifyFocus(bool hasFocus)
    {
        if (hasFocus == focused) return;
        focused = hasFocus;
        AppStateChanged?.Invoke(Current);
    }

    /// <summary>Back to a focused app with no listeners (tests start from here).</summary>
    public static void Reset()
    {
        focused = true;
        AppStateChanged = null;
    }
}
