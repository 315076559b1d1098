/*
 * Turns one YAML file into a tree of content nodes that remember their lines, or into a single
 * error. Parse reads the bytes and asks ContentCache for a tree saved earlier; only on a miss does
 * it decode the text and hand it to ParseText. ParseText runs a Reader, which pulls parser events
 * one at a time and builds nodes recursively, and it turns the syntax failures it catches into a
 * ContentError. In every result exactly one of Root and Error is set, so callers test Root for
 * null before walking it.
 */
using System.Text;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Bellarune.Platform;

/// <summary>One parsed YAML file: its top-level mapping, or the syntax error that stopped it.</summary>
sealed partial class ContentFile
{
    public readonly string FullPath;
    /// <summary>"content/levels/level03.yaml": how errors name the file.</summary>
    public readonly string Display;
    public readonly ContentMap? Root;
    public readonly ContentError? Error;

    ContentFile(string full, string display, ContentMap? root, ContentError? error)
    {
        FullPath = full; Display = display; Root = root; Error = error;
    }

    public static ContentFile Parse(string fullPath, string display)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(fullPath, display, null, new ContentError(display, 1, null, $"cannot read the file: {e.Message}"));
        }
        // The tree of these very bytes from an earlier run, when there is one.
        string? key = DiskCache.Folder != null ? ContentCache.KeyOf(bytes) : null;
        // The key depends on the bytes and not on the path, and the tree holds lines but no file
        // name, so identical files can share an entry while display still comes from this call.
        if (key != null && ContentCache.Load(key) is { } kept) return new(fullPath, display, kept, null);
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true)) text = reader.ReadToEnd();
        var file = ParseText(text, fullPath, display);
        // Counted even when parsing ended in an error, since the YAML was read either way.
        ContentCache.CountParsed();
        // A file with an error is not kept, so its error always comes from the YAML.
        if (key != null && file.Root != null) ContentCache.Save(key, file.Root);
        return file;
    }

    public static ContentFile ParseText(string text, string fullPath, string display)
    {
        var reader = new Reader(text);
        try
        {
            var root = reader.ReadFile();
            // Null means the stream held no document at all. A lone "---" does give a node, an
            // empty scalar, and gets the mapping error below instead.
            if (root == null)
                return new(fullPath, display, null, new ContentError(display, 1, null, "the file is empty"));
            if (root is not ContentMap map)
                return new(fullPath, display, null, new ContentError(display, root.Line, null, "the file must be a mapping (objects:, assets:, ...)"));
            return new(fullPath, display, map, null);
        }
        catch (SyntaxError e)
        {
            return new(fullPath, display, null, new ContentError(display, e.Line, null, "YAML syntax error: " + e.Message));
        }
        catch (YamlException e)
        {
            // Lines are reported from 1, so a position of 0 is raised to 1.
            return new(fullPath, display, null, new ContentError(display, (int)Math.Max(1, e.Start.Line), null, "YAML syntax error: " + CleanMessage(e)));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The YAML reader sometimes fails without a position; the last event it read shows where.
            return new(fullPath, display, null, new ContentError(display, reader.LastLine, null,
                "YAML syntax error: cannot read the text after this point (check brackets, quotes and indentation)"));
        }
    }

    static string CleanMessage(YamlException e)
    {
        // The inner exception's message is preferred when it has one. The position prefix is then
        // cut, because ContentError prints the line itself: "(Line: 3, Col: 5, Idx: 40) - (Line:
        // 3, Col: 6, Idx: 41): text" becomes "text".
        var m = e.InnerException is YamlException inner && !string.IsNullOrEmpty(inner.Message) ? inner.Message : e.Message;
        return MarkPrefix().Replace(m, "");
    }

    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex MarkPrefix();

    public static int Line(ContentNode node) => node.Line;

    /// <summary>The entry <paramref name="key"/> of a mapping, if present.</summary>
    public static ContentNode? Get(ContentMap map, string key)
    {
        // A linear scan with exact, case-sensitive comparison. Null means the key is absent; a key
        // written with an empty or "~" value returns a node, which IsNull recognises.
        foreach (var (k, v) in map.Children)
            if (k is ContentScalar s && s.Value == key) return v;
        return null;
    }

    /// <summary>An unquoted "~", "null" or empty scalar.</summary>
    public static bool IsNull(ContentNode node) =>
        node is ContentScalar { Plain: true } s && s.Value is "" or "~" or "null" or "Null" or "NULL";

    /// <summary>
    /// Carries the line of a mistake found by Reader itself up to ParseText, which adds the file
    /// name.
    /// </summary>
    sealed class SyntaxError(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    /// <summary>Builds our light node tree from the YAML reader's events, keeping only values and lines.</summary>
    sealed class Reader(string text)
    {
        const int MaxDepth = 128;
        readonly Parser parser = new(new StringReader(text));
        readonly Dictionary<string, ContentNode> anchors = new();
        /// <summary>
        /// Updated by each Next call, so it still holds a usable line when the parser throws
        /// without a position.
        /// </summary>
        public int LastLine { get; private set; } = 1;

        ParsingEvent Next()
        {
            if (!parser.MoveNext()) throw new SyntaxError(LastLine, "unexpected end of the file");
            var e = parser.Current!;
            LastLine = (int)Math.Max(1, e.Start.Line);
            return e;
        }

        public ContentNode? ReadFile()
        {
            ContentNode? root = null;
            int documents = 0;
            for (var e = Next(); e is not StreamEnd; e = Next())
            {
                if (e is not DocumentStart ds) continue;
                if (++documents > 1) throw new SyntaxError((int)ds.Start.Line, "one YAML document per file");
                root = ReadNode(Next(), 0);
                // ReadNode consumes its node's closing event too, so the document's end must come
                // next.
                if (Next() is not DocumentEnd) throw new SyntaxError(LastLine, "one YAML document per file");
            }
            return root;
        }

        ContentNode ReadNode(ParsingEvent e, int depth)
        {
            // Stops the recursion before a deeply nested file can exhaust the stack; the root is
            // depth 0, so depth 128 is still accepted.
            if (depth > MaxDepth) throw new SyntaxError(LastLine, $"nested deeper than {MaxDepth} levels");
            int line = (int)Math.Max(1, e.Start.Line);
            ContentNode node;
            AnchorName anchor;
            switch (e)
            {
                case Scalar s:
                    // Quoting is kept because IsNull treats an unquoted null as no value but a
                    // quoted "null" as text.
                    node = new ContentScalar(s.Value, s.Style is ScalarStyle.Plain or ScalarStyle.Any, line);
                    anchor = s.Anchor;
                    break;
                case SequenceStart ss:
                {
                    var list = new ContentList(line);
                    // The caller fetches each event to test for the end, then passes it on as the
                    // child's first event.
                    for (var x = Next(); x is not SequenceEnd; x = Next()) list.Children.Add(ReadNode(x, depth + 1));
                    node = list;
                    anchor = ss.Anchor;
                    break;
                }
                case MappingStart ms:
                {
                    var map = new ContentMap(line);
                    HashSet<string>? keys = null;
                    for (var x = Next(); x is not MappingEnd; x = Next())
                    {
                        var key = ReadNode(x, depth + 1);
                        if (key is not ContentScalar k) throw new SyntaxError(key.Line, "a key must be a plain name");
                        keys ??= new HashSet<string>();
                        // Compared by text alone, so a and "a" in one mapping are duplicates.
                        if (!keys.Add(k.Value)) throw new SyntaxError(k.Line, $"Duplicate key {k.Value}");
                        map.Children.Add(new(key, ReadNode(Next(), depth + 1)));
                    }
                    node = map;
                    anchor = ms.Anchor;
                    break;
                }
                case AnchorAlias a:
                    // Returns the same node object, not a copy, so an aliased subtree is shared
                    // and keeps the lines of its anchor.
                    return anchors.TryGetValue(a.Value.Value, out var target)
                        ? target
                        : throw new SyntaxError(line, $"unknown alias *{a.Value.Value}");
                default:
                    throw new SyntaxError(line, $"unexpected {e.GetType().Name}");
            }
            // Registered only once the node is complete, so an alias inside its own anchor is
            // unknown and the tree cannot contain a cycle. An anchor name used again replaces the
            // earlier node for later aliases.
            if (!anchor.IsEmpty) anchors[anchor.Value] = node;
            return node;
        }
    }
}
