using Korvel.Platform;

namespace Korvel;

/// <summary>Hands the head and hand targets to the player's animation controller in its IK pass while the fight is live.</summary>
public class PlayerIKControl : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public GameObject headTarget = null!;
    public GameObject leftHandIKTarget = null!;
    public GameObject rightHandIKTarget = null!;
    public Animator anim = null!;

    /// <summary>Takes the animator of this object and the three targets (note the order: head, right hand, left hand).</summary>
    public void Init(GameObject head, GameObject rh, GameObject lh)
    {
        anim = GameObject.Need<Animator>();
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
