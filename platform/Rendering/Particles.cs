using System.Numerics;

namespace Korvel.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public float Age;
    public float Life;
    public Color Color;
    /// <summary>Spin angle in radians (for flat pieces such as confetti).</summary>
    public float Spin;
}

/// <summary>A particle system: emits particles and moves them every frame; the renderer draws the live ones.</summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The live particles are the first <see cref="Count"/> entries.</summary>
    public Particle[] Particles = Array.Empty<Particle>();
    public int Count;

    protected internal override void OnCopied(Component original)
    {
        Particles = (Particle[])Particles.Clone();
    }
}

/// <summary>Steps every particle system of a scene.</summary>
public static class ParticleSystems
{
    internal static void Step(Scene scene, float dt)
    {
    }
}
