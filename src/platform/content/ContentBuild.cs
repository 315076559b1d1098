/*
 * Builds scene objects by walking a work stack instead of recursing. An entry point wraps content
 * nodes in items and hands them to Run, whose loop pops each item and either expands a prefab
 * entry, makes one object and pushes its children, or runs the defaults or overrides left waiting
 * underneath. References and then "at:" placements are settled only after the stack is empty,
 * because both may name objects made late in the load. The work collections come from a Scratch
 * that is given back at the end, so one ContentBuild serves one load, and its enumeration must be
 * run to the last value. Bad content is added to the error list with its file and node, and the
 * load carries on with what remains.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// One load: turns object lists (scene, included levels, prefabs) into scene objects on the calling
/// thread, then sets the references once every object exists, so forward references work.
/// </summary>
sealed class ContentBuild : ContentValues
{
    /// <summary>Objects created between two progress reports of a background load.</summary>
    public const int ChunkObjects = 200;
    /// <summary>
    /// References resolved between two progress reports, the counterpart of ChunkObjects for the
    /// second phase.
    /// </summary>
    const int ChunkFixups = 2000;

    /// <summary>
    /// The allowed key lists serve both the check and the error text, which prints them in this
    /// order. A key added to ApplyProps or Process has to be added here too, or content that uses
    /// it is reported as unknown.
    /// </summary>
    static readonly string[] SceneKeys = ["scene", "include", "objects"];
    static readonly string[] LevelKeys = ["include", "objects"];
    static readonly string[] PrefabFileKeys = ["objects"];
    static readonly string[] ObjectKeys = ["name", "tag", "active", "layer", "at", "position", "rotation", "scale", "components", "defaults", "children"];
    static readonly string[] InstanceKeys = ["prefab", "name", "tag", "active", "layer", "at", "position", "rotation", "scale", "components", "defaults", "children", "overrides"];

    /// <summary>
    /// Null for a detached build: roots then belong to no scene, are gathered in detachedRoots, and
    /// root lookups may fall back to the live scenes.
    /// </summary>
    readonly Scene? scene;
    readonly Scratch scratch;
    /// <summary>
    /// Root objects of this load by name. The first object of a name keeps the entry, so a
    /// duplicate root is still created but is not found through here.
    /// </summary>
    readonly Dictionary<string, SceneObject> roots;
    readonly Dictionary<string, SceneObject>.AlternateLookup<ReadOnlySpan<char>> rootsByName;
    // The names taken under each parent (by the parent's number in this load, 0 for the roots), for
    // the duplicate-name check: a number hashes for free, a new object's identity does not.
    readonly HashSet<(int, string)> names;
    /// <summary>
    /// FindRoot held as one delegate, so that resolving thousands of references does not allocate a
    /// new one for each call.
    /// </summary>
    readonly RootFinder findRoot;
    readonly Stack<Item> work;
    /// <summary>
    /// Files whose load error is already in the list; a file reached through several includes or
    /// instances reports it once.
    /// </summary>
    readonly HashSet<ContentFile> reported = new();
    /// <summary>
    /// The root entry of each prefab file met so far. Null is stored for an unusable file, so that
    /// its errors appear once and not for every instance.
    /// </summary>
    readonly Dictionary<ContentFile, ContentMap?> prefabRoots = new();
    /// <summary>
    /// Object count per prefab name, used only to estimate progress.
    /// </summary>
    readonly Dictionary<string, int> prefabSizes = new();
    readonly List<SceneObject> detachedRoots = new();
    /// <summary>
    /// The count made so far is also the number of the newest object, which Process hands to its
    /// children as their ParentNo. The increment must therefore stay between creating an object and
    /// queuing its children.
    /// </summary>
    int created, expected;
    /// <summary>
    /// Fields the content wrote on each component of the object being made, which its "defaults:"
    /// leave alone; kept only for an object that has defaults.
    /// </summary>
    HashSet<(Component, string)>? written;
    /// <summary>Objects placed at another object's pose ("at:"); the last entry of an object wins.</summary>
    readonly Dictionary<SceneObject, (ContentFile File, ContentScalar Path)> placements = new(ReferenceEqualityComparer.Instance);

    public ContentBuild(ContentLibrary library, Scene? scene, List<ContentError> errors) : this(library, scene, errors, Scratch.Take()) { }

    /// <summary>
    /// Takes the scratch as a parameter so that the base class and this class work on the same one;
    /// it has to exist before the base constructor runs.
    /// </summary>
    ContentBuild(ContentLibrary library, Scene? scene, List<ContentError> errors, Scratch scratch) : base(library, errors, scratch)
    {
        this.scene = scene;
        this.scratch = scratch;
        roots = scratch.Roots;
        rootsByName = roots.GetAlternateLookup<ReadOnlySpan<char>>();
        names = scratch.Names;
        work = scratch.Work;
        kids = scratch.Kids;
        findRoot = FindRoot;
        prof = (scene?.engine ?? Engine.CurrentOrNull)?.Profile;
    }

    // The benchmarks' split of a build into its parts; off (null) in the game.
    readonly FrameProfile? prof;
    string? section;
    long since;

    /// <summary>
    /// Ends the running section, charging it the time since its start, and begins the next. The
    /// first call has nothing to charge and only takes a time mark.
    /// </summary>
    void Section(string next)
    {
        if (prof == null) return;
        since = section == null ? prof.Mark() : prof.Add(section, null, since);
        section = next;
    }

    /// <summary>
    /// Restarts the clock after a yield, so the time the caller spent between two steps is not
    /// charged to the build. Each yield inside the loops is preceded by a Section call that charges
    /// the time up to that point.
    /// </summary>
    void Resumed() { if (prof != null && section != null) since = prof.Mark(); }

    /// <summary>
    /// A box shared by two items: Process fills Root through the Outer list when the prefab's root
    /// is made, and the waiting overrides item reads it later. Items are copied as values, so a
    /// field in the item itself would not carry the result across.
    /// </summary>
    internal sealed class Instance { public SceneObject? Root; }

    /// <summary>What is left to do once an object's subtree is made.</summary>
    internal enum After : byte { None, Defaults, Overrides }

    // A value, not an object: a load walks one per object and two per prefab instance.
    internal struct Item
    {
        public ContentFile File;
        public ContentMap Node;
        public Transform? Parent;
        /// <summary>The parent's number in this load (objects are numbered as made, from 1); 0 for a root.</summary>
        public int ParentNo;
        /// <summary>The prefab-instance entries this object is the root of, outermost first.</summary>
        public (ContentFile File, ContentMap Node, Instance Inst)[] Outer;
        /// <summary>Prefabs being expanded around this object, to catch a prefab that contains itself.</summary>
        public string[] Prefabs;
        /// <summary>
        /// None marks an entry still to be built. Items with another value are created without the
        /// constructor, so their Outer and Prefabs are null and must not be read.
        /// </summary>
        public After Post;
        // For the work after: the object and its defaults with the fields its content wrote, or the instance to override.
        public SceneObject? Obj;
        public Dictionary<string, (ContentFile File, ContentNode Value)>? Defaults;
        public HashSet<(Component, string)>? Written;
        public Instance? Inst;

        public Item(ContentFile file, ContentMap node, Transform? parent, int parentNo, string[] prefabs)
        {
            File = file; Node = node; Parent = parent; ParentNo = parentNo; Outer = []; Prefabs = prefabs;
        }
    }

    // ------------------------------------------------------------------ entry points

    /// <summary>Builds a scene file with its includes; yields progress from 0 to 1.</summary>
    public IEnumerable<float> BuildScene(ContentFile file, string sceneName)
    {
        Section("build: includes and sizes");
        var items = new List<Item>();
        // The chain starts with the scene file itself, so an included file that includes the scene
        // again is caught as a loop.
        CollectRoots(file, items, new HashSet<string> { file.FullPath }, sceneName);
        // Only for the progress bar, so counted once for the files as read.
        if (!library.SceneSizes.TryGetValue(file, out expected))
        {
            foreach (var it in items) expected += Count(it.Node, 0);
            library.SceneSizes[file] = expected;
        }
        foreach (var p in Run(items)) yield return p;
    }

    /// <summary>Builds one instance of a prefab as a detached object, references set.</summary>
    public SceneObject? BuildPrefab(string prefab, ContentFile fromFile)
    {
        var node = new ContentMap(1);
        node.Add("prefab", prefab);
        foreach (var _ in Run([new Item(fromFile, node, null, 0, [])])) { }
        return detachedRoots.Count == 1 ? detachedRoots[0] : null;
    }

    IEnumerable<float> Run(List<Item> items)
    {
        // Pushed backwards because the stack hands out the last one first; the objects are then
        // made in the order of the files.
        for (int i = items.Count - 1; i >= 0; i--) work.Push(items[i]);
        int sinceYield = 0;
        while (work.Count > 0)
        {
            var it = work.Pop();
            if (it.Post != After.None)
            {
                Section("build: defaults and overrides");
                if (it.Post == After.Defaults) ApplyDefaults(it.Obj!, it.Defaults!, it.Written!);
                else ApplyOverrides(it.File, it.Node, it.Inst!);
                continue;
            }
            // Prefab expansions return false and do not count towards a chunk, since the object
            // itself comes from a later item.
            if (Process(it) && ++sinceYield >= ChunkObjects)
            {
                sinceYield = 0;
                Section("build: objects");
                // Making objects fills the first 90 percent: 500 made of 1000 expected gives 0.45.
                // The estimate can be too low, hence the cap at 1, or zero, hence the divisor of
                // at least 1.
                yield return 0.9f * Math.Min(1f, created / (float)Math.Max(1, expected));
                Resumed();
            }
        }
        Section("build: references");
        for (int i = 0; i < fixups.Count; i++)
        {
            // The span is taken anew for each entry because it cannot be kept across the yield
            // below.
            ResolveFixup(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fixups)[i], findRoot);
            if (i % ChunkFixups == ChunkFixups - 1)
            {
                Section("build: references");
                yield return 0.9f + 0.1f * i / fixups.Count;
                Resumed();
            }
        }
        Section("build: placements (at:)");
        var placing = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        // Goes over a copy of the keys, since Place removes entries, and not only that of the
        // object it was called for.
        foreach (var obj in placements.Keys.ToArray()) Place(obj, placing);
        // Naming the same section again charges its time before the section is cleared; without
        // this call the placements would go unmeasured.
        Section("build: placements (at:)");
        section = null;
        // From here on the shared collections may belong to another load. Only this object's own
        // lists, such as detachedRoots, may be read afterwards, as BuildPrefab does.
        scratch.GiveBack();
        yield return 1f;
    }

    /// <summary>
    /// Looks among the roots of this load first. A scene build stops there, so its content cannot
    /// bind to objects of the scene that is currently live; a detached build goes on to the active
    /// scene and then the persistent one.
    /// </summary>
    SceneObject? FindRoot(ReadOnlySpan<char> name)
    {
        if (rootsByName.TryGetValue(name, out var r)) return r;
        if (scene != null) return null;
        // A runtime instance may point at the live scene's objects.
        var engine = Engine.CurrentOrNull;
        if (engine == null) return null;
        return LiveRoot(engine.ActiveScene, name) ?? LiveRoot(engine.PersistentScene, name);
    }

    static SceneObject? LiveRoot(Scene s, ReadOnlySpan<char> name)
    {
        foreach (var o in s.Roots)
            if (o.Alive && name.SequenceEqual(o.name)) return o;
        return null;
    }

    // ------------------------------------------------------------------ files

    bool Report(ContentFile f)
    {
        if (f.Error != null && reported.Add(f)) Errors.Add(f.Error);
        return f.Root != null;
    }

    /// <summary>
    /// A quick test without messages, run for each entry so that the object's path is put together
    /// only when CheckKeys has something to report. A key that is not a scalar counts as unknown.
    /// </summary>
    static bool HasUnknownKeys(ContentMap map, string[] allowed)
    {
        foreach (var (k, _) in map.Children)
            if (k is not ContentScalar { Value: var key } || Array.IndexOf(allowed, key) < 0) return true;
        return false;
    }

    void CheckKeys(ContentFile f, ContentMap map, string[] allowed, string? path, string what)
    {
        foreach (var (k, _) in map.Children)
        {
            var key = (k as ContentScalar)?.Value;
            if (key == null || !allowed.Contains(key))
                Error(f, k, path, $"unknown key \"{key}\" in {what} (expected one of: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>The roots of a scene or level file: its included files' objects first, then its own.</summary>
    void CollectRoots(ContentFile f, List<Item> into, HashSet<string> chain, string? sceneName)
    {
        if (!Report(f)) return;
        var root = f.Root!;
        CheckKeys(f, root, sceneName != null ? SceneKeys : LevelKeys, null, sceneName != null ? "a scene file" : "an included file");
        if (sceneName != null && ContentFile.Get(root, "scene") is { } sn)
        {
            if (sn is not ContentScalar { Value: var declared } || declared != sceneName)
                Error(f, sn, null, $"the file declares scene \"{(sn as ContentScalar)?.Value}\" but is named \"{sceneName}\"");
        }
        if (ContentFile.Get(root, "include") is { } inc)
        {
            var entries = inc switch
            {
                ContentScalar s => [s],
                ContentList q => q.Children.ToList(),
                _ => null,
            };
            if (entries == null) Error(f, inc, null, "include: expects a file path or a list of them");
            foreach (var e in entries ?? [])
            {
                if (e is not ContentScalar { Value: { Length: > 0 } rel })
                {
                    Error(f, e, null, "include: expects file paths like levels/level01.yaml");
                    continue;
                }
                var files = library.IncludedFiles(rel);
                if (files == null) { Error(f, e, null, $"include \"{rel}\" is outside the content folder"); continue; }
                if (files.Count == 0) { Error(f, e, null, $"include \"{rel}\" matches no file"); continue; }
                foreach (var full in files)
                {
                    if (!File.Exists(full)) { Error(f, e, null, $"included file \"{rel}\" not found"); continue; }
                    if (chain.Contains(full)) { Error(f, e, null, $"include \"{rel}\" includes itself"); continue; }
                    chain.Add(full);
                    CollectRoots(library.FileAt(full), into, chain, null);
                    // Removed again so that two branches may include the same file. Its objects
                    // are then listed twice, and equal root names are reported later as
                    // duplicates.
                    chain.Remove(full);
                }
            }
        }
        if (ContentFile.Get(root, "objects") is { } objs) AddObjectItems(f, objs, null, 0, into, []);
        else if (sceneName == null) Error(f, root, null, "an included file has an objects: list");
        else if (ContentFile.Get(root, "include") == null) Error(f, root, null, "a scene has an objects: list or include: files");
    }

    /// <summary>
    /// Turns a list of entries into items for one parent without building anything. An empty list
    /// value is accepted silently, while a wrong entry is reported and skipped and its neighbours
    /// are kept.
    /// </summary>
    void AddObjectItems(ContentFile f, ContentNode list, Transform? parent, int parentNo, List<Item> into, string[] prefabs)
    {
        if (ContentFile.IsNull(list)) return;
        string? Where() => parent == null ? null : "/" + parent.Path;
        if (list is not ContentList seq)
        {
            Error(f, list, Where(), "expected a list of objects");
            return;
        }
        foreach (var e in seq.Children)
        {
            if (e is ContentMap m) into.Add(new Item(f, m, parent, parentNo, prefabs));
            else Error(f, e, Where(), "an object is a mapping (name:, components:, children: ...)");
        }
    }

    ContentMap? PrefabRoot(ContentFile pf)
    {
        if (prefabRoots.TryGetValue(pf, out var r)) return r;
        r = null;
        if (Report(pf))
        {
            CheckKeys(pf, pf.Root!, PrefabFileKeys, null, "a prefab file");
            var objs = ContentFile.Get(pf.Root!, "objects");
            if (objs is ContentList { Children.Count: 1 } seq && seq.Children[0] is ContentMap m) r = m;
            else Error(pf, objs ?? pf.Root, null, "a prefab file has objects: with exactly one root object");
        }
        prefabRoots[pf] = r;
        return r;
    }

    /// <summary>
    /// Estimates the objects of an entry. A prefab instance starts from the prefab's size instead
    /// of 1, because the instance and the prefab's root are the same object: a prefab of 4 objects
    /// with 1 extra child on the instance counts 5. The depth limit bounds the recursion on deeply
    /// nested content.
    /// </summary>
    int Count(ContentMap node, int depth)
    {
        if (depth > 64) return 1;
        int n = 1;
        if (ContentFile.Get(node, "prefab") is ContentScalar { Value: var name })
        {
            if (!prefabSizes.TryGetValue(name, out int size))
            {
                // A provisional size, entered before the recursion so that a prefab containing
                // itself finds it and stops. The real loop error comes from ExpandPrefab.
                prefabSizes[name] = 1;
                var pf = library.PrefabFile(name);
                var root = pf?.Root != null && ContentFile.Get(pf.Root, "objects") is ContentList { Children.Count: 1 } s ? s.Children[0] as ContentMap : null;
                size = root == null ? 1 : Count(root, depth + 1);
                prefabSizes[name] = size;
            }
            n = size;
        }
        if (ContentFile.Get(node, "children") is ContentList kids)
            foreach (var k in kids.Children)
                if (k is ContentMap km) n += Count(km, depth + 1);
        return n;
    }

    // ------------------------------------------------------------------ objects

    static string PathUnder(Transform? parent, string name) => parent == null ? "/" + name : "/" + parent.Path + "/" + name;

    static string? Scalar(ContentNode? n) => (n as ContentScalar)?.Value;

    /// <summary>
    /// The children of the object being made, reused for each object. Process empties it onto the
    /// stack before it returns, so nothing may keep hold of it.
    /// </summary>
    readonly List<Item> kids;

    /// <summary>Creates the object of one entry (or expands a prefab entry); true when an object was made.</summary>
    bool Process(Item it)
    {
        var f = it.File;
        var node = it.Node;
        if (ContentFile.Get(node, "prefab") is { } prefabNode)
        {
            Section("build: prefab instances expanded");
            ExpandPrefab(it, prefabNode);
            return false;
        }
        Section("build: objects");

        // An instance's name wins over its prefab's, an outer instance's over an inner one's.
        ContentNode? nameNode = ContentFile.Get(node, "name");
        var nameFile = f;
        for (int i = it.Outer.Length - 1; i >= 0; i--)
            if (ContentFile.Get(it.Outer[i].Node, "name") is { } n) { nameNode = n; nameFile = it.Outer[i].File; }
        string? name = Scalar(nameNode);
        if (HasUnknownKeys(node, ObjectKeys)) CheckKeys(f, node, ObjectKeys, PathUnder(it.Parent, name ?? "?"), "an object");
        if (nameNode == null)
        {
            Error(f, node, PathUnder(it.Parent, "?"), "missing name");
            name = "?";
        }
        else if (name == null || !ContentPaths.IsValidName(name))
        {
            Error(nameFile, nameNode, PathUnder(it.Parent, name ?? "?"), $"bad name \"{name}\": a name is not empty and has no '/' or ':'");
            name ??= "?";
        }
        else if (!names.Add((it.ParentNo, name)))
            Error(nameFile, nameNode, PathUnder(it.Parent, name), $"duplicate name: another sibling is already named \"{name}\"");

        int components = 1 + ComponentCount(node);
        for (int i = 0; i < it.Outer.Length; i++) components += ComponentCount(it.Outer[i].Node);
        // Only a root is given the scene; a child is created without one and attached to its
        // parent just below.
        var obj = new SceneObject(name, it.Parent == null ? scene : null, components);
        if (it.Parent != null) obj.transform.SetParent(it.Parent, false);
        else
        {
            roots.TryAdd(name, obj);
            if (scene == null) detachedRoots.Add(obj);
        }
        created++;
        // When a prefab's root is itself a prefab instance, several instances share this one
        // object, and each gets it as its root for its overrides.
        foreach (var o in it.Outer) o.Inst.Root = obj;

        // Defaults go after the object's components (the instance's too) and before the instance's overrides.
        Dictionary<string, (ContentFile File, ContentNode Value)>? defaults = null;
        CollectDefaults(f, node, obj, ref defaults);
        for (int i = it.Outer.Length - 1; i >= 0; i--) CollectDefaults(it.Outer[i].File, it.Outer[i].Node, obj, ref defaults);
        // One set for the whole load: a component is written only on its own object.
        written = defaults != null ? scratch.Written : null;

        // Cleared once per object and not per layer. If the prefab and its instance both list the
        // same component type, the instance's entry finds the prefab's component claimed and adds
        // a second one; changing the first takes "overrides:".
        claimed.Clear();
        // The prefab's own values go first, then the instances from the innermost outwards, so the
        // outermost value of a property is written last and stays.
        ApplyProps(f, node, obj);
        ApplyComponents(f, node, obj);
        for (int i = it.Outer.Length - 1; i >= 0; i--)
        {
            ApplyProps(it.Outer[i].File, it.Outer[i].Node, obj);
            ApplyComponents(it.Outer[i].File, it.Outer[i].Node, obj);
        }
        // Pushed before the children, so it is popped only after the whole subtree is made. It
        // still runs before the overrides of the instance, which lie deeper in the stack.
        if (defaults != null) work.Push(new Item { Post = After.Defaults, Obj = obj, Defaults = defaults, Written = written });
        written = null;

        kids.Clear();
        // Here created is the number of this object, since no other has been made after it. The
        // prefab's own children come first, then those added by the instances, from the innermost
        // outwards.
        if (ContentFile.Get(node, "children") is { } ch) AddObjectItems(f, ch, obj.transform, created, kids, it.Prefabs);
        for (int i = it.Outer.Length - 1; i >= 0; i--)
            if (ContentFile.Get(it.Outer[i].Node, "children") is { } och)
                AddObjectItems(it.Outer[i].File, och, obj.transform, created, kids, it.Prefabs);
        if (kids.Count > 0) obj.transform.ReserveChildren(kids.Count);
        for (int i = kids.Count - 1; i >= 0; i--) work.Push(kids[i]);
        return true;
    }

    static int ComponentCount(ContentMap node) => ContentFile.Get(node, "components") is ContentList list ? list.Children.Count : 0;

    /// <summary>
    /// Replaces an instance entry by the root entry of its prefab, under the same parent and parent
    /// number, because the instance adds no object of its own. On an error nothing is pushed, so
    /// the instance is left out together with its children and overrides.
    /// </summary>
    void ExpandPrefab(Item it, ContentNode prefabNode)
    {
        var f = it.File;
        var node = it.Node;
        string? prefab = Scalar(prefabNode);
        // The instance's path, put together only for an error (a load expands hundreds of instances).
        var parent = it.Parent;
        string Path() => PathUnder(parent, Scalar(ContentFile.Get(node, "name")) ?? prefab ?? "?");
        if (HasUnknownKeys(node, InstanceKeys)) CheckKeys(f, node, InstanceKeys, Path(), "a prefab instance");
        if (string.IsNullOrEmpty(prefab) || !ContentPaths.IsValidName(prefab))
        {
            Error(f, prefabNode, Path(), "prefab: expects a prefab name (prefabs/NAME.yaml)");
            return;
        }
        // Prefabs holds the names being expanded around this entry. If A contains B and B contains
        // A, the second A finds itself in [A, B] and is refused, which keeps the work stack from
        // growing forever.
        if (Array.IndexOf(it.Prefabs, prefab) >= 0)
        {
            Error(f, prefabNode, Path(), $"prefab \"{prefab}\" contains itself");
            return;
        }
        var pf = library.PrefabFile(prefab);
        if (pf == null)
        {
            Error(f, prefabNode, Path(), $"unknown prefab \"{prefab}\" (no prefabs/{prefab}.yaml)" + ContentNames.Hint(prefab, library.PrefabNames));
            return;
        }
        var root = PrefabRoot(pf);
        if (root == null) return;
        var inst = new Instance();
        // Must be pushed before the prefab's root so that it runs after that whole subtree,
        // defaults included. With nested instances the inner overrides run first and the outer
        // ones can replace their values.
        work.Push(new Item { Post = After.Overrides, File = f, Node = node, Inst = inst });
        work.Push(new Item(pf, root, it.Parent, it.ParentNo, [.. it.Prefabs, prefab]) { Outer = [.. it.Outer, (f, node, inst)] });
    }

    /// <summary>
    /// Writes the plain properties of one entry. Keys that are not handled here are passed over,
    /// because unknown ones were already reported. A value of the wrong kind leaves the property as
    /// it was.
    /// </summary>
    void ApplyProps(ContentFile f, ContentMap node, SceneObject obj)
    {
        var site = new ValueSite(f, obj);
        foreach (var (k, v) in node.Children)
        {
            var key = Scalar(k);
            var fs = site.ForField(null, key ?? "");
            switch (key)
            {
                case "tag":
                    var t = Value(v, typeof(string), fs, Slot.None);
                    if (t is string { Length: > 0 } tag) obj.tag = tag;
                    else if (t != Failed) Error(f, v, site.Path, "tag: expects a tag name");
                    break;
                case "active":
                    if (Value(v, typeof(bool), fs, Slot.None) is bool a) obj.SetActive(a);
                    break;
                case "layer":
                    if (Value(v, typeof(int), fs, Slot.None) is int l) obj.layer = l;
                    break;
                case "at":
                    // Only noted here, since the spot may not exist yet. The path names an object,
                    // so one with a ':' is refused.
                    if (v is ContentScalar { Value: var at } sc && ContentPaths.LooksLikePath(at) && !at.Contains(':')) placements[obj] = (f, sc);
                    else Error(f, v, site.Path, "at: expects the path of the object to stand at (\"/Environment/House/Spots/Kitchen\", \"../Spot\")");
                    break;
                case "position":
                    if (Value(v, typeof(Vector3), fs, Slot.None) is Vector3 p) obj.transform.localPosition = p;
                    break;
                case "rotation":
                    if (Value(v, typeof(Quaternion), fs, Slot.None) is Quaternion q) obj.transform.localRotation = q;
                    break;
                case "scale":
                    if (Value(v, typeof(Vector3), fs, Slot.None) is Vector3 s) obj.transform.localScale = s;
                    break;
            }
        }
    }

    /// <summary>
    /// Puts an "at:" object on its spot: the spot's world position and heading, with the object's own
    /// position and rotation as an offset in the spot's frame. A spot that is itself placed goes first.
    /// </summary>
    void Place(SceneObject obj, HashSet<SceneObject> placing)
    {
        if (!placements.TryGetValue(obj, out var entry)) return;
        var path = "/" + obj.transform.Path;
        // An object that is in both placing and placements is still being worked on, so meeting it
        // again means a loop. With A at B and B at A, placing A starts B, which comes back to A: A
        // is reported and dropped, B is put at A's present pose, and A stays where it was.
        if (!placing.Add(obj))
        {
            Error(entry.File, entry.Path, path, $"at: \"{entry.Path.Value}\" leads back to this object");
            placements.Remove(obj);
            return;
        }
        var spot = ContentPaths.Find(entry.Path.Value, obj, findRoot, out var why);
        if (spot == null || spot.transform.IsChildOf(obj.transform))
        {
            Error(entry.File, entry.Path, path, spot == null ? $"at: no object \"{entry.Path.Value}\": {why}" : $"at: \"{entry.Path.Value}\" is the object itself or inside it");
            placements.Remove(obj);
            return;
        }
        // The spot (or a parent of it) may be waiting for its own place.
        for (var t = spot.transform; t != null; t = t.parent) Place(t.gameObject, placing);
        // The entry is gone when the recursion above found a loop through this object; it then
        // keeps its pose.
        if (!placements.Remove(obj)) return;
        // Both local values must be read before the world pose is written, as that changes them.
        var offset = obj.transform.localPosition;
        var turn = obj.transform.localRotation;
        var r = spot.transform.rotation;
        // The offset is turned by the spot's rotation but not scaled. For a spot at (10, 0, 0)
        // turned 90 degrees about Y, an offset of (0, 0, 2) becomes (2, 0, 0) and the object
        // stands at (12, 0, 0).
        obj.transform.position = spot.transform.position + Vector3.Transform(offset, r);
        // The object's own turn is applied first, then the spot's. Normalizing keeps rounding in
        // the product from leaving a rotation that is not of unit length.
        obj.transform.rotation = Quaternion.Normalize(r * turn);
    }

    /// <summary>
    /// Merges the defaults of one entry into the map, where a later call replaces equal keys, so
    /// Process calls it from the innermost layer to the outermost. The map is created only for a
    /// first valid key; null therefore means that nothing has to be tracked or applied.
    /// </summary>
    void CollectDefaults(ContentFile f, ContentMap node, SceneObject obj, ref Dictionary<string, (ContentFile File, ContentNode Value)>? into)
    {
        if (ContentFile.Get(node, "defaults") is not { } d || ContentFile.IsNull(d)) return;
        if (d is not ContentMap map)
        {
            Error(f, d, "/" + obj.transform.Path, "defaults: expects a mapping of field: value");
            return;
        }
        foreach (var (k, v) in map.Children)
            if (Scalar(k) is { Length: > 0 } key) (into ??= new())[key] = (f, v);
            else Error(f, k, "/" + obj.transform.Path, "defaults: a field name must be a plain name");
    }

    /// <summary>
    /// "defaults:" fill a field of that name on each of the object's components that has one and whose
    /// content did not set it (a prefab's way to say "every task on me stands at ./Spot").
    /// </summary>
    void ApplyDefaults(SceneObject obj, Dictionary<string, (ContentFile File, ContentNode Value)> defaults, HashSet<(Component, string)> written)
    {
        foreach (var c in obj.Components)
            foreach (var (key, (file, value)) in defaults)
                if (ContentMembers.Of(c.GetType()).TryGetValue(key, out var m) && written.Add((c, key)))
                    SetMember(c, m, value, new ValueSite(file, obj));
    }

    /// <summary>
    /// Adds the components of one entry in list order and sets their fields. An entry is either a
    /// bare type name or a mapping with a single key; a bad entry is reported and the others still
    /// apply.
    /// </summary>
    void ApplyComponents(ContentFile f, ContentMap node, SceneObject obj)
    {
        if (ContentFile.Get(node, "components") is not { } list || ContentFile.IsNull(list)) return;
        var site = new ValueSite(f, obj);
        if (list is not ContentList seq)
        {
            Error(f, list, site.Path, "components: expects a list of \"- TypeName: {fields}\"");
            return;
        }
        foreach (var entry in seq.Children)
        {
            ContentNode typeNode;
            ContentNode? fields;
            if (entry is ContentScalar) { typeNode = entry; fields = null; }
            else if (entry is ContentMap { Children.Count: 1 } one) { (typeNode, fields) = one.Children.First(); }
            else
            {
                Error(f, entry, site.Path, "a component is \"- TypeName: {fields}\" (one type per entry)");
                continue;
            }
            string? typeName = Scalar(typeNode);
            Section("build: type lookup");
            var type = typeName == null ? null : library.Types.Resolve(typeName, typeof(Component), out var err) ?? Fail(f, typeNode, site.Path, err!);
            Section("build: components added");
            if (type == null) continue;
            var comp = AddComponent(f, typeNode, obj, type);
            Section("build: fields set");
            if (comp == null || fields == null || ContentFile.IsNull(fields)) continue;
            if (fields is not ContentMap fm)
            {
                Error(f, fields, site.Path, $"the fields of {type.Name} are a mapping (field: value)");
                continue;
            }
            foreach (var (k, v) in fm.Children)
            {
                // Noted before the value is set, so a field whose value turns out to be wrong is
                // not filled by a default either.
                if (written != null && Scalar(k) is { } key) written.Add((comp, key));
                SetMember(comp, k, v, site);
            }
        }
        Section("build: objects");
    }

    /// <summary>
    /// Reports and returns null, so that a failed type lookup can be handled inside one expression.
    /// </summary>
    Type? Fail(ContentFile f, ContentNode node, string? path, string message)
    {
        Error(f, node, path, message);
        return null;
    }

    // The components the content has listed on the object being made; one a RequireComponent
    // added on its own is taken over by the first entry of its type instead of being doubled.
    readonly List<Component> claimed = new();

    /// <summary>
    /// Remembers for each type whether it has a public parameterless constructor, shared by all
    /// loads so that the reflection lookup is not repeated.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Constructible = new();

    Component? AddComponent(ContentFile f, ContentNode at, SceneObject obj, Type type)
    {
        // The object's transform exists from the start, so listing it sets fields on that one and
        // adds nothing.
        if (type == typeof(Transform) || type == obj.transform.GetType()) return obj.transform;
        foreach (var c in obj.Components)
            if (c.GetType() == type && !claimed.Contains(c))
            {
                claimed.Add(c);
                return c;
            }
        if (!Constructible.GetOrAdd(type, static t => t.GetConstructor(Type.EmptyTypes) != null))
        {
            Error(f, at, "/" + obj.transform.Path, $"{type.Name} has no parameterless constructor");
            return null;
        }
        try
        {
            var c = obj.AddComponent(type);
            claimed.Add(c);
            return c;
        }
        catch (Exception e)
        {
            // A constructor called through reflection has its exception wrapped; the inner one
            // carries the message that helps the content's author.
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Error(f, at, "/" + obj.transform.Path, $"cannot create {type.Name}: {inner.Message}");
            return null;
        }
    }

    /// <summary>
    /// Applies an instance's overrides once its subtree and defaults are done. Root is still null
    /// when the prefab's root was itself an instance that could not be expanded; that error is
    /// already reported, so nothing more is said.
    /// </summary>
    void ApplyOverrides(ContentFile f, ContentMap node, Instance inst)
    {
        if (ContentFile.Get(node, "overrides") is not { } ov || ContentFile.IsNull(ov) || inst.Root == null) return;
        var rootPath = "/" + inst.Root.transform.Path;
        if (ov is not ContentMap map)
        {
            Error(f, ov, rootPath, "overrides: expects a mapping of \"child/path:Component.field\": value");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            string? key = Scalar(k);
            // In "Arm/Hand:Light.color" the colon is at 8 and the dot at 14. The dot is searched
            // from the colon on, so dots in object names do no harm. Requiring it at least two
            // places after the colon rejects an empty component name as well as a missing dot, and
            // a dot at the very end means an empty field name.
            int colon = key?.IndexOf(':') ?? -1;
            int dot = colon < 0 ? -1 : key!.IndexOf('.', colon);
            if (key == null || colon < 0 || dot < colon + 2 || dot == key.Length - 1)
            {
                Error(f, k, rootPath, $"override \"{key}\": write \"child/path:Component.field\" (\"\" path = the prefab root)");
                continue;
            }
            string objPath = key[..colon];
            var target = objPath.Length == 0 ? inst.Root : inst.Root.transform.Find(objPath)?.gameObject;
            if (target == null)
            {
                Error(f, k, rootPath, $"override \"{key}\": the instance has no child \"{objPath}\"");
                continue;
            }
            var targetPath = "/" + target.transform.Path;
            string compName = key[(colon + 1)..dot];
            var type = library.Types.Resolve(compName, typeof(Component), out var err);
            if (type == null) { Error(f, k, targetPath, $"override \"{key}\": {err}"); continue; }
            object? holder = target.GetComponent(type);
            if (holder == null) { Error(f, k, targetPath, $"override \"{key}\": {targetPath} has no {type.Name}"); continue; }
            var chain = key[(dot + 1)..].Split('.');
            ContentMember? member = null;
            // Follows the field names down to the object that holds the last one. For "body.mass",
            // body is read and becomes the holder, and mass is the member set after the loop. A
            // null holder marks a failure that is already reported.
            for (int i = 0; i < chain.Length && holder != null; i++)
            {
                var ht = holder.GetType();
                if (!ContentMembers.Of(ht).TryGetValue(chain[i], out member))
                {
                    Error(f, k, targetPath, $"override \"{key}\": " + (ContentMembers.IsReadOnly(ht, chain[i]) ? $"{ht.Name}.{chain[i]} is read-only" : $"{ht.Name} has no field \"{chain[i]}\"" + ContentNames.Hint(chain[i], ContentMembers.Of(ht).Keys)));
                    holder = null;
                    break;
                }
                if (i == chain.Length - 1) break;
                var inner = member.Get(holder);
                // A struct is refused because reading it gives a boxed copy, and a write to that
                // would be lost. Components, scene objects and assets are refused because they are
                // objects in their own right, which the override would change through a mere
                // reference.
                if (inner == null || inner.GetType().IsValueType || inner is Component or SceneObject or Asset)
                {
                    Error(f, k, targetPath, $"override \"{key}\": {ht.Name}.{chain[i]} is not a record that holds fields");
                    holder = null;
                    break;
                }
                holder = inner;
            }
            if (holder != null && member != null) SetMember(holder, member, v, new ValueSite(f, target));
        }
    }
}
