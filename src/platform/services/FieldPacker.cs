/*
 * Turns an object into a flat byte stream and back, with reflection choosing the layout from the
 * declared type. The stream holds no type names, field names or version, so Write and Read must
 * test types in the same order and walk the same field list. CanPack is the check to make first,
 * as neither of them calls it. Both recurse through arrays, lists and fields, and hand number-only
 * structs and some number arrays to WriteRaw and ReadRaw as one block of memory. What is learned
 * about a type is kept in static concurrent caches shared by all callers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bellarune.Platform;

/// <summary>
/// Writes plain data (classes of fields, arrays, lists, numbers, vectors, strings) field by field
/// and reads it back, for <see cref="DiskCache"/> entries and their keys. Every field is taken,
/// so a field added to a packed class is stored and keyed without touching this code; a type
/// it cannot take (an interface, a delegate, a dictionary) makes <see cref="CanPack"/> false.
/// A [NonSerialized] field (scratch of the code that fills it) is left out.
/// </summary>
public static class FieldPacker
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<Type, bool> packable = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();
    static readonly ConcurrentDictionary<Type, bool> raw = new();

    public static bool CanPack(Type t) => packable.GetOrAdd(t, x => Check(x, new HashSet<Type>()));

    /// <summary>
    /// Walks the type graph without any data. The seen set is shared by the whole walk, so a type
    /// met again is not entered twice.
    /// </summary>
    static bool Check(Type t, HashSet<Type> seen)
    {
        if (IsScalar(t) || IsRaw(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && Check(t.GetElementType()!, seen);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Check(t.GetGenericArguments()[0], seen);
        // The declared type alone drives reading, so a field typed as a base or interface gives
        // Read nothing it could build.
        if (t.IsInterface || t.IsAbstract || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object)) return false;
        // Must come after the string, array and List tests, since those are enumerable too and
        // would be refused here.
        if (typeof(IEnumerable).IsAssignableFrom(t)) return false;
        // Read creates classes through this public parameterless constructor.
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return false;
        // A class that holds itself (a tree) is taken as long as the data has no cycle.
        if (!seen.Add(t)) return true;
        return FieldsOf(t).All(f => Check(f.FieldType, seen));
    }

    /// <summary>
    /// Each type listed here has its own branch in both Write and Read; add to all three together.
    /// </summary>
    static bool IsScalar(Type t) => t.IsEnum || t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(long)
        || t == typeof(float) || t == typeof(double) || t == typeof(byte) || t == typeof(short) || t == typeof(uint) || t == typeof(ulong);

    // A struct of numbers only, copied as its bytes.
    static bool IsRaw(Type t) => raw.GetOrAdd(t, x =>
        x.IsValueType && !x.IsEnum && !x.IsPrimitive &&
        FieldsOf(x).Length > 0 && FieldsOf(x).All(f => f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(double)
            || f.FieldType == typeof(long) || f.FieldType == typeof(uint) || (f.FieldType.IsValueType && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && IsRaw(f.FieldType))));

    static FieldInfo[] FieldsOf(Type t) => fieldsOf.GetOrAdd(t, x =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base types because reflection does not return a base class's private fields
        // from the derived type. Inserting at the front puts base fields first: if B adds y to A's
        // x, the order is x, y. Sorting by metadata token fixes the order within a class, which
        // reflection does not promise, and the stream depends on it.
        for (var y = x; y != null && y != typeof(object) && y != typeof(ValueType); y = y.BaseType)
            list.InsertRange(0, y.GetFields(Fields | BindingFlags.DeclaredOnly).Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false)).OrderBy(f => f.MetadataToken));
        return list.ToArray();
    });

    public static void Write(BinaryWriter w, object? value, Type t)
    {
        if (t == typeof(string)) { var s = (string?)value; w.Write(s != null); if (s != null) w.Write(s); return; }
        // Widened to eight bytes whatever the enum's underlying type, matching ReadInt64 in Read.
        if (t.IsEnum) { w.Write(Convert.ToInt64(value)); return; }
        if (t == typeof(bool)) { w.Write((bool)value!); return; }
        if (t == typeof(int)) { w.Write((int)value!); return; }
        if (t == typeof(long)) { w.Write((long)value!); return; }
        if (t == typeof(float)) { w.Write((float)value!); return; }
        if (t == typeof(double)) { w.Write((double)value!); return; }
        if (t == typeof(byte)) { w.Write((byte)value!); return; }
        if (t == typeof(short)) { w.Write((short)value!); return; }
        if (t == typeof(uint)) { w.Write((uint)value!); return; }
        if (t == typeof(ulong)) { w.Write((ulong)value!); return; }
        if (IsRaw(t))
        {
            // WriteRaw pins an array, so a single struct is wrapped in an array of one.
            var one = Array.CreateInstance(t, 1);
            one.SetValue(value, 0);
            WriteRaw(w, one, t);
            return;
        }
        if (!t.IsValueType)
        {
            // One flag byte tells null from an empty array, list or object. Value types have no
            // flag.
            w.Write(value != null);
            if (value == null) return;
        }
        if (t.IsArray)
        {
            var a = (Array)value!;
            var e = t.GetElementType()!;
            w.Write(a.Length);
            // An int array of 3 takes 17 bytes: 1 flag, 4 for the count and 12 of data. Other
            // element types go through Write one by one.
            if (IsRaw(e) || e == typeof(int) || e == typeof(float)) WriteRaw(w, a, e);
            else foreach (var x in a) Write(w, x, e);
            return;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value!;
            var e = t.GetGenericArguments()[0];
            w.Write(list.Count);
            foreach (var x in list) Write(w, x, e);
            return;
        }
        foreach (var f in FieldsOf(t)) Write(w, f.GetValue(value), f.FieldType);
    }

    public static object? Read(BinaryReader r, Type t)
    {
        if (t == typeof(string)) return r.ReadBoolean() ? r.ReadString() : null;
        if (t.IsEnum) return Enum.ToObject(t, r.ReadInt64());
        if (t == typeof(bool)) return r.ReadBoolean();
        if (t == typeof(int)) return r.ReadInt32();
        if (t == typeof(long)) return r.ReadInt64();
        if (t == typeof(float)) return r.ReadSingle();
        if (t == typeof(double)) return r.ReadDouble();
        if (t == typeof(byte)) return r.ReadByte();
        if (t == typeof(short)) return r.ReadInt16();
        if (t == typeof(uint)) return r.ReadUInt32();
        if (t == typeof(ulong)) return r.ReadUInt64();
        if (IsRaw(t)) return ReadRaw(r, t, 1).GetValue(0);
        if (!t.IsValueType && !r.ReadBoolean()) return null;
        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            int n = Count(r);
            if (IsRaw(e) || e == typeof(int) || e == typeof(float)) return ReadRaw(r, e, n);
            var a = Array.CreateInstance(e, n);
            for (int i = 0; i < n; i++) a.SetValue(Read(r, e), i);
            return a;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            int n = Count(r);
            var list = (IList)Activator.CreateInstance(t, n)!;
            for (int i = 0; i < n; i++) list.Add(Read(r, e));
            return list;
        }
        // The boxed struct starts zeroed and SetValue fills that same box. A class is built by its
        // constructor instead, so fields left out of the stream keep their initial values.
        var o = RuntimeHelpers.GetUninitializedObject(t);
        if (!t.IsValueType) o = Activator.CreateInstance(t)!;
        foreach (var f in FieldsOf(t)) f.SetValue(o, Read(r, f.FieldType));
        return o;
    }

    static int Count(BinaryReader r)
    {
        // Needs a seekable stream. The limit compares items with bytes, so it is only a first
        // guard: with 100 bytes left, a count of 100 floats passes, then ReadRaw finds 400 bytes
        // missing and throws.
        int n = r.ReadInt32();
        // A count larger than what is left cannot be right: a damaged entry, not a huge array.
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"bad count {n}");
        return n;
    }

    static void WriteRaw(BinaryWriter w, Array a, Type e)
    {
        int size = Marshal.SizeOf(e) * a.Length;
        if (size == 0) return;
        var bytes = new byte[size];
        // Pinning keeps the garbage collector from moving the array while its address is in use.
        var h = GCHandle.Alloc(a, GCHandleType.Pinned);
        try { Marshal.Copy(h.AddrOfPinnedObject(), bytes, 0, size); }
        finally { h.Free(); }
        w.Write(bytes);
    }

    static Array ReadRaw(BinaryReader r, Type e, int n)
    {
        var a = Array.CreateInstance(e, n);
        int size = Marshal.SizeOf(e) * n;
        if (size == 0) return a;
        var bytes = r.ReadBytes(size);
        // ReadBytes returns a short array at the end of the stream rather than throwing.
        if (bytes.Length != size) throw new EndOfStreamException();
        var h = GCHandle.Alloc(a, GCHandleType.Pinned);
        try { Marshal.Copy(bytes, 0, h.AddrOfPinnedObject(), size); }
        finally { h.Free(); }
        return a;
    }
}
