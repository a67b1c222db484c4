using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests;

/// <summary>
/// The fight as the bodies, colliders and clips make it, measured on the real scene at the fighting distance: where the
/// player's blows land, what a pull-back dodges and blocks, and how early an opponent's attack shows.
/// </summary>
public class FightGeometryTests
{
    private static readonly string[] GuardParts = { "hand.L", "hand.R", "forearm.L", "forearm.R" };

    /// <summary>A straight push from the head's rest point to the edge of its reach, a little to the side of the hand.</summary>
    private static void PushStraight(FightScene f, bool left)
    {
        float x = left ? -0.02f : 0.02f;
        f.DragTo(x, 0.4f, 20);
        for (int i = 0; i < 8; i++) f.Finger(x, 0.4f);
    }

    [Theory]
    [InlineData(true, "isIdle", "idle", 1.1f, 30)]
    [InlineData(false, "isIdle", "idle", 1.1f, 30)]
    [InlineData(true, "isIdle", "idle", 1.15f, 30)]
    [InlineData(false, "isIdle", "idle", 1.15f, 30)]
    // Into the wind-up of an attack...
    [InlineData(true, "isRightAttack", "attackRight", 1.1f, 1)]
    [InlineData(false, "isLeftAttack", "attackLeft", 1.1f, 1)]
    // ...and as a counter, once the attack's blow is spent (thrown 1.2 s into it).
    [InlineData(true, "isRightAttack", "attackRight", 1.1f, 72)]
    [InlineData(false, "isLeftAttack", "attackLeft", 1.1f, 72)]
    [InlineData(false, "isRightAttack", "attackRight", 1.15f, 72)]
    // ...and the boxer stays open well after it: a counter thrown a person's reaction after the blow, or late, lands too.
    [InlineData(true, "isRightAttack", "attackRight", 1.1f, 84)]
    [InlineData(false, "isLeftAttack", "attackLeft", 1.1f, 96)]
    [InlineData(true, "isLeftAttack", "attackLeft", 1.15f, 108)]
    [InlineData(false, "isRightAttack", "attackRight", 1.1f, 108)]
    public void AStraightBlowAtAnOpponentWhoOpensUpLandsCleanOnTheHead(bool left, string motionBool, string motion, float distance, int after)
    {
        using var f = new FightScene(1);
        f.HoldOpponent(motionBool, motion, distance);
        Global.Player.effectWait = 999;
        FightScene.Frames(after);
        int pushed = Time.FrameCount;

        PushStraight(f, left);

        Assert.True(f.Events("hit", "enemy").Count() == 1, string.Join(" ", f.EnemyContacts) + " " + string.Join(" ", f.Trace.Events));
        var hit = f.Events("hit", "enemy").Single();
        Assert.Equal(left ? "hand.L" : "hand.R", hit.GetProperty("by").GetString());
        string hand = left ? "hand.L" : "hand.R";
        var first = f.EnemyContacts.First(c => c.by == hand && c.frame > pushed);
        Assert.Equal("Head", first.part);
    }

    [Theory]
    [InlineData(true, "isGuard", "guard")]
    [InlineData(false, "isGuard", "guard")]
    [InlineData(true, "isWalk", "walk")]
    [InlineData(false, "isWalk", "walk")]
    public void AStraightBlowIsStoppedByTheGlovesThatCoverTheHead(bool left, string motionBool, string motion)
    {
        using var f = new FightScene(1);
        f.HoldOpponent(motionBool, motion, 1.1f);
        Global.Player.effectWait = 999;
        FightScene.Frames(30);

        PushStraight(f, left);

        Assert.Empty(f.Events("hit", "enemy"));
        Assert.Single(f.Events("block", "enemy"));
        string hand = left ? "hand.L" : "hand.R";
        Assert.True(GuardParts.Contains(f.EnemyContacts.First(c => c.by == hand).part), string.Join(" ", f.EnemyContacts));
        Assert.DoesNotContain(f.EnemyContacts, c => c.by == hand && c.part == "Head");
    }

