using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>Sizes its rectangle to a full-width band a fifth of the screen high; its anchoring puts it at the top.</summary>
public class ScreenTop : Component
{
    public override void OnCreate()
    {
        GameObject.Need<RectTransform>().Size = new Vector2(Global.GameStatus.ww, Global.GameStatus.hh * 0.2f);
    }
}
