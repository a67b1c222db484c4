using System.Numerics;
using Korvel.Platform;

namespace Korvel.Tests.Game;

/// <summary>
/// A small fight scene for the hit handlers: the effect spawner "Particle" with its templates, the player's root at
/// z -0.55 and the opponent's at z +0.55, the records in the state of a live fight, and the trace captured.
/// </summary>
public abstract class HitFixture : IDisposable
{
    protected readonly Scene scene;
    protected readonly ParticleController pc;
    protected readonly GameObject playerRoot;
    protected readonly GameObject enemyRoot;
    protected readonly List<string> trace = new();

    protected HitFixture()
    {
        scene = FreshRun.EmptyScene("HitTest");
        var particle = new GameObject("Particle");
        pc = particle.AddComponent<ParticleController>();
        Effects.Build(pc);
        playerRoot = new GameObject("PlayerRoot");
        playerRoot.Transform.Position = new Vector3(0, 0, -0.55f);
        enemyRoot = new GameObject("EnemyRoot");
        enemyRoot.Transform.Position = new Vector3(0, 0, 0.55f);
        enemyRoot.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        Global.Player.body = playerRoot;
        Global.Enemy.body = enemyRoot;
        Global.Player.isCtrl = true;
        Global.Enemy.knockBackPowerBase = 4;
        Trace.SetSink(trace.Add);
    }

    public virtual void Dispose()
    {
        Trace.SetSink(null);
        Engine.Reset();
        Global.ResetRecords();
    }

    /// <summary>A struck part of the opponent with its handler; the fields are set before the handler starts.</summary>
    protected Enemy1Collision EnemyPart(string name, bool guard = false, bool head = false, Vector3? local = null)
    {
        Enemy1Collision h = null!;
        World.BuildInto(() =>
        {
            var part = enemyRoot.CreateChild(name);
            part.Transform.LocalPosition = local ?? new Vector3(0, 1.5f, 0);
            if (head) part.CreateChild("Mouse").Transform.LocalPosition = new Vector3(0, 0.04f, 0.11f);
            h = part.AddComponent<Enemy1Collision>();
            h.isGuard = guard;
            h.isHead = head;
        });
        return h;
    }

    /// <summary>A struck part of the player with its handler.</summary>
    protected PlayerCollision PlayerPart(string name, bool guard = false)
    {
        PlayerCollision h = null!;
        World.BuildInto(() =>
        {
            var part = playerRoot.CreateChild(name);
            part.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            h = part.AddComponent<PlayerCollision>();
            h.isGuard = guard;
        });
        return h;
    }

    /// <summary>An object touching from the other side, by name and tag.</summary>
    protected GameObject Toucher(string name, string tag = "Untagged")
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(0, 1.5f, 0);
        return o;
    }

    protected static Contact ContactWith(GameObject other, params Vector3[] points) => new(other, null, null, points);

    protected int Spawned(string name) => scene.Objects.Count(o => o.Name == name && !o.IsDestroyed);
}
