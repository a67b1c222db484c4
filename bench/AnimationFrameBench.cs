using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvel.Platform;

namespace Korvel.Bench;

/// <summary>
/// One frame of animation for a full ring: the player's boxer with its IK goals, a boxer opponent and 24 spectators,
/// each with its controller, clips and ragdoll. The scene holds nothing else, so the engine frame is the animation
/// (state machines, clips, the IK pass, the ragdolls following their bones).
/// </summary>
[MemoryDiagnoser]
public class AnimationFrameBench
{
    /// <summary>The cheering loops the spectators start on, in turn.</summary>
    private static readonly string[] SpectatorLoops = { "Idle", "Sway1", "Sway2", "Sway3", "Waving" };

    [GlobalSetup]
    public void Setup()
    {
        GameSession.Start(new GameStart { Scene = () => World.NewEmptyScene("Bench") });
        World.BuildInto(() =>
        {
            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(0, 0, -0.55f);
            Boxers.PlayerModel(player, 0);
            var model = player.Part("Player");
            var head = Target(new Vector3(0, 1.39f, 0.44f));
            var left = Target(new Vector3(-0.1f, 1.23f, 0.45f));
            var right = Target(new Vector3(0.1f, 1.24f, 0.29f));
            model.Need<PlayerIKControl>().Init(head, right, left);
            model.Need<Animator>().SetBool("isGuard", true);
            var enemy = new GameObject("Enemy");
            enemy.Transform.Position = new Vector3(0, 0, 0.55f);
            enemy.Transform.Rotation = MathUtil.Euler(0, 180, 0);
            Boxers.OpponentModel(enemy, 0);
            enemy.Part("Enemy").Need<Animator>().SetBool("isRightAttack", true);
            for (int i = 0; i < 24; i++)
            {
                var s = new GameObject("Spectator" + i);
                float a = i / 24f * MathF.Tau;
                s.Transform.Position = new Vector3(3.2f * MathF.Cos(a), -0.2f, 3.2f * MathF.Sin(a));
                Boxers.SpectatorModel(s, i);
                s.Part("Enemy").Need<Animator>().SetTrigger(SpectatorLoops[i % SpectatorLoops.Length]);
            }
        });
        Global.Player.isCtrl = true;
        for (int i = 0; i < 120; i++) Engine.Step(1f / 60f);
    }

    private static GameObject Target(Vector3 at)
    {
        var t = new GameObject("Target");
        t.Transform.Position = at;
        return t;
    }

    /// <summary>One 60 Hz frame.</summary>
    [Benchmark]
    public void Frame() => Engine.Step(1f / 60f);
}
