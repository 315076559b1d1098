namespace Bellarune.Platform;

/// <summary>Bakes the navigation mesh on demand, for level roots that want to say so explicitly.</summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Bake when this object first becomes active.</summary>
    public bool buildOnEnable = true;

    protected internal override void OnEnable() { if (buildOnEnable) BuildNavMesh(); }

    public void BuildNavMesh() => (owner?.engine ?? Engine.Current).GetSystem<NavMeshWorld>().Bake();
}
