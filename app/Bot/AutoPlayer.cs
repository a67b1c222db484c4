using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// An automatic player. It sees what a player sees — the head circle, the buttons and popups with their labels, where the
/// opponent stands and what it is doing (winding up a blow, guarding, throwing), objects flying at it — and answers only
/// through the finger: each frame it says whether the finger is down and where, and the host feeds that to the same input
/// layer the mouse uses. <see cref="Skill"/> from 0 to 1 sets how quickly and how surely it reacts and aims. It keeps time
/// in game seconds, so it plays the same at any frame rate, and draws from its own generator, so the game's random
/// sequence is the same whether it plays or a script does.
/// </summary>
/// <remarks>
/// How it fights. At the fighting distance the gloves reach a boxer only while it leans in to throw its own blow, so the
/// player waits with the finger up (the boxer then faces the opponent and keeps the distance by itself) and answers a blow
/// being wound up with a straight punch timed to meet the body as it comes forward; a late answer is a pulled-back guard.
/// Against the thrower it guards while an object is on its way and presses in with blows while the thrower stands near.
/// A blocked blow throws the boxer back: the finger comes up (it steps out with the push), and a light push then lets the
/// blow go, so that the gloves do not walk back in still armed. A drag moves the head and the gloves in the frame that faces
/// the opponent, and the wall's forward runs along the screen toward it, so the player always drags toward the opponent.
/// </remarks>
public sealed class AutoPlayer : IFingerPlayer
{
    private enum Gesture { None, Wait, Guard, Blow, Disarm }

    /// <summary>Seconds into an opponent's blow at which its body has come forward within reach (42 frames at 60 fps).</summary>
    private const float LeanIn = 42 / 60f;

    /// <summary>Seconds into a throw by which the object has flown past.</summary>
    private const float ThrowPassed = 1.25f;

    /// <summary>Where the counter punch (and now and then a jab) is pushed to on the wall (across, toward the opponent), how
    /// deep the guard against a throw pulls back, and the light push that lets an armed blow go.</summary>
    private static readonly Vector2 CounterPunch = new(0.02f, 0.25f), CounterJab = new(-0.03f, 0.25f);
    private const float ThrowGuardPull = 0.25f;
    private static readonly Vector2 LetGo = new(0, 0.03f);

    private readonly Random rng;

    // The finger.
    private bool down;
    private bool onHead;             // the finger went down on the head circle and is still down
    private Vector2 pointer;
    private Vector2 wallOffset;      // where the finger is on the wall, from the reach marker (x across, y toward the opponent)

    // The gesture being made; times are game seconds.
    private Gesture gesture;
    private float elapsed, duration;
    private Vector2 from;
    private readonly Vector2[] path = new Vector2[4];
    private readonly float[] pathAt = new float[4];
    private int pathCount;
    private bool pressedThisGesture;

    // What it has seen.
    private int lastStep = int.MinValue;
    private string lastMotion = "";
    private float motionTime;        // seconds since the opponent's motion last changed
    private bool answered;           // the current blow or throw has been answered (or let pass)
    private float answerAt = -1;     // seconds into the opponent's motion at which to answer it
    private bool answerWithGuard;
    private float patience;          // seconds to wait before the next free decision
    private bool reeling;
    private readonly MenuFinger menu;

    public AutoPlayer(float skill, int seed)
    {
        Skill = Math.Clamp(skill, 0f, 1f);
        rng = new Random(unchecked(seed * 7919 + 0x5EED));
        menu = new MenuFinger(rng, HumanDelay);
    }

    /// <summary>How well it plays, from 0 to 1.</summary>
    public float Skill { get; }

    /// <summary>Decides this frame's finger: down or up, and where in screen pixels (origin bottom left).</summary>
    public (bool down, Vector2 position) NextFrame()
    {
        var scene = World.Active;
        if (scene == null) return Lift();
        // The frame about to run lasts about as long as the last one did.
        float dt = Time.DeltaTime > 0 ? Time.DeltaTime : 1 / 60f;
        int step = Global.GameStatus.step;
        if (step != lastStep)
        {
            lastStep = step;
            if (!menu.Tapping) EndGesture();
        }
        if (menu.Handle(scene, dt) is { } tap)
        {
            onHead = false;
            down = tap.down;
            pointer = tap.position;
            return tap;
        }
        if (step != MatchStep.Fight || Global.Enemy.hp < 0 || Global.Player.hp < 0) return Lift();
        menu.NewBout();

        var controls = scene.All<GameControl>();
        if (controls.Count == 0) return Lift();
        return Fight(controls[0], dt);
    }

    // ---- the finger -------------------------------------------------------------------------------------------------

    private (bool, Vector2) Lift()
    {
        down = false;
        onHead = false;
        return (false, pointer);
    }

    private (bool, Vector2) Press(Vector2 at)
    {
        down = true;
        pointer = at;
        return (true, pointer);
    }

