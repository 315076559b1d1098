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

    static Vector3 At(string path) => SceneObject.Find("/Environment")!.transform.Find(path.Replace("/Environment/", ""))!.position;

    [Theory]
    [InlineData("/Environment/House/Spots/MasterBedroom", "/Environment/House/Spots/Kitchen")]
    [InlineData("/Environment/House/Spots/KidsRoom", "/Environment/House/Spots/Nursery")]
    [InlineData("/Environment/House/Spots/Nursery", "/Environment/House/Spots/Bathroom")]
    [InlineData("/Environment/House/Spots/LivingRoom", "/Environment/Street/Driveway")]
    [InlineData("/Environment/House/Spots/Kitchen", "/Environment/Garden/Spots/Garden")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Pharmacy/Spots/Customer")]
    [InlineData("/Environment/Town/Hospital/Spots/Reception", "/Environment/Town/Hospital/Spots/DoctorRoom")]
    public void Along_a_walk_the_camera_stays_out_of_walls_and_out_of_her(string from, string to)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(At(from), At(to), path));
        var mom = gm.player!;
        var body = mom.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        var problems = new List<string>();
        var corners = path.corners;
        int steps = 0;
        for (int c = 1; c < corners.Length; c++)
        {
            var a = corners[c - 1];
            var b = corners[c];
            float heading = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.4f));
            for (int i = 1; i <= n; i++, steps++)
            {
                mom.position = Vector3.Lerp(a, b, i / (float)n);
                mom.rotation = Mathf.Euler(0, heading, 0);
                cam.x = heading; // walking, the camera keeps behind her
                host.Frame();
                var eye = cam.transform.position;
                var look = mom.position + new Vector3(0, cam.targetHeight, 0);
                string where = $"{from.Split('/')[^1]}->{to.Split('/')[^1]} at {mom.position}";
                var inside = Bellarune.Platform.Physics.OverlapSphere(eye, 0.1f).Where(k => k.gameObject.CompareTag("Wall")).ToList();
                if (inside.Count > 0) problems.Add($"{where}: the camera is inside {inside[0].gameObject.name}");
                else if (Bellarune.Platform.Physics.Linecast(eye, look, out var hit) && hit.collider!.gameObject.CompareTag("Wall"))
                    problems.Add($"{where}: {hit.collider.gameObject.name} stands between the camera and her");
                var axis = new Vector3(mom.position.X, Math.Clamp(eye.Y, mom.position.Y, mom.position.Y + 1.8f), mom.position.Z);
                if (Vector3.Distance(eye, axis) < 0.25f && body.enabled) problems.Add($"{where}: the camera looks out from inside her");
                if (Vector3.Distance(eye, axis) < 0.6f && body.enabled && body.alpha > 0.7f) problems.Add($"{where}: she fills the view unfaded");
            }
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
    [InlineData("/Environment/House/Spots/MasterBedroom", "/Environment/House/Spots/Kitchen")]
    [InlineData("/Environment/House/Spots/KidsRoom", "/Environment/House/Spots/Nursery")]
    [InlineData("/Environment/House/Spots/Nursery", "/Environment/House/Spots/Bathroom")]
    [InlineData("/Environment/House/Spots/LivingRoom", "/Environment/Street/Driveway")]
    [InlineData("/Environment/House/Spots/Kitchen", "/Environment/Garden/Spots/Garden")]
    [InlineData("/Environment/House/Spots/Bathroom", "/Environment/House/Spots/KidsRoom")]
    public void Walking_through_doorways_her_head_and_feet_never_go_behind_a_wall(string from, string to)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(At(from), At(to), path));
        var mom = gm.player!;
        mom.position = path.corners[0];
        host.RunSeconds(1f);
        var problems = new List<string>();
        var corners = path.corners;
        const float Step = 3f / 60f; // 3 m/s
        for (int c = 1; c < corners.Length; c++)
        {
            var a = corners[c - 1];
            var b = corners[c];
            float heading = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / Step));
            for (int i = 1; i <= n; i++)
            {
                mom.position = Vector3.Lerp(a, b, i / (float)n);
                mom.rotation = Mathf.Euler(0, heading, 0);
                // The camera swings round behind her at up to 240 degrees a second.
                float turn = ((heading - cam.x) % 360f + 540f) % 360f - 180f;
                cam.x += Math.Clamp(turn, -4f, 4f);
                host.Frame();
                var eye = cam.transform.position;
                var feet = mom.position + new Vector3(0, 0.15f, 0);
                var head = mom.position + new Vector3(0, 1.65f, 0);
                var middle = mom.position + new Vector3(0, 0.9f, 0);
                string where = $"{from.Split('/')[^1]}->{to.Split('/')[^1]} at {mom.position:0.00}";
                foreach (var (point, what) in new[] { (feet, "feet"), (middle, "middle"), (head, "head") })
                    if (WallBetween(eye, point) is { } wall) problems.Add($"{where}: {wall} hides her {what}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Sprinting through doorways with the view lagging behind her turns, as the autoplay's drag does:
    // the camera swings round to the open side rather than collapsing into her at the door frame.
    [Theory]
    [InlineData("/Environment/House/Spots/MasterBedroom", "/Environment/House/Spots/Kitchen")]
    [InlineData("/Environment/House/Spots/KidsRoom", "/Environment/House/Spots/Nursery")]
    [InlineData("/Environment/House/Spots/Nursery", "/Environment/House/Spots/Bathroom")]
    [InlineData("/Environment/House/Spots/LivingRoom", "/Environment/Street/Driveway")]
    [InlineData("/Environment/House/Spots/Kitchen", "/Environment/Garden/Spots/Garden")]
    [InlineData("/Environment/House/Spots/Bathroom", "/Environment/House/Spots/KidsRoom")]
    [InlineData("/Environment/House/Spots/Nursery", "/Environment/House/Spots/MasterBedroom")]
    public void Sprinting_through_a_doorway_while_the_view_turns_the_camera_keeps_its_distance(string from, string to)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(At(from), At(to), path));
        var mom = gm.player!;
        var corners = path.corners;
        mom.position = corners[0];
        cam.x = MathF.Atan2(corners[1].X - corners[0].X, corners[1].Z - corners[0].Z) * 180f / MathF.PI;
        host.RunSeconds(1f);
        const float Step = 12f / 60f; // her sprint
        const float Useful = 1.5f;
        var close = new List<string>();
        int frames = 0, run = 0, longest = 0;
        for (int c = 1; c < corners.Length; c++)
        {
            var a = corners[c - 1];
            var b = corners[c];
            float heading = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / Step));
            for (int i = 1; i <= n; i++, frames++)
            {
                mom.position = Vector3.Lerp(a, b, i / (float)n);
                mom.rotation = Mathf.Euler(0, heading, 0);
                // The view turns after her at 150 degrees a second, so it lags at every corner.
                float turn = ((heading - cam.x) % 360f + 540f) % 360f - 180f;
                cam.x += Math.Clamp(turn, -2.5f, 2.5f);
                host.Frame();
                var eye = cam.transform.position;
                var look = mom.position + new Vector3(0, cam.targetHeight, 0);
                float d = Vector3.Distance(eye, look);
                string where = $"{mom.position:0.00} heading {heading:0}, view {cam.x:0}";
                if (d < Useful) { close.Add($"{where}: {d:0.00} m"); longest = Math.Max(longest, ++run); }
                else run = 0;
                if (WallBetween(eye, look) is { } wall) Assert.Fail($"{where}: {wall} stands between the camera and her");
            }
        }
        Assert.True(frames > 20);
        // A frame or two as a door frame slips past is not seen; a stretch of them is the view collapsing.
        Assert.True(longest <= 2, $"{longest} frames running closer than {Useful} m ({close.Count} of {frames} in all):\n" + string.Join("\n", close));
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

    // How far behind her a wall stands, and how she shows once the camera has settled in front of it.
    [Theory]
    [InlineData(0.45f, "hidden")] // the camera has nowhere to stand but in her
    [InlineData(0.7f, "faded")]
    [InlineData(2.5f, "whole")]
    public void Close_up_she_fades_is_hidden_only_from_inside_and_shows_in_full_once_the_camera_backs_away(float wallBehind, string shown)
    {
        var mom = gm.player!;
        var body = mom.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        float[] Alphas() => mom.gameObject.GetComponentsInChildren<Renderer>(true).Select(r => r.alpha).Distinct().ToArray();
        mom.position = At("/Environment/Garden/Spots/Garden");
        host.RunSeconds(2f);
        Assert.InRange(Vector3.Distance(cam.transform.position, mom.position + new Vector3(0, cam.targetHeight, 0)), 4f, cam.distance * 1.03f);
        Assert.True(body.enabled);
        Assert.Equal([1f], Alphas());

        var wall = new SceneObject("TestWall") { tag = "Wall" };
        var back = Vector3.Transform(-Vector3.UnitZ, Mathf.Euler(0, cam.x, 0));
        wall.transform.position = mom.position + back * wallBehind + new Vector3(0, 1.5f, 0);
        wall.transform.rotation = Mathf.Euler(0, cam.x, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 6, 0.1f);
        host.RunSeconds(2f);
        Assert.Equal(shown == "hidden", !body.enabled);
        // Every part of her (body, face, hair) fades alike.
        var alphas = Alphas();
        Assert.Single(alphas);
        if (shown == "faded") Assert.InRange(alphas[0], cam.fadedAlpha, 0.9f);
        if (shown == "whole") Assert.Equal(1f, alphas[0]);

        Component.Destroy(wall);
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
