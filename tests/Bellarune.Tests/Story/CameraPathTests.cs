/*
 * Plays a camera along short waypoint paths and checks where it is after a given time. The
 * constructor makes the main camera and starts collecting logged errors; MakePath then builds a
 * path of three points with straight, even segments, so expected positions can be worked out by
 * hand. The remaining tests cover looping, pausing, zero duration, curved segments, a missing
 * look-at target, and paths with no point or only one.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

public class CameraPathTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 s set how exact the positions can be: at 5 units a second the camera moves
    /// 0.1 units a frame.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.02f);
    readonly Camera cam;
    readonly List<string> errors = new();

    public CameraPathTests()
    {
        cam = new SceneObject("Main Camera").AddComponent<Camera>();
        Log.Written += OnLog;
    }

    /// <summary>
    /// The log event is static and outlives the test, so the handler must be taken off or later
    /// tests would keep feeding this instance.
    /// </summary>
    public void Dispose() => Log.Written -= OnLog;

    void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }

    static readonly Vector3 A = new(0, 2, 0), B = new(10, 2, 0), C = new(10, 2, 10);

    /// <summary>
    /// The default pause index of 100 lies beyond the three points, so a path pauses only when a
    /// test asks for it.
    /// </summary>
    myPath MakePath(bool looped = false, CPC_EAfterLoop after = CPC_EAfterLoop.Continue, int pauseIndex = 100)
    {
        var path = new SceneObject("Path").AddComponent<myPath>();
        path.looped = looped;
        path.afterLoop = after;
        path.pauseIndex = pauseIndex;
        foreach (var (p, yaw) in new[] { (A, 0f), (B, 90f), (C, 180f) })
            path.points.Add(new CPC_Point(p, Mathf.Euler(0, yaw, 0)) { curveTypePosition = CPC_ECurveType.Linear, curveTypeRotation = CPC_ECurveType.Linear });
        // One frame lets the new component start before a test plays the path.
        host.Frame();
        return path;
    }

    static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Fact]
    public void Three_points_take_two_equal_segments_and_end_at_the_last()
    {
        var path = MakePath();
        path.PlayPath(4f);
        // Three points of an open path make two segments: 4 s / 2 = 2 s each.
        Assert.Equal(2f, path.timePerSegment);
        host.RunSeconds(1f);
        Assert.Equal(0, path.currentWaypointIndex);
        // One second is half of the first segment, so the camera is midway between A and B; the
        // tolerance allows for two frames of travel.
        Near(new Vector3(5, 2, 0), cam.transform.position, 0.2f);
        host.RunSeconds(3.2f);
        Near(C, cam.transform.position, 0.05f);
        Assert.True(path.IsPlaying()); // ending by itself leaves the flag set
    }

    [Fact]
    public void A_looped_path_that_stops_ends_back_at_the_first_point()
    {
        var path = MakePath(looped: true, after: CPC_EAfterLoop.Stop);
        path.PlayPath(3f);
        // Looping adds a closing segment from C back to A: 3 s / 3 = 1 s each.
        Assert.Equal(1f, path.timePerSegment, 5);
        host.RunSeconds(3.5f);
        Near(A, cam.transform.position, 0.05f);
        // The index has run one past the last point, whose index is 2.
        Assert.Equal(3, path.currentWaypointIndex);
    }

    [Fact]
    public void The_pause_index_stops_the_camera_until_resumed()
    {
        var path = MakePath(pauseIndex: 1);
        path.PlayPath(4f);
        // Point 1 is reached at 2 s, so the pause has just begun.
        host.RunSeconds(2.1f);
        Assert.True(path.IsPaused());
        Assert.Equal(1, path.currentWaypointIndex);
        var held = cam.transform.position;
        host.RunSeconds(1f);
        Assert.Equal(held, cam.transform.position);
        path.ResumePath();
        // The rest of the path is one 2 s segment; the half second more is slack.
        host.RunSeconds(2.5f);
        Near(C, cam.transform.position, 0.05f);
    }

    [Fact]
    public void Zero_time_runs_one_frame_per_segment()
    {
        var path = MakePath();
        path.PlayPath(0f);
        // Two segments of one frame each fit within three frames.
        host.Run(3);
        Near(C, cam.transform.position);
    }

    [Fact]
    public void Bezier_handles_bend_the_segment_and_ease_in_out_is_smoothstep()
    {
        var path = MakePath();
        // Handles are offsets from their own point, so both inner control points lie at height 2 +
        // 4 = 6, and the midpoint's height is 0.25 * 2 + 0.75 * 6 = 5.
        path.points[0].handlenext = new Vector3(0, 4, 0);
        path.points[1].handleprev = new Vector3(0, 4, 0);
        // Midpoint of P0=A, P1=A+4y, P2=B+4y, P3=B: 0.125A + 0.375(A+4y) + 0.375(B+4y) + 0.125B.
        Near(new Vector3(5, 5, 0), path.GetBezierPosition(0, 0.5f));
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // For instance, 0.25 gives 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f })
            Assert.Equal(3 * t * t - 2 * t * t * t, ease.Evaluate(t), 4);
        // Beyond its last key the curve holds the end value.
        Assert.Equal(1f, ease.Evaluate(2f));
    }

    [Fact]
    public void Look_at_without_a_target_logs_once_and_follows_the_waypoints()
    {
        var obj = new SceneObject("Path");
        var path = obj.AddComponent<myPath>();
        path.lookAtTarget = true;
        path.points.Add(new CPC_Point(A, Quaternion.Identity));
        path.points.Add(new CPC_Point(B, Mathf.Euler(0, 90, 0)));
        // Two frames show that the message is not repeated: the flag has been turned off along
        // with it.
        host.Run(2);
        Assert.False(path.lookAtTarget);
        Assert.Single(errors, e => e == "No target selected to look at, defaulting to normal rotation");
    }

    [Fact]
    public void No_points_end_at_once_and_one_point_holds_the_camera()
    {
        var empty = new SceneObject("Empty").AddComponent<myPath>();
        host.Frame();
        empty.PlayPath(2f);
        host.Frame();
        Assert.Equal(0, host.Engine.Coroutines.Count);

        var one = new SceneObject("One").AddComponent<myPath>();
        one.points.Add(new CPC_Point(B, Quaternion.Identity));
        host.Frame();
        one.PlayPath(2f);
        // Well past the 2 s play time, the single-point path still has its coroutine running and
        // holds the camera; only StopPath ends it.
        host.RunSeconds(5f);
        Near(B, cam.transform.position);
        Assert.Equal(1, host.Engine.Coroutines.Count);
        one.StopPath();
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }
}
