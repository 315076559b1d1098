namespace Bellarune.Platform;

/// <summary>
/// Sky, ambient light and fog of the current scene. A scene sets them with a
/// <see cref="SceneEnvironment"/> component; loading a scene goes back to the defaults first.
/// </summary>
public static class RenderSettings
{
    static EnvironmentState S => Engine.CurrentOrNull?.GetSystem<EnvironmentState>() ?? Fallback;
    static readonly EnvironmentState Fallback = new();

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    /// <summary>Ambient from above and below; ambientLight scales both.</summary>
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color skyGroundColor { get => S.skyGroundColor; set => S.skyGroundColor = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    /// <summary>How far from the camera shadows are drawn.</summary>
    public static float shadowDistance { get => S.shadowDistance; set => S.shadowDistance = value; }

    public static void ResetToDefaults() => S.Reset();
}

/// <summary>Per-engine storage of the render settings; reset when a scene unloads.</summary>
public sealed class EnvironmentState : EngineSystem
{
    public Color ambientLight, ambientSkyColor, ambientGroundColor, skyTopColor, skyHorizonColor, skyGroundColor, fogColor;
    public float ambientIntensity, fogStartDistance, fogEndDistance, shadowDistance;
    public bool fog;

    public EnvironmentState() => Reset();

    public void Reset()
    {
        ambientLight = Color.white;
        ambientSkyColor = new Color(0.62f, 0.68f, 0.80f);
        ambientGroundColor = new Color(0.42f, 0.36f, 0.30f);
        ambientIntensity = 1f;
        skyTopColor = new Color(0.36f, 0.58f, 0.90f);
        skyHorizonColor = new Color(0.86f, 0.91f, 0.96f);
        skyGroundColor = new Color(0.60f, 0.62f, 0.58f);
        fog = true;
        fogColor = new Color(0.84f, 0.89f, 0.95f);
        fogStartDistance = 30f;
        fogEndDistance = 160f;
        shadowDistance = 40f;
    }

    public override void SceneUnloading(Scene scene) => Reset();
}
