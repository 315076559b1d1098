using System.Numerics;

namespace Bellarune.Platform;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree, drawn over the 3D view. Laid out on a 1920 x 1080 reference screen and
/// scaled to the window, matching width and height half-and-half. Higher sortingOrder draws on top.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>A canvas inside another one draws in its own layer with its own sortingOrder.</summary>
    public bool overrideSorting;
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 scales with the width, 1 with the height, between mixes them.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Off: one canvas unit is one pixel.</summary>
    public bool scaleWithScreenSize = true;
    /// <summary>Scale so the whole reference area stays in view (a narrow window gets room above and below, a wide one at the sides).</summary>
    public bool expand;

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            if (!scaleWithScreenSize) return 1f;
            float lw = MathF.Log2(Screen.width / MathF.Max(1, referenceResolution.X));
            float lh = MathF.Log2(Screen.height / MathF.Max(1, referenceResolution.Y));
            if (expand) return MathF.Pow(2, MathF.Min(lw, lh));
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 canvasSize => new Vector2(Screen.width, Screen.height) / scaleFactor;

    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    protected internal override void OnEnable() => EventSystem.Of(this)?.canvases.Add(this);
    protected internal override void OnDisable() => EventSystem.Of(this)?.canvases.Remove(this);
}
