namespace Bellarune.Platform;

/// <summary>One clip's playback inside an <see cref="Animation"/> clip player.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public string name => clip.name;
    public float speed = 1f;
    /// <summary>Higher layers cover lower ones.</summary>
    public int layer;
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public bool enabled;
    public float weight;
    internal float targetWeight, fadeSpeed;
    public float length => clip.length;

    public float normalizedTime
    {
        get => clip.length <= 0f ? 0f : time / clip.length;
        set => time = value * clip.length;
    }

    internal AnimationState(AnimationClip clip) { this.clip = clip; }
}
