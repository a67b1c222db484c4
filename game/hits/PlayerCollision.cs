using Korvel.Platform;

namespace Korvel;

/// <summary>
/// On each struck collider of the player's boxer: decides from a contact whether the opponent's blow or a thrown object
/// hurts the player, or whether a guarding part blocks a thrown object.
/// </summary>
public class PlayerCollision : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    private ParticleController pc = null!;
    /// <summary>Set on guarding parts (gloves, forearms): they block thrown objects while the player holds a guarding drag.</summary>
    public bool isGuard;

    public override void OnCreate()
    {
        pc = Parts.Named("Particle").Need<ParticleController>();
    }

    public override void OnContactBegin(Contact contact)
    {
        string name = contact.Other.Name;
        string tag = contact.Other.Tag;
        if (!Global.Player.isCtrl) return;
        if (Global.Enemy.isDead) return;
        if (Global.Player.isDead) return;
        if (Global.Player.effectWait > 0) return;
        bool weapon = tag == "Weapon";
        if (!Global.Enemy.isAttack && !weapon) return;

        bool blow = name == "hand.L" && Global.Enemy.motion == "attackLeft" || name == "hand.R" && Global.Enemy.motion == "attackRight";
        if (blow) Hit(contact, name);
        else if (!weapon) return;
        else if (isGuard && !Global.Player.isAttack && Global.Player.moveTarget == MoveTarget.Head) Blocked(contact);
        else Hit(contact, "weapon");
    }

    private void Hit(Contact contact, string by)
    {
        if (contact.Points.Count > 0) Global.Player.knockBackPoint = contact.Points[0];
        Global.Player.effectWait = 0.5f;
        Global.Player.isDamage = true;
        OnCollision(by);
    }

    // The damage of a hit, graded by the damage piled up since the last heavy hit.
    private void OnCollision(string by)
    {
        int ap = Global.Enemy.ap;
        Global.Player.hp -= ap;
        pc.CreateHitEffect2(Global.Player.knockBackPoint);
        Global.Player.cumulative += ap;
        Global.Player.isKnockBack = true;
        string grade;
        if (Global.Player.hp < 0)
        {
            grade = "ko";
            Global.Player.isDead = true;
            Global.Player.cumulative = 0;
            Global.Player.knockBackPower = 3.5f;
        }
        else if (Global.Player.cumulative > 10)
        {
            grade = "heavy";
            Global.Player.cumulative = 0;
            Global.Player.delayTime = 0.6f;
            Global.Player.knockBackPower = 4;
        }
        else
        {
            grade = "light";
            Global.Player.delayTime = 0.4f;
            Global.Player.knockBackPower = 3;
        }
        MatchEvents.Hit("player", GameObject.Name, by, grade, ap, Global.Player.hp);
    }

    private void Blocked(Contact contact)
    {
        if (contact.Points.Count > 0) Global.Player.knockBackPoint = contact.Points[0];
        Global.Player.effectWait = 0.5f;
        int before = Global.Player.hp;
        GuardAction();
        MatchEvents.Block("player", GameObject.Name, "weapon", before - Global.Player.hp, Global.Player.hp);
    }

    // A blocked throw still costs an eighth of the blow, and pushes both boxers apart.
    private void GuardAction()
    {
        Global.Player.hp -= MathUtil.RoundToInt(Global.Enemy.ap * 0.125f);
        Global.Enemy.isKnockBack = true;
        Global.Enemy.knockBackPower = 0.5f;
        Global.Player.isKnockBack = true;
        Global.Player.knockBackPower = 2;
        pc.CreateHitSmoke1(Global.Player.knockBackPoint);
    }
}
