using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A character's animation controller: named parameters choose the states of each layer of its
/// <see cref="runtimeAnimatorController"/>; states can also be played by name. The
/// <see cref="AnimationSystem"/> samples it after the frame's updates and poses the rig's joints.
/// </summary>
public class Animator : Component, IContentCheck
{
    RuntimeAnimatorController? _controller;
    public float speed = 1f;
    public bool applyRootMotion;
    public bool keepAnimatorStateOnDisable;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    // Run-time state, rebuilt per instance (copies of an object start fresh).
    Runtime? rt;

    [Shared]
    sealed class Runtime
    {
        public Animator owner = null!;
        public CompiledController? ctrl;
        public float[] values = Array.Empty<float>();
        public LayerState[] layers = Array.Empty<LayerState>();
        public RigBinding? rig;
        public Pose pose = new(0), scratch = new(0), from = new(0), to = new(0);
        public bool[] written = Array.Empty<bool>();
        public Footing? footing;
        public bool initialized;
        public bool needsReset;
        public HashSet<string>? warnedWithoutController;
    }

    sealed class LayerState
    {
        public int cur = -1, prev = -1;
        public float curNorm, prevNorm;
        public float fade = 1f, fadeDuration;
        public bool played;
        public int autoAtPlay = -1;
        public bool[]? mask;
        public bool[][] stateMasks = Array.Empty<bool[]>();
    }

