using System.ComponentModel;
using System.Diagnostics;

namespace Bellarune.Platform;

/// <summary>
/// Opens links with the desktop's opener (xdg-open, or the platform's own on other systems).
/// The address is passed as a single argument, never through a shell.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open {url}: {program} failed: {e.Message}");
        }
    }
}
