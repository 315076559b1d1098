/*
 * Runs the program itself for 700 frames, headless and offline on an empty temporary folder, and
 * looks in its output for both scene names and zero errors; the folder is deleted even when an
 * assert fails.
 */
namespace Bellarune.Tests.Boot;

public class StartSceneTests
{
    [Fact]
    public void The_program_starts_at_the_boot_scene_and_reaches_the_main_menu()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-start-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var (code, output) = Bellarune.Tests.Desktop.ProgramRunTests.Run($"--headless --offline --frames 700 --data-dir \"{dir}\"");
            Assert.True(code == 0, output);
            Assert.Contains(", 0 errors", output);
            Assert.Contains("Scene \"Splash\" loaded.", output);
            Assert.Contains("Scene \"MainMenu\" loaded.", output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
