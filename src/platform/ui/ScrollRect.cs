/*
 * Turns drag and wheel input into movement of a content rectangle, and reports its position on a 0
 * to 1 scale. OnDrag and OnScroll each work out a delta and hand it to Move, which drops locked
 * axes, shifts the content, clamps it and then raises onValueChanged. No scroll position is
 * stored: it is computed from the rectangles on each read, so layout changes made elsewhere are
 * picked up.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A scroll view: dragging or the mouse wheel moves <see cref="content"/> inside
/// <see cref="viewport"/> (its own rectangle when not set), clamped to the content's edges.
/// The viewport clips what is drawn and pressed.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public float scrollSensitivity = 40f;
    public UnityEvent<Vector2> onValueChanged = new();

    RectTransform View => viewport ?? (RectTransform)transform;

    protected internal override void Awake()
    {
        // A mask already on the view is kept. The check runs once, so a viewport assigned after
        // Awake gets no mask from here.
        if (View.gameObject.GetComponent<RectMask2D>() == null && View.gameObject.GetComponent<Mask>() == null)
            View.gameObject.AddComponent<RectMask2D>();
    }

    /// <summary>
    /// Nothing to remember between drag events, since OnDrag works from each event's own delta.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (content == null) return;
        var (_, s) = RectTransformUtility.LocalToScreen(View);
        // Converts screen pixels to canvas units: at a scale of 2, a 10 pixel drag moves the
        // content 5 units. A zero scale gives no movement instead of a division by zero.
        Move(new Vector2(s.X == 0 ? 0 : e.delta.X / s.X, s.Y == 0 ? 0 : e.delta.Y / s.Y));
    }

    public void OnScroll(PointerEventData e)
    {
        var d = e.scrollDelta * scrollSensitivity;
        // The wheel scrolls vertically first, like a phone's swipe.
        Move(vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0));
    }

    void Move(Vector2 delta)
    {
        if (content == null) return;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        content.anchoredPosition += delta;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Keeps the content covering the viewport where it is big enough.</summary>
    void Clamp()
    {
        if (content == null) return;
        var vr = View.rect;
        var cr = ContentRectInView();
        var shift = Vector2.Zero;
        for (int i = 0; i < 2; i++)
        {
            float vmin = i == 0 ? vr.xMin : vr.yMin, vmax = i == 0 ? vr.xMax : vr.yMax;
            float cmin = i == 0 ? cr.xMin : cr.yMin, cmax = i == 0 ? cr.xMax : cr.yMax;
            float s = 0;
            // Content that fits is pinned to the left (x) or top (y). Larger content is pulled
            // back only when a gap shows: with a view from 0 to 100, content from 20 to 320 shifts
            // by -20.
            if (cmax - cmin <= vmax - vmin) s = (i == 0 ? vmin - cmin : vmax - cmax);
            else if (cmin > vmin) s = vmin - cmin;
            else if (cmax < vmax) s = vmax - cmax;
            if (i == 0) shift.X = s; else shift.Y = s;
        }
        content.anchoredPosition += shift;
    }

    Rect ContentRectInView()
    {
        var c = content!;
        // The result is in the space of the content's parent, so comparing it with View.rect
        // relies on the two sharing that space.
        var parentRect = c.parent is RectTransform p ? p.rect : View.rect;
        var pivot = c.PivotInParent(parentRect);
        var r = c.LocalRect(parentRect);
        return new Rect(pivot + r.min, r.size);
    }

    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var vr = View.rect; var cr = ContentRectInView();
            // 0 means left or bottom edges meet, 1 right or top. A view 100 wide over content 300
            // wide, shifted 50 left, gives 50 / 200 = 0.25.
            float nx = cr.width > vr.width ? (vr.xMin - cr.xMin) / (cr.width - vr.width) : 0;
            float ny = cr.height > vr.height ? (vr.yMin - cr.yMin) / (cr.height - vr.height) : 0;
            return new(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1));
        }
        set
        {
            if (content == null) return;
            var vr = View.rect; var cr = ContentRectInView();
            var target = new Vector2(
                cr.width > vr.width ? vr.xMin - value.X * (cr.width - vr.width) : cr.xMin,
                cr.height > vr.height ? vr.yMin - value.Y * (cr.height - vr.height) : cr.yMin);
            // Moves the content directly, without Clamp or onValueChanged.
            content.anchoredPosition += target - cr.min;
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }
}
