/*
 * Drives the fight code by hand, call by call or frame by frame, and checks which clips come out,
 * in what order and at what pitch. A SoundRecorder collects the single sounds in Played and Names
 * and the loop calls in Loops. Each test installs it just before the action it checks, so the
 * lists hold what that action caused. Engine, sounds and records are static state shared between
 * tests, which is why Dispose resets them.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>Blows thrown, thrown objects, the scene's crowd and the end of a bout play their sounds, and slow motion lowers them.</summary>
public class GameSoundTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it even after a failed assert, so the
    /// clean-up sits here and not at the end of a test body, which a failure would skip.
    /// </summary>
    public void Dispose()
    {
        TestEngine.Own();
        Sounds.ResetForTests();
        Trace.SetSink(null);
        Engine.Reset();
        Global.ResetRecords();
    }

    [Fact]
    public void ThePlayersBlowSwishesWhenItArmsOnceForAFlutterAroundTheMark()
    {
        CharacterFixture.NewScene();
        var (_, _, anim) = CharacterFixture.Player(new Vector3(0, 0, -0.55f));
        var gc = CharacterFixture.Control(anim);
        var sound = SoundRecorder.Install();

        // At 10 nothing sounds and at 30 the swish comes, so the mark lies between them; going on
        // to 40 adds nothing, as the blow is already armed.
        gc.SetAttackStatus(10f);
        Assert.Empty(sound.Played);
        gc.SetAttackStatus(30f);
        gc.SetAttackStatus(40f);
        Assert.Equal(new[] { "swish" }, sound.Names);

        // Falling back under the mark and pushing again at once is the same blow to the ear.
        gc.SetAttackStatus(15f);
        gc.SetAttackStatus(30f);
        Assert.Single(sound.Played);

        // The same drop to 15 and rise to 30 as before, but with twelve frames spent under the
        // mark, which makes it a new blow; without them only one swish would be heard.
        gc.SetAttackStatus(15f);
        CharacterFixture.Frames(12);
        gc.SetAttackStatus(30f);
        Assert.Equal(new[] { "swish", "swish" }, sound.Names);
    }

    [Fact]
    public void AnOpponentsBlowSwishesOnceWhenItsWindowOpens()
    {
        OpponentFixture.NewRing();
        var boxer = OpponentFixture.Opponent<Enemy1>(new Vector3(0, 0, 0.55f));
        var sound = SoundRecorder.Install();
        boxer.EnemyMotionReset();
        Time.SetDeltaForTest(OpponentFixture.Dt);
        int openedAt = -1;
        for (int k = 0; k < 170; k++)
        {
            // The count is checked right after each call, so the swish must come in the very call
            // that opens the window, with none before it and no second one in the remaining
            // passes.
            boxer.EnemyRightAttack();
            if (Global.Enemy.isAttack && openedAt < 0) openedAt = k;
            Assert.Equal(openedAt < 0 ? 0 : 1, sound.Played.Count);
        }
        // Fails when the window never opened (-1) and also when it was open on the first pass (0),
        // which would leave the silence before it unchecked.
        Assert.True(openedAt > 0);
        Assert.Equal(new[] { "swish" }, sound.Names);
    }

    [Fact]
    public void AThrownObjectSoundsItsFlightWhenLetGoAndItsImpactAtItsFirstTouch()
    {
        OpponentFixture.NewRing();
        var pc = OpponentFixture.Spawner();
        var weapon = pc.CreateWeapon(0).Need<Weapon1>();
        var sound = SoundRecorder.Install();
        Assert.Empty(sound.Played);

        weapon.SetAnimation(true);
        weapon.SetRotation(Vector3.Zero);
        Assert.Equal(new[] { "flight" }, sound.Names);

        // The thrower's own hand letting go is no impact; the floor is, once.
        weapon.OnContactBegin(new Contact(new GameObject("Thrower") { Tag = "Enemy" }, null, null, Array.Empty<Vector3>()));
        Assert.Single(sound.Played);
        var floor = new GameObject("Floor");
        weapon.OnContactBegin(new Contact(floor, null, null, Array.Empty<Vector3>()));
        weapon.OnContactPersist(new Contact(floor, null, null, Array.Empty<Vector3>()));
        Assert.Equal(new[] { "flight", "impact" }, sound.Names);
    }

    [Fact]
    public void TheCrowdMurmursFromTheSceneStartAndKeepsOnThroughAReload()
    {
        GameReset.All();
        var sound = SoundRecorder.Install();
        GameReset.LoadMain();
        Assert.True(Sounds.IsLooping(SoundBank.Murmur));
        Assert.Equal(("start", SoundBank.Murmur), (sound.Loops[0].Call, sound.Loops[0].Clip));

        World.LoadNow(MainScene.Name);
        // Entries with the call "set" may follow, as adjusting a running loop does not interrupt
        // it; an entry of another kind that differs from the first start fails.
        Assert.DoesNotContain(sound.Loops, l => l.Call != "set" && l != sound.Loops[0]);
        Assert.True(Sounds.IsLooping(SoundBank.Murmur));
    }

    [Fact]
    public void AWonBoutRingsTheBellCheersAndPlaysTheWinStingerWhileTheCrowdSlowsWithTheGame()
    {
        TestEngine.Own();
        MainScene.Register();
        var rig = FightRig.Build();
        var sound = SoundRecorder.Install();
        Sounds.StartLoop(SoundBank.Murmur, GameSounds.MurmurVolume);
        Global.Enemy.hp = -1;
        Global.GameStatus.isShowAd = false;

        float lowest = 1;
        // Stops at the message, while the game is still slowed, so that clips and time scale can
        // be checked there; the second loop below carries on until tsStep reaches 3.
        while (rig.Gc.tsStep < 3)
        {
            rig.Frame(rig.Gc.DeadEnemy);
            Sounds.Update();
            lowest = MathF.Min(lowest, sound.LoopPitch(SoundBank.Murmur));
            if (rig.Msg.Content == "You win.") break;
        }
        Assert.Equal(new[] { "bell", "cheer", "winStinger" }, sound.Names);
        // The result is heard at its own pitch though the game runs at a fifth of its speed.
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.All(sound.Played, p => Assert.Equal(1f, p.Pitch));
        // The scale dips a hair under a fifth in the frame it passes it.
        Assert.Equal(Sounds.TimePitch(0.2f), lowest, 2);

        while (rig.Gc.tsStep < 3) { rig.Frame(rig.Gc.DeadEnemy); Sounds.Update(); }
        Assert.True(sound.LoopPitch(SoundBank.Murmur) >= 1f);
        Assert.Equal(3, sound.Played.Count);
    }

    [Fact]
    public void ALostBoutRingsTheBellAndPlaysTheLoseStinger()
    {
        TestEngine.Own();
        MainScene.Register();
        var rig = FightRig.Build();
        var sound = SoundRecorder.Install();
        Global.Player.hp = -1;
        for (int i = 0; i < 400 && rig.Msg.Content != "You lose."; i++) rig.Frame(rig.Gc.DeadPlayer);
        // The cheer belongs to a lost bout too; only the stinger differs from a win.
        Assert.Equal(new[] { "bell", "cheer", "loseStinger" }, sound.Names);
    }

    [Fact]
    public void BlowsLandingInSlowMotionAreDeeperThanAtFullSpeed()
    {
        var sound = SoundRecorder.Install();
        GameSounds.Hit("enemy", "heavy");
        Time.TimeScale = 0.2f;
        GameSounds.Reset();
        GameSounds.Hit("enemy", "heavy");
        Assert.Equal(sound.Played[0].Pitch * Sounds.TimePitch(0.2f), sound.Played[1].Pitch, 4);
    }
}
