using System.Globalization;
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.WorldScene;

/// <summary>
/// The follow camera of the gameplay scene along the story's walks: it never stands inside a wall,
/// always sees her look point, and never looks out from inside her body.
/// </summary>
public class FollowCameraWalkTests : Flow.FlowTest
{
    readonly HeadlessHost host;
    readonly GameManager gm;
    readonly MainCamera cam;

    public FollowCameraWalkTests()
    {
        host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.CurrentLevel = 21; // a level that opens with its instructions, played by the mother
        host.Engine.Scenes.LoadNow("MainScene");
        gm = Component.FindObjectOfType<GameManager>(true)!;
        Assert.True(host.RunUntil(() => gm.instructionOK!.gameObject.activeInHierarchy, 600));
        gm.InstructionsOK();
        host.RunSeconds(1f);
        cam = Component.FindObjectOfType<MainCamera>(true)!;
        Assert.True(cam.isActiveAndEnabled);
    }

    /// <summary>A spot of the world by its path, or a point on the ground given as "x,z".</summary>
    static Vector3 At(string spot) => spot.StartsWith('/')
        ? SceneObject.Find("/Environment")!.transform.Find(spot.Replace("/Environment/", ""))!.position
        : new Vector3(float.Parse(spot.Split(',')[0], CultureInfo.InvariantCulture), 0.08f, float.Parse(spot.Split(',')[1], CultureInfo.InvariantCulture));

    static float Heading(Vector3 a, Vector3 b) => MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;

