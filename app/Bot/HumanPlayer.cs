using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// An automatic player held to what a person can do. It reads only what the picture shows — the circles, where the
/// boxers and their gloves are, objects in the air, the health bars and the messages — and it reads each frame's picture
/// before the next frame runs, so it sees an opponent's move from the first frame drawn with it. It answers what it sees
/// after a reaction time of 0.25 s (or what --bot human,reaction=S sets) plus up to 0.1 s more, moves the finger no
/// faster than a hand does (every stroke takes at least 0.12 s), and lands and aims the finger with a few pixels of
/// scatter. It keeps time in game seconds and draws from its own generator, seeded from the run's seed, so a headless
/// run plays the same every time.
/// </summary>
/// <remarks>
/// How it fights, as a player who has learnt the game would: against a boxer it leaves the finger up (the boxer guards
/// and holds the distance by itself) until a glove leaves the opponent's guard; then it pulls the head back out of the
/// blow, and once the blow has come and is seen going back, it pushes a straight blow at the opponent's head, on the
/// side away from the arm that threw, while the opponent is still open. Against the thrower it holds a pulled-back
/// guard from the moment the thrower backs off or shows an object until the object has gone, and throws straight blows
/// at it while it stands near. Strokes are measured in radii of the range circle, the reach the screen shows, and run
/// along the line from the head circle to the opponent's head.
/// </remarks>
public sealed class HumanPlayer : IFingerPlayer
{
    /// <summary>Seconds from seeing something to the finger starting to answer it, unless the run says otherwise: this, plus
    /// up to <see cref="ReactionSpread"/>.</summary>
    public const float Reaction = 0.25f, ReactionSpread = 0.1f;

    /// <summary>This player's reaction time before the spread, in seconds.</summary>
    public float ReactionTime { get; }

    /// <summary>
    /// The beat a player who has learnt the game waits, on top of the reaction time, after seeing a blow out at its full
    /// length: a counter that comes sooner meets the arm still out in its striking window, one that comes much later
    /// finds the guard back up.
    /// </summary>
    public const float CounterBeat = 0.15f;

    /// <summary>The shortest time a stroke of the finger takes, in seconds.</summary>
    public const float MinStroke = 0.12f;

    /// <summary>The finger's top speed, in range-circle radii per second.</summary>
    public const float TopSpeed = 4f;

    /// <summary>The fastest the finger moves within a stroke, in range-circle radii per second: an eased stroke peaks at 1.5 times its mean.</summary>
    public const float PeakSpeed = 1.5f * TopSpeed;

    /// <summary>Scatter (standard deviation) of where the finger lands and aims, in pixels of the reference screen.</summary>
    public const float Scatter = 4f;

    // Strokes, in range-circle radii: x across (to the right of the line to the opponent), y along it.
    private static readonly Vector2 Dodge = new(0, -0.5f);
    private static readonly Vector2 Counter = new(0.15f, 0.85f);
    private static readonly Vector2 ThrowGuard = new(0, -0.6f);

    /// <summary>How long a pull-back is held after its stroke unless the blow is seen out sooner, in seconds.</summary>
    private const float DodgeHold = 1.2f;

    private enum Plan { None, Dodge, Counter, Guard, Strike, Rest }

    private enum Cue { WindUp, BlowOut, Threat, ThreatGone, Near, Hurt }

    private readonly Random rng;
    private readonly MenuFinger menu;
    private readonly Eyes eyes = new();

    // Cues seen and not yet answered: what was seen, and when the answer starts.
    private readonly List<(Cue cue, float at)> pending = new();

    private float now;                // game seconds of play seen so far
    private int blowSide = 1;         // the side of the opponent's head on which its last blow came
    private bool down;
    private Vector2 finger;           // where the finger is, in pixels
    private Vector2 strokeFrom, strokeTo, aim;
    private float strokeStart, strokeTime;
    private Plan plan;
    private float planUntil;
    private bool wasFighting;

    public HumanPlayer(int seed, float reaction = Reaction)
    {
        ReactionTime = reaction;
        rng = new Random(unchecked(seed * 104729 + 0x4855));
        menu = new MenuFinger(rng, () => 0.4f + (float)rng.NextDouble() * 0.4f);
    }

    /// <summary>Decides this frame's finger: down or up, and where in screen pixels (origin bottom left).</summary>
    public (bool down, Vector2 position) NextFrame()
    {
        var scene = World.Active;
        if (scene == null) return Lift();
        float dt = Time.DeltaTime > 0 ? Time.DeltaTime : 1 / 60f;
        if (menu.Handle(scene, dt) is { } tap)
        {
            Forget();
            down = tap.down;
            finger = tap.position;
            return tap;
        }
        var controls = scene.All<GameControl>();
        if (controls.Count == 0 || !eyes.Look(scene, controls[0], dt))
        {
            Forget();
            return Lift();
        }
        if (!wasFighting)
        {
            wasFighting = true;
            menu.NewBout();
        }
        now += dt;
        frameTime = dt;
        Notice();
        foreach (var cue in Due()) Answer(cue);
        return Drive();
    }

    private void Forget()
    {
        wasFighting = false;
        pending.Clear();
        plan = Plan.None;
    }

    // ---- seeing and answering -------------------------------------------------------------------------------------

    private void See(Cue cue, float wait = 0) => pending.Add((cue, now + wait + ReactionTime + (float)rng.NextDouble() * ReactionSpread));

