using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The scene's entry component: on creation it sets up one bout (stage, records, boxers, match and UI controllers);
/// on every frame tick it counts the frame and advances the match.
/// </summary>
public class Main : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    /// <summary>Player boxer templates, indexed by <see cref="Global.Player.id"/>.</summary>
    public GameObject[] playerPrefab = null!;
    /// <summary>Declared; not used.</summary>
    public GameObject? player;
    /// <summary>Stage templates, one per level; their number is the number of levels.</summary>
    public GameObject[] stages = null!;
    /// <summary>Opponent templates, one per level.</summary>
    public GameObject[] enemies = null!;
    /// <summary>The two extra lights switched by the stage.</summary>
    public GameObject[] lights = null!;
    public GameControl gc = null!;
    /// <summary>The scene's main light; its intensity comes from the stage.</summary>
    public Light mainLight = null!;
    public UIController uic = null!;

    public override void OnCreate()
    {
        MatchEvents.Scene(Global.GameStatus.level);
        InitBout();

        var p = GameObject.Instantiate(playerPrefab[Global.Player.id]);
        Global.Player.body = p;
        p.SetActive(true);

        var e = GameObject.Instantiate(enemies[Global.GameStatus.level - 1]);
        Global.Enemy.body = e;
        e.Transform.Position = System.Numerics.Vector3.Zero;

        gc.Init();
        uic.Init();
    }

    public override void Tick()
    {
        Global.GameStatus.frame += 1;
        gc.Play();
    }

    /// <summary>The bout initialisation: the level's stage and lights, then the per-bout fields of the records.</summary>
    private void InitBout()
    {
        int level = Global.GameStatus.level;
        Global.GameStatus.maxLevel = stages.Length;

        var stage = GameObject.Instantiate(stages[level - 1]);
        stage.Need<Stage>().SetEnv();

        lights[0].SetActive(Global.Stage.refLight1);
        lights[1].SetActive(Global.Stage.refLight2);
        mainLight.Intensity = Global.Stage.lightInt;

        Global.GameStatus.frame = 0;
        MatchStep.Change(MatchStep.SetUp);

        Global.Player.id = Global.Player.ids[level - 1];
        Global.Player.isDead = false;
        Global.Player.isCtrl = false;
        Global.Player.isDamage = false;
        Global.Player.isAttack = false;
        Global.Player.isKnockBack = false;
        Global.Player.knockBackPower = 0;
        Global.Player.cumulative = 0;
        Global.Player.delayTime = -1;
        Global.Player.blockHand = "";
        Global.Player.motion = "";
        Global.Player.effectWait = -1;
        Global.Player.hp = 100;
        Global.Player.attackStatus = AttackStatus.Idle;
        Global.Player.attackTime = 0;
        Global.Player.moveTarget = MoveTarget.None;

        Global.Enemy.actionStep = 0;
        Global.Enemy.isDead = false;
        Global.Enemy.isDamage = false;
        Global.Enemy.cumulative = 0;
        Global.Enemy.isKnockBack = false;
        Global.Enemy.knockBackPower = 0;
        Global.Enemy.effectWait = -1;
        var row = Global.Enemy.parameter[level - 1];
        Global.Enemy.hp = MathUtil.RoundToInt(row[0]);
        Global.Enemy.ap = MathUtil.RoundToInt(row[1]);
        Global.Enemy.knockBackPowerBase = MathUtil.RoundToInt(row[2]);
        Global.Enemy.dist = row[3];
        Global.Enemy.isAttack = false;
        Global.Enemy.isWinMotion = false;
    }
}
