using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One candidate of a branching checkpoint: a product, the checkpoint that delivers it, and the trail there.</summary>
public class NextPoint
{
    public SceneObject? product;
    public SceneObject? nextCheckpoint;
    public SceneObject? footsteps;
}
