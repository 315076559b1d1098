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
    /// <summary>A cut it is melted in from the start, under any garment's (the cut gallery's outfits).</summary>
    public PartFit[] cut = [];

    static readonly Dictionary<long, Built> cache = new();

    sealed record Built(List<BodySurface> surfaces, Mesh[] meshes, Vector3[][] belly, Vector3[][] bellyTurn);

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
    readonly SortedDictionary<string, PartFit[]> fits = new(StringComparer.Ordinal);
    SkinnedMeshRenderer? primary;
    int[] parentOf = [], sideOf = [];
    bool built, dirty;

    protected internal override void Awake() => Build();

    /// <summary>
    /// Dresses the body in one garment's cut (the slot is the garment's kind: "shirt", "trousers",
    /// "dress"); no fits takes the slot's cut off, back to the parts as authored. Fits of later
    /// slots (by name) win over earlier ones on the same part. It shows once the body is melted
    /// again (<see cref="Refit"/>, or by itself at the end of the frame).
    /// </summary>
    public void Fit(string slot, IReadOnlyList<PartFit>? cut)
    {
        var given = cut?.Where(f => f != null).ToArray() ?? [];
        if (fits.TryGetValue(slot, out var had) ? had.SequenceEqual(given) : given.Length == 0) return;
        if (given.Length == 0) fits.Remove(slot); else fits[slot] = given;
        dirty = true;
    }

    /// <summary>Melts a built body again in its cut and its parts' present sizes (a dress's cut sizes the skirt); bodies met before come from the cache.</summary>
    public void Refit()
    {
        dirty = false;
        if (built && primary != null && parts.Count > 0) Melt();
    }

    protected internal override void LateUpdate()
    {
        if (dirty) Refit();
    }

    void Build()
    {
        // Nothing draws it: the parts stay as they are, and a new cut has nothing to melt.
        if (built || rig == null || owner?.engine is { Draws: false }) return;
        built = true;
        primary = GetComponent<SkinnedMeshRenderer>();
        if (primary == null) { Log.Warning($"{this}: needs a SkinnedMeshRenderer on its object."); return; }
        var wanted = new HashSet<Material>(materials.Where(m => m != null));
        foreach (var r in rig.gameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (r.material != null && wanted.Contains(r.material) && r.mesh != null && !r.mesh.madeByCode) parts.Add(r);
        if (parts.Count == 0) { Log.Warning($"{this}: no parts of its materials under {rig.name}."); return; }
        foreach (var p in parts)
            if (!bones.Contains(p.transform.parent!)) bones.Add(p.transform.parent!);
        parentOf = bones.Select(b => { for (var t = b.parent; t != null; t = t.parent) { int i = bones.IndexOf(t); if (i >= 0) return i; } return -1; }).ToArray();
        sideOf = bones.Select(b => b.name.EndsWith("_L") ? -1 : b.name.EndsWith("_R") ? 1 : 0).ToArray();
        if (cut.Length > 0) fits[""] = cut;
        dirty = false;
        Melt();
        foreach (var p in parts) p.enabled = false;
    }

    /// <summary>The fit of the part in the current cut: the last slot's that names it.</summary>
    PartFit? FitOf(string name)
    {
        PartFit? found = null;
        foreach (var (_, cut) in fits)
            foreach (var f in cut)
                if (f.Fits(name)) found = f;
        return found;
    }

    void Melt()
    {
        var mats = materials.ToList();
        // Melt in an open pose (arms out, legs a little apart); the bind poses are taken in it too.
        var spread = new List<(Transform t, Quaternion was)>();
        foreach (var t in rig!.gameObject.GetComponentsInChildren<Transform>(true))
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
            var melted = new List<int>();
            var h = new HashCode();
            for (int i = 0; i < parts.Count; i++)
            {
                var r = parts[i];
                var t = r.transform;
                var fit = FitOf(t.name);
                if (fit is { off: true }) continue;
                Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position), out var worldToPart);
                int material = mats.IndexOf(r.material!);
                if (fit?.material != null && mats.Contains(fit.material)) material = mats.IndexOf(fit.material);
                var part = new BodyPart
                {
                    name = t.name, kind = r.mesh!.kind, toLocal = bodyToWorld * worldToPart, size = t.lossyScale * (fit?.scale ?? Vector3.One),
                    material = material, bone = bones.IndexOf(t.parent!), drapes = t.name.Contains("skirt"), hangs = t.name.Contains("skirt") && r.mesh!.kind == PrimitiveType.Cone,
                };
                if (fit != null)
                {
                    part.flare = fit.flare;
                    if (fit.cover < 0.999f)
                    {
                        int under = fit.under != null && mats.Contains(fit.under) ? mats.IndexOf(fit.under) : 0;
                        if (fit.cover <= 0.001f) part.material = under;
                        else if (under != part.material) { part.cover = fit.cover; part.under = under; }
                    }
                }
                bodyParts.Add(part);
                melted.Add(i);
                h.Add(part.kind); h.Add(part.toLocal); h.Add(part.size); h.Add(mats[part.material].name); h.Add(part.bone);
                h.Add(part.cover); h.Add(part.under); h.Add(part.flare); h.Add(part.hangs);
            }
            h.Add(cell); h.Add(blend); h.Add(keep);
            if (primary!.blendShapes.Length > 0) { var b = primary.blendShapes[0]; h.Add(b.center); h.Add(b.direction); h.Add(b.radius); h.Add(b.amount); h.Add(b.round); }
            long key = h.ToHashCode();
            if (!cache.TryGetValue(key, out var made))
            {
                var surfs = BodyMeshCache.Build(bodyParts, parentOf, sideOf, cell, blend, keep);
                var meshes = surfs.Select(s => Mesh.FromData($"{transform.parent?.name}_{mats[s.material].name}_body", s.data)).ToArray();
                var shape = primary.blendShapes.Length > 0 ? primary.blendShapes[0] : null;
                // A loop, not a query: the runtime's iterators over vectors have no precompiled code and
                // ran on tier-0 code over every vertex at the first level's start.
                var belly = new Vector3[surfs.Count][];
                for (int s = 0; s < surfs.Count; s++)
                {
                    var (pos, nrm, bones) = (surfs[s].data.positions, surfs[s].data.normals, surfs[s].bones);
                    var offsets = belly[s] = new Vector3[pos.Length];
                    if (shape == null) continue;
                    for (int i = 0; i < offsets.Length; i++)
                        if (sideOf[bones[i].X] == 0) offsets[i] = shape.Offset(pos[i], nrm[i]);
                }
                cache[key] = made = new Built(surfs, meshes, belly, Turn(surfs, belly));
            }
            Dress(made, mats, melted, bodyToWorld);
        }
        finally
        {
            foreach (var (t, was) in spread) t.localRotation = was;
        }
    }

    /// <summary>
    /// How the belly turns each vertex's normal at its full size: the change of the surface's own
    /// facing (from its triangles, taken over the whole body so the surfaces of two materials turn
    /// alike along their seam) between the flat and the round shape. Where nothing moves, nothing turns.
    /// </summary>
    static Vector3[][] Turn(List<BodySurface> surfs, Vector3[][] deltas)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var of = new int[surfs.Count][];
        for (int s = 0; s < surfs.Count; s++)
        {
            var pos = surfs[s].data.positions;
            of[s] = new int[pos.Length];
            for (int v = 0; v < pos.Length; v++)
            {
                var k = ((int)MathF.Round(pos[v].X * 1e4f), (int)MathF.Round(pos[v].Y * 1e4f), (int)MathF.Round(pos[v].Z * 1e4f));
                if (!ids.TryGetValue(k, out int id)) ids[k] = id = ids.Count;
                of[s][v] = id;
            }
        }
        var flat = new Vector3[ids.Count];
        var round = new Vector3[ids.Count];
        for (int s = 0; s < surfs.Count; s++)
        {
            var pos = surfs[s].data.positions; var idx = surfs[s].data.indices; var d = deltas[s];
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                // Wound clockwise from outside: the cross product points in, so it is turned round.
                var f0 = Vector3.Cross(pos[c] - pos[a], pos[b] - pos[a]);
                var f1 = Vector3.Cross(pos[c] + d[c] - pos[a] - d[a], pos[b] + d[b] - pos[a] - d[a]);
                foreach (int v in (ReadOnlySpan<int>)[a, b, c]) { flat[of[s][v]] += f0; round[of[s][v]] += f1; }
            }
        }
        var turn = new Vector3[surfs.Count][];
        for (int s = 0; s < surfs.Count; s++)
        {
            var n = surfs[s].data.normals;
            turn[s] = new Vector3[n.Length];
            for (int v = 0; v < n.Length; v++)
            {
                int g = of[s][v];
                if (flat[g] == round[g] || flat[g].LengthSquared() < 1e-14f || round[g].LengthSquared() < 1e-14f) continue;
                turn[s][v] = Vector3.Normalize(round[g]) - Vector3.Normalize(flat[g]);
            }
        }
        return turn;
    }

    /// <summary>Puts the melted surfaces on this object's renderers: its own for its material (or the first surface), one more per other material.</summary>
    void Dress(Built made, List<Material> mats, List<int> melted, Matrix4x4 bodyToWorld)
    {
        var p0 = primary!;
        var spare = surfaces.Where(r => r != p0).ToList();
        surfaces.Clear(); partOf.Clear();
        var bind = bones.Select(b => bodyToWorld * b.worldToLocalMatrix).ToArray();
        int ownAt = made.surfaces.FindIndex(s => mats[s.material] == p0.material);
        if (ownAt < 0) ownAt = 0;
        for (int s = 0; s < made.surfaces.Count; s++)
        {
            var surf = made.surfaces[s];
            bool own = s == ownAt;
            SkinnedMeshRenderer r;
            if (own) r = p0;
            else if (spare.Count > 0) { r = spare[0]; spare.RemoveAt(0); }
            else
            {
                // A new surface takes the figure's present look: hidden with it (and shown again with it), faded with it.
                r = owner!.AddComponent<SkinnedMeshRenderer>();
                r.alpha = p0.alpha;
                if (!p0.enabled && GetComponent<SkinnedBody>() is { } figure) figure.HideWith(r);
                else r.enabled = p0.enabled;
            }
            r.material = mats[surf.material];
            r.mesh = made.meshes[s];
            r.bones = bones.ToArray();
            r.bindposes = bind;
            r.boneIndices = surf.bones;
            r.boneWeights = surf.weights;
            r.shapeDeltas = [made.belly[s]];
            r.shapeNormalDeltas = [made.bellyTurn[s]];
            r.castShadows = p0.castShadows;
            if (!own) { r.blendShapes = p0.blendShapes; r.shapeSource = p0; }
            surfaces.Add(r);
            partOf.Add(surf.part.Select(q => melted[q]).ToArray());
        }
        // A surface the new cut no longer has (bare arms: no more sleeves of their own colour) goes.
        foreach (var r in spare) { r.enabled = false; Component.Destroy(r); }
        // The body's own renderer draws first, as the one the rest follow.
        if (ownAt != 0) (surfaces[0], surfaces[ownAt], partOf[0], partOf[ownAt]) = (surfaces[ownAt], surfaces[0], partOf[ownAt], partOf[0]);
    }
}
