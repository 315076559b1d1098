using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

/// <summary>The authored driving level played by the autoplay driver through the real gameplay scene.</summary>
public class DrivingLevelPlaythroughTests : IDisposable
{
    public DrivingLevelPlaythroughTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
    }

    public void Dispose() => Log.Console = true;

    [Fact]
    public void First_check_up_drives_the_family_car_along_the_street_to_the_hospital_and_walks_in()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 5;
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        var car = scene.FindPath("/Car")!;
        // Where the car goes while it is driven: it must keep to the street (and the driveway).
        float offRoad = 0;
        host.BeforeFrame += _ =>
        {
            var p = car.transform.position;
            if (!car.activeInHierarchy || car.GetComponent<CarController>() is not { enabled: true }) return;
            bool driveway = p.X is > 12.5f and < 18f && p.Z > -14f;
            bool street = p.Z is > -22.3f and < -13.7f;
            if (!driveway && !street) offRoad = MathF.Max(offRoad, MathF.Min(MathF.Abs(p.Z + 18f) - 4f, 99f));
        };
        var trace = new List<string>();
        var report = Autoplay.Run(host, 5, 300f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(25)));
        Assert.Equal(0, host.Engine.ErrorCount);
        Assert.Contains(trace, t => t.Contains("driving to Hospital"));
        Assert.True(offRoad < 0.5f, $"left the street by {offRoad:0.0}");
        // Stopped where it rolled into the spot in front of the hospital, the parked stand-in
        // hidden, and she walked in (the car camera handed back; the win camera has the view now).
        var at = car.transform.position;
        Assert.InRange(at.X, -42f, -31f);
        Assert.InRange(at.Z, -22f, -14f);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(scene.FindPath("/Environment/Street/FamilyCar")!.activeSelf);
        Assert.False(scene.FindPath("/RccCamera")!.activeSelf);
        // The family car's own body, not the ambulance's.
        Assert.True(scene.FindPath("/Car/Body/FamilyBody")!.activeInHierarchy);
        Assert.False(scene.FindPath("/Car/Body/AmbulanceBody")!.activeSelf);
    }

    [Fact]
    public void The_driving_hints_show_one_at_a_time_how_to_drive_where_to_turn_where_to_park_and_go_when_she_gets_out()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 5;
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        string[] names = ["HowToDrive", "TurnRight", "Park"];
        var hints = names.Select(n => scene.FindPath("/Level5/DriveHints/" + n)!).ToArray();
        var car = scene.FindPath("/Car")!.GetComponent<CarController>()!;
        var seen = new List<string>();
        int most = 0;
        bool onFootWithHint = false, drove = false;
        host.BeforeFrame += _ =>
        {
            var shown = names.Where((_, i) => hints[i].activeInHierarchy).ToArray();
            most = Math.Max(most, shown.Length);
            foreach (var n in shown)
                if (seen.LastOrDefault() != n) seen.Add(n);
            drove |= car.enabled;
            // Once she has driven and is out of the car again, no hint is left on the screen.
            if (drove && !car.enabled && shown.Length > 0 && scene.FindPath("/Level5/Welcome")!.activeSelf) onFootWithHint = true;
        };
        var trace = new List<string>();
        var report = Autoplay.Run(host, 5, 300f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(25)));
        Assert.Equal(names, seen);
        Assert.Equal(1, most);
        Assert.False(onFootWithHint, "a hint still shows after she got out");
        Assert.All(hints, h => Assert.False(h.activeSelf));
    }

    [Fact]
    public void The_drive_home_round_the_block_keeps_to_its_lane_through_the_corners()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 10;
        var scene = host.Engine.Scenes.LoadNow("MainScene");
        var car = scene.FindPath("/Car")!;
        // Round the block in its lane, the block on its right: the centre lines of the loop's four
        // streets make a rectangle, the block's pavement and lawns are 4 inside it. At the right-hand
        // turns its side keeps off the other lane (the car's middle half its width inside the centre
        // lines) and its wheels off the corner of the pavement (the middle 0.8 from it).
        float crossed = 0, onPavement = 0;
        int onLoop = 0;
        Vector3 worstCross = default, worstPavement = default;
        host.BeforeFrame += _ =>
        {
            if (!car.activeInHierarchy || car.GetComponent<CarController>() is not { enabled: true }) return;
            var p = car.transform.position;
            bool driveway = p.X is > 11f and < 20f && p.Z > -23f;
            if (driveway || p.X is < -62f or > 62f || p.Z is < -94f or > -14f) return;
            onLoop++;
            float inside = MathF.Min(MathF.Min(58f - p.X, p.X + 58f), MathF.Min(-18f - p.Z, p.Z + 90f));
            if (0.95f - inside > crossed) { crossed = 0.95f - inside; worstCross = p; }
            float dx = MathF.Max(0, MathF.Abs(p.X) - 54f), dz = MathF.Max(0, MathF.Max(-86f - p.Z, p.Z + 22f));
            float cut = 0.8f - MathF.Sqrt(dx * dx + dz * dz);
            if (cut > onPavement) { onPavement = cut; worstPavement = p; }
        };
        var trace = new List<string>();
        var report = Autoplay.Run(host, 10, 400f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(25)));
        Assert.Contains(trace, t => t.Contains("driving to"));
        Assert.True(onLoop > 60 * 20, $"drove round the block ({onLoop} frames)");
        Assert.True(crossed <= 0f, $"ran {crossed:0.00} over the centre line at {worstCross}");
        Assert.True(onPavement <= 0f, $"cut {onPavement:0.00} onto the pavement at {worstPavement}");
    }
}
