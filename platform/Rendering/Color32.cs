namespace Korvel.Platform;

/// <summary>A colour of four 8-bit channels (red, green, blue, alpha).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The float colour: each channel divided by 255.</summary>
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
