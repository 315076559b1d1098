namespace Bellarune.Platform;

/// <summary>Keeps the live map markers, so the minimap need not scan every component.</summary>
public sealed class MinimapSystem : EngineSystem, IComponentWatcher
{
    readonly List<MapMarker> markers = new();
    bool dirty;

    public IReadOnlyList<MapMarker> Markers { get { Compact(); return markers; } }

    public void Registered(Component c)
    {
        if (c is MapMarker m) markers.Add(m);
    }

    public void Unregistered(Component c)
    {
        if (c is MapMarker) dirty = true;
    }

    // A scene swap lets go of the old scene's markers at once: read only while a map is
    // shown, the list would otherwise keep every scene loaded since, objects and all.
    public override void SceneLoaded(Scene scene) => Compact();

    void Compact()
    {
        if (!dirty) return;
        dirty = false;
        // Out of the engine's registry means destroyed; read on the component alone.
        markers.RemoveAll(static m => !m.registered);
    }
}
