/*
 * Drives the clip player on a small figure made in code: a root with the player and one child
 * named "arm", the joint the clips turn. Each clip holds the arm at a constant angle (idle 0, walk
 * 40, jump -90), so the angle read back tells which clip is showing and how far a fade has come.
 * Make runs one frame before handing the figure over, and time moves on only when a test steps the
 * host.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Animation;

public class ClipPlayerTests
{
    readonly HeadlessHost host = new();

    static AnimationClip Clip(string name, float x, bool loop = true, float length = 1f) =>
        new() { name = name, length = length, loop = loop, tracks = { new ClipTrack { joint = "arm", rot = new Vector3(x, 0, 0) } } };

    (Platform.Animation player, Transform arm) Make()
    {
        var root = new SceneObject("Figure");
        var arm = new SceneObject("arm").transform;
        arm.SetParent(root.transform, false);
        var p = root.AddComponent<Platform.Animation>();
        p.clip = Clip("idle", 0f);
        p.clips.Add(Clip("walk", 40f));
        p.clips.Add(Clip("jump", -90f, loop: false, length: 0.5f));
        host.Frame();
        return (p, arm);
    }

    /// <summary>
    /// Brings a reading above 180 back to its signed form, so 270 is compared as -90.
    /// </summary>
    static float X(Transform t) { float x = t.localEulerAngles.X; return x > 180 ? x - 360 : x; }

    [Fact]
    public void Plays_automatically_and_cross_fades_over_the_fade_length()
    {
        var (p, arm) = Make();
        Assert.True(p.IsPlaying("idle"));
        p.CrossFade("walk", 0.5f);
        host.RunSeconds(0.25f);
        // Half of the fade has passed, so an even blend of 0 and 40 would stand near 20; the wide
        // band leaves room for easing.
        Assert.InRange(X(arm), 10f, 30f);
        host.RunSeconds(0.3f);
        Assert.Equal(40f, X(arm), 1);
        Assert.False(p.IsPlaying("idle"));
    }

    [Fact]
    public void A_clip_on_a_higher_layer_covers_and_then_uncovers_the_lower_one()
    {
        var (p, arm) = Make();
        p.Play("walk");
        p["jump"]!.layer = 1;
        p.Play("jump");
        host.Frame();
        Assert.Equal(-90f, X(arm), 1);
        Assert.True(p.IsPlaying("walk"));
        // The jump lasts 0.5 seconds and does not loop, so it has ended by now and the walk below
        // shows again.
        host.RunSeconds(0.5f);
        Assert.False(p.IsPlaying("jump"));
        Assert.Equal(40f, X(arm), 1);
    }

    [Fact]
    public void Clip_speed_scales_its_time_and_an_unknown_clip_is_refused()
    {
        var (p, _) = Make();
        p.Play("walk");
        p["walk"]!.speed = 2f;
        host.RunSeconds(0.25f);
        // 0.25 seconds at double speed is 0.5 seconds of clip time.
        Assert.Equal(0.5f, p["walk"]!.time, 2);
        Assert.False(p.Play("fly"));
        Assert.Null(p["fly"]);
    }
}
