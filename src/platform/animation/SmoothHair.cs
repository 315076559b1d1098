using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Melts a head's hair, built of a few primitives (a cap, the back, a fringe, a ponytail), into one
/// smooth, soft surface (<see cref="BodyMesher"/>) drawn by a renderer on this object, the head
/// joint, so it rides on the head as the parts did; the parts stop drawing themselves. Heads of the
/// same hair share one mesh.
/// </summary>
public class SmoothHair : Component
{
    /// <summary>The hair's parts: primitives on this joint or under it, all of one material.</summary>
    public Transform[] parts = [];
    /// <summary>Grid step of the meshing, in units: finer than a body's, since the hair is seen close.</summary>
    public float cell = 0.016f;
    /// <summary>How far the parts melt into each other, in units: the softness of the locks.</summary>
    public float blend = 0.035f;
    /// <summary>The share of the meshed triangles kept after thinning the flat stretches.</summary>
    public float keep = 0.4f;

    static readonly Dictionary<long, Mesh> cache = new();

    /// <summary>The renderer that draws the melted hair; null until it is built (or with no parts).</summary>
    public MeshRenderer? Surface { get; private set; }

    protected internal override void Awake() => Build();

    void Build()
    {
        // Nothing draws it: the parts stay as they are.
        if (Surface != null || owner?.engine is { Draws: false }) return;
        var renderers = parts.Where(t => t != null && t.Alive).Select(t => t.GetComponent<MeshRenderer>())
            .Where(r => r != null && r.mesh != null && !r.mesh.madeByCode).Select(r => r!).ToList();
        if (renderers.Count == 0) { Log.Warning($"{this}: no hair parts to melt."); return; }
        var material = renderers[0].material;
        var melt = new List<BodyPart>();
        var h = new HashCode();
        foreach (var r in renderers)
        {
            var t = r.transform;
            // The part's place on the head from the joints between them, so the mesh is the same wherever the person stands.
            var partToHead = Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            for (var up = t.parent; up != null && up != transform; up = up.parent)
                partToHead *= Matrix4x4.CreateScale(up.localScale) * Matrix4x4.CreateFromQuaternion(up.localRotation) * Matrix4x4.CreateTranslation(up.localPosition);
            Matrix4x4.Invert(partToHead, out var toPart);
            var part = new BodyPart { name = t.name, kind = r.mesh!.kind, toLocal = toPart, size = t.localScale, bone = 0 };
            melt.Add(part);
            h.Add(part.kind); h.Add(part.toLocal); h.Add(part.size);
        }
        h.Add(cell); h.Add(blend); h.Add(keep);
        long key = h.ToHashCode();
        if (!cache.TryGetValue(key, out var mesh))
        {
            var surfaces = BodyMeshCache.Build(melt, [-1], [0], cell, blend, keep);
            if (surfaces.Count == 0) { Log.Warning($"{this}: the hair melted into nothing."); return; }
            cache[key] = mesh = Mesh.FromData($"{transform.root.name}_hair", surfaces[0].data);
        }
        var surface = owner!.AddComponent<MeshRenderer>();
        surface.mesh = mesh;
        surface.material = material;
        surface.castShadows = renderers[0].castShadows;
        surface.alpha = renderers[0].alpha;
        foreach (var r in renderers) r.enabled = false;
        Surface = surface;
    }
}
