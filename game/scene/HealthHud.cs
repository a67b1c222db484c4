using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The health display in the screen's top band: shows while the floating bars do and copies their range and value every
/// frame, so it tells the same health in a place that nothing of the fight covers. When the opponent comes close the bar
/// floating over its head rises into the band; it is then left undrawn (its place and value stay), since the display
/// says the same there and the two would lie over each other. Nothing else of the bout is touched.
/// </summary>
public class HealthHud : Component
{
    /// <summary>The display's bars and labels, shown and hidden together.</summary>
    public GameObject panel = null!;
    /// <summary>The floating bars it copies.</summary>
    public Slider playerSource = null!, enemySource = null!;
    /// <summary>Its own bars.</summary>
    public Slider player = null!, enemy = null!;
    /// <summary>The fade of the opponent's floating bar.</summary>
    public CanvasGroup enemyFloat = null!;
    /// <summary>Pixels kept clear between the display and a floating bar below it.</summary>
    public float gap = 2f;

    public override void Tick()
    {
        bool shown = playerSource.GameObject.ActiveSelf && enemySource.GameObject.ActiveSelf;
        if (panel.ActiveSelf != shown) panel.SetActive(shown);
        Copy(playerSource, player);
        Copy(enemySource, enemy);
        enemyFloat.Alpha = shown && Below(enemySource) < 0 ? 0f : 1f;
    }

    // How far a floating bar's top lies below the display's lowest edge, less the gap (negative: they would meet).
    private float Below(Slider floating)
    {
        var (min, size) = floating.GameObject.Need<RectTransform>().ScreenRect;
        float top = MathF.Max(min.Y, min.Y + size.Y);
        return MathF.Min(Bottom(player), Bottom(enemy)) - gap - top;
    }

    private static float Bottom(Slider bar)
    {
        var (m, z) = bar.GameObject.Need<RectTransform>().ScreenRect;
        return MathF.Min(m.Y, m.Y + z.Y);
    }

    private static void Copy(Slider from, Slider to)
    {
        to.MinValue = from.MinValue;
        to.MaxValue = from.MaxValue;
        to.Value = from.Value;
    }
}
