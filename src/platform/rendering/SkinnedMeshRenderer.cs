using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// One shape a blend weight can push the mesh towards: vertices near <see cref="center"/>
/// (local units, within <see cref="radius"/>) move along <see cref="direction"/> by up to
/// <see cref="amount"/> at weight 100, with a smooth fall-off. A <see cref="round"/> shape instead
/// wraps the mesh over half a ball ahead of <see cref="center"/>: <see cref="radius"/> wide and
/// high, reaching <see cref="amount"/> along <see cref="direction"/>.
/// </summary>
public sealed class BlendShape
{
    public string name = "bulge";
    public Vector3 center = new(0, 0, 0.3f);
    public Vector3 direction = Vector3.UnitZ;
    public float radius = 0.45f;
    public float amount = 0.35f;
    /// <summary>Wrap over a ball (a bump with its own round outline) rather than push a patch forward.</summary>
    public bool round;

    /// <summary>How far a vertex at <paramref name="p"/> with normal <paramref name="n"/> moves at weight 100.</summary>
    public Vector3 Offset(Vector3 p, Vector3 n)
    {
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
        if (round) return Wrap(p, dir);
        float d = Vector3.Distance(p, center) / MathF.Max(1e-4f, radius);
        if (d >= 1f) return Vector3.Zero;
        // Only the side facing the push swells; the back stays put.
        float facing = n.LengthSquared() > 0 ? MathF.Max(0f, Vector3.Dot(Vector3.Normalize(n), dir)) : 1f;
        float fall = 1 - d * d; fall *= fall;
        return dir * (amount * fall * (0.35f + 0.65f * facing));
    }

    // Out from the center to the ball's surface, joined to the mesh with a smooth maximum so the bump
    // meets the body without a crease. By position alone, so surfaces that share an edge stay closed.
    Vector3 Wrap(Vector3 p, Vector3 dir)
    {
        var v = p - center;
        float t = v.Length();
        if (t < 1e-5f) return dir * amount;
        var u = v / t;
        float along = Vector3.Dot(u, dir), across = 1 - along * along;
        // Behind the center the ball is shallow, so it stays inside the body and the back is left alone.
        float reach = along > 0 ? amount : radius * 0.3f;
        float surface = 1f / MathF.Sqrt(across / (radius * radius) + along * along / (reach * reach));
        float k = radius * 0.35f, h = MathF.Max(k - MathF.Abs(surface - t), 0f) / k;
        float grow = MathF.Max(surface - t, 0f) + h * h * k * 0.25f;
        return u * grow;
    }
}

