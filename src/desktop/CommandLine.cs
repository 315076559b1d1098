/*
 * Turns the command line into an immutable Options record, or into a one-line reason why it can't.
 * Parse walks the arguments once; each flag replaces the record with a changed copy, and a local
 * helper consumes the argument after a flag that takes a value. The first problem ends the parse
 * with null. Rules that involve two flags are checked after the walk, so the flags may come in any
 * order. Code that builds Options directly, as the benchmarks do, bypasses all these checks.
 */
using System.Globalization;

namespace Bellarune.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    /// <summary>
    /// Null here, as in the other nullable settings, means the flag was not given; the combination
    /// checks at the end of Parse depend on that.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Level 0 is a real level, so only null can stand for "not chosen".
    /// </summary>
    public int? Level { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Folder of the shot series; null when no series is taken.</summary>
    public string? Shots { get; init; }
    /// <summary>Game seconds between the series' shots.</summary>
    public double ShotEvery { get; init; } = 5;
    /// <summary>
    /// ShotEvery has a default, so its value can't show whether the flag was used. This lets Parse
    /// refuse "--shot-every 5" without --shots, although 5 is the default anyway.
    /// </summary>
    internal bool ShotEveryGiven { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public string? Ads { get; init; }
    public bool Offline { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With --autoplay: levels to play in a row through the menus; null: as the start scene suggests.</summary>
    public int? Levels { get; init; }
    public bool Help { get; init; }
    /// <summary>Window size, for the benchmark and the smoke test.</summary>
    public int Width { get; init; } = 1280;
    /// <summary>
    /// Parse accepts heights from 120 to 8192 and widths from 160 to 8192.
    /// </summary>
    public int Height { get; init; } = 720;
    /// <summary>Lower the 3D resolution while frames are slow; by default only when not counting frames.</summary>
    public bool? AdaptiveRender { get; init; }
    /// <summary>A fixed share of the window the 3D view is drawn at (0.5 to 1); null lets the window adapt.</summary>
    public float? RenderScale { get; init; }
}

/// <summary>The program's one parser of flags. Unknown flags and bad values are errors (exit 2).</summary>
public static class CommandLine
{
    /// <summary>
    /// Levels count from zero, so the highest is 34. A constant interpolated string takes only
    /// string constants, so the "0-34" in Usage is typed by hand and must change along with this.
    /// </summary>
    public const int LevelCount = 35;

    /// <summary>Which scene starts without --scene (the README says the same in the same words).</summary>
    public const string DefaultScene = "Splash; MainScene for --headless --autoplay";

    /// <summary>
    /// The defaults quoted in this text (5 seconds, 1280x720) repeat the initial values in Options;
    /// change both together.
    /// </summary>
    public const string Usage =
        $"""
        usage: Bellarune [options]
          --scene NAME          start in scene NAME (default: {DefaultScene})
          --level N             start MainScene at level N (0-34)
          --frames N            run N frames, then exit 0
          --screenshot FILE     write a PNG of the last frame (needs --frames)
          --shots DIR           write a PNG every few seconds of game time, at each scene
                                change and at the good-job box, then DIR/sheet.png of them all
          --shot-every SECONDS  game seconds between shots (default 5)
          --headless            run without a window
          --autoplay            play by itself (a demo in a window; a check with --headless): from a
                                menu scene through the menus to the saved level, then Next
          --levels N            with --autoplay: play N levels in a row (one line per level)
          --data-dir DIR        folder of prefs.json, the log and the analytics file
          --ads always|never|flaky   how often the ad services have an ad
          --offline             behave as if there were no network
          --size WxH            window size (default 1280x720)
          --render-scale S      draw the 3D view at S (0.5-1) of the window instead of adapting
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> is a one-line reason.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The contract is either options with a null error, or null with the error set. Help does
        // not stop the walk, so "--help --level 99" is still an error.
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Returns the next argument and moves the loop's own index past it, so the loop won't
            // read the value as a flag. At the end of the list, or before another "--" flag, it
            // returns null and consumes nothing: "--level --offline" complains about --level. A
            // single dash does pass, so "-1" reaches the flag's own check.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Flags match by exact case, and a repeated value flag simply overwrites: "--level 3
            // --level 5" leaves 5.
            switch (a)
            {
                case "--help": case "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--scene":
                {
                    var v = Value();
                    // A scene is given by name, not by path or file name, so separators and dots
                    // are refused. The blank test must stay first, because it also catches a null
                    // value before IndexOfAny is called on it.
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(['/', '\\', '.']) >= 0) { error = $"--scene needs a scene name, got \"{v}\""; return null; }
                    o = o with { Scene = v };
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so "+3", "-1" and " 3" fail, as does a
                    // missing value. 34 passes and 35 does not.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n >= LevelCount) { error = $"--level needs a level number from 0 to {LevelCount - 1}, got \"{v}\""; return null; }
                    o = o with { Level = n };
                    break;
                }
                case "--levels":
                {
                    var v = Value();
                    // The limit is not tied to LevelCount, so a run may ask for more levels than
                    // there are.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000) { error = $"--levels needs a number of levels from 1 to 1000, got \"{v}\""; return null; }
                    o = o with { Levels = n };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // A number too big for an int fails TryParse and gets this same message.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) { error = $"--frames needs a positive number, got \"{v}\""; return null; }
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    // The extension is compared without regard to case, so "a.PNG" passes.
                    if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot needs a file name ending in .png, got \"{v}\""; return null; }
                    o = o with { Screenshot = v };
                    break;
                }
                case "--render-scale":
                {
                    var v = Value();
                    // The invariant culture makes the dot the decimal sign whatever the user's
                    // locale: "0.75" passes and "0,75" fails. Both bounds are included.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float r) || r < 0.5f || r > 1f)
                    { error = $"--render-scale needs a number from 0.5 to 1, got \"{v}\""; return null; }
                    o = o with { RenderScale = r };
                    break;
                }
                case "--shots":
                {
                    var v = Value();
                    // Only a blank or missing name is refused; whether the folder exists is not
                    // looked at here.
                    if (string.IsNullOrWhiteSpace(v)) { error = "--shots needs a folder"; return null; }
                    o = o with { Shots = v };
                    break;
                }
                case "--shot-every":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || s < 0.1 || s > 3600)
                    { error = $"--shot-every needs a number of seconds from 0.1 to 3600, got \"{v}\""; return null; }
                    // The two are set together, since the check after the loop reads
                    // ShotEveryGiven and not the number.
                    o = o with { ShotEvery = s, ShotEveryGiven = true };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = v };
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    // A missing value is null, which matches none of the three words and so lands
                    // here too. Case matters: "Always" is refused.
                    if (v is not ("always" or "never" or "flaky")) { error = $"--ads takes always, never or flaky, got \"{v}\""; return null; }
                    o = o with { Ads = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // The null-conditional split lets a missing value fall through to the length
                    // pattern below, which also refuses "1280" (one part), "1280x720x2" (three)
                    // and "1280X720", as only a lower-case x divides.
                    var parts = v?.Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 160 || h < 120 || w > 8192 || h > 8192)
                    { error = $"--size needs WIDTHxHEIGHT like 1280x720, got \"{v}\""; return null; }
                    o = o with { Width = w, Height = h };
                    break;
                }
                default:
                    // The leading dash only chooses the wording: "--levl" is an unknown option,
                    // while the 5 in "--offline 5" is an unexpected argument, because --offline
                    // takes no value.
                    error = a.StartsWith('-') ? $"unknown option \"{a}\"" : $"unexpected argument \"{a}\"";
                    return null;
            }
        }
        // These wait until the whole line is read, so "--screenshot a.png --frames 10" works in
        // either order. When several rules are broken, the first in this list gives the message.
        if (o.Screenshot != null && o.Frames == null) { error = "--screenshot needs --frames N"; return null; }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        if (o.Shots != null && o.Headless) { error = "--shots needs a window; it cannot be used with --headless"; return null; }
        if (o.ShotEveryGiven && o.Shots == null) { error = "--shot-every needs --shots DIR"; return null; }
        if (o.Levels != null && !o.Autoplay) { error = "--levels needs --autoplay"; return null; }
        if (o.Scene != null && o.Level != null) { error = "--scene and --level cannot be used together"; return null; }
        return o;
    }
}
