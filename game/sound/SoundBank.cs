using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The game's sounds, each made from tones and filtered noise when an output first loads it (nothing is read from disk).
/// Sounds of the fight follow the slow motion; the bell, the crowd's cheer and the two stingers do not.
/// </summary>
public static class SoundBank
{
    /// <summary>A glove landing: a short low thud with a slap on top.</summary>
    public static readonly SoundClip PunchLight = new("punchLight", LightPunch);

    /// <summary>A glove landing hard: deeper, longer and driven.</summary>
    public static readonly SoundClip PunchHeavy = new("punchHeavy", HeavyPunch);

    /// <summary>A blow caught on the guard: a bright double leather clack with no thud under it.</summary>
    public static readonly SoundClip Block = new("block", Blocked);

    /// <summary>A blow thrown: air cut by a glove.</summary>
    public static readonly SoundClip Swish = new("swish", Swished);

    /// <summary>A thrown object tumbling through the air.</summary>
    public static readonly SoundClip Flight = new("flight", Flying);

    /// <summary>A thrown object striking something: a hollow knock with a crack.</summary>
    public static readonly SoundClip Impact = new("impact", Struck);

    /// <summary>The ring bell rung three times.</summary>
    public static readonly SoundClip Bell = new("bell", Rung, followsTime: false);

    /// <summary>The crowd talking among itself; loops without a seam.</summary>
    public static readonly SoundClip Murmur = new("murmur", Murmuring, sampleRate: 22050);

    /// <summary>The crowd cheering, clapping and whistling.</summary>
    public static readonly SoundClip Cheer = new("cheer", Cheering, followsTime: false, sampleRate: 22050);

    /// <summary>A short rising fanfare.</summary>
    public static readonly SoundClip WinStinger = new("winStinger", Fanfare, followsTime: false);

    /// <summary>A short falling "wah-wah".</summary>
    public static readonly SoundClip LoseStinger = new("loseStinger", WahWah, followsTime: false);

    /// <summary>Every clip, for loading them all at start-up.</summary>
    public static readonly SoundClip[] All =
        { PunchLight, PunchHeavy, Block, Swish, Flight, Impact, Bell, Murmur, Cheer, WinStinger, LoseStinger };

    private static float[] LightPunch(int r)
    {
        var b = Synth.Buffer(r, 0.26f);
        Synth.Tone(b, r, 0, 0.22f, 160, 55, 0.9f, new Envelope(0.002f, 0, 0.045f));
        Synth.Noise(b, r, 0, 0.12f, 1.4f, new Envelope(0.001f, 0, 0.022f), 2200, 500, 0.7f, 11, FilterPass.Low);
        Synth.Noise(b, r, 0, 0.02f, 0.5f, new Envelope(0.0005f, 0, 0.004f), 3800, 3000, 0.8f, 12);
        Synth.Saturate(b, 1.6f);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] HeavyPunch(int r)
    {
        var b = Synth.Buffer(r, 0.5f);
        Synth.Tone(b, r, 0, 0.45f, 125, 38, 1f, new Envelope(0.003f, 0.01f, 0.085f));
        Synth.Tone(b, r, 0.004f, 0.45f, 70, 34, 0.7f, new Envelope(0.004f, 0, 0.12f));
        Synth.Noise(b, r, 0, 0.25f, 1.8f, new Envelope(0.001f, 0.004f, 0.045f), 1500, 250, 0.7f, 21, FilterPass.Low);
        Synth.Noise(b, r, 0, 0.03f, 0.6f, new Envelope(0.0005f, 0, 0.007f), 3000, 2200, 0.8f, 22);
        Synth.Saturate(b, 2.4f);
        return Synth.Normalize(b, 0.95f);
    }

    // Everything a landed blow has in its low end is left out, so that a block never sounds like a hit, however quick.
    private static float[] Blocked(int r)
    {
        var b = Synth.Buffer(r, 0.2f);
        // Glove meets glove: a hard, bright leather clack with a short hollow knock.
        Synth.Noise(b, r, 0, 0.06f, 1.5f, new Envelope(0.0003f, 0, 0.009f), 2100, 1500, 1.4f, 33);
        Synth.Tone(b, r, 0, 0.12f, 470, 440, 0.45f, new Envelope(0.0008f, 0, 0.028f), Waveform.Hollow);
        Synth.Tone(b, r, 0, 0.08f, 1150, 1120, 0.22f, new Envelope(0.0005f, 0, 0.016f));
        // The forearm behind the glove takes the rest a moment later: a second, softer pat.
        Synth.Noise(b, r, BlockSecondPat, 0.07f, 0.9f, new Envelope(0.0004f, 0, 0.012f), 1500, 1100, 1.3f, 34);
        Synth.Tone(b, r, BlockSecondPat, 0.1f, 260, 230, 0.3f, new Envelope(0.001f, 0, 0.025f));
        Synth.Filter(b, r, 200, 0.7f, FilterPass.High);
        Synth.Saturate(b, 1.4f);
        return Synth.Normalize(b, 0.9f);
    }

