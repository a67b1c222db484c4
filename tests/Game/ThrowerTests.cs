/*
 * Runs an Enemy2 thrower frame by frame in a test ring and checks how it chooses actions, steps,
 * throws and loses its object. NewThrower builds the ring and puts the player just ahead. A test
 * then forces enemyAction, throwStep or the hit fields in Global.Enemy and calls Step to advance
 * frames of length Dt. An action ends when isChangeAction turns true, and a frame after that draws
 * the next one. Durations are measured as frame counts times Dt. Ring, random seed, trace and
 * fighter data are shared global state, so the ring is built before anything else is set.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.Game.OpponentFixture;

namespace Korvel.Tests.Game;

public class ThrowerTests
{
    private static Enemy2 NewThrower(List<string>? trace = null)
    {
        // The sink is set before the thrower exists, so events traced during its creation reach
        // the list too.
        NewRing();
        if (trace != null) Trace.SetSink(trace.Add);
        Spawner();
        // The accepted distance band runs from dist to dist + 0.05, here 1.05 to 1.10. The player
        // at 1.07 is inside it, so the thrower need not walk first.
        Global.Enemy.dist = 1.05f;
        var thrower = Opponent<Enemy2>(new Vector3(0, 0, 0.55f));
        PlayerAhead(thrower, 1.07f);
        return thrower;
    }

    /// <summary>Starts a throw sequence on the next frame.</summary>
    private static void BeginSequence(Enemy2 thrower)
    {
        // throwStep 0 is the step back and 1 the throw. Clearing isChangeAction keeps the next
        // frame from drawing another action over this one.
        thrower.enemyAction = Enemy2.ThrowSequence;
        thrower.throwStep = 0;
        thrower.isChangeAction = false;
    }

    /// <summary>
    /// The rows are the edges of the bands: draws 0 to 39 give 1, 40 to 79 give 2 and 80 to 99 give
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(79, 2)]
    [InlineData(80, 3)]
    [InlineData(99, 3)]
    public void DecisionBandsFollowTheDraw(int r, int code)
    {
        var thrower = NewThrower();
        // The same draw must give the same action whatever ran before, so each earlier action is
        // tried. The seed is set again in each round because a decision uses up the draw.
        foreach (int before in new[] { 0, 1, 2, 3 })
        {
            thrower.enemyAction = before;
            // Starting from 1 makes the later check for 0 prove that choosing the sequence rewinds
            // it.
            thrower.throwStep = 1;
            Rand.Seed(SeedFor(r));
            thrower.DecideAction();
            Assert.Equal(code, thrower.enemyAction);
            if (code == 3) Assert.Equal(0, thrower.throwStep);
        }
    }

    [Fact]
    public void CreationStartsTheWalkBeforeTheFight()
    {
        NewRing();
        Spawner();
        // The step is set before the thrower is created because the walk is expected from creation
        // itself, with no frame run yet.
        Global.GameStatus.step = -1;
        var thrower = Opponent<Enemy2>(new Vector3(0, 0, 0.55f));
        Assert.True(thrower.am.GetBool("isWalk"));
        Assert.Equal("walk", Global.Enemy.motion);
        Assert.Equal(0, thrower.enemyAction);
        // A sideways offset of the body under its root must be gone after one frame, and dropped
        // rather than carried over into the thrower's position.
        thrower.body.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        Step();
        Assert.Equal(Vector3.Zero, thrower.body.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 0.55f), thrower.Position);
    }

    [Fact]
    public void AThrowSequenceStepsBackThenThrowsAndReleasesAtTheRightMoments()
    {
        var trace = new List<string>();
        var thrower = NewThrower(trace);
        BeginSequence(thrower);
        var start = thrower.Position;
        // Taken before the first frame, so the distance is measured along the facing the sequence
        // started with.
        var back = -thrower.Transform.Forward;

        Step();
        Assert.Equal("stepBack", Global.Enemy.motion);
        Assert.True(thrower.am.GetBool("isStepBack"));
        // The frame that started the step back is not counted; the count covers the time after it.
        int frames = 0;
        while (thrower.throwStep == 0 && frames < 200) { Step(); frames++; }
        // A wait ends on the first frame at or past its length, so it may overrun by one frame;
        // 0.002 allows for rounding.
        Assert.InRange(frames * Dt, 0.8f, 0.8f + Dt + 0.002f);
        // 1.3 units per second for 0.8 s is 1.04 units, accepted between 1.01 and 1.05.
        Assert.InRange(Vector3.Dot(thrower.Position - start, back), 1.3f * 0.8f - 0.03f, 1.3f * 0.8f + 0.01f);
        Assert.DoesNotContain(trace, l => l.Contains("\"throw\""));

        // Out of the band now, but a sequence is never broken off to correct the distance.
        Step();
        Assert.Equal("throw", Global.Enemy.motion);
        var item = thrower.item;
        Assert.NotNull(item);
        // Parented to the hand with no offset, the object moves with the hand until release.
        Assert.Equal(thrower.hand.Transform, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        // During the hold thrower.rb is kinematic without gravity and thrower.sc is disabled, so
        // physics does not pull that body away from the hand.
        Assert.True(thrower.rb.IsKinematic);
        Assert.False(thrower.rb.UseGravity);
        Assert.False(thrower.sc.Enabled);
        // The number has already moved on to the next weapon, while the trace reports the one in
        // hand: 1 here, 0 in the event.
        Assert.Equal(1, thrower.weaponNo);
        Assert.Single(trace, l => l.Contains("\"event\":\"throw\"") && l.Contains("\"weapon\":0"));

        var weapon = item.Need<Weapon1>();
        // Negative means not released yet, so only the first frame with isThrew set is recorded.
        float released = -1;
        frames = 0;
        while (!thrower.isChangeAction && frames < 400)
        {
            Step(); frames++;
            if (released < 0 && thrower.isThrew) released = frames * Dt;
            Assert.False(Global.Enemy.isAttack);
        }
        // Both times run from the frame that started the throw: release at 0.45 s, end of the
        // action at 3.8 s.
        Assert.InRange(released, 0.45f, 0.45f + Dt + 0.002f);
        Assert.InRange(frames * Dt, 3.8f, 3.8f + Dt + 0.002f);
        Assert.True(weapon.isAnimation || weapon.IsDestroyed);

        // The frame after the end decides at once, though the thrower stands outside the band.
        float d = Vector3.Distance(thrower.Position, Global.Player.body.Transform.Position);
        // This must hold for the next check to mean anything: inside the band a decision would be
        // no surprise.
        Assert.True(d > Global.Enemy.dist + 0.05f);
        // A draw of 90 lies in the 80 to 99 band, so the throw sequence is chosen again. One frame
        // decides and the following one starts the step back.
        Rand.Seed(SeedFor(90));
        Step();
        Assert.Equal(Enemy2.ThrowSequence, thrower.enemyAction);
        Assert.False(thrower.isChangeAction);
        Step();
        Assert.Equal("stepBack", Global.Enemy.motion);
    }

    [Fact]
    public void TheReleasedObjectLeavesTheHandAimedAtThePlayersHead()
    {
        var thrower = NewThrower();
        BeginSequence(thrower);
        // One frame starts the step back, 49 run it out and one starts the throw; the loop then
        // waits for the release.
        Step(1 + 49 + 1);
        while (!thrower.isThrew) Step();
        var item = thrower.item ?? throw new InvalidOperationException("the thrower holds no object");
        Assert.Null(item.Transform.Parent);
        var weapon = item.Need<Weapon1>();
        Assert.True(weapon.isAnimation);
        Assert.False(weapon.rb.IsKinematic);
        Assert.True(weapon.sc.Enabled);
        Assert.Null(weapon.dummy.Transform.Parent);
        // The aim point is 0.02 above the head's position. A dot product over 0.9999 means the
        // dummy points within about 0.8 degrees of it.
        var aim = Global.Player.head.Transform.Position + new Vector3(0, 0.02f, 0) - weapon.dummy.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(aim), weapon.dummy.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void WeaponNumbersCycleOnEveryThrowStartEvenWhenNothingIsReleased()
    {
        var trace = new List<string>();
        var thrower = NewThrower(trace);
        var seen = new List<int>();
        // Four rounds go once through the three numbers and wrap: the field reads 1, 2, 0, 1 while
        // the trace reads 0, 1, 2, 0.
        for (int n = 0; n < 4; n++)
        {
            BeginSequence(thrower);
            // The wait that follows asks for a live object as well as isThrow, since item may
            // still refer to the destroyed one of the round before.
            Step(2);
            while (thrower.item == null || thrower.item.IsDestroyed || !thrower.am.GetBool("isThrow")) Step();
            seen.Add(thrower.weaponNo);
            // Every other throw is spoiled by a hit before release.
            if (n % 2 == 1) { Global.Enemy.isDamage = true; Global.Enemy.effectWait = 0.1f; }
            while (!thrower.isChangeAction) Step();
            // The step back took the thrower about a unit away, so the player is put back into the
            // band and the damage cleared before the next round.
            Global.Enemy.isDamage = false;
            PlayerAhead(thrower, 1.07f);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        // The 9 skips the quoted key and its colon. Trimming the brace leaves the bare number
        // because weapon is the last field of the line.
        var weapons = trace.Where(l => l.Contains("\"event\":\"throw\"")).Select(l => l[(l.IndexOf("\"weapon\":") + 9)..].TrimEnd('}')).ToArray();
        Assert.Equal(new[] { "0", "1", "2", "0" }, weapons);
    }

    [Fact]
    public void AHitBeforeReleaseDestroysTheObjectAndTheThrowRunsOutEmpty()
    {
        var thrower = NewThrower();
        BeginSequence(thrower);
        Step();
        while (!thrower.am.GetBool("isThrow")) Step();
        var item = thrower.item ?? throw new InvalidOperationException("the thrower holds no object");
        Step(10);
        Global.Enemy.isDamage = true;
        Global.Enemy.effectWait = 0.1f;
        Step();
        Assert.True(item.IsDestroyed);
        // Ten frames before the hit and the hit frame itself are already spent, so the 3.8 s still
        // counts from the start of the throw: the hit does not shorten it.
        int frames = 11;
        while (!thrower.isChangeAction && frames < 400) { Step(); frames++; }
        Assert.False(thrower.isThrew);
        Assert.Equal("throw", Global.Enemy.motion);
        Assert.InRange(frames * Dt, 3.8f, 3.8f + Dt + 0.002f);
        Assert.False(Global.Enemy.isDamage, "cleared once its wait ran out");
    }

    [Fact]
    public void AKnockBackDestroysTheObjectEvenInFlightAndAsksForANewAction()
    {
        var thrower = NewThrower();
        BeginSequence(thrower);
        Step();
        while (!thrower.isThrew) Step();
        var item = thrower.item ?? throw new InvalidOperationException("the thrower holds no object");
        Step(5);
        Assert.False(item.IsDestroyed);
        // The point is to one side, behind or ahead, and 1.3 up; only its horizontal bearing
        // matters for the turn checked below.
        var hitPoint = thrower.Position + new Vector3(-1, 1.3f, -0.5f);
        // Damage together with a knock-back is a hit that lands; the blocked case further down
        // sets the knock-back alone.
        Global.Enemy.isDamage = true;
        Global.Enemy.effectWait = 0.1f;
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 1f;
        Global.Enemy.knockBackPoint = hitPoint;
        var start = thrower.Position;
        Step();
        Assert.True(item.IsDestroyed);
        Assert.Equal("knockBack", Global.Enemy.motion);
        Assert.True(thrower.am.GetBool("isKnockBack"));
        Assert.True(AngleGap(Yaw(hitPoint - start), thrower.Transform.EulerAngles.Y) < 0.01f);
        // Starts at 1 because the frame that began the knock-back has already run.
        int frames = 1;
        while (Global.Enemy.isKnockBack && frames < 100) { Step(); frames++; }
        Assert.InRange(frames * Dt, 0.25f - Dt, 0.25f + Dt);
        Assert.True(thrower.isChangeAction);
        Assert.Equal(RagdollMode.Kinematic, thrower.pMas.Mode);
    }

    [Fact]
    public void ABlockedThrowPushesTheThrowerWithoutTurningItAndStillSpoilsTheThrow()
    {
        var thrower = NewThrower();
        BeginSequence(thrower);
        Step();
        while (!thrower.am.GetBool("isThrow")) Step();
        var item = thrower.item ?? throw new InvalidOperationException("the thrower holds no object");
        var yaw = thrower.Transform.EulerAngles.Y;
        // Without isDamage the push counts as blocked: the throw motion goes on and the facing
        // stays, yet the object is still lost.
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 0.5f;
        Global.Enemy.knockBackPoint = thrower.Position + new Vector3(4, 0, 0);
        Step();
        Assert.True(item.IsDestroyed);
        Assert.Equal("throw", Global.Enemy.motion);
        Assert.True(AngleGap(yaw, thrower.Transform.EulerAngles.Y) < 1e-3f);
    }

    /// <summary>
    /// The last column is the sign of the movement along the thrower's own Right: stepLeft moves to
    /// the positive side, stepRight to the negative.
    /// </summary>
    [Theory]
    [InlineData(1, "isStepLeft", "stepLeft", 1f)]
    [InlineData(2, "isStepRight", "stepRight", -1f)]
    public void AStepLastsAFifthToTwoFifthsOfASecondAndIsNotReplayedWhenDrawnAgain(int code, string boolName, string motion, float side)
    {
        var thrower = NewThrower();
        thrower.enemyAction = code;
        Step();
        Assert.True(thrower.am.GetBool(boolName));
        Assert.Equal(motion, Global.Enemy.motion);
        Assert.InRange(thrower.eaWait, 0.2f, 0.4f);
        // The length is drawn anew for a step and eaWait counts down, so the planned value is kept
        // before it is used up.
        float planned = thrower.eaWait;
        int frames = 0;
        float moved = 0;
        while (!thrower.isChangeAction && frames < 60)
        {
            // The axis is read each frame before stepping, because the player is moved along and
            // the facing may change. Keeping the player at 1.07 stops a walk from replacing the
            // step.
            var right = thrower.Transform.Right;
            var p = thrower.Position;
            PlayerAhead(thrower, 1.07f);
            Step(); frames++;
            moved += Vector3.Dot(thrower.Position - p, right);
            if (frames == 7) Assert.Equal(RagdollMode.Active, thrower.pMas.Mode);
        }
        Assert.InRange(frames * Dt, planned, planned + Dt + 0.002f);
        Assert.Equal(MathF.Sign(side), MathF.Sign(moved));

        // Drawn again while its bool is still set, the step only finds its time spent.
        Rand.Seed(SeedFor(code == 1 ? 10 : 50));
        PlayerAhead(thrower, 1.07f);
        Step();
        Assert.Equal(code, thrower.enemyAction);
        var at = thrower.Position;
        PlayerAhead(thrower, 1.07f);
        Step();
        Assert.True(thrower.isChangeAction);
        // No new length was drawn: the wait is still below zero, so the action ends in its first
        // frame without moving.
        Assert.True(thrower.eaWait < 0);
        Assert.True(Vector3.Distance(at, thrower.Position) < 1e-5f);
    }

    [Fact]
    public void TheThrowerWalksToTheBandAndHasNoDriftInIt()
    {
        var thrower = NewThrower();
        // Two units is beyond the band's far edge of 1.10, so the thrower walks. isChangeAction
        // stays true on the way and the loop ends once an action is chosen.
        Global.Player.body.Transform.Position = thrower.Position + thrower.Transform.Forward * 2f;
        Step();
        Assert.Equal("walk", Global.Enemy.motion);
        Assert.True(thrower.isChangeAction);
        int frames = 0;
        while (thrower.isChangeAction && frames < 300) { Step(); frames++; }
        float d = Vector3.Distance(thrower.Position, Global.Player.body.Transform.Position);
        Assert.InRange(d, Global.Enemy.dist, Global.Enemy.dist + 0.05f);

        // Inside the band with no action, it stands still.
        thrower.enemyAction = 0;
        // Compared exactly after 30 frames, so even a tiny drift would fail.
        var at = thrower.Position;
        Step(30);
        Assert.Equal(at, thrower.Position);
    }
}
