/*
 * Copies its fields into RenderSettings each time it is enabled, so an edit made later shows only
 * after it is enabled again. Nothing is put back on disable: the values stay until something else
 * sets them or EnvironmentState resets as the scene unloads.
 */
namespace Bellarune.Platform;

/// <summary>Content's way to set the scene's sky, ambient light and fog; applied when enabled.</summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>
    /// The starting values here match those in EnvironmentState.Reset, so an untouched component
    /// leaves a freshly reset scene looking the same; change both together.
    /// </summary>
    public Color ambientSkyColor = new(0.62f, 0.68f, 0.80f);
    public Color ambientGroundColor = new(0.42f, 0.36f, 0.30f);
    public float ambientIntensity = 1f;
    public Color skyTopColor = new(0.36f, 0.58f, 0.90f);
    public Color skyHorizonColor = new(0.86f, 0.91f, 0.96f);
    public Color skyGroundColor = new(0.60f, 0.62f, 0.58f);
    public bool fog = true;
    public Color fogColor = new(0.84f, 0.89f, 0.95f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 160f;
    public float shadowDistance = 40f;

    /// <summary>
    /// When several are enabled, the last one wins.
    /// </summary>
    protected internal override void OnEnable()
    {
        RenderSettings.ambientSkyColor = ambientSkyColor;
        RenderSettings.ambientGroundColor = ambientGroundColor;
        RenderSettings.ambientIntensity = ambientIntensity;
        RenderSettings.skyTopColor = skyTopColor;
        RenderSettings.skyHorizonColor = skyHorizonColor;
        RenderSettings.skyGroundColor = skyGroundColor;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        RenderSettings.shadowDistance = shadowDistance;
    }
}
