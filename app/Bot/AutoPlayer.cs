using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// An automatic player. It sees what a player sees — the head circle, the buttons and popups with their labels, how far
/// the opponent stands and what it is doing (winding up a blow, guarding, throwing), objects flying at it — and answers only
/// through the finger: each frame it says whether the finger is down and where, and the host feeds that to the same input
/// layer the mouse uses. <see cref="Skill"/> from 0 to 1 sets how quickly and how surely it reacts and aims. It draws from
/// its own generator, so the game's random sequence is the same whether it plays or a script does.
/// </summary>
/// <remarks>
/// How it fights. The gloves reach the opponent's head only while the opponent leans in, so against a boxer it waits with
/// the finger up (the boxer then faces the opponent and keeps the distance by itself) and answers a blow being wound up with
/// a straight punch timed to meet the head as it comes forward; a late answer is a pulled-back guard instead. Against the
/// thrower it guards while an object is on its way and presses in with blows while the thrower stands within reach. After
/// a blow is blocked (the boxer reels back) it steps out: the head pulled back for a moment before the next try.
/// </remarks>
public sealed class AutoPlayer
{
    private enum Gesture { None, Tap, Guard, Blow, Wait, Disarm }

    /// <summary>Frame of an opponent's blow (counted from its first frame) at which its head has come forward.</summary>
    private const int LeanInFrame = 22;

    /// <summary>Frame of a throw at which the object leaves the hand (0.45 s) and the frame by which it has passed.</summary>
    private const int ReleaseFrame = 27, PassedFrame = 75;

    private readonly Random rng;

    // Tuning, open to tests.
    internal float CounterX = 0.02f, CounterZ = 0.25f;
    internal int CounterFrame = LeanInFrame;
    internal int CounterRamp = 6;
    internal bool CounterHook;
    internal int ThrowAnswer;
    internal float GuardPull = 0.25f;
    public string Note = "";
    internal Vector2 HookStart = new(-0.22f, 0.33f), HookEnd = new(-0.05f, 0.39f);

    // The finger.
    private bool down;
    private Vector2 pointer;
    private Vector2 wallOffset;      // where the finger is on the wall, from the reach marker (x across, y forward)
    private bool onHead;             // the finger went down on the head circle

    // The gesture being made.
    private Gesture gesture;
    private int frame;               // frames into the gesture
    private int length;              // frames it lasts
    private Vector2 from, to;        // wall offsets it moves between
    private int ramp;                // frames to move from one to the other

    // What it has seen.
    private int lastStep = int.MinValue;
    private string lastMotion = "";
    private int motionFrames;        // frames since the opponent's motion last changed
    private bool answered;           // the current blow or throw has been answered (or let go)
    private int answerAt;            // frame of the opponent's motion at which to answer it
    private bool answerWithGuard;
    private int patience;            // frames to wait before the next free decision
    private int uiDelay;             // frames a person takes to find the next button
    private int offerChoice;         // 0 undecided, 1 watch, 2 decline
    private bool reeling;

    public AutoPlayer(float skill, int seed)
    {
        Skill = Math.Clamp(skill, 0f, 1f);
        rng = new Random(unchecked(seed * 7919 + 0x5EED));
    }

    /// <summary>How well it plays, from 0 to 1.</summary>
    public float Skill { get; }

    /// <summary>Decides this frame's finger: down or up, and where in screen pixels (origin bottom left).</summary>
    public (bool down, Vector2 position) NextFrame()
    {
        var scene = World.Active;
        if (scene == null) return Lift();
        int step = Global.GameStatus.step;
        if (step != lastStep)
        {
            lastStep = step;
            if (gesture != Gesture.Tap) EndGesture();
            uiDelay = HumanDelay();
        }
        if (gesture == Gesture.Tap) return ContinueTap();

        if (TopPopup(scene) is { } popup) return AnswerPopup(popup);
        offerChoice = step == 110 && Global.Enemy.hp >= 0 ? 0 : offerChoice;

        var gc = scene.All<GameControl>().Count > 0 ? scene.All<GameControl>()[0] : null;
        if (gc == null) return Lift();
        switch (step)
        {
            case -1:
                return StartBout(scene);
            case 110:
                if (Global.Enemy.hp < 0 || Global.Player.hp < 0) return AfterBout(gc);
                return Fight(gc);
            default:
                return Lift();
        }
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

    private int HumanDelay() => 8 + (int)((1 - Skill) * 20) + rng.Next(12);

    // ---- buttons and popups -----------------------------------------------------------------------------------------

    private (bool, Vector2) StartTap(Vector2 at)
    {
        EndGesture();
        gesture = Gesture.Tap;
        frame = 0;
        return Press(at);
    }

    /// <summary>A tap is down for one frame and up the next; then a person looks around before the next tap.</summary>
    private (bool, Vector2) ContinueTap()
    {
        gesture = Gesture.None;
        uiDelay = HumanDelay();
        return Lift();
    }

    private static Popup? TopPopup(Scene scene)
    {
        Popup? top = null;
        foreach (var p in scene.All<Popup>()) if (p.GameObject.ActiveInHierarchy) top = p;
        return top;
    }

    /// <summary>The popup's buttons that can be pressed, with their labels.</summary>
    private static List<(Button button, string label)> Buttons(Popup popup)
    {
        var list = new List<(Button, string)>();
        foreach (var b in popup.GameObject.GetComponentsInChildren<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Interactable) continue;
            var text = b.GameObject.GetComponentInChildren<Text>();
            list.Add((b, text?.Content ?? ""));
        }
        return list;
    }

