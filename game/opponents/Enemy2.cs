using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The thrower: keeps its distance, steps from side to side, and now and then steps back and throws one of the spawner's
/// objects at the player's head. Its hands never hurt; only what it throws does.
/// </summary>
public class Enemy2 : Component
{
    /// <summary>Action codes.</summary>
    public const int None = 0, StepLeftAction = 1, StepRightAction = 2, ThrowSequence = 3;

    /// <summary>Seconds into the throw at which the object leaves the hand, and at which the throw ends.</summary>
    public const float ReleaseTime = 0.45f, ThrowEnd = 3.8f;

    /// <summary>Seconds of the step back that opens a throw sequence.</summary>
    public const float StepBackTime = 0.8f;

    /// <summary>Path of the right hand's end bone below the body.</summary>
    public const string HandPath = "Rig/Root/Hip/Spine/Chest/Shoulder.R/upper_arm.R/forearm.R/hand.R/hand.R_end";

    private static readonly string[] MotionBools =
        { "isIdle", "isWalk", "isThrow", "isStepLeft", "isStepRight", "isKnockBack", "isStepBack" };

    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public GameObject body = null!;
    public GameObject kbDummy = null!;
    public GameObject hand = null!;
    public GameObject? item;
    public Animator am = null!;
    public bool isChangeAction;
    public bool isThrew;
    public int enemyAction;
    public float eaWait = 3;
    public float delayTime;
    public int throwStep;
    public RagdollController pMas = null!;
    public int weaponNo;
    public ParticleController ptc = null!;
    public Rigidbody rb = null!;
    public SphereCollider sc = null!;

    public override void OnCreate()
    {
        ptc = Parts.Named("Particle").Need<ParticleController>();
        body = GameObject.Part("Enemy");
        am = body.Need<Animator>();
        kbDummy = GameObject.Part("kbDummy");
        pMas = GameObject.Part(Rig.RagdollRootName).Need<RagdollController>();
        hand = body.Part(HandPath);
        Walk();
    }

    public override void Tick()
    {
        // The body is kept aligned in every step, so the walk started on creation plays in place before the fight.
        body.Transform.LocalRotation = Quaternion.Identity;
        body.Transform.LocalPosition = Vector3.Zero;
        if (Global.GameStatus.step != MatchStep.Fight) return;
        if (Global.Enemy.hp >= 0) EnemyMove();
        if (Global.Enemy.isWinMotion && !am.GetBool("isWin"))
        {
            MotionReset();
            am.SetBool("isWin", true);
        }
    }

    /// <summary>One movement and behaviour step.</summary>
    internal void EnemyMove()
    {
        float dt = Time.DeltaTime;
        Global.Enemy.effectWait -= dt;
        if (Global.Enemy.isDamage && Global.Enemy.effectWait < 0) Global.Enemy.isDamage = false;

        if (Global.Enemy.isKnockBack) KnockBackStep(dt);
        else
        {
            float d = Vector3.Distance(Global.Player.body.Transform.Position, Position);
            float D = Global.Enemy.dist;
            // A throw sequence is never broken off to correct the distance.
            if (d > D + BoxerOpponent.Band && enemyAction != ThrowSequence)
            {
                Walk();
                FacePlayerOnGround();
                Transform.Translate(new Vector3(0, 0, BoxerOpponent.WalkSpeed * dt));
                isChangeAction = true;
            }
            else if (d < D && enemyAction != ThrowSequence)
            {
                Walk();
                FacePlayerOnGround();
                Transform.Translate(new Vector3(0, 0, -BoxerOpponent.WalkSpeed * dt));
                isChangeAction = true;
            }
            else if (isChangeAction)
            {
                DecideAction();
                isChangeAction = false;
            }
            else RunAction();
        }
        Position = BoxerOpponent.CorrectPosition(Position);
    }

    private void RunAction()
    {
        switch (enemyAction)
        {
            case ThrowSequence when throwStep == 0: StepBack(); break;
            case ThrowSequence when throwStep == 1: Throw(); break;
            case StepRightAction: StepRight(); break;
            case StepLeftAction: StepLeft(); break;
        }
    }

    private void KnockBackStep(float dt)
    {
        if (Global.Enemy.isDamage)
        {
            if (!am.GetBool("isKnockBack")) KnockBack();
            kbDummy.Transform.Position = Position;
            kbDummy.Transform.LookAt(Global.Enemy.knockBackPoint);
            var own = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(own.X, kbDummy.Transform.EulerAngles.Y, own.Z);
        }
        // A push spoils the throw, whether the object is still in the hand or already flying.
        if (ItemExists) GameObject.Destroy(item);
        Global.Enemy.knockBackPower -= BoxerOpponent.KnockBackDecay * dt;
        if (Global.Enemy.knockBackPower <= 0)
        {
            isChangeAction = true;
            Global.Enemy.isKnockBack = false;
        }
        Transform.Translate(new Vector3(0, 0, -(Global.Enemy.knockBackPower * dt)));
    }

