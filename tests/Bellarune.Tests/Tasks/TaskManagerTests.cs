/*
 * Checks how TaskManager picks one delivery from several products. Make builds matching rows of
 * product, checkpoint and trail, all checkpoints and trails hidden; the manager gathers its
 * candidates during the first frame, and entering it releases the first one or, with none,
 * completes the level.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class TaskManagerTests : IDisposable
{
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    (TaskManager tm, SceneObject[] deliveries, SceneObject[] trails) Make(bool[] present)
    {
        var deliveries = new SceneObject[present.Length];
        var trails = new SceneObject[present.Length];
        var points = new NextPoint[present.Length];
        // The same index ties a product to its checkpoint and trail. Only the product's active
        // flag says whether it is present.
        for (int i = 0; i < present.Length; i++)
        {
            var product = new SceneObject("Product" + i);
            product.SetActive(present[i]);
            deliveries[i] = w.Checkpoint("Deliver" + i, active: false);
            trails[i] = new SceneObject("Trail" + i);
            trails[i].SetActive(false);
            points[i] = new NextPoint { product = product, nextCheckpoint = deliveries[i], footsteps = trails[i] };
        }
        var cp = w.Checkpoint("Branch");
        var tm = w.Add<TaskManager>(cp);
        tm.nextPoint = points;
        tm.dropPoint = new SceneObject("DropPoint");
        // The candidate lists are filled by this frame, so the presence flags must be set before
        // it.
        w.host.Frame();
        return (tm, deliveries, trails);
    }

    [Fact]
    public void Releases_only_the_first_present_product_and_its_trail()
    {
        // Product 0 is absent, so three candidates remain and the first of them is index 1; the
        // others stay hidden even after the manager is gone.
        var (tm, deliveries, trails) = Make(new[] { false, true, true, true });
        Assert.Equal(3, tm.checkpointList.Count);
        w.Enter(tm.gameObject);
        Assert.Equal(new[] { false, true, false, false }, deliveries.Select(d => d.activeSelf));
        Assert.Equal(new[] { false, true, false, false }, trails.Select(d => d.activeSelf));
        w.host.RunSeconds(1f);
        Assert.False(tm.gameObject.Alive);
        Assert.False(deliveries[2].activeSelf);
        Assert.False(w.gm.successbool);
    }

    [Fact]
    public void With_no_product_present_it_completes_the_level_and_destroys_the_drop_point()
    {
        var (tm, deliveries, _) = Make(new[] { false, false });
        // Kept in a local before firing, so the test still holds the object after its destruction.
        var drop = tm.dropPoint!;
        w.Enter(tm.gameObject);
        w.host.Frame();
        Assert.False(drop.Alive);
        Assert.All(deliveries, d => Assert.False(d.activeSelf));
        w.host.RunSeconds(3.1f);
        Assert.True(w.gm.successbool);
    }

    [Fact]
    public void An_absent_product_without_a_checkpoint_clears_the_candidates_before_it()
    {
        var gate = new SceneObject("Receipt");
        gate.SetActive(false);
        var (tm, _, _) = Make(new[] { true, true });
        // Rebuild with a clearing row at the end.
        var cp = w.Checkpoint("Branch2");
        var tm2 = w.Add<TaskManager>(cp);
        // Reuses the two present rows and adds an absent product with no checkpoint. Rows are read
        // in order, so this last one empties both lists the earlier rows had filled.
        tm2.nextPoint = tm.nextPoint.Append(new NextPoint { product = gate }).ToArray();
        w.host.Frame();
        Assert.Empty(tm2.checkpointList);
        Assert.Empty(tm2.footstepsList);
    }

    /// <summary>
    /// Unlike TaskPoint, which a car fires too, the manager must ignore it. The wait is longer than
    /// the second in which a fired manager disappears.
    /// </summary>
    [Fact]
    public void A_car_does_not_fire_it()
    {
        var (tm, deliveries, _) = Make(new[] { true });
        TaskWorld.Enter(tm.gameObject, w.Body("Car", "Car"));
        w.host.RunSeconds(1.5f);
        Assert.True(tm.gameObject.Alive);
        Assert.False(deliveries[0].activeSelf);
    }
}
