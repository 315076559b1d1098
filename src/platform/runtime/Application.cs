namespace Bellarune.Platform;

/// <summary>The running program as the game sees it.</summary>
public static class Application
{
    /// <summary>Asks the host to close the game after this frame (prefs are saved on the way out).</summary>
    public static void Quit()
    {
        if (Engine.CurrentOrNull is { } e) e.QuitRequested = true;
    }
}
