namespace Bellarune.Platform;

/// <summary>The system clipboard; the host puts its own in, tests and headless runs keep text in memory.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public void SetText(string value) => text = value;
    public string GetText() => text;
}

public static class Clipboard
{
    public static IClipboard Current { get; set; } = new MemoryClipboard();
}
