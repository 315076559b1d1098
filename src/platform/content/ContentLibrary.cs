using System.Collections.Concurrent;
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// The game's content folder: scenes, included level files, prefabs and assets, as FORMAT.md in that
/// folder describes them. As a scene provider it builds content/scenes/NAME.yaml for SceneManager.
/// Files are parsed on a worker thread and cached; objects are created on the calling thread.
/// </summary>
public sealed class ContentLibrary : ISceneProvider
{
    readonly ConcurrentDictionary<string, Lazy<ContentFile>> files = new();
    readonly Dictionary<string, string> scenes = new();
    readonly Dictionary<string, string> prefabs = new();
    readonly string parentOfRoot;
    readonly object assetGate = new();
    List<ContentError>? assetErrors;

    /// <summary>The content folder (absolute).</summary>
    public string Root { get; }
    public ContentTypes Types { get; } = new();
    readonly AssetRegistry assets = new();

    /// <summary>The named assets: content/assets/*.yaml (read on first use), registered ones and built-ins.</summary>
    public AssetRegistry Assets { get { EnsureAssets(); return assets; } }

    /// <summary>The registry without reading the asset files; used while they are being read.</summary>
    internal AssetRegistry AssetsLoading => assets;

    /// <summary>Makes an assembly's component and asset classes known to every library (the game's, at start).</summary>
    public static void RegisterAssembly(Assembly assembly) => ContentTypes.RegisterGlobal(assembly);

    /// <summary>Makes an assembly's classes known to this library only.</summary>
    public void AddAssembly(Assembly assembly) => Types.Add(assembly);

    /// <param name="root">The content folder; when null it is found with <see cref="FindRoot"/>.</param>
    public ContentLibrary(string? root = null)
    {
        if (root != null && !Directory.Exists(root)) throw new DirectoryNotFoundException($"Content folder \"{root}\" does not exist.");
        Root = Path.GetFullPath(root ?? FindRoot() ??
            throw new DirectoryNotFoundException($"No content folder found above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}."));
        Root = Path.TrimEndingDirectorySeparator(Root);
        parentOfRoot = Path.GetDirectoryName(Root) ?? Root;
        Index(Path.Combine(Root, "scenes"), scenes, "scene");
        Index(Path.Combine(Root, "prefabs"), prefabs, "prefab");
        var assetDir = Path.Combine(Root, "assets");
        assetFiles = Directory.Exists(assetDir)
            ? Directory.GetFiles(assetDir, "*.yaml", SearchOption.AllDirectories).Select(Path.GetFullPath).Order(StringComparer.Ordinal).ToArray()
            : [];
    }

    readonly string[] assetFiles;

    // Two files of one name in different subfolders; every load reports them.
    readonly List<ContentError> indexErrors = new();

