using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Animation;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Workout;

/// <summary>Level 12, Prenatal Yoga, in the authored gameplay scene: the step-ups go up onto the step, dizzy Maya sits down on her own mat.</summary>
public class PrenatalYogaTests : Flow.FlowTest
{
    readonly HeadlessHost host = new();
    readonly Scene scene;

    public PrenatalYogaTests()
    {
        Log.Console = false;
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = 12;
        scene = host.Engine.Scenes.LoadNow("MainScene");
        host.Run(2);
    }

    public override void Dispose()
    {
        Log.Console = true;
        base.Dispose();
    }

    // Who steps up, on which step, and the checkpoint she is put at (Maya steps up at her mat from the start).
    [Theory]
    [InlineData("/Level12/Class/Maya", "/Level12/Class/MayaStep", null)]
    [InlineData("/Characters/Mother", "/Level12/Class/Step", "/Level12/StepUps")]
    public void Step_ups_land_on_the_step_and_never_go_through_it(string who, string step, string? at)
    {
        var person = scene.FindPath(who)!;
        if (at != null)
        {
            var spot = scene.FindPath(at)!.transform;
            person.transform.position = spot.position;
            person.transform.rotation = spot.rotation;
            person.GetComponent<Animator>()!.SetBool("stepups", true);
            host.Run(30);
        }
        var top = scene.FindPath(step)!.transform.Find("Top")!;
        float topY = top.position.Y + top.lossyScale.Y / 2, floor = person.transform.position.Y;
        bool onTop = false;
        for (int frame = 0; frame < 60 * 3; frame += 3)
        {
            host.Run(3);
            var shoes = CharacterPrefabTest.Shown(person).Where(v => v.what.Contains("shoes")).ToList();
            foreach (var (what, p) in shoes)
            {
                var local = top.InverseTransformPoint(p);
                bool over = MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Z) < 0.5f;
                Assert.True(p.Y > (over ? topY : floor) - 0.015f, $"{what} at {p} goes {(over ? topY : floor) - p.Y:0.000} into the {(over ? "step" : "floor")}");
            }
            // Each sole (the lowest of its shoe) on the step's top.
            bool allOver = shoes.GroupBy(v => person.transform.InverseTransformPoint(v.p).X < 0f).All(foot =>
            {
                var sole = foot.MinBy(v => v.p.Y).p;
                var local = top.InverseTransformPoint(sole);
                return MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Z) < 0.5f && sole.Y < topY + 0.015f;
            });
            onTop |= allOver;
        }
        Assert.True(onTop, $"{who} never stands with both feet on the step's top at {topY:0.00}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void Dizzy_Maya_sits_down_on_her_mat_and_rests_on_it()
    {
        var maya = scene.FindPath("/Level12/Class/DizzyMaya")!;
        var mat = scene.FindPath("/Level12/Class/MayaMat")!.transform.Find("Mat")!;
        float top = mat.position.Y + mat.lossyScale.Y / 2;
        var hips = maya.transform.Find("hips")!;
        maya.SetActive(true);
        host.Run(30);
        float stood = CharacterPrefabTest.Shown(maya).Min(v => v.p.Y);
        Assert.True(host.RunUntil(() => maya.GetComponent<Animator>()!.GetBool("sit"), 60 * 10), "she sits down");
        // Sitting down, the lowest any point of her (her shoes) goes.
        float lowest = float.MaxValue;
        string lowestPart = "";
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            host.Frame();
            if (frame % 3 != 0) continue;
            var low = CharacterPrefabTest.Shown(maya).MinBy(v => v.p.Y);
            if (low.p.Y < lowest) (lowest, lowestPart) = (low.p.Y, low.what);
        }

        // Seated, her hips rest on the mat: the lowest of her under them touches it.
        var shown = CharacterPrefabTest.Shown(maya).ToList();
        var seat = shown.Where(v => Vector2.Distance(new(v.p.X, v.p.Z), new(hips.position.X, hips.position.Z)) < 0.15f).Min(v => v.p.Y);
        Assert.True(MathF.Abs(seat - top) < 0.025f, $"her seat is {seat - top:+0.000;-0.000} from the mat's top at {top:0.000}, the hips at {hips.position.Y:0.00}");
        // Nothing of her goes through it, and all of her that touches the ground is on the mat, not on the grass beside it.
        var under = shown.MinBy(v => v.p.Y);
        Assert.True(under.p.Y > top - 0.015f, $"{under.what} goes {top - under.p.Y:0.000} through the mat");
        foreach (var (what, p) in shown.Where(v => v.p.Y < top + 0.05f))
        {
            var on = mat.InverseTransformPoint(p);
            Assert.True(MathF.Abs(on.X) < 0.5f && MathF.Abs(on.Z) < 0.5f, $"{what} at {p} is off the mat");
        }
        // On the way down her feet stay on the ground: nothing went deeper than her shoes stood.
        Assert.True(lowest > stood - 0.015f, $"{lowestPart} went {stood - lowest:0.000} deeper than her shoes stood while she sat down");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
