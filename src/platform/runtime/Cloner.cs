/*
 * Copies a scene object and everything below it in two passes. CopyStructure first builds the new
 * objects and shallow component clones, noting each original and its copy in a map; RemapFields
 * then walks the component fields and swaps references through Remap. The map must be complete
 * before the second pass, because a field may point at an object further down the tree. The
 * returned copy has no parent.
 */
using System.Collections;
using System.Reflection;

namespace Bellarune.Platform;

/// <summary>
/// Deep copy of a scene object subtree. References into the copied subtree point at the copy;
/// references outside it and assets are shared; plain records and collections are copied.
/// </summary>
static class Cloner
{
    /// <summary>
    /// Shared by all callers, so it is read and filled under its own lock.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Climbs the base types one at a time because reflection doesn't return a base class's private
    /// fields. It stops before Component, so the owner set by CopyStructure isn't remapped.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsInitOnly || x != typeof(Transform)) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    public static SceneObject CloneDetached(SceneObject original)
    {
        // Keyed by identity, so two distinct records that compare equal still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, null, map);
        // Walks a snapshot, since Remap adds entries to the map meanwhile and a changed dictionary
        // can't be enumerated safely.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc) RemapFields(fc, tc, map);
        return copy;
    }

    static SceneObject CopyStructure(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name, null) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) dst.SetActive(false);
        var st = src.transform;
        // A Transform subclass has fields of its own, so it is cloned, and must let go of the
        // original's parent and children before it joins the copy.
        if (st.GetType() != typeof(Transform))
        {
            var t = (Transform)st.ShallowClone();
            t.ResetForClone();
            t._parent = null;
            t.ForgetChildren();
            dst.AddComponent(t);
        }
        dst.transform.localPosition = st.localPosition;
        dst.transform.localRotation = st.localRotation;
        dst.transform.localScale = st.localScale;
        map[src] = dst;
        map[st] = dst.transform;
        if (parent != null)
        {
            dst.transform._parent = parent;
            parent.OwnChildren.Add(dst.transform);
        }
        foreach (var c in src.components)
        {
            // The transform is dealt with above. A destroyed component gets no map entry, so
            // fields that refer to it keep the original reference.
            if (c is Transform || c.destroyed) continue;
            var cc = c.ShallowClone();
            cc.ResetForClone();
            cc.owner = dst;
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in st.children) CopyStructure(child.gameObject, dst.transform, map);
        return dst;
    }

    static void RemapFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            // The place in the tree and the local pose were set by CopyStructure and must not be
            // overwritten.
            if (to is Transform && (f.Name is "_parent" or "children" or "_localPosition" or "_localRotation" or "_localScale")) continue;
            var v = f.GetValue(from);
            var r = Remap(v, map, f.FieldType);
            // The clone already holds the same value, so only replaced references are written.
            if (!ReferenceEquals(r, v)) f.SetValue(to, r);
        }
    }

    static bool IsShared(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Asset).IsAssignableFrom(t) ||
        typeof(Delegate).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t) || t.IsPointer;

    internal static object? Remap(object? v, Dictionary<object, object> map, Type declared)
    {
        if (v == null) return null;
        // Looked up first, so two fields that share one list share one copied list, and cycles end
        // here.
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var t = v.GetType();
        // Scene objects and components inside the subtree were found in the map, so these lie
        // outside it and stay shared.
        if (IsShared(t) || v is SceneObject || v is Component || v is Scene) return v;
        if (t.IsValueType)
        {
            // Structs are copied by value; only those holding references need a field walk.
            return v;
        }
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = (Array)arr.Clone();
            // Every copy is registered before its contents are visited; otherwise an array that
            // contains itself would recurse without end.
            map[v] = copy;
            // Primitives and strings need no remapping, so the cloned array is already complete.
            if (!(et.IsValueType && et.IsPrimitive) && et != typeof(string))
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map, et), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (var item in list) copy.Add(Remap(item, map, typeof(object)));
            return copy;
        }
        if (v is IDictionary dict)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[v] = copy;
            // Keys are carried over as they are; only the values are remapped.
            foreach (DictionaryEntry e in dict) copy[e.Key] = Remap(e.Value, map, typeof(object));
            return copy;
        }
        // The attribute is inherited, so a subclass of a marked class is shared too.
        if (t.GetCustomAttribute<SharedAttribute>() != null) return v;
        // A plain record: copied field by field.
        var rec = CloneRecord(v);
        map[v] = rec;
        foreach (var f in AllInstanceFields(t))
        {
            var fv = f.GetValue(v);
            var rv = Remap(fv, map, f.FieldType);
            if (!ReferenceEquals(rv, fv)) f.SetValue(rec, rv);
        }
        return rec;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it runs no constructor, so a record
    /// needs no parameterless one.
    /// </summary>
    static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static object CloneRecord(object v) => MemberwiseCloneMethod.Invoke(v, null)!;

    /// <summary>
    /// Unlike FieldsOf, this climbs through every base class below object and leaves out no field.
    /// </summary>
    static IEnumerable<FieldInfo> AllInstanceFields(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}

/// <summary>Marks a reference type that copies of an object share instead of duplicating.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedAttribute : Attribute { }

/// <summary>Base of named, shared resources: materials, meshes, clips, sprites, controllers.</summary>
public abstract class Asset
{
    public string name = "";
    public override string ToString() => $"{GetType().Name} '{name}'";
}
