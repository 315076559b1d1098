using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>What the radial clock and the text-only counter share: how a countdown starts and ticks.</summary>
static class Countdown
{
    /// <summary>Clears the label, loops the clock's sound and hides the coin bar; returns the time left (all of it).</summary>
    public static float Start(Text? label, float time, AudioClip? clockSound)
    {
        if (label != null) label.text = "";
        SoundManager.Instance?.FX_PlayLoop(clockSound);
        GameManager.Instance?.HideCoins();
        return time;
    }

    /// <summary>One physics step off the time left, shown in whole seconds; false once none is left (time to finish).</summary>
    public static bool Tick(ref float remaining, Text? label)
    {
        if (remaining <= 0f) return false;
        remaining -= Time.fixedDeltaTime;
        if (label != null) label.text = Whole(remaining);
        return true;
    }

    /// <summary>Whole seconds as the clock face shows them (format "0"); the last step never reads "-0".</summary>
    public static string Whole(float seconds) => MathF.Max(0f, seconds).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
