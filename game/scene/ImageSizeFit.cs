using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Scales its rectangle from the 1080 × 1920 layout to the real screen by the mean of the two size ratios, and sets the
/// head circle's touch radius to match (100 pixels on the reference screen).
/// </summary>
public class ImageSizeFit : Component
{
    /// <summary>The layout's scale on this screen: the mean of the width and height ratios to 1080 × 1920.</summary>
    public static float ScaleFactor => ((float)Global.GameStatus.ww / 1080f + (float)Global.GameStatus.hh / 1920f) * 0.5f;

    public override void OnCreate()
    {
        float s = ScaleFactor;
        var rect = GameObject.Need<RectTransform>();
        rect.Size = rect.Size * s;
        Global.GameStatus.circleSize = s * 100f;
    }
}
