/*
 * Checks how GameControl moves the player boxer: the automatic stepping, knock-back, the
 * correction to the stage bounds, the motion switches and the handover to the lost bout. A test
 * builds a FightRig, overwrites fields of the static Global records, runs Move through rig.Frame
 * or calls a method directly, then reads the records, the animator bools and the transforms. Build
 * comes first, because the values a test sets afterwards are the ones under test.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class MovementTests
{
    /// <summary>
    /// The target distance is 1.1. At 1.2 the player closes in at 0.5 a second, at 1.0 it backs off
    /// at the same speed, and at 1.12 the gap of 0.02 is small enough that it stands in guard.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, "walk")]
    [InlineData(1.12f, 0f, "guard")]
    [InlineData(1.0f, -0.5f, "walk")]
    public void WithNoDragThePlayerHoldsTheFightingDistance(float apart, float speed, string motion)
    {
        var rig = FightRig.Build();
        Global.Enemy.dist = 1.1f;
        rig.SetApart(apart);
        rig.Frame(rig.Gc.Move);
        Assert.Equal(motion, Global.Player.motion);
        Assert.Equal(apart - speed * FightRig.Dt, rig.Apart, 4);
    }

    [Fact]
    public void ADragOrTheVictoryPoseStopsTheAutomaticStepping()
    {
        var rig = FightRig.Build();
        rig.SetApart(1.4f);
        Global.Player.moveTarget = 2;
        rig.Frame(rig.Gc.Move);
        Assert.Equal("", Global.Player.motion);
        Assert.Equal(1.4f, rig.Apart, 5);

        // With moveTarget back at 999 the drag no longer holds the player, so only isWin can keep
        // the distance at 1.4.
        Global.Player.moveTarget = 999;
        rig.Anim.SetBool("isWin", true);
        rig.Frame(rig.Gc.Move);
        Assert.Equal(1.4f, rig.Apart, 5);
    }

    [Fact]
    public void MoveSeatsTheModelAndCountsTheContactGateDown()
    {
        var rig = FightRig.Build();
        // The model starts out of place and turned, so the reset to a height of 0.75 with no
        // rotation can be seen.
        rig.PlayerModel.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        rig.PlayerModel.Transform.LocalRotation = MathUtil.Euler(10, 20, 30);
        Global.Player.effectWait = 0.5f;
        rig.Frame(rig.Gc.Move);
        Assert.Equal(new Vector3(0, 0.75f, 0), rig.PlayerModel.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.PlayerModel.Transform.LocalRotation);
        Assert.Equal(0.5f - FightRig.Dt, Global.Player.effectWait, 5);
    }

    /// <summary>
    /// Z is held between bottom and top, and X between left and right. A corrected Z also puts Y to
    /// 0 (rows one and three), while a corrected X alone leaves Y at 0.3 (row two).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 1.4f, 0.5f, 0f, 1f)]
    [InlineData(1.5f, 0.3f, 0f, 1f, 0.3f, 0f)]
    [InlineData(-1.5f, 0.3f, -1.2f, -1f, 0f, -1f)]
    [InlineData(0.2f, 0.3f, 0.2f, 0.2f, 0.3f, 0.2f)]
    public void CorrectPositionKeepsTheBodyOnTheStage(float x, float y, float z, float ex, float ey, float ez)
    {
        var rig = FightRig.Build();
        Global.Stage.top = 1; Global.Stage.bottom = -1; Global.Stage.left = -1; Global.Stage.right = 1;
        var v = rig.Gc.CorrectPosition(new Vector3(x, y, z));
        Assert.Equal(new Vector3(ex, ey, ez), v);
    }

    [Fact]
    public void CorrectPositionWithBoundsTheWrongWayRoundEndsAtBottomAndRight()
    {
        var rig = FightRig.Build();
        // With crossed bounds the later check wins: Z goes from 0 to top (-1) and then to bottom
        // (1), X from 0 to left (1) and then to right (-1).
        Global.Stage.top = -1; Global.Stage.bottom = 1; Global.Stage.left = 1; Global.Stage.right = -1;
        var v = rig.Gc.CorrectPosition(new Vector3(0, 0.5f, 0));
        Assert.Equal(new Vector3(-1, 0, 1), v);
    }

    [Fact]
    public void AKnockBackOfPower3PlaysTheHitReactionForAboutThreeQuartersOfASecond()
    {
        var rig = FightRig.Build();
        Global.Player.isKnockBack = true;
        Global.Player.isDamage = true;
        Global.Player.knockBackPower = 3;
        var start = rig.PlayerRoot.Transform.Position;
        int frames = 0;
        // The frame cap keeps a knock-back that never ends from hanging the run.
        while (Global.Player.isKnockBack && frames < 1000)
        {
            rig.Frame(rig.Gc.Move);
            frames++;
            Assert.Equal("damage", Global.Player.motion);
            Assert.True(rig.Anim.GetBool("isDamage"));
        }
        // The power falls by 4 a second, so 3 lasts 3 / 4 = 0.75 s, and the slide is near 9 / 8 =
        // 1.125.
        Assert.InRange(frames * FightRig.Dt, 0.73f, 0.77f);
        Assert.False(Global.Player.isDamage);
        // Slid straight back, away from the opponent, by about p² / 8.
        var moved = rig.PlayerRoot.Transform.Position - start;
        Assert.InRange(-moved.Z, 1.05f, 1.15f);
        Assert.Equal(0f, moved.X, 4);
        // The hit reaction's bool stays until the recoil time clears it.
        Assert.True(rig.Anim.GetBool("isDamage"));
    }

    [Fact]
    public void ABlockedBlowPlaysTheKnockBackMotionAndTurnsToTheOpponent()
    {
        var rig = FightRig.Build();
        // The opponent stands straight to the +X side, so facing it is a yaw of 90 and sliding
        // back makes X negative.
        rig.EnemyRoot.Transform.Position = new Vector3(1.1f, 0, -0.55f);
        Global.Player.isKnockBack = true;
        Global.Player.knockBackPower = 2;
        rig.Frame(rig.Gc.Move);
        Assert.Equal("knockBack", Global.Player.motion);
        Assert.True(rig.Anim.GetBool("isKnockBack"));
        Assert.Equal(90f, rig.PlayerRoot.Transform.EulerAngles.Y, 3);
        Assert.True(rig.PlayerRoot.Transform.Position.X < 0);
    }

    /// <summary>
    /// A hit reaction refuses walk, guard and knock-back. A knock-back refuses walk but yields to
    /// guard, which also drops the attack flag, and damage overrides guard.
    /// </summary>
    [Fact]
    public void MotionsAreBlockedByTheirBlockingBools()
    {
        var rig = FightRig.Build();
        rig.Anim.SetBool("isDamage", true);
        Global.Player.motion = "damage";
        rig.Gc.Walk();
        rig.Gc.Guard();
        rig.Gc.KnockBack();
        Assert.Equal("damage", Global.Player.motion);

        rig.Anim.SetBool("isDamage", false);
        rig.Anim.SetBool("isKnockBack", true);
        Global.Player.motion = "knockBack";
        rig.Gc.Walk();
        Assert.Equal("knockBack", Global.Player.motion);

        Global.Player.isAttack = true;
        rig.Gc.Guard();
        Assert.Equal("guard", Global.Player.motion);
        Assert.False(Global.Player.isAttack);
        Assert.True(rig.Anim.GetBool("isGuard"));
        Assert.False(rig.Anim.GetBool("isKnockBack"));

        rig.Gc.Damage();
        Assert.Equal("damage", Global.Player.motion);
        Assert.False(rig.Anim.GetBool("isGuard"));
    }

    [Fact]
    public void BelowZeroHealthMoveHandsOverToTheLostBoutAndOnlyCorrectsThePosition()
    {
        var rig = FightRig.Build();
        // An hp of exactly 0 is not yet a lost bout; only a value below zero hands over.
        Global.Player.hp = 0;
        rig.Frame(rig.Gc.Move);
        Assert.Equal(RagdollState.Alive, rig.PlayerRagdoll.State);

        Global.Player.hp = -1;
        Global.Stage.bottom = -0.5f;
        rig.SetApart(1.4f);
        Global.Player.effectWait = 0.5f;
        rig.Frame(rig.Gc.Move);
        Assert.Equal(RagdollState.Dead, rig.PlayerRagdoll.State);
        Assert.Equal(9999f, Global.Player.effectWait);
        Assert.Equal(-0.5f, rig.PlayerRoot.Transform.Position.Z, 5);
    }
}
