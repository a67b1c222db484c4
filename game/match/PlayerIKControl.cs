using Korvel.Platform;

namespace Korvel;

/// <summary>Hands the head and hand targets to the player's animation controller in its IK pass while the fight is live.</summary>
public class PlayerIKControl : Component
{
    public GameObject headTarget;
    public GameObject leftHandIKTarget;
    public GameObject rightHandIKTarget;
    public Animator anim;

    public void Init(GameObject head, GameObject rh, GameObject lh)
    {
        anim = GetComponent<Animator>();
        headTarget = head;
        rightHandIKTarget = rh;
        leftHandIKTarget = lh;
    }
}
