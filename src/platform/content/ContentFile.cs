using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Bellarune.Platform;

/// <summary>One parsed YAML file: its top-level mapping, or the syntax error that stopped it.</summary>
sealed partial class ContentFile
{
    public readonly string FullPath;
    /// <summary>"content/levels/level03.yaml": how errors name the file.</summary>
    public readonly string Display;
    public readonly YamlMappingNode? Root;
    public readonly ContentError? Error;

    ContentFile(string full, string display, YamlMappingNode? root, ContentError? error)
    {
        FullPath = full; Display = display; Root = root; Error = error;
    }

    public static ContentFile Parse(string fullPath, string display)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(fullPath, display, null, new ContentError(display, 1, null, $"cannot read the file: {e.Message}"));
        }
        return ParseText(text, fullPath, display);
    }

    public static ContentFile ParseText(string text, string fullPath, string display)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count == 0)
                return new(fullPath, display, null, new ContentError(display, 1, null, "the file is empty"));
            if (stream.Documents.Count > 1)
                return new(fullPath, display, null, new ContentError(display, Line(stream.Documents[1].RootNode), null, "one YAML document per file"));
            if (stream.Documents[0].RootNode is not YamlMappingNode map)
                return new(fullPath, display, null, new ContentError(display, Line(stream.Documents[0].RootNode), null, "the file must be a mapping (objects:, assets:, ...)"));
            return new(fullPath, display, map, null);
        }
        catch (YamlException e)
        {
            return new(fullPath, display, null, new ContentError(display, (int)Math.Max(1, e.Start.Line), null, "YAML syntax error: " + CleanMessage(e)));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The YAML reader sometimes fails without a position; the last event it read shows where.
            return new(fullPath, display, null, new ContentError(display, LastGoodLine(text), null,
                "YAML syntax error: cannot read the text after this point (check brackets, quotes and indentation)"));
        }
    }

    static int LastGoodLine(string text)
    {
        var parser = new Parser(new StringReader(text));
        long line = 1;
        try
        {
            while (parser.MoveNext())
                if (parser.Current != null) line = parser.Current.Start.Line;
        }
        catch (Exception) { }
        return (int)Math.Max(1, line);
    }

    static string CleanMessage(YamlException e)
    {
        var m = e.InnerException is YamlException inner && !string.IsNullOrEmpty(inner.Message) ? inner.Message : e.Message;
        return MarkPrefix().Replace(m, "");
    }

    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex MarkPrefix();

    public static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>The entry <paramref name="key"/> of a mapping, if present.</summary>
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    /// <summary>An unquoted "~", "null" or empty scalar.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s &&
        (s.Value is null or "" or "~" or "null" or "Null" or "NULL");
}
