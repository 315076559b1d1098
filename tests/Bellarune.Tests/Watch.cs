using Bellarune.Platform;

namespace Bellarune.Tests;

public static class Watching
{
    /// <summary>
    /// Runs frames up to <paramref name="seconds"/> of game time after <paramref name="t0"/> and returns, for each
    /// probe, the first time (from t0, to the millisecond) it held, or NaN if it never did.
    /// </summary>
    public static float[] Watch(this HeadlessHost host, float t0, float seconds, params Func<bool>[] probes)
    {
        var first = Enumerable.Repeat(float.NaN, probes.Length).ToArray();
        for (int i = 0; i < probes.Length; i++) if (probes[i]()) first[i] = 0f;
        while (Time.time - t0 < seconds - 1e-4f)
        {
            host.Frame();
            for (int i = 0; i < probes.Length; i++)
                if (float.IsNaN(first[i]) && probes[i]()) first[i] = MathF.Round((Time.time - t0) * 1000f) / 1000f;
        }
        return first;
    }
}
