using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The zebra crossing and its kerbs: while the player is on it, its brake zones are switched on and
/// hold the cars coming to it; when she has left, they are switched off again and the cars drive on.
/// </summary>
public class PedestrianCrossing : Component
{
    /// <summary>The brake zones (objects with a <see cref="CarAI"/>), one before the crossing in each lane.</summary>
    public SceneObject[]? brakeZones;

    readonly HashSet<Collider> walkers = new();

    /// <summary>Whether the player is on the crossing now.</summary>
    public bool Occupied => walkers.Count > 0;

    protected override void Start() => Switch(Occupied);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        walkers.Add(other);
        Switch(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!walkers.Remove(other)) return;
        if (!Occupied) Switch(false);
    }

    protected override void OnDisable()
    {
        walkers.Clear();
        Switch(false);
    }

    void Switch(bool on)
    {
        if (brakeZones == null) return;
        foreach (var zone in brakeZones)
            if (zone != null && zone.Alive && zone.activeSelf != on) zone.SetActive(on);
    }
}
