/*
 * Checks what happens when a part of the player touches a part of the opponent: whether the touch
 * counts, whether it is a block or a clean hit, and what it does to health, knock-back, effects
 * and the trace. EnemyPart builds a body part with its Enemy1Collision handler, and Touch feeds
 * that handler a contact directly, without running frames. The handler reads and writes the
 * boxers' state in Global, so tests prepare that state first and compare it afterwards. Two clocks
 * there hold off repeats: the opponent's effectWait after a hit and the player's delayTime after a
 * block.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class EnemyHitTests : HitFixture
{
    private static readonly Vector3 Point = new(0.02f, 1.5f, 0.4f);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with a jab in its striking
    /// phase, attackStatus 1. Tests then break or change one condition at a time.
    /// </summary>
    public EnemyHitTests()
    {
        Global.Player.attackStatus = 1;
        Global.Player.motion = "jab";
    }

    /// <summary>
    /// Leaving out the points gives the default Point. A contact that really has none must
    /// therefore be built with ContactWith, as one test below does.
    /// </summary>
    private void Touch(Enemy1Collision h, string hand, params Vector3[] points) =>
        h.OnContactBegin(ContactWith(Toucher(hand), points.Length == 0 ? new[] { Point } : points));

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    public void EachGateAloneStopsHitsAndBlocks(int gate, bool guard)
    {
        var h = EnemyPart("Head", guard: guard, head: true);
        string hand = "hand.L";
        switch (gate)
        {
            case 1: Global.Player.isCtrl = false; break;
            case 2: Global.Player.delayTime = 0.01f; break;
            case 3: Global.Enemy.isDead = true; break;
            case 4: Global.Player.isDead = true; break;
            case 5: Global.Player.attackStatus = gate % 2 == 0 ? 0 : 2; break;
            // A blow counts only while attackStatus is 1; 2 means it has been held too long.
            case 6: hand = "Head"; break;
            case 7: Global.Enemy.effectWait = 0.01f; break;
        }
        // Read after the switch, because gates 2 and 7 change these clocks themselves. A refused
        // touch must leave them as they were.
        float wait = Global.Enemy.effectWait, delay = Global.Player.delayTime;

        Touch(h, hand);

        Assert.Equal(100, Global.Enemy.hp);
        Assert.False(Global.Enemy.isDamage);
        Assert.False(Global.Enemy.isKnockBack);
        Assert.False(Global.Player.isKnockBack);
        Assert.Equal(Vector3.Zero, Global.Enemy.knockBackPoint);
        Assert.Equal("", Global.Player.blockHand);
        Assert.Equal(wait, Global.Enemy.effectWait);
        Assert.Equal(delay, Global.Player.delayTime);
        Assert.Equal(0, Spawned("HitEffect2") + Spawned("HitSmoke1"));
        Assert.Empty(trace);
    }

    [Fact]
    public void ABlowNotYetThrownOrHeldTooLongNeverCounts()
    {
        var h = EnemyPart("Head", head: true);
        foreach (var status in new[] { 0, 2 })
        {
            Global.Player.attackStatus = status;
            Touch(h, "hand.R");
        }
        Assert.Equal(100, Global.Enemy.hp);
        Global.Player.attackStatus = 1;
        // The two refused touches must not have started the hit clock, or this one would be held
        // off too. It lands for the right hand's 14.
        Touch(h, "hand.R");
        Assert.Equal(86, Global.Enemy.hp);
    }

    [Theory]
    // guard collider, opponent motion, hand, player motion → outcome
    [InlineData(false, "idle", "hand.L", "hookLeft", "left")]
    [InlineData(false, "idle", "hand.R", "punch", "right")]
    [InlineData(false, "attackLeft", "hand.R", "hookRight", "right")]
    [InlineData(true, "idle", "hand.L", "jab", "blockLeft")]
    [InlineData(false, "guard", "hand.L", "jab", "blockLeft")]
    [InlineData(true, "idle", "hand.L", "hookLeft", "nothing")]
    [InlineData(false, "guard", "hand.L", "hookLeft", "nothing")]
    [InlineData(true, "idle", "hand.L", "punch", "nothing")]
    [InlineData(true, "idle", "hand.R", "jab", "blockRight")]
    [InlineData(true, "idle", "hand.R", "punch", "blockRight")]
    [InlineData(false, "guard", "hand.R", "hookLeft", "blockRight")]
    [InlineData(false, "guard", "hand.R", "hookRight", "blockRight")]
    [InlineData(true, "idle", "hand.R", "", "nothing")]
    [InlineData(false, "idle", "hand", "jab", "noDamage")]
    [InlineData(false, "idle", "hand.R_end", "punch", "noDamage")]
    [InlineData(false, "idle", "handle", "punch", "noDamage")]
    [InlineData(true, "idle", "hand", "jab", "nothing")]
    [InlineData(false, "guarding", "hand.L", "jab", "left")]
    public void BlowsAreClassifiedByGuardHandAndMotion(bool guard, string enemyMotion, string hand, string playerMotion, string outcome)
    {
        // The opponent guards if the collider is a guard or its motion is exactly "guard";
        // "guarding" does not count. Against a guard the left hand is blocked only on a jab, the
        // right hand on a jab, punch or either hook, and other pairs do nothing. Without a guard
        // the hand alone decides: hand.L takes 10, hand.R takes 14.
        var h = EnemyPart("Chest", guard: guard, local: new Vector3(0, 1.2f, 0));
        Global.Enemy.motion = enemyMotion;
        Global.Player.motion = playerMotion;

        Touch(h, hand);

        int hp = outcome == "left" ? 90 : outcome == "right" ? 86 : 100;
        Assert.Equal(hp, Global.Enemy.hp);
        bool blocked = outcome.StartsWith("block");
        Assert.Equal(blocked ? (outcome == "blockLeft" ? "left" : "right") : "", Global.Player.blockHand);
        Assert.Equal(blocked ? 0.4f : -1f, Global.Player.delayTime);
        Assert.Equal(blocked ? 1 : 0, Spawned("HitSmoke1"));
        // Names such as "hand" or "handle" pass as a hand but belong to neither side. They mark
        // the opponent as struck, start the 0.1 s hit clock and record the point, yet cost no
        // health and cause no effect or knock-back.
        bool struck = outcome is "left" or "right" or "noDamage";
        Assert.Equal(struck, Global.Enemy.isDamage);
        Assert.Equal(struck ? 0.1f : 0f, Global.Enemy.effectWait);
        Assert.Equal(outcome is "left" or "right" ? 1 : 0, Spawned("HitEffect2"));
        Assert.Equal(outcome is "left" or "right" || blocked, Global.Enemy.isKnockBack);
        Assert.Equal(outcome == "nothing" ? Vector3.Zero : Point, Global.Enemy.knockBackPoint);
    }

    [Theory]
    // start health, damage piled up, hand, its power → health, grade, knock-back speed, pile after, knocked out
    [InlineData(100, 0, "hand.L", 10, 90, "light", 2.6f, 10, false)]
    [InlineData(90, 10, "hand.L", 10, 80, "heavy", 3.8f, 0, false)]
    [InlineData(100, 0, "hand.R", 10, 90, "light", 1.44f, 10, false)]
    [InlineData(100, 0, "hand.R", 14, 86, "heavy", 2.52f, 0, false)]
    [InlineData(14, 0, "hand.R", 14, 0, "heavy", 2.52f, 0, false)]
    [InlineData(10, 0, "hand.L", 10, 0, "light", 2.6f, 10, false)]
    [InlineData(4, 0, "hand.R", 14, -10, "ko", 4.8f, 0, true)]
    [InlineData(9, 0, "hand.L", 10, -1, "ko", 4.8f, 0, true)]
    public void CleanHitsAreGradedWithTheWorkedKnockBacksOfLevelOne(int hp, int cumulative, string hand, int ap, int hpAfter, string grade, float power, int cumAfter, bool ko)
    {
        // Damage piles up until a blow is heavy, which clears the pile: 10 on an empty pile is
        // light, a second 10 makes 20 and is heavy, and 14 is heavy at once. A knock-out needs
        // health below zero, so 14 - 14 = 0 still stands. It outranks the grade: at health 9 a
        // blow of 10 would be light but knocks out.
        var h = EnemyPart("Head", head: true);
        Global.Enemy.hp = hp;
        Global.Enemy.cumulative = cumulative;
        if (hand == "hand.L") Global.Player.leftAP = ap; else Global.Player.rightAP = ap;

        Touch(h, hand);

        Assert.Equal(hpAfter, Global.Enemy.hp);
        Assert.Equal(power, Global.Enemy.knockBackPower, 5);
        Assert.Equal(cumAfter, Global.Enemy.cumulative);
        Assert.Equal(ko, Global.Enemy.isDead);
        Assert.True(Global.Enemy.isKnockBack);
        Assert.Equal(grade == "light" ? 0 : 1, Spawned("Blood"));
        // The frame is 0 because no step has run. The damage shown is the full power of the blow,
        // even where less health was left.
        Assert.Equal($"{{\"frame\":0,\"event\":\"hit\",\"on\":\"enemy\",\"part\":\"Head\",\"by\":\"{hand}\",\"grade\":\"{grade}\",\"damage\":{ap},\"hp\":{hpAfter}}}", Assert.Single(trace));
    }

    [Fact]
    public void AfterAKnockOutFurtherBlowsAreIgnored()
    {
        var h = EnemyPart("Head", head: true);
        Global.Enemy.hp = 4;
        Touch(h, "hand.R");
        // The hit clock is cleared so that only the knock-out itself can hold off the second blow.
        Global.Enemy.effectWait = 0;
        Touch(h, "hand.L");
        Assert.Equal(-10, Global.Enemy.hp);
        Assert.Equal(0, Global.Enemy.cumulative);
    }

    [Fact]
    public void ABlockedBlowRecoilsThePlayerAndLeavesHealthAlone()
    {
        var h = EnemyPart("hand.L", guard: true);
        Global.Player.motion = "punch";
        // A marker value: a block pushes the player back but must leave the player's own
        // knock-back point untouched.
        Global.Player.knockBackPoint = new Vector3(9, 9, 9);

        Touch(h, "hand.R");

        Assert.Equal("right", Global.Player.blockHand);
        Assert.Equal(0.4f, Global.Player.delayTime);
        Assert.True(Global.Player.isKnockBack);
        Assert.Equal(1.08f, Global.Player.knockBackPower, 5);
        Assert.True(Global.Enemy.isKnockBack);
        Assert.Equal(1f, Global.Enemy.knockBackPower);
        Assert.Equal(100, Global.Enemy.hp);
        Assert.Equal(0, Global.Enemy.cumulative);
        // A block does not start the opponent's hit clock, so the repeated touch below is stopped
        // by the player's delayTime of 0.4 alone.
        Assert.Equal(0f, Global.Enemy.effectWait);
        Assert.False(Global.Enemy.isDamage);
        Assert.Equal(new Vector3(9, 9, 9), Global.Player.knockBackPoint);
        Assert.Equal(1, Spawned("HitSmoke1"));
        Assert.Equal(Point, scene.Objects.First(o => o.Name == "HitSmoke1").Transform.Position);
        Assert.Equal("{\"frame\":0,\"event\":\"block\",\"on\":\"enemy\",\"part\":\"hand.L\",\"hand\":\"right\",\"damage\":0,\"hp\":100}", Assert.Single(trace));

        // The same blow touching again is held off by the recoil.
        Touch(h, "hand.R");
        Assert.Equal(1, Spawned("HitSmoke1"));
    }

    [Theory]
    // a point beyond the opponent's root is pulled back; one no farther than the root is kept
    [InlineData(0.1f, 1.5f, 0.75f, 0.068732f, 0.343520f)]
    [InlineData(-0.3f, 1.1f, 1.0f, -0.118048f, 0.059916f)]
    [InlineData(0f, 1.5f, 0.4f, 0f, 0.4f)]
    [InlineData(0f, 1.2f, 0.55f, 0f, 0.55f)]
    [InlineData(0.5f, 1.2f, -0.2f, 0.5f, -0.2f)]
    public void TheContactPointIsPulledBackFromTheFarSideOfTheOpponent(float x, float y, float z, float ex, float ez)
    {
        // The expected values fit a player at z = -0.55 and an opponent at 0.55, 1.1 apart on the
        // floor plane. A point farther than that is moved towards the player by twice the excess,
        // with its height kept. In the first row the distance is 1.304, so the point ends 2.2 -
        // 1.304 = 0.896 from the player, at (0.0687, 0.3435). At exactly 1.1 nothing moves.
        var h = EnemyPart("Head", head: true);
        Touch(h, "hand.L", new Vector3(x, y, z));
        var k = Global.Enemy.knockBackPoint;
        Assert.Equal(ex, k.X, 4);
        Assert.Equal(y, k.Y);
        Assert.Equal(ez, k.Z, 4);
        Assert.Equal(k, scene.Objects.First(o => o.Name == "HitEffect2").Transform.Position);
    }

    [Fact]
    public void AContactWithoutPointsKeepsTheLastKnockBackPoint()
    {
        var h = EnemyPart("Chest", local: new Vector3(0, 1.2f, 0));
        Global.Enemy.knockBackPoint = new Vector3(0.1f, 1.3f, 0.3f);
        // Built without points, the contact still takes its 10 health; only the knock-back point
        // has no new value to receive.
        h.OnContactBegin(ContactWith(Toucher("hand.L")));
        Assert.Equal(90, Global.Enemy.hp);
        Assert.Equal(new Vector3(0.1f, 1.3f, 0.3f), Global.Enemy.knockBackPoint);
    }

    [Fact]
    public void TwoCleanHitsAFewHundredthsApartCountOnce()
    {
        var head = EnemyPart("Head", head: true);
        var chest = EnemyPart("Chest", local: new Vector3(0, 1.2f, 0));
        Touch(head, "hand.L");
        // The opponent's movement counts its hit clock down; 0.05 s later a second hand lands on the body.
        Global.Enemy.effectWait -= 0.05f;
        // The clock is shared by all body parts. The hit on the head set it to 0.1, so 0.05
        // remains and this blow is ignored. After another 0.06 it is below zero and the next blow
        // takes 14, from 90 to 76.
        Touch(chest, "hand.R");
        Assert.Equal(90, Global.Enemy.hp);
        Global.Enemy.effectWait -= 0.06f;
        Touch(chest, "hand.R");
        Assert.Equal(76, Global.Enemy.hp);
    }

    [Fact]
    public void BloodShowsOnlyOnTheHeadAndFollowsTheMouth()
    {
        var chest = EnemyPart("Chest", local: new Vector3(0, 1.2f, 0));
        // A right hand's 14 is heavy, so the missing blood is due to the body part and not to the
        // grade.
        Touch(chest, "hand.R");
        Assert.Equal(86, Global.Enemy.hp);
        Assert.Equal(0, Spawned("Blood"));

        Global.Enemy.effectWait = 0;
        var head = EnemyPart("Head", head: true);
        Touch(head, "hand.R");
        var blood = Assert.Single(scene.Objects, o => o.Name == "Blood");
        var mouth = head.GameObject.Part("Mouse");
        // The drops hang on the mouth part with no offset of their own, so they follow the head as
        // it moves.
        Assert.Same(mouth.Transform, blood.Transform.Parent);
        Assert.Equal(Vector3.Zero, blood.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, blood.Transform.LocalRotation);
        Assert.True(blood.Need<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void EachHandlerMakesItsDummyAndFindsItsMouth()
    {
        var head = EnemyPart("Head", head: true);
        var chest = EnemyPart("Chest");
        // The dummy child has to exist as soon as the part is built, before any contact, on the
        // body as well as the head.
        Assert.NotNull(head.GameObject.Find("dummy"));
        Assert.NotNull(chest.GameObject.Find("dummy"));
    }
}
