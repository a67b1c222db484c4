using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>Fills the health bar up and down.</summary>
public sealed class ShowcaseBar : Component
{
    public override void Tick()
    {
        var s = GameObject.GetComponent<Slider>();
        if (s != null) s.Value = 50 + 50 * MathF.Sin((float)Time.Now * 0.7f);
    }
}
