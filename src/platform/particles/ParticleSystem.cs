/*
 * Simulates one particle effect on the CPU, keeping the live particles packed at the front of a
 * growing array. Play opens a cycle, Update hands the frame time to Simulate, and Simulate calls
 * Emit for new particles before it ages, moves and removes the old ones. Two flags steer this:
 * emitting lets new particles appear, while playing says a cycle is under way, and particles
 * outlive both except for the circling stars. Awake has to run before anything is emitted, because
 * it seeds the random state that Emit draws from.
 */
using System.Numerics;

namespace Bellarune.Platform;

/// <summary>The emitters the game uses; each kind sets its own motion, size and fade.</summary>
public enum ParticleEmitterKind { Pour, Splash, WaterStream, Sparkles, CirclingStars, Steam, Confetti, Smoke, Hearts }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, size, angle, spin;
    public Color color;
    /// <summary>
    /// A lifetime of zero reads as fully aged instead of dividing by zero.
    /// </summary>
    public float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

/// <summary>
/// A simple particle effect the game switches on and off. Simulated here (so it ticks in headless
/// runs too) on game time; the desktop draws the particles as soft billboards.
/// Pour and WaterStream emit along the object's forward direction (-y when it points down).
/// </summary>
public sealed class ParticleSystem : Component
{
    public ParticleEmitterKind kind = ParticleEmitterKind.Sparkles;
    public Color color = new(1f, 0.92f, 0.5f);
    /// <summary>A second colour particles are mixed towards (confetti picks from a palette instead).</summary>
    public Color color2 = new(1f, 1f, 1f);
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds one cycle of emission lasts; a non-looping system stops after it.</summary>
    public float duration = 2f;
    /// <summary>Particles per second; 0 uses the kind's default.</summary>
    public float rate;
    /// <summary>Scales the kind's particle size.</summary>
    public float sizeScale = 1f;
    /// <summary>Scales the kind's speed.</summary>
    public float speedScale = 1f;
    /// <summary>Scales how long each particle lives: a short pour stops at the glass instead of falling through the table.</summary>
    public float lifetimeScale = 1f;
    public int maxParticles = 400;
    public int seed = 7;

    /// <summary>
    /// Only the first count entries are live, and their order changes because removal moves the
    /// last one into the gap.
    /// </summary>
    Particle[] particles = new Particle[32];
    int count;
    bool playing, emitting;
    float cycleTime, emitDebt;
    uint rng;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    /// <summary>
    /// Stays false after Stop until the last particle has died.
    /// </summary>
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;

