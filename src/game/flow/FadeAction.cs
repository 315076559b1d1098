namespace Bellarune.Game;

/// <summary>The four kinds of screen fade.</summary>
public enum FadeAction
{
    FadeIn = 0,
    FadeOut = 1,
    FadeInAndOut = 2,
    FadeOutAndIn = 3,
}
