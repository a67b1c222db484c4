using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The health display in the screen's top band: shows while the floating bars do and copies their range and value every
/// frame, so it tells the same health in a place that nothing of the fight covers. It only reads the bars.
/// </summary>
public class HealthHud : Component
{
    /// <summary>The display's bars and labels, shown and hidden together.</summary>
    public GameObject panel = null!;
    /// <summary>The floating bars it copies.</summary>
    public Slider playerSource = null!, enemySource = null!;
    /// <summary>Its own bars.</summary>
    public Slider player = null!, enemy = null!;

    public override void Tick()
    {
        bool shown = playerSource.GameObject.ActiveSelf && enemySource.GameObject.ActiveSelf;
        if (panel.ActiveSelf != shown) panel.SetActive(shown);
        Copy(playerSource, player);
        Copy(enemySource, enemy);
    }

    private static void Copy(Slider from, Slider to)
    {
        to.MinValue = from.MinValue;
        to.MaxValue = from.MaxValue;
        to.Value = from.Value;
    }
}
