using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? parentRef;
    // Most objects are leaves: their list is made with their first child. Until then they read as
    // one shared empty list, which nothing may add to (adding goes through OwnChildren).
    List<Transform>? childList;
    static readonly List<Transform> NoChildren = new(0);
    internal List<Transform> children => childList ?? NoChildren;
    internal List<Transform> OwnChildren => childList ??= new List<Transform>();
    internal void ForgetChildren() => childList = null;
    /// <summary>Makes room for <paramref name="count"/> children at once (a load knows how many are coming).</summary>
    internal void ReserveChildren(int count)
    {
        if (childList == null) childList = new List<Transform>(count);
        else childList.EnsureCapacity(childList.Count + count);
    }

    // World placement is asked for far more often than anything moves (every collider each physics
    // step, every drawn object, every bone), so it is kept until any transform changes anywhere.
    static long epoch;
    long worldEpoch = -1;
    Matrix4x4 world;
    Quaternion worldRotation;

    // The colliders registered with a physics world on this object and under it. A move, a new scale
    // or a re-parenting tells exactly those, so the physics never visits the ones standing still;
    // a bone or any other branch without colliders pays one check.
    int colliderCount;

    // Counts every re-parenting of an object with colliders on it or under it (which body or mover a
    // collider belongs to follows it), never going back, even with two engines on two threads.
    static long parentCount;
    internal static long colliderParentings => Interlocked.Read(ref parentCount);

    internal Transform? _parent
    {
        get => parentRef;
        set
        {
            int n = colliderCount;
            if (n > 0) for (var p = parentRef; p != null; p = p.parentRef) p.colliderCount -= n;
            parentRef = value;
            ++epoch;
            SceneObject.HierarchyChanged();
            if (n == 0) return;
            for (var p = value; p != null; p = p.parentRef) p.colliderCount += n;
            Interlocked.Increment(ref parentCount);
            TellColliders();
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; ++epoch; if (colliderCount > 0) TellColliders(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); ++epoch; if (colliderCount > 0) TellColliders(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; ++epoch; if (colliderCount > 0) TellColliders(); } }

    /// <summary>A collider on this object joined (+1) or left (-1) its physics world: this object and those above it count it.</summary>
    internal void CountColliders(int change)
    {
        for (var t = this; t != null; t = t.parentRef) t.colliderCount += change;
    }

    /// <summary>Moves the count of this object's own colliders to the transform that takes its place.</summary>
    internal void HandOverColliders(Transform to)
    {
        int own = colliderCount;
        foreach (var c in children) own -= c.colliderCount;
        if (own == 0) return;
        CountColliders(-own);
        to.CountColliders(own);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        colliderCount = 0;
    }

    // Every collider on this object and below it has moved with it.
    void TellColliders()
    {
        var comps = owner?.components;
        if (comps != null)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Collider c) c.Moved();
        var kids = childList;
        if (kids == null) return;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].colliderCount > 0) kids[i].TellColliders();
    }

    void Place()
    {
        var p = parentRef;
        world = p == null ? localMatrix : localMatrix * p.localToWorldMatrix;
        worldRotation = p == null ? _localRotation : Quaternion.Normalize(p.rotation * _localRotation);
        worldEpoch = epoch;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public ReadOnlyItems<Transform> Children => new(children);

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix: a local point p maps to Vector3.Transform(p, localToWorldMatrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldEpoch != epoch) Place();
            return world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            if (worldEpoch != epoch) Place();
            return worldRotation;
        }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set => localRotation = Mathf.Euler(value); }

    public Vector3 forward { get => Mathf.Rotate(rotation, Vector3.UnitZ); set => rotation = Mathf.LookRotation(value); }
    public Vector3 right => Mathf.Rotate(rotation, Vector3.UnitX);
    public Vector3 up => Mathf.Rotate(rotation, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Mathf.Rotate(rotation, d);
    public Vector3 InverseTransformDirection(Vector3 d) => Mathf.Rotate(Quaternion.Inverse(rotation), d);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Mathf.Euler(euler);
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var d = target - position;
        if (d.LengthSquared() > 1e-12f) rotation = Mathf.LookRotation(d, up);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own child.");
        // The world pose is worked out only when it is to be kept (a build parents thousands of new objects).
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var obj = gameObject;
        var oldScene = obj.scene;
        bool wasLive = oldScene is { isLive: true };
        bool wasActive = wasLive && obj.activeInHierarchy;
        if (_parent == null) oldScene?.roots.Remove(obj); else _parent.children.Remove(this);
        _parent = newParent;
        Scene? newScene;
        if (newParent != null)
        {
            newParent.OwnChildren.Add(this);
            newScene = newParent.gameObject.scene;
        }
        else
        {
            newScene = oldScene ?? Engine.CurrentOrNull?.ActiveScene;
            if (newScene != null) newScene.roots.Add(obj);
        }
        if (newScene != oldScene)
        {
            if (children.Count == 0) obj.scene = newScene;
            else foreach (var o in obj.SelfAndDescendants()) o.scene = newScene;
        }
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        bool nowLive = newScene is { isLive: true };
        if (nowLive && !wasLive) newScene!.engine!.OnObjectAdded(obj);
        else if (nowLive) newScene!.engine!.OnActiveChanged(obj, wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.OwnChildren.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names, active or not.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t!.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => _parent == null ? gameObject.name : _parent.Path + "/" + gameObject.name;

    internal void DetachForDestroy()
    {
        _parent?.children.Remove(this);
        _parent = null;
    }
}
