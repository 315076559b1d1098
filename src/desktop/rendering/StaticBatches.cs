using System.Numerics;
using System.Runtime.CompilerServices;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using PMaterial = Bellarune.Platform.Material;
using PColor = Bellarune.Platform.Color;

namespace Bellarune.Desktop;

/// <summary>
/// Static renderers merged into large world-space meshes, one per look (glow, unlit, shadows
/// received; the texture too where it is not a layer of <see cref="TextureLayers"/>) and per square
/// of ground (<see cref="KeyOf"/>); in busy squares the walls and slabs, which hide what is behind
/// them (<see cref="OcclusionBuffer"/>), apart from what stands in each 8 m square. Each member's colour,
/// shine, texture tiling and texture layer are baked into its vertices, so surfaces that differ only
/// in those share a draw: a furnished house is a handful of draws, and squares out of view or behind
/// walls are skipped. A batch is rebuilt when its shown members or their colours, shine or tiling change.
/// </summary>
sealed class StaticBatches : IDisposable
{
    /// <summary>What a merged mesh shares; colour, shine and tiling differ per vertex.</summary>
    public readonly record struct Look(Texture? texture, bool unlit, PColor emission, bool receiveShadows)
    {
        public static Look Of(Renderer r)
        {
            var m = r.material!;
            return new Look(m.texture, m.unlit, m.emissionColor, r.receiveShadows);
        }

        /// <summary>
        /// A static surface's batch look: a texture the layers hold (<paramref name="layerOf"/> gives
        /// its layer, or -1) goes in the vertices, so the look keeps none and is marked layered.
        /// </summary>
        public static (Look look, bool layered) ForBatch(Renderer r, Func<Texture?, int> layerOf)
        {
            var look = Of(r);
            return layerOf(look.texture) >= 0 ? (look with { texture = null }, true) : (look, false);
        }

        /// <summary>A neutral material carrying the look, for the surface uniforms: its shine and tiling come from the vertices.</summary>
        public PMaterial Material(string name) => new(name, PColor.white) { texture = texture, tiling = Vector2.One, smoothness = 0, unlit = unlit, emissionColor = emission };
    }

    /// <summary>One member's vertices in a merged mesh: where its own colour, shine and tiling go.</summary>
    public readonly record struct Surface(uint rgba, Vector2 tiling, float smoothness)
    {
        public static Surface Of(Renderer r)
        {
            var m = r.material!;
            var c = m.color;
            uint rgba = (uint)Math.Clamp(c.r * 255, 0, 255) | (uint)Math.Clamp(c.g * 255, 0, 255) << 8 | (uint)Math.Clamp(c.b * 255, 0, 255) << 16 | 255u << 24;
            return new Surface(rgba, m.texture != null ? m.tiling : Vector2.One, m.smoothness);
        }

        public long Hash => (long)rgba * 31 + tiling.GetHashCode() * 7 + smoothness.GetHashCode();
    }

    public sealed class Batch
    {
        public Look look;
        /// <summary>Its textures are layers, in the vertices (drawn with the layered program).</summary>
        public bool layered;
        /// <summary>A neutral material carrying the look, for the surface uniforms.</summary>
        public PMaterial material = null!;
        public readonly List<MeshRenderer> members = new();
        public long signature = -1;
        public readonly List<RL.Mesh> chunks = new();
        /// <summary>The same members in their coarse shapes: far away and in the shadow map.</summary>
        public readonly List<RL.Mesh> coarse = new();
        /// <summary>
        /// Per coarse mesh, its triangles drawn into the shadow map (<see cref="FlushWithGround"/>): they
        /// come first in every merged mesh, so the shadow map draws only the start of each and leaves
        /// out the ground, which would fill the whole map and shadow nothing.
        /// </summary>
        public readonly List<int> coarseCasters = new();
        public bool castShadows;
        /// <summary>Whether any surface has a texture (the others of a merged mesh show layer 0, white).</summary>
        public bool textured;
        public Bounds bounds;
        /// <summary>
        /// The box round all the parts of its 24 m square in its look: near or far is decided for the
        /// square as a whole, so splitting it draws nothing coarser than before.
        /// </summary>
        public Bounds squareBounds;
        public (Look look, bool layered, int x, int z) square;
        public Part part;
        /// <summary>
        /// For the whole of a busy square, kept beside its parts: drawn instead of them where most
        /// of them are in view anyway (fewer draws), and always in the shadow map.
        /// </summary>
        public bool standIn;
        /// <summary>For a part of a busy square, the whole of it.</summary>
        public Batch? whole;
        /// <summary>This frame's cost of the parts in view (the renderer's reckoning), and whether the whole is drawn instead.</summary>
        public float partsCost;
        public bool drawWhole;
        /// <summary>Eight world corners per member that hides what is behind it (<see cref="IsOccluder"/>).</summary>
        public Vector3[] occluders = [];
        /// <summary>The world box round each of them.</summary>
        public Bounds[] occluderBoxes = [];
    }

