using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The current opponent and the per-level opponent table.</summary>
public sealed class EnemyRecord
{
    // Set when the scene makes the boxer; the records are fresh (and this null) only until the scene is built.
    public GameObject body = null!;
    public int actionStep = 0;
    public int[] actions = { 2, 6, 3, 5, 4 };
    /// <summary>Per level: health, attack power, knock-back base, fighting distance.</summary>
    public float[][] parameter =
    {
        new[] { 100f, 15f, 4.5f, 1.1f },
        new[] { 80f, 12f, 5.2f, 1.05f },
        new[] { 100f, 15f, 4.5f, 1.1f },
    };
    public bool isDamage = false;
    public int cumulative = 0;
    public bool isDead = false;
    public bool isAttack = false;
    public float delayTime = -1;
    public bool isKnockBack = false;
    public float knockBackPower = 0;
    public float knockBackPowerBase = 0;
    public Vector3 knockBackPoint = Vector3.Zero;
    public string motion = "";
    public float effectWait = 0;
    public int hp = 100;
    public int ap = 5;
    public float dist = 1.1f;
    public bool isWinMotion = false;
}
