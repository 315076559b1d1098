namespace Bellarune.Platform;

/// <summary>Easing curves and loop kinds of the tweening kit.</summary>
public enum LeanTweenType
{
    notUsed, linear,
    easeOutQuad, easeInQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBounce, easeOutBounce, easeInOutBounce,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
    easeSpring, easeShake, punch,
    // Loop kinds: once (none), clamp (restart from the start), pingPong (back and forth).
    once, clamp, pingPong,
}
