using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// A player who only pushes at random: now and then it puts the finger on the head circle and pushes it some way in a
/// random direction toward the opponent's half of the screen, holds it a moment and lets go, without looking at what the
/// opponent does. It answers the menus as the others do. Its choices come from its own generator, seeded from the run's
/// seed.
/// </summary>
public sealed class RandomPlayer : IFingerPlayer
{
    private readonly Random rng;
    private readonly MenuFinger menu;
    private float wait;
    private float pushFor, pushed;
    private Vector2 from, to;
    private bool down;
    private bool pressFrame;

    public RandomPlayer(int seed)
    {
        rng = new Random(unchecked(seed * 15485863 + 0x52A0));
        menu = new MenuFinger(rng, () => 0.3f + (float)rng.NextDouble() * 0.5f);
    }

    /// <summary>Decides this frame's finger: down or up, and where in screen pixels (origin bottom left).</summary>
    public (bool down, Vector2 position) NextFrame()
    {
        var scene = World.Active;
        float dt = Time.DeltaTime > 0 ? Time.DeltaTime : 1 / 60f;
        if (scene == null) return (false, from);
        if (menu.Handle(scene, dt) is { } tap) { down = false; return tap; }
        var controls = scene.All<GameControl>();
        if (controls.Count == 0 || Global.GameStatus.step != MatchStep.Fight) { down = false; return (false, from); }
        var gc = controls[0];
        menu.NewBout();

        if (!down)
        {
            wait -= dt;
            if (wait > 0) return (false, from);
            // A push: from the head circle, some way out in a random direction on the opponent's side of the screen.
            var circle = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
            float reach = Math.Max(1, gc.rangeCircleRect.ScreenRect.size.X * 0.5f);
            float angle = (float)(rng.NextDouble() - 0.5) * MathF.PI;
            float depth = (float)rng.NextDouble() * reach;
            from = circle;
            to = circle + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * depth;
            pushFor = 0.1f + (float)rng.NextDouble() * 0.5f;
            pushed = 0;
            down = true;
            pressFrame = true;
            return (true, from);
        }
        if (pressFrame) { pressFrame = false; return (true, from); }
        pushed += dt;
        if (pushed >= pushFor)
        {
            down = false;
            wait = (float)rng.NextDouble() * 1.5f;
            return (false, to);
        }
        return (true, Vector2.Lerp(from, to, Math.Min(1, pushed / Math.Max(0.05f, pushFor * 0.5f))));
    }
}
