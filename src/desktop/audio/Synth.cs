/*
 * Builds a sound by name as an array of samples. Make allocates the buffer, picks a recipe and
 * lets the helpers mix their parts into it, then limits the sum. Helpers add to what is there, so
 * parts may overlap and their order hardly matters, but the limiter must come last. They take
 * start times and durations in seconds, convert them with At and stop at the buffer's end, so a
 * clip shorter than its recipe loses its tail. Start times must not be negative. No state outlives
 * a call.
 */
namespace Bellarune.Desktop;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes: nothing is loaded from files.
/// Each clip is mono, 22,050 samples a second, as long as the platform's clip table says.
/// </summary>
static class Synth
{
    public const int Rate = 22050;

    public static float[] Make(string name, float length)
    {
        // A zero or negative length still gives one sample, so the result is never empty.
        var b = new float[Math.Max(1, (int)(length * Rate))];
        switch (name)
        {
            case "click": Blip(b, 0, 1250, 0.06f, 0.5f); Noise(b, 0, 0.01f, 0.15f, 1); break;
            case "tick": Blip(b, 0, 2100, 0.03f, 0.25f); break;
            case "success":
                float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
                // Notes start 0.14 s apart but ring for 0.45 s, so they overlap. The last starts
                // at 0.42 s and rings until 1.32 s, which is the clip length this recipe needs.
                for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.14f, notes[i], i == 3 ? 0.9f : 0.45f, 0.35f);
                Bell(b, 0.56f, 1318.5f, 0.7f, 0.15f);
                break;
            case "fail":
                Soft(b, 0, 392f, 0.3f, 0.35f);
                Soft(b, 0.3f, 311.1f, 0.55f, 0.35f);
                break;
            case "pick": Sweep(b, 0, 0.16f, 480, 980, 0.4f); break;
            case "drop": Sweep(b, 0, 0.2f, 620, 240, 0.35f); Thump(b, 0.12f, 0.4f); break;
            case "clock": Blip(b, 0, 1800, 0.025f, 0.35f); Blip(b, 0.5f, 1350, 0.025f, 0.35f); break;
            case "done": Bell(b, 0, 1318.5f, 0.8f, 0.35f); Bell(b, 0.12f, 1975.5f, 0.7f, 0.25f); break;
            case "coin": Bell(b, 0, 987.8f, 0.08f, 0.3f); Bell(b, 0.08f, 1318.5f, 0.27f, 0.3f); break;
            case "whoosh": Filtered(b, 0, 0.4f, 0.25f, 0.08f, swell: true); break;
            // Passing the clip's own length makes the noise fill it, however long it is; the
            // bubbles also space themselves to the buffer.
            case "water": Filtered(b, 0, length, 0.18f, 0.3f, swell: false); Bubbles(b, 0.12f, 11); break;
            case "pour": Filtered(b, 0, length, 0.2f, 0.22f, swell: false); Bubbles(b, 0.15f, 23); break;
            case "babycry": Voice(b, 0, 0.7f, 460, 520, 0.35f, 7); Voice(b, 0.8f, 0.75f, 500, 430, 0.35f, 7); break;
            case "coo": Voice(b, 0, 0.65f, 320, 480, 0.25f, 4, glideBack: true); break;
            // Five short bursts, 0.2 s apart, each 18 Hz lower: the first glides from 430 to 400
            // Hz, the last from 358 to 328 Hz.
            case "laugh": for (int i = 0; i < 5; i++) Voice(b, i * 0.2f, 0.14f, 430 - i * 18, 400 - i * 18, 0.3f, 0); break;
            case "chicken":
                Square(b, 0, 0.09f, 620, 0.18f); Square(b, 0.12f, 0.08f, 700, 0.18f); Square(b, 0.26f, 0.35f, 900, 0.2f, slideTo: 560);
                break;
            case "door": Creak(b, 0, 0.45f); Thump(b, 0.45f, 0.5f); break;
            case "engine": Engine(b); break;
            case "horn": Square(b, 0, 0.55f, 392, 0.14f); Square(b, 0, 0.55f, 494, 0.12f); break;
            case "footstep": Thump(b, 0, 0.35f); Noise(b, 0, 0.05f, 0.08f, 3); break;
            case "music": Music(b, [[261.6f, 329.6f, 392.0f], [220.0f, 261.6f, 329.6f], [174.6f, 220.0f, 261.6f], [196.0f, 246.9f, 293.7f]], 0.5f); break;
            case "menumusic": Music(b, [[174.6f, 220.0f, 261.6f], [261.6f, 329.6f, 392.0f], [146.8f, 174.6f, 220.0f], [233.1f, 293.7f, 349.2f]], 0.4f); break;
            // An unknown name gives a short beep, not an error.
            default: Blip(b, 0, 880, 0.1f, 0.4f); break;
        }
        // Keep everything inside full scale with a soft limit.
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * 1.1f);
        return b;
    }

    /// <summary>
    /// Seconds to a sample index, rounded down: 0.5 s is 11025.
    /// </summary>
    static int At(float t) => (int)(t * Rate);

    /// <summary>
    /// A plain sine that starts at zero, so it needs no attack ramp, and has decayed to exp(-5),
    /// under 1% of its level, when it stops.
    /// </summary>
    static void Blip(float[] b, float t0, float f, float dur, float amp)
    {
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[At(t0) + i] += MathF.Sin(2 * MathF.PI * f * t) * amp * MathF.Exp(-t / dur * 5f);
        }
    }

    static void Bell(float[] b, float t0, float f, float dur, float amp)
    {
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The attack takes 1/400 s, about 55 samples; the decay then reaches exp(-4), about
            // 2%, at the end of the note.
            float env = MathF.Min(1, t * 400) * MathF.Exp(-t / dur * 4f);
            // The third partial is at 3.01 times the pitch, not 3, so it drifts slowly against the
            // others and sounds more like metal.
            b[At(t0) + i] += (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t) + 0.1f * MathF.Sin(6.02f * MathF.PI * f * t)) * amp * env;
        }
    }

    static void Soft(float[] b, float t0, float f, float dur, float amp)
    {
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Fades in over 1/60 s and out over the last 1/12 s, holding level between them.
            float env = MathF.Min(1, t * 60) * MathF.Min(1, (dur - t) * 12);
            float s = MathF.Sin(2 * MathF.PI * f * t);
            // The sign adds a quarter-strength square wave for an edge. The peak of 1.25 times 0.8
            // is 1, so amp remains the true peak.
            b[At(t0) + i] += (s + 0.25f * MathF.Sign(s)) * amp * env * 0.8f;
        }
    }

    static void Sweep(float[] b, float t0, float dur, float f0, float f1, float amp)
    {
        double ph = 0;
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float k = i / (float)n;
            // The phase is summed step by step because the pitch changes: multiplying the current
            // pitch by the time would bend the glide away from f0 to f1.
            ph += 2 * Math.PI * (f0 + (f1 - f0) * k) / Rate;
            b[At(t0) + i] += (float)Math.Sin(ph) * amp * MathF.Sin(MathF.PI * k);
        }
    }

    /// <summary>
    /// A square wave that holds its pitch, or glides in a straight line to slideTo when that is
    /// above zero.
    /// </summary>
    static void Square(float[] b, float t0, float dur, float f, float amp, float slideTo = 0)
    {
        double ph = 0;
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float k = i / (float)n;
            float ff = slideTo > 0 ? f + (slideTo - f) * k : f;
            ph += ff / Rate;
            // Here the phase counts cycles, not radians, so its fraction tells which half of the
            // wave this is.
            float s = (ph % 1) < 0.5 ? 1f : -1f;
            b[At(t0) + i] += s * amp * MathF.Min(1, k * 30) * MathF.Min(1, (1 - k) * 10);
        }
    }

    static void Noise(float[] b, float t0, float dur, float amp, int seed)
    {
        // A fixed seed gives the same noise each time the clip is made.
        var rnd = new Random(seed);
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
            b[At(t0) + i] += (float)(rnd.NextDouble() * 2 - 1) * amp * (1 - i / (float)n);
    }

    /// <summary>Low-passed noise: water, pouring, wind.</summary>
    static void Filtered(float[] b, float t0, float dur, float amp, float cutoff, bool swell)
    {
        var rnd = new Random(5);
        float y = 0;
        int n = At(dur);
        for (int i = 0; i < n && At(t0) + i < b.Length; i++)
        {
            float k = i / (float)n;
            // A one-pole low-pass: y moves by the fraction cutoff towards each new random value. A
            // smaller cutoff is duller and also quieter, hence the factor of 3 below. It is a
            // share per sample, not a frequency in Hz.
            y += cutoff * ((float)(rnd.NextDouble() * 2 - 1) - y);
            // Swell rises and falls over the whole duration; otherwise the level is flat, with
            // fades over the first and last 2.5%.
            float env = swell ? MathF.Sin(MathF.PI * k) : MathF.Min(1, MathF.Min(k, 1 - k) * 40);
            b[At(t0) + i] += y * amp * 3f * env;
        }
    }

    static void Bubbles(float[] b, float amp, int seed)
    {
        var rnd = new Random(seed);
        // Chirps of 0.05 s start 0.06 to 0.18 s apart and stop 0.1 s before the end, so none is
        // cut off. A clip of 0.15 s or less gets none.
        for (float t = 0.05f; t < b.Length / (float)Rate - 0.1f; t += 0.06f + (float)rnd.NextDouble() * 0.12f)
            Sweep(b, t, 0.05f, 500 + (float)rnd.NextDouble() * 500, 1100 + (float)rnd.NextDouble() * 600, amp);
    }

    static void Thump(float[] b, float t0, float amp)
    {
        for (int i = 0, n = At(0.12f); i < n && At(t0) + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The phase is 90t - 300t², so the pitch heard is its slope, 90 - 600t: it falls from
            // 90 Hz to 18 Hz over the 0.12 s.
            b[At(t0) + i] += MathF.Sin(2 * MathF.PI * (90 - 300 * t) * t) * amp * MathF.Exp(-t * 30);
        }
    }

    /// <summary>A voiced sound: a buzzy source through two soft formants, with a gliding pitch and wobble.</summary>
    static void Voice(float[] b, float t0, float dur, float f0, float f1, float amp, float wobble, bool glideBack = false)
    {
        double ph = 0;
        float lp1 = 0, lp2 = 0;
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float k = i / (float)n;
            // With glideBack the pitch reaches f1 halfway and returns to f0; without it, f1 is
            // reached at the end.
            float f = glideBack ? f0 + (f1 - f0) * MathF.Sin(MathF.PI * k) : f0 + (f1 - f0) * k;
            // k * dur is the time in seconds, so wobble is in Hz and bends the pitch by up to 3%.
            // Zero leaves it steady.
            f *= 1 + 0.03f * MathF.Sin(2 * MathF.PI * wobble * k * dur);
            ph += f / Rate;
            float saw = (float)(ph % 1) * 2 - 1;
            // Two low-passes in a chain dull the sawtooth; mixing both outputs keeps some of its
            // buzz.
            lp1 += 0.35f * (saw - lp1);
            lp2 += 0.12f * (lp1 - lp2);
            float env = MathF.Min(1, k * 12) * MathF.Min(1, (1 - k) * 6);
            b[At(t0) + i] += (lp1 * 0.6f + lp2 * 0.8f) * amp * env;
        }
    }

    static void Creak(float[] b, float t0, float dur)
    {
        double ph = 0;
        for (int i = 0, n = At(dur); i < n && At(t0) + i < b.Length; i++)
        {
            float k = i / (float)n;
            ph += (180 + 160 * k) / Rate;
            float saw = (float)(ph % 1) * 2 - 1;
            // Swings the level between 0 and 1 at 28 times a second, which breaks the rising
            // sawtooth into a rattle.
            float trem = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 28 * k * dur);
            b[At(t0) + i] += saw * 0.12f * trem * MathF.Sin(MathF.PI * k);
        }
    }

    /// <summary>A low engine hum whose cycles fit the clip exactly, so it loops without a click.</summary>
    static void Engine(float[] b)
    {
        float seconds = b.Length / (float)Rate;
        // Moves 55 Hz to the nearest pitch with whole cycles in the clip: 1.25 s would hold 68.75
        // cycles, so it takes 69, at 55.2 Hz. The length comes from the buffer, so it matches the
        // real sample count.
        float f = MathF.Round(55 * seconds) / seconds;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Two whole wobbles per clip bring this back to 1 where the loop joins.
            float wob = 1 + 0.04f * MathF.Sin(2 * MathF.PI * (2 / seconds) * t);
            float s = 0;
            for (int h = 1; h <= 6; h++) s += MathF.Sin(2 * MathF.PI * f * h * t * wob) / h;
            b[i] += s * 0.22f;
        }
    }

    /// <summary>A gentle loop: soft pad chords with a plucked arpeggio over them, one chord per quarter.</summary>
    static void Music(float[] b, float[][] chords, float amp)
    {
        float seconds = b.Length / (float)Rate;
        float chordLen = seconds / chords.Length;
        int beats = 8;
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * chordLen;
            foreach (var f in chords[c])
                for (int i = 0, n = At(chordLen); i < n && At(start) + i < b.Length; i++)
                {
                    float t = i / (float)Rate, k = i / (float)n;
                    // Each chord fades over its first and last fifth, so chord changes and the
                    // loop point fall on silence.
                    float env = MathF.Min(1, k * 5) * MathF.Min(1, (1 - k) * 5);
                    b[At(start) + i] += (MathF.Sin(2 * MathF.PI * f * t) + 0.2f * MathF.Sin(4 * MathF.PI * f * t)) * 0.07f * amp * env;
                }
            for (int beat = 0; beat < beats; beat++)
            {
                var tones = chords[c];
                // For three tones the beats pick 0, 2, 1, 1, 0, 2, 2, 1, an octave up, with beats
                // 3 and 7 two octaves up.
                float f = tones[(beat * 2 + beat / 3) % tones.Length] * (beat % 4 == 3 ? 4 : 2);
                // Each pluck lasts 1.6 beats and rings into the next; the very last is cut by the
                // buffer's end.
                Bell(b, start + beat * chordLen / beats, f, chordLen / beats * 1.6f, 0.11f * amp * (beat % 2 == 0 ? 1f : 0.7f));
            }
        }
    }
}
