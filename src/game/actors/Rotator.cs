/*
 * Turns its object every frame by speed times the frame time, once for each ticked flag.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Spins its object about its own axes: a wheel of a rolling scenery car.</summary>
public class Rotator : Component
{
    public float speed;
    public bool ForwardX;
    public bool ForwardY;
    public bool ForwardZ;
    public bool ReverseX;
    public bool ReverseY;
    public bool ReverseZ;

    protected override void Update()
    {
        // A rate per second: speed 90 in a frame of 0.02 seconds gives 1.8.
        float a = speed * Time.deltaTime;
        // The flags are independent, so several may act in one frame; each turn starts from the
        // rotation the previous one left.
        if (ForwardX) transform.Rotate(new Vector3(a, 0, 0));
        if (ForwardY) transform.Rotate(new Vector3(0, a, 0));
        if (ForwardZ) transform.Rotate(new Vector3(0, 0, a));
        if (ReverseX) transform.Rotate(new Vector3(-a, 0, 0));
        if (ReverseY) transform.Rotate(new Vector3(0, -a, 0));
        if (ReverseZ) transform.Rotate(new Vector3(0, 0, -a));
    }
}
