using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvel.Platform;

namespace Korvel.Bench;

/// <summary>
/// One physics step of a fight: both boxers with every hitbox, the canvas, the ring posts, the touch wall, two props,
/// a flying bottle, a bottle resting on the canvas, and the player's glove swinging through the opponent's guard.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Scene scene = null!;
    private GameObject glove = null!;
    private GameObject flying = null!;
    private Vector3 gloveRest;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        GameSession.Start(new GameStart { Scene = () => scene = World.NewEmptyScene("Bench") });
        var particle = new GameObject("Particle");
        Effects.Build(particle.AddComponent<ParticleController>());

        var canvas = new GameObject("Canvas");
        canvas.Transform.Position = new Vector3(0, -0.5f, 0);
        canvas.AddComponent<BoxCollider>().Size = new Vector3(5, 1, 5);
        for (int i = 0; i < 4; i++)
        {
            var post = new GameObject("Post" + i);
            post.Transform.Position = new Vector3(i % 2 == 0 ? -2.4f : 2.4f, 0.6f, i < 2 ? -2.4f : 2.4f);
            var c = post.AddComponent<CapsuleCollider>();
            c.Radius = 0.08f; c.Height = 1.2f;
        }
        for (int i = 0; i < 2; i++)
        {
            var barrel = new GameObject("Barrel" + i);
            barrel.Transform.Position = new Vector3(i == 0 ? -3f : 3f, -0.5f, 1f);
            barrel.AddComponent<Rigidbody>();
            var c = barrel.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f; c.Height = 0.8f;
            barrel.AddComponent<BarrelCollision>();
        }
        var wall = new GameObject("Wall") { Layer = PhysicsLayers.Wall };
        wall.Transform.Position = new Vector3(0, 1.2f, -1.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 0.01f, 4);

        var player = Boxer("Player", new Vector3(0, 0, -0.55f), 0, true);
        Boxer("Enemy", new Vector3(0, 0, 0.55f), 180, false);
        glove = player.Part("Player/Rig/Root/Hip/Spine/Chest/Shoulder.L/upper_arm.L/forearm.L/hand.L");
        gloveRest = glove.Transform.Position;

        var pc = particle.Need<ParticleController>();
        flying = pc.CreateWeapon(0);
        flying.Need<Rigidbody>().IsKinematic = false;
        var resting = pc.CreateWeapon(2);
        var rb = resting.Need<Rigidbody>();
        rb.IsKinematic = false;
        rb.UseGravity = true;
        resting.Transform.Position = new Vector3(0.8f, 0.3f, 0.4f);

        // The fight is not live, so the handlers hear every contact and return at their first test.
        Global.Player.isCtrl = false;
        for (int i = 0; i < 120; i++) Step();
    }

    private static GameObject Boxer(string model, Vector3 at, float yaw, bool isPlayer)
    {
        var template = GameObject.CreateTemplate(model + "Root");
        var m = template.CreateChild(model);
        m.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var bones = Rig.Build(m);
        if (isPlayer) Hitboxes.Player(template, bones);
        else Hitboxes.Opponent(template, bones);
        var boxer = GameObject.Instantiate(template);
        boxer.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, yaw, 0));
        return boxer;
    }

    [Benchmark]
    public void Step()
    {
        frame++;
        // The glove swings out to the opponent's guard and back every 20 frames; the bottle flies at 6 units per second.
        float t = (frame % 20) / 20f;
        glove.Transform.Position = gloveRest + new Vector3(0.1f, 0.5f, 0.9f) * MathF.Sin(t * MathF.PI);
        flying.Transform.Position = new Vector3(0, 1.5f, 2f - (frame % 40) * 0.1f);
        Physics.Step(scene, 1 / 60f);
    }
}
