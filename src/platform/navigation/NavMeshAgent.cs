namespace Bellarune.Platform;

/// <summary>A path-following walker on the navigation mesh (filled in with the navigation system).</summary>
public sealed class NavMeshAgent : Component { }
