namespace Bellarune.Platform;

/// <summary>
/// Sets parameters of the animator on its object (or the first one below it) when the scene starts (a guest seated at a table,
/// a dog lying down), or steps through a list of bools one at a time (a pose gallery).
/// </summary>
public class AnimatorPreset : Component
{
    /// <summary>Bools set true on the first frame.</summary>
    public List<string> bools = new();
    /// <summary>A state played on the first frame, if any.</summary>
    public string play = "";
    /// <summary>Bools switched on one after another, each for <see cref="period"/> seconds.</summary>
    public List<string> cycle = new();
    public float period = 2f;

    Animator? animator;
    int shown = -1;

    protected internal override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        if (animator == null) return;
        foreach (var b in bools) animator.SetBool(b, true);
        if (play.Length > 0) animator.Play(play);
    }

    protected internal override void Update()
    {
        if (animator == null || cycle.Count == 0 || period <= 0f) return;
        int i = (int)(Time.time / period) % cycle.Count;
        if (i == shown) return;
        if (shown >= 0) Set(cycle[shown], false);
        shown = i;
        Set(cycle[i], true);
    }

    void Set(string name, bool on)
    {
        if (name.StartsWith('>')) { if (on) animator!.Play(name[1..]); return; }
        if (name.Contains('=')) { var parts = name.Split('='); animator!.SetFloat(parts[0], on && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0f); return; }
        animator!.SetBool(name, on);
    }
}
