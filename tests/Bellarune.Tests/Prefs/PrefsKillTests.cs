/*
 * Runs a separate writer program twelve times on the same folder, kills it each time and inspects
 * the preferences file it leaves. The counter read in one round is what the next writer must
 * report on starting, so the rounds form one chain.
 */
using System.Diagnostics;
using Bellarune.Platform;

namespace Bellarune.Tests.Prefs;

/// <summary>
/// A child process saves in a tight loop and is killed at random moments: each time the file must
/// read back whole (counter and blob from the same save), and never go backwards.
/// </summary>
public sealed class PrefsKillTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_kill_in_the_middle_of_writes_leaves_the_old_or_the_new_file()
    {
        // The fixed seed repeats the delays, though where a kill lands still depends on
        // scheduling.
        var random = new Random(20261223);
        string prefs = dir.File(PrefsStoreFile.FileName);
        // With nothing saved yet, the first writer must report "ready 0".
        int last = 0, kills = 0;

        for (int round = 0; round < 12; round++)
        {
            using var child = StartWriter(dir.Path);
            try
            {
                string? ready = child.StandardOutput.ReadLine();
                Assert.Equal($"ready {last}", ready); // it read back the previous round's file whole
                Assert.Equal("saving", child.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                // A writer that ended by itself was not killed, so the round would test nothing.
                if (child.HasExited) Assert.Fail("the writer stopped by itself: " + child.StandardError.ReadToEnd());
            }
            finally
            {
                if (!child.HasExited) child.Kill();
                // The process must be gone before its file is read and before the next writer
                // starts.
                child.WaitForExit();
            }
            kills++;

            var values = PrefsStoreFile.Parse(File.ReadAllBytes(prefs)).ToDictionary(p => p.key, p => p.value);
            int counter = Assert.IsType<int>(values["counter"]);
            Assert.Equal(counter / 2f, Assert.IsType<float>(values["half"]));
            string blob = Assert.IsType<string>(values["blob"]);
            // The three values must agree: for counter 3, half is 1.5 and blob is "3" repeated
            // 20,000 times with commas. A mix of two saves would break one of the matches.
            Assert.Equal(string.Join(',', Enumerable.Repeat(counter, 20_000)), blob);
            // Strictly greater, so at least one new save has to land in each round.
            Assert.True(counter > last, $"round {round}: counter {counter} after {last}");
            last = counter;
        }

        Assert.Equal(12, kills);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    static Process StartWriter(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }
}
