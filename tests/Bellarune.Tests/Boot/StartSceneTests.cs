using System.Diagnostics;

namespace Bellarune.Tests.Boot;

public class StartSceneTests
{
    [Fact]
    public async Task Without_a_menu_scene_the_program_starts_at_the_loading_scene_and_reaches_the_levels()
    {
        var dll = typeof(Bellarune.Desktop.CommandLine).Assembly.Location;
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-start-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --frames 120 --data-dir \"{dir}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(timeout.Token);
            output += await err;
            Assert.True(p.ExitCode == 0, output);
            Assert.Contains("Scene \"Loading\" loaded.", output);
            Assert.Contains("Scene \"MainScene\" loaded.", output);
            Assert.DoesNotContain("Scene \"Splash\" loaded.", output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
