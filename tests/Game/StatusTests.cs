using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class StatusTests
{
    [Fact]
    public void TheHealthBarsFloatAboveTheHeadsAndShowTheHealth()
    {
        var rig = FightRig.Build();
        // The camera looks straight along +z at both heads, so both project to the middle of the screen.
        rig.Cam.Transform.Position = new Vector3(0, 1.5f, -4);
        rig.Cam.Transform.Rotation = Quaternion.Identity;
        rig.HeadEnd.Transform.Position = new Vector3(0, 1.5f, -0.5f);
        rig.EnemyNeck.Transform.Position = new Vector3(0, 1.5f, 0.6f);
        Global.Player.hp = 85;
        Global.Enemy.hp = 40;

        rig.Gc.RefreshUI();

        float cx = Screen.Width / 2f, cy = Screen.Height / 2f;
        Assert.Equal(new Vector3(cx, cy + 150, 0), rig.Gc.psRect.Position);
        Assert.Equal(new Vector3(cx, cy + 260, 0), rig.Gc.esRect.Position);
        Assert.Equal(85f, rig.Gc.psld.Value);
        Assert.Equal(100f, rig.Gc.psld.MaxValue);
        Assert.Equal(40f, rig.Gc.esld.Value);
    }

    [Fact]
    public void TheBarsFollowTheHeadsAcrossTheScreen()
    {
        var rig = FightRig.Build();
        var camera = rig.Cam.Need<Camera>();
        rig.Gc.RefreshUI();
        var p = camera.WorldToScreenPoint(rig.HeadEnd.Transform.Position);
        var e = camera.WorldToScreenPoint(rig.EnemyNeck.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y + 150), new Vector2(rig.Gc.psRect.Position.X, rig.Gc.psRect.Position.Y)) < 1e-2f);
        Assert.True(Vector2.Distance(new Vector2(e.X, e.Y + 260), new Vector2(rig.Gc.esRect.Position.X, rig.Gc.esRect.Position.Y)) < 1e-2f);
        // The opponent stands farther off and higher on the screen than the player's head end.
        Assert.True(p.Y < e.Y + 260);
    }
}