    [Theory]
    [InlineData("isWalk", "walk", 1.1f, true)]
    [InlineData("isIdle", "idle", 1.1f, true)]
    // At the far edge of the distance band the glove brushes the guard on its way in (which does nothing to a hook).
    [InlineData("isWalk", "walk", 1.15f, false)]
    public void ALeftHookPushedToTheEndOfItsReachGoesRoundTheGuardToTheSideOfTheHead(string motionBool, string motion, float distance, bool clear)
    {
        using var f = new FightScene(1);
        f.HoldOpponent(motionBool, motion, distance);
        Global.Player.effectWait = 999;
        FightScene.Frames(30);

        // Out to the left first, which starts the hook, then round the edge of the reach toward the middle.
        for (int i = 1; i <= 6; i++) f.Finger(-0.3f * i / 6, -0.02f);
        for (int i = 1; i <= 14; i++)
        {
            float t = i / 14f, r = 0.3f + 0.1f * t, a = (184 - 79 * t) * MathF.PI / 180;
            f.Finger(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        for (int i = 0; i < 8; i++) f.Finger(0.4f * MathF.Cos(105 * MathF.PI / 180), 0.4f * MathF.Sin(105 * MathF.PI / 180));

        Assert.Equal("hookLeft", Global.Player.motion);
        var hit = Assert.Single(f.Events("hit", "enemy"));
        Assert.Equal("hand.L", hit.GetProperty("by").GetString());
        var onHead = f.EnemyContacts.First(c => c.by == "hand.L" && c.part == "Head");
        // The glove meets none of the guard on its way in,
        if (clear) Assert.False(f.EnemyContacts.Any(c => c.by == "hand.L" && c.frame <= onHead.frame && GuardParts.Contains(c.part)), string.Join(" ", f.EnemyContacts));
        // and lands on the side of the head, not on the face.
        var side = f.Enemy.Transform.InverseTransformPoint(f.PlayerGlove(true)) - f.Enemy.Transform.InverseTransformPoint(f.EnemyHead);
        Assert.True(MathF.Abs(side.X) > 0.1f, $"glove {side} from the head's centre");
    }

    [Theory]
    [InlineData(-0.08f, 1)]
    [InlineData(-0.12f, 2)]
    [InlineData(-0.16f, 3)]
    public void AHeldPullBackMeetsTheThrownObjectsWithTheGloves(float pull, int seed)
    {
        using var f = new FightScene(2);
        Rand.Seed(seed);
        Global.Player.hp = 100000;
        for (int i = 0; i < 40 * 60; i++)
        {
            f.Finger(0, pull);
            // Keep the thrower straight ahead of the player, who faces along z: the wall's offsets are taken along the
            // world's axes, so once the boxers had turned a pull-back would become a push sideways.
            var e = f.Enemy.Transform.Position;
            f.Enemy.Transform.Position = new Vector3(f.Player.Transform.Position.X, e.Y, e.Z);
            f.Player.Transform.Rotation = Quaternion.Identity;
        }

        int blocks = f.Events("block", "player").Count();
        Assert.True(blocks >= 5, $"{blocks} blocks");
        Assert.Empty(f.Events("hit", "player"));
    }

    /// <summary>Starts an attack of the held opponent and runs it for a second, the finger pulling back from the given time on.</summary>
    private static void Attack(FightScene f, bool right, float pullFrom)
    {
        f.EnemyAnim.SetBool(right ? "isRightAttack" : "isLeftAttack", true);
        Global.Enemy.motion = right ? "attackRight" : "attackLeft";
        for (int i = 1; i <= 66; i++)
        {
            float t = i / 60f;
            // The window in which the attack hurts, as the opponent opens it.
            Global.Enemy.isAttack = t > 0.5f && t < 1.1f;
            if (t < pullFrom) FightScene.Frames(1);
            else f.Finger(0, Math.Max(-0.15f, -0.15f * (t - pullFrom) / 0.15f));
        }
    }

    [Theory]
    // A person sees the wind-up from its first frames and starts the pull-back a reaction time later.
    [InlineData(true, 1.1f, 0.2f)]
    [InlineData(false, 1.1f, 0.2f)]
    [InlineData(true, 1.15f, 0.2f)]
    [InlineData(false, 1.15f, 0.2f)]
    [InlineData(true, 1.1f, 0.35f)]
    [InlineData(false, 1.15f, 0.35f)]
    // No pull-back: the blow lands.
    [InlineData(true, 1.1f, 99f)]
    [InlineData(false, 1.1f, 99f)]
    [InlineData(true, 1.15f, 99f)]
    public void AStraightBlowLandsUnlessAPullBackOnTheWindUpTakesTheHeadOutOfIt(bool right, float distance, float pullFrom)
    {
        using var f = new FightScene(1);
        f.HoldOpponent("isGuard", "guard", distance);
        FightScene.Frames(20);

        Attack(f, right, pullFrom);

        var touches = f.PlayerContacts.Where(c => c.by is "hand.L" or "hand.R").ToList();
        if (pullFrom < 1)
        {
            Assert.True(touches.Count == 0, $"the glove touched {string.Join(" ", touches)}");
            Assert.Empty(f.Events("hit", "player"));
        }
        else
        {
            var hit = Assert.Single(f.Events("hit", "player"));
            Assert.Equal(right ? "hand.R" : "hand.L", hit.GetProperty("by").GetString());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAttackShowsItsWindUpWellBeforeTheGloveCanReachThePlayer(bool right)
    {
        using var f = new FightScene(1);
        f.HoldOpponent("isGuard", "guard", 1.1f);
        Global.Player.effectWait = 999;
        FightScene.Frames(40);
        var rest = f.EnemyGlove(!right);
        f.EnemyAnim.SetBool("isGuard", false);
        f.EnemyAnim.SetBool(right ? "isRightAttack" : "isLeftAttack", true);
        float leaves = -1, touches = -1;
        string glove = right ? "hand.R" : "hand.L";
        for (int i = 1; i <= 66 && touches < 0; i++)
        {
            FightScene.Frames(1);
            float t = i / 60f;
            if (leaves < 0 && Vector3.Distance(f.EnemyGlove(!right), rest) > 0.05f) leaves = t;
            if (f.PlayerContacts.Any(c => c.by == glove)) touches = t;
        }
        Assert.True(leaves > 0 && touches > 0, $"leaves {leaves}, touches {touches}");
        // A person who starts a pull-back a reaction time after the glove leaves still has the time to finish it.
        Assert.True(touches - leaves >= 0.6f, $"the glove leaves the guard at {leaves:0.00} s and reaches the player at {touches:0.00} s");
        // It lands late in the window in which the attack counts (0.5 s to 1.1 s), never at its opening.
        Assert.InRange(touches, 0.8f, 1.0f);
    }

    [Fact]
    public void TheThrowersWindUpShowsWellBeforeTheObjectArrives()
    {
        using var f = new FightScene(2);
        Global.Player.hp = 100000;
        var hand = f.EnemyModel.Part("Rig/Root/Hip/Spine/Chest/Shoulder.R/upper_arm.R/forearm.R/hand.R");
        Vector3 rest = default;
        float start = -1, leaves = -1, arrives = -1;
        for (int i = 0; i < 60 * 60 && arrives < 0; i++)
        {
            FightScene.Frames(1);
            bool throwing = Global.Enemy.motion == "throw";
            if (!throwing) { rest = f.Enemy.Transform.InverseTransformPoint(hand.Transform.Position); start = -1; leaves = -1; continue; }
            if (start < 0) start = i / 60f;
            float t = i / 60f - start;
            if (leaves < 0 && Vector3.Distance(f.Enemy.Transform.InverseTransformPoint(hand.Transform.Position), rest) > 0.05f) leaves = t;
            if (f.PlayerContacts.Any(c => c.by is "Bottle" or "Can" or "Tomato")) arrives = t;
        }
        Assert.True(arrives > 0, "no thrown object reached the player");
        Assert.True(arrives - leaves >= 0.35f, $"the hand leaves its ready pose at {leaves:0.00} s and the object arrives at {arrives:0.00} s");
    }
}

/// <summary>The blow being thrown is the blow the body shows, also when it starts while another one still fades out.</summary>
public class BlowAnimationTests
{
    private const string Shin = "Rig/Root/Hip/thigh.R/shin.R";

    /// <summary>Asserts that the player's animator plays a blow's state and that a leg (which no IK goal moves) is posed from that clip at the push's frame.</summary>
    private static void Shows(FightScene f, string state, string clipName, float factor)
    {
        var anim = f.PlayerModel.Need<Animator>();
        Assert.Equal(state, anim.GetCurrentStateName(0));
        Assert.False(anim.IsInTransition(0));
        var clip = Clips.Get(clipName);
        float d = f.Gc.headTarget.Transform.LocalPosition.Z - 0.44f;
        int frame = Math.Min((int)(d * factor), 60);
        var expected = clip.Sample(clip.BoneIndex("shin.R"), frame / clip.FrameRate);
        var shin = f.PlayerModel.Part(Shin).Transform.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, shin)) > 0.9999f, $"{state} at frame {frame}: shin {shin}, clip {expected}");
    }

    [Fact]
    public void AOneTwoShowsThePunchWhileTheJabStillFadesOut()
    {
        using var f = new FightScene(1);
        f.HoldOpponent("isGuard", "guard", 1.1f);
        Global.Player.effectWait = 999;
        // Nothing is struck: the blows are only watched.
        foreach (var c in f.Enemy.GetComponentsInChildren<Collider>()) c.Enabled = false;
        FightScene.Frames(30);

        // The jab, drawn back at once (the pull-back frees the hand and fades the jab into the guard)...
        f.DragTo(-0.03f, 0.2f, 8);
        Assert.Equal("jab", Global.Player.motion);
        Global.Player.delayTime = 0;
        f.DragTo(0.03f, -0.05f, 3, -0.03f, 0.2f);
        Assert.True(f.PlayerModel.Need<Animator>().IsInTransition(0));
        // ...and the right straight thrown straight after, while that fade runs.
        f.DragTo(0.03f, 0.25f, 6, 0.03f, -0.05f);

        Assert.Equal("punch", Global.Player.motion);
        Shows(f, "Punch", "Rig|Punch", 100);
    }

    [Fact]
    public void AStraightSweptOutwardTurnsIntoTheRightHookAndShowsIt()
    {
        using var f = new FightScene(1);
        f.HoldOpponent("isGuard", "guard", 1.1f);
        Global.Player.effectWait = 999;
        // Nothing is struck: the blows are only watched.
        foreach (var c in f.Enemy.GetComponentsInChildren<Collider>()) c.Enabled = false;
        FightScene.Frames(30);

        f.DragTo(0.03f, 0.15f, 6);
        Assert.Equal("punch", Global.Player.motion);
        Shows(f, "Punch", "Rig|Punch", 100);
        // Swept out past the hook line without drawing back: the right hook takes over at once.
        f.DragTo(0.26f, 0.25f, 5, 0.03f, 0.15f);

        Assert.Equal("hookRight", Global.Player.motion);
        Shows(f, "HookRight", "Rig|HookRight", 100);
    }
}
