using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Fades an element (or a label's text) in each time it is shown, and quickly out when hidden.</summary>
public class FadeAnimation : Component
{
    public SceneObject? objectToAnimate;
    public bool text;
    public float value = 1f;
    public float duration;
    public float delay;

    public float Duration { get => duration; set => duration = value; }
    public float Value { get => value; set => this.value = value; }
    public float Delay { get => delay; set => delay = value; }

    SceneObject Target => objectToAnimate ?? gameObject;

    protected override void OnEnable() => Tween(value, duration).setDelay(delay);

    protected override void OnDisable() => Tween(0f, 0.1f);

    LTDescr Tween(float to, float time) =>
        (text ? LeanTween.textAlpha(Target, to, time) : LeanTween.alpha(Target, to, time)).setIgnoreTimeScale(true);
}
