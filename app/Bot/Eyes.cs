using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// What a person watching the screen sees of the fight, frame by frame: the head circle and the range circle, where the
/// opponent's head and gloves are, objects in the air, the health bars and the message. It is read before each frame
/// runs, so it is the picture of the frame before. It knows nothing the picture does not show: no motion names, timers
/// or flags of the game; a wind-up is a glove seen leaving the guard it has been seen holding.
/// </summary>
public sealed class Eyes
{
    /// <summary>How far a glove must leave its guard (in units, as the picture shows it) to read as a wind-up.</summary>
    public const float WindUpDeviation = 0.05f;

    /// <summary>How far out a blow must have come before it reads as thrown (and, once it stops, as spent).</summary>
    public const float BlowReach = 0.18f;

    /// <summary>Distance between the boxers at which the thrower stands near enough to hit.</summary>
    public const float NearDistance = 1.2f;

    private GameObject? enemyRoot;
    private GameObject? gloveL, gloveR, throwHand, enemyHead;
    private Vector3 lastEnemyPos;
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
    private float lastDistance = float.NaN;
    private readonly Dictionary<Weapon1, Vector3> objects = new();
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
            if (!Thrower) WatchGloves(enemy.Transform, 0, dt);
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

        var et = enemy.Transform;
        float speed = Vector3.Distance(et.Position, lastEnemyPos) / dt;
        lastEnemyPos = et.Position;

        if (Thrower) WatchThrower(player, enemy, speed, dt);
        else WatchGloves(et, speed, dt);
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
        lastEnemyPos = enemy.Transform.Position;
        left.Reset(gloveL!);
        right.Reset(gloveR!);
        windUp = false;
        lastPlayerBar = float.NaN;
        ThreatOn = false;
        objects.Clear();
        lastDistance = float.NaN;
    }

    // ---- a boxer ----------------------------------------------------------------------------------------------------

    private void WatchGloves(Transform body, float bodySpeed, float dt)
    {
        left.Watch(body, dt);
        right.Watch(body, dt);
        if (!windUp)
        {
            if (bodySpeed > 0.35f) return;
            var g = left.Deviation > right.Deviation ? left : right;
            if (!g.Knows || g.Deviation < WindUpDeviation) return;
            windUp = true;
            WindUpStarted = true;
            blowGlove = g;
            blowPeak = g.Reach;
            blowOutSeen = false;
            blowStill = 0;
            windUpTime = 0;
            return;
        }
        windUpTime += dt;
        var b = blowGlove!;
        if (b.Reach > blowPeak) blowPeak = b.Reach;
        // Out as far as it goes and no farther for a moment: the blow has been thrown, and the arm that threw it is out.
        blowStill = b.Reach > BlowReach && b.Reach <= blowPeak + 0.005f && b.Speed < 0.3f ? blowStill + dt : 0;
        if (!blowOutSeen && blowStill > 0.05f)
        {
            blowOutSeen = true;
            BlowOut = true;
            var camera = Camera.Main!;
            float across = camera.WorldToScreenPoint(b.Position).X - camera.WorldToScreenPoint(enemyHead!.Transform.Position).X;
            BlowSide = across < 0 ? -1 : 1;
        }
        // Back in its guard, or carried off by a walk or a knock-back: the next glove that leaves is a new blow.
        bool home = left.Deviation < WindUpDeviation * 0.6f && right.Deviation < WindUpDeviation * 0.6f;
        if (home && windUpTime > 0.3f || bodySpeed > 0.8f || windUpTime > 3f) windUp = false;
    }

    /// <summary>One of the opponent's gloves as seen in the opponent's own frame, and the guard it has been seen holding.</summary>
    private sealed class Glove
    {
        private GameObject bone = null!;
        private Vector3 last, rest;
        private float stillFor;

        public bool Knows { get; private set; }
        public float Deviation { get; private set; }

        /// <summary>How far forward of its guard the glove is.</summary>
        public float Reach { get; private set; }

        /// <summary>How fast it moves in the boxer's frame, in units per second.</summary>
        public float Speed { get; private set; }

        /// <summary>Where the glove is in the world.</summary>
        public Vector3 Position => bone.Transform.Position;

        public void Reset(GameObject glove)
        {
            bone = glove;
            Knows = false;
            stillFor = 0;
            last = Vector3.Zero;
        }

        public void Watch(Transform body, float dt)
        {
            var p = body.InverseTransformPoint(bone.Transform.Position);
            float speed = Vector3.Distance(p, last) / dt;
            Speed = speed;
            last = p;
            // A guard is a glove held still in the boxer's frame, whether it stands or walks. A blow is held out for half a
            // second at most and a wind-up less, so a still glove near the guard already seen refines it, and one held
            // still for a whole second anywhere is the guard.
            stillFor = speed < 0.15f ? stillFor + dt : 0;
            bool near = Knows && Vector3.Distance(p, rest) < 0.1f;
            if (stillFor > 0.25f && (near || !Knows) || stillFor > 0.9f)
            {
                rest = Knows ? Vector3.Lerp(rest, p, Math.Clamp(dt * 5, 0, 1)) : p;
                Knows = true;
            }
            Deviation = Knows ? Vector3.Distance(p, rest) : 0;
            Reach = Knows ? p.Z - rest.Z : 0;
        }
    }

    // ---- the thrower ------------------------------------------------------------------------------------------------

    private void WatchThrower(GameObject player, GameObject enemy, float speed, float dt)
    {
        var pp = player.Transform.Position;
        float distance = Vector3.Distance(pp, enemy.Transform.Position);
        float away = float.IsNaN(lastDistance) ? 0 : (distance - lastDistance) / dt;
        lastDistance = distance;

        bool threat = away > 0.9f;
        foreach (var w in World.Active!.All<Weapon1>())
        {
            if (!w.GameObject.ActiveInHierarchy) continue;
            var at = w.Transform.Position;
            bool inHand = Vector3.Distance(at, throwHand!.Transform.Position) < 0.35f;
            bool flying = objects.TryGetValue(w, out var before) && Vector3.Distance(at, before) / dt > 2f;
            objects[w] = at;
            if (inHand || flying && Vector3.Distance(at, pp) < 4f) threat = true;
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
        if (distance <= NearDistance && !ThreatOn && nearRepeat <= 0)
        {
            NearNow = true;
            nearRepeat = 0.5f;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
