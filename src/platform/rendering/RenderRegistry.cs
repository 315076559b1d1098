namespace Bellarune.Platform;

/// <summary>
/// The cameras, lights, renderers and particle systems that are enabled on active objects,
/// kept as they switch on and off so the renderer never scans the whole scene.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    public readonly List<Renderer> renderers = new();
    public readonly List<ParticleSystem> particleSystems = new();

    /// <summary>Bumped when a static renderer joins or leaves, so static batches are rebuilt.</summary>
    public int staticVersion { get; private set; }

    internal static RenderRegistry? Of(Component c) => c.owner?.engine?.GetSystem<RenderRegistry>();

    internal void Add(Renderer r)
    {
        renderers.Add(r);
        if (r is MeshRenderer { isStatic: true }) staticVersion++;
    }

    internal void Remove(Renderer r)
    {
        if (renderers.Remove(r) && r is MeshRenderer { isStatic: true }) staticVersion++;
    }

    /// <summary>Bumped by <see cref="MarkStaticDirty"/>: every static batch is rebuilt.</summary>
    public int staticMovedVersion { get; private set; }

    /// <summary>Forces static batches to be rebuilt, after moving static objects.</summary>
    public void MarkStaticDirty() => staticMovedVersion++;
}
