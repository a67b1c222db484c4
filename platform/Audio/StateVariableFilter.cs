namespace Korvel.Platform;

/// <summary>Which output of the state-variable filter a noise is taken from.</summary>
public enum FilterPass { Low, Band, High }

/// <summary>
/// A two-pole state-variable filter (the trapezoidal form), which stays stable while its cutoff moves from sample to
/// sample, so sweeps may change it every sample.
/// </summary>
public struct StateVariableFilter
{
    private float ic1, ic2, a1, a2, a3, k;

    /// <summary>Low-pass, band-pass and high-pass outputs of the last sample.</summary>
    public float Low, Band, High;

    /// <summary>Sets the cutoff (or centre) in Hz and the resonance q (0.5 is soft, 5 is a narrow band).</summary>
    public void Set(float hz, float q, int sampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, sampleRate * 0.45f) / sampleRate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample; read the output wanted from <see cref="Low"/>, <see cref="Band"/> or <see cref="High"/>.</summary>
    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    /// <summary>Filters one sample and returns the chosen output.</summary>
    public float Process(float x, FilterPass pass)
    {
        Process(x);
        return pass == FilterPass.Low ? Low : pass == FilterPass.Band ? Band : High;
    }
}
