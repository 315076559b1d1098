using System.Text;

namespace Bellarune.Platform;

/// <summary>
/// <see cref="BodyMesher.Build"/> kept in the <see cref="DiskCache"/>: a body is melted once per
/// build of the game and set of inputs, not at every start. The entry's name is a hash of every
/// input (each field of each part, the bone tree, the grid, the blend, the thinning) and of the
/// code that meshes, so any change to a figure or to the mesher makes the body again.
/// </summary>
public static class BodyMeshCache
{
    const string Kind = "bodies";

    /// <summary>Bodies read from the disk and bodies meshed in this process.</summary>
    public static int Read { get; private set; }
    public static int Meshed { get; private set; }

    public static List<BodySurface> Build(IReadOnlyList<BodyPart> parts, int[] parent, int[] side, float cell, float blend, float keep = 1f)
    {
        if (DiskCache.Folder == null || !FieldPacker.CanPack(typeof(List<BodySurface>)) || !FieldPacker.CanPack(typeof(BodyPart)))
            return Mesh(parts, parent, side, cell, blend, keep);
        var key = KeyOf(parts, parent, side, cell, blend, keep);
        var hit = DiskCache.Load<List<BodySurface>>(Kind, key, r => (List<BodySurface>?)FieldPacker.Read(r, typeof(List<BodySurface>)));
        if (hit != null) { Read++; return hit; }
        var made = Mesh(parts, parent, side, cell, blend, keep);
        DiskCache.Save(Kind, key, w => FieldPacker.Write(w, made, typeof(List<BodySurface>)));
        return made;
    }

    static List<BodySurface> Mesh(IReadOnlyList<BodyPart> parts, int[] parent, int[] side, float cell, float blend, float keep)
    {
        Meshed++;
        return BodyMesher.Build(parts, parent, side, cell, blend, keep);
    }

    /// <summary>The name of a body's entry: a hash of all that it is made from.</summary>
    public static string KeyOf(IReadOnlyList<BodyPart> parts, int[] parent, int[] side, float cell, float blend, float keep)
    {
        var s = new MemoryStream();
        using (var w = new BinaryWriter(s, Encoding.UTF8, true))
        {
            w.Write(DiskCache.CodeOf(typeof(BodyMesher).Assembly));
            w.Write(parts.Count);
            foreach (var p in parts) FieldPacker.Write(w, p, typeof(BodyPart));
            FieldPacker.Write(w, parent, typeof(int[]));
            FieldPacker.Write(w, side, typeof(int[]));
            w.Write(cell); w.Write(blend); w.Write(keep);
        }
        return DiskCache.KeyOf(s.GetBuffer().AsSpan(0, (int)s.Length));
    }
}
