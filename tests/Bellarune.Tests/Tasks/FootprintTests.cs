/*
 * Checks the trail of footprints that a walker leaves when a goal object is switched on. Each test
 * sets the template, adds a FootStepController to an inactive goal, runs a frame and then
 * activates the goal. The walker is read through FootPrint_Instan.NavObj and its prints through
 * Marks. One test covers a walk with almost no distance, the other a route around an obstacle.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class FootprintTests : IDisposable
{
    readonly TaskWorld w = new(walkable: true);
    public void Dispose() => w.Dispose();

    static void Template(GameManager gm) => gm.FootPrintsTemplate = Playthrough.FixtureLevels.FootprintTemplate(null);

    /// <summary>
    /// Counts only active objects whose parent carries FootPrint_Instan, so hidden prints and those
    /// placed elsewhere are left out. The route test reads the array as running from the first
    /// print to the last.
    /// </summary>
    static SceneObject[] Marks(SceneObject goal) =>
        goal.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).Where(o => o.name.StartsWith("FootPrint") && o.activeSelf && o.transform.parent?.GetComponent<FootPrint_Instan>() != null).ToArray();

    [Fact]
    public void A_walker_starting_at_the_goal_leaves_one_footprint_and_goes_after_0_4_s()
    {
        Template(w.gm);
        var goal = new SceneObject("Trail");
        goal.transform.position = new Vector3(0.5f, 0, 0);
        goal.SetActive(false);
        goal.AddComponent<FootStepController>();
        w.host.Frame();

        goal.SetActive(true);
        w.host.Frame();
        var trail = goal.GetComponentInChildren<FootPrint_Instan>()!;
        Assert.True(trail.enabled);
        Assert.Same(trail.transform, trail.NavObj!.transform.parent);
        float t0 = w.Now;
        // The print appears at about 0.1 s and the walker is gone at about 0.5 s, hence the 0.4 s
        // between them.
        var r = w.Watch(t0, 1f, () => Marks(goal).Length == 1, () => !trail.NavObj!.Alive);
        Assert.Equal(0.1f, r[0], 1);
        Assert.Equal(0.5f, r[1], 1);
        w.host.RunSeconds(1f);
        // A further second adds no print and removes none.
        Assert.Single(Marks(goal));
        Assert.Equal(0.02f, Marks(goal)[0].transform.position.Y, 3);
    }

    [Fact]
    public void The_trail_leads_from_the_player_to_the_next_checkpoint()
    {
        Template(w.gm);
        var wall = new SceneObject("Hedge");
        wall.transform.position = new Vector3(0, 1, 6);
        // The hedge covers x -4 to 4 at z 6, in front of the goal at z 12, so the trail has to
        // bend around it.
        wall.AddComponent<BoxCollider>().size = new Vector3(8, 2, 0.4f);
        var goal = new SceneObject("TrailToShed");
        goal.transform.position = new Vector3(0, 0, 12);
        goal.SetActive(false);
        goal.AddComponent<FootStepController>();
        w.host.Frame();
        goal.SetActive(true);
        // The pattern does not match while the trail or its walker is still null, so the wait ends
        // only once a walker has existed and gone.
        var trail = w.host.RunUntil(() => goal.GetComponentInChildren<FootPrint_Instan>() is { NavObj.Alive: false }, 60 * 20);
        Assert.True(trail, "the walker never arrived");
        var marks = Marks(goal);
        Assert.True(marks.Length >= 8, $"{marks.Length} marks");
        var goalPos = goal.transform.position;
        // Marks start near the player and end near the goal, and none cuts through the hedge.
        Assert.True(Vector3.Distance(marks[0].transform.position, w.player.transform.position) < 1.5f);
        Assert.True(Vector3.Distance(marks[^1].transform.position, goalPos) < 2.5f);
        // The forbidden strip reaches 0.3 either side of z 6, slightly more than the hedge's own
        // half depth of 0.2.
        Assert.All(marks, m => Assert.False(MathF.Abs(m.transform.position.X) < 4f && MathF.Abs(m.transform.position.Z - 6f) < 0.3f));
        var dists = marks.Select(m => Vector3.Distance(m.transform.position, goalPos)).ToArray();
        Assert.True(dists[^1] < dists[0]);
    }
}
