/*
 * Renders built-in clips with Synth.Make and checks the raw samples: their count, range and
 * loudness, and for three looping clips the seam between end and start.
 */
using Bellarune.Desktop;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

public class SynthTests
{
    public static TheoryData<string> Clips => new(AudioClip.BuiltinNames);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_built_in_clip_is_made_audible_at_its_length_and_in_range(string name)
    {
        var clip = AudioClip.Find(name)!;
        var samples = Synth.Make(name, clip.length);
        Assert.Equal((int)(clip.length * Synth.Rate), samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // Root mean square over the whole clip. An array of zeros would pass the length and range
        // checks above, so this is what catches a silent clip.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{name} is (nearly) silent: rms {rms:0.0000}");
    }

    [Theory]
    [InlineData("music")]
    [InlineData("engine")]
    [InlineData("water")]
    public void Looping_clips_end_where_they_begin(string name)
    {
        var s = Synth.Make(name, AudioClip.Find(name)!.length);
        // No click at the seam: the last and first samples are close.
        Assert.InRange(MathF.Abs(s[^1] - s[0]), 0f, 0.12f);
    }
}
