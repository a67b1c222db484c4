using Korvel.Platform;

namespace Korvel;

/// <summary>Makes a stage prop stand firm: other bodies still collide with it, but physics no longer moves it.</summary>
public class BarrelCollision : Component
{
    private Rigidbody rb;

    public override void OnCreate()
    {
        rb = GetComponent<Rigidbody>();
        rb.IsKinematic = true;
    }
}
