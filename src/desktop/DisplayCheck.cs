using System.Runtime.InteropServices;

namespace Bellarune.Desktop;

/// <summary>
/// Asks the X server for a connection before the window is made: raylib crashes instead of
/// failing when it cannot open a display, and a virtual display that has just reset needs a moment.
/// </summary>
static class DisplayCheck
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "there is no display (DISPLAY is not set)" : null;
        try
        {
            for (int attempt = 0; attempt < 10; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) { XCloseDisplay(d); return null; }
                Thread.Sleep(300);
            }
            return $"cannot connect to the display {Environment.GetEnvironmentVariable("DISPLAY")}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
