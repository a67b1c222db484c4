using Korvel.Platform;

namespace Korvel;

/// <summary>Makes a stage prop stand firm: other bodies still collide with it, but physics no longer moves it.</summary>
public class BarrelCollision : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    private Rigidbody rb = null!;

    public override void OnCreate()
    {
        rb = GameObject.Need<Rigidbody>();
        rb.IsKinematic = true;
    }
}
