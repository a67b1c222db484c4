using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>Pixels between the player's head end and its health bar.</summary>
    private const float PlayerBarRise = 150f;

    /// <summary>Pixels between the opponent's neck and its health bar.</summary>
    private const float EnemyBarRise = 260f;

    /// <summary>Keeps both health bars floating above the boxers' heads as the camera sees them, and shows the health.</summary>
    private void RefreshUI()
    {
        var camera = Camera.Main;
        var p = camera.WorldToScreenPoint(head.Transform.Position);
        psRect.Position = new Vector3(p.X, p.Y + PlayerBarRise, 0);
        var e = camera.WorldToScreenPoint(enemyHead.Transform.Position);
        esRect.Position = new Vector3(e.X, e.Y + EnemyBarRise, 0);
        psld.Value = Global.Player.hp;
        esld.Value = Global.Enemy.hp;
    }
}
