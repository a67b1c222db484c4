using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The punching opponent shared by <see cref="Enemy1"/> and <see cref="Enemy3"/>: faces the player, holds the fighting
/// distance, picks guard, idle and attacks at random, slides back when pushed, shows a hurt face while hit and plays its
/// win pose once the player is down. The two classes differ only in their draw and in whether they side-step.
/// </summary>
public abstract class BoxerOpponent : Component
{
    /// <summary>Action codes.</summary>
    public const int None = 0, Guard = 1, Idle = 2, RightAttack = 3, LeftAttack = 4, GuardRight = 5, GuardLeft = 6;

    /// <summary>Distance correction and drift speeds, in units per second.</summary>
    public const float WalkSpeed = 0.5f, DriftSpeed = 0.02f, SideStepSpeed = 0.8f;

    /// <summary>How much slack above the fighting distance still counts as in range.</summary>
    public const float Band = 0.05f;

    /// <summary>Knock-back power lost per second.</summary>
    public const float KnockBackDecay = 4f;

    private static readonly string[] MotionBools =
        { "isIdle", "isWalk", "isRightAttack", "isLeftAttack", "isGuard", "isGuardLeft", "isGuardRight", "isKnockBack" };

    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public GameObject body = null!;
    public GameObject kbDummy = null!;
    public Animator am = null!;
    public bool isApproach;
    public bool isChangeAction;
    public int enemyAction;
    public float eaWait = 3;
    public RagdollController pMas = null!;
    public SkinnedFace smr = null!;

    /// <summary>The draw's upper bounds (exclusive) for guard, idle, right attack, left attack and the first side step; above the last the second side step.</summary>
    protected abstract int[] Thresholds { get; }

    /// <summary>Whether the side-step codes do anything for this class.</summary>
    protected abstract bool SideSteps { get; }

    public override void OnCreate()
    {
        body = GameObject.Part("Enemy");
        am = body.Need<Animator>();
        kbDummy = GameObject.Part("kbDummy");
        pMas = GameObject.Part(Rig.RagdollRootName).Need<RagdollController>();
        smr = GameObject.Part("Enemy/NPC_Man_Normal001X").Need<SkinnedFace>();
        smr.SetBlendShapeWeight(0, 0);
        EnemyIdle();
    }

    public override void Tick()
    {
        if (Global.GameStatus.step != MatchStep.Fight) return;
        SetEnemyFace();
        if (Global.Enemy.hp >= 0) EnemyMove();
        if (Global.Enemy.isWinMotion && !am.GetBool("isWin"))
        {
            EnemyMotionReset();
            am.SetBool("isWin", true);
        }
    }

    /// <summary>One movement and behaviour step.</summary>
    internal void EnemyMove()
    {
        body.Transform.LocalRotation = Quaternion.Identity;
        body.Transform.LocalPosition = Vector3.Zero;

        float dt = Time.DeltaTime;
        Global.Enemy.effectWait -= dt;
        if (Global.Enemy.isDamage && Global.Enemy.effectWait < 0) Global.Enemy.isDamage = false;

        if (Global.Enemy.isKnockBack) KnockBackStep(dt);
        else
        {
            float d = Vector3.Distance(Global.Player.body.Transform.Position, Position);
            float D = Global.Enemy.dist;
            if (d > D + Band)
            {
                isApproach = true;
                EnemyWalk();
                FacePlayer();
                Transform.Translate(new Vector3(0, 0, WalkSpeed * dt));
                isChangeAction = true;
            }
            else if (d < D)
            {
                isApproach = false;
                EnemyWalk();
                FacePlayer();
                Transform.Translate(new Vector3(0, 0, -WalkSpeed * dt));
                isChangeAction = true;
            }
            else
            {
                FacePlayer();
                Transform.Translate(new Vector3(0, 0, (isApproach ? DriftSpeed : -DriftSpeed) * dt));
                if (isChangeAction)
                {
                    // The new action first runs in the next frame spent in range.
                    DecideAction();
                    isChangeAction = false;
                }
                else RunAction();
            }
        }
        Position = CorrectPosition(Position);
    }

    private void RunAction()
    {
        switch (enemyAction)
        {
            case Guard: EnemyGuard(); break;
            case Idle: EnemyIdle(); break;
            case RightAttack: EnemyRightAttack(); break;
            case LeftAttack: EnemyLeftAttack(); break;
            case GuardRight: if (SideSteps) EnemyGuardRight(); break;
            case GuardLeft: if (SideSteps) EnemyGuardLeft(); break;
        }
    }

    private void KnockBackStep(float dt)
    {
        if (Global.Enemy.isDamage)
        {
            if (!am.GetBool("isKnockBack"))
            {
                EnemyMotionReset();
                EnemyKnockBack();
            }
            TurnToward(Global.Enemy.knockBackPoint);
        }
        Global.Enemy.knockBackPower -= KnockBackDecay * dt;
        if (Global.Enemy.knockBackPower <= 0)
        {
            isChangeAction = true;
            Global.Enemy.isKnockBack = false;
        }
        Transform.Translate(new Vector3(0, 0, -(Global.Enemy.knockBackPower * dt)));
    }

    /// <summary>Turns about the vertical to face a world point, keeping the own pitch and roll.</summary>
    private void TurnToward(Vector3 point)
    {
        kbDummy.Transform.Position = Position;
        kbDummy.Transform.LookAt(point);
        var own = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(own.X, kbDummy.Transform.EulerAngles.Y, own.Z);
    }

