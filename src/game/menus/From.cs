namespace Bellarune.Game;

/// <summary>The screen edge a flying element comes from.</summary>
public enum From
{
    Up = 0,
    Down = 1,
    Right = 2,
    Left = 3,
}
