/*
 * Loads two fonts with one fixed set of characters, and measures and wraps text with them. The
 * constructor loads both once; callers pick one with For, while Wrap breaks a text with the help
 * of Measure and keeps the lines in a cache for the next call. Dispose gives back the fonts that
 * came from a file.
 */
using System.Numerics;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// The game's two typefaces from content/fonts: Comfortaa Bold for bold labels (buttons, titles)
/// and DejaVu Sans for running text. Both are loaded large and scaled down smoothly.
/// </summary>
sealed class Fonts : IDisposable
{
    const int AtlasSize = 72;
    public RL.Font Bold { get; }
    public RL.Font Regular { get; }
    readonly Dictionary<(string, int, int, bool), List<string>> wrapCache = new();

    public Fonts(string contentRoot)
    {
        // Covers 32 to 126, 160 to 255 and eight more signs. A character outside this set has no
        // glyph in the atlas, so new text may need its code point added here.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat([0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2013, 0x2014]).ToArray();
        Bold = Load(Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf"), codepoints);
        Regular = Load(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"), codepoints);
    }

    static RL.Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Font {path} is missing; using raylib's built-in font.");
            return GetFontDefault();
        }
        var f = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        return f;
    }

    public RL.Font For(FontStyle style) => style is FontStyle.Bold or FontStyle.BoldAndItalic ? Bold : Regular;

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(RL.Font f, string s, float size) => MeasureTextEx(f, s, size, Spacing(size));

    /// <summary>Lines of <paramref name="text"/> broken at spaces to fit <paramref name="width"/> pixels.</summary>
    public List<string> Wrap(RL.Font f, string text, float size, float width, bool wrap)
    {
        // Size counts in tenths and width in whole pixels, so 18.25 and 200.7 become 182 and 200.
        var key = (text, (int)(size * 10), (int)width, f.Texture.Id == Bold.Texture.Id);
        if (wrapCache.TryGetValue(key, out var cached)) return cached;
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap) { lines.Add(para); continue; }
            var words = para.Split(' ');
            var line = "";
            foreach (var w in words)
            {
                var trial = line.Length == 0 ? w : line + " " + w;
                // Testing for an empty line lets a word wider than the width stand alone, with no
                // blank line before it.
                if (line.Length > 0 && Measure(f, trial, size).X > width) { lines.Add(line); line = w; }
                else line = trial;
            }
            lines.Add(line);
        }
        if (wrapCache.Count > 4000) wrapCache.Clear();
        wrapCache[key] = lines;
        // This is the cached list itself, so a caller that changed it would change later answers.
        return lines;
    }

    public void Dispose()
    {
        // A missing file left raylib's shared default font here, which is not ours to unload.
        if (Bold.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(Bold);
        if (Regular.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(Regular);
    }
}
