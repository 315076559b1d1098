using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A volume that stops a walking non-player character's walk animation.</summary>
public class Idle : Component
{
    public SceneObject? PlayerObject;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("AI_Bot")) return;
        PlayerObject = other.gameObject;
        Poses.SetBool(PlayerObject, "walk", false);
    }
}
