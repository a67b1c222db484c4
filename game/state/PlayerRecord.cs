using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The player's boxer.</summary>
public sealed class PlayerRecord
{
    // Set when the scene makes the boxer; the records are fresh (and these null) only until the scene is built.
    public GameObject body = null!;
    public GameObject head = null!;
    public int id = 0;
    public int[] ids = { 0, 1, 2 };
    public bool isDead = false;
    public bool isDamage = false;
    public bool isCtrl = false;
    public int attackStatus = 0;
    public float attackTime = 0;
    public bool isAttack = false;
    public bool isKnockBack = false;
    public float knockBackPower = 0;
    public Vector3 knockBackPoint = Vector3.Zero;
    public int cumulative = 0;
    public int moveTarget = 999;
    public float dist = 0;
    public int leftAP = 10;
    public int rightAP = 14;
    public float delayTime = -1;
    public string blockHand = "";
    public string motion = "";
    public float effectWait = 0;
    public int hp = 100;
}
