using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The colours of the bout's screen furniture. The health colours are chosen to occur nowhere else on the stage: the ropes,
/// gloves, shorts and many shirts are red, the head circle and the start button gold, the floors yellow, teal or beige, so
/// the bars are an acid lime and a hot magenta, on near-black with a white rim.
/// </summary>
public static class UiColors
{
    /// <summary>The player's health: acid lime, #9EFF2E.</summary>
    public static readonly Color PlayerHealth = Color.Hex("#9eff2e");
    /// <summary>The chunk the player just lost: a pale lime, #EDFFC7.</summary>
    public static readonly Color PlayerHealthTrail = Color.Hex("#edffc7");
    /// <summary>The opponent's health: hot magenta, #FF4DD9.</summary>
    public static readonly Color EnemyHealth = Color.Hex("#ff4dd9");
    /// <summary>The chunk the opponent just lost: a pale pink, #FFD9F7.</summary>
    public static readonly Color EnemyHealthTrail = Color.Hex("#ffd9f7");
    /// <summary>The empty part of a bar: opaque near-black, #0F1217.</summary>
    public static readonly Color HealthBack = Color.Hex("#0f1217");
    /// <summary>The rim round every bar: white, #F5F7FF.</summary>
    public static readonly Color HealthOutline = Color.Hex("#f5f7ff");

    /// <summary>The status line's type: a soft grey-blue, #B8C0CC.</summary>
    public static readonly Color StatusText = Color.Hex("#b8c0cc");
    /// <summary>The status line's plate: a dark slate at 80 % cover (#161A22CC).</summary>
    public static readonly Color StatusPlate = new(0x16 / 255f, 0x1a / 255f, 0x22 / 255f, 0.8f);
}