    static Vector3[] PathBetween(string from, string to)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(At(from), At(to), path), $"a way from {from} to {to}");
        return path.corners;
    }

    /// <summary>
    /// Her way along <paramref name="corners"/> in steps of <paramref name="step"/>, one a frame: where
    /// she is and which way she heads; with <paramref name="pause"/>, she stands that many seconds at every turn.
    /// </summary>
    static IEnumerable<(Vector3 at, float heading)> Way(Vector3[] corners, float step, float pause = 0f, int fps = 60)
    {
        for (int c = 1; c < corners.Length; c++)
        {
            var a = corners[c - 1];
            var b = corners[c];
            float heading = Heading(a, b);
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
            for (int i = 1; i <= n; i++) yield return (Vector3.Lerp(a, b, i / (float)n), heading);
            if (c < corners.Length - 1)
                for (int k = 0; k < (int)(pause * fps); k++) yield return (b, heading);
        }
    }

    /// <summary>Puts her at <paramref name="at"/> for one frame, the view turning after her by at most <paramref name="turn"/> degrees.</summary>
    void Step(Vector3 at, float heading, float turn)
    {
        var mom = gm.player!;
        mom.position = at;
        mom.rotation = Mathf.Euler(0, heading, 0);
        cam.x += Math.Clamp(Mathf.DeltaAngle(cam.x, heading), -turn, turn);
        host.Frame();
    }

    static string Name(string spot) => spot.Split('/')[^1];

    /// <summary>Walks through the house's doorways and out of its doors, round the corners between.</summary>
    public static TheoryData<string, string> Doorways => new()
    {
        { "/Environment/House/Spots/MasterBedroom", "/Environment/House/Spots/Kitchen" },
        { "/Environment/House/Spots/KidsRoom", "/Environment/House/Spots/Nursery" },
        { "/Environment/House/Spots/Nursery", "/Environment/House/Spots/Bathroom" },
        { "/Environment/House/Spots/LivingRoom", "/Environment/Street/Driveway" },
        { "/Environment/House/Spots/Kitchen", "/Environment/Garden/Spots/Garden" },
        { "/Environment/House/Spots/Bathroom", "/Environment/House/Spots/KidsRoom" },
        { "/Environment/House/Spots/Nursery", "/Environment/House/Spots/MasterBedroom" },
    };

    /// <summary>The doorways, and walks in the town: into the pharmacy, through the hospital.</summary>
    public static TheoryData<string, string> Walks
    {
        get
        {
            var walks = Doorways;
            walks.Add("/Environment/Street/Crossing/TownSide", "/Environment/Town/Pharmacy/Spots/Customer");
            walks.Add("/Environment/Town/Hospital/Spots/Reception", "/Environment/Town/Hospital/Spots/DoctorRoom");
            return walks;
        }
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Along_a_walk_the_camera_stays_out_of_walls_and_out_of_her(string from, string to)
    {
        var mom = gm.player!;
        var body = mom.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        var problems = new List<string>();
        int steps = 0;
        // Walking, the camera keeps behind her.
        foreach (var (at, heading) in Way(PathBetween(from, to), 0.4f))
        {
            Step(at, heading, 360f);
            steps++;
            var eye = cam.transform.position;
            var look = mom.position + new Vector3(0, cam.targetHeight, 0);
            string where = $"{Name(from)}->{Name(to)} at {mom.position}";
            var inside = Bellarune.Platform.Physics.OverlapSphere(eye, 0.1f).Where(k => k.gameObject.CompareTag("Wall")).ToList();
            if (inside.Count > 0) problems.Add($"{where}: the camera is inside {inside[0].gameObject.name}");
            else if (WallBetween(eye, look) is { } wall) problems.Add($"{where}: {wall} stands between the camera and her");
            var axis = new Vector3(mom.position.X, Math.Clamp(eye.Y, mom.position.Y, mom.position.Y + 1.8f), mom.position.Z);
            if (Vector3.Distance(eye, axis) < 0.25f && body.enabled) problems.Add($"{where}: the camera looks out from inside her");
            if (Vector3.Distance(eye, axis) < 0.6f && body.enabled && body.alpha > 0.7f) problems.Add($"{where}: she fills the view unfaded");
        }
        Assert.True(steps > 5);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The first wall on the line from the camera to a point of her, or null.</summary>
    static string? WallBetween(Vector3 eye, Vector3 point) =>
        Bellarune.Platform.Physics.Linecast(eye, point, out var hit) && hit.collider!.gameObject.CompareTag("Wall") ? hit.collider.gameObject.name : null;

    // Walked at a brisk pace through doorways and round corners, the camera turning after her as a
    // player's drag would: from the camera her head, her middle and her feet all stay in sight.
    [Theory]
    [MemberData(nameof(Doorways))]
    public void Walking_through_doorways_her_head_and_feet_never_go_behind_a_wall(string from, string to)
    {
        var corners = PathBetween(from, to);
        var mom = gm.player!;
        mom.position = corners[0];
        host.RunSeconds(1f);
        var problems = new List<string>();
        // 3 m/s, the camera swinging round behind her at up to 240 degrees a second.
        foreach (var (at, heading) in Way(corners, 3f / 60f))
        {
            Step(at, heading, 4f);
            var eye = cam.transform.position;
            var feet = mom.position + new Vector3(0, 0.15f, 0);
            var head = mom.position + new Vector3(0, 1.65f, 0);
            var middle = mom.position + new Vector3(0, 0.9f, 0);
            string where = $"{Name(from)}->{Name(to)} at {mom.position:0.00}";
            foreach (var (point, what) in new[] { (feet, "feet"), (middle, "middle"), (head, "head") })
                if (WallBetween(eye, point) is { } wall) problems.Add($"{where}: {wall} hides her {what}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Sprinting through doorways with the view lagging behind her turns, as the autoplay's drag does:
    // the camera swings round to the open side rather than collapsing into her at the door frame.
    [Theory]
    [MemberData(nameof(Doorways))]
    public void Sprinting_through_a_doorway_while_the_view_turns_the_camera_keeps_its_distance(string from, string to)
    {
        var corners = PathBetween(from, to);
        var mom = gm.player!;
        mom.position = corners[0];
        cam.x = Heading(corners[0], corners[1]);
        host.RunSeconds(1f);
        const float Useful = 1.5f;
        var close = new List<string>();
        int frames = 0, run = 0, longest = 0;
        // Her sprint, the view turning after her at 150 degrees a second, so it lags at every corner.
        foreach (var (at, heading) in Way(corners, 12f / 60f))
        {
            Step(at, heading, 2.5f);
            frames++;
            var eye = cam.transform.position;
            var look = mom.position + new Vector3(0, cam.targetHeight, 0);
            float d = Vector3.Distance(eye, look);
            string where = $"{mom.position:0.00} heading {heading:0}, view {cam.x:0}";
            if (d < Useful) { close.Add($"{where}: {d:0.00} m"); longest = Math.Max(longest, ++run); }
            else run = 0;
            if (WallBetween(eye, look) is { } wall) Assert.Fail($"{where}: {wall} stands between the camera and her");
        }
        Assert.True(frames > 20);
        // A frame or two as a door frame slips past is not seen; a stretch of them is the view collapsing.
        Assert.True(longest <= 2, $"{longest} frames running closer than {Useful} m ({close.Count} of {frames} in all):\n" + string.Join("\n", close));
    }

    /// <summary>How steeply the camera looks down, in degrees.</summary>
    float Pitch => MathF.Asin(Math.Clamp(-cam.transform.forward.Y, -1f, 1f)) * 180f / MathF.PI;

    // Out through a building's door at her walking pace, stopping for a moment at every turn of the
    // way as a player does, the view turning after her 2.5 degrees a frame as the autoplay's drag does;
    // at 60 frames a second and at the 20 a busy window draws, where the view lags further behind:
    // the camera stays up over her shoulder, never dipping towards the floor or onto her head.
    [Theory]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Spots/CrossingHouse", 0f, 60)]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Spots/CrossingHouse", 0f, 20)]
    // Out of the front door and along the front of the house, as she goes to meet the guests' car.
    [InlineData("/Environment/House/Spots/Hallway", "8.5,-9.25", 0f, 60)]
    [InlineData("/Environment/House/Spots/Hallway", "8.5,-9.25", 0f, 20)]
    // Out of the side door to the driveway.
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Driveway", 0f, 60)]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Driveway", 0f, 20)]
    // Served at the counter, she turns round and walks out.
    [InlineData("/Environment/Town/Pharmacy/Spots/Customer", "/Environment/Street/Crossing/TownSide", 200f, 60)]
    [InlineData("/Environment/Town/Pharmacy/Spots/Customer", "/Environment/Street/Crossing/TownSide", 200f, 20)]
    public void Walking_out_of_a_door_the_camera_stays_up_over_her(string from, string to, float facing, int fps)
    {
        var corners = PathBetween(from, to);
        var mom = gm.player!;
        mom.position = corners[0];
        mom.rotation = Mathf.Euler(0, facing, 0);
        cam.x = facing;
        host.RunSeconds(1f);
        host.FrameTime = 1f / fps;
        var problems = new List<string>();
        float lowest = float.PositiveInfinity;
        foreach (var (at, heading) in Way(corners, 6f / fps, pause: 1f, fps))
        {
            Step(at, heading, 2.5f);
            var eye = cam.transform.position;
            float d = Vector3.Distance(eye, mom.position + new Vector3(0, cam.targetHeight, 0));
            float high = eye.Y - mom.position.Y;
            lowest = MathF.Min(lowest, high);
            string where = $"at {mom.position:0.00} heading {heading:0}, view {cam.x:0}";
            if (high < 2f) problems.Add($"{where}: the camera dips to {high:0.00} m above the floor");
            else if (d < 3f && Pitch > 50f) problems.Add($"{where}: looks {Pitch:0} degrees down from {d:0.00} m");
        }
        Assert.True(problems.Count == 0, $"lowest {lowest:0.00} m:\n" + string.Join("\n", problems));
    }

    // Standing with her back to a wall (waiting by the front door, done at a counter and turned towards
    // the next thing): the camera swings round to the open side or rises a little, and keeps a view a
    // player can read, neither on the top of her head nor so close that she fades.
    [Theory]
    [InlineData(0.17f, -0.06f, 313f)]  // the hallway, waiting for the guests by the front door
    [InlineData(-8.2f, 8.75f, 180f)]   // the kitchen counter
    [InlineData(-10.8f, -3.8f, 90f)]   // the living room's television wall
    [InlineData(3.6f, 0.1f, 180f)]     // the bedroom wardrobe
    [InlineData(9.4f, 0.05f, 180f)]    // the bathroom basin
    [InlineData(3.9f, 8.7f, 180f)]     // between the children's beds
    [InlineData(7.3f, 9.0f, 180f)]     // the changing table
    [InlineData(4.0f, -6.6f, 180f)]    // outside, under the front windows
    public void Standing_with_her_back_to_a_wall_the_view_stays_readable_and_she_shows(float x, float z, float heading)
    {
        var mom = gm.player!;
        mom.position = new Vector3(x, 0.08f, z);
        mom.rotation = Mathf.Euler(0, heading, 0);
        cam.x = heading;
        host.RunSeconds(2.5f);
        var eye = cam.transform.position;
        float d = Vector3.Distance(eye, mom.position + new Vector3(0, cam.targetHeight, 0));
        string seen = $"from {d:0.00} m, {Pitch:0} degrees down, she shows at {cam.Fade:0.00}";
        Assert.True(d >= 2f, $"the camera comes in close: {seen}");
        Assert.True(d >= 4f || Pitch <= 50f, $"it looks down on the top of her head: {seen}");
        Assert.True(cam.Fade == 1f, $"she fades: {seen}");
        foreach (var point in new[] { 0.15f, 1.65f })
            Assert.Null(WallBetween(eye, mom.position + new Vector3(0, point, 0)));
    }

    // Once the camera has swung round her as she stood, the stick steers from the view on the screen:
    // the first push walks her the way the camera looks, and the view does not jump.
    [Fact]
    public void After_the_camera_swings_round_her_the_stick_walks_her_the_way_it_looks()
    {
        var mom = gm.player!;
        mom.position = new Vector3(9.4f, 0.08f, 0.05f); // the bathroom basin, the wall close behind her
        mom.rotation = Mathf.Euler(0, 180f, 0);
        cam.x = 180f;
        host.RunSeconds(2.5f);
        var f = cam.transform.forward;
        float looks = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(180f, looks)) > 20f, $"the camera swung round her: it looks towards {looks:0}");
        var eye = cam.transform.position;

        host.Axis("Vertical", 1f);
        host.Frame();
        host.Axis("Vertical", 0f);
        Assert.Equal(0f, Mathf.DeltaAngle(looks, mom.eulerAngles.Y), 1f);
        Assert.True(Vector3.Distance(eye, cam.transform.position) < 0.3f, "the view stays where it was");
    }

    /// <summary>Which way the camera looks on the screen, in degrees of yaw.</summary>
    float ViewYaw => MathF.Atan2(cam.transform.forward.X, cam.transform.forward.Z) * 180f / MathF.PI;

    // Out of the front door and the side door at her walking pace, the view turning after her as a
    // player's drag does and swinging round her at the doors: wherever she is, a new push of the
    // stick (from rest, or turned to a new way while she walks) is read from the view on the screen:
    // she heads the way the camera looks, so "up" walks away from it and "up-right" half right of that.
    [Theory]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Spots/CrossingHouse")]
    [InlineData("/Environment/House/Spots/Hallway", "8.5,-9.25")]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Driveway")]
    public void Walking_out_of_a_door_a_new_push_of_the_stick_steers_from_the_view(string from, string to)
    {
        var corners = PathBetween(from, to);
        var mom = gm.player!;
        mom.position = corners[0];
        mom.rotation = Mathf.Euler(0, 0f, 0);
        cam.x = 0f;
        host.RunSeconds(1f);
        var problems = new List<string>();
        int frame = 0, swung = 0;
        foreach (var (at, heading) in Way(corners, 6f / 60f, pause: 0.5f))
        {
            Step(at, heading, 2.5f);
            if (++frame % 8 != 0) continue;
            string where = $"at {mom.position:0.00} heading {heading:0}, view {ViewYaw:0}, her way {cam.x:0}";
            if (MathF.Abs(Mathf.DeltaAngle(cam.x, ViewYaw)) > 15f) swung++;
            // Pushed up from rest.
            host.Axis("Vertical", 1f);
            host.Frame();
            if (MathF.Abs(Mathf.DeltaAngle(ViewYaw, mom.eulerAngles.Y)) > 1f) problems.Add($"{where}: pushed up, she heads {mom.eulerAngles.Y:0}");
            // Held up while she walks on and the view swings on round her; then turned half right.
            host.Run(4);
            host.Axis("Horizontal", 0.7071f);
            host.Axis("Vertical", 0.7071f);
            host.Frame();
            if (MathF.Abs(Mathf.DeltaAngle(ViewYaw, mom.eulerAngles.Y)) > 1f) problems.Add($"{where}: turned half right, she heads {mom.eulerAngles.Y:0} with the view at {ViewYaw:0}");
            host.Axis("Horizontal", 0f);
            host.Axis("Vertical", 0f);
            mom.position = at;
        }
        Assert.True(swung >= 3, $"the camera swung round her {swung} times along the way");
        Assert.True(problems.Count == 0, $"{problems.Count} pushes:\n" + string.Join("\n", problems));
    }

    // Walking on with the stick held, through the front door and out of the side door, while the
    // camera swings round her at the door and back: she keeps going where the view looked when the
    // stick was pushed, neither turning with the camera nor walking circles.
    [Theory]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Spots/CrossingHouse")]
    [InlineData("/Environment/House/Spots/Hallway", "/Environment/Street/Driveway")]
    public void A_held_stick_keeps_her_going_where_the_view_looked_while_the_camera_swings(string from, string to)
    {
        var corners = PathBetween(from, to);
        var mom = gm.player!;
        // From the last turn before the door, facing the way out.
        int door = Enumerable.Range(1, corners.Length - 1).First(i => Vector3.Distance(corners[i - 1], corners[i]) > 2f) - 1;
        mom.position = corners[door];
        float heading = Heading(corners[door], corners[door + 1]);
        mom.rotation = Mathf.Euler(0, heading, 0);
        cam.x = heading;
        host.RunSeconds(1.5f);
        host.Axis("Vertical", 1f);
        host.Frame();
        float set = mom.eulerAngles.Y;
        var start = mom.position;
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            widest = MathF.Max(widest, MathF.Abs(Mathf.DeltaAngle(set, ViewYaw)));
            Assert.True(MathF.Abs(Mathf.DeltaAngle(set, mom.eulerAngles.Y)) < 0.5f, $"frame {i}: she turned from {set:0} to {mom.eulerAngles.Y:0} with the view at {ViewYaw:0}");
        }
        host.Axis("Vertical", 0f);
        var went = mom.position - start;
        Assert.True(went.Length() > 3f, $"she walked {went.Length():0.0} m");
        Assert.True(widest > 15f, $"the camera swung round her by {widest:0} degrees at most");
    }

    [Fact]
    public void In_the_kids_room_her_feet_show_whichever_way_the_camera_looks()
    {
        var mom = gm.player!;
        var problems = new List<string>();
        foreach (var offset in new[] { Vector3.Zero, new Vector3(0.8f, 0, 0), new Vector3(-0.8f, 0, 0), new Vector3(0, 0, 0.8f), new Vector3(0, 0, -0.8f) })
        {
            mom.position = At("/Environment/House/Spots/KidsRoom") + offset;
            for (int k = 0; k < 8; k++)
            {
                cam.x = k * 45f;
                host.RunSeconds(1.5f);
                var eye = cam.transform.position;
                var feet = mom.position + new Vector3(0, 0.15f, 0);
                if (WallBetween(eye, feet) is { } wall) problems.Add($"at {offset} towards {k * 45}°: {wall} hides her feet");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // How far behind her a wall stands, whether walls close in at her sides too (a narrow dead end, so
    // the camera has nowhere to go round her), and how she shows once the camera has settled.
    [Theory]
    [InlineData(0.45f, true, "hidden")] // the camera has nowhere to stand but in her
    [InlineData(0.7f, true, "faded")]
    [InlineData(2.5f, true, "whole")]
    [InlineData(0.45f, false, "whole")] // a wall only behind her: the camera swings round to the open side
    [InlineData(0.7f, false, "whole")]
    public void Close_up_she_fades_is_hidden_only_from_inside_and_shows_in_full_once_the_camera_backs_away(float wallBehind, bool walledIn, string shown)
    {
        var mom = gm.player!;
        var body = mom.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        float[] Alphas() => mom.gameObject.GetComponentsInChildren<Renderer>(true).Select(r => r.alpha).Distinct().ToArray();
        mom.position = At("/Environment/Garden/Spots/Garden");
        host.RunSeconds(2f);
        Assert.InRange(Vector3.Distance(cam.transform.position, mom.position + new Vector3(0, cam.targetHeight, 0)), 4f, cam.distance * 1.03f);
        Assert.True(body.enabled);
        Assert.Equal([1f], Alphas());

        var turn = Mathf.Euler(0, cam.x, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var walls = new List<SceneObject>();
        void Wall(Vector3 at, Vector3 size)
        {
            var wall = new SceneObject("TestWall") { tag = "Wall" };
            wall.transform.position = mom.position + at + new Vector3(0, 1.5f, 0);
            wall.transform.rotation = turn;
            wall.AddComponent<BoxCollider>().size = size;
            walls.Add(wall);
        }
        Wall(back * wallBehind, new Vector3(6, 6, 0.1f));
        // The dead end's sides run from the back wall well past her, 1.2 m apart.
        if (walledIn)
            foreach (float side in new[] { -0.6f, 0.6f })
                Wall(right * side - back * (6f - wallBehind), new Vector3(0.1f, 6, 12f));
        host.RunSeconds(2f);
        Assert.Equal(shown == "hidden", !body.enabled);
        // Every part of her (body, face, hair) fades alike.
        var alphas = Alphas();
        Assert.Single(alphas);
        if (shown == "faded") Assert.InRange(alphas[0], cam.fadedAlpha, 0.9f);
        if (shown == "whole") Assert.Equal(1f, alphas[0]);

        foreach (var wall in walls) Component.Destroy(wall);
        host.RunSeconds(2f);
        Assert.True(body.enabled);
        Assert.Equal([1f], Alphas());
        Assert.True(Vector3.Distance(cam.transform.position, mom.position) > 4f, "the camera backed out again");
    }

    [Fact]
    public void In_a_small_room_the_camera_rises_over_the_walls_instead_of_closing_in_on_her()
    {
        var mom = gm.player!;
        mom.position = At("/Environment/House/Spots/KidsRoom");
        var far = new List<float>();
        for (int k = 0; k < 8; k++)
        {
            cam.x = k * 45f;
            host.RunSeconds(2f);
            var look = mom.position + new Vector3(-cam.targetSide, cam.targetHeight, 0);
            var eye = cam.transform.position;
            far.Add(Vector3.Distance(eye, look));
            Assert.False(Bellarune.Platform.Physics.Linecast(eye, look, out var hit) && hit.collider!.gameObject.CompareTag("Wall"), $"towards {k * 45}° a wall hides her");
        }
        far.Sort();
        Assert.True(far[4] > 0.8f * cam.distance, $"the camera closes in: {string.Join(", ", far.Select(d => d.ToString("0.0")))}");
    }
}
