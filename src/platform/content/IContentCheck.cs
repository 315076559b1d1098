using System.Collections;
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// Implemented by components (or the plain records in their fields) whose authored values must hold
/// together (for example "needs one element in OnItems"). The content test runs it on every
/// component of every scene.
/// </summary>
public interface IContentCheck
{
    /// <summary>One message per broken rule; none when the authored values are sound.</summary>
    IEnumerable<string> CheckContent();
}

public static class ContentChecks
{
    /// <summary>
    /// Runs every component's check in <paramref name="scene"/>, the checks of records in their fields,
    /// and verifies their event bindings (a method name that exists on the target); each message
    /// starts with the object's path.
    /// </summary>
    public static List<string> Run(Scene scene) => Run(scene.AllObjects());

    /// <summary>The same checks for one object tree (a prefab instance, say).</summary>
    public static List<string> Run(SceneObject root) => Run(root.SelfAndDescendants());

    static List<string> Run(IEnumerable<SceneObject> objects)
    {
        var found = new List<string>();
        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                var at = $"/{o.transform.Path}: {c.GetType().Name}";
                if (c is IContentCheck check) Collect(found, at, check);
                foreach (var f in Fields(c.GetType()))
                {
                    object? v;
                    try { v = f.GetValue(c); }
                    catch (Exception) { continue; }
                    if (v is IList list)
                    {
                        for (int i = 0; i < list.Count; i++) Inspect(found, $"{at}.{f.Name}[{i}]", list[i]);
                    }
                    else Inspect(found, $"{at}.{f.Name}", v);
                }
            }
        return found;
    }

    static void Inspect(List<string> found, string at, object? v)
    {
        if (v is UnityEventBase ev)
        {
            try
            {
                foreach (var p in ev.Problems()) found.Add($"{at}: {p}");
            }
            catch (Exception e) { found.Add($"{at}: check failed: {e.GetType().Name}: {e.Message}"); }
        }
        else if (v is IContentCheck rec and not Component and not Asset) Collect(found, at, rec);
    }

    static void Collect(List<string> found, string at, IContentCheck check)
    {
        try
        {
            foreach (var m in check.CheckContent()) found.Add($"{at}: {m}");
        }
        catch (Exception e)
        {
            found.Add($"{at}: check failed: {e.GetType().Name}: {e.Message}");
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // The fields content can write: public ones and [SerializeField] ones.
    static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) && !f.FieldType.IsValueType)
                    list.Add(f);
        return list.ToArray();
    });
}
