using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// On each struck collider of an opponent: decides from a contact whether the player's blow lands, is blocked by the
/// opponent's guard, or does not count, and writes the outcome into the shared records.
/// </summary>
public class Enemy1Collision : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    private ParticleController pc = null!;
    /// <summary>Set on guarding parts (gloves, forearms): every blow that touches them is blocked.</summary>
    public bool isGuard;
    private GameObject dummy = null!;
    /// <summary>Set on the head collider only; the head carries the child "Mouse" where blood shows.</summary>
    public bool isHead;
    private GameObject? mouse;

    public override void OnCreate()
    {
        dummy = GameObject.CreateChild("dummy");
        dummy.Transform.LocalPosition = Vector3.Zero;
        if (isHead) mouse = GameObject.Find("Mouse");
        pc = Parts.Named("Particle").Need<ParticleController>();
    }

    public override void OnContactBegin(Contact contact)
    {
        string name = contact.Other.Name;
        if (!Global.Player.isCtrl) return;
        if (Global.Player.delayTime > 0) return;
        if (Global.Enemy.isDead) return;
        if (Global.Player.isDead) return;
        if (Global.Player.attackStatus != AttackStatus.Armed) return;
        if (!name.StartsWith("hand", StringComparison.Ordinal)) return;
        if (Global.Enemy.effectWait > 0) return;

        bool guarding = isGuard || Global.Enemy.motion == "guard";
        if (guarding)
        {
            string motion = Global.Player.motion;
            if (name == "hand.L" && motion == "jab") Blocked(contact, "left");
            else if (name == "hand.R" && (motion == "punch" || motion == "jab" || motion == "hookLeft" || motion == "hookRight")) Blocked(contact, "right");
            return;
        }

        if (contact.Points.Count > 0) Global.Enemy.knockBackPoint = contact.Points[0];
        CorrectPoint();
        Global.Enemy.effectWait = 0.1f;
        Global.Enemy.isDamage = true;
        if (name == "hand.L" || name == "hand.R") OnCollision(contact, name);
    }

    private void Blocked(Contact contact, string hand)
    {
        Global.Player.blockHand = hand;
        if (contact.Points.Count > 0) Global.Enemy.knockBackPoint = contact.Points[0];
        CorrectPoint();
        GuardAction();
        MatchEvents.Block("enemy", GameObject.Name, hand, 0, Global.Enemy.hp);
    }

    // The damage of a clean hit; hand is the name of the player's hand that struck.
    private void OnCollision(Contact col, string hand)
    {
        bool left = hand == "hand.L";
        int ap = left ? Global.Player.leftAP : Global.Player.rightAP;
        Global.Enemy.hp -= ap;
        pc.CreateHitEffect2(Global.Enemy.knockBackPoint);
        Global.Enemy.cumulative += ap;
        Global.Enemy.isKnockBack = true;

        string grade;
        float factor;
        if (Global.Enemy.hp < 0)
        {
            grade = "ko";
            Global.Enemy.isDead = true;
            Global.Enemy.cumulative = 0;
            factor = 1.2f;
        }
        else if (Global.Enemy.cumulative > 10)
        {
            grade = "heavy";
            Global.Enemy.cumulative = 0;
            factor = left ? 0.95f : 0.63f;
        }
        else
        {
            grade = "light";
            factor = left ? 0.65f : 0.36f;
        }
        Global.Enemy.knockBackPower = factor * Global.Enemy.knockBackPowerBase;
        MatchEvents.Hit("enemy", GameObject.Name, hand, grade, ap, Global.Enemy.hp);
        if (grade != "light") CreateBloodEffect();
    }

    // The blocked blow recoils: the player is pushed back and its blows pause, the opponent is nudged.
    private void GuardAction()
    {
        Global.Player.delayTime = 0.4f;
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 1;
        Global.Player.isKnockBack = true;
        Global.Player.knockBackPower = 0.27f * Global.Enemy.knockBackPowerBase;
        pc.CreateHitSmoke1(Global.Enemy.knockBackPoint);
    }

    // A contact point on the far side of the opponent (seen from the player) is pulled back toward the player on the
    // ground plane, by twice the amount it lay beyond the opponent's root; its height is kept.
    private void CorrectPoint()
    {
        var p = Global.Player.body.Transform.Position;
        var e = Global.Enemy.body.Transform.Position;
        var k = Global.Enemy.knockBackPoint;
        var g = new Vector3(k.X, 0, k.Z);
        float d1 = Vector3.Distance(p, g);
        float d2 = Vector3.Distance(p, e);
        if (d1 <= d2) return;
        dummy.Transform.Position = g;
        dummy.Transform.LookAt(new Vector3(p.X, 0, p.Z));
        dummy.Transform.Translate(new Vector3(0, 0, 2 * (d1 - d2)));
        var moved = dummy.Transform.Position;
        Global.Enemy.knockBackPoint = new Vector3(moved.X, k.Y, moved.Z);
    }

    private void CreateBloodEffect()
    {
        if (mouse == null) return;
        var b = pc.CreateBlood();
        b.Transform.SetParent(mouse.Transform, keepWorld: false);
        b.Transform.LocalPosition = Vector3.Zero;
        b.Transform.LocalRotation = Quaternion.Identity;
    }
}
