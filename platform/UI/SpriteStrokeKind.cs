namespace Korvel.Platform;

/// <summary>The two strokes a drawn sprite is made of.</summary>
public enum SpriteStrokeKind
{
    /// <summary>A box with rounded corners.</summary>
    RoundedBox,

    /// <summary>A thick segment with round ends.</summary>
    Line,
}
