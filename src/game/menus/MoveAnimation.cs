/*
 * Slides an element from a start point to its resting place on every enable, and cancels the slide
 * and restores that place on disable. OnEnable takes the current local position as the resting
 * place, so the restore in OnDisable is what keeps a flight cut short from becoming the next
 * flight's goal.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Flies an element in from a screen edge each time it is shown.</summary>
public class MoveAnimation : Component
{
    public Vector3 finalPosition;
    public SceneObject? objectToAnimate;
    public float duration = 1f;
    public float delay;
    public LeanTweenType tweenType = LeanTweenType.easeOutQuad;
    public From flyFrom = From.Up;

    public LeanTweenType TweenType { get => tweenType; set => tweenType = value; }
    public From FlyFrom { get => flyFrom; set => flyFrom = value; }
    public float Delay { get => delay; set => delay = value; }
    public float Duration { get => duration; set => duration = value; }

    SceneObject Target => objectToAnimate ?? gameObject;

    protected override void OnEnable()
    {
        var t = Target.transform;
        finalPosition = t.localPosition;
        var (w, h) = CanvasSize();
        t.localPosition = StartPoint(finalPosition, flyFrom, w, h, ImageWidth());
        // Unscaled time lets the flight run while the game's time scale is 0.
        LeanTween.moveLocal(Target, finalPosition, duration).setDelay(delay).setEase(tweenType).setIgnoreTimeScale(true);
    }

    protected override void OnDisable()
    {
        LeanTween.cancel(Target);
        Target.transform.localPosition = finalPosition;
    }

    /// <summary>Where the flight starts: one canvas height above or below, or beside the canvas.</summary>
    public static Vector3 StartPoint(Vector3 final, From from, float canvasWidth, float canvasHeight, float? imageWidth)
    {
        // With a canvas 800 wide and an image 200 wide the side offset is 400 + 100 = 500; without
        // an image it is the full 800.
        float side = imageWidth is { } iw ? canvasWidth / 2f + iw / 2f : canvasWidth;
        return from switch
        {
            From.Down => new Vector3(final.X, -canvasHeight, final.Z),
            From.Right => new Vector3(side, final.Y, final.Z),
            From.Left => new Vector3(-side, final.Y, final.Z),
            _ => new Vector3(final.X, canvasHeight, final.Z),
        };
    }

    (float, float) CanvasSize()
    {
        var canvas = Target.GetComponentInParent<Canvas>();
        var rect = canvas?.transform as RectTransform;
        // Without a canvas the size is zero, so a vertical flight starts at y = 0.
        return rect == null ? (0f, 0f) : (rect.rect.width, rect.rect.height);
    }

    float? ImageWidth()
    {
        var image = Target.GetComponent<Image>();
        return image?.rectTransform?.rect.width;
    }
}
