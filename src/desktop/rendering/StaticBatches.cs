using System.Numerics;
using System.Runtime.CompilerServices;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using PMaterial = Bellarune.Platform.Material;
using PColor = Bellarune.Platform.Color;

namespace Bellarune.Desktop;

/// <summary>
/// Static renderers merged into large world-space meshes, one per look (texture, shine, glow) and
/// per 24 m square of ground, with each member's colour baked into its vertices: a furnished house
/// is a handful of draws, and squares out of view are skipped. A batch is rebuilt when its shown
/// members or their colours change.
/// </summary>
sealed class StaticBatches : IDisposable
{
    /// <summary>What a merged mesh shares; colours differ per vertex.</summary>
    public readonly record struct Look(Texture? texture, Vector2 tiling, float smoothness, bool unlit, PColor emission, bool receiveShadows)
    {
        public static Look Of(MeshRenderer r)
        {
            var m = r.material!;
            return new Look(m.texture, m.texture != null ? m.tiling : Vector2.One, m.smoothness, m.unlit, m.emissionColor, r.receiveShadows);
        }
    }

    public sealed class Batch
    {
        public Look look;
        /// <summary>A neutral material carrying the look, for the surface uniforms.</summary>
        public PMaterial material = null!;
        public readonly List<MeshRenderer> members = new();
        public long signature = -1;
        public readonly List<RL.Mesh> chunks = new();
        /// <summary>The same members in their coarse shapes: far away and in the shadow map.</summary>
        public readonly List<RL.Mesh> coarse = new();
        public bool castShadows;
        public Bounds bounds;
    }

    const float Cell = 24f;
    readonly Dictionary<(Look, int, int), Batch> batches = new();
    readonly List<Batch> ready = new();
    readonly List<(Look, int, int)> emptied = new();
    public int RebuildCount { get; private set; }

    /// <summary>The batches with geometry, after <see cref="Update"/> (a list, so walking it allocates nothing).</summary>
    public List<Batch> Ready => ready;

    /// <summary>Takes this frame's shown static renderers and rebuilds the batches whose members changed.</summary>
    public void Update(List<MeshRenderer> shown)
    {
        foreach (var b in batches.Values) b.members.Clear();
        foreach (var r in shown)
        {
            var p = r.transform.position;
            var look = Look.Of(r);
            var key = (look, (int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
            if (!batches.TryGetValue(key, out var b))
            {
                var m = new PMaterial("batch", PColor.white) { texture = look.texture, tiling = look.tiling, smoothness = look.smoothness, unlit = look.unlit, emissionColor = look.emission };
                batches[key] = b = new Batch { look = look, material = m };
            }
            b.members.Add(r);
        }
        ready.Clear();
        emptied.Clear();
        foreach (var (key, b) in batches)
        {
            long sig = b.members.Count;
            foreach (var r in b.members) sig = sig * 31 + RuntimeHelpers.GetHashCode(r) + r.material!.color.GetHashCode();
            if (sig != b.signature)
            {
                b.signature = sig;
                Rebuild(b);
            }
            if (b.members.Count == 0) emptied.Add(key);
            else if (b.chunks.Count > 0) ready.Add(b);
        }
        foreach (var key in emptied) batches.Remove(key);
    }

    /// <summary>Forces every batch to be rebuilt (after static objects were moved).</summary>
    public void Invalidate() { foreach (var b in batches.Values) b.signature = -1; }

    void Rebuild(Batch b)
    {
        RebuildCount++;
        Unload(b);
        b.castShadows = b.members.Exists(m => m.castShadows);
        Merge(b, b.chunks, false);
        Merge(b, b.coarse, true);
    }

    static void Unload(Batch b)
    {
        foreach (var c in b.chunks) UnloadMesh(c);
        foreach (var c in b.coarse) UnloadMesh(c);
        b.chunks.Clear(); b.coarse.Clear();
    }

    static void Merge(Batch b, List<RL.Mesh> into, bool coarse)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        var col = new List<uint>();
        bool first = true;
        foreach (var r in b.members)
        {
            var data = coarse ? r.mesh!.GetCoarseData() : r.mesh!.GetData();
            if (pos.Count + data.positions.Length > ushort.MaxValue) Flush();
            var m = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var scale = r.transform.lossyScale;
            bool boxMapped = SceneRenderer.BoxMapped(r.mesh!);
            var c = r.material!.color;
            uint rgba = (uint)Math.Clamp(c.r * 255, 0, 255) | (uint)Math.Clamp(c.g * 255, 0, 255) << 8 | (uint)Math.Clamp(c.b * 255, 0, 255) << 16 | 255u << 24;
            int start = pos.Count;
            for (int i = 0; i < data.positions.Length; i++)
            {
                var w = Vector3.Transform(data.positions[i], m);
                pos.Add(w);
                var n = Vector3.TransformNormal(data.normals[i], nm);
                nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(SceneRenderer.BakeUv(data.positions[i], data.normals[i], data.uvs[i], scale, boxMapped));
                col.Add(rgba);
                if (!coarse)
                {
                    if (first) { b.bounds = new Bounds(w, Vector3.Zero); first = false; } else b.bounds.Encapsulate(w);
                }
            }
            foreach (var k in data.indices) idx.Add(start + k);
        }
        Flush();

        void Flush()
        {
            if (pos.Count == 0) return;
            into.Add(GpuResources.Upload(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray(), false, col.ToArray()));
            pos.Clear(); nrm.Clear(); uv.Clear(); idx.Clear(); col.Clear();
        }
    }

    public void Clear()
    {
        foreach (var b in batches.Values) Unload(b);
        batches.Clear();
        ready.Clear();
    }

    public void Dispose() => Clear();
}