    /// <summary>Live particles (the first <see cref="particleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>
    /// The product is cut to its low 32 bits, and the lowest bit is forced on because the
    /// shift-and-xor generator would return zero forever from a zero state. Equal seeds give equal
    /// sequences.
    /// </summary>
    protected internal override void Awake() => rng = (uint)(seed * 2654435761u) | 1u;

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(this)?.particleSystems.Add(this);
        // Read on every enable, so switching the object off and on restarts the effect.
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(this)?.particleSystems.Remove(this);
        playing = emitting = false;
        // Live particles vanish at once here, whereas Stop lets them finish.
        count = 0;
    }

    /// <summary>
    /// Calling it again restarts the cycle and keeps the live particles; burst kinds add another
    /// burst. The search already covers descendants, so each child is started with false to keep it
    /// from searching again, and children already playing are left alone.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        playing = emitting = true;
        cycleTime = 0;
        if (kind is ParticleEmitterKind.Splash or ParticleEmitterKind.Confetti) Emit(BurstSize());
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                if (child != this && !child.playing) child.Play(false);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        playing = emitting = false;
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                if (child != this) child.Stop(false);
    }

    /// <summary>
    /// Leaves the flags as they are, so an emitting system fills up again on later ticks.
    /// </summary>
    public void Clear() => count = 0;

    public void Pause() => emitting = false;

    int BurstSize() => kind == ParticleEmitterKind.Confetti ? 60 : 24;

    /// <summary>
    /// Used when rate is not positive. The stars need no rate, as Simulate tops them up to five
    /// directly.
    /// </summary>
    float DefaultRate => kind switch
    {
        ParticleEmitterKind.Pour => 60,
        ParticleEmitterKind.WaterStream => 90,
        ParticleEmitterKind.Splash => 10,
        ParticleEmitterKind.Sparkles => 14,
        ParticleEmitterKind.CirclingStars => 0,
        ParticleEmitterKind.Steam => 10,
        ParticleEmitterKind.Confetti => 25,
        ParticleEmitterKind.Smoke => 8,
        ParticleEmitterKind.Hearts => 3,
        _ => 10,
    };

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        // With no time passing nothing is emitted, aged or moved.
        if (dt <= 0) return;
        if (emitting)
        {
            cycleTime += dt;
            if (kind == ParticleEmitterKind.CirclingStars)
                while (count < 5) Emit(1);
            else
            {
                // Carries the fraction of a particle between ticks, so low rates work at any frame
                // rate. At 14 per second and a tick of 0.05 s the debt is 0.7 and emits none; the
                // next tick makes it 1.4, emits one and keeps 0.4.
                emitDebt += (rate > 0 ? rate : DefaultRate) * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                if (n > 0) Emit(n);
            }
            // A loop keeps the overshoot, so 2.03 s into a 2 s cycle becomes 0.03 s. It does not
            // repeat the burst, which only Play makes.
            if (cycleTime >= duration)
            {
                if (loop) cycleTime -= duration;
                else { emitting = false; playing = false; }
            }
        }
        var origin = transform.position;
        // Vertical acceleration; the positive values make steam, smoke and hearts speed up as they
        // rise.
        float gravity = kind switch
        {
            ParticleEmitterKind.Pour or ParticleEmitterKind.WaterStream or ParticleEmitterKind.Splash => -9.8f,
            ParticleEmitterKind.Confetti => -2.5f,
            ParticleEmitterKind.Steam or ParticleEmitterKind.Smoke => 0.6f,
            ParticleEmitterKind.Hearts => 0.3f,
            _ => 0f,
        };
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            // Stars ignore their lifetime and go as soon as emission stops; the other kinds go
            // when their age reaches it.
            if (p.age >= p.lifetime && kind != ParticleEmitterKind.CirclingStars || (kind == ParticleEmitterKind.CirclingStars && !emitting))
            {
                // The last live particle fills the gap. It has not been stepped this tick, so the
                // index steps back to visit it.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            if (kind == ParticleEmitterKind.CirclingStars)
            {
                // Stars ride a ring over the object's head.
                float a = p.angle + p.age * 3f * speedScale;
                // Worked out from the object's current position, so the stars follow it. The ring
                // is centred on the transform with no height added, and each star bobs twice per
                // lap.
                p.position = origin + new Vector3(MathF.Cos(a) * 0.28f, 0.05f * MathF.Sin(a * 2), MathF.Sin(a) * 0.28f);
                continue;
            }
            p.velocity.Y += gravity * dt;
            // Drag: a tick of 0.1 s keeps 85% of the velocity. The cap at 1 stops a long tick from
            // reversing it.
            if (kind == ParticleEmitterKind.Confetti) p.velocity *= 1 - MathF.Min(1, 1.5f * dt);
            if (kind is ParticleEmitterKind.Steam or ParticleEmitterKind.Smoke) p.size += dt * 0.08f * sizeScale;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
        }
        if (!playing && count == 0) emitting = false;
    }

    /// <summary>
    /// Uses 24 bits, which a float holds exactly, so the result is at least 0 and always below 1.
    /// </summary>
    float Rand() { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; return (rng & 0xFFFFFF) / (float)0x1000000; }
    float Rand(float lo, float hi) => lo + (hi - lo) * Rand();
    /// <summary>
    /// A vector too short to normalise becomes straight up.
    /// </summary>
    Vector3 RandDir() { var v = new Vector3(Rand(-1, 1), Rand(-1, 1), Rand(-1, 1)); return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v); }

    static readonly Color[] ConfettiColors =
    [
        new(0.98f, 0.36f, 0.42f), new(1f, 0.80f, 0.25f), new(0.36f, 0.78f, 0.52f), new(0.36f, 0.62f, 0.98f), new(0.78f, 0.50f, 0.95f),
    ];

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (owner == null) return;
        var origin = transform.position;
        var fwd = transform.forward;
        var right = transform.right; var up = transform.up;
        for (int k = 0; k < n; k++)
        {
            // A limit of zero or less still allows one particle; the rest of the request is
            // dropped.
            if (count >= Math.Max(1, maxParticles)) return;
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            var p = new Particle { position = origin, color = color, angle = Rand(0, 6.283f), spin = Rand(-3, 3) };
            float s = speedScale;
            switch (kind)
            {
                case ParticleEmitterKind.Pour:
                    p.velocity = fwd * 1.2f * s + (right * Rand(-1, 1) + up * Rand(-1, 1)) * 0.04f;
                    p.lifetime = 0.6f; p.size = 0.035f; break;
                case ParticleEmitterKind.WaterStream:
                    p.velocity = fwd * 3.5f * s + RandDir() * 0.15f;
                    p.lifetime = 0.9f; p.size = 0.05f; break;
                case ParticleEmitterKind.Splash:
                    // Folding Y upward and adding 0.6 sends every drop up. The vector is not
                    // normalised again, so drops can exceed the drawn speed.
                    var d = RandDir(); d.Y = MathF.Abs(d.Y) + 0.6f;
                    p.velocity = d * Rand(0.8f, 1.8f) * s; p.lifetime = 0.6f; p.size = 0.04f; break;
                case ParticleEmitterKind.Sparkles:
                    p.position += RandDir() * Rand(0.05f, 0.45f);
                    p.velocity = Vector3.UnitY * 0.15f * s; p.lifetime = Rand(0.5f, 1.1f); p.size = 0.07f;
                    p.color = Color.Lerp(color, color2, Rand()); break;
                case ParticleEmitterKind.CirclingStars:
                    // Spaces stars by the count before this one is added: the third has count 2
                    // and sits at 2.51 radians, or 144 degrees. The huge lifetime keeps
                    // normalizedAge near zero.
                    p.angle = count * 6.283f / 5f; p.lifetime = 1e9f; p.size = 0.08f; break;
                case ParticleEmitterKind.Steam:
                    p.position += new Vector3(Rand(-0.06f, 0.06f), 0, Rand(-0.06f, 0.06f));
                    p.velocity = new Vector3(Rand(-0.05f, 0.05f), 0.25f, Rand(-0.05f, 0.05f)) * s;
                    p.lifetime = Rand(1.2f, 2f); p.size = 0.08f; p.color = color.WithAlpha(color.a * 0.5f); break;
                case ParticleEmitterKind.Smoke:
                    p.velocity = new Vector3(Rand(-0.1f, 0.1f), 0.4f, Rand(-0.1f, 0.1f)) * s;
                    p.lifetime = Rand(1.5f, 2.5f); p.size = 0.15f; p.color = color.WithAlpha(color.a * 0.6f); break;
                case ParticleEmitterKind.Confetti:
                    var c = RandDir(); c.Y = MathF.Abs(c.Y) + 1f;
                    p.velocity = c * Rand(1.5f, 3.5f) * s; p.lifetime = Rand(1.5f, 2.5f); p.size = 0.05f;
                    // Rand stays below 1, so the index stays in the palette: 0.5 times 5 colours
                    // gives 2.
                    p.color = ConfettiColors[(int)(Rand() * ConfettiColors.Length) % ConfettiColors.Length]; break;
                case ParticleEmitterKind.Hearts:
                    p.position += new Vector3(Rand(-0.2f, 0.2f), 0, Rand(-0.2f, 0.2f));
                    p.velocity = Vector3.UnitY * 0.35f * s; p.lifetime = 1.6f; p.size = 0.1f; break;
            }
            p.size *= sizeScale;
            if (kind != ParticleEmitterKind.CirclingStars) p.lifetime *= lifetimeScale;
            particles[count++] = p;
        }
    }
}
