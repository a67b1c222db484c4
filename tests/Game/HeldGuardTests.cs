using System.Numerics;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Korvel.Tests.Robust;
using Xunit;

namespace Korvel.Tests;

/// <summary>A finger held still on the screen is a guard held still, however the boxers and the camera move round.</summary>
public class HeldGuardTests
{
    /// <summary>Taps to start, takes the head on its circle in the fight, pulls it back some pixels and holds there;
    /// optionally pushes up the screen from a given frame.</summary>
    private sealed class Holder : IFingerPlayer
    {
        private readonly float pull;
        private readonly int pushFrom;
        private int frame, held, fight;
        private Vector2 at;
        public Holder(float pull, int pushFrom = int.MaxValue) { this.pull = pull; this.pushFrom = pushFrom; }

        public (bool down, Vector2 position) NextFrame()
        {
            frame++;
            if (frame == 5) return (true, new Vector2(540, 1500));
            if (Global.GameStatus.step != 110 || World.Active == null) return (false, new Vector2(540, 1500));
            // Half a second into the fight, once the head circle has come to rest over the head.
            if (++fight < 30) return (false, new Vector2(540, 1500));
            if (held == 0)
            {
                var gc = World.Active.All<GameControl>()[0];
                at = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
            }
            held++;
            if (held > 1 && held <= 6) at.Y -= pull / 5;
            if (frame >= pushFrom && frame < pushFrom + 12) at.Y += 25;
            return (true, at);
        }
    }

    [Theory]
    [InlineData(80f, 1)]
    [InlineData(100f, 2)]
    [InlineData(150f, 3)]
    public void APullBackHeldStillThroughABoutOnTheThrowerStaysAGuard(float pull, int seed)
    {
        var lines = new List<string>();
        using var session = new BotSession(seed, AdSettings.Off, pinLevel: 2, trace: lines.Add, player: () => new Holder(pull));
        Global.Player.hp = 100000;
        int guardFrames = 0, gloveFrames = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            session.Step();
            if (Global.GameStatus.step != 110 || Global.Player.moveTarget != 2) continue;
            Assert.False(Global.Player.isAttack, $"a blow started at frame {Time.FrameCount} ({Global.Player.motion})");
            Assert.NotEqual(1, Global.Player.attackStatus);
            if (Global.Player.isKnockBack) continue;
            guardFrames++;
            // The gloves stay in front of the head, toward the opponent.
            var gc = World.Active!.All<GameControl>()[0];
            var head = gc.neck.Transform.Position;
            var toward = gc.enemyHead.Transform.Position - head;
            toward.Y = 0;
            toward = Vector3.Normalize(toward);
            var gloves = (gc.lHandTarget.Transform.Position + gc.rHandTarget.Transform.Position) * 0.5f - head;
            if (Vector3.Dot(gloves, toward) > 0.1f) gloveFrames++;
        }
        Assert.True(guardFrames > 60 * 20, $"{guardFrames} frames of guard");
        Assert.True(gloveFrames >= guardFrames * 0.95, $"gloves toward the opponent in {gloveFrames} of {guardFrames} frames");
        int blocks = lines.Count(l => l.Contains("\"event\":\"block\"") && l.Contains("\"on\":\"player\""));
        Assert.True(blocks >= 8, $"{blocks} throws blocked");
        Assert.DoesNotContain(lines, l => l.Contains("\"event\":\"hit\"") && l.Contains("\"on\":\"player\""));
    }

    [Fact]
    public void APushAfterAHeldGuardStillThrows()
    {
        using var session = new BotSession(2, AdSettings.Off, pinLevel: 2, player: () => new Holder(100f, pushFrom: 60 * 12));
        Global.Player.hp = 100000;
        bool threw = false;
        for (int i = 0; i < 60 * 14 && !threw; i++)
        {
            session.Step();
            threw = Global.Player.attackStatus == 1;
        }
        Assert.True(threw, "the push from the held guard threw no blow");
    }

    // With the wall standing still, a finger that moves puts the head on the wall where the finger is, as it always has.
    [Theory]
    [InlineData(0f, -60f)]
    [InlineData(40f, 90f)]
    [InlineData(-70f, 30f)]
    public void AMovingFingerOnAStillWallPutsTheHeadUnderIt(float dx, float dy)
    {
        var f = new FightScene(1);
        using var _ = f;
        f.HoldOpponent("isGuard", "guard", 1.1f);
        FightScene.Frames(10);
        var start = f.WallScreen(0, 0);
        Touch.Feed(true, start);
        Engine.Step(FightScene.Dt);
        for (int i = 1; i <= 6; i++)
        {
            Touch.Feed(true, start + new Vector2(dx, dy) * (i / 6f));
            Engine.Step(FightScene.Dt);
        }
        var gc = f.Gc;
        var under = Camera.Main!.ScreenToWorldPoint(new Vector3(start + new Vector2(dx, dy), 10));
        var cam = gc.camDummy.Transform.Position;
        // Where the ray through the finger meets the wall's plane, in the wall's frame.
        var wt = gc.wall.Transform;
        var a = wt.InverseTransformPoint(cam);
        var b = wt.InverseTransformPoint(under);
        var hit = a + (b - a) * (a.Y / (a.Y - b.Y));
        var head = gc.wallHead.Transform.LocalPosition;
        Assert.True(Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(head.X, head.Z)) < 0.01f, $"head at {head}, finger at {hit}");
    }
}
