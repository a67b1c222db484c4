using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>Lets the main light breathe a little, so a change of intensity is seen at once.</summary>
public sealed class ShowcasePulse : Component
{
    public Light? Light;
    private float baseIntensity = -1;
    public override void Tick()
    {
        if (Light == null) return;
        if (baseIntensity < 0 || MathF.Abs(Light.Intensity - baseIntensity) > 0.2f) baseIntensity = Light.Intensity;
        Light.Intensity = baseIntensity * (1f + 0.08f * MathF.Sin((float)Time.Now * 2f));
    }
}
