/*
 * Drives an Image's fillAmount with a tween started by OnEnable and another by OnDisable, both on
 * unscaled time, so the bar still moves while Time.timeScale is 0.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Fills a bar each time it is shown, and quickly empties it when hidden.</summary>
public class FillAnimation : Component
{
    public SceneObject? objectToAnimate;
    public float initialValue;
    public float finalValue = 1f;
    public float duration = 1f;
    public float delay;

    public float Duration { get => duration; set => duration = value; }
    public float Value { get => initialValue; set => initialValue = value; }
    public float Delay { get => delay; set => delay = value; }

    SceneObject Target => objectToAnimate ?? gameObject;

    protected override void OnEnable() => Tween(initialValue, finalValue, duration).setDelay(delay);

    /// <summary>
    /// Starts from finalValue, not from the fill shown at that moment, and ignores delay.
    /// </summary>
    protected override void OnDisable() => Tween(finalValue, initialValue, 0.1f);

    LTDescr Tween(float from, float to, float time)
    {
        // Looked up once per tween; without an Image the tween runs but changes nothing.
        var image = Target.GetComponent<Image>();
        return LeanTween.value(Target, from, to, time).setIgnoreTimeScale(true)
            .setOnUpdate((float v) => { if (image != null) image.fillAmount = v; });
    }
}
