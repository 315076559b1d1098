using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Steps every checkpoint shares: clearing its marker when it fires, and the action button binding.</summary>
public static class Checkpoint
{
    /// <summary>Hides the checkpoint's visible marker (its children) and switches its minimap marker off.</summary>
    public static void ClearMarker(SceneObject checkpoint)
    {
        foreach (var child in checkpoint.transform.Children.ToArray()) child.gameObject.SetActive(false);
        var marker = checkpoint.GetComponent<MapMarker>();
        if (marker != null) marker.isActive = false;
    }

    // Weak keys: buttons of finished scenes drop out on their own.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, Action> bound = new();

    /// <summary>
    /// Shows <paramref name="button"/> and makes a press run <paramref name="action"/> only. Whatever
    /// checkpoint bound it before loses its binding, so a press fires exactly the one that showed it.
    /// </summary>
    public static void ShowActionButton(Button button, Action action)
    {
        Unbind(button);
        bound.AddOrUpdate(button, action);
        button.onClick.AddListener(action);
        button.gameObject.SetActive(true);
    }

    public static void HideActionButton(Button? button)
    {
        if (button != null && button.Alive) button.gameObject.SetActive(false);
    }

    /// <summary>Removes the binding of the checkpoint whose action is <paramref name="action"/>, if it still holds the button.</summary>
    public static void Release(Button? button, Action action)
    {
        if (button != null && bound.TryGetValue(button, out var a) && a == action) Unbind(button);
    }

    static void Unbind(Button button)
    {
        if (!bound.TryGetValue(button, out var old)) return;
        bound.Remove(button);
        button.onClick.RemoveListener(old);
    }

    /// <summary>Gives the player an anchor's rotation, and its position too when asked.</summary>
    public static void Place(SceneObject? player, SceneObject? anchor, bool position)
    {
        if (player == null || anchor == null) return;
        player.transform.rotation = anchor.transform.rotation;
        if (position) player.transform.position = anchor.transform.position;
    }

    /// <summary>
    /// The hand-over with a turn: <paramref name="player"/> faces <paramref name="yaw"/> (the way on), the camera
    /// swings round behind her, <paramref name="next"/> shows, <paramref name="controlsBack"/> (a delayed call of
    /// <paramref name="step"/>, if any) gives her controls back a second later, and the step's object goes.
    /// </summary>
    public static void TurnTowardsNext(Component step, SceneObject? player, SceneObject? next, float yaw, string? controlsBack)
    {
        if (player != null) player.transform.rotation = Poses.Yaw(yaw);
        MainCamera.Instance?.CameraRotaionWithPlayer();
        next?.SetActive(true);
        if (controlsBack != null) step.Invoke(controlsBack, 1f);
        Component.Destroy(step.gameObject, 1.2f);
    }

    /// <summary>Puts the player where <paramref name="setter"/> stands and/or turns her as it faces, as the step is authored.</summary>
    public static void SetPlace(SceneObject? player, SceneObject? setter, bool position, bool rotation)
    {
        if (player == null || setter == null) return;
        if (position) player.transform.position = setter.transform.position;
        if (rotation) player.transform.rotation = setter.transform.rotation;
    }

    /// <summary>The checkpoint's enabled trigger volume.</summary>
    public static Collider? TriggerOf(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Collider { isTrigger: true } col && col.enabled) return col;
        return null;
    }

    /// <summary>Shown, its volume armed, and its marker (its children) not yet cleared by firing.</summary>
    public static bool IsWaiting(Component c)
    {
        // Trigger reactions reach a checkpoint whether or not its component is enabled.
        if (!c.Alive) return false;
        var o = c.gameObject;
        if (!o.activeInHierarchy || TriggerOf(o) == null) return false;
        var t = o.transform;
        if (t.childCount == 0) return true;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }

    public static void SetAll(SceneObject[]? objects, bool active)
    {
        if (objects == null) return;
        foreach (var o in objects) o?.SetActive(active);
    }
}
