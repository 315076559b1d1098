/*
 * Checks when a shot is due, what its file is called and how the contact sheet is laid out, first
 * on the schedule alone and then through runs of the program. The schedule tests feed made-up
 * moments to a ShotSchedule, which remembers the scene, the next due time and the names used, so
 * the moments are passed in time order. No window is needed for those. The run tests start the
 * program with command line arguments and judge it by its exit code, its output and the files left
 * on disk. Their folders come from TempDir, and Dispose removes them after each test.
 */
using System.Globalization;
using Bellarune.Desktop;
using Bellarune.Tests.Prefs;
using Raylib_cs;

namespace Bellarune.Tests.Desktop;

/// <summary>When the shot series shoots and what it calls the files.</summary>
public class ShotScheduleTests
{
    const double Frame = 1.0 / 60;

    /// <summary>Runs a fixed-step run of one scene and returns the shots' game times and reasons.</summary>
    static List<ShotInfo> Run(ShotSchedule s, object scene, int frames, double from = 0, int? level = null)
    {
        // Passing the same schedule to a second call carries its state on, so a test can join two
        // scenes by giving the second call a later start time.
        var shots = new List<ShotInfo>();
        for (int i = 1; i <= frames; i++)
        {
            // The step is rounded to a float first, which makes it slightly more than 1/60 s: 300
            // steps come to just over 5 s. Counting from 1 puts the first moment at about 0.017 s,
            // not 0.
            double t = from + i * (double)(float)Frame;
            if (s.Next(new ShotMoment(scene, "MainScene", level, t, t, false)) is { } shot) shots.Add(shot);
        }
        return shots;
    }

