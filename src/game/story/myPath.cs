using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Flies a camera along cubic Bézier segments between waypoints, one equal time per segment.</summary>
public class myPath : Component
{
    public int pauseIndex = 100;
    public bool useMainCamera = true;
    public Camera? selectedCamera;
    public bool lookAtTarget;
    public Transform? target;
    public bool playOnAwake;
    public float playOnAwakeTime = 10f;
    public List<CPC_Point> points = new();
    public CPC_Visual visual = new();
    public bool looped;
    public bool alwaysShow = true;
    public CPC_EAfterLoop afterLoop = CPC_EAfterLoop.Continue;
    public int currentWaypointIndex;
    public float currentTimeInWaypoint;
    public float timePerSegment;
    public bool paused;
    public bool playing;

    Camera? cam;
    Coroutine? travel;

    protected override void Start()
    {
        if (useMainCamera) cam = Camera.main;
        else if (selectedCamera == null)
        {
            Log.Error("No camera selected for following path, defaulting to main camera");
            cam = Camera.main;
        }
        else cam = selectedCamera;

        if (lookAtTarget && target == null)
        {
            lookAtTarget = false;
            Log.Error("No target selected to look at, defaulting to normal rotation");
        }

        foreach (var p in points)
        {
            p.rotationCurve = CurveFor(p.curveTypeRotation, p.rotationCurve);
            p.positionCurve = CurveFor(p.curveTypePosition, p.positionCurve);
        }

        if (playOnAwake) PlayPath(playOnAwakeTime);
    }

    static AnimationCurve CurveFor(CPC_ECurveType kind, AnimationCurve authored) => kind switch
    {
        CPC_ECurveType.EaseInAndOut => AnimationCurve.EaseInOut(0, 0, 1, 1),
        CPC_ECurveType.Linear => AnimationCurve.Linear(0, 0, 1, 1),
        _ => authored,
    };

    // Travel belongs to the component: switching it off ends the flight.
    protected override void OnDisable() => StopTravel();

    public void PlayPath(float time)
    {
        if (time <= 0f) time = 0.001f;
        paused = false;
        playing = true;
        StopTravel();
        travel = StartCoroutine(FollowPath(time));
    }

    public void StopPath()
    {
        paused = false;
        playing = false;
        StopTravel();
    }

    public void PausePath()
    {
        paused = true;
        playing = false;
    }

    public void ResumePath()
    {
        if (paused) playing = true;
        paused = false;
    }

    public bool IsPaused() => paused;
    public bool IsPlaying() => playing;
    public int GetCurrentWayPoint() => currentWaypointIndex;
    public void SetCurrentWayPoint(int value) => currentWaypointIndex = value;
    public float GetCurrentTimeInWaypoint() => currentTimeInWaypoint;
    public void SetCurrentTimeInWaypoint(float value) => currentTimeInWaypoint = value;

    public void UpdateTimeInSeconds(float seconds) =>
        timePerSegment = seconds / (points.Count + (looped ? 1 : 0) - 1);

    public void RefreshTransform() => SetPose(currentWaypointIndex, currentTimeInWaypoint);

    public int GetNextIndex(int index) => index + 1 == points.Count ? 0 : index + 1;

    public Vector3 GetBezierPosition(int pointIndex, float time)
    {
        var k = points[pointIndex];
        var n = points[GetNextIndex(pointIndex)];
        float u = Mathf.Clamp01(k.positionCurve.Evaluate(time));
        Vector3 p0 = k.position, p1 = p0 + k.handlenext, p3 = n.position, p2 = p3 + n.handleprev;
        var a = Mathf.LerpUnclamped(p0, p1, u);
        var b = Mathf.LerpUnclamped(p1, p2, u);
        var c = Mathf.LerpUnclamped(p2, p3, u);
        var d = Mathf.LerpUnclamped(a, b, u);
        var e = Mathf.LerpUnclamped(b, c, u);
        return Mathf.LerpUnclamped(d, e, u);
    }

    public Quaternion GetLerpRotation(int pointIndex, float time)
    {
        var from = points[pointIndex].rotation;
        var to = points[GetNextIndex(pointIndex)].rotation;
        return Quaternion.Lerp(from, to, points[pointIndex].rotationCurve.Evaluate(time));
    }

    void SetPose(int segment, float t)
    {
        if (cam == null || points.Count == 0) return;
        var pos = GetBezierPosition(segment, t);
        var camT = cam.transform;
        camT.position = pos;
        if (lookAtTarget && target != null)
        {
            var dir = target.position - pos;
            if (dir.LengthSquared() > 1e-12f) camT.rotation = Mathf.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
        else camT.rotation = GetLerpRotation(segment, t);
    }

    void StopTravel()
    {
        if (travel != null) StopCoroutine(travel);
        travel = null;
    }

    IEnumerator FollowPath(float time)
    {
        UpdateTimeInSeconds(time);
        currentWaypointIndex = 0;
        while (true)
        {
            if (currentWaypointIndex >= points.Count)
            {
                if (currentWaypointIndex == pauseIndex) PausePath();
                yield break;
            }
            currentTimeInWaypoint = 0f;
            // The pause segment stops the camera once; after ResumePath it flies on.
            bool pausedHere = false;
            while (currentTimeInWaypoint < 1f)
            {
                if (!paused)
                {
                    currentTimeInWaypoint += Time.deltaTime / timePerSegment;
                    SetPose(currentWaypointIndex, currentTimeInWaypoint);
                }
                if (currentWaypointIndex == pauseIndex && !pausedHere)
                {
                    PausePath();
                    pausedHere = true;
                }
                yield return null;
            }
            int k = currentWaypointIndex;
            currentWaypointIndex = k + 1;
            if (k + 1 == points.Count - 1 && !looped)
            {
                if (k + 1 == pauseIndex) PausePath();
                yield break;
            }
            if (k == points.Count - 1 && afterLoop == CPC_EAfterLoop.Continue) currentWaypointIndex = 0;
        }
    }
}
