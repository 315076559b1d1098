using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The level controller's calls into the character, the follow camera and the minimap.</summary>
internal static class SceneCalls
{
    /// <summary>Turns on the chosen character's movement, animation and input.</summary>
    public static void EnableLocomotion(SceneObject character) { }

    public static void FollowTarget(Transform target) { }

    public static void TurnCameraBehindPlayer() { }

}
