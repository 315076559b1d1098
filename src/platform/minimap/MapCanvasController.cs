using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The minimap: a round view of the level from above, centred on <see cref="playerTransform"/>
/// (the player on foot, the car while driving) and turned so that its heading points up, with the
/// markers in range. It shows while its animator's bool "viewmap" is set.
/// </summary>
public partial class MapCanvasController : Component
{
    public static MapCanvasController? Instance { get; private set; }

    /// <summary>The followed transform.</summary>
    public Transform? playerTransform;
    /// <summary>World distance from the centre to the rim.</summary>
    public float radarDistance = 22f;
    /// <summary>Turn the map with the followed heading (true) or keep north up.</summary>
    public bool rotateMap = true;
    /// <summary>Geometry whose bottom is this far above the followed object is left out (ceilings, roofs).</summary>
    public float ceilingHeight = 2.4f;

    public const string ViewParameter = "viewmap";

    readonly List<MapBlip> blips = new();
    Animator? animator;

    protected internal override void Awake()
    {
        Instance = this;
        owner?.engine?.GetSystem<MinimapSystem>();
        animator = GetComponent<Animator>();
        AwakeDrawing();
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Whether the map is shown: its animator's "viewmap", or always without an animator.</summary>
    public bool isShown
    {
        get
        {
            var a = animator != null && animator.Alive ? animator : GetComponent<Animator>();
            return a == null || !a.HasParameter(ViewParameter) || a.GetBool(ViewParameter);
        }
    }

    public void Show() => GetComponent<Animator>()?.SetBool(ViewParameter, true);
    public void Hide() => GetComponent<Animator>()?.SetBool(ViewParameter, false);

    /// <summary>Heading of the followed transform in degrees (0 = +Z).</summary>
    public float heading
    {
        get
        {
            if (!rotateMap || playerTransform == null || !playerTransform.Alive) return 0f;
            var f = playerTransform.forward;
            return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
    }

    /// <summary>The followed point; the world origin until something is followed (the map itself sits on a canvas).</summary>
    public Vector3 center => playerTransform != null && playerTransform.Alive ? playerTransform.position : Vector3.Zero;

    /// <summary>A world point in map units: the centre is (0, 0), the rim at length 1, the heading up.</summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        var d = world - center;
        float a = -heading * Mathf.Deg2Rad;
        float x = d.X * MathF.Cos(a) + d.Z * MathF.Sin(a);
        float y = -d.X * MathF.Sin(a) + d.Z * MathF.Cos(a);
        float r = MathF.Max(radarDistance, 1e-3f);
        return new Vector2(x / r, y / r);
    }

    /// <summary>The world point under a map point (inverse of <see cref="WorldToMap"/>, on the centre's height).</summary>
    public Vector3 MapToWorld(Vector2 map)
    {
        float r = MathF.Max(radarDistance, 1e-3f);
        float x = map.X * r, y = map.Y * r;
        float a = heading * Mathf.Deg2Rad;
        var c = center;
        return new Vector3(c.X + x * MathF.Cos(a) + y * MathF.Sin(a), c.Y, c.Z - x * MathF.Sin(a) + y * MathF.Cos(a));
    }

    /// <summary>The markers the map shows now, in map units.</summary>
    public IReadOnlyList<MapBlip> Blips
    {
        get
        {
            blips.Clear();
            var markers = MapMarkers();
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (!m.isShown) continue;
                var p = WorldToMap(m.transform.position);
                float len = p.Length();
                if (len <= 1f) blips.Add(new MapBlip(m, p, false));
                else if (m.showOutOfRange) blips.Add(new MapBlip(m, p / len, true));
            }
            return blips;
        }
    }

    IReadOnlyList<MapMarker> MapMarkers()
    {
        var engine = owner?.engine;
        return engine == null ? Array.Empty<MapMarker>() : engine.GetSystem<MinimapSystem>().Markers;
    }

    partial void AwakeDrawing();
}
