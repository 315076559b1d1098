namespace Bellarune.Platform;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The first enabled directional light is the sun: it lights the scene along its
/// object's forward direction and casts the shadows. Point lights add a warm local glow.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float range = 6f;
    public LightShadows shadows = LightShadows.Soft;
    /// <summary>How dark shadows get, 0 (none) .. 1 (black but for ambient light).</summary>
    public float shadowStrength = 0.75f;

    /// <summary>The sun: the first enabled directional light on an active object.</summary>
    public static Light? sun
    {
        get
        {
            var list = Engine.CurrentOrNull?.FindSystem<RenderRegistry>()?.lights;
            if (list == null) return null;
            foreach (var l in list)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(this)?.lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(this)?.lights.Remove(this);
}
