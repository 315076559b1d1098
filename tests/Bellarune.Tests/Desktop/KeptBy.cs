/*
 * Searches breadth first from a root and the static fields of the Bellarune assemblies, following
 * fields, array elements and delegate targets, so the path returned is among those with the fewest
 * steps. Fields are read one base type at a time, because a base class's private fields don't show
 * up on the derived type.
 */
using System.Reflection;

namespace Bellarune.Tests.Desktop;

/// <summary>For a failing leak test: the chain of fields from a static field or a given root to an object that should be gone.</summary>
static class KeptBy
{
    public static string PathTo(object target, object root)
    {
        // Compares by identity: types with their own Equals could make two objects look like one
        // and hide a branch.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object o, string path)>();
        queue.Enqueue((root, root.GetType().Name));
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name!.StartsWith("Bellarune", StringComparison.Ordinal)))
            foreach (var t in Types(a))
            {
                // Static fields of an open generic type have no value to read.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (!f.IsLiteral && !f.FieldType.IsPrimitive && !f.FieldType.IsPointer && f.GetValue(null) is { } v) queue.Enqueue((v, $"{t.Name}.{f.Name}"));
            }
        while (queue.Count > 0)
        {
            var (o, path) = queue.Dequeue();
            // The target is tested before the filter below, so it is found whatever its type.
            if (ReferenceEquals(o, target)) return path;
            var type = o.GetType();
            if (type.IsPrimitive || o is string or MemberInfo or Assembly || !seen.Add(o)) continue;
            if (o is Delegate d)
            {
                // Static methods have no target and so keep nothing alive.
                foreach (var call in d.GetInvocationList()) if (call.Target != null) queue.Enqueue((call.Target, $"{path}.<{call.Method.Name}>"));
            }
            else if (o is Array array)
            {
                if (type.GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var e in array) { if (e != null) queue.Enqueue((e, $"{path}[{i}]")); i++; }
            }
            else
                for (var t = type; t != null; t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.FieldType.IsPrimitive && !f.FieldType.IsPointer && f.GetValue(o) is { } v) queue.Enqueue((v, $"{path}.{f.Name}"));
        }
        return "nothing found from the statics and the engine";
    }

    static Type[] Types(Assembly a)
    {
        // When some types fail to load, the exception still carries the rest, with nulls in the
        // gaps that OfType drops.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }
}
