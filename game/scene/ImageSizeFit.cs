using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Scales its rectangle from the 1080 × 1920 layout to the real screen by the mean of the two size ratios, and sets the
/// head circle's touch radius to match (100 pixels on the reference screen).
/// </summary>
public class ImageSizeFit : Component
{
    public override void OnCreate()
    {
        float s = ((float)Global.GameStatus.ww / 1080f + (float)Global.GameStatus.hh / 1920f) * 0.5f;
        var rect = GetComponent<RectTransform>();
        rect.Size = rect.Size * s;
        Global.GameStatus.circleSize = s * 100f;
    }
}