    private void FacePlayer()
    {
        var p = Global.Player.body.Transform.Position;
        Transform.LookAt(new Vector3(p.X, Position.Y, p.Z));
    }

    /// <summary>The position clamped to the stage bounds; a z clamp also puts the height back to 0.</summary>
    internal static Vector3 CorrectPosition(Vector3 v)
    {
        if (v.Z > Global.Stage.top) { v.Z = Global.Stage.top; v.Y = 0; }
        if (v.Z < Global.Stage.bottom) { v.Z = Global.Stage.bottom; v.Y = 0; }
        if (v.X < Global.Stage.left) v.X = Global.Stage.left;
        if (v.X > Global.Stage.right) v.X = Global.Stage.right;
        return v;
    }

    /// <summary>Draws the next action code; idle is never drawn twice in a row.</summary>
    internal void DecideAction()
    {
        int r = Rand.Range(0, 100);
        var t = Thresholds;
        if (r < t[0]) enemyAction = Guard;
        else if (r < t[1]) enemyAction = enemyAction == Idle ? Guard : Idle;
        else if (r < t[2]) enemyAction = RightAttack;
        else if (r < t[3]) enemyAction = LeftAttack;
        else if (r < t[4]) enemyAction = GuardRight;
        else enemyAction = GuardLeft;
    }

    /// <summary>Clears the motion bools ("isWin" stays).</summary>
    internal void EnemyMotionReset()
    {
        foreach (var name in MotionBools) am.SetBool(name, false);
    }

    /// <summary>Starts a motion: clears the others, sets its bool and publishes its name with the attack window closed.</summary>
    private void StartMotion(string boolName, string motion, float wait, RagdollMode mode)
    {
        EnemyMotionReset();
        am.SetBool(boolName, true);
        Global.Enemy.motion = motion;
        Global.Enemy.isAttack = false;
        eaWait = wait;
        if (mode == RagdollMode.Kinematic) pMas.Mode = RagdollMode.Kinematic;
        else ActivateRagdoll();
    }

    private void ActivateRagdoll()
    {
        if (pMas.Mode != RagdollMode.Active) pMas.Mode = RagdollMode.Active;
    }

    internal void EnemyIdle()
    {
        if (!am.GetBool("isIdle")) { StartMotion("isIdle", "idle", 1, RagdollMode.Active); return; }
        eaWait -= Time.DeltaTime;
        if (eaWait < 0) isChangeAction = true;
    }

    internal void EnemyGuard()
    {
        if (!am.GetBool("isGuard")) { StartMotion("isGuard", "guard", 3, RagdollMode.Kinematic); return; }
        eaWait -= Time.DeltaTime;
        if (eaWait < 2.9f) ActivateRagdoll();
        if (eaWait < 0) isChangeAction = true;
    }

    internal void EnemyRightAttack() => Attack("isRightAttack", "attackRight");

    internal void EnemyLeftAttack() => Attack("isLeftAttack", "attackLeft");

    private void Attack(string boolName, string motion)
    {
        if (!am.GetBool(boolName))
        {
            StartMotion(boolName, motion, 2.7f, RagdollMode.Kinematic);
            GameTrace.Attack(motion == "attackRight" ? "right" : "left");
            return;
        }
        eaWait -= Time.DeltaTime;
        if (eaWait < 2.6f) ActivateRagdoll();
        // The blow lands between 0.5 s and 1.1 s into the 2.7 s clip.
        if (eaWait > 1.6f && eaWait < 2.2f)
        {
            if (!Global.Enemy.isAttack) GameSounds.Swing();
            Global.Enemy.isAttack = true;
        }
        else
        {
            Global.Enemy.isAttack = false;
            if (eaWait < 0) isChangeAction = true;
        }
    }

    /// <summary>Side step along the own negative x axis.</summary>
    internal void EnemyGuardRight() => SideStep(-SideStepSpeed);

    /// <summary>Side step along the own positive x axis.</summary>
    internal void EnemyGuardLeft() => SideStep(SideStepSpeed);

    private void SideStep(float speed)
    {
        // Shares "isWalk" with the walk, so a walk and a side step carry on each other's timer.
        if (!am.GetBool("isWalk")) { StartMotion("isWalk", "walk", 2, RagdollMode.Kinematic); return; }
        eaWait -= Time.DeltaTime;
        if (eaWait < 1.9f)
        {
            Transform.Translate(new Vector3(speed * Time.DeltaTime, 0, 0));
            ActivateRagdoll();
            if (eaWait < 0) isChangeAction = true;
        }
    }

    internal void EnemyWalk()
    {
        if (!am.GetBool("isWalk")) { StartMotion("isWalk", "walk", 3, RagdollMode.Kinematic); return; }
        eaWait -= Time.DeltaTime;
        if (eaWait < 2.9f) ActivateRagdoll();
    }

    internal void EnemyKnockBack()
    {
        if (am.GetBool("isKnockBack")) return;
        EnemyMotionReset();
        am.SetBool("isKnockBack", true);
        Global.Enemy.motion = "knockBack";
        pMas.Mode = RagdollMode.Kinematic;
    }

    /// <summary>Writes the hurt face only when its weight is on the wrong side of 50.</summary>
    internal void SetEnemyFace()
    {
        float w = smr.GetBlendShapeWeight(0);
        if (Global.Enemy.isDamage && w < 50) smr.SetBlendShapeWeight(0, 100);
        else if (!Global.Enemy.isDamage && w > 50) smr.SetBlendShapeWeight(0, 0);
    }
}