    [MemberNotNullWhen(true, nameof(item))]
    private bool ItemExists => item != null && !item.IsDestroyed;

    private void FacePlayerOnGround()
    {
        var p = Global.Player.body.Transform.Position;
        Transform.LookAt(new Vector3(p.X, Position.Y, p.Z));
    }

    private void FacePlayer() => Transform.LookAt(Global.Player.body.Transform.Position);

    /// <summary>Draws the next action: step left 40 %, step right 40 %, a throw sequence 20 %.</summary>
    internal void DecideAction()
    {
        int r = Rand.Range(0, 100);
        if (r < 40) enemyAction = StepLeftAction;
        else if (r < 80) enemyAction = StepRightAction;
        else
        {
            throwStep = 0;
            enemyAction = ThrowSequence;
        }
    }

    /// <summary>Clears the motion bools ("isWin" stays).</summary>
    internal void MotionReset()
    {
        foreach (var name in MotionBools) am.SetBool(name, false);
    }

    /// <summary>Starts a motion if its bool is clear and returns true; otherwise runs the shared part of a continuation.</summary>
    private bool Start(string boolName, string motion)
    {
        if (am.GetBool(boolName))
        {
            delayTime += Time.DeltaTime;
            if (delayTime > 0.1f && pMas.Mode != RagdollMode.Active) pMas.Mode = RagdollMode.Active;
            return false;
        }
        MotionReset();
        am.SetBool(boolName, true);
        Global.Enemy.motion = motion;
        Global.Enemy.isAttack = false;
        pMas.Mode = RagdollMode.Kinematic;
        delayTime = 0;
        return true;
    }

    internal void StepLeft() => Step("isStepLeft", "stepLeft", 1.5f);

    internal void StepRight() => Step("isStepRight", "stepRight", -1.5f);

    private void Step(string boolName, string motion, float speed)
    {
        if (Start(boolName, motion)) { eaWait = Rand.Range(0.2f, 0.4f); return; }
        eaWait -= Time.DeltaTime;
        if (eaWait < 0) isChangeAction = true;
        else
        {
            FacePlayer();
            Transform.Translate(new Vector3(speed * Time.DeltaTime, 0, 0));
        }
    }

    internal void StepBack()
    {
        if (Start("isStepBack", "stepBack")) { eaWait = StepBackTime; throwStep = 0; return; }
        eaWait -= Time.DeltaTime;
        if (eaWait < 0) throwStep = 1;
        else
        {
            FacePlayer();
            Transform.Translate(new Vector3(0, 0, -1.3f * Time.DeltaTime));
        }
    }

    internal void Throw()
    {
        if (Start("isThrow", "throw")) { eaWait = 0; MakeItem(); return; }
        eaWait += Time.DeltaTime;
        if (eaWait > ThrowEnd) isChangeAction = true;
        else
        {
            FacePlayer();
            if (!isThrew) ReleaseTest();
        }
    }

    /// <summary>Puts a fresh copy of the next object template in the right hand, held still and untouchable.</summary>
    private void MakeItem()
    {
        item = ptc.CreateWeapon(weaponNo);
        item.Transform.SetParent(hand.Transform, keepWorld: true);
        item.Transform.LocalPosition = Vector3.Zero;
        rb = item.Need<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        sc = item.Need<SphereCollider>();
        sc.Enabled = false;
        isThrew = false;
        GameTrace.Throw(weaponNo);
        weaponNo = weaponNo + 1 > 2 ? 0 : weaponNo + 1;
    }

    private void ReleaseTest()
    {
        if (eaWait > ReleaseTime)
        {
            if (!ItemExists) return;
            item.Transform.SetParent(null, keepWorld: true);
            var weapon = item.Need<Weapon1>();
            weapon.SetAnimation(true);
            weapon.SetRotation(Transform.EulerAngles);
            isThrew = true;
        }
        else if ((Global.Enemy.isKnockBack || Global.Enemy.isDamage) && ItemExists) GameObject.Destroy(item);
    }

    internal void Walk() => Start("isWalk", "walk");

    internal void KnockBack()
    {
        if (am.GetBool("isKnockBack")) return;
        MotionReset();
        am.SetBool("isKnockBack", true);
        Global.Enemy.motion = "knockBack";
        pMas.Mode = RagdollMode.Kinematic;
    }
}
