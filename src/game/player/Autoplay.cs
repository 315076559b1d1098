using System.Diagnostics;
using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The result of playing one level by autoplay.</summary>
public sealed record AutoplayReport(int Level, AutoplayOutcome Outcome, double GameSeconds, double WallSeconds, string Status)
{
    public bool Reached => Outcome == AutoplayOutcome.GoodJob;

    /// <summary>One line: the level, its result, its game time and its wall time.</summary>
    public override string ToString()
    {
        var ic = CultureInfo.InvariantCulture;
        string result = Reached ? "good-job" : Outcome.ToString().ToLowerInvariant();
        string line = string.Format(ic, "level {0}: {1} game {2:0.0}s wall {3:0.00}s", Level, result, GameSeconds, WallSeconds);
        return Reached ? line : line + " (" + Status + ")";
    }
}

/// <summary>
/// Autoplay as a mode of the game. In a window the host calls <see cref="Start"/> on its engine and
/// keeps drawing; headless, <see cref="PlayLevel"/> plays one level to its good-job box and reports.
/// </summary>
public static class Autoplay
{
    /// <summary>Starts the driver on <paramref name="engine"/>; it acts from the next frame on.</summary>
    public static AutoplayDriver Start(Engine engine) => AutoplayDriver.Attach(engine);

    /// <summary>
    /// Loads "MainScene" at <paramref name="level"/> (as the saved current level) from
    /// <paramref name="scenes"/> and plays it headless at a fixed frame time until the good-job box
    /// shows, the driver is stuck, or <paramref name="maxGameSeconds"/> pass.
    /// </summary>
    public static AutoplayReport PlayLevel(int level, ISceneProvider scenes, float maxGameSeconds = 1800f,
        float frameTime = HeadlessHost.DefaultFrameTime, string sceneName = "MainScene", List<string>? trace = null)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Engine.Scenes.AddProvider(scenes);
        SavedLevel = level;
        host.Engine.Scenes.LoadNow(sceneName);
        return Run(host, level, maxGameSeconds, trace);
    }

    /// <summary>Plays what <paramref name="host"/> has loaded until the driver is done.</summary>
    public static AutoplayReport Run(HeadlessHost host, int level, float maxGameSeconds = 1800f, List<string>? trace = null)
    {
        host.Engine.MakeCurrent();
        var driver = Start(host.Engine);
        driver.Trace = trace;
        driver.TimeLimit = maxGameSeconds;
        var wall = Stopwatch.StartNew();
        int maxFrames = (int)MathF.Ceiling(maxGameSeconds / host.FrameTime) + 10;
        for (int i = 0; i < maxFrames && driver.Outcome == AutoplayOutcome.Playing; i++) host.Frame();
        var outcome = driver.Outcome == AutoplayOutcome.Playing ? AutoplayOutcome.TimedOut : driver.Outcome;
        // The level the gameplay scene really started (a broken saved level starts level 0).
        if (GameManager.Instance is { } gm && Lives.InGame(gm)) level = gm.levelID;
        return new AutoplayReport(level, outcome, driver.GameSeconds, wall.Elapsed.TotalSeconds, driver.Status);
    }

    /// <summary>
    /// Plays what <paramref name="host"/> has loaded (a menu scene, or a level) through the menus and
    /// <paramref name="levels"/> levels in a row, pressing Next after each. One report per level; a
    /// run that stops short ends with a report saying where.
    /// </summary>
    public static List<AutoplayReport> RunSeries(HeadlessHost host, int levels, Action<AutoplayReport>? onLevel = null,
        float maxGameSecondsPerLevel = 1800f, List<string>? trace = null)
    {
        host.Engine.MakeCurrent();
        var driver = Start(host.Engine);
        driver.Trace = trace;
        driver.LevelsToPlay = Math.Max(1, levels);
        float limit = maxGameSecondsPerLevel * driver.LevelsToPlay + 300f;
        driver.TimeLimit = limit;
        if (onLevel != null) driver.LevelReached += onLevel;
        var wall = Stopwatch.StartNew();
        int maxFrames = (int)MathF.Ceiling(limit / host.FrameTime) + 10;
        for (int i = 0; i < maxFrames && driver.Outcome == AutoplayOutcome.Playing; i++) host.Frame();
        var reports = new List<AutoplayReport>(driver.Reports);
        var outcome = driver.Outcome == AutoplayOutcome.Playing ? AutoplayOutcome.TimedOut : driver.Outcome;
        if (outcome != AutoplayOutcome.GoodJob)
        {
            var stop = new AutoplayReport(SavedData.CurrentLevel, outcome, driver.GameSeconds, wall.Elapsed.TotalSeconds, driver.Status);
            reports.Add(stop);
            onLevel?.Invoke(stop);
        }
        return reports;
    }

    /// <summary>The saved current level the gameplay scene starts with.</summary>
    static int SavedLevel { set => SavedData.CurrentLevel = value; }
}
