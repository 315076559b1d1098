using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// The contact sheet of a shot series: thumbnails in run order, left to right and down, each
/// with its game time and scene (and level) written under it.
/// </summary>
public static class ContactSheet
{
    public const int ThumbWidth = 256;
    public const int Columns = 8;
    public const int Gap = 10;
    public const int LabelHeight = 44;

    static readonly RL.Color Paper = new(28, 30, 36, 255);
    static readonly RL.Color Ink = new(235, 235, 240, 255);
    static readonly RL.Color Faint = new(170, 176, 190, 255);
    static readonly RL.Color Marked = new(255, 206, 84, 255);

    /// <summary>A thumbnail keeps the frame's shape.</summary>
    public static (int w, int h) ThumbSize(int frameW, int frameH) =>
        (ThumbWidth, Math.Max(1, (int)Math.Round((double)ThumbWidth * frameH / Math.Max(1, frameW))));

    /// <summary>The sheet's size for <paramref name="count"/> thumbnails of <paramref name="thumbH"/> pixels.</summary>
    public static (int w, int h) SheetSize(int count, int thumbH)
    {
        int cols = Math.Clamp(count, 1, Columns);
        int rows = Math.Max(1, (count + cols - 1) / cols);
        return (Gap + cols * (ThumbWidth + Gap), Gap + rows * (thumbH + LabelHeight + Gap));
    }

    /// <summary>Draws and writes the sheet; returns its size, or (0, 0) when it could not be written.</summary>
    public static (int w, int h) Write(IReadOnlyList<(ShotInfo info, RL.Image thumb)> shots, string path, RL.Font labels, RL.Font times)
    {
        int thumbH = shots.Max(s => s.thumb.Height);
        var (w, h) = SheetSize(shots.Count, thumbH);
        int cols = Math.Clamp(shots.Count, 1, Columns);
        var sheet = GenImageColor(w, h, Paper);
        try
        {
            for (int i = 0; i < shots.Count; i++)
            {
                var (info, thumb) = shots[i];
                int x = Gap + i % cols * (ThumbWidth + Gap);
                int y = Gap + i / cols * (thumbH + LabelHeight + Gap);
                ImageDraw(ref sheet, thumb, new RL.Rectangle(0, 0, thumb.Width, thumb.Height),
                    new RL.Rectangle(x, y, thumb.Width, thumb.Height), RL.Color.White);
                string time = info.Reason switch
                {
                    ShotReason.GoodJob => info.TimeLabel + "  good job",
                    ShotReason.Scene => info.TimeLabel + "  start",
                    ShotReason.End => info.TimeLabel + "  end",
                    _ => info.TimeLabel,
                };
                var timeInk = info.Reason == ShotReason.Every ? Ink : Marked;
                ImageDrawTextEx(ref sheet, times, time, new Vector2(x + 2, y + thumbH + 4), 18, 0.4f, timeInk);
                ImageDrawTextEx(ref sheet, labels, info.SceneLabel, new Vector2(x + 2, y + thumbH + 24), 15, 0.3f, Faint);
            }
            return ExportImage(sheet, path) ? (w, h) : (0, 0);
        }
        finally { UnloadImage(sheet); }
    }
}
