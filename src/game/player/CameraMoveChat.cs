/*
 * CameraMove records the start pose, switches MainCamera off and enables this component, whose
 * Update then blends from that start to Target over TotalTIme seconds.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Glides the gameplay camera to a dialogue viewpoint and holds it there.</summary>
public class CameraMoveChat : Component
{
    public Transform? Target;
    public float timepassed;
    public float TotalTIme = 1f;
    public Quaternion SR;
    public Vector3 SP;

    public void CameraMove(Transform target)
    {
        Target = target;
        timepassed = 0f;
        SR = transform.rotation;
        SP = transform.position;
        var follow = GetComponent<MainCamera>();
        if (follow != null) follow.enabled = false;
        enabled = true;
    }

    protected override void Update()
    {
        if (Target == null || timepassed >= TotalTIme) return;
        timepassed += Time.deltaTime;
        float t = TotalTIme > 0f ? Mathf.Clamp01(timepassed / TotalTIme) : 1f;
        // Blending from the fixed start rather than the current pose ties progress to elapsed
        // time: 0.5 s of 2 s gives t = 0.25.
        transform.rotation = Quaternion.Slerp(SR, Target.rotation, t);
        transform.position = Poses.Slerp(SP, Target.position, t);
    }

    public void CameraMoveBack()
    {
        // The start pose is not restored here; MainCamera takes over from wherever the camera
        // stands.
        var follow = GetComponent<MainCamera>();
        if (follow != null) follow.enabled = true;
        enabled = false;
    }
}
