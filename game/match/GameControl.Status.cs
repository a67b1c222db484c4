using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    // The bars float 150 and 260 pixels above the heads on the 1080 x 1920 screen the layout is made for. Those fixed
    // pixel counts put the opponent's bar off the top of smaller screens (at 540 x 960 it lands above the picture), so
    // they scale with the layout like every other part of the UI; on the reference screen they are exactly 150 and 260.

    /// <summary>Pixels between the player's head end and its health bar.</summary>
    private static float PlayerBarRise => 150f * ImageSizeFit.ScaleFactor;

    /// <summary>Pixels between the opponent's neck and its health bar.</summary>
    private static float EnemyBarRise => 260f * ImageSizeFit.ScaleFactor;

    /// <summary>Keeps both health bars floating above the boxers' heads as the camera sees them, and shows the health.</summary>
    internal void RefreshUI()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var p = camera.WorldToScreenPoint(head.Transform.Position);
        psRect.Position = new Vector3(p.X, p.Y + PlayerBarRise, 0);
        var e = camera.WorldToScreenPoint(enemyHead.Transform.Position);
        esRect.Position = new Vector3(e.X, e.Y + EnemyBarRise, 0);
        psld.Value = Global.Player.hp;
        esld.Value = Global.Enemy.hp;
    }
}
