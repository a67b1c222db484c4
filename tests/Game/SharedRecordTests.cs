/*
 * Checks the life of the shared records in Global: the values they start with, when they take the
 * screen size, what a reset replaces, and what a scene start resets, loads or keeps. Tests change
 * the static records directly, then load the main scene with GameReset.LoadMain or replace the
 * records with Global.ResetRecords, and read them back. The level has to be set before the scene
 * is loaded, because the load uses it to choose the enemy and stage values.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class SharedRecordTests
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each one starts from reset records
    /// whatever the last one changed.
    /// </summary>
    public SharedRecordTests() => GameReset.All();

    [Fact]
    public void RecordsStartWithTheirDefaults()
    {
        Assert.Equal(-1, Global.GameStatus.step);
        Assert.Equal(1, Global.GameStatus.level);
        Assert.Equal(2, Global.GameStatus.maxLevel);
        Assert.True(Global.GameStatus.isShowAd);
        Assert.True(Global.GameStatus.isFirstAd);
        Assert.Equal((1080, 1920), (Global.GameStatus.ww, Global.GameStatus.hh));
        Assert.Equal(new[] { 0, 1, 2 }, Global.Player.ids);
        Assert.Equal((14, 10, 100, 999), (Global.Player.rightAP, Global.Player.leftAP, Global.Player.hp, Global.Player.moveTarget));
        Assert.Equal(-1f, Global.Player.delayTime);
        Assert.Equal((100, 5, 1.1f), (Global.Enemy.hp, Global.Enemy.ap, Global.Enemy.dist));
        Assert.Equal(new[] { 2, 6, 3, 5, 4 }, Global.Enemy.actions);
        Assert.Equal((1f, -1f, 1f, -1f), (Global.Stage.top, Global.Stage.bottom, Global.Stage.right, Global.Stage.left));
        Assert.True(Global.Stage.refLight1);
        Assert.False(Global.Stage.refLight2);
    }

    [Fact]
    public void ScreenSizeIsTakenOnceAndNotRefreshed()
    {
        // The reset in the constructor has already recorded 1080 by 1920, and a later change of
        // the screen must not reach the records.
        Screen.SetSize(720, 1280);
        Assert.Equal((1080, 1920), (Global.GameStatus.ww, Global.GameStatus.hh));
    }

    [Fact]
    public void TheScreenSizeIsReadWhenTheRecordsAreMadeNotBefore()
    {
        // A new run makes its records at their first use, after the host has fixed the screen size; a reset makes them again.
        Engine.Reset();
        Screen.SetSize(720, 1280);
        // This is the first use of the records since the engine reset, so they are made here and
        // find the new size.
        Assert.Equal((720, 1280), (Global.GameStatus.ww, Global.GameStatus.hh));
        Screen.SetSize(540, 960);
        Global.ResetRecords();
        Assert.Equal((540, 960), (Global.GameStatus.ww, Global.GameStatus.hh));
    }

    [Fact]
    public void AResetPutsFreshRecordsInPlaceAndLeavesTheOldOnesAlone()
    {
        // Keeps hold of the old object, to show that a reset puts a new one in its place and does
        // not clear the old. Code that stores a record across a reset goes on seeing the old
        // values.
        var before = Global.Player;
        before.hp = 3;
        Global.ResetRecords();
        Assert.NotSame(before, Global.Player);
        Assert.Equal(100, Global.Player.hp);
        Assert.Equal(3, before.hp);
    }

    [Theory]
    // The knock-back base rounds half to even: 4.5 gives 4, 5.2 gives 5.
    [InlineData(1, 100, 15, 4f, 1.1f)]
    [InlineData(2, 80, 12, 5f, 1.05f)]
    [InlineData(3, 100, 15, 4f, 1.1f)]
    public void SceneStartLoadsTheLevelRow(int level, int hp, int ap, float kb, float dist)
    {
        // Set before the load, which reads it to pick the row.
        Global.GameStatus.level = level;
        GameReset.LoadMain();
        Assert.Equal(hp, Global.Enemy.hp);
        Assert.Equal(ap, Global.Enemy.ap);
        Assert.Equal(kb, Global.Enemy.knockBackPowerBase);
        Assert.Equal(dist, Global.Enemy.dist);
        // Levels count from 1 and the array from 0, so level 3 takes ids[2], which is 2.
        Assert.Equal(Global.Player.ids[level - 1], Global.Player.id);
    }

    [Fact]
    public void SceneStartResetsThePerBoutFieldsAndKeepsTheRest()
    {
        // The first load gives a normal bout to disturb; the second one below is the load under
        // test.
        GameReset.LoadMain();
        // A bout's worth of changes, including some that must survive the next load.
        Global.GameStatus.level = 2;
        Global.GameStatus.frame = 500;
        Global.GameStatus.isShowAd = false;
        Global.Player.hp = -3; Global.Player.isDead = true; Global.Player.isCtrl = true; Global.Player.isDamage = true;
        Global.Player.isAttack = true; Global.Player.isKnockBack = true; Global.Player.knockBackPower = 2; Global.Player.cumulative = 7;
        Global.Player.delayTime = 0.3f; Global.Player.blockHand = "left"; Global.Player.motion = "jab"; Global.Player.effectWait = 9999;
        Global.Player.attackStatus = 2; Global.Player.attackTime = 0.4f; Global.Player.moveTarget = 2;
        // Attack powers above the starting 14 and 10, as rewards leave them; they must last from
        // bout to bout.
        Global.Player.rightAP = 18; Global.Player.leftAP = 13;
        Global.Player.knockBackPoint = new Vector3(1, 2, 3);
        Global.Enemy.actionStep = 4; Global.Enemy.isDead = true; Global.Enemy.isDamage = true; Global.Enemy.cumulative = 9;
        Global.Enemy.isKnockBack = true; Global.Enemy.knockBackPower = 3; Global.Enemy.effectWait = 9999; Global.Enemy.isAttack = true;
        Global.Enemy.isWinMotion = true; Global.Enemy.delayTime = 5;
        Global.Enemy.knockBackPoint = new Vector3(4, 5, 6);

        GameReset.LoadMain();

        // A scene start sets -100, not the -1 of a fresh record.
        Assert.Equal(-100, Global.GameStatus.step);
        Assert.Equal(0, Global.GameStatus.frame);
        // The load raises this from the record's default of 2.
        Assert.Equal(3, Global.GameStatus.maxLevel);
        Assert.Equal(2, Global.GameStatus.level);
        Assert.False(Global.GameStatus.isShowAd);
        Assert.Equal(100, Global.Player.hp);
        // One assertion for five flags: a single one left on fails it, without saying which.
        Assert.False(Global.Player.isDead || Global.Player.isCtrl || Global.Player.isDamage || Global.Player.isAttack || Global.Player.isKnockBack);
        Assert.Equal((0f, 0, -1f, -1f), (Global.Player.knockBackPower, Global.Player.cumulative, Global.Player.delayTime, Global.Player.effectWait));
        Assert.Equal(("", ""), (Global.Player.blockHand, Global.Player.motion));
        Assert.Equal((0, 0f, 999), (Global.Player.attackStatus, Global.Player.attackTime, Global.Player.moveTarget));
        Assert.Equal((18, 13), (Global.Player.rightAP, Global.Player.leftAP));
        // The knock-back point is not among the fields reset, for the player or for the enemy.
        Assert.Equal(new Vector3(1, 2, 3), Global.Player.knockBackPoint);

        Assert.Equal(0, Global.Enemy.actionStep);
        Assert.False(Global.Enemy.isDead || Global.Enemy.isDamage || Global.Enemy.isKnockBack || Global.Enemy.isAttack || Global.Enemy.isWinMotion);
        Assert.Equal((0, 0f, -1f), (Global.Enemy.cumulative, Global.Enemy.knockBackPower, Global.Enemy.effectWait));
        // Level 2 was kept, so its row is loaded again and gives 80, not the default 100.
        Assert.Equal(80, Global.Enemy.hp);
        // Stays at the planted 5, although the player's delayTime goes back to -1.
        Assert.Equal(5f, Global.Enemy.delayTime);
        Assert.Equal(new Vector3(4, 5, 6), Global.Enemy.knockBackPoint);
    }

    /// <summary>
    /// Follows the stage values of each level to both places they go: the Global.Stage record, and
    /// the lights and bodies in the scene.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void StageValuesReachTheRecordAndTheLights(int level)
    {
        Global.GameStatus.level = level;
        var scene = GameReset.LoadMain();
        // Single also fails if the scene holds no Stage or more than one.
        var stage = scene.All<Stage>().Single();
        Assert.Equal(stage.top, Global.Stage.top);
        Assert.Equal(stage.left, Global.Stage.left);
        Assert.Equal(stage.playerPos, Global.Stage.playerPos);
        Assert.Equal(stage.enemyPos, Global.Stage.enemyPos);
        var main = scene.All<Main>().Single();
        Assert.Equal(stage.refLight1, main.lights[0].ActiveSelf);
        Assert.Equal(stage.refLight2, main.lights[1].ActiveSelf);
        Assert.Equal(stage.lightInt, main.mainLight.Intensity);
        Assert.Equal(stage.playerPos, Global.Player.body.Transform.Position);
        Assert.Equal(stage.enemyPos, Global.Enemy.body.Transform.Position);
    }
}

/// <summary>
/// Covers what the fresh-record test above leaves out: the nested enemy table, the stage record and
/// the reference to a scene object.
/// </summary>
public class RecordResetTests
{
    [Fact]
    public void ResetRecordsBringsBackTheProcessStartValues()
    {
        GameReset.All();
        // Writes into an inner array, so the reset must rebuild the table's rows too; fresh
        // records sharing the old rows would still hold the 1.
        Global.GameStatus.step = 110; Global.GameStatus.level = 3; Global.Player.rightAP = 30; Global.Enemy.parameter[0][0] = 1;
        Global.Stage.top = 9; Global.Player.body = Korvel.Platform.GameObject.CreateTemplate("x");
        Global.ResetRecords();
        Assert.Equal((-1, 1, 14, 1f), (Global.GameStatus.step, Global.GameStatus.level, Global.Player.rightAP, Global.Stage.top));
        Assert.Equal(100f, Global.Enemy.parameter[0][0]);
        // The new record has no body until a scene supplies one, so nothing may use it between a
        // reset and the next load.
        Assert.Null(Global.Player.body);
    }
}
