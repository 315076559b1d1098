/*
 * Checks how the data folder is chosen from the flag, the XDG value and the home folder, and what
 * opening it sets up. Resolve is tested with plain arguments, while the opening test changes the
 * process-wide log and preferences and has to put them back.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Prefs;

public sealed class DataFolderTests
{
    /// <summary>
    /// An empty or null XDG value falls through to home, and a flag of only spaces counts as not
    /// given. The flag is used as it stands; the other two get "bellarune" appended.
    /// </summary>
    [Theory]
    [InlineData("/srv/game-data", "/xdg", "/home/ann", "/srv/game-data")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/bellarune")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/bellarune")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/bellarune")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/bellarune")] // relative XDG paths are ignored
    [InlineData("  ", "/xdg", "/home/ann", "/xdg/bellarune")]
    public void The_folder_is_the_flag_then_xdg_then_home(string? flag, string? xdg, string? home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the cases pass without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, DataFolder.Resolve(flag, xdg, home));
    }

    [Fact]
    public void A_relative_flag_becomes_absolute() =>
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", "/xdg", "/home/ann"));

    [Fact]
    public void Opening_puts_the_log_and_the_preferences_in_the_folder()
    {
        var previous = PrefsStore.Current;
        var previousFolder = DataFolder.Current;
        using var dir = new TempFolder();
        // The test does not create this subfolder; Open has to.
        string folder = Path.Combine(dir.Path, "data");
        try
        {
            var store = DataFolder.Open(folder);
            Log.Info("hello from the data folder test");
            PlayerPrefs.SetInt("TotalCoins", 3);
            PlayerPrefs.Save();

            Assert.Same(store, PrefsStore.Current);
            Assert.Equal(folder, DataFolder.Current);
            Assert.Equal(Path.Combine(folder, "prefs.json"), store.Path);
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
            // The log file is closed before it is read back, so the line is on disk and the file
            // is not held open.
            Log.CloseFile();
            Assert.Contains("hello from the data folder test", File.ReadAllText(Path.Combine(folder, "bellarune.log")));
        }
        finally
        {
            // The log and the store must let go of their files before the temporary folder is
            // disposed, which happens after this block.
            Log.CloseFile();
            (PrefsStore.Current as PrefsStoreFile)?.Dispose();
            PrefsStore.Current = previous;
            // Later tests would otherwise write analytics and consent into the deleted folder.
            DataFolder.Forget(previousFolder);
        }
    }
}