    const float Cell = 24f;
    const float DetailCell = 8f;
    readonly Dictionary<Key, Batch> batches = new();
    readonly Dictionary<long, int> density = new();
    readonly Dictionary<(Look, bool, int, int), Bounds> squares = new();
    readonly TextureLayers layers;
    readonly Func<Texture?, int> layerOf;
    readonly List<Batch> ready = new();
    readonly List<Key> emptied = new();

    public StaticBatches(TextureLayers layers)
    {
        this.layers = layers;
        layerOf = layers.LayerOf;
    }
    public int RebuildCount { get; private set; }

    /// <summary>Bumped whenever a batch is rebuilt or goes: the same version, the same meshes and boxes.</summary>
    public int Version { get; private set; }
    long densityOf = long.MinValue;

    /// <summary>The batches with geometry, after <see cref="Update"/> (a list, so walking it allocates nothing).</summary>
    public List<Batch> Ready => ready;

    /// <summary>The whole of each busy square, kept beside its parts (<see cref="Batch.standIn"/>).</summary>
    public List<Batch> Wholes => wholes;
    readonly List<Batch> wholes = new();

    /// <summary>Takes this frame's shown static renderers and rebuilds the batches whose members changed.</summary>
    /// <summary>
    /// <paramref name="shownVersion"/> changes whenever a static renderer is shown, hidden or moved:
    /// only then are the squares' triangles counted again.
    /// </summary>
    public void Update(List<MeshRenderer> shown, long shownVersion)
    {
        foreach (var b in batches.Values) { b.members.Clear(); b.standIn = false; }
        if (shownVersion != densityOf) { densityOf = shownVersion; CountTriangles(shown, density); }
        foreach (var r in shown)
        {
            var key = KeyOf(r, layerOf, density);
            if (!batches.TryGetValue(key, out var b))
            {
                batches[key] = b = new Batch { look = key.look, layered = key.layered, material = key.look.Material("batch"), square = SquareKey(r, key), part = key.part };
            }
            b.members.Add(r);
            if (key.part == Part.Whole) continue;
            var sq = b.square;
            var wholeKey = new Key(key.look, key.layered, sq.x, sq.z, Part.Whole);
            if (!batches.TryGetValue(wholeKey, out var w))
                batches[wholeKey] = w = new Batch { look = key.look, layered = key.layered, material = key.look.Material("batch"), square = sq, part = Part.Whole };
            w.members.Add(r);
            w.standIn = true;
            b.whole = w;
        }
        ready.Clear();
        wholes.Clear();
        emptied.Clear();
        foreach (var (key, b) in batches)
        {
            long sig = b.members.Count;
            foreach (var r in b.members) sig = sig * 31 + RuntimeHelpers.GetHashCode(r) + Surface.Of(r).Hash + (r.material!.texture is { } t ? RuntimeHelpers.GetHashCode(t) * 3 + t.version : 0);
            if (sig != b.signature)
            {
                b.signature = sig;
                Rebuild(b);
            }
            if (b.members.Count == 0) emptied.Add(key);
            else if (b.chunks.Count > 0) (b.standIn ? wholes : ready).Add(b);
        }
        foreach (var key in emptied) batches.Remove(key);
        if (emptied.Count > 0) Version++;
        squares.Clear();
        foreach (var b in ready)
        {
            ref var box = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(squares, b.square, out bool had);
            if (had) box.Encapsulate(b.bounds); else box = b.bounds;
        }
        foreach (var b in ready) b.squareBounds = squares[b.square];
        foreach (var b in wholes) b.squareBounds = b.bounds;
    }

    /// <summary>Which merged mesh a surface goes into: its look, its square and its part of that square.</summary>
    public readonly record struct Key(Look look, bool layered, int x, int z, Part part);

    public enum Part : byte
    {
        /// <summary>All of a 24 m square that holds little: one draw.</summary>
        Whole,
        /// <summary>The walls and slabs of a busy 24 m square, which hide what is behind them.</summary>
        Walls,
        /// <summary>What stands in a busy 8 m square.</summary>
        Detail,
        /// <summary>What stands in the quiet 8 m squares of a busy 24 m square.</summary>
        Rest,
    }

    /// <summary>A 24 m square is split when what stands in it (walls and slabs apart) has this many triangles; an 8 m square of it keeps a draw of its own from this many.</summary>
    public const int BusySquare = 3000, BusyDetail = 1000;

    static long SquareOf(Vector3 p, float size, int tag) => (long)(int)MathF.Floor(p.X / size) << 33 ^ (long)(int)MathF.Floor(p.Z / size) << 2 ^ (uint)tag;

