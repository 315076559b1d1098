
namespace Bellarune.Platform;

/// <summary>
/// Named shared assets: those declared in content/assets/*.yaml, those the game registers, and
/// built-ins (primitive meshes, synthesized clips, drawn sprites) made on first use by factories
/// the code that owns them registers at start. Two assets may share a name when their types differ.
/// </summary>
public sealed class AssetRegistry
{
    sealed record BuiltIn(Type Type, string Name, Func<Asset> Make);

    static readonly List<BuiltIn> BuiltIns = new();
    static readonly List<Func<string, Type, Asset?>> Resolvers = new();

    /// <summary>Registers a built-in asset, made once per registry when content first names it.</summary>
    public static void RegisterBuiltIn<T>(string name, Func<T> factory) where T : Asset =>
        RegisterBuiltIn(typeof(T), name, factory);

    public static void RegisterBuiltIn(Type type, string name, Func<Asset> factory)
    {
        if (!typeof(Asset).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not an asset type.");
        lock (BuiltIns)
        {
            BuiltIns.RemoveAll(b => b.Name == name && b.Type == type);
            BuiltIns.Add(new BuiltIn(type, name, factory));
        }
    }

    /// <summary>Registers a maker of assets named by a pattern (for example "tone:440"); it returns null for names it does not know.</summary>
    public static void RegisterResolver(Func<string, Type, Asset?> resolver)
    {
        lock (BuiltIns) Resolvers.Add(resolver);
    }

    readonly Dictionary<string, List<Asset>> byName = new();
    // Every asset field of every load asks here, so a name already found is read without the lock.
    readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Type), Asset> found = new();
    readonly object gate = new();

    /// <summary>Adds an asset under its name; a second asset of the same name and type is an error.</summary>
    public void Register(Asset asset)
    {
        lock (gate)
        {
            if (!byName.TryGetValue(asset.name, out var list)) byName[asset.name] = list = new List<Asset>(1);
            found.Clear();
            if (list.Any(a => a.GetType() == asset.GetType()))
                throw new ArgumentException($"There is already a {asset.GetType().Name} named \"{asset.name}\".");
            list.Add(asset);
        }
    }

    public T? Get<T>(string name) where T : Asset => Find(name, typeof(T), out _) as T;

    public T Require<T>(string name) where T : Asset =>
        Find(name, typeof(T), out var error) as T ?? throw new KeyNotFoundException(error);

    /// <summary>Every asset made so far (declared, registered, and built-ins already used).</summary>
    public IReadOnlyList<Asset> All { get { lock (gate) return byName.Values.SelectMany(l => l).ToArray(); } }

    /// <summary>The asset named <paramref name="name"/> of a type assignable to <paramref name="type"/>, or an error message.</summary>
    public Asset? Find(string name, Type type, out string? error)
    {
        error = null;
        if (found.TryGetValue((name, type), out var seen)) return seen;
        lock (gate)
        {
            if (found.TryGetValue((name, type), out var known)) return known;
            var a = FindUncached(name, type, out error);
            if (a != null) found[(name, type)] = a;
            return a;
        }
    }

