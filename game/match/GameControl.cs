using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The match controller: owns the references the bout needs, prepares them when the scene starts and advances the bout
/// once per frame through the match step. Its concerns are split over partial files: steps (this file), touch, attacks,
/// movement, outcomes, cameras, status display and ads.
/// </summary>
public partial class GameControl : Component
{
    // The references below are set by the scene's builder, or found by Init, before the match uses them; null! marks them so.
    // Player and opponent references (found by Init).
    public GameObject neck = null!;
    public GameObject head = null!;
    public GameObject cam = null!;
    public GameObject enemyHead = null!;
    public GameObject lengthCheckDummy = null!;
    public GameObject playerBody = null!;
    public GameObject enemyBody = null!;
    public Slider psld = null!;
    public Slider esld = null!;
    public RectTransform psRect = null!;
    public RectTransform esRect = null!;
    public Animator pAnim = null!;
    public float wait;
    public float wallPos = -0.9f;
    public PostEffect pe = null!;
    public PlayerIKControl pic = null!;
    public RagdollController pMas = null!;
    public RagdollController epMas = null!;
    public Image handleImage = null!;
    public Sprite handle1 = null!;
    public Sprite handle2 = null!;
    public int handStatus;
    public float ts = 1;
    public int tsStep;
    public int camStep;
    public bool isConfetti;
    public float confWait;
    /// <summary>The won-bout sequence has begun (it then keeps the frame's end to itself).</summary>
    public bool isWonBout;
    /// <summary>The lost-bout sequence has begun.</summary>
    public bool isLostBout;

    // Camera rig, touch plane and auxiliary points (set in the scene).
    public GameObject camPosTarget = null!;
    public GameObject camRotTarget = null!;
    public GameObject camDummy = null!;
    public GameObject headDummy = null!;
    public GameObject headTarget = null!;
    public GameObject lHandTarget = null!;
    public GameObject rHandTarget = null!;
    public GameObject wall = null!;
    public GameObject wallLeftHand = null!;
    public GameObject wallRightHand = null!;
    public GameObject wallHead = null!;
    public GameObject tpDummy = null!;
    public GameObject wallLeftCenter = null!;
    public GameObject wallRightCenter = null!;
    public GameObject wallCenterDummy = null!;
    public GameObject sea = null!;
    public GameObject cloud = null!;
    public GameObject bgBuilding = null!;
    public GameObject wallBodyDummy = null!;
    public GameObject kbDummyPlayer = null!;
    public GameObject circles = null!;
    public GameObject confetti1 = null!;
    public GameObject eSlider = null!;
    public GameObject pSlider = null!;
    public GameObject ikTargets = null!;
    public UIController uic = null!;
    public ParticleController ptc = null!;
    public RectTransform rangeCircleRect = null!;
    public RectTransform headCircleRect = null!;
    public RectTransform handleIcon = null!;
    public PostProcessVolume ppv = null!;
    public PostProcessProfile ppp = null!;
    public DepthOfField dof = null!;

    // UI state and popups.
    public bool isShowLevel;
    public GameObject popupPlay = null!;
    public GameObject popupCommon = null!;
    public Text commonMsg = null!;
    public Text atkMsg = null!;
    public Text statusMsg = null!;
    public bool isPopup;
    public int popupType;
    public bool isGetReward;
    public int rewardedRetryAttempt;

    // The main camera's projection, taken with `cam` at Init.
    private Camera? mainCamera;

    // The top of the opponent's head (below its neck bone), for the screen's line from head to head.
    private GameObject enemyHeadEnd = null!;

