/*
 * Pins down how the computer-driven boxers Enemy1 and Enemy3 behave: how a random draw becomes an
 * action code, how long an action lasts, when its attack window is open, and what a knock-back, a
 * change of distance or the win flag does to it. Tests either call one action method again and
 * again with a hand-set frame time, or place the player at a distance and let Step run the whole
 * controller. State travels through the static Global, Rand and Time, so each test builds its ring
 * first and sets its values afterwards.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.Game.OpponentFixture;

namespace Korvel.Tests.Game;

public class BoxerOpponentTests
{
    private static readonly Vector3 EnemyStart = new(0, 0, 0.55f);

    /// <summary>
    /// Builds the ring before the boxer, so each call starts a case from a new scene. Choose level3
    /// when a test needs side steps, since only that boxer draws codes 5 and 6.
    /// </summary>
    private static BoxerOpponent NewBoxer(bool level3)
    {
        NewRing();
        return level3 ? Opponent<Enemy3>(EnemyStart) : Opponent<Enemy1>(EnemyStart);
    }

    // r, code drawn by Enemy1, code drawn by Enemy3 (2 = idle, which turns to 1 = guard when already idle).
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(7, 1, 1)]
    [InlineData(8, 1, 2)]
    [InlineData(9, 1, 2)]
    [InlineData(10, 2, 3)]
    [InlineData(14, 2, 3)]
    [InlineData(15, 3, 3)]
    [InlineData(39, 3, 3)]
    [InlineData(40, 3, 4)]
    [InlineData(59, 3, 4)]
    [InlineData(60, 4, 4)]
    [InlineData(69, 4, 4)]
    [InlineData(70, 4, 5)]
    [InlineData(84, 4, 5)]
    [InlineData(85, 4, 6)]
    [InlineData(99, 4, 6)]
    public void DecisionBandsFollowTheDraw(int r, int enemy1Code, int enemy3Code)
    {
        foreach (var (level3, expected) in new[] { (false, enemy1Code), (true, enemy3Code) })
        {
            // The previous action matters only when the draw says idle. With r = 8, Enemy3 gets 2
            // after 0 or 3, but 1 after 2.
            foreach (int before in new[] { 0, 2, 3 })
            {
                var boxer = NewBoxer(level3);
                boxer.enemyAction = before;
                // Seeded after the boxer is built and directly before the decision, so that
                // nothing drawn in between can shift r.
                Rand.Seed(SeedFor(r));
                boxer.DecideAction();
                int want = expected == 2 && before == 2 ? 1 : expected;
                Assert.True(want == boxer.enemyAction, $"{boxer.GetType().Name} r={r} after {before}: {boxer.enemyAction}, want {want}");
            }
        }
    }

    [Fact]
    public void TheLevelOneBoxerNeverSideSteps()
    {
        var boxer = NewBoxer(level3: false);
        Rand.Seed(12345);
        // One slot for each code from 0 to 6, indexed by the code itself.
        var seen = new int[7];
        // The same boxer is kept throughout, so the idle-after-idle rule is exercised along with
        // the plain draws.
        for (int i = 0; i < 5000; i++) { boxer.DecideAction(); seen[boxer.enemyAction]++; }
        Assert.Equal(0, seen[5] + seen[6]);
        // Without this check, a boxer stuck on a single code would also pass as one that does not
        // side-step.
        Assert.All(new[] { 1, 2, 3, 4 }, code => Assert.True(seen[code] > 0));

        // Even when handed a side-step code it stays where it is and never touches the side-step bools.
        boxer.enemyAction = BoxerOpponent.GuardRight;
        // At 1.12 the player is inside the fighting band, so the controller runs the action code
        // instead of walking.
        PlayerAhead(boxer, 1.12f);
        var before = boxer.Position;
        Step(120);
        Assert.False(boxer.am.GetBool("isGuardLeft") || boxer.am.GetBool("isGuardRight"));
        // Projecting on the boxer's right axis ignores movement toward or away from the player,
        // which is allowed here.
        Assert.True(MathF.Abs(Vector3.Dot(boxer.Position - before, boxer.Transform.Right)) < 1e-4f);
    }

    // Action code, its bool, its length, the window's opening and closing (seconds after the start, -1 for none).
    [Theory]
    [InlineData(3, "isRightAttack", 2.7f, 0.5f, 1.1f)]
    [InlineData(4, "isLeftAttack", 2.7f, 0.5f, 1.1f)]
    [InlineData(1, "isGuard", 3f, -1f, -1f)]
    [InlineData(2, "isIdle", 1f, -1f, -1f)]
    public void ActionsLastTheirTimeAndAttacksOpenTheirWindow(int code, string boolName, float length, float open, float close)
    {
        var boxer = NewBoxer(level3: false);
        // Clears the previous motion, so that the first run() below counts as the start of the
        // action.
        boxer.EnemyMotionReset();
        boxer.enemyAction = code;
        // The action methods are called directly, without an engine step, so the frame time they
        // count down with has to be set by hand.
        Time.SetDeltaForTest(Dt);
        Action run = code switch
        {
            3 => boxer.EnemyRightAttack,
            4 => boxer.EnemyLeftAttack,
            1 => boxer.EnemyGuard,
            _ => boxer.EnemyIdle,
        };
        // The first call starts the action and stands for time zero; the k-th call after it is
        // therefore k × Dt seconds in.
        run();
        Assert.True(boxer.am.GetBool(boolName));
        Assert.False(Global.Enemy.isAttack);
        float firstOpen = -1, lastOpen = -1, end = -1;
        // The cap stops an action that never ends; end then stays -1 and fails the range check
        // below.
        for (int k = 1; k < 400 && end < 0; k++)
        {
            run();
            float t = k * Dt;
            if (Global.Enemy.isAttack) { if (firstOpen < 0) firstOpen = t; lastOpen = t; }
            if (boxer.isChangeAction) end = t;
        }
        // The end can only be noticed on a whole frame, so it may come up to one frame late; the
        // extra 0.002 absorbs rounding in the countdown.
        Assert.InRange(end, length, length + Dt + 0.002f);
        if (open < 0) Assert.Equal(-1, firstOpen);
        else
        {
            // The window opens on the first frame at or after its opening time and is last seen
            // open on the frame just before its closing time, hence one frame of slack after the
            // first and before the second.
            Assert.InRange(firstOpen, open, open + Dt * 1.01f);
            Assert.InRange(lastOpen, close - Dt * 1.01f, close);
        }
    }

    [Theory]
    [InlineData("guard")]
    [InlineData("attackRight")]
    [InlineData("attackLeft")]
    [InlineData("sideStep")]
    [InlineData("walk")]
    [InlineData("idle")]
    public void TheRagdollTurnsActiveATenthOfASecondIntoAnActionAndAtOnceForIdle(string action)
    {
        var boxer = NewBoxer(level3: true);
        boxer.EnemyMotionReset();
        // Set by hand so that the switch to Active becomes visible.
        boxer.pMas.Mode = RagdollMode.Kinematic;
        Time.SetDeltaForTest(Dt);
        Action run = action switch
        {
            "guard" => boxer.EnemyGuard,
            "attackRight" => boxer.EnemyRightAttack,
            "attackLeft" => boxer.EnemyLeftAttack,
            "sideStep" => boxer.EnemyGuardLeft,
            "walk" => boxer.EnemyWalk,
            _ => boxer.EnemyIdle,
        };
        run();
        // For idle the start call alone must already have switched the mode, so there is no delay
        // to measure.
        if (action == "idle") { Assert.Equal(RagdollMode.Active, boxer.pMas.Mode); return; }
        int k = 0;
        // Counts the calls after the start until the mode changes; the cap keeps a mode that never
        // changes from hanging the test.
        while (boxer.pMas.Mode == RagdollMode.Kinematic && k < 60) { run(); k++; }
        Assert.InRange(k * Dt, 0.1f, 0.1f + Dt * 1.01f);
    }

    [Theory]
    [InlineData(5, -1f)]
    [InlineData(6, 1f)]
    public void ASideStepWaitsATenthThenMovesForTheRest(int code, float side)
    {
        var boxer = NewBoxer(level3: true);
        boxer.EnemyMotionReset();
        Time.SetDeltaForTest(Dt);
        // The names and the directions are opposed: code 5, EnemyGuardRight, moves toward the
        // boxer's negative right axis, and code 6, EnemyGuardLeft, toward the positive one.
        Action run = code == 5 ? boxer.EnemyGuardRight : boxer.EnemyGuardLeft;
        run();
        // A side step has no motion name of its own; it reports itself as a walk.
        Assert.Equal("walk", Global.Enemy.motion);
        float firstMove = -1, lastMove = -1, end = -1, moved = 0;
        for (int k = 1; k < 200 && end < 0; k++)
        {
            var before = boxer.Position;
            // Taken before the call, because the boxer may turn during it and the movement is
            // measured against the axis it had when the frame began.
            var right = boxer.Transform.Right;
            run();
            float dx = Vector3.Dot(boxer.Position - before, right);
            // Anything smaller counts as rounding noise, not as a step.
            if (MathF.Abs(dx) > 1e-6f)
            {
                Assert.Equal(MathF.Sign(side), MathF.Sign(dx));
                if (firstMove < 0) firstMove = k * Dt;
                lastMove = k * Dt;
                moved += MathF.Abs(dx);
            }
            if (boxer.isChangeAction) end = k * Dt;
        }
        Assert.InRange(firstMove, 0.1f, 0.1f + Dt * 1.01f);
        Assert.InRange(end, 2f, 2f + Dt + 0.002f);
        // The frame that ends the action still moves the boxer.
        Assert.Equal(end, lastMove);
        // Speed 0.8 over the 2 s less the 0.1 s wait: 0.8 × 1.9 = 1.52, with 0.02 of slack for
        // whole frames.
        Assert.InRange(moved, 0.8f * 1.9f - 0.02f, 0.8f * 1.9f + 0.02f);
    }

    /// <summary>
    /// Follows three stages: the attack runs out, the next frame decides and draws the same code,
    /// and the frame after that continues it. As code and motion have not changed, the action is
    /// not started anew and its spent timer shows at once.
    /// </summary>
    [Fact]
    public void ACodeWhoseActionHasJustEndedIsNotReplayed()
    {
        var boxer = NewBoxer(level3: false);
        // Just beyond the near edge of the band, so that the boxer neither walks nor gets too
        // close.
        float d = Global.Enemy.dist + 0.02f;
        boxer.enemyAction = BoxerOpponent.RightAttack;
        int frames = 0;
        // The player is put back at the same distance before each frame, so movement of the boxer
        // cannot take it out of the band and cut the attack short.
        while (!boxer.isChangeAction && frames++ < 400) { PlayerAhead(boxer, d); Step(); }
        Assert.True(boxer.am.GetBool("isRightAttack"));

        // The deciding frame draws a right attack again.
        Rand.Seed(SeedFor(20));
        // A draw of 20 lies in the 15 to 39 band, which gives code 3 for Enemy1: the same attack
        // that has just ended.
        PlayerAhead(boxer, d); Step();
        Assert.Equal(BoxerOpponent.RightAttack, boxer.enemyAction);
        // The decision uses up the request for a change; the next one must come from the action
        // itself.
        Assert.False(boxer.isChangeAction);

        // The continuation finds the timer spent: no new start, window shut, a new decision asked for.
        PlayerAhead(boxer, d); Step();
        Assert.True(boxer.eaWait < 0);
        Assert.False(Global.Enemy.isAttack);
        Assert.True(boxer.isChangeAction);
    }

    [Fact]
    public void AKnockBackTurnsTowardTheHitAndSlidesAwayAsItsPowerDecays()
    {
        var boxer = NewBoxer(level3: false);
        boxer.enemyAction = BoxerOpponent.RightAttack;
        PlayerAhead(boxer, 1.12f);
        // Brings the attack into its open window, so the flag is set when the hit lands.
        Step(40);
        Assert.True(Global.Enemy.isAttack);
        var hitPoint = boxer.Position + new Vector3(1f, 1.4f, -1f);
        Global.Enemy.isDamage = true;
        Global.Enemy.effectWait = 0.1f;
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 2f;
        Global.Enemy.knockBackPoint = hitPoint;

        // Kept from before the step, because the boxer turns toward the hit from here and slides
        // within the same frame.
        var start = boxer.Position;
        Step();
        Assert.Equal("knockBack", Global.Enemy.motion);
        Assert.True(boxer.am.GetBool("isKnockBack"));
        Assert.False(boxer.am.GetBool("isRightAttack"));
        Assert.True(Global.Enemy.isAttack, "a knock-back leaves the attack flag as it was");
        Assert.Equal(RagdollMode.Kinematic, boxer.pMas.Mode);
        // The power falls by 4 per second, beginning with the very first frame.
        Assert.Equal(2f - 4f * Dt, Global.Enemy.knockBackPower, 5);
        var toHit = hitPoint - start;
        Assert.True(AngleGap(Yaw(toHit), boxer.Transform.EulerAngles.Y) < 0.01f);
        // The height of the hit is dropped, since the slide is judged on the ground plane.
        Assert.True(Vector3.Dot(boxer.Position - start, toHit with { Y = 0 }) < 0, "slides away from the hit");

        int frames = 1;
        float slid = Vector3.Distance(start, boxer.Position);
        while (Global.Enemy.isKnockBack && frames < 200) { var p = boxer.Position; Step(); slid += Vector3.Distance(p, boxer.Position); frames++; }
        // A power of 2 falling by 4 per second is used up after 2 / 4 = 0.5 s.
        Assert.InRange(frames * Dt, 0.5f - Dt, 0.5f + Dt);
        // Speed falls evenly from 2 to 0 in 0.5 s, so the path is 2 × 0.5 / 2 = 0.5; summing whole
        // frames comes out slightly below that.
        Assert.InRange(slid, 0.5f - 0.02f, 0.5f);
        Assert.True(boxer.isChangeAction);
        Assert.False(Global.Enemy.isDamage);
    }

    /// <summary>
    /// Differs from the knock-back above in that isDamage stays unset: the push still moves the
    /// boxer, but guard pose and heading are kept.
    /// </summary>
    [Fact]
    public void AGuardedPushSlidesBackWithoutTurningOrChangingTheMotion()
    {
        var boxer = NewBoxer(level3: false);
        boxer.enemyAction = BoxerOpponent.Guard;
        PlayerAhead(boxer, 1.12f);
        Step(3);
        var yaw = boxer.Transform.EulerAngles.Y;
        var forward = boxer.Transform.Forward;
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 1f;
        // The point lies to the side, so a turn toward it would show in the yaw. The slide goes
        // back along the boxer's own forward axis, not away from this point.
        Global.Enemy.knockBackPoint = boxer.Position + new Vector3(3, 1, 0);
        var start = boxer.Position;
        Step(10);
        Assert.Equal("guard", Global.Enemy.motion);
        Assert.True(boxer.am.GetBool("isGuard"));
        Assert.False(boxer.am.GetBool("isKnockBack"));
        Assert.True(AngleGap(yaw, boxer.Transform.EulerAngles.Y) < 1e-3f);
        Assert.True(Vector3.Dot(boxer.Position - start, forward) < -0.1f);
    }

    // isDamage, the weight before, the weight after.
    [Theory]
    [InlineData(true, 0f, 100f)]
    [InlineData(true, 49.9f, 100f)]
    [InlineData(true, 50f, 50f)]
    [InlineData(true, 70f, 70f)]
    [InlineData(false, 100f, 0f)]
    [InlineData(false, 50.1f, 0f)]
    [InlineData(false, 50f, 50f)]
    [InlineData(false, 30f, 30f)]
    public void TheHurtFaceIsWrittenOnlyOnTheWrongSideOfFifty(bool isDamage, float before, float after)
    {
        // Both comparisons are strict: damage writes 100 only below 50, and no damage writes 0
        // only above 50. So 50.1 drops to 0, while exactly 50 stays in either case.
        var boxer = NewBoxer(level3: true);
        Assert.Equal(0f, boxer.smr.GetBlendShapeWeight(0));
        boxer.smr.SetBlendShapeWeight(0, before);
        Global.Enemy.isDamage = isDamage;
        Global.Enemy.effectWait = 10;
        Global.Enemy.hp = -1; // down: only the face and the win check run
        Step();
        Assert.Equal(after, boxer.smr.GetBlendShapeWeight(0));
        Assert.Equal(isDamage, Global.Enemy.isDamage);
    }

    [Fact]
    public void EnteringTheFightInsideTheBandDriftsBackUntilItLeavesThenWalksInAndDecides()
    {
        NewRing();
        // At step 100 the boxer must hold still; the fight only begins to move it at 110.
        Global.GameStatus.step = 100;
        var boxer = Opponent<Enemy1>(EnemyStart);
        float D = Global.Enemy.dist;
        // 0.01 beyond the near edge, so the boxer begins inside the band without having decided on
        // an action.
        Global.Player.body.Transform.Position = EnemyStart + new Vector3(0, 0, -(D + 0.01f));
        Step(30);
        Assert.Equal(EnemyStart, boxer.Position);

        Global.GameStatus.step = 110;
        Step(60);
        Assert.Equal(0, boxer.enemyAction);
        Assert.Equal("idle", Global.Enemy.motion);
        Assert.Equal(1f, boxer.eaWait);
        // The drift is slow, 0.02 in 60 frames, and goes toward positive z, away from the player.
        Assert.Equal(EnemyStart.Z + 0.02f, boxer.Position.Z, 3);

        // Starts at 60 because the frames already stepped since the fight began count toward the
        // two seconds.
        int frames = 60;
        while (Global.Enemy.motion != "walk" && frames < 600) { Step(); frames++; }
        Assert.InRange(frames * Dt, 2f - 3 * Dt, 2f + 3 * Dt);
        // Walking brings the boxer back into the band, and only there does it leave code 0; the
        // distance is checked in that same frame.
        while (boxer.enemyAction == 0 && frames < 900) { Step(); frames++; }
        Assert.NotEqual(0, boxer.enemyAction);
        float d = Vector3.Distance(boxer.Position, Global.Player.body.Transform.Position);
        Assert.InRange(d, D, D + BoxerOpponent.Band);
    }

    [Fact]
    public void LeavingTheBandDuringAnAttackWalksAndShutsTheWindow()
    {
        var boxer = NewBoxer(level3: true);
        boxer.enemyAction = BoxerOpponent.LeftAttack;
        PlayerAhead(boxer, 1.12f);
        Step(40);
        Assert.True(Global.Enemy.isAttack);
        // Moves the player out of the band while the window is open; a single frame must be enough
        // to drop the attack.
        PlayerAhead(boxer, 1.5f);
        Step();
        Assert.Equal("walk", Global.Enemy.motion);
        Assert.False(Global.Enemy.isAttack);
        Assert.False(boxer.am.GetBool("isLeftAttack"));
    }

    [Fact]
    public void TheWinPoseIsSetOnceAndTheFightGoesOn()
    {
        var boxer = NewBoxer(level3: false);
        PlayerAhead(boxer, 1.12f);
        boxer.enemyAction = BoxerOpponent.Guard;
        Step(5);
        Global.Enemy.isWinMotion = true;
        // This frame sets isWin and clears the action's bool; the frame after it starts the guard
        // again, and isWin stays set beside it.
        Step();
        Assert.True(boxer.am.GetBool("isWin"));
        Assert.False(boxer.am.GetBool("isGuard"));
        Step();
        Assert.True(boxer.am.GetBool("isGuard"), "the current action starts again under the win flag");
        Assert.True(boxer.am.GetBool("isWin"));
    }

    // Input, stage bounds ±2: a z clamp zeroes the height, an x clamp does not.
    [Theory]
    [InlineData(1f, 0.3f, 1f, 1f, 0.3f, 1f)]
    [InlineData(1f, 0.3f, 2.5f, 1f, 0f, 2f)]
    [InlineData(1f, 0.3f, -2.5f, 1f, 0f, -2f)]
    [InlineData(-3f, 0.3f, 0f, -2f, 0.3f, 0f)]
    [InlineData(3f, 0.3f, 0f, 2f, 0.3f, 0f)]
    public void ThePositionIsClampedToTheStage(float x, float y, float z, float ex, float ey, float ez)
    {
        // CorrectPosition is static, so the stage bounds it clamps to must come from the ring
        // built here.
        NewRing();
        Assert.Equal(new Vector3(ex, ey, ez), BoxerOpponent.CorrectPosition(new Vector3(x, y, z)));
    }
}
