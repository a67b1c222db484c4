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
    // Player and opponent references (found by Init).
    public GameObject neck;
    public GameObject head;
    public GameObject cam;
    public GameObject enemyHead;
    public GameObject lengthCheckDummy;
    public GameObject playerBody;
    public GameObject enemyBody;
    public Slider psld;
    public Slider esld;
    public RectTransform psRect;
    public RectTransform esRect;
    public Animator pAnim;
    public float wait = 0;
    public float camX = 0;
    public float camY = 0;
    public float camZ = 0;
    public float wallPos = -0.9f;
    public PostEffect pe;
    public PlayerIKControl pic;
    public RagdollController pMas;
    public RagdollController epMas;
    public Vector3 sPos = Vector3.Zero;
    public Image handleImage;
    public Sprite handle1;
    public Sprite handle2;
    public int handStatus = 0;
    public float headTargetY = 1.39f;
    public float ts = 1;
    public int tsStep = 0;
    public int camStep = 0;
    public bool isConfetti = false;
    public float confWait = 0;

    // Camera rig, touch plane and auxiliary points (set in the scene).
    public GameObject camPosTarget;
    public GameObject camRotTarget;
    public GameObject camDummy;
    public GameObject headDummy;
    public GameObject headTarget;
    public GameObject lHandTarget;
    public GameObject rHandTarget;
    public GameObject wall;
    public GameObject wallLeftHand;
    public GameObject wallRightHand;
    public GameObject wallHead;
    public GameObject tpDummy;
    public GameObject wallLeftCenter;
    public GameObject wallRightCenter;
    public GameObject wallCenterDummy;
    public GameObject sea;
    public GameObject cloud;
    public GameObject bgBuilding;
    public GameObject wallBodyDummy;
    public GameObject kbDummyPlayer;
    public GameObject circles;
    public GameObject confetti1;
    public GameObject eSlider;
    public GameObject pSlider;
    public GameObject ikTargets;
    public UIController uic;
    public ParticleController ptc;
    public RectTransform rangeCircleRect;
    public RectTransform headCircleRect;
    public RectTransform handleIcon;
    public PostProcessVolume ppv;
    public PostProcessProfile ppp;
    public DepthOfField dof;

    // UI state and popups.
    public bool isShowLevel = false;
    public GameObject popupPlay;
    public GameObject popupCommon;
    public Text commonMsg;
    public Text atkMsg;
    public Text statusMsg;
    public bool isPopup = false;
    public int popupType = 0;
    public bool isGetReward = false;
    public int rewardedRetryAttempt = 0;

    /// <summary>Prepares the references and the rig for a new bout; called once by the scene start.</summary>
    public void Init()
    {
    }

    /// <summary>Advances the bout by one frame; called by the scene start's frame tick.</summary>
    public void Play()
    {
    }
}
