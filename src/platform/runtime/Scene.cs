namespace Bellarune.Platform;

/// <summary>A named set of root objects. Objects of a live scene take part in the frame loop.</summary>
public sealed class Scene
{
    public string name;
    internal Engine? engine;
    internal bool isLive;
    internal readonly List<SceneObject> roots = new();

    public Scene(string name) { this.name = name; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsLive => isLive;

    internal void AddRoot(SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants()) d.scene = this;
        roots.Add(o);
        if (isLive) engine!.OnObjectAdded(o);
    }

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
        {
            if (r.destroyed) continue; // a scene being unloaded lets go of its roots at the end
            foreach (var o in r.SelfAndDescendants()) yield return o;
        }
    }

    /// <summary>A root by name, or any object by a path starting at a root.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in roots)
        {
            if (r.name != parts[0] || r.destroyed) continue;
            if (parts.Length == 1) return r;
            var t = r.transform.Find(parts[1]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public override string ToString() => name;
}
