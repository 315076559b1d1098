using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// One shape a blend weight can push the mesh towards: vertices near <see cref="center"/>
/// (local units, within <see cref="radius"/>) move along <see cref="direction"/> by up to
/// <see cref="amount"/> at weight 100, with a smooth fall-off.
/// </summary>
public sealed class BlendShape
{
    public string name = "bulge";
    public Vector3 center = new(0, 0, 0.3f);
    public Vector3 direction = Vector3.UnitZ;
    public float radius = 0.45f;
    public float amount = 0.35f;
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

    /// <summary>The mesh's vertex positions with the current weights applied.</summary>
    public Vector3[] BakeMesh()
    {
        var data = (mesh ?? Mesh.Get(PrimitiveType.Capsule)).GetData();
        var result = (Vector3[])data.positions.Clone();
        for (int s = 0; s < blendShapes.Length && s < weights.Length; s++)
        {
            float w = weights[s] / 100f;
            if (w <= 0) continue;
            var shape = blendShapes[s];
            var dir = shape.direction.LengthSquared() > 0 ? Vector3.Normalize(shape.direction) : Vector3.UnitZ;
            float r = MathF.Max(1e-4f, shape.radius);
            for (int i = 0; i < result.Length; i++)
            {
                var p = data.positions[i];
                float d = Vector3.Distance(p, shape.center) / r;
                if (d >= 1f) continue;
                // Only the side facing the push swells; the back stays put.
                float facing = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(data.normals[i]), dir));
                float fall = 1 - d * d; fall *= fall;
                result[i] += dir * (shape.amount * w * fall * (0.35f + 0.65f * facing));
            }
        }
        return result;
    }
}
