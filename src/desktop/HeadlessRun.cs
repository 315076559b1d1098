using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>--headless: the start scene stepped at a fixed 60 frames a second without a window.</summary>
static class HeadlessRun
{
    public static int Run(Options o)
    {
        var host = new HeadlessHost();
        // Nothing is drawn, so nothing is made only for the picture.
        host.Engine.Draws = false;
        var scene = GameSetup.Prepare(host.Engine, o);
        if (scene == null || !GameSetup.Load(host.Engine, scene)) return 1;
        if (o.Autoplay && (o.Levels != null || scene != "MainScene"))
        {
            // Through the menus: one line per level as it reaches its good-job box.
            int levels = o.Levels ?? 1;
            var reports = Bellarune.Game.Autoplay.RunSeries(host, levels, r => Console.WriteLine(r.ToString()));
            PlayerPrefs.Save();
            return reports.Count == levels && reports.All(r => r.Reached) ? 0 : 1;
        }
        if (o.Autoplay)
        {
            // One line: the level, its result, its game time and its wall time.
            var report = Bellarune.Game.Autoplay.Run(host, Bellarune.Game.SavedData.CurrentLevel, o.Frames is int cap ? cap * host.FrameTime : 1800f);
            PlayerPrefs.Save();
            Console.WriteLine(report.ToString());
            return report.Reached ? 0 : 1;
        }
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int frames = o.Frames ?? 600;
        host.Run(frames);
        PlayerPrefs.Save();
        Console.WriteLine($"{scene}: ran {frames} frames ({frames * host.FrameTime:0.0} s of game time) in {wall.Elapsed.TotalSeconds:0.00} s, {host.Engine.ErrorCount} errors");
        return 0;
    }
}
