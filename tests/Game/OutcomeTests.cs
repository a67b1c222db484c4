/*
 * Plays the end of a bout frame by frame: DeadEnemy for a win, DeadPlayer for a loss, then the
 * level choice and the confetti bursts. Both sequences advance tsStep from 0 to 4 through a
 * slow-down, a hold, a speed-up and a wait for a tap, which ends in a pending scene load. RunStage
 * drives one stage and measures its length, so the stages must be run in order on the same rig.
 * Trace, Touch and the Global records are static, and the tests that capture the trace remove
 * their sink in a finally block.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class OutcomeTests
{
    private const string LastLevelText =
        "Thank you for playing!\nThis is test version.\nWe will add more stages soon.\n\n\n\n\nTap to restart.";

    /// <summary>Runs frames of an end sequence until its stage changes; returns the real seconds it took.</summary>
    private static float RunStage(FightRig rig, Action sequence, int stage)
    {
        int frames = 0;
        // The cap of 2000 frames ends a stuck stage; the returned time then falls outside the
        // range the caller checks.
        while (rig.Gc.tsStep == stage && frames < 2000)
        {
            rig.Frame(sequence);
            frames++;
            // The callers may hold a finger down during these stages, so a pending load here means
            // that the touch was taken too early.
            Assert.False(World.LoadPending, $"a tap left the sequence in stage {stage}");
        }
        // Frames are counted at the unscaled step, so slow motion does not shorten the result.
        return frames * FightRig.Dt;
    }

    /// <summary>
    /// The sink is static and goes on collecting after the test, so the caller must set it back to
    /// null in a finally block.
    /// </summary>
    private static List<string> CaptureTrace()
    {
        var lines = new List<string>();
        Trace.SetSink(lines.Add);
        return lines;
    }

    /// <summary>
    /// Matches the raw JSON text, so a space after the colon in the trace output would bring the
    /// count to 0.
    /// </summary>
    private static int Count(List<string> lines, string eventName) =>
        lines.Count(l => l.Contains($"\"event\":\"{eventName}\""));

    [Fact]
    public void AWonBoutSlowsDownHoldsSpeedsUpAndWaitsForATapAfterTheOffer()
    {
        TestEngine.Own();
        // The sequence ends by asking for a scene load, so the main scene is registered before it
        // runs.
        MainScene.Register();
        var rig = FightRig.Build();
        var trace = CaptureTrace();
        try
        {
            Global.Enemy.hp = -1;
            Global.GameStatus.isShowAd = false;
            // The finger stays down through the whole sequence: the first stages ignore it.
            Touch.SetForTest(true, true, new Vector2(500, 500));

            // The first frame does the one-time work: it switches the ragdoll, blocks further
            // contact with a wait of 9999 and hides the circles and sliders. The wall is still up
            // at this point.
            rig.Frame(rig.Gc.DeadEnemy);
            Assert.Equal(RagdollState.Dead, rig.EnemyRagdoll.State);
            Assert.Equal(9999f, Global.Enemy.effectWait);
            Assert.True(Global.Enemy.isDamage);
            Assert.False(rig.Gc.circles.ActiveSelf);
            Assert.False(rig.Gc.pSlider.ActiveSelf);
            Assert.False(rig.Gc.eSlider.ActiveSelf);
            Assert.True(rig.Wall.ActiveSelf);

            // The frame already run above belongs to this stage, hence the added step. A time
            // scale that shrinks in proportion to itself takes ln(1 / 0.2) = 1.609 s to fall from
            // 1 to 0.2.
            float slow = FightRig.Dt + RunStage(rig, rig.Gc.DeadEnemy, 0);
            Assert.InRange(slow, 1.55f, 1.65f);   // ln 5 seconds of real time
            Assert.Equal(0.2f, rig.Gc.ts);
            Assert.False(rig.Wall.ActiveSelf);
            // The stage ends on the frame that takes the scale past 0.2; the hold that follows
            // sets it to exactly 0.2.
            Assert.True(Time.TimeScale < 0.2f);

            float hold = RunStage(rig, rig.Gc.DeadEnemy, 1);
            Assert.InRange(hold, 0.98f, 1.04f);   // 0.2 s of scaled time at a fifth of the speed
            Assert.Equal(0.2f, Time.TimeScale);
            Assert.True(rig.Gc.confetti1.ActiveSelf);
            Assert.Equal("You win.", rig.Msg.Content);
            Assert.Equal(0, rig.Gc.camStep);

            float fast = RunStage(rig, rig.Gc.DeadEnemy, 2);
            // The same factor of 5 at twice the rate: ln 5 / 2 is about 0.805 s.
            Assert.InRange(fast, 0.76f, 0.86f);
            Assert.True(rig.Gc.ts >= 1);
            Assert.Equal(rig.Gc.ts, Time.TimeScale);
            Assert.Equal(1, rig.Gc.camStep);
            Assert.False(Global.Player.isCtrl);
            Assert.True(rig.Anim.GetBool("isWin"));
            Assert.Equal("ATK Right : 14 / Left : 10", rig.AtkMsg.Content);
            Assert.True(rig.Gc.popupPlay.ActiveSelf);
            // The flag was cleared at the start of the test, so the sequence itself has raised the
            // offer.
            Assert.True(Global.GameStatus.isShowAd);
            Assert.Equal("Tap to next.", rig.TtMsg.Content);

            // The offer is in front: taps do nothing.
            for (int i = 0; i < 30; i++) rig.Frame(rig.Gc.DeadEnemy);
            Assert.False(World.LoadPending);
            Assert.Equal(3, rig.Gc.tsStep);

            Global.GameStatus.isShowAd = false;
            // The finger is still down, so the first frame without the offer takes it as the tap,
            // moves from level 1 to 2 and puts the time scale back to 1.
            rig.Frame(rig.Gc.DeadEnemy);
            Assert.True(World.LoadPending);
            Assert.Equal(2, Global.GameStatus.level);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(4, rig.Gc.tsStep);
            // The sequence ran for hundreds of frames but may record the bout only once.
            Assert.Equal(1, Count(trace, "bout"));
            Assert.Contains(trace, l => l.Contains("\"event\":\"bout\"") && l.Contains("\"result\":\"win\"") && l.Contains("\"level\":1"));
        }
        finally { Trace.SetSink(null); }
    }

    [Fact]
    public void TheVictoryPoseSeatsThePlayerLowerAndTheOpponentSlidesAway()
    {
        var rig = FightRig.Build();
        Global.Enemy.hp = -1;
        // The knock-back is set only after this first frame, which is spent on the one-time switch
        // to the knocked-out state.
        rig.Frame(rig.Gc.DeadEnemy);
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 1.2f;
        rig.EnemyModel.Transform.LocalRotation = MathUtil.Euler(0, 40, 0);
        float before = rig.Apart;
        rig.Frame(rig.Gc.DeadEnemy);
        float dt = Time.DeltaTime; // the slow motion has begun
        // The power loses 4 a second before it is applied as a speed, so the distance grows by the
        // reduced power times the scaled step.
        Assert.Equal(before + (1.2f - 4 * dt) * dt, rig.Apart, 5);
        Assert.Equal(Quaternion.Identity, rig.EnemyModel.Transform.LocalRotation);
        Assert.Equal(new Vector3(0, 0.75f, 0), rig.PlayerModel.Transform.LocalPosition);

        // In the victory pose the model's seat drops from 0.75 to -0.1.
        rig.Anim.SetBool("isWin", true);
        rig.Frame(rig.Gc.DeadEnemy);
        Assert.Equal(new Vector3(0, -0.1f, 0), rig.PlayerModel.Transform.LocalPosition);
    }

    /// <summary>
    /// Below maxLevel the text offers the next level; at maxLevel the closing text appears and the
    /// level wraps to 1. In test mode the text stays empty, yet level 1 still leads to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, "Tap to next.", 2)]
    [InlineData(2, 2, false, LastLevelText, 1)]
    [InlineData(3, 3, false, LastLevelText, 1)]
    [InlineData(1, 2, true, "", 2)]
    public void TheWinTextAndTheNextLevelFollowTheLevel(int level, int maxLevel, bool isTest, string text, int next)
    {
        TestEngine.Own();
        MainScene.Register();
        var rig = FightRig.Build();
        Global.GameStatus.level = level;
        Global.GameStatus.maxLevel = maxLevel;
        Global.GameStatus.isTest = isTest;
        // Starting at the end of the speed-up lets a single frame finish stage 2 and write the
        // text, with no slow motion to sit through.
        rig.Gc.tsStep = 2;
        rig.Gc.ts = 1;
        rig.Frame(rig.Gc.DeadEnemy);
        Assert.Equal(text, rig.TtMsg.Content);

        rig.Gc.GoNextLevel();
        Assert.Equal(next, Global.GameStatus.level);
        Assert.True(World.LoadPending);
    }

    [Fact]
    public void ALostBoutTurnsMonotoneShowsTheOpponentsPoseOnceAndRestartsTheSameLevel()
    {
        TestEngine.Own();
        MainScene.Register();
        var rig = FightRig.Build();
        var trace = CaptureTrace();
        try
        {
            // The level and both attack powers get distinct values, so the checks after the
            // restart can tell that they were kept.
            Global.GameStatus.level = 2;
            Global.Player.leftAP = 12;
            Global.Player.rightAP = 17;
            Global.Player.hp = -3;
            Global.GameStatus.isShowAd = false;
            Touch.SetForTest(true, true, new Vector2(500, 500));

            rig.Frame(rig.Gc.DeadPlayer);
            Assert.Equal(RagdollState.Dead, rig.PlayerRagdoll.State);
            Assert.Equal(9999f, Global.Player.effectWait);
            Assert.True(Global.Player.isDamage);
            Assert.False(rig.Gc.circles.ActiveSelf);

            Assert.True(rig.Gc.wall.ActiveSelf);
            float slow = FightRig.Dt + RunStage(rig, rig.Gc.DeadPlayer, 0);
            Assert.InRange(slow, 1.55f, 1.65f);
            Assert.True(rig.Gc.pe.Enabled);
            Assert.False(rig.Gc.wall.ActiveSelf);

            RunStage(rig, rig.Gc.DeadPlayer, 1);
            Assert.Equal("You lose.", rig.Msg.Content);

            // Let go, so that the wait for the tap can be watched.
            Touch.SetForTest(false, false, Vector2.Zero);
            RunStage(rig, rig.Gc.DeadPlayer, 2);
            Assert.Equal("Tap to restart.", rig.TtMsg.Content);
            Assert.Equal(1, rig.Gc.camStep);

            int frames = 0;
            // The opponent's pose is due after about one second of scaled time in this stage,
            // which is why the count is multiplied by the time scale.
            while (!Global.Enemy.isWinMotion && frames < 500) { rig.Frame(rig.Gc.DeadPlayer); frames++; }
            Assert.InRange(frames * FightRig.Dt * Time.TimeScale, 0.98f, 1.04f);
            // Clearing the flag by hand and running 120 more frames shows that the pose is asked
            // for once and not again.
            Global.Enemy.isWinMotion = false;
            for (int i = 0; i < 120; i++) rig.Frame(rig.Gc.DeadPlayer);
            Assert.False(Global.Enemy.isWinMotion);
            Assert.False(World.LoadPending);

            Global.GameStatus.isShowAd = true;
            Touch.SetForTest(true, true, new Vector2(500, 500));
            // A touch while the offer is shown must not restart the bout.
            rig.Frame(rig.Gc.DeadPlayer);
            Assert.False(World.LoadPending);

            Global.GameStatus.isShowAd = false;
            // The flag is raised just before the restart to show that leaving the sequence clears
            // it.
            Global.Player.isKnockBack = true;
            rig.Frame(rig.Gc.DeadPlayer);
            Assert.True(World.LoadPending);
            Assert.Equal(4, rig.Gc.tsStep);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(Global.Player.isKnockBack);
            Assert.Equal(2, Global.GameStatus.level);
            Assert.Equal(12, Global.Player.leftAP);
            Assert.Equal(17, Global.Player.rightAP);
            Assert.Equal(1, Count(trace, "bout"));
            Assert.Contains(trace, l => l.Contains("\"result\":\"lose\"") && l.Contains("\"level\":2"));
        }
        finally { Trace.SetSink(null); }
    }

    [Fact]
    public void TheKnockedOutPlayerPlaysOutItsLastKnockBack()
    {
        var rig = FightRig.Build();
        Global.Player.hp = -1;
        Global.Player.isKnockBack = true;
        // At a loss of 4 a second a power of 0.1 lasts 0.025 s of scaled time: it survives the
        // first step and runs out in the second.
        Global.Player.knockBackPower = 0.1f;
        rig.Frame(rig.Gc.DeadPlayer);   // the first frame only switches the ragdoll
        Assert.True(Global.Player.isKnockBack);
        float before = rig.Apart;
        rig.Frame(rig.Gc.DeadPlayer);
        float dt = Time.DeltaTime;
        Assert.Equal(before + (0.1f - 4 * dt) * dt, rig.Apart, 5);
        rig.Frame(rig.Gc.DeadPlayer);
        Assert.False(Global.Player.isKnockBack);
    }

    /// <summary>
    /// ToList takes a snapshot, which the search for newly added bursts below relies on.
    /// </summary>
    private static List<GameObject> Bursts() =>
        World.Active!.Objects.Where(o => o.Name.StartsWith("Confetti", StringComparison.Ordinal) && !o.IsDestroyed).ToList();

    [Fact]
    public void ConfettiBurstsAlternateSidesWithTheirDrawsInOrder()
    {
        var rig = FightRig.Build();
        // The five draws are made here in the order CreateConfetti must make them: wait, X, Y, Z
        // and pitch. Seeding again with 11 replays them, so a changed order or an extra draw there
        // breaks the comparison.
        Rand.Seed(11);
        var first = new[] { Rand.Range(0.6f, 0.8f), Rand.Range(0.1f, 2f), Rand.Range(0.1f, 0.2f), Rand.Range(-0.8f, 0.8f), Rand.Range(-80f, -60f) };
        Rand.Seed(11);

        rig.Gc.CreateConfetti();
        var bursts = Bursts();
        Assert.Single(bursts);
        var p = rig.PlayerRoot.Transform.Position;
        Assert.True(Vector3.Distance(p + new Vector3(first[1], first[2], first[3]), bursts[0].Transform.Position) < 1e-4f);
        var expected = MathUtil.Euler(first[4], -90, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bursts[0].Transform.Rotation)) > 0.99999f);
        Assert.Equal(first[0], rig.Gc.confWait, 5);
        Assert.True(rig.Gc.isConfetti);

        // Less time than the drawn wait: no new burst.
        Time.SetDeltaForTest(0.5f);
        rig.Gc.CreateConfetti();
        Assert.Single(Bursts());

        // The longest wait that can be drawn is 0.8, so a step of 0.9 releases a burst on each
        // call.
        Time.SetDeltaForTest(0.9f);
        var xs = new List<float> { bursts[0].Transform.Position.X - p.X };
        for (int i = 0; i < 3; i++)
        {
            var before = Bursts();
            rig.Gc.CreateConfetti();
            var added = Bursts().Except(before).Single();
            xs.Add(added.Transform.Position.X - p.X);
        }
        // The X offset is drawn between 0.1 and 2 and its sign flips from burst to burst, so each
        // one lies at least 0.1 to its side.
        Assert.True(xs[0] >= 0.1f && xs[1] <= -0.1f && xs[2] >= 0.1f && xs[3] <= -0.1f, string.Join(", ", xs));
    }
}
