/*
 * Converts parsed content nodes into values of a member's declared type and assigns them by member
 * name, collecting errors instead of throwing. SetMember finds the member and calls Value, which
 * picks a converter by Kind; lists, arrays and records call back into Value or SetMember for their
 * contents. A scene reference is not looked up here: Reference queues a Fixup and returns
 * Deferred, and ResolveFixup must run later, once the objects exist, to write the result through
 * the Slot. Failed and Deferred travel as ordinary return values, so each caller has to test for
 * both before using what it got.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>Where a value is being read: for error messages and for relative paths.</summary>
readonly struct ValueSite
{
    public readonly ContentFile File;
    /// <summary>The object holding the field; relative paths start here.</summary>
    public readonly SceneObject? Holder;
    /// <summary>Stands in for the object path when there is no holder (an asset's name).</summary>
    public readonly string? Label;
    /// <summary>
    /// Both flags make Reference refuse a path. InStruct is passed on by ForField and cleared by no
    /// method here, so a class record nested inside a struct record is still treated as being
    /// inside the struct.
    /// </summary>
    public readonly bool InStruct, InAsset;
    // The field being read ("TaskPoint.delayTime"), named in errors; put together only for an error.
    readonly Type? fieldOwner;
    /// <summary>
    /// Kept apart from the owner type so that ForField, which runs for each member set, only copies
    /// two references; the joined string is built when Field is read.
    /// </summary>
    readonly string? fieldName;

    public ValueSite(ContentFile file, SceneObject? holder, string? label = null, bool inStruct = false, bool inAsset = false,
        Type? fieldOwner = null, string? fieldName = null)
    {
        File = file; Holder = holder; Label = label; InStruct = inStruct; InAsset = inAsset;
        this.fieldOwner = fieldOwner; this.fieldName = fieldName;
    }

    public string? Field => fieldName == null ? null : fieldOwner == null ? fieldName : $"{fieldOwner.Name}.{fieldName}";

    public ValueSite InsideStruct() => new(File, Holder, Label, true, InAsset, fieldOwner, fieldName);
    public ValueSite ForField(Type? owner, string name) => new(File, Holder, Label, InStruct, InAsset, owner, name);

    /// <summary>
    /// Null when there is neither a holder nor a label; the error is then reported without an
    /// object path.
    /// </summary>
    public string? Path => Holder != null ? "/" + Holder.transform.Path : Label;
}

/// <summary>
/// Where a value read later goes: a member of an object, or a cell of an array or list. A value
/// that is not deferred never needs it, so it is a plain struct instead of a closure per value.
/// </summary>
readonly struct Slot
{
    readonly object? target;
    readonly ContentMember? member;
    readonly int index;

    /// <summary>
    /// With no member and no target, Set falls through its three tests and does nothing.
    /// </summary>
    public static readonly Slot None = default;

    public Slot(object target, ContentMember member) { this.target = target; this.member = member; index = -1; }
    public Slot(Array array, int index) { target = array; member = null; this.index = index; }
    public Slot(IList list, int index) { target = list; member = null; this.index = index; }

    /// <summary>
    /// For a member slot the value goes into the same target instance that was being filled when
    /// the slot was made. A list slot needs its cell to exist already, which ListValue ensures by
    /// adding a placeholder for each child.
    /// </summary>
    public void Set(object? value)
    {
        if (member != null) member.Set(target!, value);
        else if (target is Array a) a.SetValue(value, index);
        else if (target is IList l) l[index] = value;
    }
}

/// <summary>A reference to a scene object or component, set once every object of the load exists.</summary>
struct Fixup
{
    public ContentScalar Node;
    public Type Type;
    public ValueSite Site;
    public Slot Assign;
    /// <summary>
    /// Set when a later value replaces this one. The entry stays in the list instead of being
    /// removed, because pendingByMember stores positions in that list and a removal would shift
    /// them.
    /// </summary>
    public bool Cancelled;
}

/// <summary>
/// Turns YAML values into field values of the declared C# type and sets them by name.
/// Errors are collected, never defaulted; scene references are deferred as fixups.
/// </summary>
class ContentValues
{
    /// <summary>
    /// Sentinels compared by reference. Null cannot play either part, since it is a legitimate
    /// result for "~" on a nullable or reference-typed member.
    /// </summary>
    public static readonly object Failed = new(), Deferred = new();

    protected readonly ContentLibrary library;
    public readonly List<ContentError> Errors;
    protected readonly List<Fixup> fixups;
    // The reference still to be set on each member (its place in fixups), so a later value for the member cancels it.
    readonly Dictionary<(object, ContentMember), int> pendingByMember;

    /// <summary>
    /// The fixup list and the pending map are borrowed from the scratch, not copied, so this
    /// instance must not be used for reading values after that scratch has been given back.
    /// </summary>
    protected ContentValues(ContentLibrary library, List<ContentError> errors, Scratch scratch)
    {
        this.library = library;
        Errors = errors;
        fixups = scratch.Fixups;
        pendingByMember = scratch.PendingByMember;
    }

    /// <summary>
    /// The lists and sets a load fills and empties again, kept for the next load so a reload does
    /// not grow them anew (the gameplay scene's make megabytes of garbage otherwise). A load takes
    /// the spare one or makes its own, and gives it back emptied; a load that fails keeps it.
    /// </summary>
    internal sealed class Scratch
    {
        public readonly List<Fixup> Fixups = new();
        public readonly Dictionary<(object, ContentMember), int> PendingByMember = new(new TargetComparer());
        public readonly HashSet<(int, string)> Names = new();
        public readonly Dictionary<string, SceneObject> Roots = new();
        public readonly Stack<ContentBuild.Item> Work = new();
        public readonly HashSet<(Component, string)> Written = new();
        public readonly List<ContentBuild.Item> Kids = new();

        /// <summary>
        /// At most one set is kept. If two loads overlap, the second finds null here and makes its
        /// own, and whichever is given back last becomes the spare.
        /// </summary>
        static Scratch? spare;

        /// <summary>
        /// The exchange reads and empties the field in one step, so two threads can't both receive
        /// the same instance.
        /// </summary>
        public static Scratch Take() => Interlocked.Exchange(ref spare, null) ?? new Scratch();

        /// <summary>
        /// Everything is cleared before the instance is published in the last line; after that
        /// another load may own it. A collection added to this class has to be cleared here too, or
        /// its entries leak into the next load.
        /// </summary>
        public void GiveBack()
        {
            Fixups.Clear();
            PendingByMember.Clear();
            Names.Clear();
            Roots.Clear();
            Work.Clear();
            Kids.Clear();
            Written.Clear();
            spare = this;
        }
    }

    public void Error(ContentFile file, ContentNode? node, string? path, string message) =>
        Errors.Add(new ContentError(file.Display, node == null ? 1 : ContentFile.Line(node), path, message));

    void Error(in ValueSite site, ContentNode node, string message) =>
        Error(site.File, node, site.Path, site.Field == null ? message : $"{site.Field}: {message}");

    /// <summary>C#'s own names for the types content authors meet in messages.</summary>
    public static string TypeName(Type t)
    {
        // Works from the outside in: int? gives "int?", and List<float[]> gives "List<float[]>",
        // because each layer calls back for the type it wraps.
        if (Nullable.GetUnderlyingType(t) is { } u) return TypeName(u) + "?";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
            return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => "bool", TypeCode.Int32 => "int", TypeCode.Int64 => "long", TypeCode.Int16 => "short",
            TypeCode.Byte => "byte", TypeCode.UInt32 => "uint", TypeCode.UInt64 => "ulong", TypeCode.Single => "float",
            TypeCode.Double => "double", TypeCode.String => "string", _ => t.Name,
        };
    }

    // ------------------------------------------------------------------ fields by name

    /// <summary>Sets <paramref name="key"/> of <paramref name="target"/> from <paramref name="value"/>; false on error.</summary>
    public bool SetMember(object target, ContentNode keyNode, ContentNode value, in ValueSite site)
    {
        var type = target.GetType();
        if (keyNode is not ContentScalar { Value: var key })
        {
            Error(site, keyNode, $"a field name must be a plain name");
            return false;
        }
        if (!ContentMembers.Of(type).TryGetValue(key, out var m))
        {
            // The order matters: names reserved for the object and read-only members get their own
            // message first, so the spelling hint is offered only for names that match neither.
            Error(site, keyNode, ContentMembers.IsObjectOnly(type, key)
                ? $"{type.Name}.{key} cannot be set from content (the object's name:, tag: and children: say it)"
                : ContentMembers.IsReadOnly(type, key)
                ? $"{type.Name}.{key} is read-only"
                : $"{type.Name} has no field \"{key}\"" + ContentNames.Hint(key, ContentMembers.Of(type).Keys));
            return false;
        }
        return SetMember(target, m, value, site);
    }

    public bool SetMember(object target, ContentMember m, ContentNode value, in ValueSite site)
    {
        // The field site is used for errors in the value itself. Errors raised directly in this
        // method use the outer site because their text already names the member.
        var fieldSite = site.ForField(target.GetType(), m.Name);
        var v = Value(value, m.Type, fieldSite, new Slot(target, m));
        // Returning before the pending lookup means that a bad later value leaves an earlier
        // queued reference in force.
        if (v == Failed) return false;
        // Only a member that takes a reference can have one waiting to be set, which this value replaces.
        bool track = m.TakesReference && !target.GetType().IsValueType;
        var k = (target, m);
        // Example: a member is given "/A" and then "/B". The first queued fixup 0; Value has just
        // queued fixup 1, so entry 0 is removed from the map and cancelled, and the map then
        // records 1. Going through the span is needed because Fixup is a struct and the list's
        // indexer would hand back a copy. A plain value or null cancels the old reference in the
        // same way.
        if (track && pendingByMember.Remove(k, out var earlier)) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fixups)[earlier].Cancelled = true;
        if (v == Deferred)
        {
            // The last fixup is certain to be this member's: Value returns Deferred only straight
            // from Reference, whose final act is to add it.
            if (track) pendingByMember[k] = fixups.Count - 1;
            return true;
        }
        try { m.Set(target, v); return true; }
        catch (Exception e)
        {
            // A setter called by reflection wraps its own exception, so the inner one is taken to
            // show the message that the setter raised.
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Error(site, value, $"setting {target.GetType().Name}.{m.Name} failed: {inner.Message}");
            return false;
        }
    }

    // ------------------------------------------------------------------ values

    public object? Value(ContentNode node, Type t, in ValueSite site, in Slot assign)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            if (ContentFile.IsNull(node)) return null;
            t = under;
        }
        // Strings are left out because Plain has to tell a written null from an empty value. Other
        // value types also pass through, so "~" for an int ends as an "expected a whole number"
        // error.
        if (!t.IsValueType && ContentFile.IsNull(node) && t != typeof(string)) return null;

        var kind = KindOf(t);
        // This is a range test on the enum's order: everything from String to Color must be
        // immutable once made, as the result is cached on the node and shared by each object that
        // reads it. Lists, arrays and records stay outside it, since sharing one instance would
        // let a change in one object show up in another.
        if (kind is >= Kind.String and <= Kind.Color)
        {
            if (node.Read is { } known && known.Type == t) return known.Value;
            var v = Plain(node, t, kind, site);
            // A failure is not cached, so reading the same node again reports the error again with
            // that reader's own object and field. A node read for a different type replaces the
            // pair.
            if (v != Failed) node.Read = new ContentNode.Converted(t, v);
            return v;
        }
        switch (kind)
        {
            case Kind.Asset: return AssetValue(node, t, site);
            case Kind.Reference: return Reference(node, t, site, assign);
            case Kind.Array: return ArrayValue(node, t.GetElementType()!, site);
            case Kind.List: return ListValue(node, t, site);
            case Kind.Record: return Record(node, t, site);
            default:
                Error(site, node, $"fields of type {TypeName(t)} cannot be set from content");
                return Failed;
        }
    }

    // A value of a type whose values cannot change once made (strings, numbers, enums, vectors, colours).
    object? Plain(ContentNode node, Type t, Kind kind, in ValueSite site)
    {
        Span<float> f4 = stackalloc float[4];
        switch (kind)
        {
            case Kind.String:
                // A plain "~" gives null, while an empty value gives "" even if it counts as null
                // elsewhere.
                if (node is ContentScalar s) return ContentFile.IsNull(node) && s.Value is not (null or "") ? null : s.Value ?? "";
                return Wrong(site, node, "a string");
            case Kind.Bool:
                if (node is ContentScalar { Value: var b })
                {
                    if (b.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                    if (b.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                }
                return Wrong(site, node, "true or false");
            case Kind.Int:
                if (node is ContentScalar { Value: var iv } && int.TryParse(iv, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
                return Wrong(site, node, "a whole number (int)");
            case Kind.Integer:
                if (node is ContentScalar { Value: var i } && long.TryParse(i, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
                {
                    // Parsing as long first separates two mistakes: "abc" is not a whole number,
                    // whereas 300 for a byte parses but overflows in the conversion and gets the
                    // "fits byte" message.
                    try { return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
                    catch (OverflowException) { return Wrong(site, node, $"a whole number that fits {TypeName(t)}"); }
                }
                return Wrong(site, node, $"a whole number ({TypeName(t)})");
            case Kind.Float:
                if (TryNumber(node, out double f)) return (float)f;
                return Wrong(site, node, "a number (float)");
            case Kind.Double:
                if (TryNumber(node, out double d)) return d;
                return Wrong(site, node, "a number (double)");
            case Kind.Enum: return EnumValue(node, t, site);
            case Kind.Vector2: return Floats(node, f4[..2], site, "Vector2 [x, y]") ? new Vector2(f4[0], f4[1]) : Failed;
            case Kind.Vector3: return Floats(node, f4[..3], site, "Vector3 [x, y, z]") ? new Vector3(f4[0], f4[1], f4[2]) : Failed;
            case Kind.Vector4: return Floats(node, f4, site, "Vector4 [x, y, z, w]") ? new Vector4(f4[0], f4[1], f4[2], f4[3]) : Failed;
            case Kind.Quaternion:
                return Floats(node, f4[..3], site, "Euler angles in degrees [x, y, z]") ? Mathf.Euler(f4[0], f4[1], f4[2]) : Failed;
            default: return ColorValue(node, site);
        }
    }

    /// <summary>
    /// Value tests the span from String to Color as a range, so a new kind belongs inside it only
    /// if its values are immutable and Plain handles it. Color is Plain's default case, so an
    /// unhandled kind there would be read as a colour.
    /// </summary>
    enum Kind { Unsupported, String, Bool, Int, Integer, Float, Double, Enum, Vector2, Vector3, Vector4, Quaternion, Color, Asset, Reference, Array, List, Record }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> Kinds = new();

    /// <summary>Whether a field of this type holds a scene object or component, set once the objects exist.</summary>
    internal static bool IsReference(Type t) => KindOf(Nullable.GetUnderlyingType(t) ?? t) == Kind.Reference;

    /// <summary>
    /// The first match wins. Vectors, quaternions and colours must come before the record test,
    /// which accepts structs, and assets and components before it too, or they could be created
    /// from a mapping instead of being looked up. An interface counts as a reference unless it is a
    /// collection; an IList&lt;T&gt; member therefore ends up unsupported. Callers strip Nullable
    /// first.
    /// </summary>
    static Kind KindOf(Type t) => Kinds.GetOrAdd(t, static t =>
        t == typeof(string) ? Kind.String :
        t == typeof(bool) ? Kind.Bool :
        t == typeof(int) ? Kind.Int :
        t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(sbyte) || t == typeof(ushort) ? Kind.Integer :
        t == typeof(float) ? Kind.Float :
        t == typeof(double) ? Kind.Double :
        t.IsEnum ? Kind.Enum :
        t == typeof(Vector2) ? Kind.Vector2 :
        t == typeof(Vector3) ? Kind.Vector3 :
        t == typeof(Vector4) ? Kind.Vector4 :
        t == typeof(Quaternion) ? Kind.Quaternion :
        t == typeof(Color) ? Kind.Color :
        typeof(Asset).IsAssignableFrom(t) ? Kind.Asset :
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t) ? Kind.Reference :
        t.IsArray && t.GetArrayRank() == 1 ? Kind.Array :
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? Kind.List :
        IsRecord(t) ? Kind.Record :
        Kind.Unsupported);

    /// <summary>
    /// A class needs a public constructor without parameters because Record creates it through
    /// Activator; a struct can be created without one.
    /// </summary>
    static bool IsRecord(Type t) =>
        !t.IsAbstract && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object) &&
        !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Scene).IsAssignableFrom(t) &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    object Wrong(in ValueSite site, ContentNode node, string expected)
    {
        Error(site, node, $"expected {expected}, found {Describe(node)}");
        return Failed;
    }

    static string Describe(ContentNode node) => node switch
    {
        ContentScalar s => $"\"{Shorten(s.Value ?? "")}\"",
        ContentList q => $"a list of {q.Children.Count}",
        ContentMap => "a mapping",
        _ => node.GetType().Name,
    };

    static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

    static bool TryNumber(ContentNode node, out double d)
    {
        d = 0;
        // The invariant culture makes "0.5" and "1e3" read the same on every machine, and "1,5"
        // fails. Text that parses to NaN or infinity is refused.
        return node is ContentScalar { Value: var v } &&
            double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d);
    }

    /// <summary>
    /// The span's length sets how many numbers are required. A bad element is reported at its own
    /// node, and the span may be partly filled by then, so callers must ignore it when this returns
    /// false.
    /// </summary>
    bool Floats(ContentNode node, Span<float> into, in ValueSite site, string expected)
    {
        if (node is ContentList seq && seq.Children.Count == into.Length)
        {
            for (int i = 0; i < into.Length; i++)
            {
                if (!TryNumber(seq.Children[i], out double d)) { Wrong(site, seq.Children[i], "a number"); return false; }
                into[i] = (float)d;
            }
            return true;
        }
        Wrong(site, node, expected);
        return false;
    }

    sealed record EnumInfo(Dictionary<string, object> Members, bool Flags);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, EnumInfo> Enums = new();

    object EnumValue(ContentNode node, Type t, in ValueSite site)
    {
        var info = Enums.GetOrAdd(t, static t => new EnumInfo(
            Enum.GetNames(t).ToDictionary(n => n, n => Enum.Parse(t, n)), t.IsDefined(typeof(FlagsAttribute), false)));
        // Names match with exact case, and a number is not accepted; a near miss gets a hint in
        // WrongEnum.
        if (node is ContentScalar { Value: var name } && info.Members.TryGetValue(name, out var v)) return v;
        if (info.Flags && node is ContentList seq)
        {
            // Flag members are combined with OR: names worth 1 and 4 give 5, a repeated name
            // changes nothing, and an empty list gives 0.
            long bits = 0;
            foreach (var item in seq.Children)
            {
                if (item is not ContentScalar { Value: var n } || !info.Members.TryGetValue(n, out var m)) return WrongEnum(site, item, t);
                bits |= System.Convert.ToInt64(m, CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(t, bits);
        }
        return WrongEnum(site, node, t);
    }

    object WrongEnum(in ValueSite site, ContentNode node, Type t)
    {
        var names = Enum.GetNames(t);
        Error(site, node, $"expected a {t.Name} ({string.Join(", ", names)}), found {Describe(node)}" +
            (node is ContentScalar sc ? ContentNames.Hint(sc.Value, names) : ""));
        return Failed;
    }

    object ColorValue(ContentNode node, in ValueSite site)
    {
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        if (node is ContentScalar { Value: var hex })
            return Color.TryParseHex(hex, out var c) ? c : Wrong(site, node, expected);
        if (node is ContentList seq && seq.Children.Count is 3 or 4)
        {
            Span<float> f = stackalloc float[seq.Children.Count];
            if (!Floats(node, f, site, expected)) return Failed;
            // Three numbers mean an opaque colour: [1, 0, 0] becomes red with alpha 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return Wrong(site, node, expected);
    }

    object? AssetValue(ContentNode node, Type t, in ValueSite site)
    {
        if (node is not ContentScalar { Value: var name }) return Wrong(site, node, $"the name of a {t.Name}");
        var a = library.AssetsLoading.Find(name, t, out var error);
        if (a == null) { Error(site, node, error!); return Failed; }
        return a;
    }

    object? Reference(ContentNode node, Type t, in ValueSite site, in Slot assign)
    {
        if (site.InAsset) { Error(site, node, $"an asset cannot refer to scene objects ({t.Name})"); return Failed; }
        // A struct is filled as a boxed copy and then copied into its member, so a reference
        // written to the box later would never reach the member.
        if (site.InStruct) { Error(site, node, $"a struct value cannot hold a reference ({t.Name}); make the record a class"); return Failed; }
        // Only the form of the path is checked here; whether the object or component exists is
        // found out in ResolveFixup.
        if (node is not ContentScalar s || s.Value is not { } path || !ContentPaths.LooksLikePath(path))
            return Wrong(site, node, $"a path to a {t.Name} (\"/Root/Child\", \"./Child\", \"../Sibling\", optionally \":Type\")");
        fixups.Add(new Fixup { Node = s, Type = t, Site = site, Assign = assign });
        return Deferred;
    }

    object ArrayValue(ContentNode node, Type et, in ValueSite site)
    {
        if (node is not ContentList seq) return Wrong(site, node, $"a list of {TypeName(et)}");
        var arr = Array.CreateInstance(et, seq.Children.Count);
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // A deferred cell stays null for now, and its fixup later writes into this same array.
            // The loop carries on after a failure so that one load reports every bad element.
            var v = Value(seq.Children[i], et, site, new Slot(arr, i));
            if (v == Failed) ok = false;
            else if (v != Deferred) arr.SetValue(v, i);
        }
        return ok ? arr : Failed;
    }

    object ListValue(ContentNode node, Type t, in ValueSite site)
    {
        var et = t.GetGenericArguments()[0];
        if (node is not ContentList seq) return Wrong(site, node, $"a list of {TypeName(et)}");
        var list = (IList)Activator.CreateInstance(t)!;
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            var v = Value(seq.Children[i], et, site, new Slot(list, i));
            // The placeholder keeps the count in step with the child index, so a slot made for a
            // later child still points at an existing cell.
            if (v == Failed) { ok = false; list.Add(et.IsValueType ? Activator.CreateInstance(et) : null); }
            else list.Add(v == Deferred ? null : v);
        }
        return ok ? list : Failed;
    }

    object Record(ContentNode node, Type t, in ValueSite site)
    {
        if (node is not ContentMap map) return Wrong(site, node, $"a mapping of the fields of {t.Name}");
        object rec;
        try { rec = Activator.CreateInstance(t)!; }
        catch (Exception e)
        {
            Error(site, node, $"cannot create {t.Name}: {(e.InnerException ?? e).Message}");
            return Failed;
        }
        // Errors from here on name the record's own type and field, but the holder is unchanged,
        // so "./Child" inside a record still starts from the scene object.
        var inner = t.IsValueType ? site.InsideStruct() : site;
        bool ok = true;
        // The &= always runs SetMember, so fields after a bad one are still read and their errors
        // reported.
        foreach (var (k, v) in map.Children)
            ok &= SetMember(rec, k, v, inner);
        return ok ? rec : Failed;
    }

    // ------------------------------------------------------------------ references

    /// <summary>Sets every deferred reference; <paramref name="findRoot"/> looks up absolute paths' first name.</summary>
    protected void ResolveFixup(in Fixup f, RootFinder findRoot)
    {
        if (f.Cancelled) return;
        string text = f.Node.Value!;
        // "../Door:Lock" splits into the path "../Door" and the type name "Lock"; without a colon
        // the member's own type decides which component is wanted.
        int colon = text.IndexOf(':');
        var path = colon < 0 ? text.AsSpan() : text.AsSpan(0, colon);
        string? typeName = colon < 0 ? null : text[(colon + 1)..];
        var obj = ContentPaths.Find(path, f.Site.Holder, findRoot, out var why);
        if (obj == null)
        {
            Error(f.Site, f.Node, $"dangling reference \"{text}\": {why}");
            return;
        }
        object? value;
        if (f.Type == typeof(SceneObject) && typeName == null) value = obj;
        else
        {
            // For a SceneObject member this matters only when a type was named: the object must
            // then carry that component, though the member still receives an object.
            Type want = f.Type == typeof(SceneObject) ? typeof(Component) : f.Type;
            if (typeName != null)
            {
                var named = library.Types.Resolve(typeName, typeof(Component), out var err);
                if (named == null) { Error(f.Site, f.Node, err!); return; }
                // A SceneObject member is exempt, because the named component only selects the
                // object and is not itself assigned.
                if (!f.Type.IsAssignableFrom(named) && f.Type != typeof(SceneObject))
                {
                    Error(f.Site, f.Node, $"{named.Name} is not a {f.Type.Name}");
                    return;
                }
                want = named;
            }
            var comp = obj.GetComponent(want);
            if (comp == null)
            {
                Error(f.Site, f.Node, $"dangling reference \"{text}\": /{obj.transform.Path} has no {want.Name}");
                return;
            }
            value = f.Type == typeof(SceneObject) ? comp.gameObject : comp;
        }
        // The setter runs now, not when the value was read, so its exceptions are caught here as
        // well and become an error at the reference's own line.
        try { f.Assign.Set(value); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Error(f.Site, f.Node, $"setting the reference \"{text}\" failed: {inner.Message}");
        }
    }

    // A target's type has one member object per name, so the member is compared by identity.
    sealed class TargetComparer : IEqualityComparer<(object, ContentMember)>
    {
        /// <summary>
        /// Comparing targets by reference keeps two distinct objects apart even if their class
        /// overrides Equals, and the identity hash stays the same while the target's fields are
        /// being filled in.
        /// </summary>
        public bool Equals((object, ContentMember) a, (object, ContentMember) b) => ReferenceEquals(a.Item1, b.Item1) && ReferenceEquals(a.Item2, b.Item2);
        public int GetHashCode((object, ContentMember) k) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1) * 31 + k.Item2.Id;
    }
}