    private float HumanDelay() => (8 + (1 - Skill) * 20 + rng.Next(12)) / 60f;

    private float Jitter(float amount) => (float)(rng.NextDouble() * 2 - 1) * amount;

    // ---- the fight --------------------------------------------------------------------------------------------------

    private (bool, Vector2) Fight(GameControl gc, float dt)
    {
        Observe(dt);
        bool thrower = World.Active!.All<Enemy2>().Count > 0;

        bool reelingNow = Global.Player.delayTime > 0;
        if (reelingNow && gesture is Gesture.Blow or Gesture.Guard) BeginWait(2 / 60f);
        reeling = reelingNow;
        if (!reeling && Global.Player.attackStatus == AttackStatus.Armed && gesture is Gesture.None or Gesture.Wait or Gesture.Guard) BeginDisarm();

        string m = Global.Enemy.motion;
        bool blowComing = m == "attackLeft" || m == "attackRight";
        bool throwComing = m == "throw" && motionTime < ThrowPassed || ObjectInFlight();
        if ((blowComing || throwComing) && !answered)
        {
            if (answerAt < 0) PlanAnswer(throwComing);
            if (motionTime >= answerAt && !reeling)
            {
                answered = true;
                if (throwComing) BeginGuard(Math.Max(20 / 60f, ThrowPassed - motionTime + rng.Next(10) / 60f), ThrowGuardPull);
                else if (answerWithGuard) BeginGuard(40 / 60f, 0.3f);
                else if (rng.NextDouble() < 0.2) BeginBlow(CounterJab + new Vector2(Jitter((1 - Skill) * 0.05f), 0), (6 + rng.Next(3)) / 60f, (16 + rng.Next(6)) / 60f);
                else BeginBlow(CounterTarget(), (6 + rng.Next(3)) / 60f, (16 + rng.Next(6)) / 60f);
            }
        }

        if (gesture == Gesture.None)
        {
            if (patience > 0) patience -= dt;
            else ChooseFree(thrower);
        }
        return Drive(gc, dt);
    }

    private void Observe(float dt)
    {
        string m = Global.Enemy.motion;
        if (m != lastMotion)
        {
            lastMotion = m;
            motionTime = 0;
            answered = false;
            answerAt = -1;
        }
        else motionTime += dt;
    }

    private static bool ObjectInFlight()
    {
        var player = Global.Player.body;
        if (player == null) return false;
        foreach (var w in World.Active!.All<Weapon1>())
            if (w.isAnimation && Vector3.Distance(w.Transform.Position, player.Transform.Position) < 2.5f) return true;
        return false;
    }

    /// <summary>
    /// Decides when (in seconds of the opponent's motion) to answer it, and how. A better player sees the wind-up more
    /// often and times the answer more closely; one who sees it too late to meet the body guards instead.
    /// </summary>
    private void PlanAnswer(bool throwComing)
    {
        if (rng.NextDouble() > 0.35 + 0.6 * Skill)
        {
            answerAt = float.MaxValue; // not seen in time
            return;
        }
        float spread = (2 + (1 - Skill) * 16) / 60f;
        if (throwComing)
        {
            answerAt = 10 / 60f + (float)rng.NextDouble() * spread;
            answerWithGuard = true;
            return;
        }
        answerAt = LeanIn + Jitter(spread * 0.5f);
        answerWithGuard = answerAt > LeanIn + 4 / 60f;
    }

    /// <summary>A straight punch at the body, a little right of the middle; a worse player aims worse.</summary>
    private Vector2 CounterTarget()
    {
        float aim = (1 - Skill) * 0.08f;
        return CounterPunch + new Vector2(Jitter(aim), Jitter(aim * 0.5f));
    }

    /// <summary>No threat: what to do next. Against a boxer, mostly wait; against the thrower, press in while it is near.</summary>
    private void ChooseFree(bool thrower)
    {
        float r = Distance();
        float dist = Global.Enemy.dist;
        string m = Global.Enemy.motion;
        double roll = rng.NextDouble();
        if (thrower)
        {
            if (r <= dist + 0.12f && m != "stepBack" && roll < 0.55 + 0.35 * Skill)
            {
                // Left hooks are not stopped by a guard; straight punches are quicker; now and then a right hook.
                double pick = rng.NextDouble();
                if (pick < 0.45) BeginHook(new Vector2(-0.22f, 0.33f), new Vector2(-0.05f, 0.39f), (4 + rng.Next(4)) / 60f, (24 + rng.Next(8)) / 60f);
                else if (pick < 0.9) BeginBlow(new Vector2(0.05f, 0.38f), (3 + rng.Next(3)) / 60f, (18 + rng.Next(6)) / 60f);
                else BeginBlow(new Vector2(0.26f, 0.22f), (3 + rng.Next(3)) / 60f, (18 + rng.Next(6)) / 60f);
                return;
            }
            BeginWait((6 + rng.Next(10)) / 60f);
            return;
        }
        // A boxer standing off: a weaker player pokes at its guard now and then.
        if (m != "guard" && r <= dist + 0.06f && roll < 0.1 * (1 - Skill))
        {
            BeginBlow(new Vector2(-0.05f - (float)rng.NextDouble() * 0.05f, 0.36f), (4 + rng.Next(4)) / 60f, (16 + rng.Next(6)) / 60f);
            return;
        }
        BeginWait((5 + rng.Next(10)) / 60f);
    }

