namespace Bellarune.Platform;

/// <summary>
/// Samples every running animator and clip player after the frame's updates, delayed calls and
/// sequences, so LateUpdate code (cameras, look-ats) sees this frame's pose.
/// </summary>
public sealed class AnimationSystem : EngineSystem, IComponentWatcher
{
    readonly List<Animator> animators = new();
    readonly List<Animation> players = new();
    readonly List<SkinnedBody> bodies = new();
    bool dirty;

    public override int Order => 100;

    public int AnimatorCount => animators.Count;

    public void Registered(Component c)
    {
        if (c is Animator a) animators.Add(a);
        else if (c is Animation p) players.Add(p);
        else if (c is SkinnedBody b) bodies.Add(b);
    }

    public void Unregistered(Component c)
    {
        if (c is Animator or Animation or SkinnedBody) dirty = true;
    }

    // Also at a scene swap, so the old scene's animators are let go of before the new scene's first frame.
    public override void SceneLoaded(Scene scene) => Compact();

    void Compact()
    {
        if (!dirty) return;
        dirty = false;
        animators.RemoveAll(static a => !a.registered);
        players.RemoveAll(static p => !p.registered);
        bodies.RemoveAll(static b => !b.registered);
    }

    public override void Update()
    {
        Compact();
        var clock = Engine.Clock;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.Alive || !a.isActiveAndEnabled) continue;
            a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
        }
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (!p.Alive || !p.isActiveAndEnabled) continue;
            p.Step(clock.deltaTime);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Alive && b.gameObject.activeInHierarchy) b.Follow();
        }
    }
}
