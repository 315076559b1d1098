using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Moves its object under <see cref="parent"/> when it first wakes, its authored position and
/// rotation then read relative to the parent: a level's step that belongs on a shared object (the
/// getting-in checkpoint that rides on the family car) is still written in its level's file.
/// </summary>
public class ParentTo : Component
{
    public Transform? parent;

    protected override void Awake()
    {
        if (parent == null) return;
        var p = transform.localPosition;
        var r = transform.localRotation;
        transform.SetParent(parent, false);
        transform.localPosition = p;
        transform.localRotation = r;
    }
}
