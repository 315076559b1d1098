using System.Numerics;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>Uploaded copies of the platform's meshes and textures, made on first use and kept.</summary>
sealed unsafe class GpuResources : IDisposable
{
    readonly Dictionary<(Bellarune.Platform.Mesh, bool), RL.Mesh> meshes = new();
    readonly Dictionary<SkinnedMeshRenderer, (RL.Mesh mesh, int version)> skinned = new();
    readonly Dictionary<Texture, (RL.Texture2D tex, int version)> textures = new();

    public RL.Mesh MeshFor(Bellarune.Platform.Mesh m, bool coarse = false)
    {
        if (meshes.TryGetValue((m, coarse), out var g)) return g;
        var d = coarse ? m.GetCoarseData() : m.GetData();
        g = Upload(d.positions, d.normals, d.uvs, d.indices, false);
        meshes[(m, coarse)] = g;
        return g;
    }

    /// <summary>Counts drawn frames; a skinned body is posed once per frame however often it is drawn.</summary>
    public int Frame;

    /// <summary>A renderer's own deformed copy, refreshed when its blend weights change (a skinned one every frame).</summary>
    public RL.Mesh MeshFor(SkinnedMeshRenderer r)
    {
        var src = r.mesh ?? Bellarune.Platform.Mesh.Get(PrimitiveType.Capsule);
        int version = r.isSkinned ? Frame : r.deformVersion;
        if (skinned.TryGetValue(r, out var entry) && entry.version == version) return entry.mesh;
        var d = src.GetData();
        var (baked, normals) = r.isSkinned ? r.BakeSkinned() : (r.BakeMesh(), d.normals);
        if (skinned.TryGetValue(r, out entry) && entry.mesh.VertexCount == baked.Length)
        {
            fixed (Vector3* p = baked) UpdateMeshBuffer(entry.mesh, 0, p, baked.Length * 12, 0);
            if (r.isSkinned) fixed (Vector3* n = normals) UpdateMeshBuffer(entry.mesh, 2, n, normals.Length * 12, 0);
            skinned[r] = (entry.mesh, version);
            return entry.mesh;
        }
        if (skinned.TryGetValue(r, out entry)) UnloadMesh(entry.mesh);
        var g = Upload(baked, normals, d.uvs, d.indices, true);
        skinned[r] = (g, version);
        return g;
    }

    readonly List<SkinnedMeshRenderer> gone = new();

    /// <summary>Drops copies of renderers that are gone.</summary>
    public void Sweep()
    {
        foreach (var r in skinned.Keys) if (!r.Alive) gone.Add(r);
        foreach (var r in gone)
        {
            UnloadMesh(skinned[r].mesh);
            skinned.Remove(r);
        }
        gone.Clear();
    }

    /// <summary>
    /// Uploads a mesh. The GL keeps its own copy of the vertices, so raylib reads them straight from
    /// these arrays and keeps none (a second copy of every merged mesh and body would stay in memory);
    /// only the indices stay on this side, since raylib draws indexed only while a mesh has them.
    /// Updates go to the GL's buffers from the caller's own arrays.
    /// </summary>
    public static RL.Mesh Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> idx, bool dynamic, uint[]? colors = null, Vector2[]? uv2 = null)
    {
        if (pos.Length > ushort.MaxValue) throw new ArgumentException("mesh too large for 16-bit indices");
        // An attribute shorter than the positions reads as zeros past its end, as raylib's own buffers would.
        nrm = Fit(nrm, pos.Length); uv = Fit(uv, pos.Length);
        if (colors != null && colors.Length != pos.Length) colors = Fit<uint>(colors, pos.Length).ToArray();
        if (uv2 != null && uv2.Length != pos.Length) uv2 = Fit<Vector2>(uv2, pos.Length).ToArray();
        var m = new RL.Mesh(pos.Length, idx.Length / 3);
        m.AllocIndices();
        var ind = m.IndicesAs<ushort>();
        for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
        fixed (Vector3* p = pos) fixed (Vector3* n = nrm) fixed (Vector2* t = uv) fixed (uint* c = colors) fixed (Vector2* t2 = uv2)
        {
            m.Vertices = (float*)p; m.Normals = (float*)n; m.TexCoords = (float*)t;
            m.Colors = (byte*)c; m.TexCoords2 = (float*)t2;
            UploadMesh(ref m, dynamic);
            m.Vertices = null; m.Normals = null; m.TexCoords = null; m.Colors = null; m.TexCoords2 = null;
        }
        return m;
    }

    static ReadOnlySpan<T> Fit<T>(ReadOnlySpan<T> a, int n)
    {
        if (a.Length == n) return a;
        var fitted = new T[n];
        a[..Math.Min(n, a.Length)].CopyTo(fitted);
        return fitted;
    }

    public RL.Texture2D TextureFor(Texture t)
    {
        if (textures.TryGetValue(t, out var e) && e.version == t.version) return e.tex;
        var px = t.GetPixels();
        if (textures.TryGetValue(t, out e))
        {
            if (e.tex.Width == t.width && e.tex.Height == t.height)
            {
                var kept = e.tex;
                fixed (byte* p = px) UpdateTexture(kept, p);
                GenTextureMipmaps(ref kept);
                textures[t] = (kept, t.version);
                return kept;
            }
            UnloadTexture(e.tex);
        }
        RL.Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        SetTextureWrap(tex, RL.TextureWrap.Repeat);
        textures[t] = (tex, t.version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) UnloadMesh(m);
        foreach (var (m, _) in skinned.Values) UnloadMesh(m);
        foreach (var (t, _) in textures.Values) UnloadTexture(t);
        meshes.Clear(); skinned.Clear(); textures.Clear();
    }
}
