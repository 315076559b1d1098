namespace Bellarune.Platform;

/// <summary>
/// Shows the listed objects one at a time, each for <see cref="period"/> seconds, the rest hidden
/// (a gallery of panels, where a screenshot after a chosen number of frames shows one of them).
/// </summary>
public class ShowInTurn : Component
{
    public List<SceneObject> items = new();
    public float period = 3f;

    int shown = -1;

    protected internal override void Update()
    {
        if (items.Count == 0 || period <= 0f) return;
        int i = (int)(Time.time / period) % items.Count;
        if (i == shown) return;
        shown = i;
        for (int k = 0; k < items.Count; k++) items[k]?.SetActive(k == i);
    }
}
