using Korvel.Platform;

namespace Korvel;

/// <summary>The looks of the player's boxers, the opponents and the spectators.</summary>
public static class Looks
{
    /// <summary>The player's boxer of a template id (0 to 2; others wrap).</summary>
    public static Look Player(int id) => (((id % 3) + 3) % 3) switch
    {
        // The red corner: crew cut, red shorts and gloves.
        0 => new Look { Skin = C("#e3b08a"), Hair = C("#3a2415"), HairStyle = HairStyle.Crew, Bottom = C("#c62828"), Trim = C("#ffffff"), Gloves = C("#d32f2f"), Shoes = C("#f2f2f2") },
        // The blue corner: darker skin, bald, blue and gold.
        1 => new Look { Skin = C("#8d5a3b"), Hair = C("#1a1a1a"), HairStyle = HairStyle.Bald, Bottom = C("#1e4fa3"), Trim = C("#f2c230"), Gloves = C("#2a62c9"), Shoes = C("#1e4fa3"), Bulk = 1.05f },
        // Green and white, a mohawk.
        _ => new Look { Skin = C("#f0c8a4"), Hair = C("#c8752c"), HairStyle = HairStyle.Mohawk, Bottom = C("#1f8a4c"), Trim = C("#ffffff"), Gloves = C("#26a65b"), Shoes = C("#101010"), Bulk = 0.97f },
    };

    /// <summary>The opponent of a kind: 0 the level-1 boxer, 1 the thrower, 2 the level-3 boxer.</summary>
    public static Look Opponent(int kind) => kind switch
    {
        // A heavy bruiser: black shorts with gold, shaven head and beard.
        0 => new Look { Skin = C("#d39a73"), Hair = C("#2a1a10"), HairStyle = HairStyle.Bald, Beard = true, Bottom = C("#202020"), Trim = C("#d4a017"), Gloves = C("#111111"), Shoes = C("#202020"), Bulk = 1.12f, Scale = 1.03f },
        // The thrower: street clothes, a vest and a cap, bare fists.
        1 => new Look { Skin = C("#c68c63"), Hair = C("#e0542b"), HairStyle = HairStyle.Cap, Top = Top.Vest, Shirt = C("#f4f1e8"), Bottom = C("#3d4f7a"), Trousers = true, BoxingGloves = false, Shoes = C("#b23a2a"), Bulk = 0.95f },
        // The champion: purple and silver, long hair tied back.
        _ => new Look { Skin = C("#a86b47"), Hair = C("#141414"), HairStyle = HairStyle.Long, Bottom = C("#6a1b9a"), Trim = C("#d9d9d9"), Gloves = C("#8e24aa"), Shoes = C("#d9d9d9"), Bulk = 1.08f, Scale = 1.05f },
    };

    private static readonly string[] Skins = { "#f1c9a5", "#e0ac85", "#c68c63", "#8d5a3b", "#5c3a24", "#d9a383" };
    private static readonly string[] Hairs = { "#1a1a1a", "#3a2415", "#8a5a2b", "#d8b45a", "#9e9e9e", "#6b2d1a" };
    private static readonly string[] Shirts = { "#e53935", "#1e88e5", "#fdd835", "#43a047", "#8e24aa", "#fb8c00", "#eceff1", "#00897b", "#5d4037", "#f06292" };
    private static readonly string[] Trousers = { "#263238", "#3e4a6b", "#4e342e", "#546e7a", "#1b1b1b", "#7b6a4f" };

    /// <summary>A spectator: the variant picks clothes, hair and size so that neighbours differ.</summary>
    public static Look Spectator(int variant)
    {
        uint h = (uint)variant * 2654435761u;
        int Pick(int n, int shift) => (int)((h >> shift) % (uint)n);
        return new Look
        {
            Skin = C(Skins[Pick(Skins.Length, 3)]),
            Hair = C(Hairs[Pick(Hairs.Length, 7)]),
            HairStyle = (HairStyle)Pick(5, 11),
            Shirt = C(Shirts[(variant * 3 + Pick(3, 13)) % Shirts.Length]),
            Top = Pick(2, 17) == 0 ? Top.TShirt : Top.LongSleeves,
            Bottom = C(Trousers[Pick(Trousers.Length, 19)]),
            Trousers = true,
            BoxingGloves = false,
            Shoes = C(Pick(2, 23) == 0 ? "#1b1b1b" : "#f0f0f0"),
            Scale = 0.9f + 0.05f * Pick(5, 25),
            Bulk = 0.9f + 0.08f * Pick(4, 27),
            FullFace = false,
        };
    }

    private static Color C(string hex) => Color.Hex(hex);
}