    /// <summary>Prepares the references and the rig for a new bout; called once by the scene start.</summary>
    public void Init()
    {
        SetUpAdSdk();

        var main = Camera.Main ?? throw new InvalidOperationException("The match starts in a scene without a main camera.");
        mainCamera = main;
        cam = main.GameObject;
        pe = cam.Need<PostEffect>();
        pe.Enabled = false;

        ppp = ppv.Profile;
        dof = ppp.DepthOfField;
        dof.FocusDistance = 5;

        playerBody = Global.Player.body.Part("Player");
        var spine = playerBody.Part("Rig/Root/Hip/Spine");
        neck = spine.Part("Chest/Neck/Head");
        head = spine.Part("Chest/Neck/Head/Head_end");
        Global.Player.head = head;

        ikTargets.Transform.SetParent(playerBody.Transform, keepWorld: true);

        pic = playerBody.Need<PlayerIKControl>();
        pic.Init(headTarget, rHandTarget, lHandTarget);

        pAnim = playerBody.Need<Animator>();
        ResetMotion();
        pAnim.SetBool("isGuard", true);

        pMas = Global.Player.body.Part(Rig.RagdollRootName).Need<RagdollController>();
        pMas.Mode = RagdollMode.Kinematic;

        Global.Player.body.Transform.Position = Global.Stage.playerPos;

        enemyBody = Global.Enemy.body.Part("Enemy");
        enemyHead = Global.Enemy.body.Part("Enemy/Rig/Root/Hip/Spine/Chest/Neck");
        enemyHeadEnd = enemyHead.Part("Head/Head_end");

        Global.Enemy.body.Transform.Position = Global.Stage.enemyPos;

        epMas = Global.Enemy.body.Part(Rig.RagdollRootName).Need<RagdollController>();
        epMas.Mode = RagdollMode.Kinematic;

        confetti1.SetActive(false);

        psld = pSlider.Need<Slider>();
        esld = eSlider.Need<Slider>();
        psld.MaxValue = Global.Player.hp;
        psld.Value = Global.Player.hp;
        esld.MaxValue = Global.Enemy.hp;
        esld.Value = Global.Enemy.hp;

        psRect = pSlider.Need<RectTransform>();
        esRect = eSlider.Need<RectTransform>();
        pSlider.SetActive(false);
        eSlider.SetActive(false);

        cloud.SetActive(true);
        sea.SetActive(false);
        bgBuilding.SetActive(true);

        uic.ChangeTTMsg("");

        wall.SetActive(false);
        wallPos = -0.9f;
        wallCenterDummy.Transform.LocalPosition = new Vector3(0, 0, wallPos);

        lengthCheckDummy = wall.Part("LengthCheckDummy");
        lengthCheckDummy.Transform.LocalPosition = new Vector3(0, 0, wallPos);

        camPosTarget.Transform.LocalPosition = Vector3.Zero;

        wait = 0;
        handleImage.Sprite = handle2;
        handleIcon.AnchoredPosition = HandleParked;

        isShowLevel = false;
    }

    /// <summary>Advances the bout by one frame; called by the scene start's frame tick.</summary>
    public void Play()
    {
        PopupBlock();

        // One step handler per frame: a handler that sets a new step leaves the rest to the next frame.
        switch (Global.GameStatus.step)
        {
            case MatchStep.SetUp: StepSetUp(); break;
            case MatchStep.Title: StepTitleOrbit(); break;
            case MatchStep.BoutStart: StepBoutStart(); break;
            case MatchStep.Approach: StepApproach(); break;
            case MatchStep.Fight: StepFight(); break;
        }
    }

    /// <summary>The boxers face each other in guard and the orbit pivot is placed over their midpoint.</summary>
    private void StepSetUp()
    {
        var pt = Global.Player.body.Transform;
        var et = Global.Enemy.body.Transform;
        var p = pt.Position;
        var e = et.Position;
        pt.LookAt(new Vector3(e.X, p.Y, e.Z));
        et.LookAt(new Vector3(p.X, e.Y, p.Z));

        Guard();

        var pivot = camRotTarget.Transform;
        pivot.Position = new Vector3((p.X + e.X) / 2, 1 + (p.Y + e.Y) / 2, (p.Z + e.Z) / 2);
        pivot.LookAt(p + new Vector3(0, 2, 0));
        camPosTarget.Transform.Position = pivot.TransformPoint(new Vector3(0, 0, 4.5f));

        wait = 1;
        MatchStep.Change(MatchStep.Title);
    }

    /// <summary>The camera circles the boxers at 15 degrees a second until a tap (or the start button) starts the bout.</summary>
    private void StepTitleOrbit()
    {
        float dt = Time.DeltaTime;
        var pivot = camRotTarget.Transform;
        var angles = pivot.EulerAngles;
        angles.Y += dt * 15;
        pivot.EulerAngles = angles;

        camPosTarget.Transform.Position = pivot.TransformPoint(new Vector3(0, 0, 4.5f));
        var ct = cam.Transform;
        ct.Position = camPosTarget.Transform.Position;
        ct.Rotation = MathUtil.Ease(ct.Rotation, MathUtil.LookRotation(pivot.Position - ct.Position, Vector3.UnitY), dt, 8);

        // While an ad offer or its result is in front, taps belong to it.
        if (!Global.GameStatus.isShowAd && (Touch.PressBegan || Touch.PressHeld))
            uic.OnClickStart();
    }

