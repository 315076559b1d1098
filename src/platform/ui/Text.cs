using System.Numerics;

namespace Bellarune.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label in the game's font. Sizes are canvas units. Wraps inside its rectangle unless
/// horizontalOverflow is Overflow. An outline or a drop shadow keeps it readable on busy backgrounds.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 36;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    /// <summary>Shrinks the text (down to resizeTextMinSize) until it fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 120;
    public bool outline;
    public Color outlineColor = new(0, 0, 0, 0.55f);
    public float outlineWidth = 2.5f;
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.4f);
    public Vector2 shadowOffset = new(3, -3);

}
