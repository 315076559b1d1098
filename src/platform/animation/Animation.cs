namespace Bellarune.Platform;

/// <summary>
/// The clip player for characters animated by named clips: play or cross-fade a clip, per-clip
/// speed and layer. Looping clips wrap; a clip that does not loop stops at its end and lets the
/// layers below show again.
/// </summary>
public class Animation : Component
{
    /// <summary>The clip <see cref="Play()"/> starts.</summary>
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;

    Runtime? rt;

    [Shared]
    sealed class Runtime
    {
        public Animation owner = null!;
        public readonly Dictionary<string, AnimationState> states = new();
        public readonly List<AnimationState> order = new();
        public RigBinding? rig;
        public Pose pose = new(0), layer = new(0);
        // Reused each frame: the layers playing, in order, and the joints a layer's clips hold.
        public readonly List<int> layers = new();
        public bool[] touched = [];
        public readonly List<int> touchedList = new();
    }

    Runtime R
    {
        get
        {
            if (rt == null || rt.owner != this) rt = new Runtime { owner = this };
            return rt;
        }
    }

    protected internal override void Awake() => owner?.engine?.GetSystem<AnimationSystem>();

    protected internal override void Start()
    {
        if (playAutomatically && clip != null) Play();
    }

    /// <summary>The state of a clip by name, or null when the player has no such clip.</summary>
    public AnimationState? this[string name] => State(name);

    public int GetClipCount() => R.states.Count + (clip != null && !clips.Contains(clip) ? 1 : 0);

    public void AddClip(AnimationClip c, string newName)
    {
        if (c.name != newName) throw new ArgumentException("a clip is played under its own name", nameof(newName));
        if (!clips.Contains(c)) clips.Add(c);
    }

    AnimationState? State(string name)
    {
        var r = R;
        if (r.states.TryGetValue(name, out var s)) return s;
        AnimationClip? found = clip != null && clip.name == name ? clip : null;
        foreach (var c in clips) if (c != null && c.name == name) { found = c; break; }
        if (found == null) return null;
        s = new AnimationState(found);
        r.states[name] = s;
        r.order.Add(s);
        return s;
    }

    public bool isPlaying => R.order.Any(s => s.enabled);

    public bool IsPlaying(string name) => R.states.TryGetValue(name, out var s) && s.enabled;

    public bool Play() => clip != null && Play(clip.name);

    /// <summary>Starts a clip from its beginning and stops the others on its layer.</summary>
    public bool Play(string name)
    {
        var s = State(name);
        if (s == null) { Log.Warning($"{ToString()}: no clip \"{name}\""); return false; }
        foreach (var o in R.order)
            if (o != s && o.layer == s.layer) { o.enabled = false; o.weight = o.targetWeight = 0f; }
        s.enabled = true;
        s.time = 0f;
        s.weight = s.targetWeight = 1f;
        s.fadeSpeed = 0f;
        return true;
    }

    /// <summary>Fades a clip in and the others on its layer out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = State(name);
        if (s == null) { Log.Warning($"{ToString()}: no clip \"{name}\""); return; }
        float rate = fadeLength <= 0f ? float.PositiveInfinity : 1f / fadeLength;
        foreach (var o in R.order)
            if (o != s && o.layer == s.layer && o.enabled) { o.targetWeight = 0f; o.fadeSpeed = rate; }
        if (!s.enabled || s.targetWeight < 1f)
        {
            if (!s.enabled) { s.time = 0f; s.weight = 0f; }
            s.enabled = true;
        }
        s.targetWeight = 1f;
        s.fadeSpeed = rate;
    }

    public void Stop()
    {
        foreach (var s in R.order) { s.enabled = false; s.weight = s.targetWeight = 0f; s.time = 0f; }
    }

    public void Stop(string name)
    {
        if (R.states.TryGetValue(name, out var s)) { s.enabled = false; s.weight = s.targetWeight = 0f; s.time = 0f; }
    }

    internal void Step(float dt)
    {
        var r = R;
        if (r.order.Count == 0) return;
        r.rig ??= new RigBinding(transform);
        foreach (var s in r.order)
        {
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            if (!s.clip.loop && s.time >= s.clip.length) { s.enabled = false; s.weight = s.targetWeight = 0f; continue; }
            if (s.weight != s.targetWeight)
            {
                s.weight = float.IsPositiveInfinity(s.fadeSpeed) ? s.targetWeight : Mathf.MoveTowards(s.weight, s.targetWeight, s.fadeSpeed * dt);
                if (s.weight <= 0f && s.targetWeight <= 0f) { s.enabled = false; continue; }
            }
        }
        foreach (var s in r.order) r.rig.Map(s.clip, null);
        int n = r.rig.Count;
        r.pose.Resize(n); r.layer.Resize(n);
        r.pose.Clear();
        // Layer by layer from the bottom: within a layer states share by weight, the layer covers below by its total.
        r.layers.Clear();
        foreach (var s in r.order) if (s.enabled && !r.layers.Contains(s.layer)) r.layers.Add(s.layer);
        r.layers.Sort();
        if (r.touched.Length != n) r.touched = new bool[n];
        foreach (int layer in r.layers)
        {
            float total = 0f;
            foreach (var s in r.order) if (s.enabled && s.layer == layer) total += s.weight;
            if (total <= 0f) continue;
            r.layer.CopyFrom(r.pose);
            float acc = 0f;
            r.touchedList.Clear();
            foreach (var s in r.order)
            {
                if (!s.enabled || s.layer != layer || s.weight <= 0f) continue;
                acc += s.weight;
                var map = r.rig.Map(s.clip, null);
                s.clip.Sample(s.clip.WrapTime(s.time), r.layer, map, s.weight / acc);
                foreach (int j in map) if (j >= 0 && !r.touched[j]) { r.touched[j] = true; r.touchedList.Add(j); }
            }
            float cover = MathF.Min(total, 1f);
            foreach (int j in r.touchedList) { r.pose.BlendFrom(r.layer, j, cover); r.touched[j] = false; }
        }
        // Joints no clip holds any more return to rest.
        r.rig.Write(r.pose);
    }
}
