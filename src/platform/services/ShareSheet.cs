namespace Bellarune.Platform;

/// <summary>A message handed to the share sheet: what a send intent carries.</summary>
public sealed record ShareMessage(string Subject, string Title, string Text, string ChooserTitle);

/// <summary>
/// The phone's share sheet. On the desktop it is a panel that shows the message and copies
/// its text to the clipboard.
/// </summary>
public static class ShareSheet
{
    /// <summary>The message on screen, or null.</summary>
    public static ShareMessage? Showing { get; private set; }

    /// <summary>Raised when a message is shown; the panel view listens.</summary>
    public static event Action<ShareMessage>? Shown;
    public static event Action? Closed;

    public static void Share(ShareMessage message)
    {
        Showing = message;
        Log.Info($"Share \"{message.Subject}\": {message.Text}");
        Shown?.Invoke(message);
        if (Engine.CurrentOrNull != null) ServiceOverlay.Ensure();
    }

    /// <summary>The panel's copy button: the shared text goes to the clipboard.</summary>
    public static void CopyToClipboard()
    {
        if (Showing == null) return;
        Clipboard.Current.SetText(Showing.Text);
    }

    public static void Close()
    {
        if (Showing == null) return;
        Showing = null;
        Closed?.Invoke();
    }
}
