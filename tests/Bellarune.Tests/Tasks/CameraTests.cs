/*
 * Steps the follow camera and the components that borrow it, and checks placement, yaw and pitch,
 * glides and the moment control returns. The side, chat and glide moves sit on the same object as
 * the follow camera, which must be disabled while one of them drives and enabled again afterwards.
 * Axis values set on the host persist until changed, so tests reset them to zero. The win camera
 * is tested separately on its own objects.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class CameraTests : IDisposable
{
    readonly TaskWorld w = new();
    readonly SceneObject camObj;
    readonly MainCamera cam;

    public CameraTests()
    {
        camObj = new SceneObject("GameplayCamera");
        // Kept inactive until the target and glide length are set, so the camera's first frame
        // already has a player to follow.
        camObj.SetActive(false);
        cam = camObj.AddComponent<MainCamera>();
        cam.target = w.player.transform;
        cam.TotalTime = 1f;
        camObj.SetActive(true);
        w.host.Frame();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void Sits_behind_and_above_the_player()
    {
        // At yaw 0 the camera looks along +Z, so the world position reads directly as the offset:
        // 0.6 to the side, 1.2 up and 4 behind.
        cam.x = 0f;
        w.host.Frame();
        var p = camObj.transform.position;
        Assert.Equal(new Vector3(0.6f, 1.2f, -4f), p);
        Assert.Same(cam, MainCamera.Instance);
    }

    // A wall pulls the camera in front of it, at least walldistance (0.2) clear and no more than its sphere's radius further.
    [Theory]
    [InlineData("Wall", -1.7f, -1.45f)]
    [InlineData("Untagged", -4f, -4f)]
    public void A_wall_between_the_look_point_and_the_camera_pulls_it_in(string tag, float far, float near)
    {
        var wall = new SceneObject("Wall") { tag = tag };
        // The box is 0.2 deep around z = -2, so its face towards the player is at -1.9. Adding the
        // 0.2 clearance gives the far limit of -1.7. The same box without the Wall tag leaves the
        // camera at its full -4.
        wall.transform.position = new Vector3(0, 1.5f, -2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 3, 0.2f);
        cam.x = 0f;
        w.host.Frame();
        Assert.InRange(camObj.transform.position.Z, far - 0.001f, near + 0.001f);
    }

    [Fact]
    public void Pitch_stops_at_the_limits_and_yaw_never_wraps()
    {
        w.host.Axis("Mouse Y", -100f);
        w.host.Run(3);
        Assert.Equal(70f, cam.y);
        w.host.Axis("Mouse Y", 100f);
        w.host.Run(3);
        Assert.Equal(-10f, cam.y);
        w.host.Axis("Mouse Y", 0f);
        w.host.Axis("Mouse X", 50f);
        w.host.Run(3);
        // Three frames at 50 give 750, which is 5 degrees per unit and frame. A wrapped yaw would
        // read 30.
        Assert.Equal(750f, cam.x, 2);
    }

    [Fact]
    public void The_joystick_turns_the_player_to_the_camera_heading_and_a_drag_alone_does_not()
    {
        // The drag adds 5 degrees to make 45, yet the player stays at 0 until the stick moves and
        // then takes the whole heading at once. With the stick released, a yaw of 100 no longer
        // reaches the player.
        cam.x = 40f;
        w.host.Axis("Mouse X", 1f);
        w.host.Frame();
        Assert.Equal(0f, w.player.transform.eulerAngles.Y, 2);
        w.host.Axis("Mouse X", 0f);
        w.host.Axis("Horizontal", 0.3f);
        w.host.Frame();
        Assert.Equal(45f, w.player.transform.eulerAngles.Y, 2);
        w.host.Axis("Horizontal", 0f);
        cam.x = 100f;
        w.host.Frame();
        Assert.Equal(45f, w.player.transform.eulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(350f, 10f, 350f, 10f)]     // a plain sweep of 340 degrees, not the short way
    [InlineData(-30f, 90f, 330f, 90f)]     // negative yaw starts from its positive form
    public void Yaw_glide_sweeps_linearly_from_start_to_the_player_heading(float from, float heading, float start, float end)
    {
        cam.x = from;
        w.player.transform.rotation = Poses.Yaw(heading);
        cam.CameraRotaionWithPlayer();
        Assert.Equal(start, cam.startx, 2);
        w.host.RunSeconds(0.5f);
        // Halfway through the 1 s glide the yaw is the plain mean: 180 for 350 to 10, where the
        // short way would pass through 0, and 210 for 330 to 90.
        Assert.Equal((start + end) / 2f, cam.x, 0);
        w.host.RunSeconds(0.6f);
        Assert.Equal(end, cam.x, 2);
        Assert.False(cam.Rotate);
    }

    [Fact]
    public void A_second_glide_start_keeps_the_running_one_and_zero_length_changes_nothing()
    {
        cam.x = 0f;
        w.player.transform.rotation = Poses.Yaw(90f);
        cam.StartRotation();
        w.host.RunSeconds(0.25f);
        // The player turns in mid-glide, but the end yaw was fixed at the first start, so it stays
        // 90.
        w.player.transform.rotation = Poses.Yaw(180f);
        cam.StartRotation();
        Assert.Equal(90f, cam.Finlx, 2);
        w.host.RunSeconds(1f);
        Assert.Equal(90f, cam.x, 2);

        // The player now faces 180, so a yaw still at 90 shows that a glide of no length ends
        // without jumping to the new heading.
        cam.TotalTime = 0f;
        cam.StartRotation();
        w.host.Frame();
        Assert.False(cam.Rotate);
        Assert.Equal(90f, cam.x, 2);
    }

    [Fact]
    public void Side_move_with_the_default_hold_returns_the_follow_camera_after_two_and_a_half_seconds()
    {
        // Gives the player a look point at 1.4 height, which the side move can use as its camera
        // target.
        var look = new SceneObject("LookPoint");
        look.transform.SetParent(w.player.transform, false);
        look.transform.localPosition = new Vector3(0, 1.4f, 0);
        w.player.AddComponent<PlayerLookAt>().cameraTarget = look.transform;
        var left = camObj.AddComponent<CameraMoveLeft>();
        left.enabled = false;
        w.host.Frame();
        float t0 = w.Now;
        left.enabled = true;
        cam.enabled = false;
        var r = w.Watch(t0, 3f, () => left.hold, () => cam.enabled);
        // The hold begins 0.5 s into the move and the follow camera is back at 2.5 s, each one
        // frame late.
        Assert.Equal(0.5f + 1f / 60f, r[0], 2); // the sequence starts on the component's first frame
        Assert.Equal(2.5f + 1f / 60f, r[1], 2);
        Assert.False(left.enabled);
        Assert.Null(left.Target);
    }

    /// <summary>
    /// With the chat flag set the hold has no time limit: 5 s is twice the default return time.
    /// After the stop call the camera is back within 0.6 s. The right move keeps its flag for the
    /// next use, while the left one clears it and needs it set again.
    /// </summary>
    [Fact]
    public void Chat_hold_stays_until_stopped_and_only_the_right_move_keeps_it()
    {
        var right = camObj.AddComponent<CameraMoveRight>();
        var left = camObj.AddComponent<CameraMoveLeft>();
        right.enabled = left.enabled = false;
        right.chat = left.chat = true;
        foreach (SideCameraMove m in new SideCameraMove[] { right, left })
        {
            m.enabled = true;
            cam.enabled = false;
            w.host.RunSeconds(5f);
            Assert.True(m.hold);
            Assert.False(cam.enabled);
            m.FunStopChat();
            w.host.RunSeconds(0.6f);
            Assert.True(cam.enabled);
            Assert.False(m.enabled);
        }
        Assert.True(right.chat);
        Assert.False(left.chat);
    }

    [Fact]
    public void Camera_glide_keeps_the_follow_camera_off_until_two_seconds_after_coming_back()
    {
        var view = new SceneObject("ShelfView");
        view.transform.SetPositionAndRotation(new Vector3(2, 3, 2), Poses.Yaw(45f));
        // Authored switched off, as on the gameplay camera.
        var glide = (CameraLerp)camObj.AddComponent(new CameraLerp { enabled = false, Pos = view.transform, time = 2f });
        var before = camObj.transform.position;
        float far = Vector3.Distance(before, view.transform.position);
        glide.enabled = true;
        Assert.False(cam.enabled);
        // Runs well past the 2 s glide to show that the follow camera does not return by itself.
        // The camera stops short of the view, since 59/60 over 120 frames leaves 0.133 of the way.
        w.host.RunSeconds(6f);
        Assert.False(cam.enabled);
        // A sixtieth of the remaining way per frame for 2 s: about 13 % of the way is left.
        Assert.Equal(0.133f, Vector3.Distance(camObj.transform.position, view.transform.position) / far, 2);
        float t0 = w.Now;
        glide.CameraComeBack();
        var r = w.Watch(t0, 3f, () => cam.enabled);
        Assert.Equal(2f, r[0], 3);
        // Coming back moves the view object itself to where the camera started, so its authored
        // position is lost after one use.
        Assert.Equal(before, view.transform.position);
    }

    [Fact]
    public void Chat_move_glides_to_the_viewpoint_and_gives_the_camera_back()
    {
        var chat = camObj.AddComponent<CameraMoveChat>();
        chat.enabled = false;
        var view = new SceneObject("Sofa");
        view.transform.SetPositionAndRotation(new Vector3(-3, 2, 5), Poses.Yaw(200f));
        // The call switches the follow camera off by itself, and the call back returns it at once,
        // with no frame in between.
        chat.CameraMove(view.transform);
        Assert.False(cam.enabled);
        w.host.RunSeconds(1.1f);
        Assert.True(Vector3.Distance(view.transform.position, camObj.transform.position) < 1e-3f);
        chat.CameraMoveBack();
        Assert.True(cam.enabled);
        Assert.False(chat.enabled);
    }

    [Fact]
    public void Win_camera_spins_about_its_own_up_axis()
    {
        var win = new SceneObject("WinCam").AddComponent<WinCamera>();
        win.rotatingSpeed = 30f;
        win.reverse = true;
        w.host.RunSeconds(1f);
        // One second at 30 degrees in reverse gives -30, read as 330.
        Assert.Equal(330f, win.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Win_camera_starts_clear_of_a_bus_beside_her_circles_in_front_of_it_and_at_its_full_distance_elsewhere()
    {
        // The school bus stops with its side 1.85 from her, inside the shot's 2.2 circle.
        var bus = new SceneObject("Bus");
        // The bus is 2.5 deep around z = 3.1, so its near side lies at 3.1 - 1.25 = 1.85.
        bus.transform.position = new Vector3(0, 1.5f, 3.1f);
        bus.AddComponent<BoxCollider>().size = new Vector3(9f, 3f, 2.5f);
        var pivot = new SceneObject("WinCamera");
        pivot.SetActive(false);
        pivot.transform.SetParent(w.player.transform, false);
        var win = pivot.AddComponent<WinCamera>();
        win.rotatingSpeed = 90f;
        var shot = new SceneObject("Camera");
        shot.transform.SetParent(pivot.transform, false);
        shot.transform.localPosition = new Vector3(0, 1.55f, 2.2f);
        shot.AddComponent<Camera>();
        // Activated only once the shot camera is in place. No frame runs before the first position
        // is read, so the starting angle has to be chosen during activation.
        pivot.SetActive(true);
        // The bus stands in front of her: the shot starts on the clear side of the circle.
        var first = shot.transform.position;
        Assert.Equal(2.2f, new Vector2(first.X, first.Z).Length(), 2);
        float nearest = float.MaxValue, farthest = 0f, deepest = float.MinValue;
        // 240 frames at 60 a second are 4 s, and at 90 degrees a second that is one full circle,
        // so the shot is bound to pass the bus.
        for (int i = 0; i < 4 * 60; i++)
        {
            var p = shot.transform.position;
            deepest = MathF.Max(deepest, p.Z);
            float d = new Vector2(p.X, p.Z).Length();
            nearest = MathF.Min(nearest, d);
            farthest = MathF.Max(farthest, d);
            Assert.Equal(1.55f, p.Y, 3);
            w.host.Frame();
        }
        // The first limit keeps the camera the margin away from the bus, with 1 cm of slack. The
        // second keeps it from being pulled in more than 5 cm further than that needs, and the
        // last proves it returns to the full 2.2 where nothing is in the way.
        Assert.True(deepest <= 1.85f - win.margin + 0.01f, $"the camera went {deepest:0.00} towards the bus");
        Assert.True(nearest >= 1.85f - win.margin - 0.05f, $"the camera came {nearest:0.00} from her");
        Assert.Equal(2.2f, farthest, 2);
    }
}
