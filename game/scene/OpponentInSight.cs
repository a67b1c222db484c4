using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Keeps the opponent's wind-up in sight during the fight: every watched UI object that lies over the opponent's upper body
/// on the screen (head, shoulders, arms and gloves) fades until it no longer does. Only how the objects are drawn changes;
/// where they are, what they say and what a press on them does stay as they are.
/// </summary>
public class OpponentInSight : Component
{
    /// <summary>The faded objects, each with its own <see cref="CanvasGroup"/>.</summary>
    public CanvasGroup[] watched = Array.Empty<CanvasGroup>();
    /// <summary>How far an object over the opponent fades: its alpha there.</summary>
    public float fadedAlpha = 0.35f;
    /// <summary>Easing rate of the fade, per second of real time (the end's slow motion does not slow it).</summary>
    public float rate = 10f;

    // The opponent's bones whose screen points span its upper body, looked up again when a new opponent stands there.
    // Paths below the chest; the head's top and the head come first, for the margin.
    private static readonly string[] Bones =
    {
        "Neck/Head/Head_end", "Neck/Head", "",
        "Shoulder.L", "Shoulder.L/upper_arm.L/forearm.L", "Shoulder.L/upper_arm.L/forearm.L/hand.L", "Shoulder.L/upper_arm.L/forearm.L/hand.L/hand.L_end",
        "Shoulder.R", "Shoulder.R/upper_arm.R/forearm.R", "Shoulder.R/upper_arm.R/forearm.R/hand.R", "Shoulder.R/upper_arm.R/forearm.R/hand.R/hand.R_end",
    };
    private const string Chest = "Enemy/Rig/Root/Hip/Spine/Chest";
    private readonly Transform?[] points = new Transform?[Bones.Length];
    private GameObject? boundTo;

    public override void Tick()
    {
        bool fight = Global.GameStatus.step == MatchStep.Fight && !Global.Enemy.isDead && !Global.Player.isDead;
        Vector2 lo = default, hi = default;
        bool haveBox = fight && UpperBody(out lo, out hi);
        float c = Math.Clamp(Time.UnscaledDeltaTime * rate, 0f, 1f);
        for (int i = 0; i < watched.Length; i++)
        {
            var g = watched[i];
            float goal = haveBox && Covers(g.GameObject.GetComponent<RectTransform>(), lo, hi) ? fadedAlpha : 1f;
            g.Alpha += (goal - g.Alpha) * c;
        }
    }

    /// <summary>The screen box, in pixels, of the opponent's upper body with a margin of half a head; false without one.</summary>
    public bool UpperBody(out Vector2 lo, out Vector2 hi)
    {
        lo = hi = Vector2.Zero;
        var cam = Camera.Main;
        var body = Global.Enemy.body;
        if (cam == null || body == null || body.IsDestroyed) return false;
        if (boundTo != body)
        {
            var chest = body.Find(Chest);
            if (chest == null) return false;
            for (int i = 0; i < Bones.Length; i++) points[i] = Bones[i] == "" ? chest.Transform : chest.Find(Bones[i])?.Transform;
            boundTo = body;
        }
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < points.Length; i++)
        {
            var t = points[i];
            if (t == null) continue;
            var s = cam.WorldToScreenPoint(t.Position);
            if (s.Z <= 0) continue;
            var p = new Vector2(s.X, s.Y);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
            any = true;
        }
        if (!any || points[0] is not { } crown || points[1] is not { } neck) return any;
        // Bones run through the middle of the limbs and the head: half the head's height on the screen reaches their outline.
        var top = cam.WorldToScreenPoint(crown.Position);
        var head = cam.WorldToScreenPoint(neck.Position);
        float margin = 0.5f * Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(head.X, head.Y));
        lo -= new Vector2(margin);
        hi += new Vector2(margin);
        return true;
    }

    private static bool Covers(RectTransform? r, Vector2 lo, Vector2 hi)
    {
        if (r == null) return false;
        var (min, size) = r.ScreenRect;
        var a = Vector2.Min(min, min + size);
        var b = Vector2.Max(min, min + size);
        return a.X < hi.X && b.X > lo.X && a.Y < hi.Y && b.Y > lo.Y;
    }
}
