using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Pushes its object forward a fixed distance every frame for a set time.</summary>
public class Adforce : Component
{
    public float power = 5f;
    public float TTime;
    public float Timepased;

    protected override void Update()
    {
        if (Timepased >= TTime) return;
        Timepased += Time.deltaTime;
        transform.position += transform.forward * power;
    }
}
