using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// What a person watching the screen sees of the fight, frame by frame: the head circle and the range circle, where the
/// opponent's head and gloves are, objects in the air, the health bars and the message. It is read before each frame
/// runs, so it is the picture of the frame before. It knows nothing the picture does not show: no motion names, timers
/// or flags of the game; a wind-up is a glove seen leaving the guard it has been seen holding. Every distance and speed it
/// judges is measured on the picture, in pixels of the 1080 x 1920 reference screen (the camera's projection of the
/// gloves, heads, feet and objects, scaled to the run's screen), so a move too small to see is not seen on any screen.
/// </summary>
public sealed class Eyes
{
    /// <summary>
    /// How far a glove must leave its guard on the picture to read as a wind-up, in pixels of the 1080 x 1920 reference
    /// screen (half as many on a 540 x 960 one): about what a person notices at a glance.
    /// </summary>
    public const float WindUpPixels = 32;

    /// <summary>How far toward the player a blow must have come on the picture before it reads as thrown, in reference pixels.</summary>
    public const float BlowReachPixels = 60;

    /// <summary>A blow held out reads as stopped while it stays within this many reference pixels of its farthest.</summary>
    public const float StillPixels = 4;

    /// <summary>A glove held still this long, in seconds, wherever it is, holds a guard there (a blow is out for less).</summary>
    public const float GuardHold = 0.6f;

    /// <summary>Below this speed on the picture (reference pixels per second) a glove reads as stopped.</summary>
    public const float StillSpeed = 120, GuardStillSpeed = 60;

    /// <summary>The run's screen pixels per pixel of the reference screen: every distance the eyes judge is measured on the reference screen.</summary>
    public static float Scale => Screen.Height / 1920f;

    /// <summary>
    /// The boxer's walk on the picture (its feet, in reference pixels per second): above the first a glove's move is read
    /// as carried by the walk, above the second the boxer is knocked back or stepping away.
    /// </summary>
    public const float WalkSpeed = 100, CarriedSpeed = 240;

    /// <summary>The gap between the boxers' feet on the picture, in reference pixels, at which the thrower stands near enough to hit.</summary>
    public const float NearPixels = 460;

    /// <summary>The thrower backing off: the gap between the feet growing faster than this, in reference pixels per second.</summary>
    public const float BackOffSpeed = 250;

    /// <summary>An object this near the thrower's hand on the picture (reference pixels) is in it.</summary>
    public const float InHandPixels = 100;

    /// <summary>An object moving faster than this on the picture (reference pixels per second) flies, and while it is
    /// within <see cref="ComingPixels"/> of the head circle it is on its way.</summary>
    public const float FlyingSpeed = 600, ComingPixels = 1200;

    private GameObject? enemyRoot;
    private GameObject? gloveL, gloveR, throwHand, enemyHead, enemyChest;
    private Vector2 lastFeet = new(float.NaN);
    private readonly Glove left = new(), right = new();
    private float lastPlayerBar = float.NaN;
    private bool windUp;
    private Glove? blowGlove;
    private float blowPeak;
    private bool blowOutSeen;
    private float blowStill;
    private float windUpTime;
    private float threatOffFor;
    private float nearRepeat;
    private float lastGap = float.NaN;
    private readonly Dictionary<Weapon1, Vector2> objects = new();
    private readonly List<Weapon1> gone = new();

    /// <summary>Where the head circle is drawn, in pixels.</summary>
    public Vector2 HeadCircle { get; private set; }

    /// <summary>The centre and radius of the range circle, in pixels: the head's reach around its rest point.</summary>
    public Vector2 RangeCentre { get; private set; }
    public float RangeRadius { get; private set; } = 1;

    /// <summary>The screen's direction from the range circle to the opponent's head.</summary>
    public Vector2 Toward { get; private set; } = Vector2.UnitY;

    /// <summary>The opponent is the one who throws things.</summary>
    public bool Thrower { get; private set; }

    /// <summary>This frame: the player's health bar went down.</summary>
    public bool Hurt { get; private set; }

    /// <summary>This frame: a glove was seen leaving the opponent's guard.</summary>
    public bool WindUpStarted { get; private set; }

    /// <summary>This frame: the blow that was wound up came out and stopped at its full length.</summary>
    public bool BlowOut { get; private set; }

    /// <summary>The side of the screen, from the opponent's head, on which the blow came: -1 left, +1 right.</summary>
    public int BlowSide { get; private set; }

    /// <summary>An object is in the thrower's hand or on its way, or the thrower is backing off fast to throw.</summary>
    public bool ThreatOn { get; private set; }
    public bool ThreatStarted { get; private set; }
    public bool ThreatEnded { get; private set; }

    /// <summary>This frame: the thrower stands near enough to hit (said again every half second while it does).</summary>
    public bool NearNow { get; private set; }

