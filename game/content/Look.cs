using Korvel.Platform;

namespace Korvel;

/// <summary>How a character on the shared rig is dressed: colours, hair, clothes, build.</summary>
public sealed record Look
{
    public Color Skin = Color.Hex("#e0ac85");
    public Color Hair = Color.Hex("#2b1d14");
    public HairStyle HairStyle = HairStyle.Crew;
    /// <summary>Shorts (boxers) or trousers (spectators).</summary>
    public Color Bottom = Color.Hex("#c62828");
    /// <summary>Waistband and side stripe.</summary>
    public Color Trim = Color.Hex("#f5f5f5");
    /// <summary>Shirt colour; <see cref="Top"/> says what it covers.</summary>
    public Color Shirt = Color.Hex("#3b6fb6");
    public Top Top = Top.Bare;
    public Color Gloves = Color.Hex("#d32f2f");
    public bool BoxingGloves = true;
    public Color Shoes = Color.Hex("#202020");
    public bool Trousers;
    public bool Beard;
    /// <summary>Overall size (1 = about 1.65 tall).</summary>
    public float Scale = 1f;
    /// <summary>Width of the body relative to the standard build.</summary>
    public float Bulk = 1f;
    /// <summary>A face with brows and a mouth (boxers), or eyes only (spectators, seen from afar).</summary>
    public bool FullFace = true;
}

public enum HairStyle { Bald, Crew, Mohawk, Long, Cap }

public enum Top { Bare, Vest, TShirt, LongSleeves }
