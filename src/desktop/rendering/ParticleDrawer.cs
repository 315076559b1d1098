/*
 * Draws live particles as quads turned to the camera, each textured with one of four small white
 * pictures and tinted by the particle's colour. The constructor hands an alpha formula per picture
 * to Make, which rasterizes and uploads it, so the GL context must exist from construction until
 * Dispose. Draw picks picture and blending by emitter kind and relies on the caller having set the
 * 3D matrices.
 */
using System.Numerics;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>Draws live particles as camera-facing quads with soft round, star or heart pictures.</summary>
sealed unsafe class ParticleDrawer : IDisposable
{
    readonly RL.Texture2D dot, star, heart, paper;

    public ParticleDrawer()
    {
        // Opaque out to a distance of about 0.55 (1 - 1/2.2), then fading to nothing at 1.
        dot = Make(64, (x, y) => { float d = MathF.Sqrt(x * x + y * y); return Math.Clamp((1 - d) * 2.2f, 0, 1); });
        star = Make(64, (x, y) =>
        {
            float a = MathF.Atan2(y, x), d = MathF.Sqrt(x * x + y * y);
            // The cosine peaks every 72 degrees, giving five points: radius 1 at angle 0, down to
            // 0.55 at 36 degrees.
            float r = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
            return Math.Clamp((r - d) * 6f, 0, 1);
        });
        heart = Make(64, (x, y) =>
        {
            // Image rows run downward, so y is negated to keep the heart upright.
            float px = x * 1.2f, py = -y * 1.2f + 0.25f;
            float f = MathF.Pow(px * px + py * py - 0.5f, 3) - px * px * py * py * py;
            return f < 0 ? 1f : 0f;
        });
        paper = Make(16, (x, y) => MathF.Abs(y) < 0.5f ? 1f : 0f);
    }

    static RL.Texture2D Make(int size, Func<float, float, float> alpha)
    {
        var img = GenImageColor(size, size, new RL.Color((byte)255, (byte)255, (byte)255, (byte)0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres over -1 to 1: at size 64 the first is -0.984, the last
                // 0.984.
                float a = alpha((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
                ImageDrawPixel(ref img, x, y, new RL.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        // Mipmapped on the CPU: the GL's mipmap pass costs about 100 ms the first time under software GL.
        ImageMipmaps(ref img);
        var t = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(t, RL.TextureFilter.Trilinear);
        return t;
    }

    public void Draw(RenderRegistry reg, Matrix4x4 view, Vector3 right, Vector3 up)
    {
        if (reg.particleSystems.Count == 0) return;
        // Vertices queued earlier must go out before the state changes below, or they would be
        // drawn with it.
        RL.Rlgl.DrawRenderBatchActive();
        // Particles write no depth, so they cannot cut holes in each other or in see-through
        // surfaces drawn later.
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var ps in reg.particleSystems)
        {
            if (!ps.Alive || ps.particleCount == 0) continue;
            var tex = ps.kind switch
            {
                ParticleEmitterKind.Sparkles or ParticleEmitterKind.CirclingStars => star,
                ParticleEmitterKind.Hearts => heart,
                ParticleEmitterKind.Confetti => paper,
                _ => dot,
            };
            bool additive = ps.kind is ParticleEmitterKind.Sparkles or ParticleEmitterKind.CirclingStars;
            if (additive) BeginBlendMode(RL.BlendMode.Additive);
            RL.Rlgl.SetTexture(tex.Id);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                float t = p.normalizedAge;
                // Fades in over the first sixth of life and out over the last 0.4: age 0.1 gives
                // 0.6, age 0.8 gives 0.5.
                float fade = ps.kind == ParticleEmitterKind.CirclingStars ? 1f : MathF.Min(1f, MathF.Min(t * 6f, (1 - t) * 2.5f));
                var c = p.color;
                byte a = (byte)Math.Clamp(c.a * fade * 255f, 0, 255);
                RL.Rlgl.Color4ub((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), a);
                float s = p.size;
                float cs = MathF.Cos(p.angle) * s, sn = MathF.Sin(p.angle) * s;
                // Turns the camera's axes by the particle's angle; size is half the quad's side.
                var r = right * cs + up * sn; var u = -right * sn + up * cs;
                if (ps.kind == ParticleEmitterKind.Confetti) u *= 0.5f;
                Vertex(p.position - r - u, 0, 1);
                Vertex(p.position + r - u, 1, 1);
                Vertex(p.position + r + u, 1, 0);
                Vertex(p.position - r + u, 0, 0);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
            // Sends this system's quads while its blend mode still holds.
            RL.Rlgl.DrawRenderBatchActive();
            if (additive) EndBlendMode();
        }
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 v, float u, float w)
        {
            RL.Rlgl.TexCoord2f(u, w);
            RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    public void Dispose()
    {
        UnloadTexture(dot); UnloadTexture(star); UnloadTexture(heart); UnloadTexture(paper);
    }
}