/// <summary>
/// A deformable stand-in for a skinned character mesh. Blend weights (0..100, by index) swell the
/// mesh; shape 0 defaults to a bulge at the front (the mother's belly).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public BlendShape[] blendShapes = [new BlendShape { name = "belly" }];
    float[] weights = [];

    /// <summary>Bumped on every weight change; the renderer re-uploads the deformed vertices.</summary>
    public int deformVersion { get; private set; }

    public Mesh? sharedMesh { get => mesh; set => mesh = value; }

    public int blendShapeCount => blendShapes.Length;

    /// <summary>All weights at once, by shape index; content sets the starting weights here.</summary>
    public float[] blendShapeWeights
    {
        get => (float[])weights.Clone();
        set { for (int i = 0; i < value.Length; i++) SetBlendShapeWeight(i, value[i]); }
    }

    public void SetBlendShapeWeight(int index, float value)
    {
        if (index < 0 || index >= blendShapes.Length)
        {
            Log.Warning($"{this}: no blend shape {index} (it has {blendShapes.Length}).");
            return;
        }
        if (weights.Length != blendShapes.Length) Array.Resize(ref weights, blendShapes.Length);
        value = Math.Clamp(value, 0f, 100f);
        if (weights[index] == value) return;
        weights[index] = value;
        deformVersion++;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    public int GetBlendShapeIndex(string shapeName) => Array.FindIndex(blendShapes, s => s.name == shapeName);

    /// <summary>
    /// The mesh's vertex positions with the current weights applied (bind pose when skinned). A
    /// skinned renderer reuses one array from call to call and hands out its mesh's own when no
    /// shape is weighted, so the result must be read, not kept or written.
    /// </summary>
    public Vector3[] BakeMesh()
    {
        var data = (mesh ?? Mesh.Get(PrimitiveType.Capsule)).GetData();
        var source = shapeSource ?? this;
        bool shaped = false;
        for (int s = 0; s < source.blendShapes.Length; s++) shaped |= source.GetBlendShapeWeight(s) > 0;
        if (!shaped) return isSkinned ? data.positions : (Vector3[])data.positions.Clone();
        if (shapedPositions.Length != data.positions.Length || !isSkinned) shapedPositions = new Vector3[data.positions.Length];
        var result = shapedPositions;
        Array.Copy(data.positions, result, result.Length);
        for (int s = 0; s < source.blendShapes.Length; s++)
        {
            float w = source.GetBlendShapeWeight(s) / 100f;
            if (w <= 0) continue;
            var deltas = s < shapeDeltas.Length ? shapeDeltas[s] : null;
            for (int i = 0; i < result.Length; i++)
                result[i] += (deltas != null ? deltas[i] : source.blendShapes[s].Offset(data.positions[i], data.normals[i])) * w;
        }
        return result;
    }

    // ---------------------------------------------------------------- skinning

    /// <summary>The joints the vertices follow, and each joint's bind pose (from this renderer's space into the joint's).</summary>
    public Transform[] bones = [];
    public Matrix4x4[] bindposes = [];
    /// <summary>Per vertex: four bone indices and their weights (summing to 1).</summary>
    public Int4[] boneIndices = [];
    public Vector4[] boneWeights = [];
    /// <summary>Per blend shape, each vertex's move at weight 100 (instead of the radial bulge).</summary>
    public Vector3[][] shapeDeltas = [];
    /// <summary>Per blend shape, how each vertex's normal turns at weight 100, so the light reads the new shape; added by weight, then normalized.</summary>
    public Vector3[][] shapeNormalDeltas = [];
    /// <summary>Another renderer whose blend weights this one follows (the other surfaces of one body).</summary>
    public SkinnedMeshRenderer? shapeSource;

    public bool isSkinned => bones.Length > 0 && boneIndices.Length > 0;

    Vector3[] skinnedPositions = [], skinnedNormals = [], shapedPositions = [], shapedNormals = [];

    /// <summary>The mesh's normals turned by the weighted shapes; the mesh's own when none turns them. Reused like <see cref="BakeMesh"/>'s.</summary>
    Vector3[] ShapedNormals(MeshData data)
    {
        var source = shapeSource ?? this;
        Vector3[]? result = null;
        for (int s = 0; s < source.blendShapes.Length && s < shapeNormalDeltas.Length; s++)
        {
            float w = source.GetBlendShapeWeight(s) / 100f;
            var turn = shapeNormalDeltas[s];
            if (w <= 0 || turn == null || turn.Length != data.normals.Length) continue;
            if (result == null)
            {
                if (shapedNormals.Length != data.normals.Length) shapedNormals = new Vector3[data.normals.Length];
                result = shapedNormals;
                Array.Copy(data.normals, result, result.Length);
            }
            for (int i = 0; i < result.Length; i++) result[i] += turn[i] * w;
        }
        if (result == null) return data.normals;
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-12f ? Vector3.Normalize(result[i]) : data.normals[i];
        return result;
    }
    readonly List<Matrix4x4> palette = new();

    /// <summary>
    /// Poses the mesh on its bones as they stand now: positions and normals in this renderer's
    /// space, blend shapes applied first. The arrays are reused from call to call.
    /// </summary>
    public (Vector3[] positions, Vector3[] normals) BakeSkinned()
    {
        var data = (mesh ?? Mesh.Get(PrimitiveType.Capsule)).GetData();
        var bind = BakeMesh();
        var normals = ShapedNormals(data);
        int n = bind.Length;
        if (!isSkinned || boneIndices.Length != n) return (bind, normals);
        if (skinnedPositions.Length != n) { skinnedPositions = new Vector3[n]; skinnedNormals = new Vector3[n]; }
        var toHere = transform.worldToLocalMatrix;
        palette.Clear();
        for (int b = 0; b < bones.Length; b++)
            palette.Add(bones[b] != null && bones[b].Alive && b < bindposes.Length ? bindposes[b] * bones[b].localToWorldMatrix * toHere : Matrix4x4.Identity);
        for (int i = 0; i < n; i++)
        {
            var ix = boneIndices[i]; var w = boneWeights[i];
            Matrix4x4 m = palette[ix.X] * w.X;
            if (w.Y > 0) m += palette[ix.Y] * w.Y;
            if (w.Z > 0) m += palette[ix.Z] * w.Z;
            if (w.W > 0) m += palette[ix.W] * w.W;
            skinnedPositions[i] = Vector3.Transform(bind[i], m);
            var nr = Vector3.TransformNormal(normals[i], m);
            skinnedNormals[i] = nr.LengthSquared() > 1e-12f ? Vector3.Normalize(nr) : normals[i];
        }
        return (skinnedPositions, skinnedNormals);
    }
}
