using Korvel.Platform;

namespace Korvel;

/// <summary>Draws the finished picture through one material (the monotone look after a lost bout).</summary>
public class PostEffect : ImageEffect
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public Material monoTone = null!;

    public override void OnRenderImage(ImagePass pass) => pass.Blit(monoTone);
}
