using Korvel.Platform;
using static Korvel.Platform.SpriteStroke;

namespace Korvel;

/// <summary>The drag handle's two icons, drawn as strokes: an open hand and a pointing finger.</summary>
public static class HandIcons
{
    /// <summary>An open hand, fingers up, thumb out to the left.</summary>
    public static readonly IReadOnlyList<SpriteStroke> Hand = new[]
    {
        RoundedBox(0.22f, 0.06f, 0.80f, 0.56f, 0.3f),
        Line(0.30f, 0.50f, 0.28f, 0.82f, 0.12f),
        Line(0.44f, 0.52f, 0.44f, 0.92f, 0.12f),
        Line(0.58f, 0.52f, 0.60f, 0.90f, 0.12f),
        Line(0.72f, 0.48f, 0.76f, 0.78f, 0.11f),
        Line(0.26f, 0.24f, 0.10f, 0.52f, 0.13f),
    };

    /// <summary>A pointing hand: a closed fist with the index finger up.</summary>
    public static readonly IReadOnlyList<SpriteStroke> Finger = new[]
    {
        RoundedBox(0.24f, 0.04f, 0.80f, 0.52f, 0.3f),
        Line(0.36f, 0.46f, 0.36f, 0.93f, 0.14f),
        // Knuckles of the folded fingers.
        Line(0.50f, 0.50f, 0.51f, 0.58f, 0.12f),
        Line(0.63f, 0.50f, 0.64f, 0.57f, 0.12f),
        Line(0.75f, 0.46f, 0.75f, 0.52f, 0.10f),
        Line(0.26f, 0.22f, 0.14f, 0.40f, 0.13f),
    };
}
