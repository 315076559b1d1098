using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// One compiled variant of the lit shader with its material, its uniform locations and the values
/// last sent to it: uniforms keep their values between draws, so only changes are sent.
/// </summary>
sealed unsafe class LitProgram : IDisposable
{
    public readonly RL.Shader shader;
    public RL.Material material;
    readonly Dictionary<string, int> locs = new();
    readonly Dictionary<string, Vector4> sent = new();
    public readonly LitVariant variant;
    /// <summary>Which of the frame's lamps were last sent (a bit each), -1 for none yet.</summary>
    public int lampsSent = -1;
    /// <summary>The drawn frame whose uniforms it last took.</summary>
    public int frame = -1;

    public LitProgram(LitVariant variant, string vertex, string fragment)
    {
        this.variant = variant;
        shader = LoadShaderFromMemory(vertex, fragment);
        shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
        shader.Locs[(int)RL.ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
        material = LoadMaterialDefault();
        material.Shader = shader;
    }

    public int Loc(string name)
    {
        if (!locs.TryGetValue(name, out int l)) locs[name] = l = GetShaderLocation(shader, name);
        return l;
    }

    bool Changed(string name, Vector4 v)
    {
        if (sent.TryGetValue(name, out var old) && old == v) return false;
        sent[name] = v;
        return true;
    }

    public void Set(string name, float v) { if (Changed(name, new Vector4(v, 0, 0, 0))) SetShaderValue(shader, Loc(name), v, RL.ShaderUniformDataType.Float); }
    public void Set(string name, int v) { if (Changed(name, new Vector4(v, 0, 0, 1))) SetShaderValue(shader, Loc(name), v, RL.ShaderUniformDataType.Int); }
    public void Set(string name, Vector2 v) { if (Changed(name, new Vector4(v, 0, 2))) SetShaderValue(shader, Loc(name), v, RL.ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { if (Changed(name, new Vector4(v, 3))) SetShaderValue(shader, Loc(name), v, RL.ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4[] v) => SetShaderValueV(shader, Loc(name), v, RL.ShaderUniformDataType.Vec4, v.Length);
    public void Set(string name, Matrix4x4 m) => SetShaderValueMatrix(shader, Loc(name), Matrix4x4.Transpose(m));

    public void Dispose() => UnloadShader(shader);
}
