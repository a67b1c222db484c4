/*
 * Checks the player's blows in GameControl: which motions let a blow start, how SetAnimationFrame
 * holds its clip at a given frame, and how SetAttackStatus arms, spends and disarms it. Setup
 * makes a new scene with a player, its animator and a control. The tests then start a blow, step
 * the engine where the animator has to enter its state, and read the animator and the static
 * Global.Player record. The attack status runs from 0 (idle) to 1 (armed) to 2 (spent), and a weak
 * push takes it back to 0.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.Game.CharacterFixture;

namespace Korvel.Tests.Game;

public class PlayerAttackTests
{
    /// <summary>
    /// The bools that ResetMotion clears. isWin is left out because it must survive, and the tests
    /// check it on its own.
    /// </summary>
    private static readonly string[] MotionBools = { "isJab", "isGuard", "isWalk", "isPunch", "isHookLeft", "isHookRight", "isKnockBack", "isDamage" };

    private static (GameControl gc, Animator anim) Setup()
    {
        NewScene();
        var (_, _, anim) = Player(new Vector3(0, 0, -0.55f));
        return (Control(anim), anim);
    }

    /// <summary>
    /// A blow is refused while its own bool is on or while the boxer is in a knock-back or hit
    /// reaction. Another blow, guard or walk does not stop it: a jab during a punch starts and
    /// clears isPunch.
    /// </summary>
    [Theory]
    // blow, its bool, its motion name, a bool set before the call, whether the blow starts
    [InlineData("Jab", "isJab", "jab", null, true)]
    [InlineData("Jab", "isJab", "jab", "isGuard", true)]
    [InlineData("Jab", "isJab", "jab", "isWalk", true)]
    [InlineData("Jab", "isJab", "jab", "isPunch", true)]
    [InlineData("Jab", "isJab", "jab", "isJab", false)]
    [InlineData("Jab", "isJab", "jab", "isKnockBack", false)]
    [InlineData("Jab", "isJab", "jab", "isDamage", false)]
    [InlineData("Punch", "isPunch", "punch", "isHookLeft", true)]
    [InlineData("Punch", "isPunch", "punch", "isPunch", false)]
    [InlineData("Punch", "isPunch", "punch", "isKnockBack", false)]
    [InlineData("Punch", "isPunch", "punch", "isDamage", false)]
    [InlineData("HookLeft", "isHookLeft", "hookLeft", "isJab", true)]
    [InlineData("HookLeft", "isHookLeft", "hookLeft", "isHookLeft", false)]
    [InlineData("HookLeft", "isHookLeft", "hookLeft", "isDamage", false)]
    [InlineData("HookRight", "isHookRight", "hookRight", "isWalk", true)]
    [InlineData("HookRight", "isHookRight", "hookRight", "isHookRight", false)]
    [InlineData("HookRight", "isHookRight", "hookRight", "isKnockBack", false)]
    public void ABlowClearsTheOtherMotionsUnlessItIsOnOrTheBoxerReels(string blow, string own, string motion, string? setBefore, bool starts)
    {
        var (gc, anim) = Setup();
        // The value is a marker: finding it unchanged after the call proves that a refused blow
        // wrote nothing.
        Global.Player.motion = "before";
        Global.Player.isAttack = false;
        if (setBefore != null) anim.SetBool(setBefore, true);
        anim.SetBool("isWin", true);

        Blow(gc, blow);

        if (starts)
        {
            foreach (var b in MotionBools) Assert.Equal(b == own, anim.GetBool(b));
            Assert.Equal(motion, Global.Player.motion);
            Assert.True(Global.Player.isAttack);
        }
        else
        {
            // A refused blow leaves the bools exactly as they were, with only the one set before
            // the call still on.
            foreach (var b in MotionBools) Assert.Equal(b == setBefore, anim.GetBool(b));
            Assert.Equal("before", Global.Player.motion);
            Assert.False(Global.Player.isAttack);
        }
        Assert.True(anim.GetBool("isWin"));
    }

    /// <summary>
    /// ResetMotion touches nothing but the animator bools; a new motion name and the attack flag
    /// are up to the method that starts the motion.
    /// </summary>
    [Fact]
    public void ResetMotionLeavesTheWinFlagTheMotionAndTheAttackFlag()
    {
        var (gc, anim) = Setup();
        foreach (var b in MotionBools) anim.SetBool(b, true);
        anim.SetBool("isWin", true);
        Global.Player.motion = "jab";
        Global.Player.isAttack = true;

        gc.ResetMotion();

        foreach (var b in MotionBools) Assert.False(anim.GetBool(b));
        Assert.True(anim.GetBool("isWin"));
        Assert.Equal("jab", Global.Player.motion);
        Assert.True(Global.Player.isAttack);
    }

    [Theory]
    [InlineData("Jab", "Jab", "Rig|Jab")]
    [InlineData("Punch", "Punch", "Rig|Punch")]
    [InlineData("HookLeft", "HookLeft", "Rig|HookLeft")]
    [InlineData("HookRight", "HookRight", "Rig|HookRight")]
    public void AFrameHeldPastTheClipIsCappedAndTheFrameRateGivesTheTime(string blow, string state, string clip)
    {
        var (gc, anim) = Setup();
        Blow(gc, blow);
        // The animator changes state only as the engine steps, so the blow needs some frames
        // before its clip is current.
        Frames(10);
        Assert.Equal(state, anim.GetCurrentStateName(0));
        Assert.Equal(clip, anim.GetCurrentAnimatorClipInfo(0)[0].Name);
        Assert.Equal(60f, anim.GetCurrentAnimatorClipInfo(0)[0].FrameRate);

        // The clip is 60 frames long at 60 a second: frame 75 would be 1.25 and is capped at 1,
        // frame 30 gives 0.5.
        gc.SetAnimationFrame(75);
        Assert.Equal(1.0f, anim.GetCurrentNormalizedTime(0), 5);
        gc.SetAnimationFrame(30);
        Assert.Equal(0.5f, anim.GetCurrentNormalizedTime(0), 5);
        Assert.Equal(state, anim.GetCurrentStateName(0));

        // The frame asked for is the pose shown, not one frame later.
        Engine.Step(Dt);
        Assert.Equal(0.5f, anim.GetCurrentNormalizedTime(0), 5);
    }

    [Fact]
    public void TheHeldFrameIsThePoseOfThatFrame()
    {
        var (gc, anim) = Setup();
        var hand = anim.Transform.FindDeep("forearm.L")!;
        gc.Jab();
        Frames(10);
        var clip = Clips.Get("Rig|Jab");
        int column = clip.BoneIndex("forearm.L");
        foreach (int frame in new[] { 0, 12, 30, 60 })
        {
            gc.SetAnimationFrame(frame);
            Engine.Step(Dt);
            // The expected pose is sampled straight from the clip at frame / 60 seconds, so an
            // error in the held time shows as a wrong forearm rotation.
            var expected = clip.Sample(column, frame / 60f);
            Assert.True(MathF.Abs(Quaternion.Dot(expected, hand.LocalRotation)) > 0.99999f, $"frame {frame}");
        }
    }

    [Fact]
    public void NothingIsForcedWhileTheGuardPlaysAndABlowIsHeldFromItsFirstFrame()
    {
        var (gc, anim) = Setup();
        anim.SetBool("isGuard", true);
        Frames(30);
        float before = anim.GetCurrentNormalizedTime(0);
        // The guard is no blow, so its clip must not jump to the requested frame; the time is
        // compared exactly.
        gc.SetAnimationFrame(30);
        Assert.Equal("Guard", anim.GetCurrentStateName(0));
        Assert.Equal(before, anim.GetCurrentNormalizedTime(0));

        // A blow cuts in without a fade, so one frame after the jab starts its clip is current and follows the push.
        gc.Jab();
        Engine.Step(Dt);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("Rig|Jab", anim.GetCurrentAnimatorClipInfo(0)[0].Name);
        gc.SetAnimationFrame(30);
        Assert.Equal(0.5f, anim.GetCurrentNormalizedTime(0), 4);
    }

    [Theory]
    [InlineData(20f, 0)]
    [InlineData(20.5f, 1)]
    [InlineData(-5f, 0)]
    public void ThePushArmsTheBlowOnlyAbove20(float zxi, int status)
    {
        var (gc, _) = Setup();
        // The 9 is a marker: arming resets the timer to 0, while a push of 20 or less leaves it as
        // it was.
        Global.Player.attackTime = 9;
        gc.SetAttackStatus(zxi);
        Assert.Equal(status, Global.Player.attackStatus);
        Assert.Equal(status == 1 ? 0f : 9f, Global.Player.attackTime);
    }

    [Fact]
    public void AnArmedBlowIsSpentOnTheFrameThatPassesAQuarterSecond()
    {
        var (gc, _) = Setup();
        Time.SetDeltaForTest(0.1f);
        // This call only arms and starts the timer at 0; the step of 0.1 is added from the next
        // call on, so the third one after it passes 0.25.
        gc.SetAttackStatus(30f);
        Assert.Equal(1, Global.Player.attackStatus);
        gc.SetAttackStatus(30f); // 0.1
        gc.SetAttackStatus(30f); // 0.2
        Assert.Equal(1, Global.Player.attackStatus);
        gc.SetAttackStatus(30f); // 0.3
        Assert.Equal(2, Global.Player.attackStatus);
        // Once spent, the blow does not arm again however hard the push, until the push has come
        // down to 20 or less.
        gc.SetAttackStatus(90f);
        Assert.Equal(2, Global.Player.attackStatus);
    }

    /// <summary>
    /// Exactly 20 already counts as letting go. Both the armed and the spent state return to 0 and
    /// the timer is cleared, so the next strong push starts afresh.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(1, 3f)]
    [InlineData(2, 20f)]
    [InlineData(2, 0f)]
    public void APushAt20OrLessDisarms(int status, float zxi)
    {
        var (gc, _) = Setup();
        Global.Player.attackStatus = status;
        Global.Player.attackTime = 0.2f;
        gc.SetAttackStatus(zxi);
        Assert.Equal(0, Global.Player.attackStatus);
        Assert.Equal(0f, Global.Player.attackTime);
    }

    /// <summary>
    /// Values outside 0 to 2 pass through unchanged, for a strong push as well as a weak one.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AnUnknownStatusIsLeftAlone(int status)
    {
        var (gc, _) = Setup();
        Global.Player.attackStatus = status;
        gc.SetAttackStatus(50f);
        gc.SetAttackStatus(5f);
        Assert.Equal(status, Global.Player.attackStatus);
    }
}