    private static bool Shows(Popup popup, string start)
    {
        foreach (var t in popup.GameObject.GetComponentsInChildren<Text>())
            if (t.GameObject.ActiveInHierarchy && t.Content.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }

    private (bool, Vector2) AnswerPopup(Popup popup)
    {
        if (down) return Lift();
        if (uiDelay > 0) { uiDelay--; return Lift(); }
        var buttons = Buttons(popup);
        var close = buttons.Find(b => b.label == "X").button;

        if (Shows(popup, "Reward in") || Shows(popup, "Reward granted"))
        {
            // The video: a watcher waits for the reward; one who declined closes it as soon as the close button shows.
            if (close == null) return Lift();
            if (offerChoice == 2 || Shows(popup, "Reward granted")) return StartTap(Centre(close));
            return Lift();
        }

        var watch = buttons.Find(b => b.label.StartsWith("Watch", StringComparison.Ordinal)).button;
        var no = buttons.Find(b => b.label.StartsWith("No thanks", StringComparison.Ordinal)).button;
        if (watch != null && no != null)
        {
            if (offerChoice == 0) offerChoice = rng.NextDouble() < 0.5 ? 1 : 2;
            // Now and then a decliner closes the offer with its corner button instead.
            var pick = offerChoice == 1 ? watch : (close != null && rng.NextDouble() < 0.2 ? close : no);
            return StartTap(Centre(pick));
        }
        var ok = buttons.Find(b => b.label == "OK").button ?? close ?? (buttons.Count > 0 ? buttons[0].button : null);
        return ok != null ? StartTap(Centre(ok)) : Lift();
    }

    private (bool, Vector2) StartBout(Scene scene)
    {
        if (down) return Lift();
        if (uiDelay > 0) { uiDelay--; return Lift(); }
        foreach (var b in scene.All<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Interactable) continue;
            if (b.GameObject.GetComponentInChildren<Text>()?.Content == "START") return StartTap(Centre(b));
        }
        return Lift();
    }

