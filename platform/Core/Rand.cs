namespace Korvel.Platform;

/// <summary>The shared random generator of a run. Integer ranges exclude the upper bound; float ranges include both ends.</summary>
public static class Rand
{
    /// <summary>The generator of one run.</summary>
    internal sealed class State
    {
        public Random Generator = new(1);
        public int Seed = 1;
    }

    private static State S => EngineInstance.Current.Rand;

    /// <summary>Starts the sequence again from a seed.</summary>
    public static void Seed(int seed) { var s = S; s.Generator = new Random(seed); s.Seed = seed; }

    /// <summary>The seed last given (1 until one is), for engine parts that keep a generator of their own.</summary>
    public static int CurrentSeed => S.Seed;

    /// <summary>A whole number from min up to, not including, max (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : S.Generator.Next(min, max);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 steps over the closed interval, so both ends can come up.
        double u = S.Generator.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);
}
