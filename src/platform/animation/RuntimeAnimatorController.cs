namespace Bellarune.Platform;

/// <summary>A controller definition an <see cref="Animator"/> runs; swappable at run time.</summary>
public abstract class RuntimeAnimatorController : Asset
{
    /// <summary>Every clip the definition uses.</summary>
    public abstract AnimationClip[] animationClips { get; }
}
