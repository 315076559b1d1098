// Milliseconds per frame of game logic while autoplay plays the busiest fixture level headless.
// Usage: dotnet run -c Release --project bench/PlaythroughBench [-- extraWalkers runs]
using System.Diagnostics;
using System.Globalization;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Playthrough;

int walkers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
Log.Console = false;

// Counts from 0 to runs inclusive: 5 runs play six times, the first only to warm the code.
for (int run = 0; run <= runs; run++)
{
    // Fresh preferences and level 0, set before the scene loads, so that progress from one run
    // does not carry into the next.
    PrefsStore.Current = new PrefsStore();
    SavedData.CurrentLevel = 0;
    var host = new HeadlessHost();
    host.Engine.Scenes.AddProvider(new FixtureLevels { extraWalkers = walkers });
    var build = Stopwatch.StartNew();
    host.Engine.Scenes.LoadNow(FixtureLevels.SceneName);
    double buildMs = build.Elapsed.TotalMilliseconds;
    var driver = Autoplay.Start(host.Engine);
    var frames = new List<double>();
    var sw = new Stopwatch();
    // Stops at 36,000 frames, 600 seconds at 60 a second, if the play has not ended; the outcome
    // then prints as Playing.
    while (driver.Outcome == AutoplayOutcome.Playing && frames.Count < 60 * 600)
    {
        sw.Restart();
        host.Frame();
        frames.Add(sw.Elapsed.TotalMilliseconds);
    }
    if (run == 0) continue; // warm-up
    // Sorted for the index lookups below: of 1000 frames the median is index 500, p95 index 950
    // and the maximum the last.
    frames.Sort();
    double mean = frames.Average();
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "run {0}: {1}, {2} frames ({3:0.0} s game), build {4:0.0} ms, per frame mean {5:0.000} ms, median {6:0.000} ms, p95 {7:0.000} ms, max {8:0.00} ms, {9} walkers",
        run, driver.Outcome, frames.Count, driver.GameSeconds, buildMs, mean, frames[frames.Count / 2], frames[(int)(frames.Count * 0.95)], frames[^1], walkers + 2));
}
