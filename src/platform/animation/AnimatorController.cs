using System.Globalization;

namespace Bellarune.Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter with its default.</summary>
public class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Bool;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

/// <summary>
/// A state: a clip (or a 1D blend of clips by a float), chosen on its layer when all of its
/// <see cref="when"/> conditions hold, or played by name. Conditions read "walk", "!walk",
/// "walkBlend>0.1", "speed<=2", "step==3".
/// </summary>
public class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public List<string> when = new();
    public float speed = 1f;
    /// <summary>Blend time into this state in seconds; negative uses the controller's.</summary>
    public float fade = -1f;
    /// <summary>Float parameter of a 1D blend over <see cref="blend"/>.</summary>
    public string blendParameter = "";
    public List<BlendMotion> blend = new();
}

public class BlendMotion
{
    public float threshold;
    public AnimationClip? motion;
}

/// <summary>
/// A layer of states. The first state whose conditions hold plays; otherwise <see cref="defaultState"/>
/// (empty: the layer adds nothing). Upper layers override the joints their clips move, or only
/// those in <see cref="mask"/> when it is given.
/// </summary>
public class AnimatorControllerLayer
{
    public string name = "Base";
    public float weight = 1f;
    public List<string> mask = new();
    public string defaultState = "";
    public List<AnimatorState> states = new();
}

/// <summary>A controller definition as content: parameters, layers of states, blend time.</summary>
public class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();
    /// <summary>Default blend time between states, seconds.</summary>
    public float transition = 0.2f;
    /// <summary>The rig's feet (joint names): while a clip marked grounded plays, the lower sole is kept on the floor.</summary>
    public List<string> feet = new();

    CompiledController? compiled;

    public override AnimationClip[] animationClips
    {
        get
        {
            var set = new List<AnimationClip>();
            foreach (var l in layers)
                foreach (var s in l.states)
                {
                    if (s.motion != null && !set.Contains(s.motion)) set.Add(s.motion);
                    foreach (var b in s.blend) if (b.motion != null && !set.Contains(b.motion)) set.Add(b.motion);
                }
            return set.ToArray();
        }
    }

    /// <summary>Problems in the definition (bad conditions, unknown default states); empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        try { Build(); }
        catch (InvalidDataException e) { errors.Add(e.Message); }
        return errors;
    }

    /// <summary>Drops the compiled form after the definition was edited in code.</summary>
    public void Invalidate() => compiled = null;

    internal CompiledController Compiled => compiled ??= Build();

    CompiledController Build()
    {
        var c = new CompiledController { source = this };
        foreach (var p in parameters) c.AddParameter(p.name, p.type, p);
        // Names used in conditions declare themselves: bools, or floats when compared with a number.
        foreach (var l in layers)
            foreach (var s in l.states)
            {
                foreach (var w in s.when)
                {
                    var cond = ParseCondition(w, s.name);
                    c.AddParameter(cond.name, cond.op == CondOp.True || cond.op == CondOp.False
                        ? AnimatorControllerParameterType.Bool : AnimatorControllerParameterType.Float, null);
                }
                if (s.blendParameter.Length > 0) c.AddParameter(s.blendParameter, AnimatorControllerParameterType.Float, null);
            }
        if (layers.Count == 0) throw new InvalidDataException($"AnimatorController '{name}' has no layers");
        foreach (var l in layers)
        {
            var cl = new CompiledLayer { source = l };
            foreach (var s in l.states)
            {
                if (s.name.Length == 0) throw new InvalidDataException($"AnimatorController '{name}': a state on layer '{l.name}' has no name");
                if (cl.stateIndex.ContainsKey(s.name)) throw new InvalidDataException($"AnimatorController '{name}': layer '{l.name}' has two states named \"{s.name}\"");
                var cs = new CompiledState { source = s };
                foreach (var w in s.when)
                {
                    var cond = ParseCondition(w, s.name);
                    cond.param = c.paramIndex[cond.name];
                    cs.conditions.Add(cond);
                }
                if (s.blendParameter.Length > 0)
                {
                    cs.blendParam = c.paramIndex[s.blendParameter];
                    cs.blend = s.blend.Where(b => b.motion != null).OrderBy(b => b.threshold).ToArray();
                }
                cl.stateIndex[s.name] = cl.states.Count;
                cl.states.Add(cs);
            }
            if (l.defaultState.Length > 0)
            {
                if (!cl.stateIndex.TryGetValue(l.defaultState, out cl.defaultState))
                    throw new InvalidDataException($"AnimatorController '{name}': layer '{l.name}' default state \"{l.defaultState}\" does not exist");
            }
            else cl.defaultState = -1;
            c.layers.Add(cl);
        }
        return c;
    }

    static readonly string[] Ops = { ">=", "<=", "==", "!=", ">", "<" };

    static Condition ParseCondition(string text, string state)
    {
        var s = text.Trim();
        foreach (var op in Ops)
        {
            int i = s.IndexOf(op, StringComparison.Ordinal);
            if (i <= 0) continue;
            var n = s[..i].Trim();
            var v = s[(i + op.Length)..].Trim();
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
                throw new InvalidDataException($"state \"{state}\": condition \"{text}\" compares with \"{v}\", which is not a number");
            return new Condition
            {
                name = n, value = value,
                op = op switch { ">=" => CondOp.Ge, "<=" => CondOp.Le, "==" => CondOp.Eq, "!=" => CondOp.Ne, ">" => CondOp.Gt, _ => CondOp.Lt },
            };
        }
        bool neg = s.StartsWith('!');
        var name = neg ? s[1..].Trim() : s;
        if (name.Length == 0 || name.Any(ch => char.IsWhiteSpace(ch) || "<>=!".Contains(ch)))
            throw new InvalidDataException($"state \"{state}\": condition \"{text}\" is not a parameter name or a comparison");
        return new Condition { name = name, op = neg ? CondOp.False : CondOp.True };
    }
}

