using System.Numerics;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Animation;

/// <summary>
/// How a clip moves through its keys: exactly through each one, without slowing at the inner ones
/// (only at a clip's ends and at holds), never past the keys on either side, and the same as
/// before for a simple two-key pose change.
/// </summary>
public class ClipKeyTests
{
    static readonly ContentLibrary lib = AllContentTests.GameLibrary();

    static ClipKey Key(float t, float x, bool hold = false) => new() { t = t, rot = new Vector3(x, 0, 0), hold = hold };

    static AnimationClip Clip(float length, bool loop, params ClipKey[] keys) =>
        new() { name = "probe", length = length, loop = loop, tracks = { new ClipTrack { joint = "arm", keys = keys.ToList() } } };

    static float X(AnimationClip c, float t) { c.SampleTrack(0, t, out var e, out _, out _); return e.X; }

    // Slope just before and just after a moment, per second (one-sided, second order, so a bend is not taken for a jump).
    static (float left, float right) Slopes(Func<float, float> v, float t, float h = 2e-3f) =>
        ((3f * v(t) - 4f * v(t - h) + v(t - 2f * h)) / (2f * h), (-3f * v(t) + 4f * v(t + h) - v(t + 2f * h)) / (2f * h));

    public static TheoryData<string> KeyedClips()
    {
        var data = new TheoryData<string>();
        foreach (var c in lib.Assets.All.OfType<AnimationClip>().OrderBy(c => c.name, StringComparer.Ordinal))
            if (c.tracks.Any(t => t.keys.Count > 0)) data.Add(c.name);
        return data;
    }

    // The keys' part of a track alone: what the keys add to the constant and the swing.
    static IEnumerable<(string what, Func<ClipKey, float> of, Func<float, float> at)> Channels(AnimationClip clip, int track)
    {
        var k = clip.tracks[track];
        float len = MathF.Max(clip.length, 1e-4f);
        Vector3 Swing(float t, Vector3 amp) => amp * MathF.Sin(2f * MathF.PI * (k.freq * t / len + k.phase));
        Vector3 R(float t) { clip.SampleTrack(track, t, out var e, out _, out _); return e - k.rot - Swing(t, k.swing); }
        Vector3 P(float t) { clip.SampleTrack(track, t, out _, out var p, out _); return p - k.pos - Swing(t, k.move); }
        Vector3 S(float t) { clip.SampleTrack(track, t, out _, out _, out var s); return s - k.scale - Swing(t, k.pulse); }
        yield return ("rot.x", key => key.rot.X, t => R(t).X);
        yield return ("rot.y", key => key.rot.Y, t => R(t).Y);
        yield return ("rot.z", key => key.rot.Z, t => R(t).Z);
        // Positions and scales in hundredths, so one tolerance fits degrees and centimetres alike.
        yield return ("pos.x", key => 100f * key.pos.X, t => 100f * P(t).X);
        yield return ("pos.y", key => 100f * key.pos.Y, t => 100f * P(t).Y);
        yield return ("pos.z", key => 100f * key.pos.Z, t => 100f * P(t).Z);
        yield return ("scale.x", key => 100f * key.scale.X, t => 100f * S(t).X);
        yield return ("scale.y", key => 100f * key.scale.Y, t => 100f * S(t).Y);
        yield return ("scale.z", key => 100f * key.scale.Z, t => 100f * S(t).Z);
    }

