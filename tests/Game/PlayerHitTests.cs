/*
 * Pins down what OnContactBegin of a PlayerCollision does to the shared Global state when
 * something touches the player's body. Each test builds a collider with PlayerPart, sets fields of
 * Global.Player and Global.Enemy, fires contacts and reads back health, knock-back, effects or
 * trace lines. The constructor prepares a left strike of power 15, so a plain touch by hand.L
 * lands and a test changes only what it is about. No test here steps the engine, so clocks such as
 * effectWait move only when a touch or the test itself writes them.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class PlayerHitTests : HitFixture
{
    private static readonly Vector3 Point = new(0.01f, 1.45f, -0.4f);

    /// <summary>
    /// xUnit builds a new instance for every test case, so these values are set again before each
    /// row and a row may overwrite them freely.
    /// </summary>
    public PlayerHitTests()
    {
        Global.Enemy.ap = 15;
        Global.Enemy.isAttack = true;
        Global.Enemy.motion = "attackLeft";
    }

    /// <summary>
    /// With no points given the contact carries Point, so this helper cannot make a contact without
    /// points; the test of that case calls OnContactBegin itself.
    /// </summary>
    private void Touch(PlayerCollision h, string name, string tag = "Untagged", params Vector3[] points) =>
        h.OnContactBegin(ContactWith(Toucher(name, tag), points.Length == 0 ? new[] { Point } : points));

    /// <summary>
    /// Every row closes one gate and leaves the rest open, with a touch that would otherwise cost
    /// 15 health, so an unchanged 100 is the work of that gate alone.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachGateAloneStopsHits(int gate)
    {
        var h = PlayerPart("Head");
        switch (gate)
        {
            case 1: Global.Player.isCtrl = false; break;
            case 2: Global.Enemy.isDead = true; break;
            case 3: Global.Player.isDead = true; break;
            case 4: Global.Player.effectWait = 0.01f; break;
            case 5: Global.Enemy.isAttack = false; break;
        }
        // Read after the switch, because gate 4 sets the clock itself: the touch must leave 0.01
        // at 0.01 and not restart it at 0.5.
        float wait = Global.Player.effectWait;

        Touch(h, "hand.L");

        Assert.Equal(100, Global.Player.hp);
        Assert.False(Global.Player.isDamage);
        Assert.False(Global.Player.isKnockBack);
        Assert.Equal(wait, Global.Player.effectWait);
        Assert.Equal(Vector3.Zero, Global.Player.knockBackPoint);
        Assert.Equal(0, Spawned("HitEffect2"));
        Assert.Empty(trace);
    }

    /// <summary>
    /// Gate 5 of the test above has no row here, since a thrown object counts even while the
    /// opponent is not striking. With all gates open this set-up is a block that costs 2 health.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheFirstGatesStopThrownObjectsToo(int gate)
    {
        var h = PlayerPart("hand.L", guard: true);
        Global.Enemy.isAttack = false;
        Global.Player.moveTarget = 2;
        switch (gate)
        {
            case 1: Global.Player.isCtrl = false; break;
            case 2: Global.Enemy.isDead = true; break;
            case 3: Global.Player.isDead = true; break;
            case 4: Global.Player.effectWait = 0.3f; break;
        }
        Touch(h, "Bottle", "Weapon");
        Assert.Equal(100, Global.Player.hp);
        Assert.Equal(0, Spawned("HitSmoke1") + Spawned("HitEffect2"));
    }

    /// <summary>
    /// A bare hand counts only while the opponent strikes and only if its side matches the motion,
    /// and the guard does not stop it. The Weapon tag overrides both name and strike, so the last
    /// row's hand.L is blocked like a bottle. A block needs the guard collider, no attack by the
    /// player and moveTarget 2 together; with one of them missing the throw is a full hit.
    /// </summary>
    [Theory]
    // opponent striking, its motion, toucher name and tag, guard collider, player throwing, drag held in the circle → outcome
    [InlineData(true, "attackLeft", "hand.L", "Untagged", false, false, 999, "hit")]
    [InlineData(true, "attackRight", "hand.R", "Untagged", true, false, 2, "hit")]
    [InlineData(true, "attackRight", "hand.L", "Untagged", false, false, 999, "nothing")]
    [InlineData(true, "attackLeft", "hand.R", "Untagged", false, false, 999, "nothing")]
    [InlineData(true, "attackLeft", "Head", "Untagged", false, false, 999, "nothing")]
    [InlineData(false, "attackLeft", "hand.L", "Untagged", false, false, 999, "nothing")]
    [InlineData(false, "idle", "Bottle", "Weapon", false, false, 999, "hit")]
    [InlineData(false, "idle", "Bottle", "Weapon", true, false, 2, "block")]
    [InlineData(true, "attackLeft", "Can", "Weapon", true, false, 2, "block")]
    [InlineData(false, "idle", "Bottle", "Weapon", true, true, 2, "hit")]
    [InlineData(false, "idle", "Bottle", "Weapon", true, false, 1, "hit")]
    [InlineData(false, "idle", "Bottle", "Weapon", false, false, 2, "hit")]
    [InlineData(false, "idle", "hand.L", "Weapon", true, false, 2, "block")]
    public void TouchesAreClassifiedByHandMotionAndTag(bool attack, string motion, string name, string tag, bool guard, bool playerAttack, int moveTarget, string outcome)
    {
        var h = PlayerPart("forearm.L", guard);
        Global.Enemy.isAttack = attack;
        Global.Enemy.motion = motion;
        Global.Player.isAttack = playerAttack;
        Global.Player.moveTarget = moveTarget;

        Touch(h, name, tag);

        // Power is 15 here, so a hit leaves 100 - 15 = 85 and a block 100 - 2 = 98.
        Assert.Equal(outcome == "hit" ? 85 : outcome == "block" ? 98 : 100, Global.Player.hp);
        Assert.Equal(outcome == "hit", Global.Player.isDamage);
        Assert.Equal(outcome == "nothing" ? 0f : 0.5f, Global.Player.effectWait);
        Assert.Equal(outcome == "hit" ? 1 : 0, Spawned("HitEffect2"));
        Assert.Equal(outcome == "block" ? 1 : 0, Spawned("HitSmoke1"));
        Assert.Equal(outcome == "nothing" ? Vector3.Zero : Point, Global.Player.knockBackPoint);
    }

    /// <summary>
    /// The pile decides the grade of a weak blow: 5 on an empty pile is light and stays piled up,
    /// while 5 on top of 6 makes 11, turns heavy and empties the pile. A blow of 15 is heavy at
    /// once. Health of exactly 0 still stands; only 14 - 15 = -1 is a knock-out.
    /// </summary>
    [Theory]
    // health, opponent's power, damage piled up → health, grade, delay, push, pile after, knocked out
    [InlineData(100, 5, 0, 95, "light", 0.4f, 3f, 5, false)]
    [InlineData(100, 5, 6, 95, "heavy", 0.6f, 4f, 0, false)]
    [InlineData(100, 15, 0, 85, "heavy", 0.6f, 4f, 0, false)]
    [InlineData(15, 15, 0, 0, "heavy", 0.6f, 4f, 0, false)]
    [InlineData(5, 5, 0, 0, "light", 0.4f, 3f, 5, false)]
    [InlineData(14, 15, 0, -1, "ko", -1f, 3.5f, 0, true)]
    public void HitsOnThePlayerAreGraded(int hp, int ap, int cumulative, int hpAfter, string grade, float delay, float push, int cumAfter, bool ko)
    {
        var h = PlayerPart("Head");
        Global.Player.hp = hp;
        Global.Enemy.ap = ap;
        Global.Player.cumulative = cumulative;

        Touch(h, "hand.L");

        Assert.Equal(hpAfter, Global.Player.hp);
        Assert.Equal(delay, Global.Player.delayTime);
        Assert.Equal(push, Global.Player.knockBackPower);
        Assert.Equal(cumAfter, Global.Player.cumulative);
        Assert.Equal(ko, Global.Player.isDead);
        Assert.True(Global.Player.isKnockBack);
        // The frame is 0 because no engine step has run, and Assert.Single also proves that one
        // touch writes exactly one line.
        Assert.Equal($"{{\"frame\":0,\"event\":\"hit\",\"on\":\"player\",\"part\":\"Head\",\"by\":\"hand.L\",\"grade\":\"{grade}\",\"damage\":{ap},\"hp\":{hpAfter}}}", Assert.Single(trace));
    }

    /// <summary>
    /// Six blows of 15 take 100 down to 10, and the seventh takes it to -5, the first value below
    /// 0.
    /// </summary>
    [Fact]
    public void OnLevelOneTheSeventhHitKnocksTheDefaultPlayerOut()
    {
        var h = PlayerPart("Head");
        for (int i = 1; i <= 7; i++)
        {
            // Each hit starts this clock at 0.5, and a running clock would swallow the next touch
            // of the loop.
            Global.Player.effectWait = 0;
            Touch(h, "hand.L");
            Assert.Equal(i == 7, Global.Player.isDead);
            if (i < 7) Assert.Equal(0.6f, Global.Player.delayTime);
        }
        Assert.Equal(-5, Global.Player.hp);
        Assert.Equal(3.5f, Global.Player.knockBackPower);
        Assert.Equal(6, trace.Count(l => l.Contains("\"grade\":\"heavy\"")));
    }

    /// <summary>
    /// Two powers with the same result show that the cost of a block does not come from ap. The
    /// pile must stay at 3, so a blocked throw brings no heavy hit nearer.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(15)]
    public void ABlockedThrowCostsTwoHealth(int ap)
    {
        var h = PlayerPart("hand.R", guard: true);
        Global.Enemy.ap = ap;
        Global.Enemy.isAttack = false;
        Global.Player.moveTarget = 2;
        Global.Player.cumulative = 3;

        Touch(h, "Tomato", "Weapon");

        Assert.Equal(98, Global.Player.hp);
        Assert.Equal(2f, Global.Player.knockBackPower);
        Assert.True(Global.Player.isKnockBack);
        Assert.True(Global.Enemy.isKnockBack);
        Assert.Equal(0.5f, Global.Enemy.knockBackPower);
        Assert.Equal(0.5f, Global.Player.effectWait);
        Assert.False(Global.Player.isDamage);
        Assert.Equal(-1f, Global.Player.delayTime);
        Assert.Equal(3, Global.Player.cumulative);
        Assert.Equal(Point, Global.Player.knockBackPoint);
        Assert.Equal(Point, scene.Objects.First(o => o.Name == "HitSmoke1").Transform.Position);
        Assert.Equal("{\"frame\":0,\"event\":\"block\",\"on\":\"player\",\"part\":\"hand.R\",\"hand\":\"weapon\",\"damage\":2,\"hp\":98}", Assert.Single(trace));
    }

    /// <summary>
    /// Health goes 1 - 2 = -1 yet isDead stays false, so health below 0 does not imply the flag.
    /// </summary>
    [Fact]
    public void ABlockedThrowNeverKnocksOut()
    {
        var h = PlayerPart("hand.R", guard: true);
        Global.Enemy.ap = 12;
        Global.Player.hp = 1;
        Global.Player.moveTarget = 2;
        Touch(h, "Can", "Weapon");
        Assert.Equal(-1, Global.Player.hp);
        Assert.False(Global.Player.isDead);
    }

    [Fact]
    public void AThrownHitIsTracedAsAWeapon()
    {
        var h = PlayerPart("Head");
        Global.Enemy.isAttack = false;
        Touch(h, "Bottle", "Weapon");
        Assert.Contains("\"by\":\"weapon\"", Assert.Single(trace));
    }

    /// <summary>
    /// The clock belongs to the player and not to one collider, so a hit on the head also covers
    /// the chest. 0.5 - 0.3 = 0.2 still turns a blow away; the next 0.3 takes it to about -0.1 and
    /// the blow lands.
    /// </summary>
    [Fact]
    public void TwoBlowsAFewTenthsApartCountOnce()
    {
        var head = PlayerPart("Head");
        var chest = PlayerPart("Chest");
        Touch(head, "hand.L");
        // The player's movement counts the hit clock down; 0.3 s later the other hand lands.
        Global.Player.effectWait -= 0.3f;
        // Motion and hand match again, which leaves the running clock as the only reason for the
        // next touch to fail.
        Global.Enemy.motion = "attackRight";
        Touch(chest, "hand.R");
        Assert.Equal(85, Global.Player.hp);
        Global.Player.effectWait -= 0.3f;
        Touch(chest, "hand.R");
        Assert.Equal(70, Global.Player.hp);
    }

    /// <summary>
    /// Damage does not depend on contact points; only the place of the knock-back does, and without
    /// points it keeps its earlier value.
    /// </summary>
    [Fact]
    public void AContactWithoutPointsKeepsTheLastKnockBackPoint()
    {
        var h = PlayerPart("Head");
        Global.Player.knockBackPoint = new Vector3(1, 2, 3);
        h.OnContactBegin(ContactWith(Toucher("hand.L")));
        Assert.Equal(85, Global.Player.hp);
        Assert.Equal(new Vector3(1, 2, 3), Global.Player.knockBackPoint);
    }
}
