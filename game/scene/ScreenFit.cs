using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>Sizes its rectangle to the whole screen, once, when created.</summary>
public class ScreenFit : Component
{
    public override void OnCreate()
    {
        GameObject.Need<RectTransform>().Size = new Vector2(Global.GameStatus.ww, Global.GameStatus.hh);
    }
}
