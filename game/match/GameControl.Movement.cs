using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>Steps per second of the player's walk while holding the fighting distance.</summary>
    private const float StepSpeed = 0.5f;

    /// <summary>
    /// The player's automatic body control, once per frame of the fight: seats the model, counts the contact gate down,
    /// plays out a knock-back, holds the fighting distance while no drag is held, and keeps the body on the stage.
    /// Once the player's health is below 0 the lost-bout sequence takes the frame instead.
    /// </summary>
    internal void Move()
    {
        if (Global.Player.hp < 0 && !isWonBout)
            DeadPlayer();
        else
            MoveAlive();

        var body = Global.Player.body.Transform;
        body.Position = CorrectPosition(body.Position);
    }

    private void MoveAlive()
    {
        float dt = Time.DeltaTime;
        playerBody.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        playerBody.Transform.LocalRotation = Quaternion.Identity;
        Global.Player.effectWait -= dt;

        if (Global.Player.isKnockBack)
        {
            if (Global.Player.isDamage) Damage();
            else KnockBack();
            TurnHeadingToOpponent();
            Global.Player.knockBackPower -= 4 * dt;
            if (Global.Player.knockBackPower <= 0)
            {
                Global.Player.isKnockBack = false;
                Global.Player.isDamage = false;
            }
            // The power after the decay, so the push dies away rather than ending on a full step.
            Global.Player.body.Transform.Translate(new Vector3(0, 0, -Global.Player.knockBackPower * dt));
            return;
        }

        // The victory pose stands still.
        if (pAnim.GetBool("isWin")) return;

        // While a drag is held the gesture handling moves the body.
        if (Global.Player.moveTarget != MoveTarget.None) return;

        float d = BodyDistance();
        float dist = Global.Enemy.dist;
        if (d > dist + 0.05f)
        {
            Walk();
            FaceOpponent();
            StepForward(StepSpeed);
        }
        else if (d < dist)
        {
            Walk();
            FaceOpponent();
            StepForward(-StepSpeed);
        }
        else
        {
            Guard();
            FaceOpponent();
        }
    }

    /// <summary>Guard: blocked by a guard already on and by a hit reaction.</summary>
    internal void Guard()
    {
        if (pAnim.GetBool("isGuard") || pAnim.GetBool("isDamage")) return;
        StartMotion("guard", "isGuard");
    }

    /// <summary>Walk: blocked by a walk already on, a knock-back and a hit reaction. It does not move the body.</summary>
    internal void Walk()
    {
        if (pAnim.GetBool("isWalk") || pAnim.GetBool("isKnockBack") || pAnim.GetBool("isDamage")) return;
        StartMotion("walk", "isWalk");
    }

    /// <summary>Hit reaction: blocked only by itself.</summary>
    internal void Damage()
    {
        if (pAnim.GetBool("isDamage")) return;
        StartMotion("damage", "isDamage");
    }

    /// <summary>Knock-back motion: blocked by itself and by a hit reaction.</summary>
    internal void KnockBack()
    {
        if (pAnim.GetBool("isKnockBack") || pAnim.GetBool("isDamage")) return;
        StartMotion("knockBack", "isKnockBack");
    }

    private void StartMotion(string motion, string flag)
    {
        ResetMotion();
        Global.Player.isAttack = false;
        Global.Player.motion = motion;
        pAnim.SetBool(flag, true);
    }

    /// <summary>Keeps a position inside the stage bounds; the height drops to the floor only when z had to be corrected.</summary>
    internal Vector3 CorrectPosition(Vector3 v)
    {
        if (v.Z > Global.Stage.top) { v.Z = Global.Stage.top; v.Y = 0; }
        if (v.Z < Global.Stage.bottom) { v.Z = Global.Stage.bottom; v.Y = 0; }
        if (v.X < Global.Stage.left) v.X = Global.Stage.left;
        if (v.X > Global.Stage.right) v.X = Global.Stage.right;
        return v;
    }

    /// <summary>Distance between the two boxers' roots.</summary>
    private static float BodyDistance() =>
        Vector3.Distance(Global.Player.body.Transform.Position, Global.Enemy.body.Transform.Position);

    /// <summary>Turns the player's body to the opponent, upright: it looks at the opponent's x and z at its own height.</summary>
    private static void FaceOpponent()
    {
        var body = Global.Player.body.Transform;
        var p = body.Position;
        var e = Global.Enemy.body.Transform.Position;
        body.LookAt(new Vector3(e.X, p.Y, e.Z));
    }

    /// <summary>Moves the player's body along its own forward axis at a speed in units per second.</summary>
    private static void StepForward(float speed) =>
        Global.Player.body.Transform.Translate(new Vector3(0, 0, speed * Time.DeltaTime));

    /// <summary>Sets the player's heading (only the yaw) to the direction of the opponent, through the turning aid.</summary>
    private void TurnHeadingToOpponent()
    {
        var body = Global.Player.body.Transform;
        var own = body.EulerAngles;
        body.EulerAngles = new Vector3(own.X, YawToOpponent(), own.Z);
    }

    /// <summary>The yaw, in degrees, that faces the player's body toward the opponent, found through the turning aid.</summary>
    private float YawToOpponent()
    {
        var aid = kbDummyPlayer.Transform;
        aid.Position = Global.Player.body.Transform.Position;
        aid.LookAt(Global.Enemy.body.Transform.Position);
        return aid.EulerAngles.Y;
    }
}
