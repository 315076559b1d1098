namespace Bellarune.Platform;

/// <summary>What a layer of an <see cref="Animator"/> is playing.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    /// <summary>Passes through the state: 0.5 is half way, 2.25 a quarter into the third loop.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    public AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop;
    }

    /// <summary>True for the state's name, also written "Layer.Name".</summary>
    public bool IsName(string n)
    {
        int dot = n.LastIndexOf('.');
        return n.AsSpan(dot + 1).SequenceEqual(name);
    }
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }
