using System.Numerics;
using Korvel.Platform;

namespace Korvel.Tests.Game;

/// <summary>A small ring for the opponents' tests: a player, one opponent built with the children it looks up, a spawner.</summary>
internal static class OpponentFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>Fresh engine, records back to their defaults, an empty running scene in the fight step.</summary>
    public static void NewRing()
    {
        TestEngine.Own();
        Trace.SetSink(null);
        FreshRun.EmptyScene("OpponentRing");
        Global.Stage.top = 2; Global.Stage.bottom = -2; Global.Stage.left = -2; Global.Stage.right = 2;
        Global.GameStatus.step = 110;
        var player = new GameObject("PlayerBoxer");
        player.Transform.Position = new Vector3(0, 0, -0.55f);
        var head = player.CreateChild("Head_end");
        head.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        Global.Player.body = player;
        Global.Player.head = head;
    }

    /// <summary>An opponent root with "Enemy" (animator, face, right-hand bones), "kbDummy" and the ragdoll root, then the component.</summary>
    public static T Opponent<T>(Vector3 at) where T : Component, new()
    {
        var root = new GameObject("Opponent");
        root.Transform.Position = at;
        root.Transform.LookAt(new Vector3(0, at.Y, -10));
        var model = root.CreateChild("Enemy");
        model.AddComponent<Animator>().Humanoid = Rig.Humanoid;
        model.CreateChild("NPC_Man_Normal001X").AddComponent<SkinnedFace>();
        var bone = model;
        foreach (var name in Enemy2.HandPath.Split('/'))
        {
            bone = bone.CreateChild(name);
            bone.Transform.LocalPosition = new Vector3(0, 0.1f, 0.05f);
        }
        root.CreateChild("kbDummy");
        root.CreateChild(Rig.RagdollRootName).AddComponent<RagdollController>().Humanoid = Rig.Humanoid;
        Global.Enemy.body = root;
        return root.AddComponent<T>();
    }

    /// <summary>The object named "Particle" with three weapon templates, each tagged "Weapon" with its body, sphere and "Dummy".</summary>
    public static ParticleController Spawner()
    {
        var pc = new GameObject("Particle").AddComponent<ParticleController>();
        pc.weapons = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var w = GameObject.CreateTemplate("Weapon" + i);
            w.Tag = "Weapon";
            w.AddComponent<Rigidbody>();
            w.AddComponent<SphereCollider>().Radius = 0.06f;
            w.CreateChild("Dummy");
            w.AddComponent<Weapon1>();
            pc.weapons[i] = w;
        }
        return pc;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>Puts the player straight ahead of the opponent at a distance, as if it followed every move.</summary>
    public static void PlayerAhead(Component opponent, float distance)
    {
        var t = opponent.Transform;
        var ahead = t.Forward;
        ahead.Y = 0;
        Global.Player.body.Transform.Position = t.Position + Vector3.Normalize(ahead) * distance;
    }

    /// <summary>A seed after which the shared generator's first whole number below 100 is <paramref name="r"/>.</summary>
    public static int SeedFor(int r)
    {
        for (int seed = 0; seed < 100000; seed++)
        {
            Rand.Seed(seed);
            if (Rand.Range(0, 100) == r) return seed;
        }
        throw new InvalidOperationException("no seed draws " + r);
    }

    /// <summary>The yaw in degrees, in [0, 360), of a direction on the ground.</summary>
    public static float Yaw(Vector3 dir) => MathUtil.Wrap360(MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg);

    public static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(MathUtil.Wrap360(a) - MathUtil.Wrap360(b));
        return MathF.Min(d, 360 - d);
    }
}
