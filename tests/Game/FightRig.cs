using System.Numerics;
using Korvel.Platform;

namespace Korvel.Tests.Game;

/// <summary>
/// A small fight scene built by hand: the player's and the opponent's bodies 1.1 apart about the origin on the z axis
/// (player on the -z side facing +z), a camera behind the player, the touch wall with its points, the IK targets under the
/// player's model, and a match controller whose references are set as its initialisation would set them.
/// </summary>
internal sealed class FightRig
{
    public const float Dt = 1f / 60f;

    // Set by the constructor and its helpers; null! marks them so.
    public GameControl Gc = null!;
    public GameObject PlayerRoot = null!, PlayerModel = null!, EnemyRoot = null!, EnemyModel = null!;
    public GameObject Cam = null!, Wall = null!, WallHead = null!, LengthCheck = null!, WallCenter = null!, HeadTarget = null!, LHand = null!, RHand = null!, HeadDummy = null!, IkTargets = null!;
    public GameObject Neck = null!, HeadEnd = null!, EnemyNeck = null!;
    public Animator Anim = null!;
    public RagdollController PlayerRagdoll = null!, EnemyRagdoll = null!;
    public Text Msg = null!, TtMsg = null!, AtkMsg = null!;

    /// <summary>Resets the engine and the shared records and builds the rig.</summary>
    public static FightRig Build()
    {
        FreshRun.EmptyScene("FightRig");
        var rig = new FightRig();
        rig.Make();
        return rig;
    }

    private void Make()
    {
        // The two boxers, rigs down to the neck and the head end.
        PlayerRoot = new GameObject("PlayerRoot");
        PlayerRoot.Transform.Position = new Vector3(0, 0, -0.55f);
        PlayerModel = PlayerRoot.CreateChild("Player");
        PlayerModel.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        Anim = PlayerModel.AddComponent<Animator>();
        Anim.Humanoid = Rig.Humanoid;
        Neck = Chain(PlayerModel, "Rig/Root/Hip/Spine/Chest/Neck/Head", 0.1f);
        HeadEnd = Neck.CreateChild("Head_end");
        HeadEnd.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        PlayerRagdoll = PlayerRoot.CreateChild("Ragdoll").AddComponent<RagdollController>();
        PlayerRagdoll.Humanoid = Rig.Humanoid;

        EnemyRoot = new GameObject("EnemyRoot");
        EnemyRoot.Transform.Position = new Vector3(0, 0, 0.55f);
        EnemyRoot.Transform.LookAt(new Vector3(0, 0, -0.55f));
        EnemyModel = EnemyRoot.CreateChild("Enemy");
        EnemyModel.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        EnemyNeck = Chain(EnemyModel, "Rig/Root/Hip/Spine/Chest/Neck", 0.13f);
        EnemyRagdoll = EnemyRoot.CreateChild("Ragdoll").AddComponent<RagdollController>();
        EnemyRagdoll.Humanoid = Rig.Humanoid;

        Global.Player.body = PlayerRoot;
        Global.Enemy.body = EnemyRoot;
        Global.Player.head = HeadEnd;

        // The camera behind the player, looking at the boxers.
        Cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Cam.AddComponent<Camera>();
        Cam.Transform.Position = new Vector3(0, 3.028f, -2.26f);
        Cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var camDummy = Cam.CreateChild("CamDummy");

        // The touch wall: a flat board over the player's hands, its x and z along the player's right and forward.
        Wall = new GameObject("Wall") { Layer = PhysicsLayers.Wall };
        Wall.Transform.Position = new Vector3(0, 1.0f, 0.35f);
        var box = Wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 0.0002f, 6);
        LengthCheck = Wall.CreateChild("LengthCheckDummy");
        LengthCheck.Transform.LocalPosition = new Vector3(0, 0, -0.9f);
        WallHead = Wall.CreateChild("WallHead");
        WallHead.Transform.LocalPosition = new Vector3(0, 0, -0.9f);

        // IK targets at the player's feet, under the model as the initialisation leaves them.
        IkTargets = PlayerModel.CreateChild("IKTargets");
        IkTargets.Transform.LocalPosition = new Vector3(0, -0.75f, 0);
        HeadTarget = Child(IkTargets, "HeadTarget", new Vector3(0, 1.39f, 0.44f));
        LHand = Child(IkTargets, "LHandTarget", new Vector3(-0.1f, 1.23f, 0.45f));
        RHand = Child(IkTargets, "RHandTarget", new Vector3(0.1f, 1.24f, 0.29f));
        WallCenter = Child(IkTargets, "WallCenterDummy", new Vector3(0, 0, -0.9f));
        HeadDummy = new GameObject("HeadDummy");
        HeadDummy.Transform.LocalScale = new Vector3(0.1f);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = canvas.CreateChild("UI");
        var uic = ui.AddComponent<UIController>();
        uic.msg = Msg = ui.CreateChild("Msg").AddComponent<Text>();
        uic.ttmsg = TtMsg = ui.CreateChild("TtMsg").AddComponent<Text>();

