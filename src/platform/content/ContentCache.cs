using System.Text;

namespace Bellarune.Platform;

/// <summary>
/// Parsed content files kept in the <see cref="DiskCache"/>, so a start reads a compact tree
/// instead of parsing YAML. The YAML stays the source: an entry is named by a hash of the file's
/// bytes and of the code that reads them, so an edited file is parsed again; a file with an error
/// is never kept, so its error (file and line) is reported from the YAML every time.
/// </summary>
public static class ContentCache
{
    const string Kind = "content";
    const int Format = 1;
    /// <summary>Enough for several builds of every content file.</summary>
    const int Keep = 3000;

    static string? code;
    static string Code => code ??= DiskCache.CodeOf(typeof(ContentCache).Assembly) + "|" + DiskCache.CodeOf(typeof(YamlDotNet.Core.Parser).Assembly);

    static int read, parsed;
    /// <summary>Files read from the cache and files parsed from YAML in this process.</summary>
    public static int Read => read;
    public static int Parsed => parsed;

    internal static string KeyOf(byte[] bytes)
    {
        var head = Encoding.UTF8.GetBytes($"{Code}|{Format}|{bytes.Length}|");
        var all = new byte[head.Length + bytes.Length];
        head.CopyTo(all, 0);
        bytes.CopyTo(all, head.Length);
        return DiskCache.KeyOf(all);
    }

    internal static ContentMap? Load(string key)
    {
        var map = DiskCache.Load(Kind, key, r => ReadTree(r) as ContentMap);
        if (map != null) Interlocked.Increment(ref read);
        return map;
    }

    internal static void Save(string key, ContentMap root) => DiskCache.Save(Kind, key, w => WriteTree(w, root), Keep);

    internal static void CountParsed() => Interlocked.Increment(ref parsed);

    // Nodes in file order: a tag, the line, then the value or the children. A node met again (a
    // YAML alias) is written as its number, so it is shared again when read. Strings are written
    // once and then by number.
    const byte PlainScalar = 0, QuotedScalar = 1, List = 2, Map = 3, Again = 4;

    internal static void WriteTree(BinaryWriter w, ContentNode root)
    {
        var strings = new Dictionary<string, int>();
        var nodes = new Dictionary<ContentNode, int>(ReferenceEqualityComparer.Instance);
        Write(root);

        void Write(ContentNode n)
        {
            if (nodes.TryGetValue(n, out int id)) { w.Write(Again); w.Write7BitEncodedInt(id); return; }
            nodes[n] = nodes.Count;
            switch (n)
            {
                case ContentScalar s:
                    w.Write(s.Plain ? PlainScalar : QuotedScalar);
                    w.Write7BitEncodedInt(s.Line);
                    if (strings.TryGetValue(s.Value, out int at)) w.Write7BitEncodedInt(at);
                    else { w.Write7BitEncodedInt(strings.Count); strings[s.Value] = strings.Count; w.Write(s.Value); }
                    break;
                case ContentList l:
                    w.Write(List); w.Write7BitEncodedInt(l.Line); w.Write7BitEncodedInt(l.Children.Count);
                    foreach (var c in l.Children) Write(c);
                    break;
                case ContentMap m:
                    w.Write(Map); w.Write7BitEncodedInt(m.Line); w.Write7BitEncodedInt(m.Children.Count);
                    foreach (var (k, v) in m.Children) { Write(k); Write(v); }
                    break;
                default: throw new InvalidOperationException($"unknown node {n.GetType().Name}");
            }
        }
    }

    internal static ContentNode ReadTree(BinaryReader r)
    {
        var strings = new List<string>();
        var nodes = new List<ContentNode>();
        return Read(0);

        ContentNode Read(int depth)
        {
            if (depth > 256) throw new InvalidDataException("nested too deep");
            byte tag = r.ReadByte();
            if (tag == Again)
            {
                int id = r.Read7BitEncodedInt();
                if ((uint)id >= (uint)nodes.Count) throw new InvalidDataException($"bad node {id}");
                return nodes[id];
            }
            int line = r.Read7BitEncodedInt();
            switch (tag)
            {
                case PlainScalar or QuotedScalar:
                {
                    int at = r.Read7BitEncodedInt();
                    if (at == strings.Count) strings.Add(r.ReadString());
                    else if ((uint)at > (uint)strings.Count) throw new InvalidDataException($"bad string {at}");
                    var s = new ContentScalar(strings[at], tag == PlainScalar, line);
                    nodes.Add(s);
                    return s;
                }
                case List:
                {
                    var l = new ContentList(line);
                    nodes.Add(l);
                    int n = Count();
                    for (int i = 0; i < n; i++) l.Children.Add(Read(depth + 1));
                    return l;
                }
                case Map:
                {
                    var m = new ContentMap(line);
                    nodes.Add(m);
                    int n = Count();
                    for (int i = 0; i < n; i++)
                    {
                        var k = Read(depth + 1);
                        m.Children.Add(new(k, Read(depth + 1)));
                    }
                    return m;
                }
                default: throw new InvalidDataException($"bad tag {tag}");
            }
        }

        int Count()
        {
            int n = r.Read7BitEncodedInt();
            if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"bad count {n}");
            return n;
        }
    }
}