    private static float Distance() =>
        Vector3.Distance(Global.Player.body.Transform.Position, Global.Enemy.body.Transform.Position);

    // ---- gestures ---------------------------------------------------------------------------------------------------

    private void EndGesture()
    {
        gesture = Gesture.None;
        elapsed = 0;
    }

    private void Begin(Gesture g, float seconds)
    {
        gesture = g;
        elapsed = 0;
        duration = seconds;
        from = down && onHead ? wallOffset : Vector2.Zero;
        pathCount = 0;
        pressedThisGesture = false;
    }

    private void AddPoint(Vector2 p, float at)
    {
        path[pathCount] = p;
        pathAt[pathCount] = at;
        pathCount++;
    }

    private void BeginWait(float seconds) => Begin(Gesture.Wait, seconds);

    /// <summary>The head pulled back on the wall: guard, and step to hold the distance.</summary>
    private void BeginGuard(float seconds, float pullBack)
    {
        Begin(Gesture.Guard, seconds);
        AddPoint(new Vector2(0, -pullBack), 4 / 60f);
    }

    /// <summary>A straight blow: out to the target, held there.</summary>
    private void BeginBlow(Vector2 target, float ramp, float seconds)
    {
        Begin(Gesture.Blow, seconds);
        AddPoint(target, ramp);
    }

    /// <summary>A left hook: out to the side at once (so that it starts as a hook), then forward and across.</summary>
    private void BeginHook(Vector2 side, Vector2 end, float ramp, float seconds)
    {
        Begin(Gesture.Blow, seconds);
        AddPoint(new Vector2(side.X, 0.03f), 1 / 60f);
        AddPoint(side, 1 / 60f + ramp);
        AddPoint(end, 7 / 60f + ramp);
    }

    /// <summary>A light push that lets an armed blow go (its depth is too little to arm another).</summary>
    private void BeginDisarm()
    {
        Begin(Gesture.Disarm, 8 / 60f);
        AddPoint(LetGo, 1 / 60f);
    }

    private Vector2 OnPath(float t)
    {
        var a = from;
        float ta = 0;
        for (int i = 0; i < pathCount; i++)
        {
            if (t <= pathAt[i]) return Vector2.Lerp(a, path[i], pathAt[i] > ta ? (t - ta) / (pathAt[i] - ta) : 1f);
            a = path[i];
            ta = pathAt[i];
        }
        return a;
    }

    /// <summary>One frame of the gesture: the first press lands on the head circle, later frames slide over the wall.</summary>
    private (bool, Vector2) Drive(GameControl gc, float dt)
    {
        switch (gesture)
        {
            case Gesture.Wait:
                elapsed += dt;
                if (elapsed >= duration) EndGesture();
                return Lift();
            case Gesture.Disarm when pressedThisGesture && Global.Player.attackStatus != AttackStatus.Armed:
                EndGesture();
                return Lift();
            case Gesture.Guard:
            case Gesture.Blow:
            case Gesture.Disarm:
                break;
            default:
                return Lift();
        }

        if (!down || !onHead)
        {
            // Put the finger on the head circle; a worse player lands less near its middle.
            var head = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
            float jitter = (1 - Skill) * Global.GameStatus.circleSize * 0.4f;
            onHead = true;
            wallOffset = Vector2.Zero;
            from = Vector2.Zero;
            return Press(head + new Vector2(Jitter(jitter), Jitter(jitter)));
        }

        pressedThisGesture = true;
        elapsed += dt;
        wallOffset = OnPath(elapsed);
        if (elapsed >= duration)
        {
            // A blow ends with the blow let go; a guard ends with the finger up.
            if (gesture == Gesture.Blow) BeginDisarm();
            else
            {
                EndGesture();
                patience = (rng.Next(6) + (1 - Skill) * 20) / 60f;
                return Lift();
            }
        }
        return Press(WallToScreen(gc, wallOffset));
    }

    /// <summary>
    /// The screen point over the wall for an offset meant toward the opponent (x to its right, y toward it): the wall's own
    /// axes already run that way, so the offset is placed on the wall from the reach marker and seen through the camera.
    /// </summary>
    private static Vector2 WallToScreen(GameControl gc, Vector2 offset)
    {
        var marker = gc.lengthCheckDummy ?? gc.wall.Find("LengthCheckDummy") ?? gc.wall;
        var local = marker.Transform.LocalPosition + new Vector3(offset.X, 0, offset.Y);
        var world = gc.wall.Transform.TransformPoint(local);
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
