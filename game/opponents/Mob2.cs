using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// A ring-side spectator that cheers like <see cref="Mob1"/> and is knocked away, ragdoll dead, when a boxer comes
/// within 0.7 units of it.
/// </summary>
public class Mob2 : Component
{
    /// <summary>How close a boxer must come (strictly) to bump the spectator.</summary>
    public const float BumpDistance = 0.7f;

    /// <summary>Strength of a bump, units moved per frame for each unit of strength, and the strength lost per second.</summary>
    public const float BumpStrength = 10f, StepPerStrength = 0.0034f, Decay = 9f;

    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public Animator am = null!;
    public float wait;
    public int rnd;
    public RagdollController pMas = null!;
    public bool isKnockBack;
    public float knockBack;
    /// <summary>Flight marker, any empty object; set when the spectator is placed.</summary>
    public GameObject dummy = null!;

    public override void OnCreate()
    {
        am = GameObject.Part("Enemy").Need<Animator>();
        pMas = GameObject.Part(Rig.RagdollRootName).Need<RagdollController>();
        pMas.Mode = RagdollMode.Kinematic;
        isKnockBack = false;
        knockBack = 0;
        rnd = Rand.Range(0, 5);
        SetAction(rnd);
    }

    public override void Tick()
    {
        if (isKnockBack)
        {
            // The step is per frame on purpose: the push covers less ground at lower frame rates, as it always has.
            dummy.Transform.Translate(new Vector3(0, 0, knockBack * StepPerStrength));
            Position = dummy.Transform.Position;
            if (knockBack > 0) knockBack -= Decay * Time.DeltaTime;
            else knockBack = 0;
            return;
        }
        wait -= Time.DeltaTime;
        if (wait < 0) SetAction(rnd);
        var p = Global.Player.body.Transform.Position;
        Transform.LookAt(new Vector3(p.X, Position.Y, p.Z));

        // The player is tested first, so with both boxers close the push comes from the player.
        Vector3 source;
        if (Vector3.Distance(p, Position) < BumpDistance) source = p;
        else if (Vector3.Distance(Global.Enemy.body.Transform.Position, Position) < BumpDistance) source = Global.Enemy.body.Transform.Position;
        else return;
        isKnockBack = true;
        SetKnockback(BumpStrength, source);
    }

    internal void SetAction(int no) => wait = CrowdActions.Fire(am, no, wait);

    /// <summary>Knocks the spectator away from <paramref name="v"/>, upwards, with strength <paramref name="f"/>.</summary>
    internal void SetKnockback(float f, Vector3 v)
    {
        dummy.Transform.Position = v;
        dummy.Transform.SetParent(null, keepWorld: true);
        dummy.Transform.LookAt(Position + new Vector3(0, 1, 0));
        dummy.Transform.Position = Position;
        knockBack = f;
        isKnockBack = true;
        pMas.Mode = RagdollMode.Active;
        pMas.State = RagdollState.Dead;
    }
}
