using System.Globalization;
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// A binding written in content: call <see cref="method"/> on <see cref="target"/>. When the target's
/// own type has no such method, the other components of its object are tried, then the object itself
/// (SetActive). <see cref="argument"/> is passed to a one-parameter method (bool, int, float, string).
/// </summary>
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
    public string? argument;

    public override string ToString() => $"{target?.ToString() ?? "(none)"}.{method}";

    internal (object? receiver, MethodInfo? m) Resolve(Type? dynamicArg)
    {
        if (target == null || string.IsNullOrEmpty(method)) return (null, null);
        IEnumerable<object> receivers = target.Alive
            ? new object[] { target }.Concat(target.gameObject.Components.Where(c => c != target)).Append(target.gameObject)
            : [];
        foreach (var r in receivers)
        {
            var m = Find(r.GetType(), dynamicArg);
            if (m != null) return (r, m);
        }
        return (null, null);
    }

    MethodInfo? Find(Type t, Type? dynamicArg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? best = null;
        foreach (var m in t.GetMethods(flags))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argument != null) { if (ps.Length == 1 && IsSimple(ps[0].ParameterType)) return m; continue; }
            if (ps.Length == 0) best ??= m;
            else if (ps.Length == 1 && dynamicArg != null && ps[0].ParameterType.IsAssignableFrom(dynamicArg)) return m;
        }
        return best;
    }

    static bool IsSimple(Type t) => t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum;

    /// <summary>Null when the call can be made, else what is wrong with it.</summary>
    public string? Problem(Type? dynamicArg = null)
    {
        if (target == null) return $"binding of \"{method}\" has no target";
        if (string.IsNullOrEmpty(method)) return $"binding on {target} names no method";
        var (_, m) = Resolve(dynamicArg);
        if (m == null) return $"{target.gameObject.name} has no method \"{method}\"" + (argument != null ? " taking one value" : "");
        if (argument != null && Convert(argument, m.GetParameters()[0].ParameterType, out _) is { } err) return err;
        return null;
    }

    static string? Convert(string s, Type t, out object? value)
    {
        value = null;
        try
        {
            if (t == typeof(string)) value = s;
            else if (t == typeof(bool)) value = bool.Parse(s);
            else if (t == typeof(int)) value = int.Parse(s, CultureInfo.InvariantCulture);
            else if (t == typeof(float)) value = float.Parse(s, CultureInfo.InvariantCulture);
            else if (t.IsEnum) value = Enum.Parse(t, s);
            return null;
        }
        catch (Exception) { return $"\"{s}\" is not a {t.Name}"; }
    }

    internal void Invoke(object? dynamicValue, Type? dynamicArg)
    {
        var (r, m) = Resolve(dynamicArg);
        if (m == null) { Log.Error($"UI binding: {Problem(dynamicArg)}."); return; }
        object?[] args;
        if (m.GetParameters().Length == 0) args = [];
        else if (argument != null)
        {
            if (Convert(argument, m.GetParameters()[0].ParameterType, out var v) is { } err) { Log.Error($"UI binding {this}: {err}."); return; }
            args = [v];
        }
        else args = [dynamicValue];
        try { m.Invoke(r, args); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }
}

/// <summary>Shared part of the events: content bindings first, then listeners added in code.</summary>
public abstract class UnityEventBase
{
    public List<PersistentCall> calls = new();

    public int GetPersistentEventCount() => calls.Count;
    public string GetPersistentMethodName(int index) => calls[index].method;

    /// <summary>What is wrong with the content bindings (empty when all resolve).</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var c in calls)
            if (c.Problem(DynamicType) is { } p) yield return p;
    }

    protected virtual Type? DynamicType => null;

    protected static void Run(Action a, string what)
    {
        var engine = Engine.CurrentOrNull;
        try { a(); }
        catch (Exception e) when (engine is not { RethrowErrors: true })
        {
            Log.Error($"{what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}

/// <summary>An event without a value (a button's onClick).</summary>
public class UnityEvent : UnityEventBase
{
    [NonSerialized] List<Action>? listeners;

    public void AddListener(Action a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);
    /// <summary>Removes the listeners added in code; content bindings stay, as they are part of the scene.</summary>
    public void RemoveAllListeners() => listeners?.Clear();
    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke()
    {
        foreach (var c in calls.ToArray()) Run(() => c.Invoke(null, null), $"UI binding {c}");
        if (listeners != null)
            foreach (var l in listeners.ToArray()) Run(l, "UI listener");
    }
}

/// <summary>An event carrying a value (a slider's float, a toggle's bool).</summary>
public class UnityEvent<T> : UnityEventBase
{
    [NonSerialized] List<Action<T>>? listeners;

    protected override Type? DynamicType => typeof(T);

    public void AddListener(Action<T> a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action<T> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();
    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke(T value)
    {
        foreach (var c in calls.ToArray()) Run(() => c.Invoke(value, typeof(T)), $"UI binding {c}");
        if (listeners != null)
            foreach (var l in listeners.ToArray()) Run(() => l(value), "UI listener");
    }
}