    /// <summary>Looks at this frame's picture; false when no fight is on screen (title, approach, an end sequence).</summary>
    public bool Look(Scene scene, GameControl gc, float dt)
    {
        Hurt = WindUpStarted = BlowOut = ThreatStarted = ThreatEnded = NearNow = false;
        // The circles come up as the boxers walk in; from then on the opponent is watched, and the fight is on once the
        // health bars show too.
        if (gc.circles == null || !gc.circles.ActiveInHierarchy) return false;
        var message = gc.uic?.msg?.Content;
        if (message is "You win." or "You lose.") return false;
        var player = Global.Player.body;
        var enemy = Global.Enemy.body;
        if (player == null || enemy == null) return false;
        var camera = Camera.Main;
        if (camera == null) return false;

        if (!ReferenceEquals(enemy, enemyRoot)) Meet(scene, enemy);
        bool fight = gc.pSlider != null && gc.pSlider.ActiveInHierarchy;
        if (!fight)
        {
            if (!Thrower) WatchGloves(enemy.Transform, FeetSpeed(enemy, dt), dt);
            WindUpStarted = BlowOut = false;
            windUp = false;
            return false;
        }

        HeadCircle = Flat(gc.headCircleRect.Position);
        RangeCentre = Flat(gc.rangeCircleRect.Position);
        RangeRadius = Math.Max(1, gc.rangeCircleRect.ScreenRect.size.X * 0.5f);
        var headOnScreen = Flat(camera.WorldToScreenPoint(enemyHead!.Transform.Position));
        var toward = headOnScreen - RangeCentre;
        if (toward.LengthSquared() > 1) Toward = Vector2.Normalize(toward);

        float bar = gc.psld.Value;
        Hurt = !float.IsNaN(lastPlayerBar) && bar < lastPlayerBar;
        lastPlayerBar = bar;

        if (Thrower) WatchThrower(player, enemy, dt);
        else WatchGloves(enemy.Transform, FeetSpeed(enemy, dt), dt);
        return true;
    }

    /// <summary>A stroke in range-circle radii (x across, y toward the opponent) as a point on the screen.</summary>
    public Vector2 ToScreen(Vector2 stroke)
    {
        var across = new Vector2(Toward.Y, -Toward.X);
        return RangeCentre + (across * stroke.X + Toward * stroke.Y) * RangeRadius;
    }

    private void Meet(Scene scene, GameObject enemy)
    {
        enemyRoot = enemy;
        Thrower = scene.All<Enemy2>().Count > 0;
        const string arm = "Enemy/Rig/Root/Hip/Spine/Chest/Shoulder.{0}/upper_arm.{0}/forearm.{0}/hand.{0}";
        gloveL = enemy.Find(string.Format(arm, "L"));
        gloveR = enemy.Find(string.Format(arm, "R"));
        throwHand = gloveR;
        enemyHead = enemy.Find("Enemy/Rig/Root/Hip/Spine/Chest/Neck/Head") ?? enemy;
        enemyChest = enemy.Find("Enemy/Rig/Root/Hip/Spine/Chest") ?? enemy;
        lastFeet = new(float.NaN);
        left.Reset(gloveL!);
        right.Reset(gloveR!);
        windUp = false;
        lastPlayerBar = float.NaN;
        ThreatOn = false;
        objects.Clear();
        lastGap = float.NaN;
    }

    // ---- a boxer ----------------------------------------------------------------------------------------------------

    /// <summary>How fast the opponent's feet move on the picture, in reference pixels per second.</summary>
    private float FeetSpeed(GameObject enemy, float dt)
    {
        var feet = Flat(Camera.Main!.WorldToScreenPoint(enemy.Transform.Position)) / Scale;
        float speed = float.IsNaN(lastFeet.X) ? 0 : Vector2.Distance(feet, lastFeet) / dt;
        lastFeet = feet;
        return speed;
    }

    private void WatchGloves(Transform body, float bodySpeed, float dt)
    {
        var camera = Camera.Main!;
        var chest = Flat(camera.WorldToScreenPoint(enemyChest!.Transform.Position)) / Scale;
        // A boxer on the move keeps its guard up and throws nothing: what its gloves hold then is the guard.
        bool walking = bodySpeed > WalkSpeed;
        left.Watch(camera, chest, walking, dt);
        right.Watch(camera, chest, walking, dt);
        if (!windUp)
        {
            if (walking) return;
            var g = left.Deviation > right.Deviation ? left : right;
            if (!g.Knows || g.Deviation < WindUpPixels) return;
            windUp = true;
            WindUpStarted = true;
            blowGlove = g;
            blowPeak = g.Reach(Toward);
            blowOutSeen = false;
            blowStill = 0;
            windUpTime = 0;
            return;
        }
        windUpTime += dt;
        var b = blowGlove!;
        float reach = b.Reach(Toward);
        if (reach > blowPeak) blowPeak = reach;
        // Out as far as it goes and no farther for a moment: the blow has been thrown, and the arm that threw it is out.
        blowStill = reach > BlowReachPixels && reach >= blowPeak - StillPixels && b.Speed < StillSpeed ? blowStill + dt : 0;
        if (!blowOutSeen && blowStill > 0.05f)
        {
            blowOutSeen = true;
            BlowOut = true;
            float across = camera.WorldToScreenPoint(b.Position).X - camera.WorldToScreenPoint(enemyHead!.Transform.Position).X;
            BlowSide = across < 0 ? -1 : 1;
        }
        // Back in its guard, or carried off by a walk or a knock-back: the next glove that leaves is a new blow.
        // Both held still long enough to be a guard again, wherever they are, ends it too.
        bool home = left.Deviation < WindUpPixels * 0.6f && right.Deviation < WindUpPixels * 0.6f;
        bool settled = left.StillFor >= GuardHold && right.StillFor >= GuardHold;
        if (home && windUpTime > 0.3f || settled || bodySpeed > CarriedSpeed || windUpTime > 3f) windUp = false;
    }

