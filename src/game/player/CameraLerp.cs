/*
 * Enabling the component saves the camera's pose, turns MainCamera off and lets Update close in on
 * Pos for time seconds. CameraComeBack reuses that motion towards the saved pose, after which
 * MainCamera is turned on and this component off. Move gates Update, and the two coroutines clear
 * it.
 */
using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Glides the gameplay camera to a viewpoint, rests there, and glides back on request.</summary>
public class CameraLerp : Component
{
    public Transform? Pos;
    public float time;
    public bool Move;
    public Vector3 temp;
    public Quaternion tempRot;

    protected override void OnEnable()
    {
        temp = transform.position;
        tempRot = transform.rotation;
        Move = true;
        StartCoroutine(GlideThere());
    }

    IEnumerator GlideThere()
    {
        var follow = GetComponent<MainCamera>();
        if (follow != null) follow.enabled = false;
        yield return new WaitForSeconds(time);
        Move = false;
    }

    protected override void Update()
    {
        if (!Move || Pos == null) return;
        // A fixed fraction of the remaining way each frame: the approach slows as it closes in.
        float k = time > 0f ? Time.deltaTime / (time * 0.5f) : 1f;
        // With time at 1 and 0.02 s frames, k is 0.04, so about 13% of the way is left when Move
        // clears.
        transform.position = Mathf.LerpUnclamped(transform.position, Pos.position, Mathf.Clamp01(k));
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, Pos.rotation, MathF.Min(k, 1f)));
    }

    public void CameraComeBack()
    {
        if (Pos != null)
        {
            // Update only heads for Pos, so the viewpoint transform itself is moved to the saved
            // pose.
            Pos.position = temp;
            Pos.rotation = tempRot;
        }
        Move = true;
        StartCoroutine(GlideBack());
    }

    IEnumerator GlideBack()
    {
        yield return new WaitForSeconds(time);
        var follow = GetComponent<MainCamera>();
        if (follow != null) follow.enabled = true;
        enabled = false;
        Move = false;
    }
}
