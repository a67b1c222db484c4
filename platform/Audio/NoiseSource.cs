namespace Korvel.Platform;

/// <summary>White noise from a seed: the same seed gives the same sound, and the game's random sequence is never touched.</summary>
public struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>The next sample, uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>The next value, uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}
