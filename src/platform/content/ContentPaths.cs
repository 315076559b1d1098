namespace Bellarune.Platform;

/// <summary>Finds a root object by its name (the first part of an absolute path).</summary>
delegate SceneObject? RootFinder(ReadOnlySpan<char> name);

/// <summary>Object paths in content: "/Root/Child" from the scene's roots, "./Child" and "../Sibling" from the holder.</summary>
static class ContentPaths
{
    public static bool LooksLikePath(string s)
    {
        int colon = s.IndexOf(':');
        var p = colon < 0 ? s.AsSpan() : s.AsSpan(0, colon);
        return p.StartsWith('/') || p is "." or ".." || p.StartsWith("./") || p.StartsWith("../");
    }

    static readonly System.Buffers.SearchValues<char> NotInNames = System.Buffers.SearchValues.Create("/:");

    /// <summary>A name usable in a path: not empty, without '/' or ':'.</summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && name.AsSpan().IndexOfAny(NotInNames) < 0 && name != "." && name != "..";

    // Every reference of every load is found here, so the path is walked in place, not split.
    public static SceneObject? Find(ReadOnlySpan<char> path, SceneObject? holder, RootFinder findRoot, out string why)
    {
        why = "";
        SceneObject? at;
        var rest = path;
        if (path.StartsWith('/'))
        {
            rest = path[1..];
            int end = rest.IndexOf('/');
            var first = end < 0 ? rest : rest[..end];
            if (first.Length == 0) { why = "the path names no object"; return null; }
            at = findRoot(first);
            if (at == null) { why = $"no root object \"{first}\""; return null; }
            rest = end < 0 ? [] : rest[(end + 1)..];
        }
        else
        {
            if (holder == null) { why = "a relative path needs an object to start from"; return null; }
            at = holder;
        }
        while (true)
        {
            int end = rest.IndexOf('/');
            var part = end < 0 ? rest : rest[..end];
            if (part is "..")
            {
                var up = at.transform.parent;
                if (up == null) { why = $"/{at.transform.Path} has no parent"; return null; }
                at = up.gameObject;
            }
            else if (part is not ("" or "."))
            {
                SceneObject? next = null;
                var kids = at.transform.children;
                for (int i = 0; i < kids.Count; i++)
                {
                    var o = kids[i].gameObject;
                    if (o.Alive && part.SequenceEqual(o.name)) { next = o; break; }
                }
                if (next == null) { why = $"/{at.transform.Path} has no child \"{part}\""; return null; }
                at = next;
            }
            if (end < 0) return at;
            rest = rest[(end + 1)..];
        }
    }
}
