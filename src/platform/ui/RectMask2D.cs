namespace Bellarune.Platform;

/// <summary>Clips its children to its rectangle, for drawing and for presses (scroll views).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Component { }

/// <summary>Same clipping as <see cref="RectMask2D"/>; showMaskGraphic hides the masking image itself.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}
