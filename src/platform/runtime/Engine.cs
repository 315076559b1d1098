using System.Diagnostics;
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// The component engine: owns the scenes, the clock, delayed calls and timed sequences,
/// and runs one frame at a time. One engine is current at a time.
/// </summary>
public sealed class Engine
{
    static Engine? current;
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static Engine? CurrentOrNull => current;

    public Clock Clock { get; } = new();
    public DelayedCalls Delayed { get; }
    public CoroutineRunner Coroutines { get; }
    public InputState Input { get; } = new();
    public SceneManagerCore Scenes { get; }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Exceptions thrown by game code; logged, counted, and rethrown when <see cref="RethrowErrors"/>.</summary>
    public int ErrorCount { get; private set; }
    public Exception? LastError { get; private set; }
    public bool RethrowErrors { get; set; }

    /// <summary>When set, the frame's time is added up by section here (benchmarks only).</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// Whether anything draws this engine's scenes. A run without a window turns it off, so work
    /// that only feeds the picture (melting people's smooth bodies and hair) is left undone; the
    /// game's state is the same either way.
    /// </summary>
    public bool Draws { get; set; } = true;

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; set; }

    readonly List<Component> updaters = new(), fixedUpdaters = new(), lateUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<(double due, SceneObject? obj, Component? comp)> pendingDestroy = new();
    readonly List<EngineSystem> systems = new();
    // A snapshot the frame walks, so systems added during a frame start with the next one.
    EngineSystem[] systemArray = [];
    // The systems that keep lists of components, told of every one that comes and goes.
    IComponentWatcher[] watchers = [];
    readonly Dictionary<Type, EngineSystem> systemByType = new();

    public Engine()
    {
        current = this;
        Delayed = new DelayedCalls(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManagerCore(this);
        PersistentScene = new Scene("DontDestroyOnLoad") { engine = this, isLive = true };
        ActiveScene = new Scene("Untitled") { engine = this, isLive = true };
    }

    /// <summary>Makes this engine the one the static facades (Time, Input, Find) talk to.</summary>
    public void MakeCurrent() => current = this;

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        systemByType[typeof(T)] = sys;
        systems.Add(sys);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemArray = systems.ToArray();
        watchers = systems.OfType<IComponentWatcher>().ToArray();
        if (sys is IComponentWatcher w)
            foreach (var c in registered) if (c.registered) w.Registered(c);
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame's logic: starts, physics steps, updates, delayed calls, sequences, late updates.</summary>
    public void Tick(float realDelta)
    {
        current = this;
        var prof = Profile;
        long t = prof?.Mark() ?? 0;
        Input.BeginFrame();
        Clock.Advance(realDelta);
        Scenes.StepBackgroundLoad();
        RunStarts();
        if (prof != null) { prof.Frames++; t = prof.Add("starts and loads", null, t); }
        int steps = 0;
        while (Clock.fixedAccumulator + Clock.Epsilon >= Clock.FixedStep && steps < 8)
        {
            Clock.fixedAccumulator -= Clock.FixedStep;
            steps++;
            ForEach(fixedUpdaters, Callback.FixedUpdate);
            RunSystems(Callback.FixedUpdate);
            if (prof != null) t = prof.Mark();
            Coroutines.Resume(CoroutineRunner.Phase.Fixed);
            if (prof != null) prof.Add("sequences (fixed)", null, t);
        }
        if (steps == 8) Clock.fixedAccumulator = 0;
        if (prof != null) t = prof.Mark();
        RunStarts();
        if (prof != null) prof.Add("starts and loads", null, t);
        ForEach(updaters, Callback.Update);
        if (prof != null) t = prof.Mark();
        Delayed.RunDue();
        if (prof != null) t = prof.Add("delayed calls", null, t);
        Coroutines.Resume(CoroutineRunner.Phase.Update);
        if (prof != null) prof.Add("sequences", null, t);
        RunSystems(Callback.Update);
        ForEach(lateUpdaters, Callback.LateUpdate);
        RunSystems(Callback.LateUpdate);
    }

    enum Callback { Update, FixedUpdate, LateUpdate }

    static string NameOf(Callback c) => c switch
    {
        Callback.Update => "Update",
        Callback.FixedUpdate => "FixedUpdate",
        _ => "LateUpdate",
    };

    static string SystemPart(Callback c) => c switch
    {
        Callback.Update => "system Update",
        Callback.FixedUpdate => "system FixedUpdate",
        _ => "system LateUpdate",
    };

    void RunSystems(Callback which)
    {
        var prof = Profile;
        foreach (var s in systemArray)
        {
            long t = prof?.Mark() ?? 0;
            try
            {
                switch (which)
                {
                    case Callback.Update: s.Update(); break;
                    case Callback.FixedUpdate: s.FixedStep(Clock.FixedStep); break;
                    default: s.LateUpdate(); break;
                }
            }
            catch (Exception e) when (!RethrowErrors) { SystemFailed(s, e); }
            prof?.Add(SystemPart(which), s.GetType(), t);
        }
    }

    /// <summary>After drawing: end-of-frame sequences, destruction and scene replacement.</summary>
    public void EndFrame()
    {
        var prof = Profile;
        long t = prof?.Mark() ?? 0;
        Coroutines.Resume(CoroutineRunner.Phase.EndOfFrame);
        ProcessDestroys();
        Scenes.ApplyPendingLoad();
        CompactRegistry();
        prof?.Add("end of frame", null, t);
    }

    /// <summary>Tick and EndFrame together, for hosts that draw nothing.</summary>
    public void Step(float realDelta) { Tick(realDelta); EndFrame(); }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        var prof = Profile;
        foreach (var c in batch)
        {
            if (c.started || c.destroyed) continue;
            if (!c.isActiveAndEnabled) continue; // re-queued when enabled again
            c.started = true;
            long t = prof?.Mark() ?? 0;
            Call(c, Life.Start);
            prof?.Add("Start", c.GetType(), t);
        }
    }

    // Set while a list of updaters is walked, so a scene swap from inside a callback leaves the lists in place.
    bool walking;

    void ForEach(List<Component> list, Callback which)
    {
        var prof = Profile;
        int n = list.Count;
        bool outer = !walking;
        walking = true;
        try { Walk(list, which, n, prof); }
        finally { if (outer) walking = false; }
    }

    void Walk(List<Component> list, Callback which, int n, FrameProfile? prof)
    {
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.registered || !c.started || !c.enabledCalled) continue;
            long t = prof?.Mark() ?? 0;
            // Called directly, not through a delegate: this runs for every component every frame.
            try
            {
                switch (which)
                {
                    case Callback.Update: c.Update(); break;
                    case Callback.FixedUpdate: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Failed(c, NameOf(which), e); }
            prof?.Add(NameOf(which), c.GetType(), t);
        }
    }

    enum Life { Start, Awake, OnEnable, OnDisable, OnDestroy }

    // A lifecycle call without a new delegate each time: a scene swap makes tens of thousands.
    void Call(Component c, Life which)
    {
        try
        {
            switch (which)
            {
                case Life.Start: c.Start(); break;
                case Life.Awake: c.Awake(); break;
                case Life.OnEnable: c.OnEnable(); break;
                case Life.OnDisable: c.OnDisable(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Failed(c, which.ToString(), e); }
    }

    internal bool Guard(Component c, string what, Action a)
    {
        try { a(); return true; }
        catch (Exception e) { Failed(c, what, e); return false; }
    }

    /// <summary>A component's callback threw: logged and counted, and rethrown when <see cref="RethrowErrors"/>.</summary>
    internal void Failed(Component c, string what, Exception e)
    {
        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        ErrorCount++;
        LastError = inner;
        Log.Error($"{c} {what}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
        if (RethrowErrors) throw new EngineCallbackException($"{c} {what} failed: {inner.Message}", inner);
    }

    void GuardSystem(EngineSystem s, Action a)
    {
        try { a(); }
        catch (Exception e) when (!RethrowErrors) { SystemFailed(s, e); }
    }

    void SystemFailed(EngineSystem s, Exception e)
    {
        ErrorCount++;
        LastError = e;
        Log.Error($"{s.GetType().Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ---------------------------------------------------------------- lifecycle bookkeeping

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool late)> OverrideCache = new();

    static (bool, bool, bool) Overrides(Type t) => OverrideCache.GetOrAdd(t, static t =>
    {
        bool Has(string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
        return (Has("Update"), Has("FixedUpdate"), Has("LateUpdate"));
    });

    readonly List<Component> registered = new();
    bool registryDirty;

    void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        registered.Add(c);
        var (u, f, l) = Overrides(c.GetType());
        if (u) updaters.Add(c);
        if (f) fixedUpdaters.Add(c);
        if (l) lateUpdaters.Add(c);
        foreach (var w in watchers) w.Registered(c);
    }

    void Unregister(Component c)
    {
        if (!c.registered) return;
        c.registered = false;
        registryDirty = true;
        foreach (var w in watchers) w.Unregistered(c);
    }

    // Removal is lazy so unloading thousands of objects stays linear.
    void CompactRegistry()
    {
        if (!registryDirty) return;
        registryDirty = false;
        DropUnregistered(registered);
        DropUnregistered(updaters);
        DropUnregistered(fixedUpdaters);
        DropUnregistered(lateUpdaters);
    }

    // A plain loop rather than a predicate called for each of the scene's tens of thousands of components.
    static void DropUnregistered(List<Component> list)
    {
        int kept = 0, n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.registered) list[kept++] = c;
        }
        list.RemoveRange(kept, n - kept);
    }

    /// <summary>Every live component of type T, in creation order.</summary>
    public IEnumerable<T> LiveComponents<T>() where T : class
    {
        foreach (var c in registered.ToArray()) if (c is T t && c.registered && !c.destroyed) yield return t;
    }

    internal void OnObjectAdded(SceneObject root)
    {
        var all = subtree;
        subtree = null;
        all ??= new List<SceneObject>();
        root.CollectSubtree(all);
        foreach (var o in all)
            foreach (var c in o.components) Register(c);
        all.Clear();
        subtree = all;
        if (root.activeInHierarchy) Activate(root);
    }

    // A list kept for walking a subtree; taken while in use, so a nested walk makes its own.
    List<SceneObject>? subtree;

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.owner!.activeInHierarchy) ActivateComponent(c);
    }

    void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, Life.Awake);
        }
        if (c.enabled && !c.enabledCalled && !c.destroyed && c.owner!.activeInHierarchy)
        {
            c.enabledCalled = true;
            Call(c, Life.OnEnable);
            if (!c.started) pendingStart.Add(c);
        }
    }

    // Callbacks may add or remove components and children while they are walked, so each list is
    // walked as it was; the copy goes into an array lent from a pool, as a scene swap copies the
    // lists of every object it wakes or puts away.
    static T[] Lend<T>(List<T> list)
    {
        if (list.Count == 0) return [];
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(copy);
        return copy;
    }

    static void GiveBack<T>(T[] copy)
    {
        if (copy.Length > 0) System.Buffers.ArrayPool<T>.Shared.Return(copy, clearArray: true);
    }

    void Activate(SceneObject o)
    {
        int n = o.components.Count;
        var comps = Lend(o.components);
        for (int i = 0; i < n; i++) ActivateComponent(comps[i]);
        GiveBack(comps);
        n = o.transform.children.Count;
        var kids = Lend(o.transform.children);
        for (int i = 0; i < n; i++)
            if (kids[i].gameObject.activeSelf && o.activeInHierarchy) Activate(kids[i].gameObject);
        GiveBack(kids);
    }

    void Deactivate(SceneObject o)
    {
        int n = o.transform.children.Count;
        var kids = Lend(o.transform.children);
        for (int i = 0; i < n; i++)
            if (kids[i].gameObject.activeSelf) Deactivate(kids[i].gameObject);
        GiveBack(kids);
        n = o.components.Count;
        var comps = Lend(o.components);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c.enabledCalled)
            {
                c.enabledCalled = false;
                Call(c, Life.OnDisable);
            }
        }
        GiveBack(comps);
        Coroutines.StopAllOf(o);
    }

    internal void OnActiveChanged(SceneObject o, bool wasActive)
    {
        bool now = o.activeInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(o); else Deactivate(o);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.owner!.activeInHierarchy) return;
        if (c.enabled) ActivateComponent(c);
        else if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Life.OnDisable);
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.destroyed) return;
        pendingDestroy.Add((Clock.time + Math.Max(0f, delay), obj, null));
    }

    internal void Destroy(Component c, float delay)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its object.");
        if (c.destroyed) return;
        pendingDestroy.Add((Clock.time + Math.Max(0f, delay), null, c));
    }

    void ProcessDestroys()
    {
        if (pendingDestroy.Count == 0) return;
        double now = Clock.time + Clock.Epsilon;
        // Most frames nothing is due yet (a destroy waits out its delay): no list, no closure then.
        bool any = false;
        foreach (var p in pendingDestroy) if (p.due <= now) { any = true; break; }
        if (!any) return;
        var due = pendingDestroy.FindAll(p => p.due <= now);
        pendingDestroy.RemoveAll(p => p.due <= now);
        foreach (var (_, obj, comp) in due)
        {
            if (obj != null) DestroyNow(obj);
            else if (comp != null) DestroyComponentNow(comp);
        }
    }

    /// <summary>Destroys at once; used by scene unloads and by the end-of-frame pass.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        if (obj.activeInHierarchy && obj.engine != null) Deactivate(obj);
        var all = subtree;
        subtree = null;
        all ??= new List<SceneObject>();
        obj.CollectSubtree(all);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var o = all[i];
            int n = o.components.Count;
            var comps = Lend(o.components);
            for (int k = 0; k < n; k++)
            {
                var c = comps[k];
                if (c.awoken && !c.destroyed) Call(c, Life.OnDestroy);
                c.destroyed = true;
                Unregister(c);
            }
            GiveBack(comps);
            Delayed.CancelAllOf(o);
            Coroutines.StopAllOf(o);
            o.destroyed = true;
        }
        all.Clear();
        subtree = all;
        if (obj.transform.parent == null && !unloading) obj.scene?.roots.Remove(obj);
        obj.transform.DetachForDestroy();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Call(c, Life.OnDisable); }
        if (c.awoken) Call(c, Life.OnDestroy);
        c.destroyed = true;
        Unregister(c);
        Delayed.Cancel(c, null);
        Coroutines.StopAll(c);
        c.owner?.components.Remove(c);
    }

    // ---------------------------------------------------------------- scenes

    internal void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root.scene == PersistentScene) return;
        root.scene?.roots.Remove(root);
        foreach (var o in root.SelfAndDescendants()) o.scene = PersistentScene;
        PersistentScene.roots.Add(root);
    }

    bool unloading;

    /// <summary>Replaces the active scene with <paramref name="scene"/> (built, not yet live).</summary>
    internal void SwapActiveScene(Scene scene)
    {
        var old = ActiveScene;
        var prof = Profile;
        long t = prof?.Mark() ?? 0;
        foreach (var s in systems.ToArray()) GuardSystem(s, () => s.SceneUnloading(old));
        if (prof != null) t = prof.Add("swap: systems unloading", null, t);
        // The roots leave the old scene's list together at the end instead of one by one from its
        // front (each a shift of the whole list; a scene has a thousand or more); meanwhile the
        // destroyed ones are passed over by the scene's walks.
        unloading = true;
        try { foreach (var r in old.roots.ToArray()) DestroyNow(r); }
        finally { unloading = false; }
        old.roots.RemoveAll(static r => r.destroyed);
        old.isLive = false;
        pendingDestroy.RemoveAll(p => (p.obj?.destroyed ?? false) || (p.comp?.destroyed ?? false));
        // The old scene is let go of now, not at the end of the frame: the new one is about to be
        // woken, and whatever the collector finds still held it copies along with it.
        pendingStart.RemoveAll(static c => c.destroyed);
        if (!walking) CompactRegistry();
        if (prof != null) t = prof.Add("swap: old scene destroyed", null, t);
        ActiveScene = scene;
        scene.engine = this;
        scene.isLive = true;
        foreach (var r in scene.roots.ToArray()) OnObjectAdded(r);
        if (prof != null) t = prof.Add("swap: new scene registered and woken", null, t);
        foreach (var s in systems.ToArray())
        {
            GuardSystem(s, () => s.SceneLoaded(scene));
            if (prof != null) t = prof.Add("swap: system SceneLoaded", s.GetType(), t);
        }
    }

    // ---------------------------------------------------------------- queries

    IEnumerable<SceneObject> LiveObjects()
    {
        foreach (var o in ActiveScene.AllObjects()) yield return o;
        foreach (var o in PersistentScene.AllObjects()) yield return o;
    }

    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var o = ActiveScene.FindPath(nameOrPath.TrimStart('/')) ?? PersistentScene.FindPath(nameOrPath.TrimStart('/'));
            return o != null && o.activeInHierarchy ? o : null;
        }
        foreach (var o in LiveObjects()) if (o.name == nameOrPath && o.activeInHierarchy) return o;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in LiveObjects()) if (o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    internal SceneObject[] FindAllWithTag(string tag) =>
        LiveObjects().Where(o => o.tag == tag && o.activeInHierarchy).ToArray();

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in LiveObjects())
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in LiveObjects())
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    // ---------------------------------------------------------------- instantiate

    internal SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays,
        System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        var copy = Cloner.CloneDetached(original);
        if (position is { } p) copy.transform.localPosition = p;
        if (rotation is { } r) copy.transform.localRotation = r;
        if (parent != null) copy.transform.SetParent(parent, worldPositionStays);
        else ActiveScene.AddRoot(copy);
        return copy;
    }
}

/// <summary>Implemented by systems that keep their own list of some component kind.</summary>
public interface IComponentWatcher
{
    void Registered(Component c);
    void Unregistered(Component c);
}

public sealed class EngineCallbackException(string message, Exception inner) : Exception(message, inner);
