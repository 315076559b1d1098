using System.Diagnostics;

namespace Bellarune.Tests.Boot;

public class StartSceneTests
{
    [Fact]
    public async Task The_program_starts_at_the_boot_scene_and_reaches_the_main_menu()
    {
        var dll = typeof(Bellarune.Desktop.CommandLine).Assembly.Location;
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-start-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --offline --frames 700 --data-dir \"{dir}\"")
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
            Assert.Contains("Scene \"Splash\" loaded.", output);
            Assert.Contains("Scene \"MainMenu\" loaded.", output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
