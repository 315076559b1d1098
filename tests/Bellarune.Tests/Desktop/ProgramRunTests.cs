/*
 * Runs the built program as a child process and judges it by its exit code, its output and the
 * files it leaves in its data directory. Run starts it, through a virtual display when a wrapper
 * is given, and each test passes a directory from TempDir that Dispose deletes afterwards.
 * WritePrefs and SavedInt write and read the saved values around a run. The settings test also
 * opens the same store inside the test process, before and after the child runs.
 */
using System.Diagnostics;
using Bellarune.Game;
using Bellarune.Platform;
using Raylib_cs;

namespace Bellarune.Tests.Desktop;

/// <summary>Starts the real program: headless, with bad flags, and in a window under Xvfb.</summary>
public class ProgramRunTests : IDisposable
{
    /// <summary>
    /// Filled by TempDir and emptied from disk by Dispose, which xUnit calls after each test case.
    /// </summary>
    readonly List<string> dirs = new();

    public void Dispose()
    {
        // Each directory has its own try, so one that is still in use neither fails the test nor
        // keeps the others from being deleted.
        foreach (var d in dirs)
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The path of the assembly that holds CommandLine, which the dotnet command can start
    /// directly.
    /// </summary>
    static readonly string Dll = typeof(Bellarune.Desktop.CommandLine).Assembly.Location;

    /// <summary>
    /// Returns the exit code and the combined output. Tries again only when a wrapper is used and
    /// the output tells of a display that would not open, waiting 500 ms and then 1000 ms; the
    /// third result is returned whatever it is. A timeout is thrown on at once, without another
    /// try.
    /// </summary>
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
        // With the wrapper, -a picks a free display number and -s sets up a screen of 1280 x 720,
        // the size the screenshot test expects.
        var psi = wrapper == null
            ? new ProcessStartInfo("dotnet", $"\"{Dll}\" {args}")
            : new ProcessStartInfo(wrapper, $"-a -s \"-screen 0 1280x720x24\" dotnet \"{Dll}\" {args}");
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Both streams drain in the background, so the wait below is what bounds a hanging program.
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Under the wrapper the program is a grandchild of this process, so killing just the
            // direct child could leave it running.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"program did not finish in {timeoutMs} ms: {args}");
        }
        p.WaitForExit(); // the streams' last lines
        // Standard output comes first and standard error after it, so the text does not show the
        // order in which lines of the two were written.
        return (p.ExitCode, output.Result + err.Result);
    }

    /// <summary>
    /// A name of its own for each call keeps tests that run side by side from sharing saved values
    /// and logs.
    /// </summary>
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
        Assert.Contains(", 0 errors", output);
    }

    [Fact]
    public void A_program_that_does_not_finish_fails_in_bounded_time()
    {
        var clock = Stopwatch.StartNew();
        // So many frames cannot finish in 3 seconds, so the timeout has to end the run. The 60
        // seconds below leave room for killing the process and waiting for it.
        Assert.Throws<TimeoutException>(() => Run($"--headless --frames 100000000 --data-dir \"{TempDir()}\"", timeoutMs: 3000));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
    }

    /// <summary>The lines of the output that the autoplay prints for a level.</summary>
    static string[] LevelLines(string output) => output.Split('\n').Where(l => l.StartsWith("level ")).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Takes the inside of the "values" object as raw JSON, such as "CurrentLevel":{"int":2}, and
    /// returns the directory so that it can wrap a call to TempDir.
    /// </summary>
    static string WritePrefs(string dir, string values)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"format\":1,\"values\":{" + values + "}}");
        return dir;
    }

    /// <summary>
    /// A key that is missing reads as 0, so a result of 0 means either a stored zero or no entry.
    /// The file itself must exist.
    /// </summary>
    static int SavedInt(string dir, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetProperty("int").GetInt32() : 0;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Headless_autoplay_of_a_level_exits_0_with_its_one_line(int level)
    {
        var dir = TempDir();
        var (code, output) = Run($"--headless --autoplay --level {level} --data-dir \"{dir}\"");
        Assert.True(code == 0, output);
        var line = Assert.Single(LevelLines(output));
        // Game time has one decimal and wall time two, as in "level 1: good-job game 42.5s wall
        // 3.07s".
        Assert.Matches($@"^level {level}: good-job game \d+\.\ds wall \d+\.\d\ds$", line);
        // The directory was new, so the total is exactly what one level pays.
        Assert.Equal(SavedData.LevelCoins, SavedInt(dir, "TotalCoins"));
    }

    [Fact]
    public void Starting_at_another_level_leaves_the_saved_current_level_alone()
    {
        var dir = WritePrefs(TempDir(), "\"CurrentLevel\":{\"int\":2},\"SavedLevel\":{\"int\":2}");
        var (code, output) = Run($"--headless --frames 30 --level 1 --data-dir \"{dir}\"");
        Assert.True(code == 0, output);
        // The run was told to play level 1, so a 2 here shows that the flag did not overwrite the
        // save.
        Assert.Equal(2, SavedInt(dir, "CurrentLevel"));
        Assert.Equal(2, SavedInt(dir, "SavedLevel"));
    }

    [Theory]
    [InlineData(-5)]   // once: an empty hallway on every launch
    [InlineData(999)]  // once printed "level 999: good-job"
    public void A_saved_level_outside_the_levels_plays_level_0_warns_once_and_is_mended(int saved)
    {
        var dir = WritePrefs(TempDir(), $"\"CurrentLevel\":{{\"int\":{saved}}}");
        // No --level is given, so the saved number decides where the game starts.
        var (code, output) = Run($"--headless --autoplay --data-dir \"{dir}\"");
        Assert.True(code == 0, output);
        Assert.StartsWith("level 0: good-job", Assert.Single(LevelLines(output)));
        Assert.Equal(0, SavedInt(dir, "CurrentLevel"));
        var log = File.ReadAllLines(Path.Combine(dir, "bellarune.log"));
        Assert.Single(log, l => l.Contains("[warning]") && l.Contains($"saved current level {saved}"));
        Assert.DoesNotContain(log, l => l.Contains("[error]"));
    }

    /// <summary>The settings box as the scenes have it: sound and volume on one binding, music on another.</summary>
    static (UIToggle sound, UIToggle music, Slider volume) SettingsBox()
    {
        var box = new SceneObject("SettingBox");
        // The box stays inactive until both managers have their fields, so whatever they do on
        // becoming active finds the controls in place.
        box.SetActive(false);
        UIToggle Toggle(string name)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(box.transform, false);
            return o.AddComponent<UIToggle>();
        }
        var sound = Toggle("Sound");
        var music = Toggle("Music");
        var volume = new SceneObject("Volume").AddComponent<Slider>();
        var first = box.AddComponent<SettingsManager>();
        first.soundToggle = sound;
        first.volumeSlider = volume;
        box.AddComponent<SettingsManager>().musicToggle = music;
        box.SetActive(true);
        return (sound, music, volume);
    }

    [Fact]
    public void Sound_music_and_volume_chosen_in_the_settings_are_kept_across_a_restart()
    {
        var dir = TempDir();
        // The current store is shared by the whole process, so it is put back in the finally block
        // even when a check fails.
        var previous = PrefsStore.Current;
        try
        {
            // This block ends before the program starts, so the store is closed by the time
            // another process opens the same directory.
            using (PrefsStoreFile.OpenAsCurrent(dir))
            {
                new HeadlessHost();
                var (sound, music, volume) = SettingsBox();
                sound.Value = false;
                music.Value = false;
                volume.value = 0.3f;
                PlayerPrefs.Save();
            }

            // The game runs (menus, sound manager and all) and quits; then the box opens again.
            var (code, output) = Run($"--headless --offline --frames 300 --data-dir \"{dir}\"");
            Assert.True(code == 0, output);
            using var reread = PrefsStoreFile.OpenAsCurrent(dir);
            // A new host and a new box hold none of the earlier controls, so the values checked
            // below have to come from the store that was read again.
            new HeadlessHost();
            var again = SettingsBox();
            Assert.False(again.sound.Value);
            Assert.False(again.music.Value);
            Assert.Equal(0.3f, again.volume.value, 3);
        }
        finally { PrefsStore.Current = previous; }
    }

    [Fact]
    public void An_unknown_scene_is_an_error_naming_the_scenes()
    {
        var (code, output) = Run($"--headless --frames 2 --scene Nowhere --data-dir \"{TempDir()}\"");
        // An unknown scene exits with 1, whereas bad flags exit with 2.
        Assert.Equal(1, code);
        Assert.Contains("no scene \"Nowhere\"", output);
        Assert.Contains("Demo", output);
    }

    [XvfbFact]
    public void A_screenshot_in_a_window_has_the_window_size_and_shows_a_picture()
    {
        // Cannot be null here: XvfbFact skips the test when no xvfb-run was found.
        var xvfb = XvfbFactAttribute.XvfbRun!;
        var dir = TempDir();
        var png = Path.Combine(dir, "shot.png");
        var (code, output) = Run($"--scene Demo --screenshot \"{png}\" --frames 20 --data-dir \"{dir}\"", xvfb);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), output);

        // The pixels live in native memory that the garbage collector does not free, hence the
        // unload in the finally block.
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            // Steps of 37 and 41 take 20 rows of 32 points, 640 samples in all, of which more than
            // 50 must differ in colour.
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
    /// <summary>
    /// The first of the two paths that exists, or null when neither does. It serves both as the
    /// condition for skipping and as the wrapper to run.
    /// </summary>
    public static readonly string? XvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs when xUnit reads the attribute, before any test body; a Skip text that is not null
    /// makes it report the test as skipped.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (XvfbRun == null) Skip = "xvfb-run is not installed, so no window can be opened here (.ci/run installs Xvfb and Mesa).";
    }
}
