/*
 * Hands made-up contacts straight to the hit handlers, without physics, and checks the clip heard
 * against the event traced. Each test first sets the records the handlers decide by, such as
 * health, attack status and motion, then builds the struck part and touches it once. The scene,
 * the trace list and the part builders come from HitFixture.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>Hits and blocks, decided by the real hit handlers, play their sounds.</summary>
public class HitSoundTests : HitFixture
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the recorder is in place before
    /// HitFixture builds its scene.
    /// </summary>
    private readonly SoundRecorder sound = SoundRecorder.Install();

    public override void Dispose()
    {
        Sounds.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A handler that is not an Enemy1Collision must be a PlayerCollision, or the cast throws.
    /// </summary>
    private void Touch(Component handler, string name, string tag = "Untagged")
    {
        var contact = ContactWith(Toucher(name, tag), new Vector3(0.02f, 1.5f, 0.1f));
        if (handler is Enemy1Collision e) e.OnContactBegin(contact);
        else ((PlayerCollision)handler).OnContactBegin(contact);
    }

    /// <summary>
    /// With full health, 5 damage piled up is enough to turn light into heavy. With 5 health left
    /// the jab is a knock-out, which shares the heavy clip and is told apart by its lower pitch.
    /// </summary>
    [Theory]
    // the opponent's health and damage piled up before a left jab to the head → the sound, the grade traced
    [InlineData(100, 0, "punchLight", "light")]
    [InlineData(100, 5, "punchHeavy", "heavy")]
    [InlineData(5, 0, "punchHeavy", "ko")]
    public void TheOpponentHitByThePlayerSoundsByGrade(int hp, int cumulative, string clip, string grade)
    {
        Global.Player.attackStatus = 1;
        Global.Player.motion = "jab";
        Global.Enemy.hp = hp;
        Global.Enemy.cumulative = cumulative;
        var head = EnemyPart("Head", head: true);

        Touch(head, "hand.L");

        // Single also fails on a second hit line, so one touch must trace exactly one hit.
        Assert.Contains($"\"grade\":\"{grade}\"", trace.Single(l => l.Contains("\"hit\"")));
        Assert.Equal(new[] { clip }, sound.Names);
        // The knock-out blow lands deepest.
        if (grade == "ko") Assert.True(sound.Played[0].Pitch < 0.85f);
        else Assert.True(sound.Played[0].Pitch > 0.9f);
    }

    [Fact]
    public void ABlowOnTheOpponentsGuardSoundsBlocked()
    {
        Global.Player.attackStatus = 1;
        Global.Player.motion = "jab";
        var guard = EnemyPart("Guard", guard: true);
        Touch(guard, "hand.L");
        Assert.Single(trace, l => l.Contains("\"block\""));
        Assert.Equal(new[] { "block" }, sound.Names);
    }

    /// <summary>
    /// A hand needs the opponent's attack window to be open, while a weapon hurts or is blocked
    /// without it. The last row is a bare touch: a null clip expects no sound and no traced event.
    /// </summary>
    [Theory]
    // struck part, guarding, toucher and its tag, the opponent's blow in its window → the sound
    [InlineData("Head", false, "hand.L", "Untagged", true, "punchHeavy")]
    [InlineData("Head", false, "Bottle", "Weapon", false, "punchHeavy")]
    [InlineData("forearm.L", true, "Bottle", "Weapon", false, "block")]
    [InlineData("Head", false, "hand.L", "Untagged", false, null)]
    public void ThePlayerStruckOrGuardingSoundsAccordingly(string part, bool guard, string name, string tag, bool attack, string? clip)
    {
        Global.Enemy.ap = 15;
        Global.Enemy.isAttack = attack;
        Global.Enemy.motion = "attackLeft";
        Global.Player.moveTarget = 2;
        var h = PlayerPart(part, guard);

        Touch(h, name, tag);

        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, sound.Names);
        Assert.Equal(clip == null ? 0 : 1, trace.Count(l => l.Contains("\"hit\"") || l.Contains("\"block\"")));
    }
}
