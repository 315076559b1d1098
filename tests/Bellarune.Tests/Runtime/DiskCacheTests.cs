using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

/// <summary>The cache folder itself: where it is, whole entries under several writers, old entries pruned.</summary>
public class DiskCacheTests() : TempCacheTest("diskcache")
{

    static string? ReadText(string key) => DiskCache.Load("t", key, r => r.ReadString());

    [Theory]
    [InlineData("/x/cache", "/home/a", "/x/cache/bellarune")]
    [InlineData("relative", "/home/a", "/home/a/.cache/bellarune")]
    [InlineData(null, "/home/a", "/home/a/.cache/bellarune")]
    [InlineData("", "/home/b", "/home/b/.cache/bellarune")]
    public void The_folder_follows_the_desktop_rules(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DiskCache.Resolve(xdg, home));
    }

    [Fact]
    public void Many_writers_of_one_entry_leave_it_whole()
    {
        // The content's files are read on several threads, and two runs may write the same entry.
        Parallel.For(0, 32, i => DiskCache.Save("t", i % 2 == 0 ? "same" : $"k{i}", w => w.Write(new string('x', 20000))));

        Assert.Equal(20000, ReadText("same")!.Length);
        for (int i = 1; i < 32; i += 2) Assert.Equal(20000, ReadText($"k{i}")!.Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(cacheDir, "t"), "*.tmp"));
        Assert.DoesNotContain(LogLevel.Warning, logged);
    }

    [Fact]
    public void The_least_recently_used_entries_go_first()
    {
        var folder = Path.Combine(cacheDir, "t");
        for (int i = 0; i < 5; i++)
        {
            DiskCache.Save("t", $"k{i}", w => w.Write($"v{i}"), keep: 100);
            File.SetLastWriteTimeUtc(Path.Combine(folder, $"k{i}.bin"), DateTime.UtcNow.AddDays(i - 10));
        }
        // A new run (pruning is once a run) writes one more and keeps three.
        DiskCache.Folder = cacheDir;
        DiskCache.Save("t", "new", w => w.Write("n"), keep: 3);

        Assert.Equal(new[] { "k3.bin", "k4.bin", "new.bin" }, Directory.GetFiles(folder, "*.bin").Select(f => Path.GetFileName(f)).Order().ToArray());
        Assert.Equal("v4", ReadText("k4"));
    }

    [Fact]
    public void A_missing_entry_is_not_a_warning()
    {
        Assert.Null(ReadText("nothing"));
        Assert.Empty(logged);
    }
}