enum CondOp { True, False, Gt, Lt, Ge, Le, Eq, Ne }

sealed class Condition
{
    public string name = "";
    public int param;
    public CondOp op;
    public float value;

    public bool Holds(float v) => op switch
    {
        CondOp.True => v != 0f,
        CondOp.False => v == 0f,
        CondOp.Gt => v > value,
        CondOp.Lt => v < value,
        CondOp.Ge => v >= value,
        CondOp.Le => v <= value,
        CondOp.Eq => v == value,
        _ => v != value,
    };
}

sealed class CompiledState
{
    public AnimatorState source = null!;
    public List<Condition> conditions = new();
    public int blendParam = -1;
    public BlendMotion[] blend = Array.Empty<BlendMotion>();
    public bool Auto => conditions.Count > 0;

    public float Length(float[] values)
    {
        if (blendParam < 0) return source.motion?.length ?? 1f;
        if (blend.Length == 0) return 1f;
        Pick(values[blendParam], out var a, out var b, out float f);
        return a.motion!.length * (1f - f) + b.motion!.length * f;
    }

    // Asked every frame for every layer: a plain loop, no enumerator.
    public bool Loops
    {
        get
        {
            if (blendParam < 0) return source.motion?.loop ?? false;
            foreach (var b in blend) if (b.motion!.loop) return true;
            return false;
        }
    }

    public void Pick(float v, out BlendMotion a, out BlendMotion b, out float f)
    {
        a = blend[0]; b = blend[^1]; f = 0f;
        if (v <= a.threshold) { b = a; return; }
        if (v >= b.threshold) { a = b; return; }
        for (int i = 1; i < blend.Length; i++)
            if (v <= blend[i].threshold)
            {
                a = blend[i - 1]; b = blend[i];
                float span = b.threshold - a.threshold;
                f = span <= 1e-6f ? 1f : (v - a.threshold) / span;
                return;
            }
    }
}

sealed class CompiledLayer
{
    public AnimatorControllerLayer source = null!;
    public List<CompiledState> states = new();
    public Dictionary<string, int> stateIndex = new();
    public int defaultState = -1;
}

sealed class CompiledController
{
    public AnimatorController source = null!;
    public List<(string name, AnimatorControllerParameterType type, float def)> parameters = new();
    public Dictionary<string, int> paramIndex = new();
    public List<CompiledLayer> layers = new();
    /// <summary>Names already warned about, so each unknown name is logged once per controller.</summary>
    public HashSet<string> warned = new();

    public void AddParameter(string name, AnimatorControllerParameterType type, AnimatorControllerParameter? p)
    {
        if (paramIndex.ContainsKey(name)) return;
        float def = p == null ? 0f : type switch
        {
            AnimatorControllerParameterType.Float => p.defaultFloat,
            AnimatorControllerParameterType.Int => p.defaultInt,
            AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
            _ => 0f,
        };
        paramIndex[name] = parameters.Count;
        parameters.Add((name, type, def));
    }
}
