using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Animation;

/// <summary>
/// A standing or walking person's soles rest on the floor: at every frame the lower sole as drawn
/// touches it (neither sunk in nor floating), whoever it is, whatever their size and cut, while a
/// clip that is not on its feet (sitting, jumping) keeps its own height.
/// </summary>
public class SolesOnTheFloorTests : CharacterPrefabTest
{
    const float Tolerance = 0.005f;

    // The lowest point of their shoes as drawn, above the floor they stand on.
    static float Sole(SceneObject c) =>
        Shown(c).Where(s => s.what.Contains("shoes")).Min(s => s.p.Y) - c.transform.position.Y;

    // The lowest and highest the lower sole comes over a while of a clip.
    (float low, float high) Over(SceneObject c, float seconds)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            host.Frame();
            float s = Sole(c);
            low = MathF.Min(low, s); high = MathF.Max(high, s);
        }
        return (low, high);
    }

    // Who, and the bool that puts them in the clip ("" stands idle).
    public static TheoryData<string, string> Cast()
    {
        var data = new TheoryData<string, string>();
        foreach (var who in new[] { "mother", "husband", "nurse", "doctor_alex", "doctor_jacob", "doctor_selene", "pharmacist",
                                     "boy", "girl", "guest1", "guest2", "guest3", "guest4" })
            foreach (var clip in new[] { "", "walk", "Idle", "Pick", "squats", "Turn" })
                data.Add(who, clip);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cast))]
    public void Standing_and_walking_the_lower_sole_rests_on_the_floor(string who, string clip)
    {
        var c = lib.Instantiate(who);
        c.transform.position = new Vector3(2f, 0.4f, -1f); // on a raised floor: the person's own, not the world's
        host.Run(2);
        if (clip.Length > 0) c.GetComponent<Animator>()!.SetBool(clip, true);
        host.RunSeconds(0.5f);
        var (low, high) = Over(c, 1.6f); // two walk cycles, half an idle breath
        Assert.True(low > -Tolerance && high < Tolerance, $"{who} {(clip.Length > 0 ? clip : "idle")}: the lower sole goes {low * 100:+0.00;-0.00} to {high * 100:+0.00;-0.00} cm from the floor");
        Assert.Empty(warnings);
    }

    // Hops, jumps and strides may leave the floor, but never go into it, for a grown-up or a child.
    [Theory]
    [InlineData("mother", "Jump")]
    [InlineData("girl", "Jump")]
    [InlineData("mother", "Celebrate")]
    [InlineData("boy", "Celebrate")]
    public void Off_the_floor_and_back_the_soles_never_go_into_it(string who, string state)
    {
        var c = lib.Instantiate(who);
        host.Run(2);
        c.GetComponent<Animator>()!.Play(state);
        var (low, high) = Over(c, 2f);
        Assert.True(low > -Tolerance, $"{who} {state}: the lower sole goes {low * 100:+0.00;-0.00} cm into the floor");
        Assert.True(high > 0.03f, $"{who} {state}: the feet never leave the floor ({high * 100:+0.00} cm)");
    }

    // The lowest point drawn of any part of them (shoes, legs, a skirt), above the floor they are on.
    static float Lowest(SceneObject c) => Shown(c).Min(s => s.p.Y) - c.transform.position.Y;

    // Kneeling, squatting to plant and sitting up with the legs out rest on the floor: from the moment
    // they go down, nothing goes through it, and once down the lowest point touches it. A kneeler's
    // knee rests on it with the shoes; sitting up, the legs. Sitting down on no chair keeps the feet
    // out of the floor through the fade from standing (a child is set on a chair, not on the floor).
    [Theory]
    [InlineData("mother", "cheerknee", true)]
    [InlineData("husband", "cheerknee", true)]
    [InlineData("guest1", "cheerknee", true)]
    [InlineData("girl", "cheerknee", true)]
    [InlineData("boy", "cheerknee", true)]
    [InlineData("mother", "plant", false)]
    [InlineData("girl", "plant", false)]
    [InlineData("boy", "plant", false)]
    [InlineData("husband", "sitbed", true)]
    [InlineData("nurse", "sitbed", true)]
    [InlineData("boy", "sitbed", true)]
    [InlineData("mother", "Sit", null)]
    [InlineData("husband", "sit", null)]
    [InlineData("guest1", "sit", null)]
    public void Kneeling_and_sitting_nothing_goes_through_the_floor(string who, string clip, bool? legsDown)
    {
        var c = lib.Instantiate(who);
        c.transform.position = new Vector3(-1f, 0.3f, 2f);
        host.Run(2);
        c.GetComponent<Animator>()!.SetBool(clip, true);
        float low = float.MaxValue;
        for (int i = 0; i < 90; i++) { host.Frame(); low = MathF.Min(low, Lowest(c)); }
        Assert.True(low > -Tolerance, $"{who} {clip}: goes {low * 100:+0.00;-0.00} cm into the floor");
        if (legsDown == null) return;
        float rest = Lowest(c);
        Assert.True(rest < Tolerance, $"{who} {clip}: the lowest point rests {rest * 100:+0.00} cm above the floor");
        // The shoes and the legs (a kneeler's knee and shin) both come down to it, within a centimetre and a half.
        float shoes = Shown(c).Where(s => s.what.Contains("shoes")).Min(s => s.p.Y) - c.transform.position.Y;
        float legs = Shown(c).Where(s => !s.what.Contains("shoes")).Min(s => s.p.Y) - c.transform.position.Y;
        Assert.True(shoes < 0.015f, $"{who} {clip}: the shoes are {shoes * 100:+0.00} cm above the floor");
        if (legsDown == true) Assert.True(legs < 0.015f, $"{who} {clip}: the legs are {legs * 100:+0.00} cm above the floor");
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("jeans")] [InlineData("capri")] [InlineData("wide")] [InlineData("shorts")] [InlineData("leggings")]
    [InlineData("t-shirt")] [InlineData("tank")] [InlineData("jumper")]
    public void Every_cut_of_the_wardrobe_stands_and_walks_on_the_floor(string cut)
    {
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(lib);
        var scene = host.Engine.Scenes.LoadNow("CutGallery");
        host.Run(2);
        var her = scene.FindPath(cut)!.transform.GetChild(0).gameObject;
        foreach (bool walk in new[] { false, true })
        {
            her.GetComponent<Animator>()!.SetBool("walk", walk);
            host.RunSeconds(0.5f);
            var (low, high) = Over(her, 0.8f);
            Assert.True(low > -Tolerance && high < Tolerance, $"{cut} {(walk ? "walking" : "standing")}: the lower sole goes {low * 100:+0.00;-0.00} to {high * 100:+0.00;-0.00} cm from the floor");
        }
    }

    // A bare rig: hips, a leg and a foot with a sole under it. A clip on its feet that moves the hips
    // keeps the sole on the floor; one that may leave the floor only keeps it out of it; one that is
    // neither moves it. Half-way through a fade from a clip that is neither, the sole is half-way from
    // where that clip has it to where the other keeps it, however the blend of the two would have it.
    [Theory]
    [InlineData("grounded", 0.1f, 1f, 0f, 0f)]
    [InlineData("grounded", -0.1f, 1f, 0f, 0f)]
    [InlineData("aboveFloor", 0.1f, 1f, 0f, 0.1f)]
    [InlineData("aboveFloor", -0.1f, 1f, 0f, 0f)]
    [InlineData("", 0.1f, 1f, 0f, 0.1f)]
    [InlineData("", -0.1f, 1f, 0f, -0.1f)]
    [InlineData("grounded", 0.1f, 0.5f, 0f, 0f)]
    [InlineData("grounded", 0.1f, 0.5f, 0.1f, 0.05f)]
    [InlineData("grounded", -0.1f, 0.5f, 0.1f, 0.05f)]
    [InlineData("aboveFloor", -0.3f, 0.5f, -0.1f, -0.05f)]
    [InlineData("", 0.1f, 0.5f, -0.1f, 0f)]
    public void A_clip_on_its_feet_keeps_the_sole_on_the_floor(string footing, float hipsMove, float through, float from, float expected)
    {
        var root = new SceneObject("Figure");
        var hips = new SceneObject("hips").transform; hips.SetParent(root.transform, false); hips.localPosition = new Vector3(0, 0.9f, 0);
        var leg = new SceneObject("leg").transform; leg.SetParent(hips, false); leg.localPosition = new Vector3(0.1f, -0.05f, 0);
        var foot = new SceneObject("foot").transform; foot.SetParent(leg, false); foot.localPosition = new Vector3(0, -0.8f, 0);
        var shoe = new SceneObject("shoe").transform; shoe.SetParent(foot, false);
        shoe.localPosition = new Vector3(0, -0.025f, 0.03f); shoe.localScale = new Vector3(0.1f, 0.05f, 0.2f);
        shoe.gameObject.AddComponent<MeshRenderer>().mesh = Mesh.Get(PrimitiveType.Box);
        var stand = new AnimationClip { name = "stand", length = 1f, loop = true, tracks = { new ClipTrack { joint = "hips", pos = new Vector3(0, from, 0) } } };
        var up = new AnimationClip
        {
            name = "up", length = 1f, loop = true, grounded = footing == "grounded", aboveFloor = footing == "aboveFloor",
            tracks = { new ClipTrack { joint = "hips", pos = new Vector3(0, hipsMove, 0) } },
        };
        var ctrl = new AnimatorController
        {
            name = "probe", transition = 1f, feet = { "foot" },
            layers = { new AnimatorControllerLayer { defaultState = "Stand", states = { new AnimatorState { name = "Up", motion = up, when = { "up" } }, new AnimatorState { name = "Stand", motion = stand } } } },
        };
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctrl;
        host.Frame();
        animator.SetBool("up", true);
        // A fade of a second eases in: half its way at half its time.
        host.RunSeconds(through >= 1f ? 1.5f : 0.5f);
        float sole = shoe.position.Y - 0.025f;
        Assert.Equal(expected, sole, 3);
    }
}