    Runtime R
    {
        get
        {
            if (rt == null || rt.owner != this) rt = new Runtime { owner = this };
            return rt;
        }
    }

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            var r = R;
            r.ctrl = null;
            r.initialized = false;
        }
    }

    /// <summary>True once the animator runs a controller with layers.</summary>
    public bool isInitialized => Bind() != null;

    public bool hasRootMotion => applyRootMotion;
    public int layerCount => Bind()?.layers.Count ?? 0;
    public int parameterCount => Bind()?.parameters.Count ?? 0;

    public AnimatorControllerParameter[] parameters
    {
        get
        {
            var c = Bind();
            if (c == null) return Array.Empty<AnimatorControllerParameter>();
            return c.parameters.Select(p => new AnimatorControllerParameter { name = p.name, type = p.type, defaultFloat = p.def, defaultInt = (int)p.def, defaultBool = p.def != 0 }).ToArray();
        }
    }

    protected internal override void Awake() => owner?.engine?.GetSystem<AnimationSystem>();

    /// <summary>A broken controller definition (a bad condition, a missing default state) is an authoring error.</summary>
    public IEnumerable<string> CheckContent() =>
        _controller is AnimatorController ac ? ac.Validate() : Enumerable.Empty<string>();

    protected internal override void OnEnable()
    {
        var r = R;
        if (r.needsReset) { r.needsReset = false; ResetState(); }
    }

    protected internal override void OnDisable()
    {
        if (!keepAnimatorStateOnDisable) R.needsReset = true;
    }

    // ------------------------------------------------------------ parameters

    CompiledController? Bind()
    {
        var r = R;
        if (r.ctrl != null) return r.ctrl;
        if (_controller is not AnimatorController ac) return null;
        r.ctrl = ac.Compiled;
        r.values = r.ctrl.parameters.Select(p => p.def).ToArray();
        r.layers = r.ctrl.layers.Select(_ => new LayerState()).ToArray();
        r.initialized = false;
        return r.ctrl;
    }

    void ResetState()
    {
        var r = R;
        r.ctrl = null;
        r.initialized = false;
        Bind();
    }

    int Param(string name, AnimatorControllerParameterType type)
    {
        var c = Bind();
        if (c != null && c.paramIndex.TryGetValue(name, out int i))
        {
            var t = c.parameters[i].type;
            bool compatible = t == type || (type == AnimatorControllerParameterType.Bool && t == AnimatorControllerParameterType.Trigger)
                || (type == AnimatorControllerParameterType.Float && t == AnimatorControllerParameterType.Int)
                || (type == AnimatorControllerParameterType.Int && t == AnimatorControllerParameterType.Float);
            if (compatible) return i;
        }
        Warn(c, name, type);
        return -1;
    }

    void Warn(CompiledController? c, string name, AnimatorControllerParameterType type)
    {
        var set = c?.warned ?? (R.warnedWithoutController ??= new HashSet<string>());
        string key = type + ":" + name;
        if (!set.Add(key)) return;
        string where = owner == null ? "Animator" : ToString();
        Log.Warning(c == null
            ? $"{where}: no controller, {type.ToString().ToLowerInvariant()} parameter \"{name}\" ignored"
            : $"{where}: controller '{c.source.name}' has no {type.ToString().ToLowerInvariant()} parameter \"{name}\"");
    }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) R.values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool); return i >= 0 && R.values[i] != 0f; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) R.values[i] = value; }

    /// <summary>Moves the float toward <paramref name="value"/>, reaching about 63 % of the way in <paramref name="dampTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        float k = dampTime <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime);
        R.values[i] += (value - R.values[i]) * k;
    }

    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float); return i >= 0 ? R.values[i] : 0f; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) R.values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int); return i >= 0 ? (int)R.values[i] : 0; }
    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) R.values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) R.values[i] = 0f; }

    /// <summary>Whether the controller has a parameter of that name (any type); never warns.</summary>
    public bool HasParameter(string name) => Bind()?.paramIndex.ContainsKey(name) ?? false;

    // ------------------------------------------------------------ states

    /// <summary>Plays a state by name, on <paramref name="layer"/> or the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Start(stateName, layer, normalizedTime, -1f);

    /// <summary>Blends into a state over a fraction of its length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var c = Bind();
        if (c == null) { Warn(null, stateName, AnimatorControllerParameterType.Trigger); return; }
        if (!Find(c, stateName, layer, out int l, out int s)) { WarnState(c, stateName); return; }
        float len = c.layers[l].states[s].Length(R.values);
        Start(stateName, layer, normalizedTimeOffset, normalizedTransitionDuration * len);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        Start(stateName, layer, float.NegativeInfinity, fixedTransitionDuration);

    static string ShortName(string n) { int dot = n.LastIndexOf('.'); return dot >= 0 ? n[(dot + 1)..] : n; }

    static bool Find(CompiledController c, string stateName, int layer, out int l, out int s)
    {
        string n = ShortName(stateName);
        for (l = 0; l < c.layers.Count; l++)
        {
            if (layer >= 0 && l != layer) continue;
            if (c.layers[l].stateIndex.TryGetValue(n, out s)) return true;
        }
        l = s = -1;
        return false;
    }

    void WarnState(CompiledController c, string stateName)
    {
        if (!c.warned.Add("state:" + stateName)) return;
        Log.Warning($"{ToString()}: controller '{c.source.name}' has no state \"{stateName}\"");
    }

    void Start(string stateName, int layer, float normalizedTime, float fade)
    {
        var c = Bind();
        if (c == null) { Warn(null, stateName, AnimatorControllerParameterType.Trigger); return; }
        if (!Find(c, stateName, layer, out int l, out int s)) { WarnState(c, stateName); return; }
        var r = R;
        EnsureInitialized();
        var ls = r.layers[l];
        ls.played = true;
        ls.autoAtPlay = AutoState(c.layers[l]);
        if (ls.cur == s)
        {
            if (!float.IsNegativeInfinity(normalizedTime)) ls.curNorm = normalizedTime;
            else if (!c.layers[l].states[s].Loops && ls.curNorm >= 1f) ls.curNorm = 0f;
            return;
        }
        Enter(c, l, s, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime, fade);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var c = Bind();
        if (c == null || layerIndex < 0 || layerIndex >= c.layers.Count) return default;
        EnsureInitialized();
        var ls = R.layers[layerIndex];
        if (ls.cur < 0) return new AnimatorStateInfo("", 0f, 0f, speed, false);
        var st = c.layers[layerIndex].states[ls.cur];
        return new AnimatorStateInfo(st.source.name, ls.curNorm, st.Length(R.values), st.source.speed * speed, st.Loops);
    }

    /// <summary>True while a layer blends between two states.</summary>
    public bool IsInTransition(int layerIndex)
    {
        var c = Bind();
        if (c == null || layerIndex < 0 || layerIndex >= c.layers.Count) return false;
        var ls = R.layers[layerIndex];
        return ls.fade < ls.fadeDuration;
    }

    /// <summary>Puts the default states back and the parameters to their defaults.</summary>
    public void Rebind() => ResetState();

    // ------------------------------------------------------------ stepping

    int AutoState(CompiledLayer layer)
    {
        var v = R.values;
        for (int i = 0; i < layer.states.Count; i++)
        {
            var s = layer.states[i];
            if (!s.Auto) continue;
            bool all = true;
            foreach (var cond in s.conditions) if (!cond.Holds(v[cond.param])) { all = false; break; }
            if (all) return i;
        }
        return layer.defaultState;
    }

    void Enter(CompiledController c, int l, int s, float norm, float fade)
    {
        var r = R;
        var ls = r.layers[l];
        ls.prev = ls.cur; ls.prevNorm = ls.curNorm;
        ls.cur = s; ls.curNorm = norm;
        ls.fade = 0f;
        float stateFade = s >= 0 ? c.layers[l].states[s].source.fade : -1f;
        ls.fadeDuration = fade >= 0f ? fade : stateFade >= 0f ? stateFade : c.source.transition;
        if (ls.fadeDuration <= 0f) ls.fade = ls.fadeDuration = 0f;
        if (s >= 0)
            foreach (var cond in c.layers[l].states[s].conditions)
                if (c.parameters[cond.param].type == AnimatorControllerParameterType.Trigger) r.values[cond.param] = 0f;
    }

    void EnsureInitialized()
    {
        var c = Bind();
        if (c == null || R.initialized) return;
        Initialize(c);
    }

    // Apart from the check above: its lambdas capture locals, which would cost every call an allocation.
    void Initialize(CompiledController c)
    {
        var r = R;
        r.initialized = true;
        r.rig ??= new RigBinding(transform);
        for (int l = 0; l < c.layers.Count; l++)
        {
            var ls = r.layers[l];
            ls.prev = -1;
            ls.cur = AutoState(c.layers[l]);
            ls.curNorm = 0f;
            ls.fade = ls.fadeDuration = 0f;
            ls.played = false;
        }
        // Bind every joint the controller moves, and each layer's joint set.
        foreach (var clip in c.source.animationClips) r.rig.Map(clip, j => WarnJoint(c, j));
        for (int l = 0; l < c.layers.Count; l++)
        {
            var src = c.layers[l].source;
            var ls = r.layers[l];
            ls.mask = null;
            if (src.mask.Count > 0)
            {
                ls.mask = new bool[r.rig.Count];
                foreach (var name in src.mask) { int j = r.rig.Joint(name); if (j >= 0 && j < ls.mask.Length) ls.mask[j] = true; }
            }
            // Without a mask a state covers the joints its own clips move, so a one-armed pose leaves the other arm to the layers below.
            ls.stateMasks = c.layers[l].states.Select(st =>
            {
                var m = new bool[r.rig.Count];
                foreach (var clip in Clips(st))
                    foreach (int j in r.rig.Map(clip, null)) if (j >= 0 && j < m.Length) m[j] = true;
                return m;
            }).ToArray();
        }
        r.pose.Resize(r.rig.Count); r.scratch.Resize(r.rig.Count); r.from.Resize(r.rig.Count); r.to.Resize(r.rig.Count);
        r.written = new bool[r.rig.Count];
        r.footing = null;
        if (c.source.feet.Count > 0)
        {
            var feet = new List<Transform>();
            foreach (var name in c.source.feet)
            {
                int j = r.rig.Joint(name);
                if (j < 0) { WarnJoint(c, name); continue; }
                feet.Add(r.rig.joints[j]);
            }
            if (feet.Count == c.source.feet.Count) r.footing = Footing.Find(transform, feet);
        }
    }

    static IEnumerable<AnimationClip> Clips(CompiledState s)
    {
        if (s.source.motion != null) yield return s.source.motion;
        foreach (var b in s.blend) yield return b.motion!;
    }

    void WarnJoint(CompiledController c, string joint)
    {
        if (c.warned.Add("joint:" + joint + "@" + gameObject.name))
            Log.Warning($"{ToString()}: rig has no joint \"{joint}\" used by controller '{c.source.name}'");
    }

    /// <summary>Advances by <paramref name="dt"/> seconds and poses the rig. Called by the animation system.</summary>
    internal void Step(float dt)
    {
        var c = Bind();
        if (c == null) return;
        EnsureInitialized();
        var r = R;
        var rig = r.rig!;
        float d = dt * speed;
        r.pose.Clear();
        Array.Clear(r.written);
        Vector3 ground = Vector3.Zero;
        // Through a fade between two states of which one stands, kneels or hops, the lower sole goes
        // from where the first state's own pose has it to where the second's has it, never dipping in
        // between (the blend of a standing and a seated pose would sink the feet).
        bool fading = false;
        float fromLow = 0f, toLow = 0f, fadeShare = 0f;
        for (int l = 0; l < c.layers.Count; l++)
        {
            var layer = c.layers[l];
            var ls = r.layers[l];
            int auto = AutoState(layer);
            if (ls.played)
            {
                bool finished = ls.cur >= 0 && !layer.states[ls.cur].Loops && ls.curNorm >= 1f;
                if (auto != ls.autoAtPlay || finished) ls.played = false;
            }
            if (!ls.played && auto != ls.cur) Enter(c, l, auto, 0f, -1f);

            if (ls.cur >= 0) ls.curNorm += d * layer.states[ls.cur].source.speed / MathF.Max(layer.states[ls.cur].Length(r.values), 1e-4f);
            if (ls.prev >= 0) ls.prevNorm += d * layer.states[ls.prev].source.speed / MathF.Max(layer.states[ls.prev].Length(r.values), 1e-4f);
            ls.fade += d;
            float f = ls.fadeDuration <= 0f ? 1f : Math.Clamp(ls.fade / ls.fadeDuration, 0f, 1f);
            f = f * f * (3f - 2f * f);
            if (f >= 1f) ls.prev = -1;

            if (ls.cur < 0 && ls.prev < 0) { if (l == 0) Array.Fill(r.written, true); continue; }
            // The layer's own pose: the previous state blending into the current one, each over what lies below.
            Pose lp;
            float mix = 1f;
            if (ls.cur < 0)
            {
                lp = r.from; lp.CopyFrom(r.pose);
                SampleState(layer.states[ls.prev], ls.prevNorm, lp);
                mix = 1f - f;
            }
            else
            {
                lp = r.to; lp.CopyFrom(r.pose);
                SampleState(layer.states[ls.cur], ls.curNorm, lp);
                if (ls.prev >= 0)
                {
                    r.from.CopyFrom(r.pose);
                    SampleState(layer.states[ls.prev], ls.prevNorm, r.from);
                    if (l == 0 && f < 1f) fading = FadeEnds(layer.states[ls.prev], layer.states[ls.cur], ref fromLow, ref toLow);
                    for (int j = 0; j < lp.Count; j++) r.from.BlendFrom(lp, j, f);
                    lp = r.from;
                }
                else mix = f;
            }
            mix *= layer.source.weight;
            // The base layer holds every joint (rest where its clips say nothing); upper layers only what they move.
            if (l == 0)
            {
                var gc = ls.cur >= 0 ? Footed(layer.states[ls.cur]) : Vector3.Zero;
                var gp = ls.prev >= 0 ? Footed(layer.states[ls.prev]) : Vector3.Zero;
                ground = ls.prev >= 0 ? Vector3.Lerp(gp, gc, f) : gc * f;
                if (fading) { fadeShare = f; ground.Z = gp.Z + gc.Z > 0f ? 1f : 0f; }
                for (int j = 0; j < lp.Count; j++) { r.pose.BlendFrom(lp, j, mix); r.written[j] = true; }
                if (applyRootMotion && ls.cur >= 0) ApplyRootMotion(layer.states[ls.cur], d);
                continue;
            }
            bool[]? a = ls.mask ?? (ls.cur >= 0 ? ls.stateMasks[ls.cur] : null);
            bool[]? b = ls.mask == null && ls.prev >= 0 ? ls.stateMasks[ls.prev] : null;
            for (int j = 0; j < lp.Count; j++)
            {
                if (!((a != null && j < a.Length && a[j]) || (b != null && j < b.Length && b[j]))) continue;
                r.pose.BlendFrom(lp, j, mix);
                r.written[j] = true;
            }

        }
        rig.Write(r.pose, r.written);
        if (r.footing == null || ground.X + ground.Y < 1e-4f && !fading) return;
        float low = r.footing.Lowest(ground.Z > 0f);
        if (float.IsNaN(low)) return;
        r.footing.Raise(fading ? fromLow + (toLow - fromLow) * fadeShare - low : Kept(low, ground) - low);
    }

    // The lower sole of each end of a fade, each end's pose alone (in r.from and r.to) kept on or out
    // of the floor as its state keeps it; false when neither end minds the floor.
    bool FadeEnds(CompiledState from, CompiledState to, ref float fromLow, ref float toLow)
    {
        var r = R;
        var gp = Footed(from); var gc = Footed(to);
        if (r.footing == null || gp.X + gp.Y + gc.X + gc.Y <= 0f) return false;
        bool legs = gp.Z + gc.Z > 0f;
        r.rig!.Write(r.from); fromLow = Kept(r.footing.Lowest(legs), gp);
        r.rig.Write(r.to); toLow = Kept(r.footing.Lowest(legs), gc);
        return !float.IsNaN(fromLow + toLow);
    }

    // Where a state holds the lower sole found at <paramref name="low"/>: on the floor by its share of
    // standing (or kneeling), out of it besides by its share of hopping.
    static float Kept(float low, Vector3 footed) => low - low * (low < 0f ? footed.X + footed.Y : footed.X);

    // How far a state stands on its feet or its legs (x), keeps them out of the floor (y) and rests on
    // its knees or shins (z): 1 for a clip that does, its share of a blend's.
    static Vector3 Footed(AnimationClip? c) => c == null ? Vector3.Zero
        : new(c.grounded || c.onLegs ? 1f : 0f, !c.grounded && !c.onLegs && c.aboveFloor ? 1f : 0f, c.onLegs ? 1f : 0f);

    Vector3 Footed(CompiledState s)
    {
        if (s.blendParam < 0) return Footed(s.source.motion);
        if (s.blend.Length == 0) return Vector3.Zero;
        s.Pick(R.values[s.blendParam], out var a, out var b, out float f);
        return Vector3.Lerp(Footed(a.motion), Footed(b.motion), f);
    }

    void SampleState(CompiledState s, float norm, Pose into)
    {
        const float weight = 1f;
        var rig = R.rig!;
        if (s.blendParam < 0)
        {
            var clip = s.source.motion;
            if (clip == null) return;
            clip.Sample(clip.WrapTime(norm * clip.length), into, rig.Map(clip, null), weight);
            return;
        }
        if (s.blend.Length == 0) return;
        s.Pick(R.values[s.blendParam], out var a, out var b, out float f);
        var ca = a.motion!; var cb = b.motion!;
        ca.Sample(ca.WrapTime(norm * ca.length), into, rig.Map(ca, null), weight);
        if (!ReferenceEquals(a, b) && f > 0f)
        {
            var tmp = R.scratch;
            tmp.CopyFrom(into);
            cb.Sample(cb.WrapTime(norm * cb.length), tmp, rig.Map(cb, null), 1f);
            var map = rig.Map(cb, null);
            foreach (int j in map) if (j >= 0) into.BlendFrom(tmp, j, f);
        }
    }

    void ApplyRootMotion(CompiledState s, float d)
    {
        var clip = s.source.motion;
        if (s.blendParam >= 0 && s.blend.Length > 0) { s.Pick(R.values[s.blendParam], out var a, out var b, out float f); clip = f < 0.5f ? a.motion : b.motion; }
        if (clip == null) return;
        if (clip.rootVelocity != Vector3.Zero) transform.position += transform.TransformDirection(clip.rootVelocity) * d;
        if (clip.rootTurn != 0f) transform.Rotate(0f, clip.rootTurn * d, 0f);
    }
}
