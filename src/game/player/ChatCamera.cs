using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Places the cutscene dialogue camera at the viewpoint of the current dialogue line.</summary>
public class ChatCamera : Component
{
    public LevelCamera[] camera = Array.Empty<LevelCamera>();

    public void CameraWork()
    {
        int n = GameManager.Instance?.dialogNumber ?? 0;
        if (n < 0 || n >= camera.Length || camera[n] == null) return;
        transform.position = camera[n].position;
        transform.eulerAngles = camera[n].rotation;
    }
}
