using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// For the gallery scenes, where nobody walks into a checkpoint: a while after the checkpoint on this
/// object is shown, its task runs as if the player stood in it (the press of its action button, or
/// the entry of one without). A chain of cued checkpoints plays through on its own.
/// </summary>
public class GalleryCue : Component
{
    public SceneObject? player;
    public float delay = 1f;
    /// <summary>The level whose rules the task follows (the seating of levels 7 and 15); -1 leaves it.</summary>
    public int level = -1;

    protected override void OnEnable() => Invoke(nameof(Fire), delay);

    public void Fire()
    {
        var task = GetComponent<CheckpointTask>();
        if (task == null) return;
        if (level >= 0 && GameManager.Instance is { } gm) gm.levelID = level;
        task.PlayerObject ??= player;
        task.ActionFun();
    }
}