    // Subfolders only sort the files: prefabs/characters/mother.yaml is the prefab "mother".
    void Index(string dir, Dictionary<string, string> into, string what)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            var full = Path.GetFullPath(f);
            if (into.TryGetValue(name, out var first))
                indexErrors.Add(new ContentError(DisplayName(full), 1, null,
                    $"{what} name \"{name}\" is taken by {DisplayName(first)}; names are unique across subfolders"));
            else into[name] = full;
        }
    }

    /// <summary>
    /// The nearest "content" folder walking up from the program's folder (the desktop build copies
    /// content/ beside the binary), then from the working directory.
    /// </summary>
    public static string? FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(c)) return c;
            }
        }
        return null;
    }

    public IReadOnlyCollection<string> SceneNames => scenes.Keys;
    public IReadOnlyCollection<string> PrefabNames => prefabs.Keys;

    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>
    /// Forgets parsed scene, level and prefab files, so edited ones are read again on the next load
    /// (assets stay as first read). Parsed files are kept otherwise (about seven times their text in
    /// memory), so reloading a scene only builds it.
    /// </summary>
    public void ClearCache()
    {
        Interlocked.Increment(ref generation);
        files.Clear();
        readAhead.Clear();
        SceneSizes.Clear();
    }

    /// <summary>The number of objects each scene file (as read) makes, for a load's progress.</summary>
    internal readonly ConcurrentDictionary<ContentFile, int> SceneSizes = new();

    int generation;

    // Scenes whose files were all read ahead since the cache was last cleared: walking every file
    // again to find nothing new cost a reload 10 ms. A file that appears later is read when built.
    readonly ConcurrentDictionary<string, bool> readAhead = new();

    // ------------------------------------------------------------------ building

    public IEnumerable<float> Build(string name, Scene scene)
    {
        if (!scenes.TryGetValue(name, out var full)) throw new ArgumentException($"Unknown scene \"{name}\" (no scenes/{name}.yaml in {Root}).");
        var prof = scene.engine?.Profile;
        long t = prof?.Mark() ?? 0;
        var prefetch = readAhead.ContainsKey(full) ? Task.CompletedTask : Task.Run(() => ParseAhead(full));
        while (!prefetch.IsCompleted)
        {
            prefetch.Wait(2);
            yield return 0f;
        }
        if (prof != null) t = prof.Add("build: files read (waited for)", null, t);
        var errors = new List<ContentError>(indexErrors.Concat(EnsureAssets()));
        if (prof != null) prof.Add("build: assets", null, t);
        var build = new ContentBuild(this, scene, errors);
        foreach (var p in build.BuildScene(FileAt(full), name))
            yield return 0.05f + 0.95f * p;
        if (errors.Count > 0) throw new ContentException(Sorted(errors));
    }

    static List<ContentError> Sorted(List<ContentError> errors) =>
        errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();

    /// <summary>Builds a scene completely into a new scene that is not live; throws <see cref="ContentException"/> on errors.</summary>
    public Scene LoadScene(string name)
    {
        var scene = new Scene(name);
        foreach (var _ in Build(name, scene)) { }
        return scene;
    }

    /// <summary>
    /// Makes an instance of prefabs/NAME.yaml under <paramref name="parent"/>, or at the root of the
    /// active scene. Absolute paths in it point into the live scene.
    /// </summary>
    public SceneObject Instantiate(string prefab, Transform? parent = null)
    {
        if (!prefabs.TryGetValue(prefab, out var full)) throw new ArgumentException($"Unknown prefab \"{prefab}\" (no prefabs/{prefab}.yaml).");
        if (!files.ContainsKey(full)) ParseAhead(full);
        var errors = new List<ContentError>(indexErrors.Concat(EnsureAssets()));
        var build = new ContentBuild(this, null, errors);
        var obj = build.BuildPrefab(prefab, FileAt(full));
        if (errors.Count > 0 || obj == null) throw new ContentException(Sorted(errors));
        if (parent != null) obj.transform.SetParent(parent, false);
        else Engine.Current.ActiveScene.AddRoot(obj);
        return obj;
    }

    List<ContentError> EnsureAssets()
    {
        lock (assetGate)
        {
            if (assetErrors != null) return assetErrors;
            return assetErrors = assets.LoadDeclared(this, assetFiles.Select(FileAt).ToList());
        }
    }

    /// <summary>
    /// Starts reading a scene's files and the asset files on a worker, so a build that follows
    /// (on any thread) finds them parsed and its assets declared. Problems are left for the build
    /// to report.
    /// </summary>
    public void Prefetch(string scene)
    {
        if (!scenes.TryGetValue(scene, out var full)) return;
        Task.Run(() =>
        {
            try { ParseAhead(full); EnsureAssets(); }
            catch (Exception e) { Log.Info($"Reading ahead for scene \"{scene}\" stopped ({e.Message}); it is read when built."); }
        });
    }

    /// <summary>Parses a scene's files ahead (on a worker): its includes, the prefabs it names, the asset files.</summary>
    void ParseAhead(string full)
    {
        if (readAhead.ContainsKey(full)) return;
        int gen = Volatile.Read(ref generation);
        // Each file is read as soon as a file read before it names it, on whichever workers are free:
        // reading wave by wave held every file back behind the slowest one of the wave before.
        var seen = new ConcurrentDictionary<string, bool>();
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
        using var left = new CountdownEvent(1);
        Queue(full);
        if (assetErrors == null) foreach (var a in assetFiles) Queue(a);
        left.Signal();
        left.Wait();
        failed?.Throw();

        void Queue(string path)
        {
            if (!seen.TryAdd(path, true) || !(files.ContainsKey(path) || File.Exists(path))) return;
            left.AddCount();
            ThreadPool.UnsafeQueueUserWorkItem(_ => Read(path), null);
        }

        void Read(string path)
        {
            try
            {
                var file = FileAt(path);
                if (file.Root == null) return;
                var next = new List<string>();
                Walk(file.Root, next);
                foreach (var n in next) Queue(n);
            }
            catch (Exception e) { Interlocked.CompareExchange(ref failed, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e), null); }
            finally { left.Signal(); }
        }
        if (gen == Volatile.Read(ref generation)) readAhead[full] = true;

        void Walk(ContentNode node, List<string> todo)
        {
            switch (node)
            {
                case ContentMap m:
                    foreach (var (k, v) in m.Children)
                    {
                        var key = (k as ContentScalar)?.Value;
                        if (key == "prefab" && v is ContentScalar { Value: var p } && prefabs.TryGetValue(p, out var pf)) todo.Add(pf);
                        else if (key == "include")
                        {
                            IEnumerable<ContentNode> inc = v is ContentList q ? q.Children : [v];
                            foreach (var i in inc)
                                if (i is ContentScalar { Value: var rel } && IncludedFiles(rel) is { } fs) todo.AddRange(fs);
                        }
                        else if (key is "objects" or "children") Walk(v, todo);
                    }
                    break;
                case ContentList s:
                    foreach (var c in s.Children) Walk(c, todo);
                    break;
            }
        }
    }

    // ------------------------------------------------------------------ files

    /// <summary>The absolute path of a path relative to the content folder, or null if it leaves the folder.</summary>
    internal string? ContentPath(string relative)
    {
        if (Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The files an include entry names: one path, or a pattern with <c>*</c> in its file name
    /// ("levels/level*.yaml"), which takes every matching file of that folder in name order, so a
    /// new file joins without editing the including one. Null when it leaves the content folder.
    /// </summary>
    internal List<string>? IncludedFiles(string relative)
    {
        if (ContentPath(relative) is not { } full) return null;
        var name = Path.GetFileName(full);
        if (!name.Contains('*')) return [full];
        var dir = Path.GetDirectoryName(full)!;
        if (dir.Contains('*') || !Directory.Exists(dir)) return [];
        var ext = Path.GetExtension(name);
        var found = Directory.GetFiles(dir, name).Where(f => Path.GetExtension(f) == ext).ToList();
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    internal ContentFile FileAt(string fullPath) =>
        files.GetOrAdd(fullPath, p => new Lazy<ContentFile>(() => ContentFile.Parse(p, DisplayName(p)))).Value;

    internal ContentFile? PrefabFile(string name) => prefabs.TryGetValue(name, out var full) ? FileAt(full) : null;

    string DisplayName(string full) => Path.GetRelativePath(parentOfRoot, full).Replace('\\', '/');
}