    [Theory]
    [MemberData(nameof(KeyedClips))]
    public void Every_clip_passes_through_its_keys_smoothly_and_never_past_them(string name)
    {
        var clip = lib.Assets.Require<AnimationClip>(name);
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var keys = clip.tracks[i].keys;
            if (keys.Count == 0) continue;
            foreach (var (what, of, at) in Channels(clip, i))
            {
                string where = $"{name} {clip.tracks[i].joint} {what}";
                for (int k = 0; k < keys.Count; k++)
                {
                    float t = keys[k].t;
                    Assert.True(MathF.Abs(at(t) - of(keys[k])) < 2e-3f, $"{where}: {at(t)} at the key at {t}s, keyed {of(keys[k])}");
                    bool inner = k > 0 && k < keys.Count - 1 && !keys[k].hold;
                    if (!inner) continue;
                    var (left, right) = Slopes(at, t);
                    float scale = MathF.Max(50f, MathF.Max(MathF.Abs(left), MathF.Abs(right)));
                    Assert.True(MathF.Abs(left - right) < 0.03f * scale, $"{where}: the speed jumps at the key at {t}s ({left:0.00} to {right:0.00} a second)");
                }
                for (int k = 1; k < keys.Count; k++)
                {
                    float lo = MathF.Min(of(keys[k - 1]), of(keys[k])), hi = MathF.Max(of(keys[k - 1]), of(keys[k]));
                    for (int s = 1; s < 20; s++)
                    {
                        float t = keys[k - 1].t + (keys[k].t - keys[k - 1].t) * s / 20f, v = at(t);
                        Assert.True(v >= lo - 1e-3f && v <= hi + 1e-3f, $"{where}: {v} at {t}s, past its keys' {lo}..{hi}");
                    }
                }
            }
        }
    }

    // The seven-key sit-down on the floor keeps moving through its inner keys instead of stopping at each.
    [Theory]
    [InlineData("human_sitfloor", "hips", 0.3f)]
    [InlineData("human_sitfloor", "hips", 1.0f)]
    [InlineData("human_sitfloor", "knee_L", 0.3f)]
    [InlineData("human_standtosit", "hips", 0.5f)]
    public void A_body_in_motion_keeps_moving_through_a_key(string name, string joint, float t)
    {
        var clip = lib.Assets.Require<AnimationClip>(name);
        int track = clip.tracks.FindIndex(k => k.joint == joint);
        Assert.Contains(clip.tracks[track].keys, k => MathF.Abs(k.t - t) < 1e-4f);
        float Move(float at) { clip.SampleTrack(track, at, out var e, out var p, out _); return e.Length() + 100f * p.Length(); }
        var (left, right) = Slopes(Move, t);
        Assert.True(MathF.Abs(left) > 1f && MathF.Abs(right) > 1f, $"{name} {joint} at {t}s moves at {left:0.0} / {right:0.0} a second");
    }

    [Fact]
    public void Two_keys_ease_in_and_out_as_a_pose_change_always_has()
    {
        var clip = Clip(1f, false, Key(0, 0), Key(1, 40));
        foreach (float t in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.8f, 1f })
            Assert.Equal(40f * t * t * (3f - 2f * t), X(clip, t), 3);
        Assert.Equal(0f, Slopes(t => X(clip, t), 0f).right, 0);
        Assert.Equal(0f, Slopes(t => X(clip, t), 1f).left, 0);
    }

    // Keys where a cubic through its neighbours would swing past them: a rest then a rise, uneven
    // spacing, a step. The motion stays between each segment's two keys.
    [Theory]
    [InlineData(new[] { 0f, 0.5f, 0.6f, 1.5f }, new[] { 0f, 0f, 30f, 30f })]
    [InlineData(new[] { 0f, 0.1f, 1.0f, 1.2f }, new[] { 0f, 50f, 55f, 120f })]
    [InlineData(new[] { 0f, 0.4f, 0.5f, 0.9f, 1f }, new[] { 0f, -10f, 60f, 62f, 0f })]
    public void Uneven_keys_never_overshoot(float[] times, float[] values)
    {
        var clip = Clip(times[^1], false, times.Select((t, i) => Key(t, values[i])).ToArray());
        for (int k = 1; k < times.Length; k++)
            for (int s = 0; s <= 50; s++)
            {
                float t = times[k - 1] + (times[k] - times[k - 1]) * s / 50f, v = X(clip, t);
                Assert.InRange(v, MathF.Min(values[k - 1], values[k]) - 1e-3f, MathF.Max(values[k - 1], values[k]) + 1e-3f);
            }
    }

    // Where the motion rests: a held key, a key where the value turns back, the ends of a clip that
    // does not loop. A looping track whose ends meet runs on over the seam; one whose ends differ eases there.
    [Theory]
    [InlineData(false, false, 0.5f, false)]
    [InlineData(false, true, 0.5f, true)]
    [InlineData(true, false, 0f, false)]
    [InlineData(true, false, 1f, false)]
    public void Rests_only_where_a_clip_means_to_stop(bool loop, bool hold, float at, bool rests)
    {
        // A steady rise through the middle key; the looping one is still rising as it passes its seam.
        var clip = loop
            ? Clip(1f, true, Key(0, 20), Key(0.25f, 45), Key(0.5f, 30), Key(0.75f, 0), Key(1f, 20))
            : Clip(1f, false, Key(0, 0), Key(0.5f, 20, hold), Key(1, 40));
        float Wrapped(float t) => X(clip, clip.WrapTime(t));
        var (left, right) = Slopes(Wrapped, at);
        if (rests) { Assert.Equal(0f, left, 0); Assert.Equal(0f, right, 0); }
        else { Assert.True(MathF.Abs(left) > 5f, $"{left} a second into {at}s"); Assert.Equal(left, right, 0); }
    }

    [Fact]
    public void A_looping_track_whose_ends_differ_eases_at_the_seam()
    {
        var clip = Clip(1f, true, Key(0, 0), Key(0.5f, 20), Key(1f, 40));
        Assert.Equal(0f, Slopes(t => X(clip, t), 1f).left, 0);
        Assert.Equal(0f, Slopes(t => X(clip, t), 0f).right, 0);
        Assert.True(Slopes(t => X(clip, t), 0.5f).left > 20f);
    }
}