    /// <summary>Turns this frame's picture into cues: each is answered a reaction time after the frame that showed it.</summary>
    private void Notice()
    {
        if (eyes.Hurt)
        {
            // A blow taken wipes out what was about to be done.
            pending.Clear();
            See(Cue.Hurt);
        }
        if (eyes.Thrower)
        {
            if (eyes.ThreatStarted) See(Cue.Threat);
            if (eyes.ThreatEnded) See(Cue.ThreatGone);
            if (eyes.NearNow) See(Cue.Near);
        }
        else
        {
            if (eyes.WindUpStarted) See(Cue.WindUp);
            if (eyes.BlowOut) { blowSide = eyes.BlowSide; See(Cue.BlowOut, CounterBeat); }
        }
    }

    private List<Cue> due = new();

    private List<Cue> Due()
    {
        due.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].at > now) continue;
            due.Add(pending[i].cue);
            pending.RemoveAt(i--);
        }
        return due;
    }

    private void Answer(Cue cue)
    {
        switch (cue)
        {
            case Cue.Hurt:
                // Knocked back: the finger comes up and waits for the boxer to stand again.
                Begin(Plan.Rest, 0.3f + (float)rng.NextDouble() * 0.2f);
                break;
            case Cue.WindUp:
                if (plan is Plan.None or Plan.Rest) Begin(Plan.Dodge, DodgeHold, Dodge);
                // A new wind-up while the head is still back: keep it back for this blow too.
                else if (plan == Plan.Dodge) planUntil = Math.Max(planUntil, now + DodgeHold);
                break;
            case Cue.BlowOut:
                // The arm that threw is on its way back to the guard on its own side of the opponent's head, where a
                // straight blow meets it: the counter goes in on the other side, with the hand on that side. Played
                // both ways, the far side needs about half the exchanges to win a bout.
                if (plan == Plan.Dodge) Begin(Plan.Counter, 0.15f, new Vector2(-blowSide * Counter.X, Counter.Y));
                break;
            case Cue.Threat:
                if (plan != Plan.Rest) Begin(Plan.Guard, 4f, ThrowGuard);
                break;
            case Cue.ThreatGone:
                if (plan == Plan.Guard) Begin(Plan.None, 0);
                break;
            case Cue.Near:
                if (plan == Plan.None && !eyes.ThreatOn) Begin(Plan.Strike, 0.15f, Counter);
                break;
        }
    }

    // ---- the finger -----------------------------------------------------------------------------------------------

    private (bool, Vector2) Lift()
    {
        if (down && Trace.On) Trace.Event("gesture").Str("by", "human").Str("name", "lift").End();
        down = false;
        return (false, finger);
    }

    /// <summary>
    /// Starts a plan for some seconds; a plan with a stroke puts the finger on the head circle first (unless it is down),
    /// strokes to the goal and then holds it for those seconds.
    /// </summary>
    private void Begin(Plan p, float seconds, Vector2? goal = null)
    {
        plan = p;
        planUntil = now + seconds;
        if (goal is not { } g) return;
        // What the player set out to do, so that a trace can tell a dodge that worked from one that did not.
        if (Trace.On) Trace.Event("gesture").Str("by", "human").Str("name", p.ToString().ToLowerInvariant()).End();
        if (!down)
        {
            down = true;
            finger = eyes.HeadCircle + Noise();
            pressedAt = now;
        }
        strokeFrom = finger;
        aim = Noise();
        strokeTo = g;
        // A finger just put down starts to move in the next frame.
        strokeStart = pressedAt == now ? now + frameTime : now;
        var to = eyes.ToScreen(g) + aim;
        strokeTime = Math.Max(MinStroke, Vector2.Distance(finger, to) / (TopSpeed * eyes.RangeRadius));
        planUntil = now + strokeTime + seconds;
    }

    private float pressedAt = -1;
    private float frameTime = 1 / 60f;

    private (bool, Vector2) Drive()
    {
        if (plan != Plan.None && now >= planUntil)
        {
            bool wasStrike = plan is Plan.Counter or Plan.Strike;
            plan = Plan.None;
            // After a blow a person takes a breath before the next.
            if (wasStrike) Begin(Plan.Rest, 0.2f + (float)rng.NextDouble() * 0.3f);
        }
        if (plan is Plan.None or Plan.Rest) return Lift();
        // The press frame itself: the finger goes down on the circle and starts moving the frame after.
        if (pressedAt == now) return (true, finger);
        float t = Math.Clamp((now - strokeStart) / strokeTime, 0, 1);
        // A stroke done, the hand rests where it ended: a held finger keeps the head where it put it on the wall, and
        // chasing the circles as the boxers turn would drag the head with them.
        if (t >= 1 && now - strokeStart > strokeTime + 0.05f) return (true, finger);
        // A hand's stroke: slow at both ends, fastest in the middle.
        float s = t * t * (3 - 2 * t);
        var goal = Vector2.Lerp(strokeFrom, eyes.ToScreen(strokeTo) + aim, s);
        // The circles the stroke is aimed by can jump (a knock-back, a quick turn); the hand still moves at a hand's pace.
        float most = PeakSpeed * eyes.RangeRadius * frameTime;
        var step = goal - finger;
        finger += step.Length() > most ? step * (most / step.Length()) : step;
        return (true, finger);
    }

    private Vector2 Noise()
    {
        float scale = Screen.Height / 1920f;
        return new Vector2(Gauss(), Gauss()) * Scatter * scale;
    }

    private float Gauss()
    {
        double u1 = 1 - rng.NextDouble(), u2 = rng.NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }
}
