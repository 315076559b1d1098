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
                if (Vector3.Distance(eye, axis) < 0.35f && body.enabled) problems.Add($"{where}: the camera looks out from inside her");
            }
        }
        Assert.True(steps > 5);
        Assert.Empty(problems);
    }

    [Fact]
    public void In_the_open_she_stands_well_back_and_is_shown_again_once_the_camera_backs_away()
    {
        var mom = gm.player!;
        var body = mom.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        mom.position = At("/Environment/Garden/Spots/Garden");
        host.RunSeconds(2f);
        Assert.InRange(Vector3.Distance(cam.transform.position, mom.position + new Vector3(0, cam.targetHeight, 0)), 4f, cam.distance * 1.03f);
        Assert.True(body.enabled);

        // A wall right behind her: the camera must come into her and hides her body meanwhile.
        var wall = new SceneObject("TestWall") { tag = "Wall" };
        var back = Vector3.Transform(-Vector3.UnitZ, Mathf.Euler(0, cam.x, 0));
        wall.transform.position = mom.position + back * 0.45f + new Vector3(0, 1.5f, 0);
        wall.transform.rotation = Mathf.Euler(0, cam.x, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 6, 0.1f);
        host.Frame();
        Assert.False(body.enabled);

        Component.Destroy(wall);
        host.RunSeconds(2f);
        Assert.True(body.enabled);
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
