/*
 * Moves the object along its own axes each frame for the directions switched on, at speeds that
 * Drift wears down, then turns it to the target.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Drifts a cutscene camera along its own axes, slowing down, while it keeps a target in view.</summary>
public class CameraMovement : Component
{
    public Transform? Target;
    public bool right;
    public float rightValue;
    public bool left;
    public float leftValue;
    public bool up;
    public float upValue;
    public bool down;
    public float DownValue;
    public bool forward;
    public float forwardValue;
    public bool back;
    public float backValue;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (right) Drift(Vector3.UnitX, ref rightValue, dt, 1f);
        if (left) Drift(-Vector3.UnitX, ref leftValue, dt, 0.5f);
        if (up) Drift(Vector3.UnitY, ref upValue, dt, 0.5f);
        if (down) Drift(-Vector3.UnitY, ref DownValue, dt, 0.5f);
        if (forward) Drift(Vector3.UnitZ, ref forwardValue, dt, 0.5f);
        if (back) Drift(-Vector3.UnitZ, ref backValue, dt, 0.5f);
        // Comes after the moves, so it aims from the new position; the turn also shifts the local
        // axes the next frame drifts along.
        if (Target != null) transform.LookAt(Target);
    }

    /// <summary>
    /// Uses up the caller's field through ref: a speed of 1 with slowdown 0.5 runs out after about
    /// 2 s and 1 unit.
    /// </summary>
    void Drift(Vector3 localAxis, ref float speed, float dt, float slowdown)
    {
        transform.position += transform.TransformDirection(localAxis) * (speed * dt);
        if (speed > 0f) speed -= slowdown * dt;
    }
}
