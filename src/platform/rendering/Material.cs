using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// How a surface looks: a colour, an optional texture and a few named slots the game sets by
/// name ("_Color", "_MainTex", "_OcclusionMap", "_EmissionMap", "_EmissionColor").
/// Materials are shared: every renderer using one changes with it. Colours with alpha below 1,
/// or <see cref="transparent"/>, draw see-through (glass, liquids).
/// </summary>
public sealed class Material : Asset
{
    public Color color = Color.white;
    /// <summary>The main texture ("_MainTex"), tinted by <see cref="color"/>.</summary>
    public Texture? texture;
    public Texture? occlusionMap;
    public Texture? emissionMap;
    public Color emissionColor = Color.black;
    /// <summary>Texture repeats per metre of surface.</summary>
    public Vector2 tiling = Vector2.One;
    public bool transparent;
    /// <summary>0 matte .. 1 shiny: size and strength of the sun's highlight.</summary>
    public float smoothness = 0.2f;
    /// <summary>Ignores lighting (screens, glowing signs, the sky dome).</summary>
    public bool unlit;

    readonly Dictionary<string, Color> extraColors = new();
    readonly Dictionary<string, Texture?> extraTextures = new();
    readonly Dictionary<string, float> floats = new();

    public Material() { }
    public Material(string name, Color color) { this.name = name; this.color = color; }

    /// <summary>A copy with the same settings, for tinting one object on its own.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color; texture = source.texture; occlusionMap = source.occlusionMap;
        emissionMap = source.emissionMap; emissionColor = source.emissionColor; tiling = source.tiling;
        transparent = source.transparent; smoothness = source.smoothness; unlit = source.unlit;
        foreach (var (k, v) in source.extraColors) extraColors[k] = v;
        foreach (var (k, v) in source.extraTextures) extraTextures[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public Texture? mainTexture { get => texture; set => texture = value; }

    public bool isTransparent => transparent || color.a < 0.999f;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": case "_BaseColor": color = value; break;
            case "_EmissionColor": emissionColor = value; break;
            default: extraColors[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" or "_BaseColor" => color,
        "_EmissionColor" => emissionColor,
        _ => extraColors.TryGetValue(property, out var c) ? c : Color.black,
    };

    public void SetTexture(string property, Texture? value)
    {
        switch (property)
        {
            case "_MainTex": case "_BaseMap": texture = value; break;
            case "_OcclusionMap": occlusionMap = value; break;
            case "_EmissionMap": emissionMap = value; break;
            default: extraTextures[property] = value; break;
        }
    }

    public Texture? GetTexture(string property) => property switch
    {
        "_MainTex" or "_BaseMap" => texture,
        "_OcclusionMap" => occlusionMap,
        "_EmissionMap" => emissionMap,
        _ => extraTextures.TryGetValue(property, out var t) ? t : null,
    };

    public bool HasProperty(string property) => property is "_Color" or "_BaseColor" or "_EmissionColor" or "_MainTex"
        or "_BaseMap" or "_OcclusionMap" or "_EmissionMap" or "_Glossiness"
        || extraColors.ContainsKey(property) || extraTextures.ContainsKey(property) || floats.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        if (property is "_Glossiness" or "_Smoothness") smoothness = value; else floats[property] = value;
    }

    public float GetFloat(string property) =>
        property is "_Glossiness" or "_Smoothness" ? smoothness : floats.TryGetValue(property, out var f) ? f : 0f;
}
