using System.Numerics;
using System.Runtime.CompilerServices;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// Static renderers merged per material into a few large meshes in world space, so a furnished
/// house is a handful of draws. A batch is rebuilt when its set of shown members changes.
/// </summary>
sealed class StaticBatches : IDisposable
{
    sealed class Batch
    {
        public readonly List<MeshRenderer> members = new();
        public long signature = -1;
        public readonly List<RL.Mesh> chunks = new();
        public bool castShadows, receiveShadows;
        public Bounds bounds;
        public bool seen;
    }

    readonly Dictionary<Bellarune.Platform.Material, Batch> batches = new();
    public int RebuildCount { get; private set; }

    public IEnumerable<(Bellarune.Platform.Material material, IReadOnlyList<RL.Mesh> chunks, bool cast, bool receive, Bounds bounds)> Draws
    {
        get
        {
            foreach (var (m, b) in batches)
                if (b.chunks.Count > 0) yield return (m, b.chunks, b.castShadows, b.receiveShadows, b.bounds);
        }
    }

    /// <summary>Takes this frame's shown static renderers and rebuilds the batches whose members changed.</summary>
    public void Update(List<MeshRenderer> shown)
    {
        foreach (var b in batches.Values) { b.members.Clear(); b.seen = false; }
        foreach (var r in shown)
        {
            if (!batches.TryGetValue(r.material!, out var b)) batches[r.material!] = b = new Batch();
            b.members.Add(r);
            b.seen = true;
        }
        foreach (var (mat, b) in batches.ToArray())
        {
            long sig = b.members.Count;
            foreach (var r in b.members) sig = sig * 31 + RuntimeHelpers.GetHashCode(r);
            if (sig == b.signature) continue;
            b.signature = sig;
            Rebuild(b);
            if (b.members.Count == 0) batches.Remove(mat);
        }
    }

    /// <summary>Forces every batch to be rebuilt (after static objects were moved).</summary>
    public void Invalidate() { foreach (var b in batches.Values) b.signature = -1; }

    void Rebuild(Batch b)
    {
        RebuildCount++;
        foreach (var c in b.chunks) UnloadMesh(c);
        b.chunks.Clear();
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        b.castShadows = false; b.receiveShadows = false;
        bool first = true;
        foreach (var r in b.members)
        {
            var data = r.mesh!.GetData();
            if (pos.Count + data.positions.Length > ushort.MaxValue) Flush();
            var m = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var scale = r.transform.lossyScale;
            bool boxMapped = SceneRenderer.BoxMapped(r.mesh!);
            int start = pos.Count;
            for (int i = 0; i < data.positions.Length; i++)
            {
                var w = Vector3.Transform(data.positions[i], m);
                pos.Add(w);
                var n = Vector3.TransformNormal(data.normals[i], nm);
                nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(SceneRenderer.BakeUv(data.positions[i], data.normals[i], data.uvs[i], scale, boxMapped));
                if (first) { b.bounds = new Bounds(w, Vector3.Zero); first = false; } else b.bounds.Encapsulate(w);
            }
            foreach (var k in data.indices) idx.Add(start + k);
            b.castShadows |= r.castShadows;
            b.receiveShadows |= r.receiveShadows;
        }
        Flush();

        void Flush()
        {
            if (pos.Count == 0) return;
            b.chunks.Add(GpuResources.Upload(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray(), false));
            pos.Clear(); nrm.Clear(); uv.Clear(); idx.Clear();
        }
    }

    public void Clear()
    {
        foreach (var b in batches.Values) foreach (var c in b.chunks) UnloadMesh(c);
        batches.Clear();
    }

    public void Dispose() => Clear();
}
