/*
 * Instantiates the authored character prefabs and loads the animator controllers through the
 * content library, then checks them against what the game expects of them. A prefab test takes a
 * figure from the inherited library, steps the inherited host so its components run, and reads the
 * result. The inherited warnings list also fails the joint-binding test if anything above info
 * level was logged. xUnit builds the class anew for each case, so every case has its own host and
 * its own list.
 */
using System.Numerics;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Animation;

/// <summary>The authored characters and controllers: they load, bind every joint, and own every name the game drives.</summary>
public class CharacterContentTests : CharacterPrefabTest
{
    /// <summary>
    /// The list is written by hand, so a new prefab is covered by the two theories that read it
    /// only once its name is added here.
    /// </summary>
    public static TheoryData<string> Characters() => new()
    {
        "mother", "husband", "nurse", "doctor_alex", "doctor_jacob", "doctor_selene", "pharmacist", "boy", "girl", "baby",
        "guest1", "guest2", "guest3", "guest4", "chicken", "dog",
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_loads_and_its_controller_binds_every_joint(string prefab)
    {
        var c = lib.Instantiate(prefab);
        // The frames run before anything is read, so a warning logged while the figure starts up
        // is already in the list when it is checked.
        host.Run(3);
        var animator = c.GetComponent<Animator>();
        Assert.NotNull(animator);
        var ctrl = Assert.IsType<AnimatorController>(animator!.runtimeAnimatorController);
        Assert.Empty(ctrl.Validate());
        Assert.Empty(warnings);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Nothing_floats_or_sinks_standing(string prefab)
    {
        var c = lib.Instantiate(prefab);
        host.Run(3);
        // Starting from the largest float makes a prefab without renderers fail the range check
        // instead of passing it.
        float lowest = float.MaxValue;
        foreach (var r in c.GetComponentsInChildren<Renderer>()) lowest = MathF.Min(lowest, r.bounds.min.Y);
        Assert.InRange(lowest, -0.04f, 0.04f);
    }

    // Every name the game sets on a controller, by the controller that owns it.
    [Theory]
    [InlineData("human", "walk walkBlend Sit sit floorsit TrayPick holdstretcher righthandpick lefthandpick Hold wakeup talk jog lunges squats stepups dips washhand washface stars plant basket pickcan watering throwfeed run PickBread DropBread pickfruit pickjuice cheer cheerknee vomit standtosit sittalk1 sittalk2 sittalk3 Turn Pick Idle Stand Turn90 Type hold drink sitbed eat")]
    [InlineData("human_dishes", "walkBlend eat drink TrayPick Hold")]
    [InlineData("chicken", "idle run eat walk")]
    [InlineData("door", "open close")]
    [InlineData("hinged", "open")]
    [InlineData("lid", "open")]
    [InlineData("oven", "open")]
    [InlineData("toaster", "breadin breadout")]
    [InlineData("toast", "move")]
    [InlineData("feeder_rig", "feederjump feedercoverjump milkjump feederopen milkopen")]
    [InlineData("minimap", "viewmap")]
    public void Every_parameter_the_game_sets_exists(string controller, string names)
    {
        var ctrl = lib.Assets.Require<AnimatorController>(controller);
        var o = new SceneObject("probe");
        var a = o.AddComponent<Animator>();
        // The controller sits on a bare object without a rig and no frame is run, because only its
        // parameter names are asked for.
        a.runtimeAnimatorController = ctrl;
        foreach (var n in names.Split(' ')) Assert.True(a.HasParameter(n), $"{controller} has no parameter \"{n}\"");
    }

    [Fact]
    public void Every_human_parameter_moves_the_rig()
    {
        var c = lib.Instantiate("mother");
        var a = c.GetComponent<Animator>()!;
        var states = ((AnimatorController)a.runtimeAnimatorController!).layers.SelectMany(l => l.states).ToList();
        host.Run(2);
        // A joint is taken to be a transform with children or with an underscore in its name, so
        // leaf parts without one are left out.
        var joints = c.GetComponentsInChildren<Transform>().Where(t => t.childCount > 0 || t.name.Contains('_')).ToArray();
        // Local values keep a moving parent from counting as movement of its children.
        Dictionary<Transform, (Vector3, Quaternion)> Pose() => joints.ToDictionary(t => t, t => (t.localPosition, t.localRotation));
        void Set(AnimatorControllerParameter p, bool on) { if (p.type == AnimatorControllerParameterType.Float) a.SetFloat(p.name, on ? 1f : 0f); else a.SetBool(p.name, on); }
        foreach (var p in a.parameters)
        {
            // A bool that only says how another pose is taken ("floorsit" with "sit") is set along with it,
            // and must move the rig away from that pose.
            var with = states.FirstOrDefault(s => s.when.Contains(p.name))?.when.Where(w => w != p.name && w.All(char.IsLetterOrDigit)).ToList() ?? new();
            // The other plain-word conditions of the first state that needs this parameter go on
            // first and get a second to settle, so the pose taken next already includes them and
            // only the parameter's own effect is measured.
            foreach (var w in with) a.SetBool(w, true);
            host.RunSeconds(1f);
            var before = Pose();
            Set(p, true);
            host.RunSeconds(0.6f);
            var now = Pose();
            // Distances count in hundredths beside angles as they come, and the joint that moves
            // most decides. A joint shifted by 0.05 scores 5 and passes the limit of 4.
            float moved = joints.Max(t => MathF.Max(Vector3.Distance(now[t].Item1, before[t].Item1) * 100f, Mathf.Angle(now[t].Item2, before[t].Item2)));
            Assert.True(moved > 4f, $"\"{p.name}\" barely moves the mother ({moved:0.0}){(with.Count > 0 ? " from " + string.Join(", ", with) : "")}");
            // The same figure serves every parameter, so each is switched off and given time to
            // fade before the next is measured.
            Set(p, false);
            foreach (var w in with) a.SetBool(w, false);
            host.RunSeconds(0.6f);
        }
    }

    [Fact]
    public void The_mothers_belly_is_her_body_blend_shape_and_hiding_the_body_hides_her()
    {
        var c = lib.Instantiate("mother");
        host.Run(2);
        var body = c.transform.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal("belly", body.blendShapes[0].name);
        body.SetBlendShapeWeight(0, 100f);
        Assert.Equal(100f, body.GetBlendShapeWeight(0));
        // Copied to a list while she is still shown; a lazy query would run again later and
        // compare the later state with itself.
        var drawn = c.GetComponentsInChildren<Renderer>().Where(r => r.enabled).ToList();
        Assert.True(drawn.Count > 5, "her body's surfaces, eyes and hair draw");
        body.enabled = false;
        // Only one renderer was switched off, and the frame gives the rest of the figure time to
        // follow it.
        host.Frame();
        Assert.All(c.GetComponentsInChildren<Renderer>(), r => Assert.False(r.enabled));
        body.enabled = true;
        host.Frame();
        Assert.Equal(drawn, c.GetComponentsInChildren<Renderer>().Where(r => r.enabled).ToList());
    }

    [Fact]
    public void Every_authored_controller_is_sound_and_every_state_moves_something()
    {
        lib.Instantiate("mother");                 // reads every asset file
        var controllers = lib.Assets.All.OfType<AnimatorController>().ToList();
        // Guards the loop below, which would pass without checking anything if no controller had
        // been loaded.
        Assert.Contains(controllers, c => c.name == "human");
        foreach (var c in controllers)
        {
            Assert.True(c.Validate().Count == 0, $"{c.name}: {string.Join("; ", c.Validate())}");
            foreach (var l in c.layers)
                foreach (var st in l.states)
                    Assert.True(st.motion != null || st.blend.Count > 0, $"{c.name}/{l.name}/{st.name} has no motion");
        }
    }
}
