using Korvel.Platform;

namespace Korvel;

/// <summary>The lifetime of a spawned object: it removes itself, with its children, once the time is up.</summary>
public class ParticleDestroyer : Component
{
    /// <summary>Remaining lifetime in game seconds (slow motion stretches it in real time).</summary>
    public float lifeTime;

    public override void Tick()
    {
        lifeTime -= Time.DeltaTime;
        if (lifeTime < 0) GameObject.Destroy(GameObject);
    }
}
