namespace Bellarune.Platform;

/// <summary>
/// A per-engine service stepped with the frame loop (physics, animation, tweens...).
/// Systems are created on first use through <see cref="Engine.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Systems with a lower order step first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>After every component's FixedUpdate of one physics step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the components' Update and the frame's delayed calls and sequences.</summary>
    public virtual void Update() { }

    /// <summary>After the components' LateUpdate.</summary>
    public virtual void LateUpdate() { }

    /// <summary>When the active scene is about to be replaced.</summary>
    public virtual void SceneUnloading(Scene scene) { }

    /// <summary>When a new scene has become live.</summary>
    public virtual void SceneLoaded(Scene scene) { }
}
