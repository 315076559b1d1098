/*
 * Gives behaviours their enabled flag, owning object and lifecycle state, and passes nearly
 * everything else on. Lookups and name or tag access go to the owner and throw while there is
 * none. Timers and sequences prefer the owner's engine, while the static calls use the current
 * one. The engine drives the virtual callbacks, using the internal flags to decide which are due.
 */
using System.Collections;

namespace Bellarune.Platform;

/// <summary>A behaviour attached to a scene object. Lifecycle methods are called by the engine.</summary>
public abstract class Component
{
    bool _enabled = true;
    /// <summary>
    /// Written by the engine. awoken and started are set before their callbacks, so each runs once;
    /// enabledCalled pairs every OnEnable with one OnDisable; destroyed is set after OnDestroy;
    /// registered stops a second entry in the engine's lists.
    /// </summary>
    internal bool awoken, started, destroyed, enabledCalled, registered;
    internal SceneObject? owner;

    public SceneObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>False once destroyed; stands in for the engine's "destroyed object equals null".</summary>
    public bool Alive => !destroyed && owner != null && !owner.destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The field is written first because the engine reads it to choose between OnEnable
            // and OnDisable. Without an owner or engine only the flag changes.
            owner?.engine?.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && owner != null && owner.activeInHierarchy;

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>
    /// The engine checks which types override the three update methods and lists a component only
    /// for those, so an empty one here costs nothing per frame.
    /// </summary>
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Trigger reactions reach a component whether it is enabled or not.
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// The owner's engine comes first, so timers follow that engine's clock even when another is
    /// current.
    /// </summary>
    Engine EngineOrThrow => owner?.engine ?? Engine.Current;

    /// <summary>Runs this component's operation <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => EngineOrThrow.Delayed.Schedule(this, methodName, time, -1f);

    /// <summary>
    /// With time 2 and repeatRate 0.5, calls fall due 2, 2.5 and 3 seconds from now. A rate of zero
    /// or less runs once, which is why Invoke passes -1.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        EngineOrThrow.Delayed.Schedule(this, methodName, time, repeatRate);

    public void CancelInvoke() => EngineOrThrow.Delayed.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineOrThrow.Delayed.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => EngineOrThrow.Delayed.IsPending(this, methodName);
    public bool IsInvoking() => EngineOrThrow.Delayed.IsPending(this, null);

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineOrThrow.Coroutines.Start(this, routine);
    /// <summary>
    /// Null is accepted because StartCoroutine returns it when the object is inactive.
    /// </summary>
    public void StopCoroutine(Coroutine? c) { if (c != null) EngineOrThrow.Coroutines.Stop(c); }
    public void StopAllCoroutines() => EngineOrThrow.Coroutines.StopAll(this);

    /// <summary>
    /// Only queues the object: the engine destroys it in an end-of-frame pass once the delay is
    /// over, so it is still usable right after this call, even with no delay.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) { if (obj != null) Engine.Current.Destroy(obj, delay); }
    public static void Destroy(Component? c, float delay = 0f) { if (c != null) Engine.Current.Destroy(c, delay); }
    public static void DontDestroyOnLoad(SceneObject obj) => Engine.Current.DontDestroyOnLoad(obj);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        // The engine writes both values as the local position and rotation before parenting, so
        // under a parent they are relative to it.
        var copy = Engine.Current.Instantiate(original, parent, false, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Engine.Current.Instantiate(original.gameObject, parent, false);
        // The whole object is copied, and the wanted component is found by its place in the list:
        // index 2 here is index 2 in the copy. Cloning must therefore keep component order.
        int index = original.gameObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>
    /// Copies owner and lifecycle flags too, and reference fields still point at the same objects
    /// as the source's.
    /// </summary>
    internal Component ShallowClone() => (Component)MemberwiseClone();

    internal virtual void ResetForClone()
    {
        // Makes the engine treat the copy as new: a leftover awoken would suppress Awake, and a
        // leftover registered would keep it out of the update lists. The enabled flag is kept.
        owner = null;
        awoken = started = destroyed = enabledCalled = registered = false;
    }

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name} on '{owner.transform.Path}'";
}
