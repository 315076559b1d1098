/*
 * Checks three things about starting the game from a command line: that the README and the help
 * text agree on the default scene, how that scene is picked from those a provider has, and how
 * arguments become options. The parsing tests run a line through Split and CommandLine.Parse,
 * which gives either options and a null error, or null options and a one-line error. The scene
 * test bypasses parsing and asks GameSetup.StartScene directly, with Named standing in as the
 * scene source.
 */
using Bellarune.Desktop;

namespace Bellarune.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void The_readme_and_the_help_say_the_same_about_the_default_scene()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        string said = $"(default: {CommandLine.DefaultScene})";
        Assert.Contains(said, CommandLine.Usage);
        // Single also fails the test when the options table has no row for this flag, or more than
        // one.
        Assert.Contains(said, readme.Split('\n').Single(l => l.StartsWith("| `--scene NAME`")));
        int start = readme.IndexOf("## Start the game", StringComparison.Ordinal);
        // The section runs from its heading to the next second-level heading, so another one must
        // follow it in the README: with none, IndexOf gives -1 and the range throws.
        Assert.Contains(said, readme[start..readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal)]);
    }

    /// <summary>
    /// Only HasScene matters here, because the test asks which scene would start and loads none;
    /// Build therefore yields no steps.
    /// </summary>
    sealed class Named(params string[] names) : Bellarune.Platform.ISceneProvider
    {
        public bool HasScene(string name) => names.Contains(name);
        public IEnumerable<float> Build(string name, Bellarune.Platform.Scene scene) { yield break; }
    }

    /// <summary>
    /// Splash counts only when MainMenu exists too: with "Splash Loading Demo" the answer is
    /// Loading although Splash is there, and with Demo alone it is Demo.
    /// </summary>
    [Theory]
    [InlineData("Splash MainMenu Loading Demo", "Splash")]
    [InlineData("Splash Loading Demo", "Loading")]   // no menu yet: straight into the saved level
    [InlineData("Demo", "Demo")]
    public void The_default_scene_follows_the_rule_the_help_states(string scenes, string expected)
    {
        var host = new Bellarune.Platform.HeadlessHost();
        host.Engine.Scenes.AddProvider(new Named(scenes.Split(' ')));
        Assert.Equal(expected, GameSetup.StartScene(host.Engine.Scenes));
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file. Parent is
        // null above the drive root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bellarune.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Bellarune.sln above the test folder");
    }

    /// <summary>
    /// The nullable columns tell a flag left out from one given as zero: "--level 0" must yield 0,
    /// not null. A screenshot run with a frame count stays windowed, so headless is false there.
    /// </summary>
    [Theory]
    [InlineData("", null, null, null, false)]
    [InlineData("--scene Demo", "Demo", null, null, false)]
    [InlineData("--level 7", null, 7, null, false)]
    [InlineData("--level 0", null, 0, null, false)]
    [InlineData("--headless --frames 120", null, null, 120, true)]
    [InlineData("--screenshot shot.png --frames 30", null, null, 30, false)]
    [InlineData("--ads flaky --offline --data-dir /tmp/b --autoplay", null, null, null, false)]
    public void Good_command_lines_parse(string line, string? scene, int? level, int? frames, bool headless)
    {
        var o = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(scene, o!.Scene);
        Assert.Equal(level, o.Level);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(headless, o.Headless);
    }

    [Fact]
    public void Every_flag_lands_in_its_option()
    {
        // The error is discarded, so a line that fails to parse shows up as a null reference on
        // the next assertion.
        var o = CommandLine.Parse(Split("--ads never --offline --data-dir /tmp/x --autoplay --size 800x600"), out _)!;
        Assert.Equal("never", o.Ads);
        Assert.True(o.Offline);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Autoplay);
        Assert.Equal((800, 600), (o.Width, o.Height));
    }

    /// <summary>
    /// The interval is 5 seconds unless given, even when no series was asked for, as the empty line
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("--shots /tmp/s", "/tmp/s", 5.0)]
    [InlineData("--shots out --shot-every 2.5 --autoplay", "out", 2.5)]
    [InlineData("", null, 5.0)]
    public void Shot_series_flags_parse(string line, string? dir, double every)
    {
        var o = CommandLine.Parse(Split(line), out var error);
        // Passes the parser's error as the failure message, so a rejected line says why.
        Assert.True(o != null, error);
        Assert.Equal(dir, o!.Shots);
        Assert.Equal(every, o.ShotEvery);
    }

    /// <summary>
    /// Each expected text is only a part of the message. Some rows break a single value, such as
    /// level 35 when 34 is the last; others hold good values whose combination is refused, such as
    /// a screenshot without a frame count.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option \"--fullscreen\"")]
    [InlineData("play", "unexpected argument \"play\"")]
    [InlineData("--level", "--level needs a level number")]
    [InlineData("--level 35", "--level needs a level number from 0 to 34")]
    [InlineData("--level -1", "--level needs a level number")]
    [InlineData("--level x", "--level needs a level number")]
    [InlineData("--frames -3", "--frames needs a positive number")]
    [InlineData("--frames 0", "--frames needs a positive number")]
    [InlineData("--ads sometimes", "--ads takes always, never or flaky")]
    [InlineData("--scene ../etc/passwd", "--scene needs a scene name")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--screenshot shot.jpg --frames 3", "ending in .png")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--headless --screenshot a.png --frames 2", "cannot be used with --headless")]
    [InlineData("--scene Demo --level 2", "cannot be used together")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--size big", "--size needs WIDTHxHEIGHT")]
    [InlineData("--shots", "--shots needs a folder")]
    [InlineData("--headless --shots /tmp/s", "--shots needs a window")]
    [InlineData("--shot-every 2", "--shot-every needs --shots DIR")]
    [InlineData("--render-scale 0.3", "--render-scale needs a number from 0.5 to 1")]
    [InlineData("--render-scale", "--render-scale needs a number from 0.5 to 1")]
    [InlineData("--shots /tmp/s --shot-every 0", "--shot-every needs a number of seconds")]
    [InlineData("--shots /tmp/s --shot-every -1", "--shot-every needs a number of seconds")]
    [InlineData("--shots /tmp/s --shot-every soon", "--shot-every needs a number of seconds")]
    [InlineData("--shots /tmp/s --shot-every", "--shot-every needs a number of seconds")]
    public void Unknown_flags_and_bad_values_are_one_line_errors(string line, string expected)
    {
        var o = CommandLine.Parse(Split(line), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all instead of one empty argument.
    /// There is no quoting, so a value in these tables can't contain a space.
    /// </summary>
    static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