    /// <summary>The triangles of what is not a wall or slab, per 24 m and per 8 m square (<see cref="KeyOf"/> reads them).</summary>
    public static void CountTriangles(IEnumerable<Renderer> shown, Dictionary<long, int> into)
    {
        into.Clear();
        foreach (var r in shown)
        {
            if (IsOccluder(r)) continue;
            int t = r.mesh!.GetData().indices.Length / 3;
            var p = r.transform.position;
            System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(into, SquareOf(p, Cell, 0), out _) += t;
            System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(into, SquareOf(p, DetailCell, 1), out _) += t;
        }
    }

    /// <summary>
    /// Which merged mesh a static surface goes into. A 24 m square that holds little is one mesh per
    /// look, as few draws as can be. A busy one (a furnished house, a shop) is split: its walls and
    /// slabs in one mesh, what stands in each busy 8 m square in one, the rest in one, so that what is
    /// out of view or behind a wall is left out without many more draws.
    /// </summary>
    public static Key KeyOf(Renderer r, Func<Texture?, int> layerOf, Dictionary<long, int> triangles)
    {
        var p = r.transform.position;
        var (look, layered) = Look.ForBatch(r, layerOf);
        int x = (int)MathF.Floor(p.X / Cell), z = (int)MathF.Floor(p.Z / Cell);
        if (triangles.GetValueOrDefault(SquareOf(p, Cell, 0)) < BusySquare) return new Key(look, layered, x, z, Part.Whole);
        if (IsOccluder(r)) return new Key(look, layered, x, z, Part.Walls);
        if (triangles.GetValueOrDefault(SquareOf(p, DetailCell, 1)) < BusyDetail) return new Key(look, layered, x, z, Part.Rest);
        return new Key(look, layered, (int)MathF.Floor(p.X / DetailCell), (int)MathF.Floor(p.Z / DetailCell), Part.Detail);
    }

