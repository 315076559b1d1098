namespace Bellarune.Platform;

/// <summary>Hands a checked web address to whatever opens links on this machine.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Keeps the links instead of opening them: tests and headless runs use it.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
