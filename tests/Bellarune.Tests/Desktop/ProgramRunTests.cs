using System.Diagnostics;
using Raylib_cs;

namespace Bellarune.Tests.Desktop;

/// <summary>Starts the real program: headless, with bad flags, and in a window under Xvfb.</summary>
public class ProgramRunTests : IDisposable
{
    readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs)
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static readonly string Dll = typeof(Bellarune.Desktop.CommandLine).Assembly.Location;

    internal static (int code, string output) Run(string args, string? wrapper = null, int timeoutMs = 120_000)
    {
        // Two xvfb-run calls at once can pick the same display number; the loser gets no display.
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(args, wrapper, timeoutMs);
            if (wrapper == null || attempt == 3 || !result.output.Contains("Failed to open display")) return result;
            Thread.Sleep(500 * attempt);
        }
    }

    static (int code, string output) RunOnce(string args, string? wrapper, int timeoutMs)
    {
        var psi = wrapper == null
            ? new ProcessStartInfo("dotnet", $"\"{Dll}\" {args}")
            : new ProcessStartInfo(wrapper, $"-a -s \"-screen 0 1280x720x24\" dotnet \"{Dll}\" {args}");
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"program did not finish: {args}"); }
        return (p.ExitCode, output + err.Result);
    }

    string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "bellarune-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        dirs.Add(d);
        return d;
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--ads maybe")]
    public void Bad_flags_exit_2_with_the_usage(string args)
    {
        var (code, output) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("error:", output);
        Assert.Contains("usage: Bellarune", output);
    }

    [Fact]
    public void Headless_frames_runs_the_start_scene_and_exits_0()
    {
        var dir = TempDir();
        var (code, output) = Run($"--headless --frames 30 --data-dir \"{dir}\"");
        Assert.True(code == 0, output);
        Assert.Contains("ran 30 frames", output);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_naming_the_scenes()
    {
        var (code, output) = Run($"--headless --frames 2 --scene Nowhere --data-dir \"{TempDir()}\"");
        Assert.Equal(1, code);
        Assert.Contains("no scene \"Nowhere\"", output);
        Assert.Contains("Demo", output);
    }

    [XvfbFact]
    public void A_screenshot_in_a_window_has_the_window_size_and_shows_a_picture()
    {
        var xvfb = XvfbFactAttribute.XvfbRun!;
        var dir = TempDir();
        var png = Path.Combine(dir, "shot.png");
        var (code, output) = Run($"--scene Demo --screenshot \"{png}\" --frames 20 --data-dir \"{dir}\"", xvfb);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), output);

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < img.Height; y += 37)
                for (int x = 0; x < img.Width; x += 41)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame is (nearly) flat");
        }
        finally { Raylib.UnloadImage(img); }
    }
}

/// <summary>A test that needs a virtual display; skipped with the reason when xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public static readonly string? XvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public XvfbFactAttribute()
    {
        if (XvfbRun == null) Skip = "xvfb-run is not installed, so no window can be opened here (.ci/run installs Xvfb and Mesa).";
    }
}
