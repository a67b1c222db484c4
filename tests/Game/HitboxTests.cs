using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>Both boxers built from the shared rig with their hitboxes, facing each other at the fighting distance.</summary>
public class HitboxTests : HitFixture
{
    private const string ArmL = "Rig/Root/Hip/Spine/Chest/Shoulder.L/upper_arm.L/forearm.L/hand.L";
    private readonly GameObject player;
    private readonly GameObject enemy;

    public HitboxTests()
    {
        var pt = GameObject.CreateTemplate("PlayerTemplate");
        var pModel = pt.CreateChild("Player");
        pModel.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        Hitboxes.Player(pt, Rig.Build(pModel));
        var et = GameObject.CreateTemplate("EnemyTemplate");
        var eModel = et.CreateChild("Enemy");
        eModel.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        Hitboxes.Opponent(et, Rig.Build(eModel));

        player = GameObject.Instantiate(pt);
        player.Transform.Position = new Vector3(0, 0, -0.55f);
        enemy = GameObject.Instantiate(et);
        enemy.Transform.SetPositionAndRotation(new Vector3(0, 0, 0.55f), MathUtil.Euler(0, 180, 0));
        Global.Player.body = player;
        Global.Enemy.body = enemy;
        Global.Player.attackStatus = 1;
        Global.Player.motion = "jab";
    }

    [Fact]
    public void OpponentsGuardWithGlovesAndForearmsAndBleedFromTheMouth()
    {
        var parts = enemy.GetComponentsInChildren<Enemy1Collision>();
        Assert.Equal(new[] { "Spine", "Chest", "Head", "forearm.L", "hand.L", "forearm.R", "hand.R" }, parts.Select(p => p.GameObject.Name));
        Assert.All(parts, p => Assert.Equal(p.GameObject.Name.StartsWith("hand") || p.GameObject.Name.StartsWith("forearm"), p.isGuard));
        Assert.All(parts, p => Assert.Equal(p.GameObject.Name == "Head", p.isHead));
        Assert.All(parts, p => Assert.Equal("Enemy", p.GameObject.Tag));
        Assert.All(parts, p => Assert.Single(p.GameObject.Components.OfType<Collider>()));
        Assert.NotNull(enemy.Find("Enemy/Rig/Root/Hip/Spine/Chest/Neck/Head/Mouse"));
    }

    [Fact]
    public void ThePlayersGlovesAndForearmsGuard()
    {
        var parts = player.GetComponentsInChildren<PlayerCollision>();
        Assert.Equal(7, parts.Count);
        Assert.All(parts, p => Assert.Equal(p.GameObject.Name.StartsWith("hand") || p.GameObject.Name.StartsWith("forearm"), p.isGuard));
        Assert.IsType<SphereCollider>(player.Part("Player/" + ArmL).Need<Collider>());
    }

    [Fact]
    public void AtRestTheBoxersDoNotTouch()
    {
        for (int i = 0; i < 5; i++) Engine.Step(1 / 60f);
        Assert.Equal(100, Global.Enemy.hp);
        Assert.Equal(100, Global.Player.hp);
    }

    [Fact]
    public void AJabThrownAcrossTheHeadInOneLongFrameLands()
    {
        var hand = player.Part("Player/" + ArmL);
        var head = enemy.Part("Enemy/Rig/Root/Hip/Spine/Chest/Neck/Head");
        var headCentre = head.Need<SphereCollider>().Transform.TransformPoint(head.Need<SphereCollider>().Center);
        // The glove sits 0.06 below its bone; start it well left of the head and end it well to the right.
        hand.Transform.Position = headCentre + new Vector3(-0.5f, 0.06f, 0);
        Engine.Step(0.1f);
        Assert.Equal(100, Global.Enemy.hp);
        hand.Transform.Position = headCentre + new Vector3(0.5f, 0.06f, 0);
        Engine.Step(0.1f);

        Assert.Equal(90, Global.Enemy.hp);
        Assert.True(Global.Enemy.isDamage);
        Assert.Contains(trace, l => l.Contains("\"event\":\"hit\"") && l.Contains("\"part\":\"Head\"") && l.Contains("\"by\":\"hand.L\""));
        Assert.Equal(1, Spawned("HitEffect2"));
    }

