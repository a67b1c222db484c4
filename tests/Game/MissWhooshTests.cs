using Korvel.Platform;
using Xunit;

namespace Korvel.Tests;

/// <summary>The streak of a missed blow: left by a blow that found nothing, never by one that landed or was blocked.</summary>
public class MissWhooshTests
{
    private static int Streaks() => World.Active!.All<MissWhoosh>().Sum(w => w.Count);
    private static int Live(string name) => World.Active!.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    [Theory]
    // Out of reach: the glove comes to the end of its travel in the air.
    [InlineData(true, "isIdle", "idle", 2.2f, "miss")]
    [InlineData(false, "isIdle", "idle", 2.2f, "miss")]
    // In reach of an open head, and into the full guard.
    [InlineData(true, "isIdle", "idle", 1.1f, "hit")]
    [InlineData(false, "isIdle", "idle", 1.1f, "hit")]
    [InlineData(true, "isGuard", "guard", 1.1f, "block")]
    [InlineData(false, "isGuard", "guard", 1.1f, "block")]
    public void OnlyABlowThatFoundNothingLeavesAStreak(bool left, string motionBool, string motion, float distance, string result)
    {
        using var f = new FightScene(1);
        f.HoldOpponent(motionBool, motion, distance);
        // The opponent's blows are out of the way: only the player's blow is looked at.
        Global.Player.effectWait = 999;
        FightScene.Frames(30);
        int before = Streaks();
        float x = left ? -0.02f : 0.02f;
        f.DragTo(x, 0.4f, 20);
        int sawStreak = 0;
        for (int i = 0; i < 8; i++)
        {
            f.Finger(x, 0.4f);
            sawStreak = Math.Max(sawStreak, Live("Whoosh"));
        }
        Assert.Equal(result == "hit" ? 1 : 0, f.Events("hit", "enemy").Count());
        Assert.Equal(result == "block" ? 1 : 0, f.Events("block", "enemy").Count());
        Assert.Equal(result == "miss" ? 1 : 0, Streaks() - before);
        Assert.Equal(result == "miss" ? 1 : 0, sawStreak);
    }
}
