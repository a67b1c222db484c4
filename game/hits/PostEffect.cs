using Korvel.Platform;

namespace Korvel;

/// <summary>Draws the finished picture through one material (the monotone look after a lost bout).</summary>
public class PostEffect : ImageEffect
{
    public Material monoTone;

    public override void OnRenderImage(ImagePass pass) => pass.Blit(monoTone);
}
