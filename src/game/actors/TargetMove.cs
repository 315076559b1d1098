/*
 * Adds up to six movements per frame, each along one of the object's own axes. Opposite speeds
 * subtract: forwardSpeed 5 with backSpeed 2 moves it forward at 3 per second.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Moves its object at constant speeds along its own axes.</summary>
public class TargetMove : Component
{
    public float forwardSpeed;
    public float backSpeed;
    public float rightSpeed;
    public float leftSpeed;
    public float upSpeed;
    public float downSpeed;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Step(Vector3.UnitZ, forwardSpeed, dt);
        Step(-Vector3.UnitZ, backSpeed, dt);
        Step(-Vector3.UnitX, leftSpeed, dt);
        Step(Vector3.UnitX, rightSpeed, dt);
        Step(Vector3.UnitY, upSpeed, dt);
        Step(-Vector3.UnitY, downSpeed, dt);
    }

    void Step(Vector3 localAxis, float speed, float dt)
    {
        // The axis is turned into world space first, so a rotated object moves the way it faces.
        if (speed != 0f) transform.position += transform.TransformDirection(localAxis) * (speed * dt);
    }
}
