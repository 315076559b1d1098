using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Turns a figure built of primitives into one smooth skinned body. On the character's `Body`
/// (a child of its root, at the root's origin), it melts the rig's parts whose material is one of
/// <see cref="materials"/> into a single surface (<see cref="BodyMesher"/>), weighted to the joints
/// the parts hang from, and draws it with this object's skinned renderer and one more per
/// material; the melted parts stop drawing themselves. Other parts (eyes, hair, glasses) keep
/// riding on their joints. The first blend shape of the body's renderer (the belly) moves every
/// surface, clothes included. Bodies of the same build share one mesh.
/// </summary>
public class SmoothBody : Component
{
    /// <summary>The rig's top joint (the hips).</summary>
    public Transform? rig;
    /// <summary>The materials of the parts that melt into the body: skin and clothes.</summary>
    public Material[] materials = [];
    /// <summary>Grid step of the meshing, in units: smaller is smoother and heavier.</summary>
    public float cell = 0.022f;
    /// <summary>How far parts melt into each other, in units.</summary>
    public float blend = 0.045f;
    /// <summary>The arms are lifted this far out from the sides while the body is melted, so they stay apart from it.</summary>
    public float armSpread = 42f;
    /// <summary>The legs are opened this far while melted, so the thighs do not join.</summary>
    public float legSpread = 4f;
    /// <summary>The share of the meshed triangles kept after thinning the flat stretches (1: all).</summary>
    public float keep = 0.45f;

    static readonly Dictionary<long, Built> cache = new();

    sealed record Built(List<BodySurface> surfaces, Mesh[] meshes, Vector3[][] belly);

    /// <summary>The surfaces this body draws, by material; empty until it has been built.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> Surfaces => surfaces;
    /// <summary>The joints its vertices follow.</summary>
    public IReadOnlyList<Transform> Bones => bones;
    /// <summary>The parts it was melted from, in the order the surfaces' part indices use.</summary>
    public IReadOnlyList<Renderer> Parts => parts;

    /// <summary>For each surface, the part (an index into <see cref="Parts"/>) each vertex was melted from.</summary>
    public IReadOnlyList<int[]> PartOfVertex => partOf;

    readonly List<int[]> partOf = new();
    readonly List<SkinnedMeshRenderer> surfaces = new();
    readonly List<Transform> bones = new();
    readonly List<Renderer> parts = new();
    bool built;

    protected internal override void Awake() => Build();

    void Build()
    {
        if (built || rig == null) return;
        built = true;
        var primary = GetComponent<SkinnedMeshRenderer>();
        if (primary == null) { Log.Warning($"{this}: needs a SkinnedMeshRenderer on its object."); return; }
        var wanted = new HashSet<Material>(materials.Where(m => m != null));
        foreach (var r in rig.gameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (r.material != null && wanted.Contains(r.material) && r.mesh != null && !r.mesh.madeByCode) parts.Add(r);
        if (parts.Count == 0) { Log.Warning($"{this}: no parts of its materials under {rig.name}."); return; }
        foreach (var p in parts)
            if (!bones.Contains(p.transform.parent!)) bones.Add(p.transform.parent!);
        var parent = bones.Select(b => { for (var t = b.parent; t != null; t = t.parent) { int i = bones.IndexOf(t); if (i >= 0) return i; } return -1; }).ToArray();
        var side = bones.Select(b => b.name.EndsWith("_L") ? -1 : b.name.EndsWith("_R") ? 1 : 0).ToArray();
        var mats = materials.ToList();

        // Melt in an open pose (arms out, legs a little apart); the bind poses are taken in it too.
        var spread = new List<(Transform t, Quaternion was)>();
        foreach (var t in rig.gameObject.GetComponentsInChildren<Transform>(true))
        {
            float a = t.name switch { "shoulder_L" => -armSpread, "shoulder_R" => armSpread, "leg_L" => -legSpread, "leg_R" => legSpread, _ => 0f };
            if (a == 0f) continue;
            spread.Add((t, t.localRotation));
            t.localRotation = t.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
        }
        try
        {
            var bodyToWorld = transform.localToWorldMatrix;
            var bodyParts = new List<BodyPart>();
            var h = new HashCode();
            foreach (var r in parts)
            {
                var t = r.transform;
                Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position), out var worldToPart);
                var part = new BodyPart
                {
                    name = t.name, kind = r.mesh!.kind, toLocal = bodyToWorld * worldToPart, size = t.lossyScale,
                    material = mats.IndexOf(r.material!), bone = bones.IndexOf(t.parent!), drapes = t.name.Contains("skirt"),
                };
                bodyParts.Add(part);
                h.Add(part.kind); h.Add(part.toLocal); h.Add(part.size); h.Add(r.material!.name); h.Add(part.bone);
            }
            h.Add(cell); h.Add(blend); h.Add(keep);
            if (primary.blendShapes.Length > 0) { var b = primary.blendShapes[0]; h.Add(b.center); h.Add(b.direction); h.Add(b.radius); h.Add(b.amount); h.Add(b.round); }
            long key = h.ToHashCode();
            if (!cache.TryGetValue(key, out var made))
            {
                var surfs = BodyMesher.Build(bodyParts, parent, side, cell, blend, keep);
                var meshes = surfs.Select(s => Mesh.FromData($"{transform.parent?.name}_{mats[s.material].name}_body", s.data)).ToArray();
                var shape = primary.blendShapes.Length > 0 ? primary.blendShapes[0] : null;
                var belly = surfs.Select(s => s.data.positions.Select((p, i) => shape == null || side[s.bones[i].X] != 0 ? Vector3.Zero : shape.Offset(p, s.data.normals[i])).ToArray()).ToArray();
                cache[key] = made = new Built(surfs, meshes, belly);
            }
            var bind = bones.Select(b => bodyToWorld * b.worldToLocalMatrix).ToArray();
            for (int s = 0; s < made.surfaces.Count; s++)
            {
                var surf = made.surfaces[s];
                var mat = mats[surf.material];
                bool own = mat == primary.material && !surfaces.Contains(primary);
                var r = own ? primary : owner!.AddComponent<SkinnedMeshRenderer>();
                r.material = mat;
                r.mesh = made.meshes[s];
                r.bones = bones.ToArray();
                r.bindposes = bind;
                r.boneIndices = surf.bones;
                r.boneWeights = surf.weights;
                r.shapeDeltas = [made.belly[s]];
                r.castShadows = primary.castShadows;
                if (!own) { r.blendShapes = primary.blendShapes; r.shapeSource = primary; r.enabled = primary.enabled; }
                surfaces.Add(r);
                partOf.Add(surf.part);
            }
            if (!surfaces.Contains(primary))
            {
                // Nothing of the body wears its own material: it keeps drawing the first surface.
                var first = surfaces[0];
                primary.material = first.material; primary.mesh = first.mesh; primary.bones = first.bones; primary.bindposes = first.bindposes;
                primary.boneIndices = first.boneIndices; primary.boneWeights = first.boneWeights; primary.shapeDeltas = first.shapeDeltas;
                first.enabled = false;
                surfaces[0] = primary;
                Component.Destroy(first);
            }
        }
        finally
        {
            foreach (var (t, was) in spread) t.localRotation = was;
        }
        foreach (var p in parts) p.enabled = false;
    }
}
