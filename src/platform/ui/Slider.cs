/*
 * Maps a pointer position to a number in a range and shows that number through the anchors of a
 * fill and a handle. Presses and drags go through FromPointer to normalizedValue, then value, and
 * end in Set, which limits the number, redraws and raises onValueChanged. The range and direction
 * are plain fields, so changing them shows only after the next Set.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A value between minValue and maxValue set by dragging along the control. It sizes
/// <see cref="fillRect"/> and places <see cref="handleRect"/> to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Direction direction = Direction.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UnityEvent<float> onValueChanged = new();
    float _value;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds leave no range to measure, so the position reads as 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Ordering the bounds lets minValue exceed maxValue; Math.Clamp throws if its lower bound
        // is the larger.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, but is redrawn because the range or direction may
        // have changed.
        if (_value == v) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    bool vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            var mn = Vector2.Zero; var mx = Vector2.One;
            // At 0.25, left to right fills anchors 0 to 0.25; right to left fills 0.75 to 1.
            if (reversed) Set(ref mn, axis, 1 - n); else Set(ref mx, axis, n);
            fillRect.anchorMin = mn; fillRect.anchorMax = mx;
        }
        if (handleRect != null)
        {
            var a = new Vector2(0.5f, 0.5f);
            Set(ref a, axis, reversed ? 1 - n : n);
            var other = 1 - axis;
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            Set(ref amin, axis, Get(a, axis)); Set(ref amax, axis, Get(a, axis));
            // A handle not stretched across the slider is centred there; a stretched one keeps its
            // anchors.
            if (Get(amin, other) == Get(amax, other)) { Set(ref amin, other, 0.5f); Set(ref amax, other, 0.5f); }
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
            // Clears the offset along the slider so the anchor alone places the handle.
            var p = handleRect.anchoredPosition; Set(ref p, axis, 0); handleRect.anchoredPosition = p;
        }

        // Within UpdateVisuals this hides the slider's own Set method.
        static void Set(ref Vector2 v, int i, float x) { if (i == 0) v.X = x; else v.Y = x; }
        static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    }

    void FromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var area = (fillRect?.parent as RectTransform) ?? rectTransform;
        var r = RectTransformUtility.ScreenRect(area);
        // Both values are screen pixels: a pointer at 150 over an area starting at 100 and 200
        // wide gives 0.25. An empty area gives 0.
        float n = vertical ? (r.height <= 0 ? 0 : (e.position.Y - r.y) / r.height) : (r.width <= 0 ? 0 : (e.position.X - r.x) / r.width);
        n = Math.Clamp(n, 0f, 1f);
        normalizedValue = reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => FromPointer(eventData);
    public void OnDrag(PointerEventData eventData) => FromPointer(eventData);
}