    /// <summary>One frame: the camera starts from the player's feet, the wall and circles appear, the approach begins.</summary>
    private void StepBoutStart()
    {
        // The camera starts level with the floor at the origin, across from the player, and the approach eases it in.
        cam.Transform.Position = new Vector3(Global.Player.body.Transform.Position.X, 0, 0);

        Global.Player.isDead = false;
        Global.Enemy.isDead = false;

        // The opening offer belongs to the title: a bout begun before the first ad loaded goes on without it, and a late
        // first load then only sets the status line.
        if (Global.GameStatus.isFirstAd)
        {
            Global.GameStatus.isFirstAd = false;
            Global.GameStatus.isShowAd = false;
        }

        headTarget.Transform.LocalPosition = new Vector3(0, HeadRestHeight, HeadRestZ);

        wall.SetActive(true);
        uic.ShowCircle();

        wait = 1;
        MatchStep.Change(MatchStep.Approach);
    }

    /// <summary>The camera glides into the fight view; after one second the level message and the health bars come up.</summary>
    private void StepApproach()
    {
        FightCam();

        wait -= Time.DeltaTime;
        if (wait < 0)
        {
            uic.ChangeMsg("Level " + Global.GameStatus.level);
            wait = 2.5f;
            isShowLevel = true;

            pSlider.SetActive(true);
            eSlider.SetActive(true);
            PlaceRect(psRect, ScreenPointOf(head) + new Vector3(0, PlayerBarRise, 0));
            PlaceRect(esRect, ScreenPointOf(enemyHead) + new Vector3(0, EnemyBarRise, 0));

            MatchStep.Change(MatchStep.Fight);
            Global.Player.isCtrl = true;
        }

        FollowBoxer();
    }

    /// <summary>The fight: level message timeout, camera, movement, outcome, status, then (while both stand) recoil and touch.</summary>
    private void StepFight()
    {
        float dt = Time.DeltaTime;
        if (isShowLevel)
        {
            wait -= dt;
            if (wait < 0)
            {
                uic.ChangeMsg("");
                isShowLevel = false;
            }
        }

        if (Global.Enemy.isDead) WinCam();
        else if (Global.Player.isDead) LoseCam();
        else FightCam();

        Move();

        // Once one end sequence has begun, the other cannot.
        if (Global.Enemy.hp < 0 && !isLostBout) DeadEnemy();

        RefreshUI();

        if (Global.Player.isDead || Global.Enemy.isDead) return;

        if (Global.Player.delayTime > 0 || pAnim.GetBool("isDamage")) DamageReaction(dt);

        FollowBoxer();
        TouchControl();
    }

    /// <summary>After a hit or a blocked blow: guard, and fling the blocked hand outward to its side.</summary>
    private void DamageReaction(float dt)
    {
        Global.Player.delayTime -= dt;
        if (Global.Player.delayTime <= 0) pAnim.SetBool("isDamage", false);

        handStatus = EngagedHand.None;
        Guard();

        var hd = headDummy.Transform;
        hd.Position = neck.Transform.Position;
        hd.LookAt(headTarget.Transform.Position);

        if (Global.Player.blockHand == "left")
        {
            var t = lHandTarget.Transform;
            t.Position = MathUtil.Ease(t.Position, hd.TransformPoint(new Vector3(-7.6f, 0.8f, 0)), dt, 12);
        }
        else if (Global.Player.blockHand == "right")
        {
            var t = rHandTarget.Transform;
            t.Position = MathUtil.Ease(t.Position, hd.TransformPoint(new Vector3(5.6f, 0.8f, -0.3f)), dt, 12);
        }
    }

    /// <summary>The screen point of an object's world position through the main camera (pixels, origin bottom left, z the depth).</summary>
    private Vector3 ScreenPointOf(GameObject obj) => (mainCamera ?? Camera.Main)?.WorldToScreenPoint(obj.Transform.Position) ?? Vector3.Zero;

    /// <summary>Places a UI rectangle's pivot at a screen point (x, y).</summary>
    private static void PlaceRect(RectTransform rect, Vector3 screen) => rect.Position = new Vector3(screen.X, screen.Y, 0);
}
