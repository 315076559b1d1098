/*
 * Merges renderers that share a look into common meshes, rewritten each frame in world space. A
 * frame calls Begin, then Add for each renderer, then End, and only then reads Ready. Groups live
 * across frames: End compares a signature of the members with the last one, rebuilds the buffers
 * through Create only when it differs, and lets Fill write the vertices in either case. Create and
 * Fill must walk the members in the same order with the same mesh data, as the indices are written
 * only by Create.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using PMaterial = Bellarune.Platform.Material;
using PColor = Bellarune.Platform.Color;

namespace Bellarune.Desktop;

/// <summary>
/// Moving opaque renderers (characters are dozens of parts each) merged every frame on the CPU
/// into one mesh per look, each part's colour, shine and tiling in its vertices, so a crowd costs
/// a few draws instead of hundreds. The merged buffers
/// are updated in place while the set of members stays the same.
/// </summary>
sealed unsafe class DynamicBatches : IDisposable
{
    public sealed class Group
    {
        public StaticBatches.Look look;
        /// <summary>Its textures are layers, in the vertices (drawn with the layered program).</summary>
        public bool layered;
        public PMaterial material = null!;
        public readonly List<(Renderer r, bool coarse)> members = new();
        /// <summary>
        /// Starts at -1, so a new group's first End builds its buffers.
        /// </summary>
        public long signature = -1;
        public readonly List<RL.Mesh> chunks = new();
        /// <summary>
        /// First member of each chunk, plus the member count as an end mark: chunks of members 0-2
        /// and 3-4 give 0, 3, 5.
        /// </summary>
        public readonly List<int> chunkStarts = new();
        public bool seen, castShadows;
    }

    readonly Dictionary<(StaticBatches.Look, bool layered, bool cast), Group> groups = new();
    readonly List<Group> ready = new();
    readonly List<(StaticBatches.Look, bool, bool)> unseen = new();
    readonly Func<Texture?, int> layerOf;

    public DynamicBatches(TextureLayers layers) => layerOf = layers.LayerOf;

    /// <summary>This frame's groups (a list, so walking it allocates nothing).</summary>
    public List<Group> Ready => ready;

    public void Begin()
    {
        // Groups keep their buffers here; only the members and the seen mark are reset.
        foreach (var g in groups.Values) { g.members.Clear(); g.seen = false; }
    }

    public void Add(Renderer r, bool coarse)
    {
        var (look, layered) = StaticBatches.Look.ForBatch(r, layerOf);
        // Shadow casting is part of the key, so casters and non-casters never share a mesh.
        if (!groups.TryGetValue((look, layered, r.castShadows), out var g))
            groups[(look, layered, r.castShadows)] = g = new Group { look = look, layered = layered, material = look.Material("dynamic"), castShadows = r.castShadows };
        g.members.Add((r, coarse));
        g.seen = true;
    }

    /// <summary>Writes this frame's vertices of every group, re-creating buffers whose members changed.</summary>
    public void End()
    {
        ready.Clear();
        unseen.Clear();
        foreach (var (look, g) in groups)
        {
            // A group that got no members this frame gives up its buffers at once.
            if (!g.seen)
            {
                Unload(g);
                unseen.Add(look);
                continue;
            }
            long sig = g.members.Count;
            // Depends on each renderer, its mesh, its detail level and their order, which together
            // fix the buffer layout. Movement and colour are left out because Fill rewrites them
            // anyway.
            foreach (var (r, coarse) in g.members) sig = sig * 31 + RuntimeHelpers.GetHashCode(r) * 2 + (coarse ? 1 : 0) + RuntimeHelpers.GetHashCode(r.mesh!);
            if (sig != g.signature)
            {
                g.signature = sig;
                Unload(g);
                Create(g);
            }
            Fill(g);
            ready.Add(g);
        }
        // Removed after the loop, so the dictionary is not changed while it is being walked.
        foreach (var look in unseen) groups.Remove(look);
    }

    /// <summary>
    /// Create and Fill both choose the detail level here, so their vertex counts agree.
    /// </summary>
    static MeshData Data((Renderer r, bool coarse) m) => m.coarse ? m.r.mesh!.GetCoarseData() : m.r.mesh!.GetData();

    // Reused by every rebuild: a group's members change whenever something enters or leaves the view.
    readonly List<int> idx = new();

    void Create(Group g)
    {
        int verts = 0, tris = 0, start = 0;
        idx.Clear();
        for (int i = 0; i < g.members.Count; i++)
        {
            var d = Data(g.members[i]);
            // Indices are 16-bit, so a chunk closes before it would pass 65,535 vertices: after
            // 40,000, a member of 30,000 starts a new one. A member is never split, so each must
            // fit by itself.
            if (verts > 0 && verts + d.positions.Length > ushort.MaxValue)
            {
                Emit(start);
                start = i; verts = 0; tris = 0; idx.Clear();
            }
            // Shifted by the vertices already in the chunk, so they point at this member's own.
            foreach (var k in d.indices) idx.Add(verts + k);
            verts += d.positions.Length;
            tris += d.indices.Length / 3;
        }
        if (verts > 0) Emit(start);
        g.chunkStarts.Add(g.members.Count);

        // Uses the running counts and idx, so it must be called before they are reset. Vertex
        // contents are left to Fill.
        void Emit(int first)
        {
            var mesh = new RL.Mesh(verts, tris);
            mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocTexCoords2(); mesh.AllocColors(); mesh.AllocIndices();
            var ind = mesh.IndicesAs<ushort>();
            for (int k = 0; k < idx.Count; k++) ind[k] = (ushort)idx[k];
            UploadMesh(ref mesh, true);
            // Stored after the upload, because Mesh is a struct and the upload writes its buffer
            // ids into it; an earlier copy would lack them.
            g.chunks.Add(mesh);
            g.chunkStarts.Add(first);
        }
    }

    void Fill(Group g)
    {
        for (int c = 0; c < g.chunks.Count; c++)
        {
            var mesh = g.chunks[c];
            var pos = mesh.VerticesAs<Vector3>();
            var nrm = mesh.NormalsAs<Vector3>();
            var uvs = mesh.TexCoordsAs<Vector2>();
            var looks = mesh.TexCoords2As<Vector2>();
            // Lets the four colour bytes of a vertex be written as one value.
            var col = MemoryMarshal.Cast<byte, uint>(mesh.ColorsAs<byte>());
            int v = 0;
            for (int i = g.chunkStarts[c]; i < g.chunkStarts[c + 1]; i++)
            {
                var (r, coarse) = g.members[i];
                var d = Data((r, coarse));
                var m = r.transform.localToWorldMatrix;
                Matrix4x4.Invert(m, out var inv);
                // The inverse transpose keeps normals at right angles to the surface under uneven
                // scaling.
                var nm = Matrix4x4.Transpose(inv);
                var scale = r.transform.lossyScale;
                bool box = SceneRenderer.BoxMapped(r.mesh!);
                var surface = StaticBatches.Surface.Of(r);
                var look = new Vector2(surface.smoothness, g.layered ? Math.Max(0, layerOf(r.material!.texture)) : 0);
                for (int k = 0; k < d.positions.Length; k++, v++)
                {
                    pos[v] = Vector3.Transform(d.positions[k], m);
                    var n = Vector3.TransformNormal(d.normals[k], nm);
                    // A zero scale has no inverse and gives NaN, which also fails this test, so
                    // such normals point up.
                    nrm[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                    uvs[v] = SceneRenderer.BakeUv(d.positions[k], d.normals[k], d.uvs[k], scale, box) * surface.tiling;
                    looks[v] = look;
                    col[v] = surface.rgba;
                }
            }
            // The second argument is raylib's buffer slot and the fourth a size in bytes: 12 for
            // three floats, 8 for two, 4 for a colour. The index buffer is untouched.
            UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 12, 0);
            UpdateMeshBuffer(mesh, 1, mesh.TexCoords, mesh.VertexCount * 8, 0);
            UpdateMeshBuffer(mesh, 2, mesh.Normals, mesh.VertexCount * 12, 0);
            UpdateMeshBuffer(mesh, 3, mesh.Colors, mesh.VertexCount * 4, 0);
            UpdateMeshBuffer(mesh, 5, mesh.TexCoords2, mesh.VertexCount * 8, 0);
        }
    }

    static void Unload(Group g)
    {
        foreach (var c in g.chunks) UnloadMesh(c);
        g.chunks.Clear();
        g.chunkStarts.Clear();
    }

    /// <summary>
    /// Unloading frees GPU buffers, so call this while the raylib window is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in groups.Values) Unload(g);
        groups.Clear();
        ready.Clear();
    }
}
