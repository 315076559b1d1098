using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// Finds component and asset classes by their class name across a set of assemblies.
/// A short name two assemblies (or namespaces) both define is an error naming both;
/// the full name ("Bellarune.Game.TaskPoint") always works.
/// </summary>
public sealed class ContentTypes
{
    // Assemblies every library searches: the platform's own plus those the host registers at start.
    static readonly List<Assembly> Global = [typeof(Component).Assembly];
    static int globalVersion;

    readonly List<Assembly> assemblies = new();
    // The index and the names already resolved against it, replaced as a whole when an assembly
    // joins, so a lookup (one for every component of every load) takes no lock.
    sealed class Built(Dictionary<string, List<Type>> byName, int version)
    {
        public readonly Dictionary<string, List<Type>> ByName = byName;
        public readonly int Version = version;
        public readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Type), Type> Resolved = new();
    }
    volatile Built? built;
    readonly object gate = new();

    public static void RegisterGlobal(Assembly a)
    {
        lock (Global)
        {
            if (Global.Contains(a)) return;
            Global.Add(a);
            globalVersion++;
        }
    }

    public ContentTypes(IEnumerable<Assembly>? assemblies = null)
    {
        foreach (var a in assemblies ?? []) Add(a);
    }

    public IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            Assembly[] global, own;
            lock (Global) global = Global.ToArray();
            lock (gate) own = assemblies.ToArray();
            return global.Concat(own).Distinct().ToArray();
        }
    }

    public void Add(Assembly a)
    {
        lock (gate)
        {
            if (assemblies.Contains(a)) return;
            assemblies.Add(a);
            built = null;
        }
    }

    Built Index()
    {
        var b = built;
        if (b != null && b.Version == Volatile.Read(ref globalVersion)) return b;
        lock (gate)
        {
            int version;
            lock (Global) version = globalVersion;
            if (built is { } now && now.Version == version) return now;
            var map = new Dictionary<string, List<Type>>();
            foreach (var a in Assemblies)
            {
                Type[] types;
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition) continue;
                    if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
                    Add(map, t.Name, t);
                    if (t.FullName != null && t.FullName != t.Name) Add(map, t.FullName.Replace('+', '.'), t);
                }
            }
            return built = new Built(map, version);
        }

        static void Add(Dictionary<string, List<Type>> map, string key, Type t)
        {
            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
    }

    /// <summary>The class named <paramref name="name"/> deriving from <paramref name="baseType"/>, or an error message.</summary>
    public Type? Resolve(string name, Type baseType, out string? error)
    {
        error = null;
        var index = Index();
        if (index.Resolved.TryGetValue((name, baseType), out var known)) return known;
        return Find(index, name, baseType, out error);
    }

    // Apart from the lookup above: its lambdas would make a closure on every call, found or not.
    static Type? Find(Built index, string name, Type baseType, out string? error)
    {
        error = null;
        var map = index.ByName;
        string what = baseType == typeof(Asset) ? "asset type" : "component type";
        if (!map.TryGetValue(name, out var all))
        {
            error = $"unknown {what} \"{name}\"" + ContentNames.Hint(name,
                map.Where(kv => !kv.Key.Contains('.') && kv.Value.Any(baseType.IsAssignableFrom)).Select(kv => kv.Key));
            return null;
        }
        if (all.Count == 1 && baseType.IsAssignableFrom(all[0])) return index.Resolved[(name, baseType)] = all[0];
        var fits = all.Where(baseType.IsAssignableFrom).OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        if (fits.Count == 0)
        {
            error = $"\"{name}\" is not {(baseType == typeof(Asset) ? "an asset" : "a component")} ({all[0].FullName} is {KindOf(all[0])})";
            return null;
        }
        if (fits.Count > 1)
        {
            error = $"{what} \"{name}\" is ambiguous: {string.Join(" and ", fits.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})"))}; write the full name";
            return null;
        }
        return index.Resolved[(name, baseType)] = fits[0];
    }

    static string KindOf(Type t) => typeof(Asset).IsAssignableFrom(t) ? "an asset" : "a component";
}
