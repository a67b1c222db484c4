namespace Korvel.Platform;

/// <summary>The shape of a tone's or a noise's loudness: a rise, a hold at full, then an exponential fall.</summary>
/// <param name="Attack">Seconds from silence to full.</param>
/// <param name="Hold">Seconds held at full.</param>
/// <param name="Decay">Seconds for the fall to reach about a third (the time constant).</param>
public readonly record struct Envelope(float Attack, float Hold, float Decay)
{
    // The last few milliseconds always fade to nothing, so that a part never ends on a click.
    private const float Tail = 0.006f;

    /// <summary>The gain at t seconds into a part that lasts length seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float g;
        if (t < Attack) g = t / Attack;
        else if (t < Attack + Hold) g = 1;
        else g = MathF.Exp(-(t - Attack - Hold) / MathF.Max(Decay, 1e-4f));
        float left = length - t;
        if (left < Tail) g *= left / Tail;
        return g;
    }
}
