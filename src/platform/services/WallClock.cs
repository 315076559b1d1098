namespace Bellarune.Platform;

/// <summary>The date and time of day, replaceable so tests can move it on by hours.</summary>
public static class WallClock
{
    static Func<DateTime> source = () => DateTime.Now;

    public static DateTime Now => source();

    public static void Use(Func<DateTime> clock) => source = clock;

    public static void UseSystemClock() => source = () => DateTime.Now;
}
