using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// A thrown object. Released by the thrower, it flies straight at where the player's head was, slowing a little; the first
/// touch of anything but the thrower hands it to gravity; three seconds after release it is gone.
/// </summary>
public class Weapon1 : Component
{
    /// <summary>Flight speed at release, in units per second, and its loss per second.</summary>
    public const float LaunchPower = 6f, PowerDecay = 0.2f;

    /// <summary>Seconds the object lives after its release.</summary>
    public const float Life = 3f;

    public float lifeTime;
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public Rigidbody rb = null!;
    public SphereCollider sc = null!;
    public bool isAnimation;
    public float power;
    public GameObject dummy = null!;

    public override void OnCreate()
    {
        rb = GameObject.Need<Rigidbody>();
        sc = GameObject.Need<SphereCollider>();
        lifeTime = 0;
        dummy = GameObject.Part("Dummy");
    }

    /// <summary>Starts (or stops) the scripted flight; called by the thrower on release.</summary>
    public void SetAnimation(bool b)
    {
        isAnimation = b;
        rb.IsKinematic = false;
        sc.Enabled = true;
        power = LaunchPower;
        lifeTime = 0;
        if (b) GameSounds.Flight();
    }

    /// <summary>Aims the flight at the player's head as it is now; the thrower passes its own rotation, which the aim does not need.</summary>
    public void SetRotation(Vector3 v)
    {
        dummy.Transform.SetParent(null, keepWorld: true);
        dummy.Transform.LookAt(Global.Player.head.Transform.Position + new Vector3(0, 0.02f, 0));
    }

    public override void Tick()
    {
        if (Global.GameStatus.step != MatchStep.Fight) return;
        float dt = Time.DeltaTime;
        if (isAnimation)
        {
            if (power > 0) power -= PowerDecay * dt;
            else power = 0;
            dummy.Transform.Translate(new Vector3(0, 0, power * dt));
            Position = dummy.Transform.Position;
        }
        lifeTime += dt;
        if (lifeTime > Life)
        {
            GameObject.Destroy(dummy);
            GameObject.Destroy(GameObject);
        }
    }

    public override void OnContactBegin(Contact contact) => Touch(contact);

    public override void OnContactPersist(Contact contact) => Touch(contact);

    // The thrower's own body is tagged "Enemy", so the hand that lets go does not stop the flight.
    private void Touch(Contact contact)
    {
        if (contact.Other.Tag == "Enemy") return;
        if (isAnimation) GameSounds.Impact();
        rb.UseGravity = true;
        isAnimation = false;
    }

    public override void OnDestroyed()
    {
        // Once released the marker no longer hangs below the object, so it would outlive an object destroyed early.
        if (dummy != null && dummy.Transform.Parent != Transform) GameObject.Destroy(dummy);
    }
}
