namespace Bellarune.Platform;

/// <summary>
/// The cameras, lights, renderers and particle systems that are enabled on active objects,
/// kept as they switch on and off so the renderer never scans the whole scene.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    public readonly List<ParticleSystem> particleSystems = new();

    // Each renderer knows its place here, so one that switches off leaves a gap instead of being
    // searched for among thousands (a scene swap switches off every one); the gaps are closed up,
    // in order, when the list is next read.
    readonly List<Renderer?> all = new();
    int gaps;

    /// <summary>The enabled renderers on active objects, in the order they were enabled.</summary>
    public List<Renderer> renderers
    {
        get
        {
            if (gaps > 0) CloseGaps();
            return all!;
        }
    }

    /// <summary>Bumped when a static renderer joins or leaves, so static batches are rebuilt.</summary>
    public int staticVersion { get; private set; }

    internal static RenderRegistry? Of(Component c) => c.owner?.engine?.GetSystem<RenderRegistry>();

    // Its place, when it is in this list (a copy of a renderer carries the original's number).
    bool Holds(Renderer r) => r.registryIndex >= 0 && r.registryIndex < all.Count && all[r.registryIndex] == r;

    /// <summary>Bumped whenever a renderer is shown or hidden (the minimap bakes its plan again).</summary>
    public int version { get; private set; }

    internal void Add(Renderer r)
    {
        if (Holds(r)) return;
        r.registryIndex = all.Count;
        all.Add(r);
        version++;
        if (r is MeshRenderer { isStatic: true }) staticVersion++;
    }

    internal void Remove(Renderer r)
    {
        if (!Holds(r)) return;
        int i = r.registryIndex;
        r.registryIndex = -1;
        version++;
        if (i == all.Count - 1) all.RemoveAt(i);
        else { all[i] = null; gaps++; }
        // Headless nothing reads the list, so it is closed up here too once half of it is gaps.
        if (gaps > 64 && gaps * 2 > all.Count) CloseGaps();
        if (r is MeshRenderer { isStatic: true }) staticVersion++;
    }

    void CloseGaps()
    {
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r == null) continue;
            r.registryIndex = n;
            all[n++] = r;
        }
        all.RemoveRange(n, all.Count - n);
        gaps = 0;
    }

    /// <summary>Bumped by <see cref="MarkStaticDirty"/>: every static batch is rebuilt.</summary>
    public int staticMovedVersion { get; private set; }

    /// <summary>Forces static batches to be rebuilt, after moving static objects.</summary>
    public void MarkStaticDirty() => staticMovedVersion++;
}