        var pSlider = canvas.CreateChild("PSlider");
        var psRect = pSlider.AddComponent<RectTransform>();
        var psld = pSlider.AddComponent<Slider>();
        psld.MaxValue = 100; psld.Value = 100;
        var eSlider = canvas.CreateChild("ESlider");
        var esRect = eSlider.AddComponent<RectTransform>();
        var esld = eSlider.AddComponent<Slider>();
        esld.MaxValue = Global.Enemy.hp; esld.Value = Global.Enemy.hp;
        var circles = canvas.CreateChild("Circles");
        var headCircle = circles.CreateChild("HeadCircle").AddComponent<RectTransform>();
        var handle = circles.CreateChild("Handle");
        var handleRect = handle.AddComponent<RectTransform>();
        handleRect.AnchoredPosition = new Vector2(-9999, -9999);
        var handleImage = handle.AddComponent<Image>();
        var popup = canvas.CreateChild("PopupPlay");
        popup.SetActive(false);
        AtkMsg = popup.CreateChild("Atk").AddComponent<Text>();

        var volume = new GameObject("Volume").AddComponent<PostProcessVolume>();
        var pe = Cam.AddComponent<PostEffect>();
        pe.Enabled = false;
        var confetti1 = new GameObject("SceneConfetti");
        confetti1.SetActive(false);
        var particle = new GameObject("Particle");
        var ptc = particle.AddComponent<ParticleController>();
        ptc.confetti = GameObject.CreateTemplate("Confetti");

        var gcObject = new GameObject("GameControl");
        Gc = gcObject.AddComponent<GameControl>();
        Gc.neck = Neck;
        Gc.head = HeadEnd;
        Gc.cam = Cam;
        Gc.enemyHead = EnemyNeck;
        Gc.lengthCheckDummy = LengthCheck;
        Gc.playerBody = PlayerModel;
        Gc.enemyBody = EnemyModel;
        Gc.psld = psld; Gc.esld = esld; Gc.psRect = psRect; Gc.esRect = esRect;
        Gc.pAnim = Anim;
        Gc.pe = pe;
        Gc.pMas = PlayerRagdoll;
        Gc.epMas = EnemyRagdoll;
        Gc.handleImage = handleImage;
        Gc.handle1 = new Sprite("handle1", SpriteShape.Ring, Color.White);
        Gc.handle2 = new Sprite("handle2", HandIcons.Hand, Color.White);
        handleImage.Sprite = Gc.handle2;
        Gc.camPosTarget = new GameObject("CamPosTarget");
        Gc.camRotTarget = new GameObject("CamRotTarget");
        Gc.camDummy = camDummy;
        Gc.headDummy = HeadDummy;
        Gc.headTarget = HeadTarget;
        Gc.lHandTarget = LHand;
        Gc.rHandTarget = RHand;
        Gc.wall = Wall;
        Gc.wallHead = WallHead;
        Gc.tpDummy = new GameObject("TpDummy");
        Gc.wallCenterDummy = WallCenter;
        Gc.wallBodyDummy = new GameObject("WallBodyDummy");
        Gc.kbDummyPlayer = new GameObject("KbDummyPlayer");
        Gc.circles = circles;
        Gc.confetti1 = confetti1;
        Gc.pSlider = pSlider;
        Gc.eSlider = eSlider;
        Gc.ikTargets = IkTargets;
        Gc.uic = uic;
        Gc.ptc = ptc;
        Gc.headCircleRect = headCircle;
        Gc.handleIcon = handleRect;
        Gc.ppv = volume;
        Gc.ppp = volume.Profile;
        Gc.dof = volume.Profile.DepthOfField;
        Gc.popupPlay = popup;
        Gc.atkMsg = AtkMsg;

        Global.Stage.top = 2; Global.Stage.bottom = -2; Global.Stage.left = -2; Global.Stage.right = 2;
        Global.GameStatus.circleSize = 120;
        Time.SetDeltaForTest(Dt);
    }

    private static GameObject Chain(GameObject from, string path, float step)
    {
        var at = from;
        foreach (var name in path.Split('/'))
        {
            at = at.CreateChild(name);
            at.Transform.LocalPosition = new Vector3(0, name is "Rig" or "Root" or "Hip" ? 0 : step * 2, 0);
        }
        return at;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var c = parent.CreateChild(name);
        c.Transform.LocalPosition = local;
        return c;
    }

    /// <summary>One frame of one of the match controller's steps at the fixed frame time, the time scale applied as the engine would.</summary>
    public void Frame(Action step)
    {
        Time.SetDeltaForTest(Dt);
        step();
    }

    /// <summary>The wall-hit steps for the wall point at this offset from the head's rest point (wall axes).</summary>
    public void DragHeadBy(float x, float z)
    {
        Global.Player.moveTarget = 2;
        Gc.OnWallHit(Wall.Transform.TransformPoint(new Vector3(x, 0, -0.9f + z)));
    }

    /// <summary>Places the opponent straight ahead of the player at a distance.</summary>
    public void SetApart(float distance)
    {
        EnemyRoot.Transform.Position = PlayerRoot.Transform.Position + new Vector3(0, 0, distance);
    }

    public float Apart => Vector3.Distance(PlayerRoot.Transform.Position, EnemyRoot.Transform.Position);
}
