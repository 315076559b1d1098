namespace Bellarune.Platform;

/// <summary>An object in a scene: name, tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    bool _activeSelf = true;
    internal bool destroyed;
    internal Scene? scene;
    internal readonly List<Component> components;
    Transform _transform;

    internal Engine? engine => scene is { isLive: true } ? scene.engine : null;

    /// <summary>Creates an object at the root of the current engine's active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Engine.CurrentOrNull?.ActiveScene) { }

    /// <summary>Creates an object at the root of <paramref name="target"/> (or detached when null).</summary>
    public SceneObject(string name, Scene? target) : this(name, target, 4) { }

    /// <summary>An object with room for <paramref name="capacity"/> components, its transform included (a load knows how many).</summary>
    internal SceneObject(string name, Scene? target, int capacity)
    {
        this.name = name;
        this.components = new List<Component>(Math.Max(1, capacity));
        _transform = new Transform();
        _transform.owner = this;
        components.Add(_transform);
        target?.AddRoot(this);
    }

    public Transform transform => _transform;
    public Scene? Scene => scene;
    public ReadOnlyItems<Component> Components => new(components);
    public bool Alive => !destroyed;

    public bool activeSelf => _activeSelf;

    // Whether it is active in the hierarchy, kept from the last look until any object anywhere is
    // switched on or off or re-parented: it is asked far more often (every live button, body, agent
    // and checkpoint, every frame) than the hierarchy changes. Counted across engines and threads.
    static long hierarchyEpoch;
    long activeEpoch = -1;
    bool activeKept;

    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyEpoch);

    public bool activeInHierarchy
    {
        get
        {
            long e = Volatile.Read(ref hierarchyEpoch);
            if (activeEpoch == e) return activeKept;
            var up = _transform.parent;
            bool active = _activeSelf && (up == null || up.gameObject.activeInHierarchy);
            activeKept = active;
            activeEpoch = e;
            return active;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        engine?.OnActiveChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches <paramref name="c"/>; a <see cref="Transform"/> subtype replaces the current transform.</summary>
    public Component AddComponent(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.owner.name}'.");
        AddRequired(c.GetType());
        c.owner = this;
        if (c is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        components.Add(c);
        engine?.OnComponentAdded(c);
        return c;
    }

    // A type's required components, read from its attributes once: every added component asks.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> Required = new();

    // UI components need a RectTransform in place before anything refers to the object's transform.
    void AddRequired(Type type)
    {
        var required = Required.GetOrAdd(type, static t =>
            t.GetCustomAttributes(typeof(RequireComponent), true).Select(a => ((RequireComponent)a).type).ToArray());
        foreach (var req in required)
            if (GetComponent(req) == null && !req.IsAbstract)
                AddComponent((Component)Activator.CreateInstance(req)!);
    }

    void ReplaceTransform(Transform t)
    {
        var old = _transform;
        t.localPosition = old.localPosition;
        t.localRotation = old.localRotation;
        t.localScale = old.localScale;
        var parent = old.parent;
        int index = parent?.children.IndexOf(old) ?? -1;
        foreach (var child in old.children.ToArray()) child.SetParent(t, false);
        if (parent != null) { parent.OwnChildren[index] = t; }
        t._parent = parent;
        old.HandOverColliders(t);
        components[0] = t;
        _transform = t;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary><see cref="GetComponentsInChildren{T}(bool)"/> into a list of the caller's (cleared first), for code that asks every frame.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    static void Collect<T>(SceneObject o, List<T> list, bool inactive) where T : class
    {
        if (!inactive && !o.activeInHierarchy) return;
        foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in o._transform.children) Collect(child.gameObject, list, inactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every object in this subtree, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        // One iterator with a stack of children lists, not one nested iterator per level (that made
        // each object cost as much as its depth); each list is taken when its parent is reached.
        yield return this;
        var stack = new List<(Transform[] kids, int next)> { (_transform.children.ToArray(), 0) };
        while (stack.Count > 0)
        {
            var (kids, next) = stack[^1];
            if (next == kids.Length) { stack.RemoveAt(stack.Count - 1); continue; }
            stack[^1] = (kids, next + 1);
            var o = kids[next].gameObject;
            yield return o;
            if (o._transform.children.Count > 0) stack.Add((o._transform.children.ToArray(), 0));
        }
    }

    /// <summary>Adds this subtree to <paramref name="into"/>, parents before children, without an iterator.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        var kids = _transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectSubtree(into);
    }

    /// <summary>An active object by name, or by path when the name contains '/'.</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static SceneObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    public override string ToString() => _transform.Path;
}
