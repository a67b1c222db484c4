using Korvel.Platform;

namespace Korvel;

/// <summary>Hands the head and hand targets to the player's animation controller in its IK pass while the fight is live.</summary>
public class PlayerIKControl : Component
{
    public GameObject headTarget;
    public GameObject leftHandIKTarget;
    public GameObject rightHandIKTarget;
    public Animator anim;

    /// <summary>Takes the animator of this object and the three targets (note the order: head, right hand, left hand).</summary>
    public void Init(GameObject head, GameObject rh, GameObject lh)
    {
        anim = GetComponent<Animator>();
        headTarget = head;
        rightHandIKTarget = rh;
        leftHandIKTarget = lh;
    }

    /// <summary>Before the fight, in a hit reaction, in the win pose and after a knock-out the animation plays alone.</summary>
    public override void OnIK(int layer)
    {
        if (!Global.Player.isCtrl || Global.Player.isDamage) return;
        anim.SetLookAtPosition(headTarget.Transform.Position);
        anim.SetLookAtWeight(1, 1, 1, 0, 0);
        anim.SetIKPosition(IKGoal.LeftHand, leftHandIKTarget.Transform.Position);
        anim.SetIKPositionWeight(IKGoal.LeftHand, 1);
        anim.SetIKRotation(IKGoal.LeftHand, leftHandIKTarget.Transform.Rotation);
        anim.SetIKPosition(IKGoal.RightHand, rightHandIKTarget.Transform.Position);
        anim.SetIKPositionWeight(IKGoal.RightHand, 1);
        anim.SetIKRotation(IKGoal.RightHand, rightHandIKTarget.Transform.Rotation);
    }
}