    /// <summary>After a bout: once the screen says to tap, tap where no button is.</summary>
    private (bool, Vector2) AfterBout(GameControl gc)
    {
        if (down) return Lift();
        var second = gc.uic?.ttmsg?.Content;
        if (string.IsNullOrEmpty(second) || !second.Contains("Tap to", StringComparison.Ordinal)) return Lift();
        if (uiDelay > 0) { uiDelay--; return Lift(); }
        return StartTap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f));
    }

    private static Vector2 Centre(Button b)
    {
        var (min, size) = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return min + size * 0.5f;
    }

    // ---- the fight --------------------------------------------------------------------------------------------------

    private void EndGesture()
    {
        gesture = Gesture.None;
        frame = 0;
    }

    private (bool, Vector2) Fight(GameControl gc)
    {
        Observe();
        bool thrower = World.Active!.All<Enemy2>().Count > 0;

        // A blow that was blocked or a hit taken throws the boxer back: step out, the head pulled back, before going on.
        // A blocked blow throws the boxer back: the finger comes up while it reels (it steps out with the push), then a
        // light push lets the blow go, so that the gloves do not walk back in still armed.
        bool reelingNow = Global.Player.delayTime > 0;
        if (reelingNow && !reeling && gesture is Gesture.Blow or Gesture.Guard) BeginWait(2);
        reeling = reelingNow;
        if (reeling && gesture is Gesture.Blow) BeginWait(2);
        if (!reeling && Global.Player.attackStatus == 1 && gesture is Gesture.None or Gesture.Wait or Gesture.Guard) BeginDisarm();

        string m = Global.Enemy.motion;
        bool blowComing = m == "attackLeft" || m == "attackRight";
        bool throwComing = m == "throw" && motionFrames < PassedFrame || ObjectInFlight();

        if ((blowComing || throwComing) && !answered)
        {
            if (answerAt < 0) PlanAnswer(throwComing);
            if (answerAt != int.MaxValue && motionFrames >= answerAt && !reeling)
            {
                answered = true;
                if (throwComing && ThrowAnswer == 1) { }
                else if (throwComing && ThrowAnswer == 2) BeginBlow(new Vector2(0.03f, 0.4f), 3, Math.Max(20, PassedFrame - motionFrames));
                else if (throwComing) BeginGuard(Math.Max(20, PassedFrame - motionFrames + rng.Next(10)), GuardPull);
                else if (answerWithGuard) BeginGuard(40, 0.3f);
                else if (CounterHook) BeginHook(HookStart, HookEnd, CounterRamp + rng.Next(3), 24 + rng.Next(6));
                else BeginBlow(CounterTarget(), CounterRamp + rng.Next(3), 16 + rng.Next(6));
            }
        }

        if (gesture == Gesture.None)
        {
            if (patience > 0) patience--;
            else ChooseFree(thrower);
        }
        return Drive(gc);
    }

    private void Observe()
    {
        string m = Global.Enemy.motion;
        if (m != lastMotion)
        {
            lastMotion = m;
            motionFrames = 0;
            answered = false;
            answerAt = -1;
        }
        else motionFrames++;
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
    /// Decides when (in frames of the opponent's motion) to answer it, and how. A better player sees the wind-up sooner
    /// and misses fewer; one who sees it too late to meet the head guards instead.
    /// </summary>
    private void PlanAnswer(bool throwComing)
    {
        if (rng.NextDouble() > 0.35 + 0.6 * Skill)
        {
            answerAt = int.MaxValue; // not seen in time
            return;
        }
        int spread = 2 + (int)((1 - Skill) * 16);
        if (throwComing)
        {
            answerAt = 10 + rng.Next(spread);
            answerWithGuard = true;
            return;
        }
        // Started a few frames before the head comes in, the punch is out and armed when it arrives.
        answerAt = CounterFrame + rng.Next(spread) - spread / 2;
        answerWithGuard = answerAt > LeanInFrame + 4;
    }

    /// <summary>A straight punch at the head, aimed a little off the middle; a worse player aims worse.</summary>
    private Vector2 CounterTarget()
    {
        float aim = (1 - Skill) * 0.08f;
        float x = CounterX + (float)(rng.NextDouble() * 2 - 1) * aim;
        float z = CounterZ + (float)(rng.NextDouble() * 2 - 1) * aim * 0.5f;
        return new Vector2(x, z);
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
            bool near = r <= dist + 0.12f;
            if (near && m != "stepBack" && roll < 0.55 + 0.35 * Skill)
            {
                // Left hooks lean in and carry the boxer forward; straight punches are quicker.
                if (rng.NextDouble() < 0.5) BeginHook(HookStart, HookEnd, 4 + rng.Next(4), 24 + rng.Next(8));
                else BeginBlow(new Vector2(0.05f, 0.38f), 3 + rng.Next(3), 18 + rng.Next(6));
                return;
            }
            BeginWait(6 + rng.Next(10));
            return;
        }
        // A boxer standing off: now and then a poke to keep it honest, more often from a weaker player.
        if (m != "guard" && r <= dist + 0.06f && roll < 0.1 * (1 - Skill))
        {
            BeginBlow(new Vector2(-0.05f - (float)rng.NextDouble() * 0.05f, 0.36f), 4 + rng.Next(4), 16 + rng.Next(6));
            return;
        }
        BeginWait(5 + rng.Next(10));
    }

    private static float Distance() =>
        Vector3.Distance(Global.Player.body.Transform.Position, Global.Enemy.body.Transform.Position);

    private void BeginWait(int frames)
    {
        gesture = Gesture.Wait;
        frame = 0;
        length = frames;
    }

    private void BeginDisarm()
    {
        gesture = Gesture.Disarm;
        frame = 0;
        length = 8;
        from = down && onHead ? wallOffset : Vector2.Zero;
        to = new Vector2(0, 0.03f);
        ramp = 1;
    }

    private void BeginGuard(int frames, float pullBack)
    {
        gesture = Gesture.Guard;
        frame = 0;
        length = frames;
        from = down && onHead ? wallOffset : Vector2.Zero;
        to = new Vector2(0, -pullBack);
        ramp = 4;
    }

    // A blow's path over the wall: from where the finger is, through each point, reached at its frame.
    private readonly Vector2[] path = new Vector2[4];
    private readonly int[] pathAt = new int[4];
    private int pathCount;

    /// <summary>A straight blow: out to the target in some frames, held there.</summary>
    private void BeginBlow(Vector2 target, int rampFrames, int frames)
    {
        StartPath(frames);
        AddPoint(target, rampFrames);
    }

    /// <summary>A left hook: out to the side first (so it starts as a hook), then forward and across toward the middle.</summary>
    private void BeginHook(Vector2 side, Vector2 end, int rampFrames, int frames)
    {
        StartPath(frames);
        // The first frame on the wall must already be far enough to the side, or the push starts a jab.
        AddPoint(new Vector2(side.X, 0.03f), 1);
        AddPoint(side, 1 + rampFrames);
        AddPoint(end, 7 + rampFrames);
    }

    private void StartPath(int frames)
    {
        Note = $"blow at {lastMotion}+{motionFrames} r={Distance():0.00}";
        gesture = Gesture.Blow;
        frame = 0;
        length = frames;
        from = down && onHead ? wallOffset : Vector2.Zero;
        pathCount = 0;
    }

    private void AddPoint(Vector2 p, int at)
    {
        path[pathCount] = p;
        pathAt[pathCount] = at;
        pathCount++;
    }

    private Vector2 OnPath(int f)
    {
        var a = from;
        int fa = 0;
        for (int i = 0; i < pathCount; i++)
        {
            if (f <= pathAt[i]) return Vector2.Lerp(a, path[i], (f - fa) / (float)Math.Max(1, pathAt[i] - fa));
            a = path[i];
            fa = pathAt[i];
        }
        return a;
    }

    /// <summary>One frame of the gesture: the first press lands on the head circle, later frames slide over the wall.</summary>
    private (bool, Vector2) Drive(GameControl gc)
    {
        switch (gesture)
        {
            case Gesture.Wait:
                if (++frame >= length) EndGesture();
                return Lift();
            case Gesture.Guard:
            case Gesture.Blow:
                break;
            case Gesture.Disarm:
                if (Global.Player.attackStatus != 1 && frame > 0 || frame >= length) { EndGesture(); return Lift(); }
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
            return Press(head + new Vector2(Jitter(jitter), Jitter(jitter)));
        }

        frame++;
        float t = Math.Min(1f, frame / (float)Math.Max(1, ramp));
        wallOffset = gesture == Gesture.Blow ? OnPath(frame) : Vector2.Lerp(from, to, t);

        if (frame >= length)
        {
            // A blow ends with the blow let go; a guard ends with the finger up.
            if (gesture == Gesture.Blow) BeginDisarm();
            else
            {
                EndGesture();
                patience = rng.Next(6) + (int)((1 - Skill) * 20);
                return Lift();
            }
        }
        return Press(WallToScreen(gc, wallOffset));
    }

    private float Jitter(float amount) => (float)(rng.NextDouble() * 2 - 1) * amount;

    /// <summary>
    /// The screen point over the wall for an offset meant toward the opponent (x to its right, y toward it). A drag moves
    /// the head and the gloves along the ring's own axes, not the boxer's, so once the two have turned about each other a
    /// player drags toward where the opponent now stands: the offset is turned by the bearing of the opponent.
    /// </summary>
    private static Vector2 WallToScreen(GameControl gc, Vector2 offset)
    {
        var p = Global.Player.body.Transform.Position;
        var e = Global.Enemy.body.Transform.Position;
        var toward = new Vector2(e.X - p.X, e.Z - p.Z);
        if (toward.LengthSquared() > 1e-6f)
        {
            toward = Vector2.Normalize(toward);
            var right = new Vector2(toward.Y, -toward.X);
            offset = right * offset.X + toward * offset.Y;
        }
        var marker = gc.lengthCheckDummy ?? gc.wall.Find("LengthCheckDummy");
        var local = marker.Transform.LocalPosition + new Vector3(offset.X, 0, offset.Y);
        var world = gc.wall.Transform.TransformPoint(local);
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
