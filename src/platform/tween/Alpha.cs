/*
 * Finds the member through which an object's opacity can be read and written, and wraps it so a
 * tween can use it without knowing the component's type. Find walks the components in order,
 * Resolve maps a type and a kind of lookup to a getter and setter pair, and Accessor binds that
 * pair to one component. Reflection lookups are remembered per type in a shared cache.
 */
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// Reads and writes the opacity of whatever the UI puts on an object: a float "alpha" (a canvas
/// group) or a Color "color" (an image or a label). Found by member name so the kit does not
/// depend on the UI's own types.
/// </summary>
static class Alpha
{
    internal sealed class Accessor
    {
        public readonly Component component;
        readonly Func<object, float> get;
        readonly Action<object, float> set;
        public Accessor(Component c, Func<object, float> get, Action<object, float> set) { component = c; this.get = get; this.set = set; }
        public float Get() => get(component);
        public void Set(float v) { if (component.Alive) set(component, v); }
    }

    /// <summary>
    /// Misses are stored as null too, so a type without a fitting member is searched by reflection
    /// once per lookup kind. The kind is in the key because "canvas" and "color" can give different
    /// results for one type.
    /// </summary>
    static readonly Dictionary<(Type, string), (Func<object, float>, Action<object, float>)?> Cache = new();

    public static Accessor? Find(SceneObject o, string which)
    {
        foreach (var c in o.Components)
        {
            if (c is Transform) continue;
            // A label is told from an image by its readable and writable string "text"; both then
            // resolve through "color".
            if (which == "text" && Member(c.GetType(), "text", typeof(string)) == null) continue;
            var acc = Resolve(c.GetType(), which);
            if (acc is { } a) return new Accessor(c, a.Item1, a.Item2);
        }
        return null;
    }

    static (Func<object, float>, Action<object, float>)? Resolve(Type t, string which)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((t, which), out var r)) return r;
            r = null;
            if (which == "canvas")
            {
                var m = Member(t, "alpha", typeof(float));
                if (m != null) r = (o => (float)Get(m, o)!, (o, v) => Set(m, o, v));
            }
            else
            {
                var m = Member(t, "color", typeof(Color));
                // Color is boxed by reflection, so the setter reads the current colour, changes
                // its alpha and writes it all back, keeping later changes to red, green and blue.
                if (m != null)
                    r = (o => ((Color)Get(m, o)!).a, (o, v) => Set(m, o, ((Color)Get(m, o)!).WithAlpha(v)));
            }
            Cache[(t, which)] = r;
            return r;
        }
    }

    static MemberInfo? Member(Type t, string name, Type type)
    {
        var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.PropertyType == type && p.CanRead && p.CanWrite) return p;
        var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (f != null && f.FieldType == type) return f;
        return null;
    }

    static object? Get(MemberInfo m, object o) => m is PropertyInfo p ? p.GetValue(o) : ((FieldInfo)m).GetValue(o);
    static void Set(MemberInfo m, object o, object v) { if (m is PropertyInfo p) p.SetValue(o, v); else ((FieldInfo)m).SetValue(o, v); }
}
