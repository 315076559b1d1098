using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Steps the garden checkpoints share: firing, placing the player and the side camera moves.</summary>
static class Garden
{
    /// <summary>Clears the marker, the minimap marker and the box volume, so the checkpoint fires once.</summary>
    public static void Open(Component checkpoint)
    {
        Checkpoint.ClearMarker(checkpoint.gameObject);
        var box = checkpoint.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }

    /// <summary>Places the player at a pose: off, turned (and moved), on again.</summary>
    public static void Place(SceneObject? player, SceneObject? setter, bool position)
    {
        if (setter == null || player == null) return;
        player.SetActive(false);
        Checkpoint.Place(player, setter, position);
        player.SetActive(true);
    }

    /// <summary>Hands the gameplay camera to a side move, with its hold when given.</summary>
    public static void SideMove<T>(float? waitTime) where T : SideCameraMove
    {
        var cam = GameManager.Instance?.mainCamera?.gameObject;
        if (cam == null) return;
        var move = cam.GetComponent<T>();
        // Without the side move the follow camera keeps working: resting it would freeze the view.
        if (move == null) return;
        if (waitTime is { } w) move.waitTime = w;
        move.enabled = true;
        var follow = cam.GetComponent<MainCamera>();
        if (follow != null) follow.enabled = false;
    }
}
