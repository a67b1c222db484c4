using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// An automatic player. It sees what a player sees — the head circle, the buttons and popups on the screen, the opponent's
/// motion, objects flying at it — and answers only through the finger: each frame it says whether the finger is down and
/// where, and the host feeds that to the same input layer the mouse uses. <see cref="Skill"/> from 0 to 1 sets how quickly
/// and how surely it reacts. It draws from its own generator, so the game's random sequence is the same with or without it.
/// </summary>
public sealed class AutoPlayer
{
    private enum Gesture { None, Tap, Guard, Blow, StepOut }

    private readonly Random rng;
    private Gesture gesture;
    private int gestureFrame;
    private int gestureLength;
    private Vector2 blowTarget;   // wall offset (x across, z forward from the reach marker) the blow pushes to
    private Vector2 pointer;
    private bool down;
    private int cooldown;         // frames before the next decision
    private int reactDelay;       // frames until a seen threat is answered
    private bool threatSeen;
    private int offerChoice;      // 0 undecided, 1 watch, 2 decline
    private int lastStep = int.MinValue;

    public AutoPlayer(float skill, int seed)
    {
        Skill = Math.Clamp(skill, 0f, 1f);
        rng = new Random(seed ^ 0x5EED);
    }

    /// <summary>How well it plays, from 0 to 1.</summary>
    public float Skill { get; }

    /// <summary>Decides this frame's finger: down or up, and where in screen pixels (origin bottom left).</summary>
    public (bool down, Vector2 position) NextFrame()
    {
        var scene = World.Active;
        if (scene == null) return Lift();
        int step = Global.GameStatus.step;
        if (step != lastStep) { lastStep = step; ResetGesture(); offerChoice = 0; }

        if (gesture == Gesture.Tap) return ContinueTap();
        if (FindTopPopup(scene) is { } popup) return AnswerPopup(popup);

        var gc = scene.All<GameControl>().Count > 0 ? scene.All<GameControl>()[0] : null;
        if (gc == null) return Lift();

        switch (step)
        {
            case -1:
                return TapButton(scene, "OnClickStart") ?? Lift();
            case 110:
                if (Global.Enemy.hp < 0 || Global.Player.hp < 0) return AfterBout(gc);
                return Fight(gc);
            default:
                return Lift();
        }
    }

    // ---- taps and popups ------------------------------------------------------------------------------------------

    private (bool, Vector2) Lift()
    {
        down = false;
        return (false, pointer);
    }

    private (bool, Vector2) StartTap(Vector2 at)
    {
        ResetGesture();
        gesture = Gesture.Tap;
        gestureLength = 2;
        gestureFrame = 0;
        pointer = at;
        down = true;
        return (true, pointer);
    }

    private (bool, Vector2) ContinueTap()
    {
        gestureFrame++;
        if (gestureFrame >= gestureLength) { gesture = Gesture.None; cooldown = 6; }
        down = false;
        return (false, pointer);
    }

    private static Popup? FindTopPopup(Scene scene)
    {
        Popup? top = null;
        foreach (var p in scene.All<Popup>()) if (p.GameObject.ActiveInHierarchy) top = p;
        return top;
    }

    private (bool, Vector2) AnswerPopup(Popup popup)
    {
        if (cooldown > 0) { cooldown--; return Lift(); }
        var buttons = new List<Button>();
        foreach (var b in popup.GameObject.GetComponentsInChildren<Button>())
            if (b.GameObject.ActiveInHierarchy && b.Interactable) buttons.Add(b);

        if (popup.GameObject.Name == Korvel.Platform.Ads.AdNetwork.VideoObject?.Name)
        {
            // The video: a watcher waits for the reward, a decliner leaves as soon as it may.
            var close = buttons.Find(b => b.OnClick?.Method.Name != null && b.GameObject.Name.Contains("Close", StringComparison.OrdinalIgnoreCase));
            if (close == null) return Lift();
            bool rewarded = popup.GameObject.GetComponentsInChildren<Text>().Exists(t => t.Content.StartsWith("Reward granted", StringComparison.Ordinal));
            if (offerChoice == 2 || rewarded) return StartTap(Centre(close));
            return Lift();
        }

        var play = buttons.Find(b => b.OnClick?.Method.Name == "OnClickPlay");
        var no = buttons.Find(b => b.OnClick?.Method.Name == "OnClickNoThanks");
        if (play != null && no != null)
        {
            if (offerChoice == 0) offerChoice = rng.NextDouble() < 0.5 ? 1 : 2;
            return StartTap(Centre(offerChoice == 1 ? play : no));
        }
        if (buttons.Count > 0) return StartTap(Centre(buttons[0]));
        return Lift();
    }

    private (bool, Vector2)? TapButton(Scene scene, string handler)
    {
        if (cooldown > 0) { cooldown--; return Lift(); }
        foreach (var b in scene.All<Button>())
            if (b.GameObject.ActiveInHierarchy && b.OnClick?.Method.Name == handler) return StartTap(Centre(b));
        return null;
    }

