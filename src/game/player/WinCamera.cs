using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Spins around the player at the level-complete moment.</summary>
public class WinCamera : Component
{
    public float rotatingSpeed;
    public bool reverse;

    protected override void Update()
    {
        float step = rotatingSpeed * Time.deltaTime;
        transform.Rotate(0f, reverse ? -step : step, 0f);
    }
}
