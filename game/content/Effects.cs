using Korvel.Platform;

namespace Korvel;

/// <summary>The effect and weapon templates of the effect spawner.</summary>
public static class Effects
{
    /// <summary>Builds the templates and hands them to the spawner on the object named "Particle".</summary>
    public static void Build(ParticleController spawner) { }
}
