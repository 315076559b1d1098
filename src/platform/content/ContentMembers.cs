using System.Reflection;

namespace Bellarune.Platform;

/// <summary>A field or property that content may set, found by its exact name.</summary>
sealed class ContentMember
{
    public readonly string Name;
    public readonly Type Type;
    public readonly MemberInfo Info;
    /// <summary>A number of its own, for hashing a member with its target.</summary>
    public readonly int Id = Interlocked.Increment(ref count);
    readonly FieldInfo? fieldInfo;
    readonly PropertyInfo? property;
    static int count;
    /// <summary>Whether its values are references to scene objects, set once the load's objects exist.</summary>
    public readonly bool TakesReference;

    public ContentMember(FieldInfo f)
    {
        Name = f.Name; Type = f.FieldType; Info = f; fieldInfo = f;
        TakesReference = ContentValues.IsReference(Type);
    }

    public ContentMember(PropertyInfo p)
    {
        Name = p.Name; Type = p.PropertyType; Info = p; property = p;
        TakesReference = ContentValues.IsReference(Type);
    }


    public void Set(object target, object? value)
    {
        if (fieldInfo != null) fieldInfo.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => fieldInfo != null ? fieldInfo.GetValue(target) : property!.GetValue(target);
}

static class ContentMembers
{
    // Read for every field of every load, so found without a lock once a type is known.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, ContentMember>> Cache = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HashSet<string>> ReadOnly = new();
    static readonly object Gate = new();

    /// <summary>Public fields, public settable properties and [SerializeField] fields, by name.</summary>
    public static Dictionary<string, ContentMember> Of(Type t) => Cache.TryGetValue(t, out var m) ? m : Find(t);

    static Dictionary<string, ContentMember> Find(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = new Dictionary<string, ContentMember>();
            var ro = new HashSet<string>();
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in x.GetFields(flags))
                {
                    if (m.ContainsKey(f.Name) || f.Name.Contains('<')) continue;
                    bool visible = f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() != null;
                    if (!visible) continue;
                    if (f.IsInitOnly || f.IsLiteral) { ro.Add(f.Name); continue; }
                    m[f.Name] = new ContentMember(f);
                }
                foreach (var p in x.GetProperties(flags))
                {
                    if (m.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
                    if (NotContent(x, p.Name)) { ro.Add(p.Name); continue; }
                    if (p.GetMethod is not { IsPublic: true } && p.SetMethod is not { IsPublic: true }) continue;
                    if (p.SetMethod is not { IsPublic: true }) { ro.Add(p.Name); continue; }
                    m[p.Name] = new ContentMember(p);
                }
            }
            ReadOnly[t] = ro;
            Cache[t] = m;
            return m;
        }
    }

    // The object's name and tag are written on the object, and the hierarchy by children:, so
    // a component cannot rename or re-parent its object from content.
    static bool NotContent(Type declaring, string name) =>
        declaring == typeof(Component) && name is "name" or "tag" ||
        declaring == typeof(Transform) && name is "parent";

    public static bool IsObjectOnly(Type t, string name)
    {
        for (var x = t; x != null; x = x.BaseType)
            if (NotContent(x, name)) return true;
        return false;
    }

    public static bool IsReadOnly(Type t, string name)
    {
        Of(t);
        return ReadOnly[t].Contains(name);
    }
}
