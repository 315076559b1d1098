using System.Numerics;

namespace Bellarune.Platform;

/// <summary>The primitive shapes our props and characters are built from.</summary>
public enum PrimitiveType { Box, RoundedBox, Sphere, Hemisphere, Cylinder, Capsule, Cone, Plane, Quad, Torus, Wedge }

/// <summary>
/// A shared mesh: one of the primitives, unit sized (about 1 x 1 x 1, centred on the origin;
/// a plane is 1 x 1 on the ground). Objects size it with their scale.
/// Built-ins: "box", "roundedbox", "sphere", "hemisphere", "cylinder", "capsule", "cone",
/// "plane", "quad", "torus", "wedge".
/// </summary>
public sealed class Mesh : Asset
{
    public PrimitiveType kind;
    /// <summary>Roughness of curved shapes: segments around (spheres, cylinders, tori).</summary>
    public int segments = 12;
    /// <summary>Corner radius of a rounded box, or the tube radius of a torus, in unit size.</summary>
    public float roundness = 0.12f;

    MeshData? data, coarse;

    public Mesh() { }

    /// <summary>A mesh made by code (a melted body), not one of the primitives.</summary>
    public static Mesh FromData(string name, MeshData data) => new() { name = name, data = data, coarse = data, madeByCode = true };

    /// <summary>Made by code with its own texture coordinates, not a primitive.</summary>
    public bool madeByCode { get; private init; }

    public Mesh(string name, PrimitiveType kind) { this.name = name; this.kind = kind; }

    /// <summary>Vertices, normals, texture coordinates and triangles, built on first use.</summary>
    public MeshData GetData() => data ??= MeshBuilder.Build(kind, Math.Clamp(segments, 3, 64), roundness);

    /// <summary>A cheaper version of the shape for far away and for shadows (half the segments).</summary>
    public MeshData GetCoarseData() => coarse ??= kind is PrimitiveType.Box or PrimitiveType.Plane or PrimitiveType.Quad or PrimitiveType.Wedge
        ? GetData()
        : MeshBuilder.Build(kind, Math.Clamp(segments / 2, 6, 32), roundness, coarse: true);

    /// <summary>Local bounds of the shape.</summary>
    public Bounds bounds => GetData().bounds;

    public int vertexCount => GetData().positions.Length;

    static readonly Dictionary<string, Mesh> builtins = new(StringComparer.OrdinalIgnoreCase);

    static Mesh()
    {
        foreach (var k in Enum.GetValues<PrimitiveType>())
        {
            var m = new Mesh(k.ToString().ToLowerInvariant(), k);
            if (k is PrimitiveType.Capsule) m.segments = 10;
            builtins[m.name] = m;
        }
    }

    /// <summary>A built-in primitive by name ("box", "sphere", ...), or null.</summary>
    public static Mesh? Find(string name) => builtins.TryGetValue(name, out var m) ? m : null;

    public static Mesh Get(PrimitiveType kind) => builtins[kind.ToString().ToLowerInvariant()];

    public static IEnumerable<string> BuiltinNames => builtins.Keys;
}

/// <summary>Triangle geometry of a mesh, counter-clockwise front faces.</summary>
public sealed class MeshData
{
    public Vector3[] positions = [];
    public Vector3[] normals = [];
    public Vector2[] uvs = [];
    public int[] indices = [];
    public Bounds bounds;
}
