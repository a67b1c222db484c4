using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>Whole bouts in the scene "Main" in which the player starts the fight and then never touches the screen.</summary>
public class IdlePlayerBoutTests
{
    // Level, what hits the player.
    [Theory]
    [InlineData(1, "hand")]
    [InlineData(2, "weapon")]
    [InlineData(3, "hand")]
    public void APlayerWhoDoesNothingLosesWithinTwoMinutes(int level, string hitBy)
    {
        using var trace = PlayIdleBout(level);
        var bout = Assert.Single(trace.Named("bout"));
        Assert.Equal("lose", bout.GetProperty("result").GetString());
        Assert.Equal(level, bout.GetProperty("level").GetInt32());
        Assert.InRange(bout.GetProperty("seconds").GetDouble(), 1, 120);

        int boutFrame = bout.GetProperty("frame").GetInt32();
        var hits = trace.Named("hit").Where(e => e.GetProperty("on").GetString() == "player").ToList();
        Assert.True(hits.Count >= 2, "a knock-out takes several hits");
        Assert.All(hits, h => Assert.StartsWith(hitBy, h.GetProperty("by").GetString()));
        Assert.All(hits, h => Assert.True(h.GetProperty("frame").GetInt32() <= boutFrame));
        Assert.Equal("ko", hits[^1].GetProperty("grade").GetString());
        Assert.True(hits[^1].GetProperty("hp").GetInt32() < 0);
        if (level == 2)
        {
            var throws = trace.Named("throw").Where(e => e.GetProperty("frame").GetInt32() <= boutFrame).Select(e => e.GetProperty("weapon").GetInt32()).ToList();
            Assert.True(throws.Count >= hits.Count);
            Assert.Equal(Enumerable.Range(0, throws.Count).Select(n => n % 3), throws);
        }
    }

    // Level, seed: boxers on both levels, over several random schedules of attacks.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    public void EveryBlowThatLandsOnAnIdlePlayerComesLateInItsAttack(int level, int seed)
    {
        using var trace = PlayIdleBout(level, seed);
        Assert.Single(trace.Named("bout"));

        // Each blow that reaches the player, hit or block, measured from the attack line before it.
        int attack = -1, landed = 0;
        foreach (var e in trace.Events)
        {
            string name = e.GetProperty("event").GetString()!;
            int frame = e.GetProperty("frame").GetInt32();
            if (name == "attack") attack = frame;
            else if (name is "hit" or "block" && e.GetProperty("on").GetString() == "player")
            {
                Assert.True(attack >= 0, $"a blow at frame {frame} before any attack");
                // 0.8 s to 1.1 s in: a person who sees the wind-up begin has the time to pull back.
                Assert.InRange(frame - attack, 48, 66);
                landed++;
            }
        }
        Assert.True(landed >= 7, $"{landed} blows landed; a knock-out takes seven");
    }

    /// <summary>
    /// Loads the level, presses START and runs one second of approach and at most two minutes of fight, or until the
    /// bout ends, with the finger never down; the trace of it all.
    /// </summary>
    private static TraceCapture PlayIdleBout(int level, int? seed = null)
    {
        GameReset.All();
        if (seed is int s) Rand.Seed(s);
        Global.GameStatus.level = level;
        var trace = new TraceCapture();
        GameReset.LoadMain();
        Engine.Step(1f / 60f);
        Global.GameStatus.isShowAd = false;
        World.Active!.All<UIController>()[0].OnClickStart();
        bool over = false;
        trace.OnEvent = e => over |= e.GetProperty("event").GetString() == "bout";
        for (int i = 0; i < 60 * 122 && !over; i++) Engine.Step(1f / 60f);
        return trace;
    }
}
