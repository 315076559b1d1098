namespace Bellarune.Platform;

/// <summary>Object paths in content: "/Root/Child" from the scene's roots, "./Child" and "../Sibling" from the holder.</summary>
static class ContentPaths
{
    public static bool LooksLikePath(string s)
    {
        int colon = s.IndexOf(':');
        var p = colon < 0 ? s : s[..colon];
        return p.StartsWith('/') || p == "." || p == ".." || p.StartsWith("./") || p.StartsWith("../");
    }

    /// <summary>A name usable in a path: not empty, without '/' or ':'.</summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', ':']) < 0 && name != "." && name != "..";

    public static SceneObject? Find(string path, SceneObject? holder, Func<string, SceneObject?> findRoot, out string why)
    {
        why = "";
        var parts = path.Split('/');
        SceneObject? at;
        int i;
        if (path.StartsWith('/'))
        {
            if (parts.Length < 2 || parts[1].Length == 0) { why = "the path names no object"; return null; }
            at = findRoot(parts[1]);
            if (at == null) { why = $"no root object \"{parts[1]}\""; return null; }
            i = 2;
        }
        else
        {
            if (holder == null) { why = "a relative path needs an object to start from"; return null; }
            at = holder;
            i = 0;
        }
        for (; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part is "" or ".") continue;
            if (part == "..")
            {
                var up = at.transform.parent;
                if (up == null) { why = $"/{at.transform.Path} has no parent"; return null; }
                at = up.gameObject;
                continue;
            }
            SceneObject? next = null;
            foreach (var c in at.transform.Children)
                if (c.gameObject.name == part && c.gameObject.Alive) { next = c.gameObject; break; }
            if (next == null) { why = $"/{at.transform.Path} has no child \"{part}\""; return null; }
            at = next;
        }
        return at;
    }
}
