namespace Bellarune.Platform;

/// <summary>Base of what a canvas draws: a colour (alpha is its opacity) and whether it catches presses.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Colour multiplied in by a button's transition (normal, hover, pressed, disabled).</summary>
    public Color tint { get; internal set; } = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    public Canvas? canvas => GetComponentInParent<Canvas>();

    public float alpha { get => color.a; set => color = color.WithAlpha(value); }

    /// <summary>Fades the colour's alpha over time (real time when ignoreTimeScale).</summary>
    public void CrossFadeAlpha(float targetAlpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(color.WithAlpha(targetAlpha), duration, ignoreTimeScale, true);

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (duration <= 0 || !isActiveAndEnabled) { color = useAlpha ? target : target.WithAlpha(color.a); return; }
        StartCoroutine(Fade(target, duration, ignoreTimeScale, useAlpha));
    }

    System.Collections.IEnumerator Fade(Color target, float duration, bool realTime, bool useAlpha)
    {
        var from = color;
        for (float t = 0; t < duration;)
        {
            t += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
            var c = Color.Lerp(from, target, t / duration);
            color = useAlpha ? c : c.WithAlpha(color.a);
            yield return null;
        }
    }
}