    private (bool, Vector2) AfterBout(GameControl gc)
    {
        if (gc.uic == null || string.IsNullOrEmpty(gc.uic.ttmsg?.Content)) return Lift();
        if (cooldown > 0) { cooldown--; return Lift(); }
        cooldown = 30 + rng.Next(30);
        return StartTap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f));
    }

    private static Vector2 Centre(Button b)
    {
        var (min, size) = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return min + size * 0.5f;
    }

    // ---- the fight --------------------------------------------------------------------------------------------------

    private void ResetGesture()
    {
        gesture = Gesture.None;
        gestureFrame = 0;
        down = false;
    }

    private (bool, Vector2) Fight(GameControl gc)
    {
        bool threat = ThreatComing();
        if (threat && !threatSeen)
        {
            threatSeen = true;
            // A better player sees it sooner and misses it less often.
            reactDelay = rng.NextDouble() < 0.25 + 0.75 * Skill ? (int)(4 + (1 - Skill) * 20 + rng.Next(4)) : int.MaxValue;
        }
        if (!threat) threatSeen = false;
        if (threatSeen && reactDelay != int.MaxValue && --reactDelay <= 0 && gesture != Gesture.Guard)
            Begin(Gesture.Guard, 20 + rng.Next(20));

        // A blocked blow: step out before trying again.
        if (Global.Player.delayTime > 0 && gesture == Gesture.Blow) Begin(Gesture.StepOut, 18 + rng.Next(12));

        if (gesture == Gesture.None)
        {
            if (cooldown > 0) { cooldown--; return Lift(); }
            ChooseNext();
            if (gesture == Gesture.None) return Lift();
        }
        return Drive(gc);
    }

    private static bool ThreatComing()
    {
        var m = Global.Enemy.motion;
        if (m == "attackLeft" || m == "attackRight") return true;
        var scene = World.Active!;
        var player = Global.Player.body;
        if (player == null) return false;
        foreach (var w in scene.All<Weapon1>())
        {
            if (!w.isAnimation) continue;
            if (Vector3.Distance(w.Transform.Position, player.Transform.Position) < 3.5f) return true;
        }
        return false;
    }

    private void ChooseNext()
    {
        double r = rng.NextDouble();
        bool enemyGuarding = Global.Enemy.motion == "guard";
        if (enemyGuarding && r < 0.6) { cooldown = 10 + rng.Next(20); return; }
        // Blows: mostly jabs and punches, now and then a hook.
        float side = (float)(rng.NextDouble() * 0.06);
        if (r < 0.4) blowTarget = new Vector2(-0.05f - side, 0.36f);          // jab
        else if (r < 0.75) blowTarget = new Vector2(0.05f + side, 0.36f);     // punch
        else if (r < 0.88) blowTarget = new Vector2(0.26f, 0.3f);             // right hook
        else blowTarget = new Vector2(-0.23f, 0.33f);                          // left hook
        Begin(Gesture.Blow, 22 + rng.Next(10));
    }

    private void Begin(Gesture g, int frames)
    {
        gesture = g;
        gestureFrame = 0;
        gestureLength = frames;
        down = false;
    }

    /// <summary>One frame of the current drag: the first frame presses on the head circle, later ones move along the wall.</summary>
    private (bool, Vector2) Drive(GameControl gc)
    {
        var head = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
        if (gestureFrame == 0)
        {
            gestureFrame++;
            float jitter = (1 - Skill) * Global.GameStatus.circleSize * 0.5f;
            pointer = head + new Vector2((float)(rng.NextDouble() * 2 - 1) * jitter, (float)(rng.NextDouble() * 2 - 1) * jitter);
            down = true;
            return (true, pointer);
        }

        Vector2 offset;
        float t = gestureFrame / (float)gestureLength;
        switch (gesture)
        {
            case Gesture.Blow:
                // Push out quickly, hold, then draw back a little before letting go.
                float push = t < 0.45f ? t / 0.45f : t < 0.75f ? 1f : 1f - (t - 0.75f) / 0.25f * 1.4f;
                offset = blowTarget * push;
                break;
            case Gesture.Guard:
                offset = new Vector2(0, -0.12f);
                break;
            case Gesture.StepOut:
                offset = new Vector2(0, -0.3f);
                break;
            default:
                offset = Vector2.Zero;
                break;
        }
        pointer = WallToScreen(gc, offset);
        gestureFrame++;
        if (gestureFrame > gestureLength)
        {
            gesture = Gesture.None;
            cooldown = (int)(6 + (1 - Skill) * 30) + rng.Next(10);
            return Lift();
        }
        return (true, pointer);
    }

    /// <summary>The screen point over the wall at an offset from the reach marker, as the camera shows it.</summary>
    private static Vector2 WallToScreen(GameControl gc, Vector2 offset)
    {
        var marker = gc.lengthCheckDummy ?? gc.wall.Find("LengthCheckDummy");
        var local = marker.Transform.LocalPosition + new Vector3(offset.X, 0, offset.Y);
        var world = gc.wall.Transform.TransformPoint(local);
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
