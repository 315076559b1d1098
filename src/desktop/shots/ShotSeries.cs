using Bellarune.Game;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// --shots DIR: PNGs of whole frames through a windowed run (see <see cref="ShotSchedule"/> for
/// when), then a contact sheet of them all. The frame is read back on the main thread; encoding
/// the PNG and the thumbnail happen on a worker so the run keeps its pace.
/// </summary>
public sealed class ShotSeries
{
    public const string SheetName = "sheet.png";

    readonly string dir;
    readonly ShotSchedule schedule;
    readonly List<(ShotInfo info, Task<RL.Image?> thumb)> shots = new();
    string? firstError;

    public ShotSeries(string dir, double every)
    {
        this.dir = Path.GetFullPath(dir);
        schedule = new ShotSchedule(every);
    }

    public int Count => shots.Count;

    /// <summary>A good-job shot is still to come; the run waits for it before it ends.</summary>
    public bool Pending => schedule.Pending;

    /// <summary>
    /// Makes sure <paramref name="dir"/> is a folder the series can write into, creating it when
    /// missing. Null when it can; else why not, for the error line before the run starts.
    /// </summary>
    public static string? CheckFolder(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"\"{dir}\" is not a usable folder name ({e.Message})"; }
        if (File.Exists(full)) return $"\"{dir}\" is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot create the folder \"{dir}\": {e.Message}"; }
        var probe = Path.Combine(full, $".bellarune-write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot write into the folder \"{dir}\": {e.Message}"; }
    }

    /// <summary>What the series needs to know about the frame just drawn.</summary>
    public static ShotMoment Moment(Engine engine)
    {
        var gm = GameManager.Instance;
        bool inLevel = gm != null && gm.Alive && gm.gameObject.Scene == engine.ActiveScene;
        return new ShotMoment(engine.ActiveScene, engine.ActiveScene.name, inLevel ? gm!.levelID : null,
            engine.Clock.time, engine.Clock.unscaledTime, inLevel && gm!.successbool);
    }

    /// <summary>
    /// Call after the frame is drawn and before it is shown: takes the shot when one is due, and
    /// with <paramref name="last"/> a shot of this frame in any case (where a run stopped short).
    /// </summary>
    public void AfterDraw(Engine engine, bool last = false)
    {
        var m = Moment(engine);
        if (schedule.Next(m) is { } shot) Take(shot);
        else if (last) Take(schedule.Final(m));
    }

    void Take(ShotInfo shot)
    {
        if (firstError != null) return;
        RL.Rlgl.DrawRenderBatchActive(); // the last shapes and text are still queued
        var frame = LoadImageFromScreen();
        var path = Path.Combine(dir, shot.FileName);
        shots.Add((shot, Task.Run(() => Write(frame, path))));
    }

    RL.Image? Write(RL.Image frame, string path)
    {
        try
        {
            if (!ExportImage(frame, path)) { Fail($"cannot write {path}"); return null; }
            var thumb = ImageCopy(frame);
            var size = ContactSheet.ThumbSize(frame.Width, frame.Height);
            ImageResize(ref thumb, size.w, size.h);
            return thumb;
        }
        finally { UnloadImage(frame); }
    }

    void Fail(string why)
    {
        lock (shots) firstError ??= why;
    }

    /// <summary>Waits for the writes, draws the contact sheet and says what was written. Returns the exit code.</summary>
    public int Finish(RL.Font labels, RL.Font times)
    {
        var written = new List<(ShotInfo, RL.Image)>();
        foreach (var (info, task) in shots)
            if (task.Result is { } thumb) written.Add((info, thumb));
        try
        {
            if (firstError != null)
            {
                Console.Error.WriteLine($"error: shots: {firstError}; the series stopped after {written.Count} shots");
                return 1;
            }
            if (written.Count == 0) { Console.WriteLine($"shots: none taken in {dir}"); return 0; }
            var sheetPath = Path.Combine(dir, SheetName);
            var (w, h) = ContactSheet.Write(written, sheetPath, labels, times);
            if (w == 0) { Console.Error.WriteLine($"error: shots: cannot write {sheetPath}"); return 1; }
            Console.WriteLine($"shots: {written.Count} in {dir}, contact sheet {sheetPath} ({w}x{h})");
            return 0;
        }
        finally { foreach (var (_, thumb) in written) UnloadImage(thumb); }
    }
}
