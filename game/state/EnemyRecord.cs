using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The current opponent and the per-level opponent table.</summary>
public sealed class EnemyRecord
{
    // Set when the scene makes the boxer; the records are fresh (and this null) only until the scene is built.
    public GameObject body = null!;
    public int actionStep;
    public int[] actions = { 2, 6, 3, 5, 4 };
    /// <summary>Per level: health, attack power, knock-back base, fighting distance.</summary>
    public float[][] parameter =
    {
        new[] { 100f, 15f, 4.5f, 1.1f },
        new[] { 80f, 12f, 5.2f, 1.05f },
        new[] { 100f, 15f, 4.5f, 1.1f },
    };
    public bool isDamage;
    public int cumulative;
    public bool isDead;
    public bool isAttack;
    public float delayTime = -1;
    public bool isKnockBack;
    public float knockBackPower;
    public float knockBackPowerBase;
    public Vector3 knockBackPoint = Vector3.Zero;
    public string motion = "";
    public float effectWait;
    public int hp = 100;
    public int ap = 5;
    public float dist = 1.1f;
    public bool isWinMotion;
}