    static (Look, bool, int, int) SquareKey(Renderer r, Key key)
    {
        var p = r.transform.position;
        return (key.look, key.layered, (int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
    }

    /// <summary>Forces every batch to be rebuilt (after static objects were moved).</summary>
    public void Invalidate() { foreach (var b in batches.Values) b.signature = -1; }

    void Rebuild(Batch b)
    {
        RebuildCount++;
        Version++;
        Unload(b);
        b.castShadows = b.members.Exists(m => m.castShadows);
        b.textured = b.layered ? LitVariant.AnyTextured(b.members, static r => r.material) : b.look.texture != null;
        Merge(b, b.chunks, null, false, b.layered ? layerOf : null);
        Merge(b, b.coarse, b.coarseCasters, true, b.layered ? layerOf : null);
        b.occluders = OccludersOf(b.members);
        b.occluderBoxes = new Bounds[b.occluders.Length / 8];
        for (int i = 0; i < b.occluderBoxes.Length; i++)
        {
            var lo = b.occluders[i * 8]; var hi = lo;
            for (int k = 1; k < 8; k++) { lo = Vector3.Min(lo, b.occluders[i * 8 + k]); hi = Vector3.Max(hi, b.occluders[i * 8 + k]); }
            b.occluderBoxes[i] = Bounds.FromMinMax(lo, hi);
        }
    }

    /// <summary>
    /// Whether a static surface is a solid box big enough to hide much (a wall, a slab): at least a
    /// metre in two of its three sizes. Floors count: looking down into a room, they hide what stands
    /// beyond the house.
    /// </summary>
    public static bool IsOccluder(Renderer r)
    {
        var mesh = r.mesh!;
        if (mesh.kind != PrimitiveType.Box || mesh.madeByCode || r.alpha < 0.999f || r.material!.isTransparent) return false;
        var m = r.transform.localToWorldMatrix;
        var e = mesh.bounds.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        int big = (ext.X >= 0.5f ? 1 : 0) + (ext.Y >= 0.5f ? 1 : 0) + (ext.Z >= 0.5f ? 1 : 0);
        return big >= 2;
    }

    /// <summary>The world corners of the members that hide what is behind them, eight each.</summary>
    public static Vector3[] OccludersOf(IReadOnlyList<Renderer> members)
    {
        int n = 0;
        foreach (var r in members) if (IsOccluder(r)) n++;
        var corners = new Vector3[n * 8];
        int at = 0;
        foreach (var r in members)
            if (IsOccluder(r)) { OcclusionBuffer.Corners(r.mesh!.bounds, r.transform.localToWorldMatrix, corners.AsSpan(at, 8)); at += 8; }
        return corners;
    }

    static void Unload(Batch b)
    {
        foreach (var c in b.chunks) UnloadMesh(c);
        foreach (var c in b.coarse) UnloadMesh(c);
        b.chunks.Clear(); b.coarse.Clear(); b.coarseCasters.Clear();
        b.occluders = []; b.occluderBoxes = [];
    }

    static void Merge(Batch b, List<RL.Mesh> into, List<int>? casters, bool coarse, Func<Texture?, int>? layerOf)
    {
        foreach (var c in Build(b.members, coarse, layerOf))
        {
            into.Add(GpuResources.Upload(c.positions, c.normals, c.uvs, c.indices, false, c.colors, c.looks));
            casters?.Add(c.casterTriangles);
        }
        if (!coarse) b.bounds = BoundsOf(b.members);
    }

    /// <summary>The height of the ground every place stands on.</summary>
    public const float GroundLevel = 0f;

    /// <summary>
    /// Whether a static surface lies flush with the ground, so that nothing visible is below it for a
    /// shadow to fall on. A merged mesh with casters draws its other surfaces into the shadow map
    /// too (a path's or a mat's edge darkens the grass round it), but not these.
    /// </summary>
    public static bool FlushWithGround(Renderer r)
    {
        var b = r.mesh!.bounds;
        var m = r.transform.localToWorldMatrix;
        var e = b.extents;
        float top = Vector3.Transform(b.center, m).Y + MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        return top <= GroundLevel + 0.001f;
    }

    /// <summary>
    /// A merged mesh before upload: world-space vertices with each member's colour, tiled uv, shine
    /// (looks.x) and texture layer (looks.y); its first <paramref name="casterTriangles"/> triangles
    /// are those drawn into the shadow map.
    /// </summary>
    public sealed record Chunk(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Vector2[] looks, uint[] colors, int[] indices, int casterTriangles);

    /// <summary>
    /// The members' shapes in world space, those for the shadow map first, split where 16-bit indices
    /// run out; <paramref name="layerOf"/> gives each one's texture layer.
    /// </summary>
    public static List<Chunk> Build(IReadOnlyList<Renderer> members, bool coarse, Func<Texture?, int>? layerOf = null)
    {
        var chunks = new List<Chunk>();
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var looks = new List<Vector2>();
        var idx = new List<int>(); var col = new List<uint>();
        int casterIndices = 0;
        bool anyCaster = false;
        foreach (var r in members) anyCaster |= r.castShadows;
        foreach (var r in members) if (InMap(r)) Add(r);
        foreach (var r in members) if (!InMap(r)) Add(r);
        Flush();
        return chunks;

        void Add(Renderer r)
        {
            var data = coarse ? r.mesh!.GetCoarseData() : r.mesh!.GetData();
            if (pos.Count + data.positions.Length > ushort.MaxValue) Flush();
            var m = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var scale = r.transform.lossyScale;
            bool boxMapped = SceneRenderer.BoxMapped(r.mesh!);
            var surface = Surface.Of(r);
            var look = new Vector2(surface.smoothness, layerOf != null ? Math.Max(0, layerOf(r.material!.texture)) : 0);
            int start = pos.Count;
            for (int i = 0; i < data.positions.Length; i++)
            {
                pos.Add(Vector3.Transform(data.positions[i], m));
                var n = Vector3.TransformNormal(data.normals[i], nm);
                nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(SceneRenderer.BakeUv(data.positions[i], data.normals[i], data.uvs[i], scale, boxMapped) * surface.tiling);
                looks.Add(look);
                col.Add(surface.rgba);
            }
            foreach (var k in data.indices) idx.Add(start + k);
            if (InMap(r)) casterIndices = idx.Count;
        }

        bool InMap(Renderer r) => anyCaster && (r.castShadows || !FlushWithGround(r));

        void Flush()
        {
            if (pos.Count == 0) return;
            chunks.Add(new Chunk(pos.ToArray(), nrm.ToArray(), uv.ToArray(), looks.ToArray(), col.ToArray(), idx.ToArray(), casterIndices / 3));
            pos.Clear(); nrm.Clear(); uv.Clear(); looks.Clear(); idx.Clear(); col.Clear();
            casterIndices = 0;
        }
    }

    /// <summary>The world-space box round the members' fine shapes.</summary>
    public static Bounds BoundsOf(IReadOnlyList<Renderer> members)
    {
        var b = default(Bounds);
        bool first = true;
        foreach (var r in members)
        {
            var m = r.transform.localToWorldMatrix;
            foreach (var p in r.mesh!.GetData().positions)
            {
                var w = Vector3.Transform(p, m);
                if (first) { b = new Bounds(w, Vector3.Zero); first = false; } else b.Encapsulate(w);
            }
        }
        return b;
    }

    public void Clear()
    {
        foreach (var b in batches.Values) Unload(b);
        batches.Clear();
        ready.Clear();
    }

    public void Dispose() => Clear();
}
