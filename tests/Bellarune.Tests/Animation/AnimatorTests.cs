/*
 * Runs the Animator on a small three-joint rig and reads the resulting joint angles, positions and
 * state names. MakeCharacter builds the rig and plays one frame; the tests then set parameters or
 * call Play, step the HeadlessHost, and compare. Nothing moves until the host runs a frame, so the
 * order is always change, step, read. xUnit makes a new instance of the class for each test, so
 * the host and the list of warnings start fresh. Most tests share the controller from Body,
 * usually with a transition of 0 so that poses snap and angles are exact.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so an engine is in place before a test makes scene
    /// objects.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly List<string> warnings = new();

    public AnimatorTests()
    {
        // Log is static and outlives the test: the console switch and the handler set here have to
        // be undone in Dispose, or later tests would inherit them.
        Log.Console = false;
        Log.Written += Note;
    }

    /// <summary>
    /// Keeps warnings alone, so tests can count them without other log levels getting in the way.
    /// </summary>
    void Note(LogLevel level, string msg) { if (level == LogLevel.Warning) warnings.Add(msg); }

    public void Dispose()
    {
        Log.Written -= Note;
        Log.Console = true;
    }

    static AnimationClip Clip(string name, float length, bool loop, params ClipTrack[] tracks) =>
        new() { name = name, length = length, loop = loop, tracks = tracks.ToList() };

    /// <summary>
    /// A pose held for the whole clip: x degrees about the joint's X axis. ClipTrack.swing, used in
    /// Body, moves back and forth instead.
    /// </summary>
    static ClipTrack Rot(string joint, float x) => new() { joint = joint, rot = new Vector3(x, 0, 0) };

    /// <summary>A two-layer body: legs on the base layer, an arm pose on top.</summary>
    static AnimatorController Body(float transition = 0.2f)
    {
        // Idle names both joints with 0, so returning to it brings knee and arm back to straight.
        var idle = Clip("Idle", 1f, true, Rot("knee", 0), Rot("arm", 0));
        var walk = Clip("Walk", 1f, true, new ClipTrack { joint = "knee", swing = new Vector3(30, 0, 0) }, new ClipTrack { joint = "arm", swing = new Vector3(20, 0, 0) });
        var sit = Clip("SitDown", 1f, false, Rot("knee", 90), new ClipTrack { joint = "hips", pos = new Vector3(0, -0.4f, 0) });
        var wave = Clip("Wave", 0.5f, false, Rot("arm", -70));
        var tray = Clip("Tray", 1f, true, Rot("arm", -80));
        var run = Clip("Run", 0.5f, true, new ClipTrack { joint = "knee", swing = new Vector3(60, 0, 0) });
        return new AnimatorController
        {
            name = "body",
            transition = transition,
            parameters = { new AnimatorControllerParameter { name = "walkBlend", type = AnimatorControllerParameterType.Float } },
            layers =
            {
                new AnimatorControllerLayer
                {
                    // Idle is where the layer rests when no condition holds. Wave has no
                    // condition, so the tests reach it through Play. The Arms layer below has no
                    // default state and leaves the arm to this layer until TrayPick is set.
                    name = "Base", defaultState = "Idle",
                    states =
                    {
                        new AnimatorState { name = "Sit", motion = sit, when = { "Sit" } },
                        new AnimatorState { name = "Walk", motion = walk, when = { "walk" } },
                        new AnimatorState { name = "Move", blendParameter = "walkBlend", when = { "walkBlend>0.01" },
                            blend = { new BlendMotion { threshold = 0f, motion = idle }, new BlendMotion { threshold = 0.5f, motion = walk }, new BlendMotion { threshold = 1f, motion = run } } },
                        new AnimatorState { name = "Idle", motion = idle },
                        new AnimatorState { name = "Wave", motion = wave },
                    },
                },
                new AnimatorControllerLayer
                {
                    name = "Arms",
                    states = { new AnimatorState { name = "TrayPick", motion = tray, when = { "TrayPick" } } },
                },
            },
        };
    }

    /// <summary>
    /// Joints are matched to clip tracks by object name, so "hips", "knee" and "arm" must equal the
    /// names used in Body. The hips are raised to y = 1 before the Animator is added, so that
    /// height is part of the rest pose. Knee and arm hang from the hips, and their local angles
    /// stay the same when the hips sink.
    /// </summary>
    Animator MakeCharacter(RuntimeAnimatorController? ctrl, out Transform knee, out Transform arm, out Transform hips)
    {
        var root = new SceneObject("Person");
        hips = new SceneObject("hips").transform; hips.SetParent(root.transform, false);
        hips.localPosition = new Vector3(0, 1, 0);
        knee = new SceneObject("knee").transform; knee.SetParent(hips, false);
        arm = new SceneObject("arm").transform; arm.SetParent(hips, false);
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = ctrl;
        host.Frame();
        return a;
    }

    /// <summary>
    /// Euler angles come back as 0 to 360; this folds them to -180 to 180. The tray pose of -80
    /// reads as 280 and becomes 280 - 360 = -80.
    /// </summary>
    static float XAngle(Transform t)
    {
        float x = t.localEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void Setting_Sit_bends_the_knee_over_the_transition_and_lowers_the_hips()
    {
        var a = MakeCharacter(Body(0.2f), out var knee, out _, out var hips);
        Assert.Equal(0f, XAngle(knee), 2);
        a.SetBool("Sit", true);
        host.Frame();
        float early = XAngle(knee);
        Assert.InRange(early, 0.5f, 60f);           // blending, not snapped
        // Roughly half of the 0.2 s transition has passed, so the knee must be further than before
        // but short of 90. The next 0.2 s carries it past the end.
        host.RunSeconds(0.1f);
        Assert.InRange(XAngle(knee), early, 89.5f);
        host.RunSeconds(0.2f);
        Assert.Equal(90f, XAngle(knee), 1);
        // The position track is an offset from the rest pose: 1 - 0.4 = 0.6.
        Assert.Equal(0.6f, hips.localPosition.Y, 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Sit"));

        a.SetBool("Sit", false);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, XAngle(knee), 1);
        Assert.Equal(1f, hips.localPosition.Y, 3);
    }

    [Fact]
    public void An_upper_layer_pose_combines_with_walking()
    {
        var a = MakeCharacter(Body(0f), out var knee, out var arm, out _);
        a.SetBool("walk", true);
        a.SetBool("TrayPick", true);
        host.RunSeconds(0.25f);                    // a quarter cycle: the walk swing is at its peak
        Assert.Equal(30f, XAngle(knee), 0);
        Assert.Equal(-80f, XAngle(arm), 1);         // the tray pose covers the arm's walk swing
        a.SetBool("TrayPick", false);
        host.Frame();
        // With the tray layer released, the base layer's swing, at most 20 degrees, shows on the
        // arm again.
        Assert.NotEqual(-80f, XAngle(arm), 0);
    }

    [Fact]
    public void A_float_blends_between_walk_and_run()
    {
        var a = MakeCharacter(Body(0f), out var knee, out _, out _);
        // Steps 60 frames and keeps the largest knee angle. The absolute value lets either
        // direction of the swing count.
        float Peak(float blend)
        {
            a.SetFloat("walkBlend", blend);
            float max = 0f;
            for (int i = 0; i < 60; i++) { host.Frame(); max = MathF.Max(max, MathF.Abs(XAngle(knee))); }
            return max;
        }
        // 0.5 and 1 sit exactly on the thresholds of walk and run, giving their pure swings of 30
        // and 60. 0.75 lies halfway between them, so the peak must fall strictly inside that
        // range.
        Assert.Equal(30f, Peak(0.5f), 0);
        Assert.Equal(60f, Peak(1f), 0);
        Assert.InRange(Peak(0.75f), 31f, 59f);
    }

    [Fact]
    public void A_state_played_by_name_runs_once_then_the_parameters_take_over()
    {
        var a = MakeCharacter(Body(0f), out _, out var arm, out _);
        a.Play("Wave");
        host.Frame();
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        // The layer is called "Base", yet its states also answer to the prefix "Base Layer.".
        Assert.True(info.IsName("Base Layer.Wave"));
        Assert.Equal(-70f, XAngle(arm), 1);
        // Wave lasts 0.5 s and does not loop, so 0.55 s takes it past its end and the conditions
        // choose the state again.
        host.RunSeconds(0.55f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, XAngle(arm), 1);
    }

    [Fact]
    public void A_parameter_change_interrupts_a_played_state()
    {
        var a = MakeCharacter(Body(0f), out _, out _, out _);
        a.Play("Wave");
        host.Frame();
        a.SetBool("walk", true);
        host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    /// <summary>
    /// Walk lasts 1 s, so half a second at speed 1 is 0.5 of a cycle and at speed 2 a full 1.0. The
    /// second row also shows that normalizedTime runs on past a whole cycle instead of wrapping
    /// back to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Playback_speed_scales_the_state_clock(float speed, float expectedNormalized)
    {
        var a = MakeCharacter(Body(0f), out _, out _, out _);
        a.SetBool("walk", true);
        host.Frame();
        a.speed = speed;
        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.RunSeconds(0.5f);
        Assert.Equal(expectedNormalized, a.GetCurrentAnimatorStateInfo(0).normalizedTime - before, 2);
    }

    [Fact]
    public void Game_time_stopped_freezes_the_pose()
    {
        var a = MakeCharacter(Body(0f), out var knee, out _, out _);
        a.SetBool("walk", true);
        host.RunSeconds(0.1f);
        float angle = XAngle(knee);
        Time.timeScale = 0f;
        host.RunSeconds(0.3f);
        Assert.Equal(angle, XAngle(knee), 3);
    }

    [Fact]
    public void An_unknown_name_is_ignored_with_one_warning_per_name_per_controller()
    {
        var ctrl = Body();
        var a = MakeCharacter(ctrl, out _, out _, out _);
        // Shares the controller object with the first character, so its "dance" adds no second
        // warning.
        var b = MakeCharacter(ctrl, out _, out _, out _);
        a.SetBool("dance", true);
        a.SetBool("dance", false);
        b.SetBool("dance", true);
        Assert.False(a.GetBool("dance"));
        Assert.Single(warnings);
        Assert.Contains("dance", warnings[0]);
        Assert.Contains("body", warnings[0]);

        a.SetFloat("mood", 1f);
        a.Play("Moonwalk");
        a.Play("Moonwalk");
        // One each for "dance", "mood" and "Moonwalk"; the repeated Play adds none.
        Assert.Equal(3, warnings.Count);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Parameters_named_only_in_conditions_exist_and_never_warn()
    {
        // Sit and TrayPick appear in the states' conditions but not in the parameters list, which
        // declares walkBlend alone.
        var a = MakeCharacter(Body(), out _, out _, out _);
        a.SetBool("Sit", true);
        a.SetBool("TrayPick", true);
        a.SetFloat("walkBlend", 0.3f);
        Assert.True(a.GetBool("Sit"));
        Assert.Equal(0.3f, a.GetFloat("walkBlend"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Swapping_the_controller_keeps_the_authored_rest_pose()
    {
        var a = MakeCharacter(Body(0f), out var knee, out _, out var hips);
        a.SetBool("Sit", true);
        host.RunSeconds(0.1f);
        var other = new AnimatorController
        {
            name = "stand",
            layers = { new AnimatorControllerLayer { defaultState = "Stand", states = { new AnimatorState { name = "Stand", motion = Clip("Stand", 1f, true, Rot("knee", 10)) } } } },
        };
        a.runtimeAnimatorController = other;
        host.Frame();
        // The knee stood at 90 when the controller was swapped. Reading 10 and not 100 shows that
        // the new pose starts from the authored rest, not from the bent one.
        Assert.Equal(10f, XAngle(knee), 1);
        Assert.False(a.GetBool("Sit"));             // the new controller has no "Sit": warned and ignored
        Assert.Single(warnings);
    }

    [Fact]
    public void Deactivating_the_character_resets_its_parameters()
    {
        var a = MakeCharacter(Body(0f), out var knee, out _, out _);
        a.SetBool("Sit", true);
        host.RunSeconds(0.1f);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // Checked before a frame runs: the reset belongs to the switch off and on, not to the next
        // update.
        Assert.False(a.GetBool("Sit"));
        host.Frame();
        Assert.Equal(0f, XAngle(knee), 1);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_rig_where_it_is()
    {
        var a = MakeCharacter(Body(0f), out var knee, out _, out _);
        a.SetBool("Sit", true);
        host.Frame();
        a.enabled = false;
        // This would straighten the knee if the animator were running; the angle of 90 shows that
        // it no longer writes to the rig.
        a.SetBool("Sit", false);
        host.RunSeconds(0.5f);
        Assert.Equal(90f, XAngle(knee), 1);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Root_motion_moves_the_character_only_when_on(bool on, float expectedZ)
    {
        var clip = Clip("Jog", 1f, true, Rot("knee", 5));
        clip.rootVelocity = new Vector3(0, 0, 2f);
        var ctrl = new AnimatorController { name = "jog", layers = { new AnimatorControllerLayer { defaultState = "Jog", states = { new AnimatorState { name = "Jog", motion = clip } } } } };
        var a = MakeCharacter(ctrl, out _, out _, out _);
        a.applyRootMotion = on;
        // Taken after the frame that MakeCharacter runs, so that frame's motion is not counted.
        // From here 2 units per second for 0.5 s gives 1.
        float z0 = a.transform.position.Z;
        host.RunSeconds(0.5f);
        Assert.Equal(expectedZ, a.transform.position.Z - z0, 2);
    }

    /// <summary>
    /// The first row has a comparison with nothing to compare to; the second has no comparison and
    /// a space inside the name. The layer has no default state either, yet Validate must return one
    /// error, and that error quotes the state.
    /// </summary>
    [Theory]
    [InlineData("walk >", "not a number")]
    [InlineData("a b", "not a parameter name")]
    public void A_broken_condition_is_reported_by_name(string condition, string expected)
    {
        var ctrl = new AnimatorController { name = "bad", layers = { new AnimatorControllerLayer { states = { new AnimatorState { name = "S", when = { condition } } } } } };
        var errors = ctrl.Validate();
        Assert.Single(errors);
        Assert.Contains(expected, errors[0]);
        Assert.Contains("\"S\"", errors[0]);
    }

    [Fact]
    public void A_trigger_is_spent_by_the_state_it_starts()
    {
        var jump = Clip("Jump", 0.3f, false, Rot("knee", 45));
        var ctrl = Body(0f);
        ctrl.parameters.Add(new AnimatorControllerParameter { name = "jump", type = AnimatorControllerParameterType.Trigger });
        // Put first, ahead of the other states that have conditions.
        ctrl.layers[0].states.Insert(0, new AnimatorState { name = "Jump", motion = jump, when = { "jump" } });
        var a = MakeCharacter(ctrl, out var knee, out _, out _);
        a.SetTrigger("jump");
        host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(a.GetBool("jump"));
        // Jump lasts 0.3 s but ends after one frame: its condition stopped holding when the
        // trigger was spent. A state started with Play, like Wave above, runs to its end instead.
        host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
