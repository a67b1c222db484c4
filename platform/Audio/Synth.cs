namespace Korvel.Platform;

/// <summary>Oscillator shapes for <see cref="Synth.Tone"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>The first eight harmonics at 1/n: a bright, brassy tone without the aliasing of a raw sawtooth.</summary>
    Bright,
    /// <summary>Odd harmonics at 1/n: hollow, like a reed.</summary>
    Hollow,
}

/// <summary>
/// Sound-making helpers over plain sample buffers: tones that glide, filtered noise bursts, and the finishing steps
/// (saturation, normalising, making a buffer loop without a seam). Everything is deterministic.
/// </summary>
public static class Synth
{
    /// <summary>A silent buffer of the given length.</summary>
    public static float[] Buffer(int sampleRate, float seconds) => new float[Math.Max(1, (int)(seconds * sampleRate))];

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds that glides (evenly in pitch) from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, with an optional vibrato (depth as a fraction of the pitch).
    /// </summary>
    public static void Tone(float[] buf, int rate, float start, float length, float fromHz, float toHz, float amp, Envelope env,
        Waveform wave = Waveform.Sine, float vibratoHz = 0, float vibratoDepth = 0)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)rate;
            float hz = fromHz * MathF.Pow(ratio, t / length);
            if (vibratoHz > 0) hz *= 1 + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            phase += hz / rate;
            if (phase > 1) phase -= Math.Floor(phase);
            if (s0 + i >= 0) buf[s0 + i] += amp * env.At(t, length) * Oscillate(wave, (float)phase, hz, rate);
        }
    }

    /// <summary>
    /// Adds a burst of noise through a filter whose cutoff glides from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// (evenly in pitch) over the burst.
    /// </summary>
    public static void Noise(float[] buf, int rate, float start, float length, float amp, Envelope env, float fromHz, float toHz,
        float q, uint seed, FilterPass pass = FilterPass.Band)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter();
        float ratio = toHz / fromHz;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)rate;
            // The cutoff is recomputed every 16 samples: a tangent per sample buys nothing audible.
            if ((i & 15) == 0) filter.Set(fromHz * MathF.Pow(ratio, t / length), q, rate);
            float y = filter.Process(noise.Next(), pass);
            if (s0 + i >= 0) buf[s0 + i] += amp * env.At(t, length) * y;
        }
    }

    /// <summary>Filters the whole buffer in place.</summary>
    public static void Filter(float[] buf, int rate, float hz, float q, FilterPass pass)
    {
        var f = new StateVariableFilter();
        f.Set(hz, q, rate);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i], pass);
    }

    /// <summary>Soft clipping by tanh: louder and rounder; drive 1 is gentle, 3 is hard.</summary>
    public static void Saturate(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-9f) return buf;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
        return buf;
    }

    /// <summary>
    /// A buffer that loops without a seam: the last <paramref name="crossfade"/> seconds are faded into the first ones and
    /// cut off, so the end leads straight back into the beginning.
    /// </summary>
    public static float[] Loopable(float[] buf, int rate, float crossfade)
    {
        int x = Math.Clamp((int)(crossfade * rate), 1, buf.Length / 2);
        int n = buf.Length - x;
        var loop = new float[n];
        Array.Copy(buf, loop, n);
        for (int i = 0; i < x; i++)
        {
            // Equal-power fade: the two parts are unrelated noise, so their powers add.
            float a = i / (float)x;
            loop[i] = buf[i] * MathF.Sin(a * MathF.PI / 2) + buf[n + i] * MathF.Cos(a * MathF.PI / 2);
        }
        return loop;
    }

    private static float Oscillate(Waveform wave, float phase, float hz, int rate)
    {
        float w = 2 * MathF.PI * phase;
        switch (wave)
        {
            case Waveform.Triangle:
                return 1 - 4 * MathF.Abs(phase - 0.5f);
            case Waveform.Bright:
            case Waveform.Hollow:
            {
                float sum = 0;
                int step = wave == Waveform.Hollow ? 2 : 1;
                for (int h = 1; h <= 8 * step; h += step)
                {
                    if (h * hz > rate * 0.45f) break;
                    sum += MathF.Sin(w * h) / h;
                }
                return sum * 0.6f;
            }
            default:
                return MathF.Sin(w);
        }
    }
}
