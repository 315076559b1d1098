namespace Bellarune.Platform;

/// <summary>Keeps the live map markers and mesh renderers, so the minimap need not scan every component.</summary>
public sealed class MinimapSystem : EngineSystem, IComponentWatcher
{
    readonly List<MapMarker> markers = new();
    readonly List<MeshRenderer> renderers = new();
    bool dirty;

    public IReadOnlyList<MapMarker> Markers { get { Compact(); return markers; } }
    internal IReadOnlyList<MeshRenderer> Renderers { get { Compact(); return renderers; } }

    public void Registered(Component c)
    {
        if (c is MapMarker m) markers.Add(m);
        else if (c is MeshRenderer r) renderers.Add(r);
    }

    public void Unregistered(Component c)
    {
        if (c is MapMarker or MeshRenderer) dirty = true;
    }

    // A scene swap lets go of the old scene's markers and meshes at once: read only while a map is
    // shown, the lists would otherwise keep every scene loaded since, objects and all.
    public override void SceneLoaded(Scene scene) => Compact();

    void Compact()
    {
        if (!dirty) return;
        dirty = false;
        // Out of the engine's registry means destroyed; read on the component alone, which matters
        // for the thousands of renderers an unloaded scene leaves.
        markers.RemoveAll(static m => !m.registered);
        renderers.RemoveAll(static r => !r.registered);
    }
}
