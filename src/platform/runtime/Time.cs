namespace Bellarune.Platform;

/// <summary>The engine clock as the game reads it.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float time => (float)C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}

/// <summary>Game and real time of one engine. Times are doubles so long sessions stay exact.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the game sees, so a stall does not jump the world ahead.</summary>
    public const float MaxDelta = 0.1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    public double fixedAccumulator;

    float _timeScale = 1f;
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative") : value;
    }

    internal void Advance(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        deltaTime = MathF.Min(realDelta, MaxDelta) * _timeScale;
        time += deltaTime;
        unscaledTime += realDelta;
        fixedAccumulator += deltaTime;
        frameCount++;
    }

    /// <summary>Tolerance for "due now" so sums of frame times like 60 x 1/60 count as 1 s.</summary>
    internal const double Epsilon = 1e-6;
}
