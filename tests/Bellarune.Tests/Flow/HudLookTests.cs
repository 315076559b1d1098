/*
 * Checks the HUD of the authored "MainScene" by measuring what the UI walk yields for an object,
 * as well as which objects are active. Start sets the saved level, loads the scene and returns the
 * controller; Play or an autoplay loop then moves the game on frame by frame. DrawnWidth takes an
 * object's widest node and counts a node as zero once its alpha is 0.003 or less, so a faded-out
 * map measures 0 even if its object is still active.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Flow;

/// <summary>What the gameplay HUD puts on screen in the authored scene, as a screenshot shows it.</summary>
public class HudLookTests : FlowTest
{
    readonly HeadlessHost host = new();

    GameManager Start(int level)
    {
        // Resolver, scene provider and saved level are in place before LoadNow, since the load
        // draws on them; one frame then runs before the controller is read.
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = level;
        host.Engine.Scenes.LoadNow("MainScene");
        host.Frame();
        return GameManager.Instance!;
    }

    /// <summary>The on-screen size of <paramref name="o"/>, zero when it is not drawn at all.</summary>
    float DrawnWidth(SceneObject o) =>
        UIWalker.Collect(host.Engine).Where(n => n.obj == o).Select(n => n.rect.width * (n.alpha > 0.003f ? 1 : 0)).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Steps whole frames, so a leftover fraction costs a full one: a time worth 10.5 frames runs
    /// 11.
    /// </summary>
    void Play(double seconds)
    {
        for (int i = 0; i < seconds / host.FrameTime; i++) host.Frame();
    }

    [Fact]
    public void The_minimap_is_gone_while_the_opening_cutscene_asks_to_hide_it_and_back_when_shown()
    {
        var gm = Start(0); // level 0 opens with a cutscene that hides the map
        Play(1.5);
        Assert.NotNull(Component.FindObjectOfType<CutScene>());
        Assert.False(gm.MapShown);
        Assert.Equal(0f, DrawnWidth(gm.MiniMap!.gameObject), 1);

        gm.ShowMap();
        Play(1);
        Assert.True(DrawnWidth(gm.MiniMap.gameObject) > 100, "the shown map is drawn at its size");

        gm.HideMap();
        Play(1);
        Assert.Equal(0f, DrawnWidth(gm.MiniMap.gameObject), 1);
    }

    [Fact]
    public void Walking_and_sprinting_keep_the_joystick_knob_and_the_sprint_icon_and_hide_only_the_hints()
    {
        var gm = Start(0);
        var driver = Autoplay.Start(host.Engine);
        bool sprinted = false;
        // Gives up after 7200 frames, or sooner if autoplay ends, so a stuck run fails at the
        // sprint assertion instead of hanging.
        for (int i = 0; i < 60 * 120 && driver.Outcome == AutoplayOutcome.Playing; i++)
        {
            host.Frame();
            var controller = GameManager.Instance?.player?.GetComponent<PlayerInputControllerC>();
            // Latches: one sprinting frame is enough, even if the sprint has ended by the time the
            // joystick is active.
            sprinted |= controller is { sprint: true };
            if (sprinted && gm.joystick!.activeInHierarchy) break;
        }
        Assert.True(sprinted, "autoplay walked and sprinted");
        var joystick = gm.joystick!.GetComponent<VirtualJoystick>()!;
        Assert.True(joystick.handle!.gameObject.activeInHierarchy, "the knob is still there");
        Assert.True(DrawnWidth(joystick.handle.gameObject) > 10);
        // Inactive children are searched too, so a hidden icon fails the next assertion rather
        // than Single, which throws unless exactly one image uses "shoe".
        var shoe = gm.sprint!.GetComponentsInChildren<Image>(true).Single(i => i.sprite?.name == "shoe");
        Assert.True(shoe.gameObject.activeInHierarchy, "the sprint icon is still there");

        // The hints that pointed at them went, as they should once used.
        var used = GameManager.Instance!.player!.GetComponent<PlayerInputControllerC>()!;
        Assert.NotNull(used.HandImage);
        Assert.NotNull(used.SprintHandImage);
        Assert.False(used.HandImage!.activeSelf);
        Assert.False(used.SprintHandImage!.activeSelf);
        // Rules out the hint and the knob being one object, which would make the two active checks
        // contradict each other.
        Assert.NotSame(joystick.handle.gameObject, used.HandImage);
    }
}
