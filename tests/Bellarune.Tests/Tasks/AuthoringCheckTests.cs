using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class AuthoringCheckTests : IDisposable
{
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    TaskPoint Point(Action<TaskPoint> setup)
    {
        var tp = w.Checkpoint("CP").AddComponent<TaskPoint>();
        tp.NextCheckPoint = w.Checkpoint("Next", active: false);
        setup(tp);
        return tp;
    }

    [Theory]
    [InlineData("plain", null)]
    [InlineData("sit-without-seat", "sit needs at least one element in OnItems")]
    [InlineData("stand-without-chairs", "stand without AfterCheckpoint_rot needs two elements in OffItems")]
    [InlineData("notice-removed-too-soon", "released at 0.5 s, after the checkpoint is removed at 0.2 s")]
    [InlineData("notice-ok", null)]
    [InlineData("brush-slow-release", "released at 4 s, after the checkpoint is removed at 3.3 s")]
    [InlineData("swap-slow-release", "released at 2.5 s, after the checkpoint is removed at 2 s")]
    [InlineData("no-successor", "has no NextCheckPoint")]
    public void Task_point_rules(string kind, string? expected)
    {
        var tp = Point(t =>
        {
            switch (kind)
            {
                case "plain": t.delayTime = 1f; break;
                case "sit-without-seat": t.sit = true; break;
                case "stand-without-chairs": t.stand = true; t.OffItems = [new SceneObject("Chair")]; break;
                case "notice-removed-too-soon": t.showInfo = true; break;
                case "notice-ok": t.showInfo = true; t.delayTime = 1f; break;
                case "brush-slow-release": t.BrushAnim = TaskWorld.Clip("Brush"); t.delayTime = 4f; break;
                case "swap-slow-release": t.OnItem = new SceneObject("On"); t.OffItem = new SceneObject("Off"); t.ActionAnimation = TaskWorld.Clip("PickUp"); t.delayTime = 2.5f; break;
                case "no-successor": t.NextCheckPoint = null; break;
            }
        });
        var problems = tp.CheckContent().ToList();
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void The_release_and_removal_times_the_check_predicts_are_the_ones_that_happen()
    {
        var on = new SceneObject("On"); on.SetActive(false);
        var tp = Point(t => { t.OnItem = on; t.OffItem = new SceneObject("Off"); t.ActionAnimation = TaskWorld.Clip("PickUp"); t.singlepick = true; t.righthandpick = true; t.delayTime = 0.8f; });
        w.host.Frame();
        var (release, removal) = tp.ReleaseAndRemoval();
        var next = tp.NextCheckPoint!;
        float t0 = w.Now;
        w.Enter(tp.gameObject);
        var r = w.Watch(t0, 4f, () => next.activeSelf, () => !tp.gameObject.Alive);
        Assert.Equal(release!.Value, r[0], 3);
        Assert.Equal(removal!.Value, r[1], 3);
    }

    [Fact]
    public void Cabinet_door_and_fixer_rules()
    {
        var cab = w.Checkpoint("Cabinet").AddComponent<CabinetControl>();
        Assert.Contains(cab.CheckContent(), p => p.Contains("never fire"));
        var side = new SceneObject("Side").AddComponent<DoorAction>();
        side.DoorBase = new SceneObject("Base");
        Assert.Single(side.CheckContent());
        var fixer = new SceneObject("Fixer").AddComponent<PositionFixer>();
        fixer.player = [new SceneObject("A"), new SceneObject("B")];
        fixer.Position = [new SceneObject("Spot").transform];
        Assert.Single(fixer.CheckContent());
    }
}
