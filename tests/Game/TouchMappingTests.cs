using System.Numerics;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>The head circle and the wall on the scene's own rig, as the boxers move and turn about each other.</summary>
public class TouchMappingTests
{
    private static Vector2 Screen2(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 HeadMiddle(GameControl gc) => (gc.neck.Transform.Position + gc.head.Transform.Position) * 0.5f;

    [Theory]
    [InlineData(1, 1080, 1920)]
    [InlineData(2, 1080, 1920)]
    [InlineData(3, 1080, 1920)]
    [InlineData(1, 720, 1280)]
    [InlineData(2, 720, 1280)]
    [InlineData(3, 720, 1280)]
    [InlineData(1, 1440, 2560)]
    [InlineData(2, 1440, 2560)]
    [InlineData(3, 1440, 2560)]
    public void TheHeadCircleStaysOverTheBoxersHeadThroughTheFight(int level, int width, int height)
    {
        using var session = new BotSession(seed: 11 + level, AdSettings.Off, pinLevel: level, width: width, height: height);
        var distances = new List<float>();
        var spread = new List<Vector2>();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            session.Step();
            if (Global.GameStatus.step != 110 || Global.Player.isDead || Global.Enemy.isDead) continue;
            // Frames with the finger up: the circle is where a press must land to take the head.
            if (Global.Player.moveTarget != 999 || Touch.PressHeld) continue;
            var gc = World.Active!.All<GameControl>()[0];
            var head = Screen2(HeadMiddle(gc));
            var circle = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
            distances.Add(Vector2.Distance(head, circle));
            spread.Add(head);
        }
        Assert.True(distances.Count > 300, $"only {distances.Count} fight frames with the finger up");
        distances.Sort();
        float median = distances[distances.Count / 2];
        float radius = Global.GameStatus.circleSize;
        Assert.True(median < radius / 4, $"median {median:0.0} px from the head, radius {radius:0.0}");
        // The head did move about the screen, so the circle followed it rather than staying put.
        var min = spread.Aggregate(Vector2.Min);
        var max = spread.Aggregate(Vector2.Max);
        Assert.True(Vector2.Distance(min, max) > radius / 2, $"the head hardly moved: {min} to {max}");
    }

    // Degrees the line between the boxers has turned from the start (player on -z, opponent on +z).
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(-60f)]
    public void APushFromTheHeadTowardTheOpponentOnScreenMovesTheHeadAtItAndArms(float turned)
    {
        GameReset.All();
        Global.GameStatus.level = 1;
        GameReset.LoadMain();
        var gc = World.Active!.All<GameControl>()[0];
        void Frame(bool down, Vector2 at) { Touch.Feed(down, at); Engine.Step(1 / 60f); }
        var nowhere = new Vector2(540, 1500);
        Engine.Step(1 / 60f);
        Global.GameStatus.isShowAd = false;
        World.Active!.All<UIController>()[0].OnClickStart();
        for (int i = 0; i < 200 && Global.GameStatus.step != 110; i++) Frame(false, nowhere);
        Assert.Equal(110, Global.GameStatus.step);

        // Turn the pair about their midpoint and let the camera and the boxers settle.
        var player = Global.Player.body.Transform;
        var enemy = Global.Enemy.body.Transform;
        var bearing = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, turned, 0));
        player.Position = -bearing * 0.55f;
        enemy.Position = bearing * 0.55f;
        player.LookAt(enemy.Position);
        enemy.LookAt(player.Position);
        // Nothing lands on the player while it pushes.
        Global.Player.effectWait = 9999;
        for (int i = 0; i < 90; i++) Frame(false, nowhere);
        Assert.True(Global.Player.delayTime <= 0);

        var start = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
        Assert.True(Vector2.Distance(start, Screen2(HeadMiddle(gc))) < Global.GameStatus.circleSize / 4, "the circle is over the head");
        var enemyHead = World.Active!.All<GameControl>()[0].enemyHead;
        var toward = Vector2.Normalize(Screen2(enemyHead.Transform.Position + new Vector3(0, 0.15f, 0)) - start);
        var headBefore = gc.headTarget.Transform.Position;

        Frame(true, start);
        Assert.Equal(2, Global.Player.moveTarget);
        int frames = 0;
        while (Global.Player.attackStatus != 1 && frames < 24)
        {
            frames++;
            Frame(true, start + toward * (9 * frames));
        }
        Assert.Equal(1, Global.Player.attackStatus);
        Assert.True(Global.Player.isAttack, $"motion {Global.Player.motion}");

        // The head's target: the look and lean that the drag steers (the clip of the blow sways the head bone on top of it).
        var moved = gc.headTarget.Transform.Position - headBefore;
        var toOpponent = enemy.Position - player.Position;
        float angle = MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(moved.X, moved.Z)), Vector2.Normalize(new Vector2(toOpponent.X, toOpponent.Z)))) * MathUtil.Rad2Deg;
        Assert.True(angle < 20, $"the head moved {moved} ({angle:0} degrees off the opponent's bearing) after {frames} frames");
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.03f, $"the head hardly moved: {moved}");
    }
}
