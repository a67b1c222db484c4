using System.Numerics;

namespace Korvel.Platform;

/// <summary>Primitive shapes the renderer knows; each is one shared low-poly mesh.</summary>
public enum Shape { Box, Sphere, Capsule, Cylinder, Cone, Plane }

/// <summary>Draws one primitive shape in its object's frame: centred at <see cref="Offset"/>, sized by <see cref="Size"/>, turned by <see cref="Tilt"/>.</summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape = Shape.Box;
    public Color Color = Color.White;
    /// <summary>Full extents in local units (for spheres and capsules: diameter in x and z, height in y).</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Quaternion Tilt = Quaternion.Identity;
    /// <summary>Lit by the scene's lights; unlit shapes show their colour as it is.</summary>
    public bool Lit = true;

    /// <summary>The shape's full model matrix: unit shape → world.</summary>
    public Matrix4x4 ModelMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Tilt) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;
}
