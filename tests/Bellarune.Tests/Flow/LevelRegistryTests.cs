/*
 * Checks how LevelRegistry turns scene roots into levels, once on the authored "MainScene" and
 * otherwise on tiny scenes made with Root. A root counts as a level through its LevelManager, and
 * its name gives its number. Roots yields them in number order, Cutscenes builds the skip table
 * from those roots, and Problems reports gaps and bad names as text.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Flow;

/// <summary>Levels register themselves from their roots: the controller's levels, first headings and skip table.</summary>
public class LevelRegistryTests : FlowTest
{
    static SceneObject Root(Scene s, string name)
    {
        var o = new SceneObject(name, s);
        o.AddComponent<LevelManager>();
        return o;
    }

    [Fact]
    public void The_gameplay_scene_finds_every_level_its_headings_and_its_cutscenes_in_playing_order()
    {
        var host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        var gm = Component.FindObjectOfType<GameManager>(true)!;
        // FinalLevel is an index counted from zero, so the number of levels is one more.
        Assert.Equal(GameManager.FinalLevel + 1, gm.level.Length);
        // Position and name must agree, because the rest of the game picks a level by its array
        // index.
        for (int i = 0; i < gm.level.Length; i++) Assert.Equal("Level" + i, gm.level[i].name);
        Assert.Empty(LevelRegistry.Problems(scene));

        var cam = Component.FindObjectOfType<MainCamera>(true)!;
        Assert.Equal(90f, cam.LevelRotation[0], 0.01f);   // she wakes facing the bedroom door
        // The skip button's table fills when its panel first shows.
        var skip = Component.FindObjectOfType<SkipCutScene>(true)!;
        // Must come before the table is read, as activating the panel is what fills it.
        skip.gameObject.SetActive(true);
        Assert.Equal(["Opening", "WakeUpScene"], skip.cutScenes[0].cutscene.Select(o => o.name));
    }

    [Fact]
    public void Opening_chain_comes_first_then_the_other_cutscenes_in_file_order()
    {
        var s = new Scene("T");
        var root = Root(s, "Level0");
        // Makes a cutscene without a scene of its own and parents it under the level root, so call
        // order becomes child order.
        SceneObject Cut(string name)
        {
            var o = new SceneObject(name, null);
            o.transform.SetParent(root.transform, false);
            o.AddComponent<CutScene>();
            return o;
        }
        // Created as Middle, Opening, Second, so neither child order nor its reverse gives the
        // expected result.
        var middle = Cut("Middle");
        var opening = Cut("Opening");
        var second = Cut("Second");
        // Links Opening to Second, which makes them one chain; the level's cutscene field below
        // marks where that chain starts.
        opening.GetComponent<CutScene>()!.MergeScene = true;
        opening.GetComponent<CutScene>()!.MergedScene = second;
        root.GetComponent<LevelManager>()!.cutscene = opening;
        var table = LevelRegistry.Cutscenes(LevelRegistry.Roots(s));
        // The chain is followed first (Opening, Second), and the cutscene outside it, Middle,
        // comes after.
        Assert.Equal([opening, second, middle], table[0].cutscene);
    }

    /// <summary>
    /// Covers a gap in the numbers, a number with a leading zero, and a name with no number.
    /// "Level01" is rejected even though its digits read as 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Level0", "Level2" }, "level 1 is missing")]
    [InlineData(new[] { "Level0", "Level01" }, "/Level01 has a LevelManager but is not named Level and its number")]
    [InlineData(new[] { "Level0", "Kitchen" }, "/Kitchen has a LevelManager but is not named Level and its number")]
    public void Badly_named_or_missing_levels_are_content_errors(string[] names, string expected)
    {
        var s = new Scene("T");
        foreach (var n in names) Root(s, n);
        // Matches the start of any one problem, so longer messages and further problems in the
        // same scene are accepted.
        Assert.Contains(LevelRegistry.Problems(s), p => p.StartsWith(expected));
    }

    [Fact]
    public void Roots_without_a_level_controller_are_not_levels()
    {
        var s = new Scene("T");
        // Added in reverse, so the expected order shows that the roots are sorted by number and
        // not by creation.
        Root(s, "Level1");
        Root(s, "Level0");
        // Has a level's name but no LevelManager: it is neither listed as a level nor reported as
        // a problem.
        new SceneObject("Level2", s);
        Assert.Equal(["Level0", "Level1"], LevelRegistry.Roots(s).Select(r => r!.name));
        Assert.Empty(LevelRegistry.Problems(s));
    }
}
