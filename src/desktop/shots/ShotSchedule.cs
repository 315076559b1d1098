using System.Globalization;

namespace Bellarune.Desktop;

/// <summary>Why a shot of the series was taken.</summary>
public enum ShotReason { Scene, Every, GoodJob, End }

/// <summary>One drawn frame as the shot series sees it.</summary>
/// <param name="Scene">the loaded scene itself, so a reload of the same scene counts as a change</param>
/// <param name="Level">the level being played, or null outside a level</param>
/// <param name="RealTime">unscaled time, which runs on while a paused game's time stands still</param>
public readonly record struct ShotMoment(object Scene, string SceneName, int? Level, double GameTime, double RealTime, bool GoodJobShown);

/// <summary>A shot that is due: its file name and what its label says.</summary>
public sealed record ShotInfo(string FileName, string SceneName, int? Level, double GameTime, ShotReason Reason)
{
    public string TimeLabel => string.Format(CultureInfo.InvariantCulture, "{0:0.0} s", GameTime);
    public string SceneLabel => Level is int l ? $"{SceneName} L{l:00}" : SceneName;
}

/// <summary>
/// Decides which drawn frames become shots: the first frame of every scene, one every
/// <see cref="Interval"/> seconds of game time, and one when the good-job box has had
/// <see cref="GoodJobDelay"/> to appear. At most one shot a frame.
/// </summary>
public sealed class ShotSchedule
{
    /// <summary>The good-job box grows in; this long (real time) after it shows it is whole and the ad has not come yet.</summary>
    public const double GoodJobDelay = 0.5;

    /// <summary>Sums of frame times such as 300 x 1/60 count as 5 s.</summary>
    const double Tolerance = 1e-4;

    public double Interval { get; }
    double nextDue;
    object? scene;
    bool goodJobSeen;
    double goodJobDue = double.NaN;
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    public ShotSchedule(double interval)
    {
        if (!(interval > 0)) throw new ArgumentOutOfRangeException(nameof(interval), "the interval must be positive");
        Interval = interval;
        nextDue = interval;
    }

    /// <summary>True while a good-job shot is still to come.</summary>
    public bool Pending => !double.IsNaN(goodJobDue);

    /// <summary>The shot to take of this frame, or null.</summary>
    public ShotInfo? Next(in ShotMoment m)
    {
        ShotReason? reason = null;
        if (!ReferenceEquals(m.Scene, scene))
        {
            scene = m.Scene;
            goodJobSeen = false;
            goodJobDue = double.NaN;
            reason = ShotReason.Scene;
        }
        if (m.GoodJobShown && !goodJobSeen) { goodJobSeen = true; goodJobDue = m.RealTime + GoodJobDelay; }
        else if (!m.GoodJobShown) { goodJobSeen = false; goodJobDue = double.NaN; }

        if (reason == null && Pending && m.RealTime + Tolerance >= goodJobDue) { reason = ShotReason.GoodJob; goodJobDue = double.NaN; }
        bool due = m.GameTime + Tolerance >= nextDue;
        if (due)
        {
            // One shot covers every step it is late for; the series keeps to multiples of the interval.
            nextDue = (Math.Floor((m.GameTime + Tolerance) / Interval) + 1) * Interval;
            reason ??= ShotReason.Every;
        }
        return reason is { } r ? Shot(m, r) : null;
    }

    /// <summary>A last shot of the run's final frame (when autoplay stopped short of the good-job box).</summary>
    public ShotInfo Final(in ShotMoment m) => Shot(m, ShotReason.End);

    ShotInfo Shot(in ShotMoment m, ShotReason reason)
    {
        string stem = FileStem(m.SceneName, m.Level, m.GameTime);
        string name = stem + ".png";
        for (int i = 2; !names.Add(name); i++) name = $"{stem}-{i}.png";
        return new ShotInfo(name, m.SceneName, m.Level, m.GameTime, reason);
    }

    /// <summary>"MainScene-L07-0042.5s": scene, level (inside one) and game time, so names sort in run order.</summary>
    public static string FileStem(string scene, int? level, double gameTime)
    {
        var safe = new string(scene.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        string time = string.Format(CultureInfo.InvariantCulture, "{0:0000.0}s", Math.Max(0, gameTime));
        return level is int l ? $"{safe}-L{l:00}-{time}" : $"{safe}-{time}";
    }
}
