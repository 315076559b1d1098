using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A character walking by herself: her navigation agent and <see cref="NavMeshControl"/> take her
/// to a destination while her joystick movement rests; given back, the reverse.
/// </summary>
public static class SelfWalk
{
    public static void SetDestination(SceneObject? who, SceneObject? goal)
    {
        if (who?.GetComponent<NavMeshControl>() is { } control) control.Destination = goal?.transform;
    }

    /// <summary>Switches the agent and its control on or off.</summary>
    public static void SetWalking(SceneObject? who, bool on)
    {
        if (who == null) return;
        if (who.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = on;
        if (who.GetComponent<NavMeshControl>() is { } control) control.enabled = on;
    }

    /// <summary>The player starts walking to <paramref name="goal"/> by herself; the follow camera rests.</summary>
    public static void WalkTo(SceneObject? player, SceneObject? goal)
    {
        if (player == null) return;
        SetDestination(player, goal);
        Poses.SetBool(player, "walk", true);
        if (player.GetComponent<NavMeshObstacle>() is { } obstacle) obstacle.enabled = false;
        if (player.GetComponent<PlayerMove>() is { } move) move.enabled = false;
        SetWalking(player, true);
        if (GameManager.Instance?.mainCamera?.GetComponent<MainCamera>() is { } follow) follow.enabled = false;
    }

    /// <summary>She stops where she is, still not steered by the player.</summary>
    public static void Stop(SceneObject? who)
    {
        Poses.SetBool(who, "walk", false);
        SetWalking(who, false);
    }

    /// <summary>She walks on to the destination already set.</summary>
    public static void Resume(SceneObject? who)
    {
        SetWalking(who, true);
        Poses.SetBool(who, "walk", true);
    }

    /// <summary>
    /// The player steers her again: the reverse of <see cref="WalkTo"/>, so the follow camera comes
    /// back behind her (left resting, it would watch the spot she walked from for the rest of the level).
    /// </summary>
    public static void GiveBack(SceneObject? player)
    {
        if (player == null) return;
        if (player.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = false;
        Poses.SetBool(player, "walk", false);
        if (player.GetComponent<NavMeshControl>() is { } control) control.enabled = false;
        if (player.GetComponent<NavMeshObstacle>() is { } obstacle) obstacle.enabled = true;
        if (player.GetComponent<PlayerMove>() is { } move) move.enabled = true;
        if (GameManager.Instance?.mainCamera?.GetComponent<MainCamera>() is { enabled: false } follow)
        {
            follow.enabled = true;
            follow.CameraRotaionWithPlayer();
        }
    }
}
