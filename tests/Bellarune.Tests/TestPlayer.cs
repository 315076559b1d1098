using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests;

/// <summary>
/// The mother as the small task and story scenes build her: tagged Player, her animator, and a character
/// controller of her size standing on a wide floor, handed to the level controller as its player.
/// </summary>
public static class TestPlayer
{
    /// <param name="walkable">Bake the floor for navigation (only scenes with walking characters need it).</param>
    public static (SceneObject player, Animator animator, CharacterController body) OnFloor(
        GameManager gm, AnimatorController controller, bool walkable = false)
    {
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(90, 1, 90);
        if (walkable) floor.AddComponent<NavMeshFloor>();
        var player = new SceneObject("Mom") { tag = "Player" };
        var animator = player.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.85f, 0);
        cc.radius = 0.3f;
        cc.height = 1.7f;
        gm.player = player.transform;
        return (player, animator, cc);
    }
}