    [Theory]
    // the opponent's part the jab is driven into (its glove raised in front of the face for a block) → event, part
    [InlineData("Head", "hit")]
    [InlineData("Chest", "hit")]
    [InlineData("hand.R", "block")]
    public void TheTraceNamesTheStruckPart(string part, string evt)
    {
        const string Chest = "Enemy/Rig/Root/Hip/Spine/Chest";
        var head = enemy.Part(Chest + "/Neck/Head");
        var headCentre = head.Transform.TransformPoint(head.Need<SphereCollider>().Center);
        Vector3 target;
        if (part == "Head") target = headCentre;
        // High on the chest: clear of the head above, the belly below and the hanging forearms beside it.
        else if (part == "Chest") target = enemy.Part(Chest).Transform.Position + new Vector3(0, 0.2f, 0);
        else
        {
            // The glove a quarter of a unit in front of the face, toward the player, clear of the head.
            target = headCentre + new Vector3(0, 0, -0.25f);
            var glove = enemy.Part(Chest + "/Shoulder.R/upper_arm.R/forearm.R/hand.R");
            glove.Transform.Position = target + new Vector3(0, 0.06f, 0);
        }
        Engine.Step(1 / 60f);
        Assert.Empty(trace);

        player.Part("Player/" + ArmL).Transform.Position = target + new Vector3(0, 0.06f, 0);
        Engine.Step(1 / 60f);

        var line = Assert.Single(trace);
        Assert.Contains($"\"event\":\"{evt}\",\"on\":\"enemy\",\"part\":\"{part}\"", line);
        Assert.Equal(evt == "hit" ? 90 : 100, Global.Enemy.hp);
    }

    [Fact]
    public void AThrownBottleThatReachesThePlayersHeadHurts()
    {
        var bottle = pc.CreateWeapon(0);
        var rb = bottle.Need<Rigidbody>();
        rb.IsKinematic = false;
        var head = player.Part("Player/Rig/Root/Hip/Spine/Chest/Neck/Head");
        var target = head.Transform.TransformPoint(new Vector3(0, 0.11f, 0.01f));
        var from = target + new Vector3(0, 0, 1.2f);
        bottle.Transform.Position = from;
        Engine.Step(1 / 60f);
        // Flown by hand at 6 units per second along a straight line, as a released weapon flies.
        for (int i = 1; i <= 20 && Global.Player.hp == 100; i++)
        {
            bottle.Transform.Position = from + new Vector3(0, 0, -0.1f * i);
            Engine.Step(1 / 60f);
        }
        Assert.Equal(95, Global.Player.hp);
        Assert.Contains(trace, l => l.Contains("\"on\":\"player\",\"part\":\"Head\"") && l.Contains("\"by\":\"weapon\""));
    }
}

public class FightSceneContactTests : IDisposable
{
    public FightSceneContactTests() => GameReset.All();

    public void Dispose() => GameReset.All();

    [Fact]
    public void AThrownObjectCrossesTheTouchWallWithoutTouchingIt()
    {
        var scene = GameReset.LoadMain();
        Engine.Step(1 / 60f);
        var gc = scene.All<GameControl>().Single();
        // The match shows the wall while the fight is on.
        gc.wall.SetActive(true);
        var bottle = gc.ptc.CreateWeapon(0);
        bottle.Need<Rigidbody>().IsKinematic = false;
        var log = bottle.AddComponent<ContactLog>();
        var from = gc.cam.Transform.Position;
        var to = from + Vector3.Normalize(gc.wallHead.Transform.Position - from) * 4f;
        // Straight out of the camera through the head circle's point on the wall.
        Assert.Contains(Physics.RaycastAll(from, to - from, 4f), h => h.GameObject == gc.wall);
        bottle.Transform.Position = from;
        for (int i = 0; i <= 40; i++)
        {
            bottle.Transform.Position = Vector3.Lerp(from, to, i / 40f);
            // Only the physics runs, so that the camera and its wall hold still.
            Physics.Step(scene, 1 / 60f);
        }
        Assert.DoesNotContain(log.Events, e => e.Other == gc.wall);
    }
}
