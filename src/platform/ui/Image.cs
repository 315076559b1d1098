namespace Bellarune.Platform;

/// <summary>
/// A coloured rectangle, a drawn sprite, or part of one: filled images show only
/// <see cref="fillAmount"/> of themselves (progress bars, radial timers).
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>For horizontal fills: 0 left, 1 right; vertical: 0 bottom, 1 top; radial 360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    float _fillAmount = 1f;
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }
}
