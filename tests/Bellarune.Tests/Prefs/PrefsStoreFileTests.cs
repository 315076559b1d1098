/*
 * Tests the preferences file on disk: value types, when changes are written, damaged files and
 * folders that cannot be written. Each test gets its own temporary folder and log capture, since
 * xUnit creates a new instance per test. Some tests open a store directly, others make it the
 * current one and work through PlayerPrefs and host frames. ReadBack parses the bytes on disk, so
 * assertions do not depend on the live store's memory. Dispose puts the earlier current store
 * back.
 */
using System.Runtime.InteropServices;
using Bellarune.Platform;

namespace Bellarune.Tests.Prefs;

public sealed class PrefsStoreFileTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Taken at construction, before a test can replace the current store.
    /// </summary>
    readonly PrefsStore previous = PrefsStore.Current;

    string PrefsPath => dir.File(PrefsStoreFile.FileName);

    public void Dispose()
    {
        // The file store is disposed first, while its folder still exists; the folder goes last.
        if (PrefsStore.Current is PrefsStoreFile f) f.Dispose();
        PrefsStore.Current = previous;
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void Values_keep_their_types_across_a_reopen()
    {
        using (var s = PrefsStoreFile.Open(dir.Path))
        {
            s.SetInt("coins", 1500);
            // One third has no exact decimal form, so this catches a loss of digits in the text.
            s.SetFloat("volume", 1f / 3f);
            s.SetString("name", "Ann \"the\" mother ñ");
            s.SetInt("mixed", 7);
            s.SetFloat("mixed", 7.5f);    // a key holds one value: the float replaces the int
            s.SetFloat("inf", float.PositiveInfinity);
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            Assert.True(s.TrySave());
        }

        using var r = PrefsStoreFile.Open(dir.Path);
        Assert.Equal(1500, r.GetInt("coins"));
        Assert.Equal(1f / 3f, r.GetFloat("volume"));
        Assert.Equal("Ann \"the\" mother ñ", r.GetString("name"));
        Assert.Equal(7.5f, r.GetFloat("mixed"));
        Assert.Equal(-1, r.GetInt("mixed", -1));        // not read as an int
        Assert.Equal(0f, r.GetFloat("coins"));          // an int does not read as a float
        Assert.Equal("x", r.GetString("coins", "x"));
        Assert.Equal(float.PositiveInfinity, r.GetFloat("inf"));
        Assert.False(r.HasKey("gone"));
        Assert.True(r.HasKey("coins"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_change_reaches_the_disk_at_the_end_of_its_frame_or_at_once_on_Save()
    {
        var host = new HeadlessHost();
        // One frame passes before the store is opened, so the frames below are not the host's
        // first.
        host.Frame();
        var store = PrefsStoreFile.OpenAsCurrent(dir.Path);

        PlayerPrefs.SetInt("TotalCoins", 500);
        // Setting a value only changes memory; the file appears at the end of the frame.
        Assert.False(File.Exists(PrefsPath));
        host.Frame();
        Assert.Equal(500, ReadBack().GetInt("TotalCoins"));

        PlayerPrefs.SetInt("TotalCoins", 900);
        PlayerPrefs.Save();
        Assert.Equal(900, ReadBack().GetInt("TotalCoins"));

        // Nothing changed: the end of the frame leaves the file alone.
        var stamp = File.GetLastWriteTimeUtc(PrefsPath);
        // Moving the time back one hour makes a needless rewrite show even where file times are
        // coarse.
        File.SetLastWriteTimeUtc(PrefsPath, stamp.AddHours(-1));
        host.Frame();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));

        PlayerPrefs.DeleteKey("TotalCoins");
        host.Frame();
        Assert.False(ReadBack().HasKey("TotalCoins"));
        Assert.Empty(log.Errors);
        Assert.Same(store, PrefsStore.Current);
    }

    /// <summary>
    /// Loads the file into a plain in-memory store. It throws if the file is missing or does not
    /// parse, and a value of another type would be left out of the copy.
    /// </summary>
    PrefsStore ReadBack()
    {
        var copy = new PrefsStore();
        foreach (var (k, v) in PrefsStoreFile.Parse(File.ReadAllBytes(PrefsPath)))
            switch (v)
            {
                case int i: copy.SetInt(k, i); break;
                case float f: copy.SetFloat(k, f); break;
                case string s: copy.SetString(k, s); break;
            }
        return copy;
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"format\":1,\"values\":{\"TotalCoins\":{\"int\":5", "not valid JSON")]
    [InlineData("[1,2]", "top level is not an object")]
    [InlineData("{\"values\":{}}", "no \"format\"")]
    [InlineData("{\"format\":1,\"values\":{\"TotalCoins\":{\"int\":1.5}}}", "key \"TotalCoins\" has a bad int value")]
    [InlineData("{\"format\":1,\"values\":{\"TotalCoins\":500}}", "key \"TotalCoins\" is not an object")]
    [InlineData("{\"format\":1,\"values\":{\"Name\":{\"string\":3}}}", "key \"Name\" has a bad string value")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_from_defaults(string contents, string problem)
    {
        // Must be written before Open, which is where the file is read and judged.
        File.WriteAllText(PrefsPath, contents);

        using var s = PrefsStoreFile.Open(dir.Path);

        // One bad value is enough to reject the whole file, as the case with int 1.5 shows.
        Assert.False(s.HasKey("TotalCoins"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(PrefsPath, error);
        Assert.Contains(problem, error);
        Assert.NotNull(s.MovedAsideTo);
        Assert.StartsWith(PrefsPath + ".corrupt-", s.MovedAsideTo);
        Assert.Contains(s.MovedAsideTo!, error);
        Assert.Equal(contents, File.ReadAllText(s.MovedAsideTo!)); // nothing of it is lost
        // The old name stays free until the next save, which then writes a good file there.
        Assert.False(File.Exists(PrefsPath));

        s.SetInt("TotalCoins", 10);
        Assert.True(s.TrySave());
        Assert.Equal(10, ReadBack().GetInt("TotalCoins"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PrefsPath, "first");
        // Opening is enough to move the bad file aside; disposing an unchanged store must leave
        // the name free for the second one.
        using (PrefsStoreFile.Open(dir.Path)) { }
        File.WriteAllText(PrefsPath, "second");
        using (PrefsStoreFile.Open(dir.Path)) { }

        // Sorted by content, because the test does not rely on how the two names are made
        // distinct.
        var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, aside);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_one_error_and_the_game_goes_on_in_memory()
    {
        // A path below an ordinary file cannot become a folder, not even for root, so this needs
        // no permission setup.
        File.WriteAllText(dir.File("blocker"), "a file, not a folder");
        string folder = Path.Combine(dir.File("blocker"), "bellarune");
        var host = new HeadlessHost();
        var store = PrefsStoreFile.OpenAsCurrent(folder);

        // Each round offers two occasions to write, the end of the frame and Save, so ten in total
        // must still log a single error.
        for (int i = 1; i <= 5; i++)
        {
            PlayerPrefs.SetInt("TotalCoins", i * 100);
            host.Frame();
            PlayerPrefs.Save();
        }

        Assert.Equal(500, PlayerPrefs.GetInt("TotalCoins"));
        Assert.True(store.WriteFailing);
        var error = Assert.Single(log.Errors);
        Assert.Contains(folder, error);
        Assert.Contains("in memory", error);
    }

    [NotRootFact]
    public void A_read_only_folder_gives_one_error_and_a_later_success_is_logged()
    {
        if (OperatingSystem.IsWindows()) return;
        // There is no explicit save here: disposing the store writes the value, which the test
        // later expects to find as 1.
        using (var s = PrefsStoreFile.Open(dir.Path)) { s.SetInt("TotalCoins", 1); }
        var host = new HeadlessHost();
        var store = PrefsStoreFile.OpenAsCurrent(dir.Path);
        // Without write permission on the folder its files can still be read, but none can be
        // created, renamed or replaced there.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            for (int i = 0; i < 3; i++) { PlayerPrefs.SetInt("TotalCoins", 2 + i); host.Frame(); }
            Assert.True(store.WriteFailing);
            Assert.Single(log.Errors);
            Assert.Equal(1, ReadBack().GetInt("TotalCoins")); // the old file is untouched
        }
        finally
        {
            // Restored in the finally block because both the save below and the removal of the
            // temporary folder need it.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The change after the failures triggers a new attempt, which clears WriteFailing and logs
        // the recovery as information, not as a second error.
        PlayerPrefs.SetInt("TotalCoins", 9);
        host.Frame();
        Assert.False(store.WriteFailing);
        Assert.Equal(9, ReadBack().GetInt("TotalCoins"));
        Assert.Single(log.Errors);
        Assert.Contains(log.Of(LogLevel.Info), l => l.Contains("saved to") && l.Contains("again"));
    }
}

/// <summary>A fact that only means something when file permissions apply (root ignores them).</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        // Windows is tested first because geteuid lives in libc, so the call must not be reached
        // there.
        if (OperatingSystem.IsWindows()) Skip = "needs Unix file permissions";
        else if (geteuid() == 0) Skip = "running as root: file permissions are not enforced";
    }

    /// <summary>
    /// Gives the effective user id, which is 0 for root.
    /// </summary>
    [DllImport("libc")] static extern uint geteuid();
}