    Asset? FindUncached(string name, Type type, out string? error)
    {
        error = null;
        {
            byName.TryGetValue(name, out var list);
            var fits = list?.Where(type.IsInstanceOfType).ToList() ?? [];
            if (fits.Count == 1) return fits[0];
            if (fits.Count > 1)
            {
                error = $"asset name \"{name}\" is ambiguous for {type.Name}: {string.Join(" and ", fits.Select(a => a.GetType().Name))}";
                return null;
            }
            BuiltIn[] builtIns;
            Func<string, Type, Asset?>[] resolvers;
            lock (BuiltIns) { builtIns = BuiltIns.ToArray(); resolvers = Resolvers.ToArray(); }
            var made = builtIns.Where(b => b.Name == name && type.IsAssignableFrom(b.Type)).ToList();
            if (made.Count > 1)
            {
                error = $"built-in asset name \"{name}\" is ambiguous for {type.Name}: {string.Join(" and ", made.Select(b => b.Type.Name))}";
                return null;
            }
            Asset? a = made.Count == 1 ? made[0].Make() : StaticFind(type, name);
            if (a == null)
                foreach (var r in resolvers)
                    if ((a = r(name, type)) != null && type.IsInstanceOfType(a)) break;
                    else a = null;
            if (a != null)
            {
                if (a.name.Length == 0) a.name = name;
                if (!byName.TryGetValue(name, out list)) byName[name] = list = new List<Asset>(1);
                list.Add(a);
                return a;
            }
            error = list is { Count: > 0 }
                ? $"asset \"{name}\" is a {list[0].GetType().Name}, not a {type.Name}"
                : $"unknown asset \"{name}\" ({type.Name})";
            return null;
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.MethodInfo?> Finders = new();

    /// <summary>
    /// An asset class's own built-ins: a public static <c>Find(string name)</c> on the field's type
    /// (Mesh.Find("box"), Sprite.Find(...), AudioClip.Find(...)) is asked before the resolvers.
    /// </summary>
    static Asset? StaticFind(Type type, string name)
    {
        var finder = Finders.GetOrAdd(type, static t =>
        {
            var m = t.GetMethod("Find", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, [typeof(string)]);
            return m != null && t.IsAssignableFrom(m.ReturnType) ? m : null;
        });
        if (finder == null) return null;
        try { return finder.Invoke(null, [name]) as Asset; }
        catch (System.Reflection.TargetInvocationException) { return null; }
    }

    /// <summary>Reads every content/assets/*.yaml: all assets are made first, then their fields set, so they may refer to each other.</summary>
    internal List<ContentError> LoadDeclared(ContentLibrary library, IEnumerable<ContentFile> files)
    {
        var errors = new List<ContentError>();
        var loader = new AssetFileLoader(library, errors);
        var declared = new List<(Asset asset, ContentFile file, ContentMap fields)>();
        var where = new Dictionary<(string, Type), string>();
        foreach (var f in files)
        {
            if (f.Error != null) { errors.Add(f.Error); continue; }
            foreach (var (k, _) in f.Root!.Children)
                if ((k as ContentScalar)?.Value != "assets")
                    loader.Error(f, k, null, $"unknown key \"{(k as ContentScalar)?.Value}\" in an asset file (expected: assets)");
            var list = ContentFile.Get(f.Root, "assets");
            if (list == null || ContentFile.IsNull(list)) continue;
            if (list is not ContentList seq)
            {
                loader.Error(f, list, null, "assets: expects a list of \"- TypeName: {name: ..., fields}\"");
                continue;
            }
            foreach (var entry in seq.Children)
            {
                if (entry is not ContentMap { Children.Count: 1 } one)
                {
                    loader.Error(f, entry, null, "an asset is \"- TypeName: {name: ..., fields}\"");
                    continue;
                }
                var (typeNode, body) = one.Children.First();
                var typeName = (typeNode as ContentScalar)?.Value ?? "";
                var type = library.Types.Resolve(typeName, typeof(Asset), out var err);
                if (type == null) { loader.Error(f, typeNode, null, err!); continue; }
                if (body is not ContentMap fields || ContentFile.Get(fields, "name") is not ContentScalar { Value: { Length: > 0 } name })
                {
                    loader.Error(f, typeNode, null, $"missing name: a {type.Name} needs name: and its fields");
                    continue;
                }
                if (where.TryGetValue((name, type), out var first))
                {
                    loader.Error(f, typeNode, name, $"duplicate asset: a {type.Name} named \"{name}\" is already declared at {first}");
                    continue;
                }
                Asset asset;
                try { asset = (Asset)Activator.CreateInstance(type)!; }
                catch (Exception e)
                {
                    loader.Error(f, typeNode, name, $"cannot create {type.Name}: {(e.InnerException ?? e).Message}");
                    continue;
                }
                asset.name = name;
                where[(name, type)] = $"{f.Display}:{ContentFile.Line(typeNode)}";
                try { Register(asset); }
                catch (ArgumentException e) { loader.Error(f, typeNode, name, e.Message); continue; }
                declared.Add((asset, f, fields));
            }
        }
        foreach (var (asset, f, fields) in declared)
        {
            var site = new ValueSite(f, null, asset.name, inAsset: true);
            foreach (var (k, v) in fields.Children)
                if ((k as ContentScalar)?.Value != "name") loader.SetMember(asset, k, v, site);
        }
        return errors;
    }

    sealed class AssetFileLoader(ContentLibrary library, List<ContentError> errors) : ContentValues(library, errors, new Scratch());
}