    /// <summary>
    /// One of the opponent's gloves as the picture shows it: its place on the screen against the opponent's chest there,
    /// in pixels of the reference screen, and the guard it has been seen holding.
    /// </summary>
    private sealed class Glove
    {
        private GameObject bone = null!;
        private Vector2 last, rest, now;
        private float stillFor;

        public bool Knows { get; private set; }

        /// <summary>Seconds the glove has been held still against the body.</summary>
        public float StillFor => stillFor;

        /// <summary>How far the glove is from its guard on the picture.</summary>
        public float Deviation { get; private set; }

        /// <summary>How fast it moves against the chest on the picture, in reference pixels per second.</summary>
        public float Speed { get; private set; }

        /// <summary>Where the glove is in the world.</summary>
        public Vector3 Position => bone.Transform.Position;

        /// <summary>How far the glove has come from its guard toward the player, on the picture: the opponent's way in is
        /// against <paramref name="toward"/>, the screen's direction from the player to the opponent.</summary>
        public float Reach(Vector2 toward) => Knows ? -Vector2.Dot(now - rest, toward) : 0;

        public void Reset(GameObject glove)
        {
            bone = glove;
            Knows = false;
            stillFor = 0;
            last = Vector2.Zero;
        }

        public void Watch(Camera camera, Vector2 chest, bool walking, float dt)
        {
            var p = Flat(camera.WorldToScreenPoint(bone.Transform.Position)) / Scale - chest;
            Speed = Vector2.Distance(p, last) / dt;
            last = p;
            now = p;
            // A guard is a glove held still against the body. A blow is held out for half a second at most and a wind-up
            // less, so a still glove near the guard already seen refines it, and one held still for most of a second
            // anywhere is the guard.
            stillFor = Speed < GuardStillSpeed ? stillFor + dt : 0;
            bool near = Knows && Vector2.Distance(p, rest) < WindUpPixels * 2;
            if (stillFor > 0.25f && (near || !Knows) || stillFor > GuardHold)
            {
                rest = near ? Vector2.Lerp(rest, p, Math.Clamp(dt * 5, 0, 1)) : p;
                Knows = true;
            }
            else if (walking && Knows)
            {
                // The arms swing a little with the steps: the guard goes with them.
                rest = Vector2.Lerp(rest, p, Math.Clamp(dt * 15, 0, 1));
            }
            Deviation = Knows ? Vector2.Distance(p, rest) : 0;
        }
    }

    // ---- the thrower ------------------------------------------------------------------------------------------------

    private void WatchThrower(GameObject player, GameObject enemy, float dt)
    {
        // How far apart the boxers stand is read from their feet on the picture; backing off is that gap growing.
        var camera = Camera.Main!;
        var feet = Flat(camera.WorldToScreenPoint(player.Transform.Position)) / Scale;
        float gap = Vector2.Distance(feet, Flat(camera.WorldToScreenPoint(enemy.Transform.Position)) / Scale);
        float away = float.IsNaN(lastGap) ? 0 : (gap - lastGap) / dt;
        lastGap = gap;

        bool threat = away > BackOffSpeed;
        var hand = Flat(camera.WorldToScreenPoint(throwHand!.Transform.Position)) / Scale;
        var head = HeadCircle / Scale;
        foreach (var w in World.Active!.All<Weapon1>())
        {
            if (!w.GameObject.ActiveInHierarchy) continue;
            var at = Flat(camera.WorldToScreenPoint(w.Transform.Position)) / Scale;
            bool inHand = Vector2.Distance(at, hand) < InHandPixels;
            bool flying = objects.TryGetValue(w, out var before) && Vector2.Distance(at, before) / dt > FlyingSpeed;
            objects[w] = at;
            if (inHand || flying && Vector2.Distance(at, head) < ComingPixels) threat = true;
        }
        gone.Clear();
        foreach (var w in objects.Keys) if (w.GameObject.IsDestroyed || !w.GameObject.ActiveInHierarchy) gone.Add(w);
        foreach (var w in gone) objects.Remove(w);

        if (threat)
        {
            if (!ThreatOn) ThreatStarted = true;
            ThreatOn = true;
            threatOffFor = 0;
        }
        else if (ThreatOn)
        {
            threatOffFor += dt;
            if (threatOffFor > 0.25f)
            {
                ThreatOn = false;
                ThreatEnded = true;
            }
        }

        nearRepeat -= dt;
        if (gap <= NearPixels && !ThreatOn && nearRepeat <= 0)
        {
            NearNow = true;
            nearRepeat = 0.5f;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
