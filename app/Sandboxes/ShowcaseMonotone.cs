using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>The one-tone picture as an image effect on the camera.</summary>
public sealed class ShowcaseMonotone : ImageEffect
{
    private readonly Material material = new("Monotone") { Effect = PictureEffect.Monotone, Tint = new PColor(1f, 0.92f, 0.8f) };
    public override void OnRenderImage(ImagePass pass) => pass.Blit(material);
}
