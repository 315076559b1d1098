using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Keeps a close-up camera aimed at a point (the toasts as they pop out).</summary>
public class CameraTarget : Component
{
    public Transform? m_TargetOffset;

    protected override void LateUpdate()
    {
        if (m_TargetOffset != null) transform.LookAt(m_TargetOffset.position, System.Numerics.Vector3.UnitY);
    }
}