    /// <summary>
    /// Rounds to tenths, so the first frame at 0.017 s reads as 0.0. The invariant culture keeps
    /// the decimal point whatever the machine's locale.
    /// </summary>
    static string Times(IEnumerable<ShotInfo> shots) =>
        string.Join(" ", shots.Select(s => s.GameTime.ToString("0.0", CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(330, 2.0, "0.0 2.0 4.0")]
    [InlineData(300, 5.0, "0.0 5.0")] // the 300th frame is 5 s, give or take a rounding
    [InlineData(299, 5.0, "0.0")]
    [InlineData(70, 0.5, "0.0 0.5 1.0")]
    [InlineData(1, 5.0, "0.0")]
    public void A_run_is_shot_at_its_start_and_every_interval_of_game_time(int frames, double every, string expected)
    {
        var shots = Run(new ShotSchedule(every), new object(), frames);
        Assert.Equal(expected, Times(shots));
        // The first shot is owed to the new scene, not to the interval; the later ones must all
        // come from the interval.
        Assert.Equal(ShotReason.Scene, shots[0].Reason);
        Assert.All(shots.Skip(1), s => Assert.Equal(ShotReason.Every, s.Reason));
    }

    [Fact]
    public void Slow_frames_take_one_shot_each_and_keep_to_the_interval()
    {
        var s = new ShotSchedule(0.1);
        // One scene object for all the moments, so after the first shot at 0.02 only the interval
        // can cause another.
        var scene = new object();
        var times = new List<string>();
        foreach (double t in new[] { 0.02, 0.27, 0.52, 0.55 })
            if (s.Next(new ShotMoment(scene, "Demo", null, t, t, false)) is { } shot)
                times.Add(shot.GameTime.ToString("0.00", CultureInfo.InvariantCulture));
        // 0.27 is late for 0.1 and 0.2: one shot; the next is due at 0.3, so 0.52 shoots and 0.55 does not.
        Assert.Equal(["0.02", "0.27", "0.52"], times);
    }

    [Fact]
    public void Every_scene_change_is_shot_even_a_reload_of_the_same_scene()
    {
        var s = new ShotSchedule(5);
        // The schedule tells scenes apart by the object, not the name: both runs are called
        // MainScene, but each passes a new object.
        var first = Run(s, new object(), 100, level: 3);           // 0 .. 1.67 s
        var again = Run(s, new object(), 260, from: 100 * Frame, level: 4); // a reload: 1.68 .. 6 s
        Assert.Equal("0.0", Times(first));
        // The reload shoots on its first frame, 1.667 + 0.017 = 1.68 s. The interval still counts
        // from zero game time: 5.0 is shot, where counting from the reload would give 6.7, past
        // the end of the run.
        Assert.Equal("1.7 5.0", Times(again));
        Assert.Equal(ShotReason.Scene, again[0].Reason);
        Assert.Equal("MainScene-L04-0001.7s.png", again[0].FileName);
    }

    [Fact]
    public void The_good_job_box_is_shot_once_when_it_has_grown_in_even_in_a_paused_game()
    {
        // An interval of 60 s keeps interval shots out of this run, and the call below uses up the
        // scene's own shot, so whatever the loop collects is due to the box.
        var s = new ShotSchedule(60);
        var scene = new object();
        Assert.NotNull(s.Next(new ShotMoment(scene, "MainScene", 0, 0.01, 0.01, false)));
        var shots = new List<ShotInfo>();
        // The box shows at 3 s and the game time stands still from then on.
        for (int i = 0; i < 120; i++)
        {
            // Only real time advances here, up to almost 5 s. A wait measured in game time would
            // never end.
            double real = 3 + i * Frame;
            if (s.Next(new ShotMoment(scene, "MainScene", 0, 3, real, true)) is { } shot) shots.Add(shot);
            // A sixth of a second after the box appears, its shot is still waiting.
            if (i == 10) Assert.True(s.Pending);
        }
        var only = Assert.Single(shots);
        Assert.Equal(ShotReason.GoodJob, only.Reason);
        Assert.False(s.Pending);
    }

    [Fact]
    public void Shots_in_the_same_tenth_of_a_second_get_their_own_files()
    {
        var s = new ShotSchedule(5);
        // 4.99, 5.0 and 5.01 all round to 0005.0, so the names would collide without the -2 and -3
        // endings. A new scene object each time makes the first two shoot at once; Final shoots
        // without waiting for the interval.
        var a = s.Next(new ShotMoment(new object(), "Loading", null, 4.99, 4.99, false))!;
        var b = s.Next(new ShotMoment(new object(), "Loading", null, 5.0, 5.0, false))!;
        var c = s.Final(new ShotMoment(new object(), "Loading", null, 5.01, 5.01, false));
        Assert.Equal(["Loading-0005.0s.png", "Loading-0005.0s-2.png", "Loading-0005.0s-3.png"], new[] { a.FileName, b.FileName, c.FileName });
        Assert.Equal(ShotReason.End, c.Reason);
    }

    /// <summary>
    /// The level takes two digits and is left out when null, the time takes four digits and one
    /// decimal, and a space or slash becomes an underscore.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 7, 42.5, "MainScene-L07-0042.5s")]
    [InlineData("MainScene", 34, 1234.56, "MainScene-L34-1234.6s")]
    [InlineData("Splash", null, 0.0, "Splash-0000.0s")]
    [InlineData("Main Menu/x", null, 3.04, "Main_Menu_x-0003.0s")]
    public void File_names_carry_scene_level_and_game_time(string scene, int? level, double time, string expected) =>
        Assert.Equal(expected, ShotSchedule.FileStem(scene, level, time));

    [Fact]
    public void The_sheet_is_a_grid_of_thumbnails_with_their_labels()
    {
        // Up to eight 256x144 thumbnails a row, a 44-pixel label under each, 10 pixels between.
        Assert.Equal((256, 144), ContactSheet.ThumbSize(1280, 720));
        // Gaps also run round the outside: 3 × 256 + 4 × 10 = 808 wide, 144 + 44 + 2 × 10 = 208
        // high. A ninth shot starts a second row: 2 × 188 + 3 × 10 = 406.
        Assert.Equal((808, 208), ContactSheet.SheetSize(3, 144));
        Assert.Equal((2138, 208), ContactSheet.SheetSize(8, 144));
        Assert.Equal((2138, 406), ContactSheet.SheetSize(9, 144));
    }
}

/// <summary>The shot series of the real program in a window, and the folders it refuses.</summary>
public class ShotSeriesRunTests : IDisposable
{
    readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs)
        {
            // A folder made read-only by a test must be writable again before its contents can be
            // deleted. Failures here are swallowed so that cleanup does not fail a test.
            if (!OperatingSystem.IsWindows())
                try { File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "bellarune-shots-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        dirs.Add(d);
        return d;
    }

    static (int w, int h) SizeOf(string png)
    {
        // The image lies in native memory that the garbage collector does not free, hence the
        // finally.
        var img = Raylib.LoadImage(png);
        try { return (img.Width, img.Height); }
        finally { Raylib.UnloadImage(img); }
    }

    [XvfbFact]
    public void A_windowed_run_writes_a_shot_at_its_start_and_every_interval_and_a_contact_sheet()
    {
        var root = TempDir();
        var shots = Path.Combine(root, "shots"); // made by the program
        var (code, output) = ProgramRunTests.Run(
            $"--level 1 --frames 200 --shots \"{shots}\" --shot-every 1.5 --data-dir \"{Path.Combine(root, "data")}\"", XvfbFactAttribute.XvfbRun!);
        Assert.True(code == 0, output);

        // 200 frames of 1/60 s: the start, 1.5 s and 3.0 s.
        var names = Directory.GetFiles(shots).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        // Ordinal order puts capital M before small s, so the sheet comes last and the first three
        // names are the shots.
        Assert.Equal(["MainScene-L01-0000.0s.png", "MainScene-L01-0001.5s.png", "MainScene-L01-0003.0s.png", "sheet.png"], names);
        foreach (var n in names[..3]) Assert.Equal((1280, 720), SizeOf(Path.Combine(shots, n)));
        Assert.Equal(ContactSheet.SheetSize(3, 144), SizeOf(Path.Combine(shots, ShotSeries.SheetName)));
        Assert.Equal((808, 208), SizeOf(Path.Combine(shots, ShotSeries.SheetName)));
    }

    public static TheoryData<string> BadFolders() => new()
    {
        "file",        // a file where the folder should be
        "file/inside", // cannot be made under a file
        "/proc",       // a folder nobody may add files to, not even root
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_folder_that_cannot_take_shots_is_an_error_before_the_run(string bad)
    {
        var root = TempDir();
        File.WriteAllText(Path.Combine(root, "file"), "kept");
        // The relative cases are placed under this test's own folder, beside the file written
        // above.
        string dir = Path.IsPathRooted(bad) ? bad : Path.Combine(root, bad);
        var data = Path.Combine(root, "data");

        // No display is needed: the folder is refused before a window would open.
        var (code, output) = ProgramRunTests.Run($"--scene Demo --frames 5 --shots \"{dir}\" --data-dir \"{data}\"");

        Assert.True(code == 2, output);
        Assert.Contains("error: --shots:", output);
        Assert.Contains(dir, output);
        // The data folder is still missing, which shows the refusal came before the run could
        // create it.
        Assert.False(Directory.Exists(data), "the run started");
        Assert.Equal("kept", File.ReadAllText(Path.Combine(root, "file")));
    }

    /// <summary>
    /// Root is not held back by permission bits, so the refusal can only be seen as an ordinary
    /// user.
    /// </summary>
    [NotRootFact]
    public void A_read_only_folder_is_an_error_before_the_run()
    {
        var dir = TempDir();
        if (OperatingSystem.IsWindows()) return; // the attribute skips it there
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var (code, output) = ProgramRunTests.Run($"--scene Demo --frames 5 --shots \"{dir}\" --data-dir \"{Path.Combine(dir, "data")}\"");
        Assert.True(code == 2, output);
        Assert.Contains("cannot write into the folder", output);
    }
}
