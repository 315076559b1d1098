/*
 * Proves that GameManager.CheckContent reports nothing for a sound scene and exactly one message
 * for a scene with one fault. Faults maps a readable fault name to an action that spoils a
 * LevelFixture and to the message expected for it. Rows feeds the names to the theory, which looks
 * the pair up again, spoils a new fixture, runs a frame and compares the whole list of problems.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

/// <summary>What the level controller's content check says about a gameplay scene missing a part it needs.</summary>
public class LevelControllerContentTests : FlowTest
{
    /// <summary>
    /// Copies the child list before destroying, so the loop does not walk a collection that the
    /// removals may change.
    /// </summary>
    static void RemoveChildren(Component c)
    {
        foreach (var child in c.transform.Children.ToArray()) Component.Destroy(child.gameObject);
    }

    /// <summary>One fault per row, made in the otherwise sound fixture scene.</summary>
    static readonly Dictionary<string, (Action<LevelFixture> spoil, string message)> Faults = new()
    {
        ["a level root without its manager"] = (f => Component.Destroy(f.gm.level[5].GetComponent<LevelManager>()), "level 5 has no root with a LevelManager"),
        ["a missing level root"] = (f => f.gm.level[7] = null!, "level 7 has no root with a LevelManager"),
        ["too many level roots"] = (f => f.gm.level = [.. f.gm.level, f.gm.level[0]], "36 level roots; the game has 35"),
        ["too many products"] = (f => f.gm.Product = Enumerable.Range(0, 13).Select(i => new SceneObject($"P{i}")).ToArray(), "13 products; the product keys go up to 12"),
        ["a success box without its picture"] = (f => RemoveChildren(f.gm.SuccessBox!), "the success box's first child needs an Image (its picture)"),
        ["a video result popup without its picture"] = (f => RemoveChildren(f.gm.videoWatchedPopup!), "the video result popup's first child needs an Image (its picture)"),
        ["a coin bar without its label"] = (f => RemoveChildren(f.gm.coinsBar!), "the coin bar needs a text label among its children"),
        ["a minimap without its animator"] = (f => Component.Destroy(f.gm.MiniMap!.GetComponent<Animator>()), "the minimap needs an Animator with the bool \"viewmap\""),
        ["a character without its win camera"] = (f => Component.Destroy(f.gm.playerDad!.transform.GetChild(3).gameObject), "Dad needs its win camera as its fourth child"),
    };

    /// <summary>
    /// Passes just the dictionary keys, so a new entry in Faults becomes a test row by itself and
    /// the row shows up under its name.
    /// </summary>
    public static TheoryData<string> Rows => new(Faults.Keys);

    /// <summary>
    /// The baseline for the theory below: if the untouched fixture had a problem of its own, the
    /// single-message comparison there could not hold.
    /// </summary>
    [Fact]
    public void The_fixture_scene_passes()
    {
        var f = new LevelFixture(4);
        Assert.Empty(f.gm.CheckContent());
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_missing_part_is_named(string fault)
    {
        var (spoil, message) = Faults[fault];
        // Level 4 is the one started, so the rows that break levels 5 and 7 leave the running
        // level's root alone.
        var f = new LevelFixture(4);
        // Spoils the scene after the constructor has started the controller, so the fault is met
        // by the explicit check and not during start-up.
        spoil(f);
        f.host.Frame(); // removals take effect at the end of the frame
        // Compares the full list, so a fault that also triggers a second message fails. With one
        // root appended, 35 becomes 36 and only the count may be reported.
        Assert.Equal([message], f.gm.CheckContent());
    }
}
