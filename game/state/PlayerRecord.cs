using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The player's boxer.</summary>
public sealed class PlayerRecord
{
    // Set when the scene makes the boxer; the records are fresh (and these null) only until the scene is built.
    public GameObject body = null!;
    public GameObject head = null!;
    public int id;
    public int[] ids = { 0, 1, 2 };
    public bool isDead;
    public bool isDamage;
    public bool isCtrl;
    public int attackStatus;
    public float attackTime;
    public bool isAttack;
    public bool isKnockBack;
    public float knockBackPower;
    public Vector3 knockBackPoint = Vector3.Zero;
    public int cumulative;
    public int moveTarget = MoveTarget.None;
    public float dist;
    public int leftAP = 10;
    public int rightAP = 14;
    public float delayTime = -1;
    public string blockHand = "";
    public string motion = "";
    public float effectWait;
    public int hp = 100;
}
