/*
 * Plays the real scene into step 110, marks one or both boxers as dead, calls the match
 * controller's Play once by hand and compares the state after it with the state before. The flags
 * live in the shared Global records, so they must be set after the fight is reached and before
 * Play.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>What one frame of the fight step runs, by who is down: the camera it picks, the recoil and the touch handling.</summary>
public class FightFrameTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance for each data row, so every case starts from reset shared state.
    /// </summary>
    public FightFrameTests() => GameReset.All();

    private static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(Dt); }

    /// <summary>A scene two seconds into the fight, with the camera settled behind the boxers.</summary>
    private static GameControl InTheFight()
    {
        var scene = GameReset.LoadMain();
        Frames(2);
        scene.All<UIController>().Single().OnClickStart();
        // The cap of 200 frames lets a fight that never starts fail on the assert below instead of
        // hanging.
        for (int i = 0; i < 200 && Global.GameStatus.step != 110; i++) Frames(1);
        Assert.Equal(110, Global.GameStatus.step);
        Frames(120);
        return scene.All<GameControl>().Single();
    }

    [Theory]
    [InlineData(false, false, "fight")]
    [InlineData(true, false, "win")]
    [InlineData(false, true, "lose")]
    [InlineData(true, true, "win")]
    public void TheCameraFollowsWhoIsDownAndAWinComesFirst(bool enemyDead, bool playerDead, string shot)
    {
        var gc = InTheFight();
        // Positions are read before Play, so the expected look-at points rest on the pose that
        // Play starts from.
        var p = Global.Player.body.Transform.Position;
        var e = Global.Enemy.body.Transform.Position;
        var neck = gc.enemyHead.Transform.Position;
        var model = gc.playerBody.Transform.Position;
        Global.Enemy.isDead = enemyDead;
        Global.Player.isDead = playerDead;

        gc.Play();

        var expected = shot switch
        {
            "win" => neck,
            "lose" => model + new Vector3(0, 0.3f, 0),
            _ => (p + e) / 2 + new Vector3(0, 0.5f, 0),
        };
        Assert.True(Vector3.Distance(expected, gc.camRotTarget.Transform.Position) < 1e-4f,
            $"{shot} shot looks at {gc.camRotTarget.Transform.Position}, expected {expected}");
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void RecoilAndTouchRunOnlyWhileBothStandAndInTheSameFrame(bool enemyDead, bool playerDead, bool runs)
    {
        var gc = InTheFight();
        Global.Enemy.isDead = enemyDead;
        Global.Player.isDead = playerDead;
        Global.Player.delayTime = 0.3f;
        Global.Player.blockHand = "left";
        // 999 and the hand status 2 below are marker values: if Play skips recoil and touch, both
        // must come out unchanged.
        Global.Player.moveTarget = 999;
        gc.handStatus = 2;
        // Projecting the head point through the current camera puts the press on it wherever the
        // camera has settled.
        var circle = Camera.Main!.WorldToScreenPoint(gc.wallHead.Transform.Position);
        Touch.SetForTest(began: true, held: true, new Vector2(circle.X, circle.Y));

        gc.Play();

        Assert.Equal(runs ? 0.3f - Time.DeltaTime : 0.3f, Global.Player.delayTime, 5);
        Assert.Equal(runs ? 0 : 2, gc.handStatus);
        // The press on the head circle is taken in the very frame of the recoil.
        Assert.Equal(runs ? 2 : 999, Global.Player.moveTarget);
    }
}
