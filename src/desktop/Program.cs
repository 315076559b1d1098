using Bellarune.Desktop;

// Bellarune's desktop program: one parser for the flags, then a window or a headless run.
StartupTimes.Begin();
var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Shots != null && Bellarune.Desktop.ShotSeries.CheckFolder(options.Shots) is { } bad)
{
    // Found before the window opens, so a run never ends without its pictures.
    Console.Error.WriteLine($"error: --shots: {bad}");
    return 2;
}
return options.Headless ? HeadlessRun.Run(options) : new DesktopHost(options).Run();
