using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Sets the mother's belly to the size the current level asks for.</summary>
public class PlayerTummy : Component
{
    public SceneObject? playerTummy;

    protected override void Start()
    {
        var level = GameManager.Instance?.levelManager;
        var mesh = playerTummy?.GetComponent<SkinnedMeshRenderer>();
        if (level != null && mesh != null) mesh.SetBlendShapeWeight(0, level.tummySize);
    }
}
