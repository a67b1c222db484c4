namespace Korvel.Platform;

/// <summary>
/// One stroke of a drawn sprite, in units of the sprite's box (0 to 1 across, y up), between (X0, Y0) and (X1, Y1): a rounded
/// box with those corners whose corner radius is <see cref="Size"/> of its shorter side, or a line whose thickness is
/// <see cref="Size"/> of the box's shorter side.
/// </summary>
public readonly record struct SpriteStroke(SpriteStrokeKind Kind, float X0, float Y0, float X1, float Y1, float Size)
{
    /// <summary>A rounded box from its lower-left to its upper-right corner.</summary>
    public static SpriteStroke RoundedBox(float x0, float y0, float x1, float y1, float radiusShare) =>
        new(SpriteStrokeKind.RoundedBox, x0, y0, x1, y1, radiusShare);

    /// <summary>A line with round ends.</summary>
    public static SpriteStroke Line(float x0, float y0, float x1, float y1, float width) =>
        new(SpriteStrokeKind.Line, x0, y0, x1, y1, width);
}
