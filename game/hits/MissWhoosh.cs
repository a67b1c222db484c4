using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Shows a blow that found nothing: while a blow of either boxer is live it follows the striking glove, and once the glove
/// has come to the end of its travel (or the blow is over) without a hit or a block, it leaves a white streak along the
/// glove's path. It only reads the records and the bones and only adds an effect, so the bout runs exactly as without it.
/// </summary>
public class MissWhoosh : Component
{
    /// <summary>The effect spawner that makes the streak.</summary>
    public ParticleController pc = null!;

    private const string ArmL = "Rig/Root/Hip/Spine/Chest/Shoulder.L/upper_arm.L/forearm.L/hand.L";
    private const string ArmR = "Rig/Root/Hip/Spine/Chest/Shoulder.R/upper_arm.R/forearm.R/hand.R";

    private readonly Track player = new(), enemy = new();

    /// <summary>How many streaks it has left, for those who look at the picture from outside.</summary>
    public int Count { get; private set; }

    public override void Tick()
    {
        if (Global.GameStatus.step != MatchStep.Fight || Global.Player.isDead || Global.Enemy.isDead)
        {
            player.Stop();
            enemy.Stop();
            return;
        }
        float dt = Time.DeltaTime;
        // The player's blow is live while it is armed; a hit (the opponent's health or its hit timer moves) or a block (the
        // player's recoil timer starts) is a contact.
        bool playerContact = Global.Enemy.hp < player.HpAtStart || Global.Enemy.effectWait > player.LastWait || Global.Player.delayTime > player.LastDelay;
        Follow(player, Global.Player.attackStatus == AttackStatus.Armed, playerContact, player.Glove(Global.Player.body, "Player/", Global.Player.motion is "jab" or "hookLeft"), dt);
        player.HpAtStart = player.Live ? player.HpAtStart : Global.Enemy.hp;
        player.LastWait = Global.Enemy.effectWait;
        player.LastDelay = Global.Player.delayTime;

        // The opponent's blow is live in its striking window; a hit on the player starts the player's hit timer.
        bool enemyContact = Global.Player.hp < enemy.HpAtStart || Global.Player.effectWait > enemy.LastWait;
        Follow(enemy, Global.Enemy.isAttack, enemyContact, enemy.Glove(Global.Enemy.body, "Enemy/", Global.Enemy.motion == "attackLeft"), dt);
        enemy.HpAtStart = enemy.Live ? enemy.HpAtStart : Global.Player.hp;
        enemy.LastWait = Global.Player.effectWait;
        enemy.LastDelay = 0f;
    }

    private void Follow(Track t, bool live, bool contact, Transform? glove, float dt)
    {
        if (!live || glove == null)
        {
            if (t.Live && !t.Spent && !t.Touched) Leave(t);
            t.Stop();
            return;
        }
        if (!t.Live) t.Start();
        if (contact)
        {
            t.Touched = true;
            // A glove that paused and then landed after all did not miss: its streak goes.
            if (t.Mark != null && !t.Mark.IsDestroyed) { GameObject.Destroy(t.Mark); Count--; }
            t.Mark = null;
        }
        var at = glove.Position;
        if (t.Path.Count > 0 && dt > 0f)
        {
            float speed = Vector3.Distance(at, t.Path[^1]) / dt;
            t.Peak = MathF.Max(t.Peak, speed);
            // The glove has stopped at the end of its travel: well under its fastest, after it had got going.
            t.Still = t.Peak > 0.8f && speed < t.Peak * 0.25f ? t.Still + 1 : 0;
        }
        t.Path.Add(at);
        if (t.Still >= 2 && !t.Spent && !t.Touched) Leave(t);
    }

    private void Leave(Track t)
    {
        t.Spent = true;
        if (t.Path.Count < 2) return;
        t.Mark = pc.CreateWhoosh(Lanes(t.Path));
        Count++;
    }

    /// <summary>How far the streaks lie toward the camera and to either side of the glove's path, in world units.</summary>
    public const float Lift = 0.12f, Side = 0.14f;

    // The glove's own path runs through the glove and, for a straight blow, behind the arm as the camera sees it; so the
    // streaks are speed lines: one lifted toward the camera over the arm, one on either side of it.
    private static List<IReadOnlyList<Vector3>> Lanes(List<Vector3> path)
    {
        var eye = Camera.Main?.Transform.Position ?? path[^1] - Vector3.UnitZ * 3f;
        var along = path[^1] - path[0];
        var view = path[^1] - eye;
        var side = Vector3.Cross(view, along);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var lanes = new List<IReadOnlyList<Vector3>>(3);
        foreach (float k in new[] { 0f, -1f, 1f })
        {
            var lane = new Vector3[path.Count];
            for (int i = 0; i < path.Count; i++)
            {
                var toEye = eye - path[i];
                var lift = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(toEye) * Lift : Vector3.Zero;
                lane[i] = path[i] + lift + side * (Side * k);
            }
            lanes.Add(lane);
        }
        return lanes;
    }

    private sealed class Track
    {
        public readonly List<Vector3> Path = new();
        public bool Live, Spent, Touched;
        /// <summary>The streak this blow left, while it may still be taken back.</summary>
        public GameObject? Mark;
        public float Peak;
        public int Still;
        public int HpAtStart = int.MaxValue;
        public float LastWait, LastDelay;

        private GameObject? body;
        private Transform? left, right;

        // The gloves are looked up once per boxer, so that following them costs nothing per frame.
        public Transform? Glove(GameObject? of, string model, bool leftHand)
        {
            if (of == null || of.IsDestroyed) return null;
            if (of != body)
            {
                body = of;
                left = of.Find(model + ArmL)?.Transform;
                right = of.Find(model + ArmR)?.Transform;
            }
            return leftHand ? left : right;
        }

        public void Start() { Live = true; Spent = Touched = false; Peak = 0f; Still = 0; Path.Clear(); }

        public void Stop() { Live = false; Mark = null; Path.Clear(); }
    }
}
