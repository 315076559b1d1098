using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle.
/// Units are canvas units (a 1920 x 1080 reference screen), y up.
/// <see cref="anchoredPosition"/> is the pivot's offset from the anchors' reference point and is
/// the same number as localPosition x/y, so position tweens move UI elements.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(localPosition.X, localPosition.Y);
        set => localPosition = new Vector3(value.X, value.Y, localPosition.Z);
    }

    public Vector3 anchoredPosition3D { get => localPosition; set => localPosition = value; }

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect());
            return new Rect(-pivot * size, size);
        }
    }

    Vector2 SizeIn(Rect parent)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) return canvas.canvasSize;
        return parent.size * (anchorMax - anchorMin) + sizeDelta;
    }

    internal Rect ParentRect()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) return new Rect(-canvas.canvasSize / 2, canvas.canvasSize);
        return parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    internal Vector2 PivotInParent(Rect parentRect)
    {
        var refMin = parentRect.min + parentRect.size * anchorMin;
        var refMax = parentRect.min + parentRect.size * anchorMax;
        return refMin + (refMax - refMin) * pivot + anchoredPosition;
    }

    internal Rect LocalRect(Rect parentRect)
    {
        var size = SizeIn(parentRect);
        return new Rect(-pivot * size, size);
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        if (axis == Axis.Horizontal) sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in screen pixels (lower-left first, clockwise), like an overlay canvas's world space.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = RectTransformUtility.ScreenRect(this);
        corners[0] = new(r.xMin, r.yMin, 0); corners[1] = new(r.xMin, r.yMax, 0);
        corners[2] = new(r.xMax, r.yMax, 0); corners[3] = new(r.xMax, r.yMin, 0);
    }
}

/// <summary>Screen-space helpers for UI elements (screen pixels, origin bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>Maps a point of <paramref name="t"/>'s own space to screen pixels: screen = origin + local * scale.</summary>
    public static (Vector2 origin, Vector2 scale) LocalToScreen(Transform t)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas)
            return (new Vector2(Screen.width, Screen.height) / 2, new Vector2(canvas.scaleFactor) * new Vector2(t.localScale.X, t.localScale.Y));
        if (t.parent == null) return (Vector2.Zero, Vector2.One);
        var (po, ps) = LocalToScreen(t.parent);
        var parentRect = t.parent is RectTransform pr ? pr.rect : new Rect(0, 0, 0, 0);
        var pivot = t is RectTransform rt ? rt.PivotInParent(parentRect) : new Vector2(t.localPosition.X, t.localPosition.Y);
        return (po + pivot * ps, ps * new Vector2(t.localScale.X, t.localScale.Y));
    }

    /// <summary>The element's rectangle on screen, in pixels from the bottom-left corner.</summary>
    public static Rect ScreenRect(Transform t)
    {
        var (o, s) = LocalToScreen(t);
        var r = t is RectTransform rt ? rt.rect : new Rect(0, 0, 0, 0);
        var a = o + r.min * s; var b = o + r.max * s;
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The centre of the element on screen: where a finger would press it.</summary>
    public static Vector2 ScreenCenter(Transform t) => ScreenRect(t).center;

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint, Camera? cam = null) =>
        ScreenRect(rt).Contains(screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        var (o, s) = LocalToScreen(rt);
        localPoint = new Vector2(s.X == 0 ? 0 : (screenPoint.X - o.X) / s.X, s.Y == 0 ? 0 : (screenPoint.Y - o.Y) / s.Y);
        return s.X != 0 && s.Y != 0;
    }
}
