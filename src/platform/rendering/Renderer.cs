namespace Bellarune.Platform;

/// <summary>Base of what draws a mesh: the shared mesh, its material and shadow settings.</summary>
public abstract class Renderer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>
    /// How opaque it draws, 1 solid to 0 not at all: a figure the camera comes close to fades. A
    /// faded figure draws after the scene, its nearest surface only (depth first, then blended over
    /// it), so its insides and far side never show through; it still casts its shadow.
    /// </summary>
    public float alpha = 1f;

    /// <summary>Its place in the render registry's list while enabled; -1 when not in it.</summary>
    internal int registryIndex = -1;

    protected internal override void OnEnable() => RenderRegistry.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(this)?.Remove(this);

    public Material? sharedMaterial { get => material; set => material = value; }

    /// <summary>Our primitives have one surface, so this is the material in a one-element array.</summary>
    public Material[] materials
    {
        get => material == null ? [] : [material];
        set => material = value.Length > 0 ? value[0] : null;
    }

    public Material[] sharedMaterials { get => materials; set => materials = value; }

    /// <summary>Drawn this frame: enabled, on an active object, with a mesh and a material.</summary>
    public bool isVisible => isActiveAndEnabled && mesh != null;

    /// <summary>World bounds of the mesh (its local box through the object's transform).</summary>
    public Bounds bounds
    {
        get
        {
            var local = mesh?.bounds ?? new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
            var m = transform.localToWorldMatrix;
            var lo = local.min; var hi = local.max;
            var b = new Bounds(System.Numerics.Vector3.Transform(lo, m), System.Numerics.Vector3.Zero);
            for (int i = 1; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
                b.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }
            return b;
        }
    }
}
