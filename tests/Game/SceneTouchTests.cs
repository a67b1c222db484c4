using System.Numerics;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>The touch handling on the scene's own rig: its wall, camera and head circle.</summary>
public class SceneTouchTests
{
    [Fact]
    public void APushUpAndToTheLeftFromTheHeadCircleArmsAJab()
    {
        var game = GameSession.Start(new GameStart { Seed = 5, Ads = AdSettings.Off });
        try
        {
            var gc = World.Active!.All<GameControl>()[0];
            Global.GameStatus.isShowAd = false;

            void Frame(bool down, Vector2 at) { Touch.Feed(down, at); game.Step(1 / 60f); }
            var nowhere = new Vector2(540, 1500);
            Frame(false, nowhere);
            Frame(true, nowhere);
            Frame(false, nowhere);
            int guard = 0;
            while (Global.GameStatus.step != 110 && guard++ < 200) Frame(false, nowhere);
            Assert.Equal(110, Global.GameStatus.step);
            // Keep the opponent's blows from interrupting the push.
            Global.Player.effectWait = 9999;
            for (int i = 0; i < 30; i++) Frame(false, nowhere);
            Assert.True(Global.Player.delayTime <= 0);

            var circle = gc.headCircleRect.Position;
            var start = new Vector2(circle.X, circle.Y);
            // The head circle sits over the player's head.
            var head = Camera.Main!.WorldToScreenPoint(gc.neck.Transform.Position);
            Assert.True(Vector2.Distance(start, new Vector2(head.X, head.Y)) < 150, $"circle {start}, head {head}");

            Frame(true, start);
            Assert.Equal(2, Global.Player.moveTarget);
            // Up to the frame the jab arms: a blow blocked after that is the opponent's business.
            int frame = 0;
            while (Global.Player.attackStatus != 1 && frame < 20)
            {
                frame++;
                Frame(true, start + new Vector2(-3 * frame, 10 * frame));
            }
            Assert.Equal(1, Global.Player.attackStatus);
            Assert.InRange(frame, 8, 14);   // a push depth of 0.25 is about 110 pixels up the screen
            Assert.Equal(1, gc.handStatus);
            Assert.Equal("jab", Global.Player.motion);
            var onWall = gc.wallHead.Transform.LocalPosition;
            Assert.True(onWall.X < 0 && onWall.Z > -0.9f, $"wall point {onWall}");
            // The handle follows the finger.
            var icon = gc.handleIcon.Position;
            Assert.True(Vector2.Distance(start + new Vector2(-3 * frame, 10 * frame), new Vector2(icon.X, icon.Y)) < 2, $"icon {icon}");

            Frame(false, start);
            Assert.Equal(999, Global.Player.moveTarget);
        }
        finally { game.Dispose(); }
    }
}
