using System.Numerics;

namespace Korvel.Platform;

public enum LightKind { Directional, Point }

/// <summary>A light. Directional lights shine along their object's forward; point lights from their position within a range.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Reach of a point light in scene units.</summary>
    public float Range = 10f;

    public Vector3 Direction => Transform.Forward;
}