    /// <summary>Seconds from a block's first pat (the glove) to its second (the forearm).</summary>
    public const float BlockSecondPat = 0.03f;

    private static float[] Swished(int r)
    {
        var b = Synth.Buffer(r, 0.26f);
        Synth.Noise(b, r, 0, 0.26f, 1f, new Envelope(0.11f, 0, 0.045f), 550, 2900, 1.6f, 41);
        Synth.Noise(b, r, 0.02f, 0.22f, 0.5f, new Envelope(0.09f, 0, 0.04f), 280, 900, 1.2f, 42);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] Flying(int r)
    {
        const float length = 1.0f;
        var b = Synth.Buffer(r, length);
        var noise = new NoiseSource(51);
        var f = new StateVariableFilter();
        var env = new Envelope(0.08f, 0.35f, 0.22f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)r;
            // The object turns over about eleven times a second; the pitch falls as it passes.
            if ((i & 15) == 0) f.Set(1100 * MathF.Pow(0.45f, t / length), 2.6f, r);
            float tumble = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 11 * t);
            b[i] = f.Process(noise.Next(), FilterPass.Band) * env.At(t, length) * (0.35f + 0.65f * tumble * tumble);
        }
        Synth.Noise(b, r, 0, length, 0.25f, env, 400, 260, 0.8f, 52, FilterPass.Low);
        return Synth.Normalize(b, 0.5f);
    }

    private static float[] Struck(int r)
    {
        var b = Synth.Buffer(r, 0.5f);
        Synth.Noise(b, r, 0, 0.2f, 1.2f, new Envelope(0.0005f, 0, 0.03f), 5000, 1200, 0.7f, 61, FilterPass.Low);
        Synth.Tone(b, r, 0, 0.4f, 310, 300, 0.5f, new Envelope(0.001f, 0, 0.09f));
        Synth.Tone(b, r, 0, 0.3f, 563, 555, 0.35f, new Envelope(0.001f, 0, 0.06f));
        Synth.Tone(b, r, 0, 0.25f, 887, 880, 0.25f, new Envelope(0.001f, 0, 0.045f));
        Synth.Tone(b, r, 0, 0.2f, 1370, 1360, 0.15f, new Envelope(0.001f, 0, 0.03f));
        Synth.Tone(b, r, 0, 0.3f, 110, 60, 0.7f, new Envelope(0.002f, 0, 0.06f));
        Synth.Saturate(b, 1.3f);
        return Synth.Normalize(b, 0.9f);
    }

    // A struck bell's partials sit at inharmonic ratios and the higher ones die first.
    private static readonly float[] BellRatio = { 1f, 2.02f, 2.76f, 3.91f, 5.4f, 6.8f };
    private static readonly float[] BellAmp = { 1f, 0.55f, 0.6f, 0.3f, 0.25f, 0.12f };
    private static readonly float[] BellDecay = { 1.1f, 0.8f, 0.55f, 0.4f, 0.28f, 0.2f };

    private static float[] Rung(int r)
    {
        var b = Synth.Buffer(r, 2.3f);
        for (int strike = 0; strike < 3; strike++)
        {
            float t0 = strike * 0.3f;
            // Each strike is cut short by the next but the last.
            float length = strike == 2 ? 2.3f - t0 : 0.34f;
            for (int p = 0; p < BellRatio.Length; p++)
                Synth.Tone(b, r, t0, length, 780 * BellRatio[p], 780 * BellRatio[p], BellAmp[p], new Envelope(0.001f, 0, BellDecay[p]));
            Synth.Noise(b, r, t0, 0.02f, 0.6f, new Envelope(0.0003f, 0, 0.003f), 4500, 4500, 1f, 71 + (uint)strike, FilterPass.High);
        }
        return Synth.Normalize(b, 0.75f);
    }

    // Each voice's syllable and phrase rates are whole multiples of the loop's base rate, so they are in step at the seam.
    private static float[] Murmuring(int r)
    {
        const float loop = 6f, fade = 0.5f;
        var b = Synth.Buffer(r, loop + fade);
        var pick = new NoiseSource(81);
        for (int v = 0; v < 22; v++)
        {
            var noise = new NoiseSource(100 + (uint)v);
            var f = new StateVariableFilter();
            f.Set(320 + 800 * pick.Unit(), 3 + 3 * pick.Unit(), r);
            float syllable = (12 + (int)(18 * pick.Unit())) / loop;
            float phrase = (1 + (int)(4 * pick.Unit())) / loop;
            float p1 = 6.283f * pick.Unit(), p2 = 6.283f * pick.Unit();
            float gain = 0.5f + 0.5f * pick.Unit();
            for (int i = 0; i < b.Length; i++)
            {
                float t = i / (float)r;
                float s = MathF.Max(0, MathF.Sin(6.283f * syllable * t + p1));
                float ph = 0.5f + 0.5f * MathF.Sin(6.283f * phrase * t + p2);
                b[i] += f.Process(noise.Next(), FilterPass.Band) * gain * s * ph * ph;
            }
        }
        Synth.Noise(b, r, 0, loop + fade, 0.6f, new Envelope(0.001f, loop + fade, 1), 450, 450, 0.7f, 99, FilterPass.Low);
        // Heard from the ring, through the noise of the hall: no hiss on top.
        Synth.Filter(b, r, 1800, 0.7f, FilterPass.Low);
        return Synth.Normalize(Synth.Loopable(b, r, fade), 0.45f);
    }

    private static float[] Cheering(int r)
    {
        const float length = 4f;
        var b = Synth.Buffer(r, length);
        var pick = new NoiseSource(91);
        var roar = new Envelope(0.35f, 1.3f, 0.9f);
        for (int v = 0; v < 18; v++)
        {
            float centre = 500 + 1700 * pick.Unit();
            float start = 0.05f * pick.Unit();
            Synth.Noise(b, r, start, length - start, 0.5f + 0.5f * pick.Unit(), roar, centre, centre * (1.05f + 0.15f * pick.Unit()), 2.5f, 200 + (uint)v);
        }
        // Claps: short bright pats at scattered times.
        for (int c = 0; c < 60; c++)
        {
            float t = 0.25f + 2.6f * pick.Unit();
            Synth.Noise(b, r, t, 0.03f, 1.2f + pick.Unit(), new Envelope(0.0005f, 0, 0.006f), 1400 + 900 * pick.Unit(), 1200, 1.2f, 300 + (uint)c);
        }
        // Two whistles.
        Synth.Tone(b, r, 0.4f, 0.9f, 1900, 2700, 0.12f, new Envelope(0.05f, 0.5f, 0.15f), Waveform.Sine, 7, 0.01f);
        Synth.Tone(b, r, 1.3f, 0.7f, 2200, 2500, 0.1f, new Envelope(0.04f, 0.4f, 0.1f), Waveform.Sine, 6, 0.012f);
        Synth.Filter(b, r, 5500, 0.7f, FilterPass.Low);
        return Synth.Normalize(b, 0.8f);
    }

    // Concert pitches of the notes used.
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f;
    private const float G4 = 392f, Fs4 = 369.99f, F4 = 349.23f, E4 = 329.63f;

    private static float[] Fanfare(int r)
    {
        var b = Synth.Buffer(r, 1.7f);
        float[] notes = { C5, E5, G5, C6 };
        float[] starts = { 0, 0.11f, 0.22f, 0.36f };
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float length = last ? 1.3f : starts[i + 1] - starts[i] + 0.05f;
            var env = last ? new Envelope(0.02f, 0.55f, 0.3f) : new Envelope(0.015f, 0.05f, 0.08f);
            Synth.Tone(b, r, starts[i], length, notes[i], notes[i], 0.6f, env, Waveform.Bright, last ? 5.5f : 0, last ? 0.006f : 0);
            Synth.Tone(b, r, starts[i], length, notes[i] / 2, notes[i] / 2, 0.3f, env, Waveform.Hollow);
        }
        Synth.Filter(b, r, 4000, 0.7f, FilterPass.Low);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] WahWah(int r)
    {
        var b = Synth.Buffer(r, 2.1f);
        float[] notes = { G4, Fs4, F4, E4 };
        var note = Synth.Buffer(r, 2.1f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float start = i * 0.36f, length = last ? 1.0f : 0.36f;
            Array.Clear(note);
            Synth.Tone(note, r, 0, length, notes[i], last ? notes[i] * 0.985f : notes[i], 0.7f,
                new Envelope(0.03f, last ? 0.55f : 0.18f, last ? 0.25f : 0.1f), Waveform.Bright, last ? 4.5f : 0, last ? 0.018f : 0);
            // The mute opening and closing: a low-pass that sweeps up and back down over each note.
            var f = new StateVariableFilter();
            int s0 = (int)(start * r);
            for (int k = 0; k < note.Length && s0 + k < b.Length; k++)
            {
                float u = k / (length * r);
                if ((k & 15) == 0) f.Set(350 + 1300 * MathF.Sin(MathF.PI * Math.Clamp(u * (last ? 2.5f : 1), 0, 1)), 1.4f, r);
                b[s0 + k] += f.Process(note[k], FilterPass.Low);
            }
        }
        return Synth.Normalize(b, 0.65f);
    }
}
