/*
 * Autoplay plays the authored level 3, and the tests check the children, their bags, the school
 * bus and the win shot. Scene objects are looked up before the run and held, so the same
 * references show what the run changed. The first test uses the host and LoadLevel it inherits and
 * compares the start with the end. The second builds its own host and hooks BeforeFrame, whose
 * handler gathers measurements into captured locals that are asserted after the run.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Playthrough;

/// <summary>Level 3, School Morning: what the children wear and carry when they get on the bus.</summary>
public class SchoolMorningTests : AuthoredSceneTest
{
    [Fact]
    public void The_children_start_in_their_first_dress_change_into_uniform_and_leave_with_a_lunch_box_in_each_bag()
    {
        var scene = LoadLevel(3);
        host.Frame();
        var gm = GameManager.Instance!;
        // The material is fetched once and its texture read again after the run, so the change of
        // clothes must happen on this same material.
        var boyClothes = scene.FindPath("/Level3/Boy/Body")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!;
        var girlClothes = scene.FindPath("/Level3/Girl/Body")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!;
        // Level 3 dresses the children in their first dress before the uniform goes on.
        Assert.Same(gm.boy.dress1Texture, boyClothes.mainTexture);
        Assert.Same(gm.girl.dress1Texture, girlClothes.mainTexture);
        var box1 = scene.FindPath("/Level3/LunchBox1")!;
        var box2 = scene.FindPath("/Level3/LunchBox2")!;
        var slot1 = scene.FindPath("/Level3/BoyBag/Slot")!;
        var slot2 = scene.FindPath("/Level3/GirlBag/Slot")!;

        var trace = new List<string>();
        var report = Autoplay.Run(host, 3, 300f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(25)));
        Assert.True(report.GameSeconds >= 60, $"a level of at least a minute ({report.GameSeconds:0.0} s)");
        Assert.Same(gm.boy.uniformTexture, boyClothes.mainTexture);
        Assert.Same(gm.girl.uniformTexture, girlClothes.mainTexture);
        // Being parented to the slot is not enough, as a child can keep an offset; the distance
        // checks below also require the box to lie in it.
        Assert.Same(slot1.transform, box1.transform.parent);
        Assert.Same(slot2.transform, box2.transform.parent);
        Assert.True(Vector3.Distance(box1.transform.position, slot1.transform.position) < 0.05f);
        Assert.True(Vector3.Distance(box2.transform.position, slot2.transform.position) < 0.05f);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void The_school_bus_rolls_in_with_the_traffic_stands_at_the_shelter_door_first_and_the_win_shot_keeps_out_of_it()
    {
        // This local hides the inherited host, so the handler and the run below both use the new
        // one.
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 3;
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        host.Frame();
        var bus = scene.FindPath("/Level3/SchoolBus")!;
        var shelter = scene.FindPath("/Environment/Street/BusStop")!.transform.position;
        var mother = GameManager.Instance!.player!;
        // The shot is found by child order, the first child of her fourth child, so reordering her
        // children breaks this lookup.
        var shot = mother.GetChild(3).GetChild(0);
        var cars = scene.FindPath("/Traffic/Cars")!.transform.Children.ToArray();
        var wheels = new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }.Select(n => bus.transform.Find(n)!.GetComponent<Rotator>()!).ToArray();
        float closestCar = float.MaxValue;
        var shotInside = new List<string>();
        bool spun = false;
        int shotFrames = 0;
        // The handler must be attached before Autoplay.Run, since the bus's arrival and the win
        // shot happen during that call.
        host.BeforeFrame += _ =>
        {
            if (bus.activeInHierarchy)
            {
                // The flag latches: one frame with all four wheels and the mover enabled together
                // is enough, though they are off again by the end.
                spun |= wheels.All(w => w.enabled) && bus.GetComponent<CarMove>()!.enabled;
                foreach (var car in cars.Where(c => c.gameObject.activeInHierarchy))
                {
                    // The offset is turned into the bus's own frame, Z along its length and X
                    // across. With the bus facing west, a car 6 units further west gets local Z 6
                    // and X 0.
                    var local = Vector3.Transform(car.position - bus.transform.position, Quaternion.Inverse(bus.transform.rotation));
                    // Only cars within 2.2 units of the centre line count, so one passing 3 units
                    // to the side is ignored however near it is lengthwise.
                    if (MathF.Abs(local.X) < 2.2f) closestCar = MathF.Min(closestCar, MathF.Abs(local.Z));
                }
            }
            if (!shot.gameObject.activeInHierarchy) return;
            shotFrames++;
            // Nothing solid between her and the camera, nor around the camera.
            var her = mother.position with { Y = shot.position.Y };
            // Her point is raised to the camera's height, so the ray runs level and its length
            // ends it at the camera.
            var line = shot.position - her;
            foreach (var hit in Platform.Physics.RaycastAll(her, Vector3.Normalize(line), line.Length(), queryTriggerInteraction: QueryTriggerInteraction.Ignore))
                if (hit.collider != null && !hit.collider.transform.IsChildOf(mother)) shotInside.Add($"{hit.collider.name} before {shot.position}");
            foreach (var c in Platform.Physics.OverlapSphere(shot.position, 0.15f, queryTriggerInteraction: QueryTriggerInteraction.Ignore))
                if (!c.transform.IsChildOf(mother)) shotInside.Add($"{c.name} at {shot.position}");
        };
        var report = Autoplay.Run(host, 3, 300f, new List<string>());
        Assert.True(report.Reached, report.ToString());

        // Heading west in the house-side lane, as the traffic there does.
        Assert.True(Vector3.Dot(bus.transform.forward, -Vector3.UnitX) > 0.99f);
        Assert.True(spun, "it rolled in with its wheels turning");
        Assert.False(bus.GetComponent<CarMove>()!.enabled);
        Assert.All(wheels, w => Assert.False(w.enabled));
        // Its door (front right) opens onto the pavement by the shelter.
        var door = bus.transform.TransformPoint(new Vector3(1.2f, 0, 3.3f));
        Assert.True(door.Z > bus.transform.position.Z, "the door faces the pavement");
        Assert.InRange(door.X, shelter.X - 2f, shelter.X + 2f);
        // The traffic goes round it, not through it (half its length is 4.6).
        Assert.True(closestCar > 4.6f, $"a traffic car came within {closestCar:0.00} of its middle");
        // Without this count, a shot that never became active would leave the list below empty and
        // pass unnoticed.
        Assert.True(shotFrames > 60, $"the win shot ran {shotFrames} frames ({shot.name} of {shot.parent!.name})");
        Assert.True(shotInside.Count == 0, string.Join("\n", shotInside.Take(5)));
    }
}
