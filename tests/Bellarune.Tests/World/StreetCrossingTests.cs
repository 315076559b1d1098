/*
 * Drives the real gameplay scene headlessly and checks that cars on the westbound lane give way
 * while the player stands at the crossing. Both tests choose a level, load the scene, confirm the
 * instructions and then teleport the player instead of walking her. The first watches the street's
 * six looping cars frame by frame, the second a single car that a task switches on. In each, the
 * brake zone's list of held cars must fill while she waits and be empty after she has left and the
 * car has driven past.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.WorldScene;

/// <summary>The zebra crossing in front of the house, with the street's own traffic.</summary>
public class StreetCrossingTests : Flow.FlowTest
{
    [Fact]
    public void While_she_waits_on_the_kerb_the_traffic_stops_before_the_stripes_and_drives_on_when_she_has_gone()
    {
        var host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        // Set before the scene loads, because loading switches on the saved level.
        SavedData.CurrentLevel = 21; // a level that opens with its instructions, played by the mother
        host.Engine.Scenes.LoadNow("MainScene");
        var gm = Component.FindObjectOfType<GameManager>(true)!;
        Assert.True(host.RunUntil(() => gm.instructionOK!.gameObject.activeInHierarchy, 600));
        gm.InstructionsOK();
        host.Frame();

        var crossing = SceneObject.Find("/Traffic/Crossing")!.GetComponent<PedestrianCrossing>()!;
        var zone = crossing.transform.Find("BrakeZoneEast")!.GetComponent<CarAI>()!;
        var cars = Component.FindObjectsOfType<AI_Car>();
        Assert.Equal(6, cars.Length);
        Assert.False(zone.gameObject.activeSelf);
        var kerb = SceneObject.Find("/Environment")!.transform.Find("Street/Crossing/HouseSide")!.position;
        var mom = gm.player!;
        // Moving the transform alone could leave the physics world with her old position, so it is
        // synced before the next frame tests the crossing's volumes.
        void Place(Vector3 p) { mom.position = p; Platform.Physics.SyncTransforms(); }

        // On the westbound lane, a car whose body reaches over the stripes (x -2.1 to 2.1).
        static bool OnStripes(AI_Car c)
        {
            var p = c.transform.position;
            // The body reaches 2.15 either side of the car's centre, so a westbound car is clear
            // before the stripes at x 4.25 or more and clear beyond them at -4.25 or less. At x
            // 4.2 its front is at 2.05, which counts as on them.
            return MathF.Abs(p.Z + 16f) < 1.5f && p.X - 2.15f < 2.1f && p.X + 2.15f > -2.1f;
        }

        Place(kerb);
        host.RunSeconds(2f); // what was already over the stripes drives on
        var held = new HashSet<AI_Car>();
        for (int f = 0; f < 60 * 20; f++)
        {
            host.Frame();
            Assert.True(crossing.Occupied);
            Assert.DoesNotContain(cars, OnStripes);
            // Collected over all 1200 frames, since the zone's own list is empty again by the end
            // of the test.
            foreach (var c in cars) if (zone.HeldCars.Contains(c.gameObject)) held.Add(c);
        }
        // With an empty set, the checks on held cars below would pass without testing anything.
        Assert.NotEmpty(held);
        Assert.All(held, c => Assert.False(c.navMeshAgent!.enabled));

        Place(new Vector3(kerb.X, kerb.Y, kerb.Z + 4f)); // up the front path, off the crossing
        Assert.True(host.RunUntil(() => held.All(c => c.transform.position.X < -5f), 60 * 20),
            string.Join(", ", held.Select(c => $"{c.name} {c.transform.position}")));
        Assert.False(zone.gameObject.activeSelf);
        Assert.Empty(zone.HeldCars);
    }

    [Fact]
    public void In_the_pharmacy_run_the_car_coming_down_the_street_stops_for_her_at_the_kerb()
    {
        var host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = 6;
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        var gm = Component.FindObjectOfType<GameManager>(true)!;
        Assert.True(host.RunUntil(() => gm.instructionOK!.gameObject.activeInHierarchy, 60 * 40));
        gm.InstructionsOK();
        host.Frame();
        var kerb = scene.FindPath("/Level6/Kerb")!;
        var car = scene.FindPath("/Level6/OncomingCar")!;
        var zone = scene.FindPath("/Traffic/Crossing/BrakeZoneEast")!.GetComponent<CarAI>()!;
        Assert.True(kerb.activeInHierarchy);
        Assert.False(car.activeSelf);
        var mom = gm.player!;
        void Place(Vector3 p) { mom.position = p; Platform.Physics.SyncTransforms(); }

        Place(kerb.transform.position);
        host.RunSeconds(0.5f);
        // Called directly, without input; the car, inactive until now, must be active and held
        // seven seconds later.
        kerb.GetComponent<TaskPoint>()!.ActionFun(); // she waves at the kerb
        host.RunSeconds(7f);
        Assert.True(car.activeSelf);
        Assert.Contains(car, zone.HeldCars);
        var at = car.transform.position;
        Assert.True(at.X - 2.15f > 2.1f, $"it stands before the stripes: {at}");
        Assert.InRange(at.Z, -17f, -15f);
        Assert.True(scene.FindPath("/Level6/FarKerb")!.activeInHierarchy, "the ring on the far side shows");

        // Over the road and along to the pharmacy: the car drives on.
        Place(new Vector3(-6f, 0.1f, -24.5f));
        // Cars drive towards negative x, so below -5 the whole body is past the stripes.
        Assert.True(host.RunUntil(() => car.transform.position.X < -5f, 60 * 10), $"{car.transform.position}");
        Assert.Empty(zone.HeldCars);
    }
}
